using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>The run's progression objects as templates.</summary>
public static class ProgressionTemplates
{
    /// <summary>The run's upgrade manager, for <see cref="GameManager.upgradeManagerTemplate"/>: it also pays the run's fireflies into the balance.</summary>
    public static Template<IRunScore> UpgradeManager { get; } = new("UpgradeManager", root =>
    {
        root.AddComponent<UpgradeManager>();
        root.AddComponent<CollectedFirefliesRunHook>();
    });
}
