using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.UI;

/// <summary>
/// Builds the game's whole interface as one template: a portrait canvas with the HUD, the start,
/// pause, game-over, quit, loading and settings menus and the player-information panel. Call
/// <see cref="BuildGameUi"/> once per game scene, beside the <c>GameManager</c>. Whatever needs a menu
/// is handed it here; nothing finds a menu by type.
/// </summary>
public static partial class MenuTemplates
{
    #region Layout

    /// <summary>Canvas units of the portrait layout: one unit is one pixel of the world camera's 180×320 render.</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(180f, 320f);

    /// <summary>Sprite pixels per unit at which a sprite draws one pixel per canvas unit (the game's art is 8).</summary>
    public const float REFERENCE_PIXELS_PER_UNIT = 8f;

    /// <summary>Draws above every world-space canvas.</summary>
    public const int SORT_ORDER = 100;

    // Letter heights in canvas units (3 screen pixels each at the 960-pixel-high default window).
    private const int TITLE_FONT = 24;
    private const int HEADING_FONT = 14;
    private const int NUMBER_FONT = 14;
    private const int HUD_FONT = 12;
    private const int LABEL_FONT = 8;
    private const int SMALL_FONT = 7;

    /// <summary>How far a button rests above its shadow; a press slides it down by this much.</summary>
    private const float BUTTON_DEPTH = 3f;

    /// <summary>Square icon buttons: 22 units is 66 screen pixels at the default size, an easy mouse target.</summary>
    private const float ICON_BUTTON = 22f;

    private static readonly Vector2 WideButton = new(96f, 26f);
    private static readonly Vector2 MenuButton = new(92f, 22f);

    #endregion

    public const string ROOT_NAME = "GameUi";

    /// <summary>The whole interface. Its components wake together once it is built.</summary>
    public static Template<RunScreens> GameUi { get; } = new(ROOT_NAME, BuildRoot);

    /// <summary>Registers the menu resources and builds the interface into <paramref name="world"/>'s scene.</summary>
    public static RunScreens BuildGameUi(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        MenuArt.RegisterResources(world.Resources);
        return GameUi.Instantiate(world);
    }

    private static void BuildRoot(GameObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = REFERENCE_RESOLUTION;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.ReferencePixelsPerUnit = REFERENCE_PIXELS_PER_UNIT;
        canvas.SortOrder = SORT_ORDER;
        var screens = root.AddComponent<RunScreens>();

        var t = root.Transform;
        screens.hud = BuildHud(t);
        var start = BuildStartMenu(t, screens.hud, out var startSettings);
        screens.pauseMenu = BuildPauseMenu(t, start, out var pauseSettings);
        screens.gameOverMenu = BuildGameOverMenu(t, screens, start);
        BuildPlayerInformation(t, start, screens.gameOverMenu, out var storeButton);
        var offer = BuildReviveMenu(t);
        WireRevive(screens, offer, BuildLoadingMenu(t));
        BuildQuitMenu(t);
        var pauseKey = root.AddComponent<PauseKey>();
        pauseKey.hud = screens.hud;
        pauseKey.pauseMenu = screens.pauseMenu;
        root.AddComponent<MenuKeyboard>().focusMarker = FocusMarker(t);

        // Over the menus it opens from; it never shows with the quit confirmation, so it may draw above it.
        var settings = BuildSettingsMenu(t);
        storeButton.webSelectorMenu = BuildWebStore(t, out var storeTypes);
        storeButton.storeTypes = storeTypes;
        startSettings.settingsMenu = settings;
        pauseSettings.settingsMenu = settings;
        BuildLeaderboardMenu(t);

        // Over everything, and never in the finger's way: the flash of a new ability.
        ProgressionHud.BuildFlashOverlay(t);
    }

    private static GameMenuDisplay BuildHud(Transform root)
    {
        var menu = Menu<GameMenuDisplay>(root, "Hud");
        var hud = menu.Transform;

        Outlined(Icon(hud, "LevelIcon", "FIREFLY", TopLeft, new Vector2(10f, -11f)));
        Outlined(Text(hud, "Level", "0", HUD_FONT, MenuArt.TextWhite, TopLeft, new Vector2(45f, -11f), new Vector2(56f, 14f), UiTextAlignment.MiddleLeft))
            .GameObject.AddComponent<ScoreTextApplicator>();

        Outlined(Icon(hud, "DepthIcon", "DEPTH", TopRight, new Vector2(-88f, -11f)));
        Outlined(Text(hud, "Distance", "0", HUD_FONT, MenuArt.TextWhite, TopRight, new Vector2(-50f, -11f), new Vector2(60f, 14f), UiTextAlignment.MiddleLeft))
            .GameObject.AddComponent<DistanceTextApplicator>();

        IconButton<PauseButton>(hud, "PauseButton", "PAUSE", TopRight, new Vector2(-15f, -15f));

        // The ability icons line up here as the run unlocks them.
        ProgressionHud.BuildAbilityIcons(Node(hud, "AbilityIcons", TopLeft, new Vector2(50f, -30f), new Vector2(90f, 12f)).Transform);
        Outlined(Text(hud, "Practice", "", LABEL_FONT, MenuArt.TextSoft, Top, new Vector2(0f, -44f), new Vector2(90f, 10f)))
            .GameObject.AddComponent<PracticeRunText>();

        // Below the practice line, so a practice run's level-ups still read.
        Outlined(Text(hud, "AbilityCallout", "", HUD_FONT, MenuArt.TextAmber, Top, new Vector2(0f, -60f), new Vector2(170f, 14f)))
            .GameObject.AddComponent<AbilityCallout>();
        return menu;
    }

    private static StartMenuDisplay BuildStartMenu(Transform root, GameMenuDisplay hud, out SettingsButton settings)
    {
        var menu = Menu<StartMenuDisplay>(root, "StartMenu");
        var t = menu.Transform;

        // The spider hangs on its thread from the top of the shaft above the title.
        Image(t, "Thread", null, Top, new Vector2(0f, -30f), new Vector2(1f, 60f), MenuArt.Thread);
        if (MenuArt.Spider() is { } spider)
        {
            Image(t, "Spider", spider, Top, new Vector2(0f, -66f), new Vector2(spider.Width, spider.Height));
        }

        Text(t, "Title", "SILKFALL", TITLE_FONT, MenuArt.TextAmber, Center, new Vector2(0f, 62f), new Vector2(176f, 28f), shadow: true);
        Text(t, "Tagline", "swing down the endless shaft", SMALL_FONT, MenuArt.TextSoft, Center, new Vector2(0f, 44f), new Vector2(176f, 10f));

        BuildBestRow(t, new Vector2(0f, 22f));

        var play = LabelButton<StartButton>(t, "PlayButton", "Play", ButtonStyle.AMBER, Center, new Vector2(0f, -14f), WideButton);
        play.startMenu = menu;
        play.hud = hud;
        var daily = LabelButton<DailyButton>(t, "DailyButton", "Daily", ButtonStyle.PURPLE, Center, new Vector2(0f, -40f), new Vector2(72f, 18f));
        daily.startMenu = menu;
        daily.hud = hud;
        IconButton<LeaderboardButton>(t, "LeaderboardButton", "TROPHY", Center, new Vector2(-16f, -70f));
        settings = IconButton<SettingsButton>(t, "SettingsButton", "GEAR", Center, new Vector2(16f, -70f));
        Text(t, "SaveNotice", "", SMALL_FONT, MenuArt.TextAmber, Center, new Vector2(0f, -99f), new Vector2(170f, 26f)).GameObject.AddComponent<Data.SaveNoticeText>();
        return menu;
    }

    /// <summary>The stored bests: level and distance side by side.</summary>
    private static void BuildBestRow(Transform parent, Vector2 position)
    {
        var row = Node(parent, "Best", Center, position, new Vector2(150f, 12f)).Transform;
        Text(row, "Label", "BEST", SMALL_FONT, MenuArt.TextSoft, Center, new Vector2(-58f, 0f), new Vector2(30f, 10f), UiTextAlignment.MiddleRight);
        Icon(row, "LevelIcon", "FIREFLY", Center, new Vector2(-34f, 0f));
        Text(row, "BestLevel", "0", LABEL_FONT, MenuArt.TextWhite, Center, new Vector2(-8f, 0f), new Vector2(36f, 10f), UiTextAlignment.MiddleLeft)
            .GameObject.AddComponent<BestScoreDisplay>();
        Icon(row, "DepthIcon", "DEPTH", Center, new Vector2(22f, 0f));
        Text(row, "BestDistance", "0", LABEL_FONT, MenuArt.TextWhite, Center, new Vector2(48f, 0f), new Vector2(36f, 10f), UiTextAlignment.MiddleLeft)
            .GameObject.AddComponent<BestDistanceDisplay>();
    }

    private static PauseMenuDisplay BuildPauseMenu(Transform root, StartMenuDisplay start, out SettingsButton settings)
    {
        var panel = Dialog<PauseMenuDisplay>(root, "PauseMenu", "Paused", new Vector2(0f, 8f), new Vector2(118f, 128f), out var menu);
        LabelButton<ContinueButton>(panel, "ContinueButton", "Continue", ButtonStyle.AMBER, Center, new Vector2(0f, 18f), MenuButton);
        LabelButton<RestartButton>(panel, "RestartButton", "Restart", ButtonStyle.PURPLE, Center, new Vector2(0f, -10f), MenuButton);

        // One row, clear of the panel's foot: a finger resting low on the paused screen presses neither.
        settings = IconButton<SettingsButton>(panel, "SettingsButton", "GEAR", Center, new Vector2(-35f, -40f));
        LabelButton<TitleScreenButton>(panel, "MenuButton", "Menu", ButtonStyle.PURPLE, Center, new Vector2(12f, -40f), new Vector2(68f, 22f)).startMenu = start;
        return menu;
    }

    private static GameOverMenuDisplay BuildGameOverMenu(Transform root, RunScreens screens, StartMenuDisplay start)
    {
        var panel = Dialog<GameOverMenuDisplay>(root, "GameOverMenu", "Game Over", new Vector2(0f, 18f), new Vector2(136f, 150f), out var menu);

        var level = ResultRow(panel, "LevelRow", "FIREFLY", "Level", new Vector2(0f, 36f));
        screens.finalScore = Text(level, "Final", "0", NUMBER_FONT, MenuArt.TextWhite, Center, new Vector2(36f, 2f), new Vector2(50f, 16f), UiTextAlignment.MiddleRight, shadow: true)
            .GameObject.AddComponent<FinalScoreTextApplicator>();
        BestLine(level, new Vector2(36f, -11f)).AddComponent<BestScoreDisplay>();

        var depth = ResultRow(panel, "DepthRow", "DEPTH", "Depth", new Vector2(0f, 6f));
        screens.finalDistance = Text(depth, "Final", "0", NUMBER_FONT, MenuArt.TextWhite, Center, new Vector2(36f, 2f), new Vector2(50f, 16f), UiTextAlignment.MiddleRight, shadow: true)
            .GameObject.AddComponent<FinalDistanceTextApplicator>();
        BestLine(depth, new Vector2(36f, -11f)).AddComponent<BestDistanceDisplay>();

        LabelButton<RestartButton>(panel, "RestartButton", "Restart", ButtonStyle.AMBER, Center, new Vector2(-14f, -28f), new Vector2(64f, 22f));
        LabelButton<TitleScreenButton>(panel, "MenuButton", "Menu", ButtonStyle.PURPLE, Center, new Vector2(36f, -28f), new Vector2(30f, 22f)).startMenu = start;
        var revive = LabelButton<ReviveRewardButton>(panel, "ReviveButton", "Revive", ButtonStyle.PURPLE, Center, new Vector2(-12f, -56f), new Vector2(68f, 22f));
        screens.reviveButton = revive;
        var unavailable = Text(revive.Transform, "Unavailable", "", LABEL_FONT, MenuArt.TextAmber, Center, new Vector2(12f, -30f), new Vector2(130f, 10f), shadow: true);
        unavailable.GameObject.AddComponent<ContinueUnavailableTag>();
        BuildUsedMark(revive.Transform);
        IconButton<LeaderboardButton>(panel, "LeaderboardButton", "TROPHY", Center, new Vector2(35f, -56f));

        // Above the frame, where it reads before the numbers do.
        Text(panel, "NewBest", NewBestCallout.TEXT, HEADING_FONT, MenuArt.TextAmber, Center, new Vector2(0f, 93f), new Vector2(130f, 16f), shadow: true)
            .GameObject.AddComponent<NewBestCallout>();
        return menu;
    }

    /// <summary>A result line: icon and name on the left; the caller adds the numbers on the right.</summary>
    private static Transform ResultRow(Transform panel, string name, string icon, string label, Vector2 position)
    {
        var row = Node(panel, name, Center, position, new Vector2(120f, 26f)).Transform;
        Icon(row, "Icon", icon, Center, new Vector2(-54f, 2f));
        Text(row, "Label", label, LABEL_FONT, MenuArt.TextSoft, Center, new Vector2(-24f, 2f), new Vector2(40f, 10f), UiTextAlignment.MiddleLeft);
        return row;
    }

    private static GameObject BestLine(Transform row, Vector2 position)
    {
        Text(row, "BestLabel", "BEST", SMALL_FONT, MenuArt.TextSoft, Center, position - new Vector2(34f, 0f), new Vector2(30f, 8f), UiTextAlignment.MiddleRight);
        return Text(row, "Best", "0", SMALL_FONT, MenuArt.TextSoft, Center, position, new Vector2(50f, 8f), UiTextAlignment.MiddleRight).GameObject;
    }

    /// <summary>The panel under the start and game-over menus: the firefly balance and the way to the web store.</summary>
    private static void BuildPlayerInformation(Transform root, MenuDisplay start, MenuDisplay gameOver, out Store.WebSelectorOpenButton storeButton)
    {
        var info = Menu<PlayerInformationMenu>(root, "PlayerInformation");
        info.displayedOnMenus = [start, gameOver];
        var panel = Panel(info.Transform, new Vector2(0f, -118f), new Vector2(136f, 30f));

        // The firefly balance (icon, figure, the pending "+n": about 63 units) on the left, the store on the right.
        ProgressionHud.BuildBalance(Node(panel, "Balance", Center, new Vector2(-62f, 0f), new Vector2(0f, 20f)).Transform);
        StoreOpenButton(panel, out storeButton);
    }

    /// <summary>A modal menu that darkens the game behind a framed, titled panel; returns the panel.</summary>
    private static Transform Dialog<T>(Transform root, string name, string title, Vector2 position, Vector2 size, out T menu)
        where T : MenuDisplay, new()
    {
        menu = Menu<T>(root, name);
        menu.isModal = true;
        Backdrop(menu.Transform);
        var panel = Panel(menu.Transform, position, size);
        Text(panel, "Title", title, HEADING_FONT, MenuArt.TextAmber, Top, new Vector2(0f, -14f), new Vector2(size.X - 6f, 16f), shadow: true);
        return panel;
    }

    private static LoadingMenuDisplay BuildLoadingMenu(Transform root)
    {
        var menu = Menu<LoadingMenuDisplay>(root, "LoadingMenu");
        menu.isModal = true;
        Backdrop(menu.Transform);
        LoadingSpinner(menu.Transform, new Vector2(0f, 6f));
        return menu;
    }

    private static void BuildQuitMenu(Transform root)
    {
        var panel = Dialog<QuitMenuDisplay>(root, "QuitMenu", "Leave Silkfall?", new Vector2(0f, 8f), new Vector2(144f, 66f), out var menu);
        menu.layer = MenuLayer.QUIT;
        // Staying is the bright one: the eye goes to it first, and a reflex click keeps the run.
        LabelButton<QuitConfirmButton>(panel, "QuitButton", "Quit", ButtonStyle.PURPLE, Center, new Vector2(-29f, -10f), new Vector2(52f, 22f));
        LabelButton<CloseMenuButton>(panel, "StayButton", "Stay", ButtonStyle.AMBER, Center, new Vector2(29f, -10f), new Vector2(52f, 22f));
    }
}
