using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.UI.Store;

/// <summary>The balance inside the store, where the panel covers the title's own: it follows every purchase and payment.</summary>
public sealed class StoreBalanceText : Component
{
    private UiText? text;
    private Action<int>? onChange;

    protected override void Start()
    {
        text = GetComponent<UiText>();
        onChange = _ => Show();
        FireflyWallet.Of(World).AddOnNewScore(onChange);
        Show();
    }

    protected override void OnDestroy()
    {
        if (onChange != null)
        {
            FireflyWallet.Of(World).RemoveOnNewScore(onChange);
        }
    }

    private void Show()
    {
        if (text != null)
        {
            text.Text = FireflyWallet.Of(World).GetValue().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
