using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// A scene component with one global instance per type, found in the scene on first use. It never
/// creates one: a scene without a <typeparamref name="T"/> answers null.
/// </summary>
public abstract class SingletonT<T> : Component where T : SingletonT<T>
{
    private static T? _instance;

    public static T? GetInstance()
    {
        var cached = _instance;
        var world = World.Current;
        // A cache from a torn-down world (each test makes its own) is as stale as a destroyed one.
        if (cached != null && !cached.IsDestroyed && ReferenceEquals(cached.World, world))
        {
            return cached;
        }

        _instance = world?.FindObjectOfType<T>();
        return _instance;
    }
}
