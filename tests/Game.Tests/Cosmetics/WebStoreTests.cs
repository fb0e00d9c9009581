/*
 * Drives the web style store through a StoreRig, which gives a test the wallet, the selector and
 * the store items of one running world. A test opens the store, presses items, then checks places
 * that must agree: the balance, the selection and the stored flags. A restart is played by
 * disposing one rig and building another over the same MemoryPreferences, so what the second one
 * knows has to come from those keys. Prices are not written here but show through the balances: 40
 * for RAINBOW and 80 for EMBER.
 */
using Silkfall.Engine.Storage;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.UI.Store;

namespace Silkfall.Game.Tests.Cosmetics;

public sealed class WebStoreTests
{
    /// <summary>
    /// RAINBOW costs 40: a balance of 100 leaves 60, exactly 40 is still enough and leaves 0, and
    /// 39 is refused with nothing taken.
    /// </summary>
    [Theory]
    [InlineData(100, WebStyles.RAINBOW, true, 60)]
    [InlineData(40, WebStyles.RAINBOW, true, 0)]
    [InlineData(39, WebStyles.RAINBOW, false, 39)]
    [InlineData(0, WebStyles.FESTIVE, false, 0)]
    public void A_style_is_bought_only_when_the_balance_covers_its_price(int balance, string style, bool bought, int balanceAfter)
    {
        using var rig = new StoreRig(balance: balance);
        rig.OpenStore();
        var item = rig.Item(style);

        Assert.Equal(bought, item.Button!.IsInteractable());
        rig.Press(item);

        // Clicked from code even when the button would refuse it: a locked item it cannot afford does nothing.
        item.OnClick();
        // In the bought rows the balance has also lived through the second click. From 100, a
        // second charge would have left 20 rather than 60.
        Assert.Equal(balanceAfter, rig.Wallet.GetValue());
        Assert.Equal(bought, rig.Selector.FindWeb(style)!.IsUnlocked());
        Assert.Equal(bought, rig.Data.GetBool("Web_" + style));
        // A refused purchase must not move the selection either, so the plain silk stays selected.
        Assert.Equal(bought ? style : WebStyles.SILK, rig.Selector.GetSelectedWeb()!.GetName());
        Assert.Equal(bought, item.IsForcedToggleDown);
    }

    [Fact]
    public void A_purchase_and_the_selection_survive_a_restart()
    {
        var prefs = new MemoryPreferences();
        using (var first = new StoreRig(prefs, balance: 90))
        {
            first.OpenStore();
            Assert.True(first.Press(first.Item(WebStyles.EMBER)));
        }

        // No balance is given this time: the 10 is what the first rig stored, 90 less the price of
        // 80.
        using var second = new StoreRig(prefs);
        Assert.Equal(10, second.Wallet.GetValue());
        Assert.True(second.Selector.FindWeb(WebStyles.EMBER)!.IsUnlocked());
        Assert.Equal(WebStyles.EMBER, second.Selector.GetSelectedWeb()!.GetName());
        Assert.True(second.Item(WebStyles.EMBER).IsForcedToggleDown);
        Assert.False(second.Item(WebStyles.SILK).IsForcedToggleDown);

        // Owned now: pressing it again selects it and costs nothing.
        second.OpenStore();
        // SILK is pressed first so that EMBER is no longer selected and the next press is a real
        // change back.
        Assert.True(second.Press(second.Item(WebStyles.SILK)));
        Assert.True(second.Press(second.Item(WebStyles.EMBER)));
        Assert.Equal(10, second.Wallet.GetValue());
    }

    [Fact]
    public void A_purchase_that_leaves_too_little_for_another_style_locks_that_one_at_once()
    {
        // EMBER takes 80 of the 130. The 50 left still covers RAINBOW at 40 but no longer covers
        // IVY, which could be bought a moment before.
        using var rig = new StoreRig(balance: 130);
        rig.OpenStore();
        Assert.True(rig.Item(WebStyles.IVY).Button!.IsInteractable());

        Assert.True(rig.Press(rig.Item(WebStyles.EMBER)));

        Assert.False(rig.Item(WebStyles.IVY).Button!.IsInteractable());
        Assert.True(rig.Item(WebStyles.RAINBOW).Button!.IsInteractable());
        Assert.False(rig.Item(WebStyles.IVY).PriceDisplay!.IsEnabledLook);
    }

    [Fact]
    public void Selecting_a_style_releases_the_pressed_look_of_the_others()
    {
        using var rig = new StoreRig(balance: 200);
        rig.OpenStore();
        rig.Press(rig.Item(WebStyles.RAINBOW));
        rig.Press(rig.Item(WebStyles.EMBER));

        // Collecting the pressed displays from the whole list, instead of checking just the two
        // that were pressed, also catches a third one left down.
        var pressed = new List<string>();
        foreach (var display in rig.Find<WebStoreTypesDisplay>().Displays)
        {
            if (display.IsForcedToggleDown)
            {
                pressed.Add(display.Web!.GetName());
            }
        }

        Assert.Equal([WebStyles.EMBER], pressed);
    }

    [Fact]
    public void The_marker_lights_when_a_style_becomes_affordable_out_of_the_store_s_sight_and_clears_on_opening()
    {
        // The balance goes 10, 50, 90. At 50 it passes the 40 of RAINBOW with the store open, and
        // at 90 the 80 of EMBER with it closed, so the two cases differ only in whether the player
        // could see the change.
        using var rig = new StoreRig(balance: 10);
        var marker = rig.Find<WebSelectorNotification>();
        Assert.False(marker.IsShown);

        // Affordable while the store is open: the player is looking at it.
        rig.OpenStore();
        rig.Wallet.Add(40);
        rig.Settle();
        Assert.False(rig.Data.hasUnseenUnlockedWeb.Get());
        rig.CloseStore();

        // The next price is passed while the store is closed.
        rig.Wallet.Add(40);
        rig.Settle();
        Assert.True(rig.Data.hasUnseenUnlockedWeb.Get());
        Assert.True(marker.IsShown);

        // Opening the store counts as seeing the style, so the stored flag and the marker must
        // both go out.
        rig.OpenStore();
        Assert.False(rig.Data.hasUnseenUnlockedWeb.Get());
        Assert.False(marker.IsShown);
    }

    [Fact]
    public void First_launch_owns_the_plain_silk_and_marks_nothing_new_and_a_later_launch_marks_unseen_styles_once()
    {
        var prefs = new MemoryPreferences();
        using (var first = new StoreRig(prefs))
        {
            // Nothing has been pressed yet, so these two flags are written by the launch itself.
            Assert.True(first.Data.GetBool("Web_" + WebStyles.SILK));
            Assert.True(first.Data.GetBool("Character_Spider"));
            Assert.False(first.Item(WebStyles.RAINBOW).IsNewItem());
        }

        // A style the player has never been shown, arriving with an update.
        prefs.DeleteKey("OldItem_Web_" + WebStyles.FESTIVE);
        using (var second = new StoreRig(prefs))
        {
            Assert.True(second.Item(WebStyles.FESTIVE).IsNewItem());
            Assert.False(second.Item(WebStyles.RAINBOW).IsNewItem());
            Assert.False(second.Item(WebStyles.SILK).IsNewItem());
            Assert.True(second.Find<WebSelectorOpenButton>().NewItemTag!.IsEnabled());

            // One visit to the store uses up the mark. The third rig then shows that this was
            // stored and not just held in memory.
            second.OpenStore();
            second.CloseStore();
            Assert.False(second.Item(WebStyles.FESTIVE).IsNewItem());
            Assert.False(second.Find<WebSelectorOpenButton>().NewItemTag!.IsEnabled());
        }

        using var third = new StoreRig(prefs);
        Assert.False(third.Item(WebStyles.FESTIVE).IsNewItem());
    }

    [Fact]
    public void A_stored_selection_of_a_style_not_owned_falls_back_to_the_first()
    {
        var prefs = new MemoryPreferences();
        // The selection key is written without the matching Web_ flag that records ownership, so
        // the selector has to reject the name.
        prefs.SetString("selectedWebMaterial", WebStyles.FESTIVE);
        using var rig = new StoreRig(prefs);
        Assert.Equal(WebStyles.SILK, rig.Selector.GetSelectedWeb()!.GetName());
    }

    [Fact]
    public void The_webs_button_opens_the_store_over_the_title_and_the_back_key_closes_it()
    {
        using var rig = new StoreRig();
        rig.OpenStore();
        Assert.True(rig.Store.IsVisible());
        Assert.False(rig.Find<Silkfall.Game.UI.StartButton>().Button!.IsInteractable());

        rig.T.World.Input.PressBack();
        rig.Settle();
        Assert.False(rig.Store.IsVisible());
        Assert.True(rig.Find<Silkfall.Game.UI.StartButton>().Button!.IsInteractable());
        // One press of back closes the store and goes no further: it must not also make the world
        // quit.
        Assert.False(rig.T.World.IsQuitting);
    }

    [Fact]
    public void A_style_worn_on_trial_is_neither_bought_nor_remembered()
    {
        var prefs = new MemoryPreferences();
        using (var rig = new StoreRig(prefs, wearing: WebStyles.FESTIVE))
        {
            rig.OpenStore();
            Assert.True(rig.Item(WebStyles.FESTIVE).IsForcedToggleDown);
            Assert.Equal(WebStyles.FESTIVE, rig.Selector.GetSelectedWeb()!.GetName());
            Assert.False(rig.Selector.FindWeb(WebStyles.FESTIVE)!.IsUnlocked());
        }

        // Read after the rig is disposed, so a write made on the way out is covered too. GetInt
        // gives 0 for a missing key, so the next check holds whether the flag is absent or stored
        // as 0.
        Assert.Equal(WebStyles.SILK, prefs.GetString("selectedWebMaterial"));
        Assert.Equal(0, prefs.GetInt("Web_" + WebStyles.FESTIVE));
    }

    [Fact]
    public void The_fiery_picture_sparks_while_the_store_shows_and_holds_still_while_it_is_hidden()
    {
        using var rig = new StoreRig();
        var sparks = rig.Find<Silkfall.Game.Cosmetics.Display.DisplayFireCollector>();
        Assert.Equal(1, sparks.RegisteredCount);

        rig.OpenStore();
        rig.Settle(60);
        Assert.True(sparks.ActiveCount > 0, "sparks rise from the picture");

        rig.CloseStore();
        // The count is taken right after closing and compared after a Settle four times as long as
        // the one that raised the sparks. Sparks that were added or ran out in that time would
        // change it.
        var left = sparks.ActiveCount;
        rig.Settle(240);
        Assert.Equal(left, sparks.ActiveCount);
    }
}
