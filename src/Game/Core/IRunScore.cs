using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>The run's level, which is also its score (the upgrade manager).</summary>
public interface IRunScore
{
    GameObject GameObject { get; }

    int GetScore();
}
