using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>The run's level: spawns below and despawns above the position it follows.</summary>
public interface ILevelGenerator
{
    GameObject GameObject { get; }

    void SetPositionFollow(Transform positionFollow);

    /// <summary>
    /// The run begins deep in the shaft (a practice start), not at its open top: the spider's first landing
    /// is kept free of what kills on touch. Told before the level's first frame.
    /// </summary>
    void StartDeep();

    /// <summary>
    /// The shaft this level lays out: everything it places is drawn from this seed alone, never from play.
    /// Told before the level's first frame; a level with no layout of its own ignores it.
    /// </summary>
    void PlayShaft(int shaftSeed)
    {
    }
}
