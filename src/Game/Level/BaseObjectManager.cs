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

    public virtual void Setup(int y)
    {
    }

    public virtual void Step(int y)
    {
    }

    public virtual void SetupBiomeSpawners(IReadOnlyList<Biome> orderedBiomes)
    {
    }

    /// <summary>The followed height moved by <paramref name="dy"/> this frame (parallax layers use it).</summary>
    public virtual void UpdateOffset(float dy)
    {
    }
}
