/*
 * Builds the dialog that offers a revive for watching an ad, and joins it to the game-over menu.
 * BuildGameOverMenu creates the revive button and calls BuildUsedMark to put the cross on it;
 * BuildRoot then builds the offer with BuildReviveMenu and passes it to WireRevive along with the
 * loading menu. Padlock and cross come from one pixel sheet, looked up by name.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>The revive offer and the marks on the game-over menu's revive button.</summary>
public static partial class MenuTemplates
{
    public const string REVIVE_SHEET_PATH = "Art/UI/revive.txt";

    public const string REVIVE_TITLE = "Revive?";
    public const string REVIVE_LINE_1 = "Watch a short ad";
    public const string REVIVE_LINE_2 = "to swing on from here";

    /// <summary>
    /// Asks ContentLoader at every read, so BuildReviveMenu keeps the sheet in a local for its
    /// three frames.
    /// </summary>
    private static PixelSheet ReviveSheet => ContentLoader.LoadSheet(REVIVE_SHEET_PATH);

    private static ReviveAdMenuDisplay BuildReviveMenu(Transform root)
    {
        var panel = Dialog<ReviveAdMenuDisplay>(root, "ReviveMenu", REVIVE_TITLE, new Vector2(0f, 10f), new Vector2(136f, 144f), out var menu);

        // The back key turns the offer down, as its close button does.
        menu.closesOnBack = true;

        // The spider hangs from the panel's top; the padlock on the watch button is what the ad opens.
        Image(panel, "Thread", null, Center, new Vector2(0f, 38f), new Vector2(1f, 18f), MenuArt.Thread);
        // Without a spider picture the dialog is still built, with the thread alone.
        if (MenuArt.Spider() is { } spider)
        {
            Image(panel, "Spider", spider, Center, new Vector2(0f, 22f), new Vector2(spider.Width, spider.Height));
        }

        Text(panel, "Line1", REVIVE_LINE_1, SMALL_FONT, MenuArt.TextWhite, Center, new Vector2(0f, -2f), new Vector2(128f, 9f));
        Text(panel, "Line2", REVIVE_LINE_2, SMALL_FONT, MenuArt.TextSoft, Center, new Vector2(0f, -12f), new Vector2(128f, 9f));

        var watch = LabelButton<WatchAdConfirmationButton>(panel, "WatchAdButton", "Watch Ad", ButtonStyle.AMBER, Center, new Vector2(0f, -32f), MenuButton);
        var sheet = ReviveSheet;
        var frames = new[] { sheet["PADLOCK_0"], sheet["PADLOCK_1"], sheet["PADLOCK_2"] };
        // Image turns raycasts off, so the padlock does not take presses from its button. The
        // rectangle gets its size from the first frame alone.
        var padlock = Image(watch.Transform, "Padlock", frames[0], Center, new Vector2(-34f, 1f), new Vector2(frames[0].Width, frames[0].Height));
        var traversal = padlock.GameObject.AddComponent<SpriteTraversal>();
        traversal.sprites = frames;
        padlock.GameObject.AddComponent<ReviveRewardPadlock>();

        LabelButton<CloseMenuButton>(panel, "NoThanksButton", "No thanks", ButtonStyle.PURPLE, Center, new Vector2(0f, -56f), new Vector2(72f, 18f));
        return menu;
    }

    /// <summary>The cross over the revive button once the run's revive is spent.</summary>
    private static void BuildUsedMark(Transform revive)
    {
        var used = ReviveSheet["USED"];
        var mark = Image(revive, "UsedMark", used, Center, new Vector2(27f, 1f), new Vector2(used.Width, used.Height));
        mark.GameObject.AddComponent<ContinueDisabledTag>();
    }

    /// <summary>
    /// Needs screens.reviveButton and screens.gameOverMenu set first. BuildGameOverMenu sets the
    /// button itself, but BuildRoot stores the menu only once that method has returned, so the
    /// wiring cannot move inside it.
    /// </summary>
    private static void WireRevive(RunScreens screens, ReviveAdMenuDisplay offer, LoadingMenuDisplay loading)
    {
        // Screens without a revive button are left as they are, with no error.
        if (screens.reviveButton is not { } button)
        {
            return;
        }

        button.reviveAdMenu = offer;
        button.loadingMenu = loading;
        button.gameOverMenu = screens.gameOverMenu;
    }
}
