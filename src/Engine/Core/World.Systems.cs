namespace Silkfall.Engine.Core;

public sealed partial class World
{
    private readonly List<IWorldSystem> systems = new(4);

    /// <summary>
    /// Grows with every change to what is switched on, what hangs where, in what order, and which components
    /// there are: a reader that saw the scene at one version knows none of that moved while it holds.
    /// </summary>
    internal long SceneVersion { get; private set; }

    internal void SceneChanged() => SceneVersion++;

    /// <summary>Systems hear the frame and the scene graph in the order they were added.</summary>
    internal void AddSystem(IWorldSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        systems.Add(system);
    }

    private void StartFrameForSystems()
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnFrameStart();
        }
    }

    internal void NotifyParentChanged(Transform transform, Transform? oldParent)
    {
        SceneVersion++;
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnParentChanged(transform, oldParent);
        }
    }

    internal void NotifyComponentAttached(Component component)
    {
        SceneVersion++;
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnComponentAttached(component);
        }
    }

    internal void NotifyComponentDetached(Component component)
    {
        SceneVersion++;
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnComponentDetached(component);
        }
    }
}
