using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// Raises every new run to <see cref="level"/> as if that many fireflies had been caught, so the
/// abilities can be tried (and shown) without playing up to them.
/// </summary>
public sealed class StartLevelBoost : Component
{
    public int level;

    private Action? boost;
    private Action? onStart;

    protected override void Start()
    {
        // The spider hears levels from its first frame on: catch up one frame after the run starts.
        boost = Boost;
        onStart = () => Dispatcher.RunOnMainThread(World, boost);
        if (GameManager.GetInstance(World) is { } manager)
        {
            // Free levels make every run a practice run, however the boost was added.
            if (manager.setup.StartLevel < level)
            {
                manager.setup = manager.setup with { StartLevel = level };
            }

            manager.AddOnStartListener(onStart);
        }
    }

    private void Boost()
    {
        if (GameManager.GetInstance(World)?.upgradeManager is not UpgradeManager upgrades)
        {
            return;
        }

        while (upgrades.currentLevel < level)
        {
            upgrades.Upgrade();
        }
    }
}
