using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Rendering;

/// <summary>Draw order: layers first, then order within the layer, then creation.</summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Default = 0;
    public const int Foreground = 100;
}

/// <summary>Base of everything the host draws in the world.</summary>
public abstract class Renderer : Component
{
    public int SortingLayer { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    public Material? Material { get; set; }

    /// <summary>Values that override the material's for this renderer alone ("_PixelOffset" and friends).</summary>
    public MaterialPropertyBlock Properties { get; } = new();

    /// <summary>Renderers live in a registry the host walks, so drawing costs no scene search.</summary>
    protected internal override void OnEnable() => World.Renderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.Remove(this);
}

/// <summary>Draws a sprite at its object's pose, tinted, optionally mirrored, stretched or tiled.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is tiled or stretched to this world size instead of its own.</summary>
    public Vector2? Size { get; set; }

    public bool Tiled { get; set; }
}

/// <summary>A strip through points, e.g. a rope or a trail. Widths and colours run from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = new Vector3[2];

    public int PositionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != points.Length)
            {
                Array.Resize(ref points, value);
            }
        }
    }

    /// <summary>How many of the points are drawn (the rest kept for later); defaults to all.</summary>
    public int VisibleCount { get; set; } = -1;

    /// <summary>Points are world positions; when false, local to this object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public ReadOnlySpan<Vector3> Points => points;

    public int DrawnCount => VisibleCount < 0 ? points.Length : Math.Min(VisibleCount, points.Length);

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * t;

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);
}

/// <summary>Triangles in local space with per-vertex colour and texture coordinates.</summary>
public sealed class Mesh
{
    public Mesh(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public Vector2[] Vertices { get; set; } = [];

    public Vector2[] Uvs { get; set; } = [];

    public Color[] Colors { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    public int Version { get; private set; }

    public object? HostData { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>An axis-aligned quad of the given size centred on the origin.</summary>
    public static Mesh Quad(string name, float width, float height) => new(name)
    {
        Vertices = [new(-width / 2, -height / 2), new(width / 2, -height / 2), new(width / 2, height / 2), new(-width / 2, height / 2)],
        Uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        Colors = [Color.White, Color.White, Color.White, Color.White],
        Triangles = [0, 1, 2, 0, 2, 3],
    };
}

/// <summary>Draws a <see cref="Mesh"/> at its object's pose, tinted by <see cref="Color"/> and the material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public Color Color { get; set; } = Color.White;
}
