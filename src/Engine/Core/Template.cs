using System.Numerics;

namespace Silkfall.Engine.Core;

/// <summary>
/// An object template written as code: it builds a tree of objects with their components and tuning
/// values. Every instantiation builds afresh; components wake only once the whole tree is built.
/// </summary>
public class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Layer given to the root before building.</summary>
    public int Layer { get; init; }

    internal void Build(GameObject root)
    {
        root.Layer = Layer;
        build(root);
    }

    public override string ToString() => $"Template '{Name}'";
}

/// <summary>A template whose root carries a <typeparamref name="T"/>, the component callers hold.</summary>
public sealed class Template<T> : Template where T : class
{
    public Template(string name, Action<GameObject> build)
        : base(name, build)
    {
    }

    /// <summary>The root component of a built, never-live copy: read tuning values off it without spawning.</summary>
    public T Prototype(World world) =>
        world.GetPrototype(this).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' builds no {typeof(T).Name} on its root.");

    public T Instantiate(World world, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        Root(world.Instantiate(this, position, rotation, parent));

    public T Instantiate(World world, Transform? parent = null) => Root(world.Instantiate(this, parent));

    private T Root(GameObject root) =>
        root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' builds no {typeof(T).Name} on its root.");
}

/// <summary>A scene: what to build when it loads.</summary>
public abstract class Scene
{
    public abstract string Name { get; }

    public abstract void Build(World world);
}

/// <summary>A static initialiser that runs once before the first scene, in ascending <see cref="Order"/>.</summary>
public sealed record StartupHook(int Order, string Name, Action<World> Run);
