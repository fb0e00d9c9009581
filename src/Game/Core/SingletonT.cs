using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// A scene component with one instance per world and type, found in the scene on first use and remembered
/// in the world's services. It never creates one: a scene without a <typeparamref name="T"/> answers null.
/// </summary>
public abstract class SingletonT<T> : Component where T : SingletonT<T>
{
    public static T? GetInstance(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cached = world.Services.Find<T>();
        if (cached != null && !cached.IsDestroyed)
        {
            return cached;
        }

        var found = world.FindObjectOfType<T>();
        if (found != null)
        {
            world.Services.Set(found);
        }

        return found;
    }
}
