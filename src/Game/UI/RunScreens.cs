using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>
/// The menu layer as the run's lifecycle and the pause control see it. Menus are looked up by type
/// when asked, which happens only at start, pause, death, revive and restart.
/// </summary>
public sealed class RunScreens : Component, IRunScreens
{
    public void SetHudVisible(bool visible) => Show(World.FindObjectOfType<GameMenuDisplay>(), visible);

    public void SetPauseMenuVisible(bool visible) => Show(World.FindObjectOfType<PauseMenuDisplay>(), visible);

    public void ShowGameOver() => World.FindObjectOfType<GameOverMenuDisplay>()?.Display();

    public void HideGameOver()
    {
        if (World.FindObjectOfType<GameOverMenuDisplay>() is { } gameOver && gameOver.IsVisible())
        {
            gameOver.Hide();
        }
    }

    // The offer screen comes with the rewarded ad; until then a death goes straight to the game-over menu.
    public bool IsReviveAvailable() => false;

    public void OfferRevive() => ShowGameOver();

    public void ResetRevive() => World.FindObjectOfType<ReviveRewardButton>(includeInactive: true)?.ResetRewardButton();

    public void ShowFinalResults(int score, int distance)
    {
        World.FindObjectOfType<FinalScoreTextApplicator>(includeInactive: true)?.SetScore(score);
        World.FindObjectOfType<FinalDistanceTextApplicator>(includeInactive: true)?.SetScore(distance);
    }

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
