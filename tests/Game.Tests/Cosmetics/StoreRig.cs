using Silkfall.Engine.Audio;
using Silkfall.Engine.Storage;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.UI;
using Silkfall.Game.UI.Store;

namespace Silkfall.Game.Tests.Cosmetics;

/// <summary>The game's interface with the real catalogue over a store the test holds, so a second rig on it is a restart.</summary>
internal sealed class StoreRig : IDisposable
{
    public const int SETTLE_FRAMES = 24;

    public StoreRig(IPreferences? preferences = null, int balance = 0, string? wearing = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        if (balance > 0)
        {
            Preferences.SetInt("collectedFireflies", balance);
        }

        T = new TestWorld(preferences: Preferences);
        Data = UserDataManager.Of(T.World);
        T.World.Resources.Register(OnClickAction.CLICK_AUDIO_PATH, new AudioClip("click", new short[64], 22050));
        Selector = WebStyles.BuildSelector(T.World);
        if (wearing != null)
        {
            Selector.Preview(wearing);
        }

        MenuTemplates.BuildGameUi(T.World);
        T.Step(2);
    }

    public IPreferences Preferences { get; }

    public TestWorld T { get; }

    public UserDataManager Data { get; }

    public CharacterSelector Selector { get; }

    public FireflyWallet Wallet => FireflyWallet.Of(T.World);

    public WebSelectorMenu Store => Find<WebSelectorMenu>();

    public TFound Find<TFound>() where TFound : class => T.World.FindObjectOfType<TFound>(includeInactive: true)
        ?? throw new InvalidOperationException($"The interface has no {typeof(TFound).Name}.");

    /// <summary>The store's item showing the style called <paramref name="name"/>.</summary>
    public WebStoreDisplay Item(string name)
    {
        foreach (var display in Find<WebStoreTypesDisplay>().Displays)
        {
            if (display.Web?.GetName() == name)
            {
                return display;
            }
        }

        throw new InvalidOperationException($"No store item shows {name}");
    }

    /// <summary>A press as the UI delivers it, only when the button takes presses, then frames for the fades.</summary>
    public bool Press(OnClickAction action)
    {
        if (!action.Button!.IsInteractable())
        {
            return false;
        }

        action.Button.OnClick.Invoke();
        Settle();
        return true;
    }

    public void OpenStore() => Press(Find<WebSelectorOpenButton>());

    public void CloseStore()
    {
        Store.Hide();
        Settle();
    }

    public void Settle(int frames = SETTLE_FRAMES) => T.Step(frames);

    public void Dispose() => T.Dispose();
}
