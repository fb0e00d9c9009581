using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the view axis. With <see cref="PixelHeight"/> set it renders at
/// that many rows into a small target that the host scales up with nearest-neighbour filtering.
/// Screen coordinates are game-view pixels, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    private float orthographicSize = 12f;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Half the view height must be a finite size above zero.");
            }

            orthographicSize = value;
        }
    }

    public Color Background { get; set; } = Color.Black;

    /// <summary>Rows of the low-resolution render; 0 renders at screen resolution.</summary>
    public int PixelHeight { get; set; }

    /// <summary>Makes this the world's main camera when it wakes.</summary>
    public bool IsMain { get; set; } = true;

    public ScreenInfo Screen => World.Screen;

    public float Aspect => Screen.Width / (float)Screen.Height;

    public Vector2 ViewSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    /// <summary>Width of the low-resolution render, matching the screen's aspect.</summary>
    public int PixelWidth => PixelHeight <= 0 ? Screen.Width : (int)(Aspect * PixelHeight);

    /// <summary>A world position as game-view pixels (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var center = Transform.Position2D;
        var unitsToPixels = Screen.Height / (OrthographicSize * 2f);
        return new Vector2(
            (world.X - center.X) * unitsToPixels + Screen.Width / 2f,
            (world.Y - center.Y) * unitsToPixels + Screen.Height / 2f);
    }

    /// <summary>Game-view pixels (origin bottom-left, y up) as a world position on the camera's plane.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var center = Transform.Position2D;
        var pixelsToUnits = OrthographicSize * 2f / Screen.Height;
        return new Vector2(
            (screen.X - Screen.Width / 2f) * pixelsToUnits + center.X,
            (screen.Y - Screen.Height / 2f) * pixelsToUnits + center.Y);
    }

    protected internal override void Awake()
    {
        if (IsMain)
        {
            World.MainCamera = this;
        }
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(World.MainCamera, this))
        {
            World.MainCamera = null;
        }
    }
}
