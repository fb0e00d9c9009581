using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Level;

/// <summary>
/// Hands out level objects and their parts per template, reusing the ones taken out of play, so a long
/// descent builds each kind of object only as often as it is on screen at once. Lives on the level
/// generator's scene object, where spawners and managers below it find it; the inactive objects and their
/// free lists live in the world's <see cref="LevelPoolHolder"/>, so they outlast the generator and the
/// next run's generator takes them again.
/// </summary>
public sealed class LevelObjectPool : Component
{
    private LevelPoolHolder? holder;

    /// <summary>Instances built in this world's pool since it was created (the rest were reused).</summary>
    public int BuiltCount => Holder.BuiltCount;

    /// <summary>Inactive instances waiting in this world's pool.</summary>
    public int FreeCount => Holder.FreeCount;

    /// <summary>The world's holder of inactive level objects, which outlives this pool's level.</summary>
    public LevelPoolHolder Store => Holder;

    private LevelPoolHolder Holder
    {
        get
        {
            if (holder == null || holder.IsDestroyed)
            {
                holder = LevelPoolHolder.For(World);
            }

            return holder;
        }
    }

    /// <summary>How many of each piece to have built before the level's first spawn (see <see cref="Warm"/>).</summary>
    public List<PoolWarmup> warmup = new(16);

    /// <summary>
    /// Builds and puts away what <see cref="warmup"/> asks for that the world's pool does not hold yet. A long
    /// descent keeps needing a few more pieces as rarer layouts come on screen at once; built before play, they
    /// cost neither a hitch nor an allocation in the middle of it. The game scene has done this while loading
    /// (<see cref="WarmAhead"/>); a level started anywhere else does it in its first frame.
    /// </summary>
    public void Warm() => Warm(Transform);

    private void Warm(Transform parent)
    {
        for (var i = 0; i < warmup.Count; i++)
        {
            Holder.Warm(warmup[i].Template, warmup[i].Count, parent);
        }
    }

    /// <summary>
    /// Warms <paramref name="world"/>'s pool with what levels of <paramref name="generator"/> ask for, while the scene
    /// loads: the first Play builds nothing. The pieces are built under the pool's holder, where they wait.
    /// </summary>
    public static void WarmAhead(World world, Template<ILevelGenerator> generator)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(generator);
        if (generator.Prototype(world) is not Component root || root.GetComponent<LevelObjectPool>() is not { } plan)
        {
            return;
        }

        plan.Warm(plan.Holder.Transform);
    }

    /// <summary>A live instance of <paramref name="template"/> under <paramref name="parent"/>, at the template's local pose.</summary>
    public GameObject Take(Template template, Transform parent) => Holder.Take(template, parent);

    /// <summary>Takes the object out of play: back to the pool when it came from one, else destroyed.</summary>
    public void Give(GameObject obj) => Holder.Give(obj);

    /// <summary>Returns <paramref name="obj"/> to <paramref name="pool"/>, or destroys it when there is none.</summary>
    public static void Release(LevelObjectPool? pool, GameObject obj)
    {
        if (pool != null)
        {
            pool.Give(obj);
        }
        else
        {
            obj.World.Destroy(obj);
        }
    }

    /// <summary>Builds through the pool when there is one.</summary>
    public static GameObject Acquire(LevelObjectPool? pool, Template template, Transform parent) =>
        pool != null ? pool.Take(template, parent) : parent.GameObject.World.Instantiate(template, parent);
}

/// <summary>
/// The world's store of inactive level objects, on a scene object of its own that no run owns: a restart
/// destroys the level generator, not what it pooled.
/// </summary>
public sealed class LevelPoolHolder : Component
{
    public const string OBJECT_NAME = "LevelObjectPool";

    // List nodes made ahead per kind of level object: more than a column holds at once.
    private const int SPARE_NODES = 32;

    // Room per kind of level object before its shelf grows.
    private const int SHELF_ROOM = 8;

    private static readonly PoolSettings Shelving = new(PoolOrder.NewestFirst, SHELF_ROOM, RestoreLayer: false);

    private readonly Dictionary<Template, TemplatePool<PooledObject>> shelves = new(32);
    // Smashed pieces and caught fireflies leave at a frame's end: over a dozen in one frame at times.
    private readonly List<Action> atFrameEnd = new(32);
    private readonly List<Action> running = new(32);
    private readonly Dictionary<Type, object> spareNodes = new(8);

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

    public int FreeCount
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

    /// <summary>The world's holder, created on first use (a scan, but only when a generator first builds).</summary>
    public static LevelPoolHolder For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObjectOfType<LevelPoolHolder>() ?? world.CreateObject(OBJECT_NAME).AddComponent<LevelPoolHolder>();
    }

    /// <summary>Spare list nodes for the managers of <typeparamref name="T"/>: each run's new managers reuse the last run's.</summary>
    public Stack<LinkedListNode<T>> SpareNodes<T>()
        where T : class
    {
        if (!spareNodes.TryGetValue(typeof(T), out var stack))
        {
            // Filled as the first level asks, so a column that grows past its old high takes a spare too.
            var spares = new Stack<LinkedListNode<T>>(SPARE_NODES);
            for (var i = 0; i < SPARE_NODES; i++)
            {
                spares.Push(new LinkedListNode<T>(default!));
            }

            stack = spares;
            spareNodes.Add(typeof(T), stack);
        }

        return (Stack<LinkedListNode<T>>)stack;
    }

    /// <summary>
    /// Runs <paramref name="action"/> after this frame is drawn, where a destroy would take effect: an object
    /// leaving play there is still seen in the frame it was hit in, as a destroyed one is. Pass a cached delegate.
    /// </summary>
    public void AtFrameEnd(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        atFrameEnd.Add(action);
    }

    protected override void OnAfterRender()
    {
        if (atFrameEnd.Count == 0)
        {
            return;
        }

        // What runs may queue more (for the next frame): run a copy.
        running.AddRange(atFrameEnd);
        atFrameEnd.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Level pool frame-end work failed");
            }
        }

        running.Clear();
    }

    /// <summary>A live instance of <paramref name="template"/> under <paramref name="parent"/>, at the template's local pose.</summary>
    public GameObject Take(Template template, Transform parent) => ShelfOf(template).Take(parent).GameObject;

    /// <summary>Builds instances of <paramref name="template"/> under <paramref name="parent"/> and puts them away until <paramref name="count"/> exist.</summary>
    public void Warm(Template template, int count, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);

        // Building draws numbers (sprite variants): the pool puts the sequence back afterwards, so a level
        // lays out the same whether its pieces were built here or reused.
        ShelfOf(template).Warm(count, parent);
    }

    /// <summary>Instances of <paramref name="template"/> built in this world, in play or put away.</summary>
    public int BuiltOf(Template template) => shelves.TryGetValue(template, out var shelf) ? shelf.BuiltCount : 0;

    /// <summary>Takes <paramref name="obj"/> out of play into its shelf; one the pool never built is destroyed.</summary>
    public void Give(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var pooled = obj.GetComponent<PooledObject>();
        if (pooled?.template == null)
        {
            World.Destroy(obj);
            return;
        }

        // Kept here, so destroying the object it served (or the whole level) does not take it along.
        ShelfOf(pooled.template).GiveBack(pooled);
    }

    private TemplatePool<PooledObject> ShelfOf(Template template)
    {
        if (!shelves.TryGetValue(template, out var shelf))
        {
            // Made once per kind of level object, as the level first asks for it.
            shelf = new TemplatePool<PooledObject>(template, Transform, PooledObject.Mark(template), Shelving);
            shelves.Add(template, shelf);
        }

        return shelf;
    }
}

/// <summary>A component of a pooled object that undoes its last use when the object goes back to the pool.</summary>
public interface IPoolReset : IPoolable
{
    void OnReturnToPool();

    void IPoolable.OnPutAway() => OnReturnToPool();
}

/// <summary>Marks an instance as pool-owned, remembers which template it is and puts it back at its authored pose when reused.</summary>
public sealed class PooledObject : Component, IPoolable
{
    internal Template? template;
    internal TemplatePose pose;

    void IPoolable.OnTakenFromPool()
    {
        Transform.LocalPosition = pose.LocalPosition;
        Transform.LocalRotation = pose.LocalRotation;
        Transform.LocalScale = pose.LocalScale;
    }

    /// <summary>Marks each freshly built root of <paramref name="template"/>.</summary>
    internal static Func<GameObject, PooledObject> Mark(Template template) => built =>
    {
        var marker = built.AddComponent<PooledObject>();
        marker.template = template;
        var t = built.Transform;
        marker.pose = new TemplatePose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        return marker;
    };
}

/// <summary>At least <paramref name="Count"/> instances of <paramref name="Template"/> built before play.</summary>
public readonly record struct PoolWarmup(Template Template, int Count);

/// <summary>The authored local pose of a template, as its first instance was built.</summary>
public readonly record struct TemplatePose(Vector3 LocalPosition, float LocalRotation, Vector3 LocalScale);
