using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>Tells the player on the HUD that the run is practice (free levels or a start depth), so it earns nothing.</summary>
public sealed class PracticeRunText : TextApplicator
{
    public const string PRACTICE_TEXT = "Practice run";

    private GameManager? gameManager;
    private Action? onStarted;

    protected override void Start()
    {
        base.Start();
        gameManager = GameManager.GetInstance(World);
        if (gameManager != null)
        {
            onStarted = Refresh;
            gameManager.GameStarted += onStarted;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (gameManager != null && onStarted != null)
        {
            gameManager.GameStarted -= onStarted;
        }
    }

    // The setup is final once a run starts; a scene may still change it before.
    private void Refresh() => SetText(gameManager is { setup.IsPractice: true } ? PRACTICE_TEXT : "");
}
