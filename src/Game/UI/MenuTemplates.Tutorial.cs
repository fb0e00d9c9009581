using System.Numerics;
using Silkfall.Engine.UI;
using Silkfall.Game.Content;
using Silkfall.Game.Tutorial;

namespace Silkfall.Game.UI;

/// <summary>The tutorial menu: the step's sentence in a frame, the gesture under it, the pointer that shows it and the ring.</summary>
public static partial class MenuTemplates
{
    public const string TUTORIAL_SHEET_PATH = "Art/UI/tutorial.txt";

    /// <summary>
    /// Adds the tutorial menu and its manager to the interface <paramref name="screens"/> belongs to. A
    /// scene that teaches (a player's game) calls it; the bot, the benchmark and the tests leave it out.
    /// </summary>
    public static TutorialManager BuildTutorialMenu(RunScreens screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        var sheet = ContentLoader.LoadSheet(TUTORIAL_SHEET_PATH);

        // Built hidden and inactive-free; its components wake as they are added, the manager last.
        var menu = Menu<MenuDisplay>(screens.Transform, "TutorialMenu");
        var t = menu.Transform;

        // Over the HUD, under every menu: the pause and quit dialogs must cover the lesson and its ring.
        if (screens.hud != null)
        {
            t.SetSiblingIndex(screens.hud.Transform.GetSiblingIndex() + 1);
        }

        var ringSprite = sheet["RING"];
        var ring = Image(t, "Ring", ringSprite, Center, Vector2.Zero, new Vector2(ringSprite.Width, ringSprite.Height)).GameObject.AddComponent<TutorialRing>();

        // Below the middle: the spider hangs in the upper part of the view and must stay in sight.
        var panel = Panel(t, new Vector2(0f, -84f), new Vector2(164f, 46f));
        var text = Text(panel, "Text", "", LABEL_FONT, MenuArt.TextWhite, Center, new Vector2(0f, 6f), new Vector2(156f, 28f), shadow: true);
        text.Wrap = true;
        var tutorialText = text.GameObject.AddComponent<TutorialText>();
        var hint = Text(panel, "Hint", "", SMALL_FONT, MenuArt.TextAmber, Center, new Vector2(0f, -14f), new Vector2(156f, 10f));

        // The pointer's tip is its place; the mouse beside it shows which button.
        var pointer = sheet["POINTER"];
        // Drawn at twice its pixels so it reads as the pointer at a glance.
        var hand = Image(t, "Hand", pointer, Center, new Vector2(6f, 4f), new Vector2(pointer.Width * 2f, pointer.Height * 2f));
        hand.Rect.Pivot = new Vector2(0f, 1f);
        var mouse = sheet["MOUSE"];
        Image(hand.Transform, "Mouse", mouse, TopLeft, new Vector2(34f, -40f), new Vector2(mouse.Width * 2f, mouse.Height * 2f));
        var action = hand.GameObject.AddComponent<TutorialAction>();

        var manager = menu.GameObject.AddComponent<TutorialManager>();
        manager.text = tutorialText;
        manager.hand = action;
        manager.ring = ring;
        manager.hint = hint;
        return manager;
    }
}
