using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// A pool of instances of one template, kept as inactive children of this object. Nothing is ever
/// destroyed: the pool grows to the most instances in use at once. A reused instance keeps the state
/// it was left in; callers reset what they need.
/// </summary>
public abstract class GarbageCollector<T> : Component where T : Component
{
    public Template<T>? objectTemplate;

    protected readonly Queue<T> gameObjects = new();

    public T NewObject()
    {
        while (gameObjects.TryDequeue(out var pooled))
        {
            // Something else may have destroyed a pooled instance; it can't be revived, so build anew.
            if (!pooled.IsDestroyed && !pooled.GameObject.IsDestroyed)
            {
                pooled.GameObject.SetActive(true);
                return pooled;
            }
        }

        if (objectTemplate == null)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no object template.");
        }

        var created = objectTemplate.Instantiate(World, Transform);
        created.GameObject.SetActive(true);
        return created;
    }

    public void DestroyObject(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.GameObject.SetActive(false);
        gameObjects.Enqueue(obj);
    }
}
