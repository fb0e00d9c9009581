using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Replays;

/// <summary>
/// Keeps a daily session daily: each restart plays the shaft of the day it starts on, so a session that
/// runs past the day's end moves to the new day's shaft, as every other player does.
/// </summary>
public sealed class DailyRestarts : Component
{
    private GameManager? manager;
    private Action? onReset;

    protected override void Start()
    {
        manager = GameManager.GetInstance(World);
        if (manager != null)
        {
            onReset = OnLevelReset;
            manager.LevelReset += onReset;
        }
    }

    protected override void OnDestroy()
    {
        if (manager != null && onReset != null)
        {
            manager.LevelReset -= onReset;
        }
    }

    // After the old run's result and before the new level draws its first number.
    private void OnLevelReset()
    {
        if (manager != null && DailyShaft.IsChosen(manager))
        {
            DailyShaft.Choose(World, manager);
        }
    }
}
