using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>The run's level: spawns below and despawns above the position it follows.</summary>
public interface ILevelGenerator
{
    GameObject GameObject { get; }

    void SetPositionFollow(Transform positionFollow);
}
