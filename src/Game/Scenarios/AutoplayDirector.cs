using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// Presses the menus' buttons for the bot: Play on the title screen, "No thanks" on the revive offer,
/// Restart on game over, so an autoplayed game runs run after run through the same menu code a player uses.
/// </summary>
public sealed class AutoplayDirector : Component
{
    /// <summary>Seconds a screen stays up before the director presses on: long enough to be seen.</summary>
    public const float SCREEN_SECONDS = 0.6f;

    private float shownFor;

    /// <summary>Runs started by the director, the first included.</summary>
    public int RunsStarted { get; private set; }

    protected override void Update()
    {
        var gameManager = GameManager.GetInstance(World);
        if (gameManager == null || gameManager.character != null || gameManager.isDying)
        {
            shownFor = 0f;
            return;
        }

        // The bot never watches the revive's ad, and turns the offer down at once: its runs keep the
        // rhythm they have without one.
        if (gameManager.State.Phase == RunPhase.ReviveOffer)
        {
            DeclineOffer(gameManager);
        }

        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < SCREEN_SECONDS)
        {
            return;
        }

        shownFor = 0f;
        if (RunsStarted == 0)
        {
            Press<StartButton>();
        }
        else if (World.FindObjectOfType<GameOverMenuDisplay>() is { } gameOver && gameOver.IsVisible())
        {
            Press<RestartButton>();
        }
        else
        {
            return;
        }

        RunsStarted++;
    }

    private void DeclineOffer(GameManager gameManager)
    {
        if (World.FindObjectOfType<ReviveAdMenuDisplay>() is { } offer && offer.IsVisible())
        {
            offer.Hide();
        }
        else
        {
            gameManager.DeclineRevive();
        }
    }

    private void Press<T>() where T : OnClickAction => World.FindObjectOfType<T>()?.Button?.OnClick.Invoke();
}
