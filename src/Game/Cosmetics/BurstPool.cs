using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// The world's spare burst effects. Every eaten firefly or smashed object would otherwise build a particle
/// system and drop it a second later; here a finished burst waits switched off for the next one. It sits on
/// a scene object no run owns, so restarts keep it; a scene load takes it, and the next burst makes another.
/// </summary>
public sealed class BurstPool : Component
{
    public const string OBJECT_NAME = "Burst pool";

    // Room per kind of burst before its shelf grows: more than are ever alive at once.
    private const int SHELF_ROOM = 16;

    private readonly Dictionary<Template, TemplatePool<PooledBurst>> shelves = new(2);

    /// <summary>Bursts built since the pool was made (the rest were reused).</summary>
    public int BuiltCount
    {
        get
        {
            var n = 0;
            foreach (var shelf in shelves.Values)
            {
                n += shelf.BuiltCount;
            }

            return n;
        }
    }

    /// <summary>Finished bursts waiting, for tests and tools.</summary>
    public int SpareCount
    {
        get
        {
            var n = 0;
            foreach (var shelf in shelves.Values)
            {
                n += shelf.WaitingCount;
            }

            return n;
        }
    }

    /// <summary>The pool of <paramref name="world"/>, made on first use.</summary>
    public static BurstPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.SceneService<BurstPool>(OBJECT_NAME);
    }

    /// <summary>
    /// A live, empty burst of <paramref name="template"/>; it comes back by itself after its particles'
    /// longest life of game time, when the last of them is gone.
    /// </summary>
    public ParticleSystem Take(Template<ParticleSystem> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var burst = ShelfOf(template).Take(Transform);
        World.Scheduler.After(burst.system!.LifetimeMax, burst.ReturnAction, burst);
        return burst.system!;
    }

    /// <summary>Builds spares of <paramref name="template"/> until <paramref name="count"/> exist, so the busiest moment in play builds none.</summary>
    public void Warm(Template<ParticleSystem> template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ShelfOf(template).Warm(count);
    }

    private TemplatePool<PooledBurst> ShelfOf(Template<ParticleSystem> template)
    {
        if (!shelves.TryGetValue(template, out var shelf))
        {
            // Each burst it builds is told which shelf to come back to.
            TemplatePool<PooledBurst>? made = null;
            made = new TemplatePool<PooledBurst>(template, Transform, root => PooledBurst.Mark(root, made!), new PoolSettings(PoolOrder.NewestFirst, SHELF_ROOM, RestoreLayer: false));
            shelf = made;
            shelves[template] = shelf;
        }

        return shelf;
    }
}

/// <summary>Marks a burst as the pool's and carries the one callback that brings it back.</summary>
public sealed class PooledBurst : Component, IPoolable
{
    internal ParticleSystem? system;
    private TemplatePool<PooledBurst>? shelf;

    // Made with the burst: scheduling it later allocates nothing.
    public PooledBurst() => ReturnAction = Return;

    internal Action ReturnAction { get; }

    void IPoolable.OnPutAway() => system?.ClearParticles();

    internal static PooledBurst Mark(GameObject root, TemplatePool<PooledBurst> shelf)
    {
        var burst = root.AddComponent<PooledBurst>();
        burst.system = root.GetComponent<ParticleSystem>();
        burst.shelf = shelf;
        return burst;
    }

    private void Return() => shelf?.GiveBack(this);
}
