namespace Silkfall.Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// The scene's one <typeparamref name="T"/>: the one remembered in <see cref="Services"/> while it lives,
    /// else the first found in the scene, else one made on a new root object named <paramref name="objectName"/>.
    /// A scene load takes it with the scene; the next call makes another.
    /// </summary>
    public T SceneService<T>(string objectName) where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        if (Services.Find<T>() is { IsDestroyed: false } live)
        {
            return live;
        }

        var found = FindObjectOfType<T>() ?? CreateObject(objectName).AddComponent<T>();
        Services.Set(found);
        return found;
    }
}
