using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Game.UI.Store;

/// <summary>The "new" badge on a store item or the store's button: its image's enabled flag is its whole state.</summary>
public sealed class NewItemTag : Component
{
    private UiImage? image;

    public bool IsEnabled() => Image?.Enabled ?? false;

    public void SetEnabled(bool isEnabled)
    {
        if (Image is { } i)
        {
            i.Enabled = isEnabled;
        }
    }

    private UiImage? Image => image ??= GetComponent<UiImage>();
}

/// <summary>The marker that something in the store became affordable while the store was closed.</summary>
public sealed class WebSelectorNotification : Component
{
    private UiImage? image;
    private Action<bool>? onChange;

    public bool IsShown => image?.Enabled ?? false;

    protected override void Awake() => image = GetComponent<UiImage>();

    protected override void Start()
    {
        if (Data.UserDataManager.Find(World) is not { } data || image == null)
        {
            return;
        }

        onChange = Show;
        data.hasUnseenUnlockedWeb.AddOnChangeListener(onChange);
        Show(data.hasUnseenUnlockedWeb.Get());
    }

    protected override void OnDestroy()
    {
        if (onChange != null)
        {
            Data.UserDataManager.Find(World)?.hasUnseenUnlockedWeb.RemoveOnChangeListener(onChange);
        }
    }

    private void Show(bool isShown)
    {
        if (image != null)
        {
            image.Enabled = isShown;
        }
    }
}
