namespace Silkfall.Engine.Core;

public sealed partial class World
{
    private readonly List<IWorldSystem> systems = new(4);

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
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnParentChanged(transform, oldParent);
        }
    }

    internal void NotifyComponentAttached(Component component)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnComponentAttached(component);
        }
    }

    internal void NotifyComponentDetached(Component component)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnComponentDetached(component);
        }
    }
}
