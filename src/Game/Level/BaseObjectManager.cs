using Silkfall.Engine.Core;

namespace Silkfall.Game.Level;

/// <summary>
/// A manager of one kind of level object. The generator sets it up at the followed height, then steps
/// it every frame with that height.
/// </summary>
public abstract class BaseObjectManager : Component
{
    /// <summary>How far below the followed height objects are spawned, in world units.</summary>
    public int spawnDistance = 30;

    /// <summary>Fills the column around the followed height <paramref name="y"/> once, before the first step.</summary>
    public virtual void Setup(int y)
    {
    }

    /// <summary>Spawns and despawns for every integer height passed on the way down to <paramref name="y"/>.</summary>
    public virtual void Step(int y)
    {
    }

    /// <summary>The generator's bands, top down, before <see cref="Setup"/>.</summary>
    public virtual void SetupBiomeSpawners(IReadOnlyList<Biome> orderedBiomes)
    {
    }

    /// <summary>The followed height moved by <paramref name="dy"/> this frame (parallax layers use it).</summary>
    public virtual void UpdateOffset(float dy)
    {
    }

    /// <summary>Drops a live object that something else destroys (a shield smashing it).</summary>
    internal virtual void Forget(LevelObject o)
    {
    }

    /// <summary>The level is being thrown away: every live object that can be reused goes back to the pool.</summary>
    internal virtual void ReleaseAll()
    {
    }
}
