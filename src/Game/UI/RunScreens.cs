using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>
/// The menu layer as the run's lifecycle and the pause control see it: the world's
/// <see cref="IRunScreens"/>, registered while it lives. The interface's template hands it the menus it
/// switches, so nothing is looked up when a run starts, pauses, dies or restarts.
/// </summary>
public sealed class RunScreens : Component, IRunScreens
{
    public GameMenuDisplay? hud;
    public PauseMenuDisplay? pauseMenu;
    public GameOverMenuDisplay? gameOverMenu;
    public ReviveRewardButton? reviveButton;
    public FinalScoreTextApplicator? finalScore;
    public FinalDistanceTextApplicator? finalDistance;

    public void SetHudVisible(bool visible) => Show(hud, visible);

    public void SetPauseMenuVisible(bool visible) => Show(pauseMenu, visible);

    public void ShowGameOver() => gameOverMenu?.Display();

    public void HideGameOver()
    {
        if (gameOverMenu != null && gameOverMenu.IsVisible())
        {
            gameOverMenu.Hide();
        }
    }

    // The offer screen comes with the rewarded ad; until then a death goes straight to the game-over menu.
    public bool IsReviveAvailable() => false;

    public void OfferRevive() => ShowGameOver();

    public void ResetRevive() => reviveButton?.ResetRewardButton();

    public void ShowFinalResults(int score, int distance)
    {
        finalScore?.SetScore(score);
        finalDistance?.SetScore(distance);
    }

    protected override void Awake() => World.Services.Set<IRunScreens>(this);

    protected override void OnDestroy() => World.Services.Remove<IRunScreens>(this);

    private static void Show(MenuDisplay? menu, bool visible)
    {
        if (menu == null)
        {
            return;
        }

        if (visible)
        {
            menu.Display();
        }
        else
        {
            menu.Hide();
        }
    }
}
