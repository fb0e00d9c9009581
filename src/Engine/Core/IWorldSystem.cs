namespace Silkfall.Engine.Core;

/// <summary>
/// An engine system the world drives without knowing which: it gets the start of each frame and hears
/// the scene graph change. Systems register themselves with <see cref="World.AddSystem"/>.
/// </summary>
internal interface IWorldSystem
{
    /// <summary>Once a frame, after input and the clock are read and before any start, step or update.</summary>
    void OnFrameStart();

    /// <summary><paramref name="transform"/> moved from <paramref name="oldParent"/> to its current parent.</summary>
    void OnParentChanged(Transform transform, Transform? oldParent);

    /// <summary>A component was added to an object, before it wakes.</summary>
    void OnComponentAttached(Component component);

    /// <summary>A destroyed component left an object that lives on.</summary>
    void OnComponentDetached(Component component);
}
