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

    // Made with the screens, not at the first revive offer, which comes in the middle of play.
    private readonly Action declineRevive;

    public RunScreens() => declineRevive = DeclineRevive;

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

    public bool IsReviveAvailable() => reviveButton != null && reviveButton.GetRewardMenuDisplay() != null && !reviveButton.IsLocked();

    /// <summary>Accepting plays the ad; closing the offer the death opened goes on to the game-over menu.</summary>
    public void OfferRevive()
    {
        if (reviveButton?.GetRewardMenuDisplay() is not { } offer)
        {
            ShowGameOver();
            return;
        }

        offer.Display(reviveButton.AcceptAction, declineRevive);
    }

    public void ResetRevive() => reviveButton?.ResetRewardButton();

    public void ShowFinalResults(int score, int distance)
    {
        finalScore?.SetScore(score);
        finalDistance?.SetScore(distance);
    }

    protected override void Awake() => World.Services.Set<IRunScreens>(this);

    private void DeclineRevive()
    {
        if (GameManager.GetInstance(World) is { } manager)
        {
            manager.DeclineRevive();
        }
        else
        {
            ShowGameOver();
        }
    }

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
