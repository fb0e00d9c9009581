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

    private readonly Dictionary<Template, Stack<PooledBurst>> spare = new(2);

    /// <summary>Bursts built since the pool was made (the rest were reused).</summary>
    public int BuiltCount { get; private set; }

    /// <summary>Finished bursts waiting, for tests and tools.</summary>
    public int SpareCount
    {
        get
        {
            var n = 0;
            foreach (var stack in spare.Values)
            {
                n += stack.Count;
            }

            return n;
        }
    }

    /// <summary>The pool of <paramref name="world"/>, made on first use.</summary>
    public static BurstPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looked up on every use: remembered in the world rather than searched for.
        if (world.Services.Find<BurstPool>() is { IsDestroyed: false } pool)
        {
            return pool;
        }

        pool = world.FindObjectOfType<BurstPool>() ?? world.CreateObject(OBJECT_NAME).AddComponent<BurstPool>();
        world.Services.Set(pool);
        return pool;
    }

    /// <summary>
    /// A live, empty burst of <paramref name="template"/>; it comes back by itself after its particles'
    /// longest life of game time, when the last of them is gone.
    /// </summary>
    public ParticleSystem Take(Template<ParticleSystem> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        PooledBurst? burst = null;
        if (spare.TryGetValue(template, out var stack))
        {
            while (stack.TryPop(out var item))
            {
                // A spare destroyed by someone else can't come back.
                if (!item.IsDestroyed && !item.GameObject.IsDestroyed)
                {
                    burst = item;
                    break;
                }
            }
        }

        if (burst == null)
        {
            burst = Build(template);
        }
        else
        {
            burst.GameObject.SetActive(true);
        }

        World.Scheduler.After(burst.system!.LifetimeMax, burst.ReturnAction, burst);
        return burst.system!;
    }

    /// <summary>Builds spares of <paramref name="template"/> until <paramref name="count"/> wait, so the busiest moment in play builds none.</summary>
    public void Warm(Template<ParticleSystem> template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stack = SpareOf(template);
        while (stack.Count < count)
        {
            Park(Build(template), stack);
        }
    }

    internal void Return(PooledBurst burst)
    {
        if (IsDestroyed || burst.IsDestroyed || burst.GameObject.IsDestroyed)
        {
            return;
        }

        Park(burst, SpareOf(burst.template!));
    }

    private PooledBurst Build(Template<ParticleSystem> template)
    {
        var system = template.Instantiate(World, Transform);
        var burst = system.GameObject.AddComponent<PooledBurst>();
        burst.template = template;
        burst.system = system;
        burst.pool = this;
        BuiltCount++;
        return burst;
    }

    private static void Park(PooledBurst burst, Stack<PooledBurst> stack)
    {
        burst.system!.ClearParticles();
        burst.GameObject.SetActive(false);
        stack.Push(burst);
    }

    private Stack<PooledBurst> SpareOf(Template template)
    {
        if (!spare.TryGetValue(template, out var stack))
        {
            stack = new Stack<PooledBurst>(16);
            spare[template] = stack;
        }

        return stack;
    }
}

/// <summary>Marks a burst as the pool's and carries the one callback that brings it back.</summary>
public sealed class PooledBurst : Component
{
    internal Template? template;
    internal ParticleSystem? system;
    internal BurstPool? pool;

    // Made with the burst: scheduling it later allocates nothing.
    public PooledBurst() => ReturnAction = Return;

    internal Action ReturnAction { get; }

    private void Return() => pool?.Return(this);
}
