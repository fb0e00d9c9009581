using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Core;

/// <summary>Which waiting instance a <see cref="TemplatePool{T}"/> hands out first.</summary>
public enum PoolOrder
{
    /// <summary>The one put away last, as a stack of spares gives it.</summary>
    NewestFirst,

    /// <summary>The one put away first, so every instance takes its turn.</summary>
    OldestFirst,
}

/// <summary>How a <see cref="TemplatePool{T}"/> hands its instances out.</summary>
/// <param name="Order">Which waiting instance comes out first.</param>
/// <param name="Capacity">
/// Instances it keeps track of before its own lists grow. Size it to the most in use at once, so play never
/// grows them.
/// </param>
/// <param name="RestoreLayer">A reused instance goes back on its template's layer, for things that change layer in use.</param>
public readonly record struct PoolSettings(PoolOrder Order, int Capacity, bool RestoreLayer)
{
    /// <summary>Newest first, room for 16, layers left as they are.</summary>
    public static PoolSettings Default { get; } = new(PoolOrder.NewestFirst, 16, RestoreLayer: false);
}

/// <summary>
/// Reusable instances of one template. An instance given back is switched off and kept under the pool's
/// holder, never destroyed; taking one hands a waiting instance out again, or builds a new one when none
/// waits, so the pool grows to the most instances in use at once. A reused instance is in the state it was
/// left in, apart from what its <see cref="IPoolable"/> components reset. Taking and giving back allocate
/// nothing while the pool stays within its capacity.
/// </summary>
/// <typeparam name="T">The component on the instance's root that callers hold.</typeparam>
public sealed class TemplatePool<T> where T : Component
{
    private readonly Func<GameObject, T> rootOf;
    private readonly PoolSettings settings;

    // Instances known to be waiting: a second give-back of one would hand it to two users at once.
    private readonly HashSet<T> waiting;
    private readonly List<IPoolable> hooks = new(4);

    // Waiting instances in the order they were put away, as a ring: oldest at head.
    private T[] items;
    private int head;
    private int count;

    /// <summary>A pool of <paramref name="template"/>'s instances, kept under <paramref name="holder"/>.</summary>
    public TemplatePool(Template<T> template, Transform holder, PoolSettings settings)
        : this(template, holder, RootOf(template), settings)
    {
    }

    /// <summary>
    /// A pool of <paramref name="template"/>'s instances, kept under <paramref name="holder"/>;
    /// <paramref name="rootOf"/> turns each freshly built root into the component callers hold (it may add it).
    /// </summary>
    public TemplatePool(Template template, Transform holder, Func<GameObject, T> rootOf, PoolSettings settings)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(rootOf);
        ArgumentOutOfRangeException.ThrowIfNegative(settings.Capacity, nameof(settings));
        Template = template;
        Holder = holder;
        this.rootOf = rootOf;
        this.settings = settings;
        items = new T[Math.Max(settings.Capacity, 1)];
        waiting = new HashSet<T>(settings.Capacity, ReferenceEqualityComparer.Instance);
    }

    public Template Template { get; }

    /// <summary>Where waiting instances are kept, switched off.</summary>
    public Transform Holder { get; }

    /// <summary>Instances this pool built, in play or waiting.</summary>
    public int BuiltCount { get; private set; }

    /// <summary>Instances waiting to be handed out (one destroyed behind the pool's back counts until it is skipped).</summary>
    public int WaitingCount => count;

    /// <summary>Whether <paramref name="item"/> waits in this pool.</summary>
    public bool IsWaiting(T item) => item != null && waiting.Contains(item);

    /// <summary>
    /// A live instance under <paramref name="parent"/>: a waiting one (at the local pose it was put away with)
    /// or, when none waits, a new one at the template's pose. A waiting instance that was destroyed meanwhile
    /// is dropped.
    /// </summary>
    public T Take(Transform? parent)
    {
        while (count > 0)
        {
            var item = Next();
            waiting.Remove(item);
            if (IsGone(item))
            {
                continue;
            }

            item.Transform.SetParent(parent, keepWorldPosition: false);
            if (settings.RestoreLayer)
            {
                item.GameObject.Layer = Template.Layer;
            }

            Notify(item.GameObject, taken: true);
            item.GameObject.SetActive(true);
            return item;
        }

        var built = Build(parent);
        built.GameObject.SetActive(true);
        return built;
    }

    /// <summary>
    /// Takes <paramref name="item"/> out of play: switched off under the holder until it is taken again.
    /// False, and nothing done, when it is destroyed, already waiting (logged) or the holder is gone.
    /// </summary>
    public bool GiveBack(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (IsGone(item) || Holder.GameObject.IsDestroyed)
        {
            return false;
        }

        if (!waiting.Add(item))
        {
            Log.Warning($"'{item.Name}' was given back to the pool of {Template} while already in it; ignored");
            return false;
        }

        Notify(item.GameObject, taken: false);
        item.GameObject.SetActive(false);
        item.Transform.SetParent(Holder, keepWorldPosition: false);
        Push(item);
        return true;
    }

    /// <summary>
    /// Builds instances under <paramref name="buildParent"/> (the holder when none), lets
    /// <paramref name="prepare"/> make each ready for play, and puts them away until <paramref name="built"/>
    /// have been built: done while a scene loads, so the busiest moment in play builds none. Building does not
    /// move the world's random sequence, so play goes the same whether its instances were warmed or not.
    /// </summary>
    public void Warm(int built, Transform? buildParent = null, Action<T>? prepare = null)
    {
        var random = Holder.GameObject.World.Random;
        var state = random.State;
        while (BuiltCount < built)
        {
            var item = Build(buildParent ?? Holder);
            prepare?.Invoke(item);
            if (!GiveBack(item))
            {
                break;
            }
        }

        random.State = state;
    }

    private T Build(Transform? parent)
    {
        var root = Holder.GameObject.World.Instantiate(Template, parent);
        BuiltCount++;
        return rootOf(root);
    }

    private static bool IsGone(T item) => item.IsDestroyed || item.GameObject.IsDestroyed;

    private void Notify(GameObject obj, bool taken)
    {
        // A hook may give something else back to this pool: each call works on its own end of the list.
        var start = hooks.Count;
        obj.GetComponents(hooks);
        var end = hooks.Count;
        for (var i = start; i < end; i++)
        {
            if (taken)
            {
                hooks[i].OnTakenFromPool();
            }
            else
            {
                hooks[i].OnPutAway();
            }
        }

        hooks.RemoveRange(start, end - start);
    }

    private T Next()
    {
        T item;
        if (settings.Order == PoolOrder.OldestFirst)
        {
            item = items[head];
            items[head] = null!;
            head = (head + 1) % items.Length;
        }
        else
        {
            var last = (head + count - 1) % items.Length;
            item = items[last];
            items[last] = null!;
        }

        count--;
        return item;
    }

    private void Push(T item)
    {
        if (count == items.Length)
        {
            var grown = new T[items.Length * 2];
            for (var i = 0; i < count; i++)
            {
                grown[i] = items[(head + i) % items.Length];
            }

            items = grown;
            head = 0;
        }

        items[(head + count) % items.Length] = item;
        count++;
    }

    private static Func<GameObject, T> RootOf(Template<T> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return root => root.GetComponent<T>()
            ?? throw new InvalidOperationException($"{template} builds no {typeof(T).Name} on its root.");
    }
}
