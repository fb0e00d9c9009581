using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// Rides with the run's upgrade manager and pays the fireflies of a run that ends (death or restart)
/// into the lifetime balance. The run lifecycle counts each of them once; the daily count it adds itself.
/// </summary>
public sealed class CollectedFirefliesRunHook : Component
{
    private GameManager? gameManager;
    private Action<int>? onEarned;

    protected override void Start()
    {
        gameManager = GameManager.GetInstance(World);
        if (gameManager != null)
        {
            var wallet = CollectedFirefliesManager.GetManagerInstance(World);
            onEarned = wallet.AddScore;
            gameManager.FirefliesEarned += onEarned;
        }
    }

    protected override void OnDestroy()
    {
        if (gameManager != null && onEarned != null)
        {
            gameManager.FirefliesEarned -= onEarned;
        }
    }
}
