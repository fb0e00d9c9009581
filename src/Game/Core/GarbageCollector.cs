using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// A pool of instances of one template, kept as inactive children of this object. Nothing is ever
/// destroyed: the pool grows to the most instances in use at once, and the instance waiting longest is
/// reused first. A reused instance keeps the state it was left in; callers reset what they need.
/// </summary>
public abstract class GarbageCollector<T> : Component where T : Component
{
    /// <summary>Set before the first use: the pool is made from it then.</summary>
    public Template<T>? objectTemplate;

    private TemplatePool<T>? gameObjects;

    public int PooledCount => gameObjects?.WaitingCount ?? 0;

    /// <summary>Instances built so far, in use or waiting.</summary>
    public int BuiltCount => gameObjects?.BuiltCount ?? 0;

    /// <summary>Builds instances until <paramref name="count"/> exist, as the scene loads, so play builds none.</summary>
    public void Warm(int count) => Pool.Warm(count);

    public T NewObject() => Pool.Take(Transform);

    /// <summary>Switches <paramref name="obj"/> off and puts it at the back of the queue; given back twice, it is queued once.</summary>
    public void DestroyObject(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Pool.GiveBack(obj);
    }

    private TemplatePool<T> Pool => gameObjects ??= new TemplatePool<T>(
        objectTemplate ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no object template."),
        Transform,
        PoolSettings.Default with { Order = PoolOrder.OldestFirst });
}
