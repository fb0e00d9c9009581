/*
 * Opens the web store and keeps the button's picture, name and new-item tag current. Awake finds
 * the child displays and hooks the store's setup and hiding, Start sets the tag and subscribes to
 * the selector, and OnDestroy drops that subscription.
 */
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Cosmetics.Display;
using Silkfall.Game.Data;

namespace Silkfall.Game.UI.Store;

/// <summary>The title's "Webs" button: opens the store, shows the selected style's picture, and a new tag while the store holds new items.</summary>
public sealed class WebSelectorOpenButton : OnClickAction
{
    /// <summary>Set by the interface's template.</summary>
    public WebSelectorMenu? webSelectorMenu;
    public WebStoreTypesDisplay? storeTypes;

    /// <summary>Shows the selected style's name; none keeps the button's own label.</summary>
    public UiText? nameDisplay;

    private WebImageDisplay? imageDisplay;
    private NewItemTag? newItemTag;
    private Action<IWebStyle>? onSelectedWeb;

    public NewItemTag? NewItemTag => newItemTag;

    public WebImageDisplay? ImageDisplay => imageDisplay;

    public override void OnClick()
    {
        // With no menu wired, the store registered in the world's services opens instead;
        // WebSelectorMenu.OpenStore clears the unseen flag itself, which the direct path below has
        // to do separately.
        if (webSelectorMenu == null)
        {
            World.Services.Find<IStoreScreen>()?.OpenStore();
            return;
        }

        webSelectorMenu.Display();
        UserDataManager.Find(World)?.hasUnseenUnlockedWeb.Set(false);
    }

    protected override void Awake()
    {
        base.Awake();
        imageDisplay = GetComponentInChildren<WebImageDisplay>(includeInactive: true);
        newItemTag = GetComponentInChildren<NewItemTag>(includeInactive: true);
        storeTypes?.SetOnSetupListener(() => newItemTag?.SetEnabled(storeTypes.HasNewItems()));
        if (webSelectorMenu is { } menu)
        {
            // The hook is added when the dispatcher runs this action, not during Awake; the
            // callback turns the tag off without asking HasNewItems.
            Dispatcher.RunOnMainThread(World, () => menu.AddOnHiddenCallback(() => newItemTag?.SetEnabled(false)));
        }
    }

    protected override void Start()
    {
        // The tag stays off until the types are set up; the listener from Awake then decides it.
        newItemTag?.SetEnabled(storeTypes != null && storeTypes.IsSetUp && storeTypes.HasNewItems());
        if (CharacterSelector.GetInstance(World) is { } selector)
        {
            // Kept in a field so OnDestroy removes the same delegate; null there means nothing was
            // subscribed.
            onSelectedWeb = OnSelectedWeb;
            selector.AddOnSelectedWebAction(onSelectedWeb);
        }
    }

    protected override void OnDestroy()
    {
        if (onSelectedWeb != null)
        {
            CharacterSelector.GetInstance(World)?.RemoveOnSelectedWebAction(onSelectedWeb);
        }
    }

    private void OnSelectedWeb(IWebStyle style)
    {
        // A style that is not a WebSelection with an image leaves the previous picture and name in
        // place.
        if (style is WebSelection { image: not null } record)
        {
            imageDisplay?.SetWeb(record);
            if (nameDisplay != null)
            {
                nameDisplay.Text = record.name;
            }
        }
    }
}
