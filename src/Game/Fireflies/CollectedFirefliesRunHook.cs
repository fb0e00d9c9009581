using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// Rides with the run's upgrade manager and pays the fireflies of a run that ends (death or restart)
/// into the lifetime balance. The run's results count each of them once; the daily count is kept elsewhere.
/// </summary>
public sealed class CollectedFirefliesRunHook : Component
{
    private GameManager? gameManager;
    private Action<RunResult>? onResult;

    protected override void Start()
    {
        gameManager = GameManager.GetInstance(World);
        if (gameManager != null)
        {
            onResult = Pay;
            gameManager.RunResultRecorded += onResult;
        }
    }

    protected override void OnDestroy()
    {
        if (gameManager != null && onResult != null)
        {
            gameManager.RunResultRecorded -= onResult;
        }
    }

    private void Pay(RunResult result)
    {
        // A practice run's free levels would count as caught fireflies: it pays nothing.
        if (result.CountsFireflies && !result.IsPractice)
        {
            CollectedFirefliesManager.AddScore(World, result.Fireflies);
        }
    }
}
