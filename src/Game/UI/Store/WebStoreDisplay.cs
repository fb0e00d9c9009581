using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Cosmetics.Display;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.UI.Store;

/// <summary>
/// One item of the store: its name, picture and price. A locked item can be pressed exactly when the balance
/// covers its price, and pressing it buys it (debit and unlock saved together) and selects it; an owned item
/// is selected by a press and stays pressed while selected.
/// </summary>
public sealed class WebStoreDisplay : OnClickAction
{
    private CharacterSelector.Item<WebSelection>? web;
    private int collectedFireflies;
    private WebStorePriceDisplay? priceDisplay;
    private Action<WebSelection>? onSelectAction;
    private NewItemTag? newItemTag;
    private MenuDisplay? parentMenu;
    private Action<int>? onBalance;

    public CharacterSelector.Item<WebSelection>? Web => web;

    public WebStorePriceDisplay? PriceDisplay => priceDisplay;

    public bool Is(WebSelection? record) => web != null && ReferenceEquals(web.Get(), record);

    public bool IsNewItem() => newItemTag?.IsEnabled() ?? false;

    public void SetOnSelectAction(Action<WebSelection>? action) => onSelectAction = action;

    public override void OnClick()
    {
        if (web == null)
        {
            return;
        }

        if (web.IsUnlocked())
        {
            Select();
            return;
        }

        var price = web.Get().price;
        if (collectedFireflies < price)
        {
            return;
        }

        // The debit and the unlock go to disk in one write, before anything shows it.
        if (!FireflyWallet.Of(World).TryPurchase(price, web.userDataKey))
        {
            return;
        }

        web.MarkBought();
        SetUnlockedState();
        Select();
        if (button != null)
        {
            button.Interactable = true;
        }
    }

    public void Select()
    {
        if (web == null)
        {
            return;
        }

        CharacterSelector.GetInstance(World)?.SelectWeb(web);
        ForceToggleDown(true);
        onSelectAction?.Invoke(web.Get());
    }

    public void Unselect() => ForceToggleDown(false);

    /// <summary>Shows <paramref name="item"/>; a display shows one item for good.</summary>
    public void SetWebItem(CharacterSelector.Item<WebSelection>? item)
    {
        if (item == null || web != null)
        {
            return;
        }

        web = item;
        var record = item.Get();
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<UiText>() is { } name)
        {
            name.Text = record.name;
        }

        GetComponentInChildren<WebImageDisplay>()?.SetWeb(record);
        priceDisplay?.SetPrice(record.price);

        var data = UserDataManager.Find(World);
        var seenKey = "OldItem_" + record.GetPrefixedName();
        var seen = record.isOld || (data != null && data.GetBool(seenKey));
        if (data != null)
        {
            data.SetBool(seenKey, true);
            data.Saves.SaveNow();
        }

        newItemTag?.SetEnabled(!seen && data != null && !data.IsFirstTimeOpenGame());

        if (item.IsUnlocked())
        {
            SetUnlockedState();
        }
        else
        {
            var wallet = FireflyWallet.Of(World);
            collectedFireflies = wallet.GetValue();
            SetCanBuyState(false);
            onBalance = _ =>
            {
                collectedFireflies = FireflyWallet.Of(World).GetValue();
                if (web != null && !web.IsUnlocked())
                {
                    SetCanBuyState(true);
                }
            };
            wallet.AddOnNewScore(onBalance);
        }

        if (ReferenceEquals(CharacterSelector.GetInstance(World)?.GetSelectedWeb(), item))
        {
            // A style worn on trial is shown pressed but never stored as the player's choice.
            if (item.IsUnlocked())
            {
                Select();
            }
            else
            {
                ForceToggleDown(true);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        newItemTag = GetComponentInChildren<NewItemTag>(includeInactive: true);
        priceDisplay = GetComponentInChildren<WebStorePriceDisplay>(includeInactive: true);
        parentMenu = GetComponentInParent<MenuDisplay>();

        // The store's items are seen once it closes: their new tags go then. Registered a frame late, so the
        // menu's own first hide, as it wakes, clears nothing.
        if (parentMenu is { } menu)
        {
            Core.Dispatcher.RunOnMainThread(World, () => menu.AddOnHiddenCallback(() =>
            {
                if (web != null)
                {
                    newItemTag?.SetEnabled(false);
                }
            }));
        }
    }

    protected override void OnDestroy()
    {
        if (onBalance != null)
        {
            FireflyWallet.Of(World).RemoveOnNewScore(onBalance);
        }
    }

    private void SetUnlockedState()
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<UiRect>() is { } name)
        {
            name.AnchoredPosition = new Vector2(name.AnchoredPosition.X, 0f);
        }

        if (priceDisplay != null)
        {
            priceDisplay.GameObject.SetActive(false);
            priceDisplay = null;
        }
    }

    private void SetCanBuyState(bool checkNotification)
    {
        if (web == null || button == null)
        {
            return;
        }

        if (collectedFireflies >= web.Get().price)
        {
            var wasInteractable = button.Interactable;
            button.Interactable = true;
            priceDisplay?.SetEnabled(true);
            if (checkNotification && !wasInteractable && parentMenu != null && !parentMenu.IsVisible())
            {
                UserDataManager.Find(World)?.hasUnseenUnlockedWeb.Set(true);
            }
        }
        else
        {
            button.Interactable = false;
            priceDisplay?.SetEnabled(false);
        }
    }
}

/// <summary>An item's price: the figure, bright when the balance covers it and dim when not.</summary>
public sealed class WebStorePriceDisplay : Component
{
    public Color disabledColor = new(0.45f, 0.4f, 0.55f);

    private Color enabledColor = Color.White;
    private UiText? priceText;

    public string Text => priceText?.Text ?? "";

    public bool IsEnabledLook => priceText != null && priceText.Color == enabledColor;

    public void SetPrice(int price)
    {
        if (price >= 0 && priceText != null)
        {
            priceText.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetEnabled(bool isEnabled)
    {
        if (priceText != null)
        {
            priceText.Color = isEnabled ? enabledColor : disabledColor;
        }
    }

    protected override void Awake()
    {
        priceText = GetComponentInChildren<UiText>(includeInactive: true);
        if (priceText != null)
        {
            enabledColor = priceText.Color;
        }
    }
}
