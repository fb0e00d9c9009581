using System.Buffers.Binary;
using System.Numerics;

namespace Silkfall.Engine.Rendering;

/// <summary>Pixels we author or generate, as RGBA bytes, row 0 at the top. The host uploads it once.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Bumped when <see cref="Pixels"/> change, so the host re-uploads.</summary>
    public int Version { get; private set; }

    public object? HostData { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>Writes one pixel, (0, 0) top-left; after editing a texture already drawn, call <see cref="MarkChanged"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width)
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, $"The texture is {Width} pixels wide.");
        }

        if ((uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(y), y, $"The texture is {Height} pixels high.");
        }

        BinaryPrimitives.WriteUInt32BigEndian(Pixels.AsSpan((y * Width + x) * 4), color.ToRgba32());
    }
}

/// <summary>A rectangle of a texture shown at a size in world units, around a pivot.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, int x, int y, int width, int height, float pixelsPerUnit, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
    }

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public Sprite(string name, Texture texture, float pixelsPerUnit)
        : this(name, texture, 0, 0, texture.Width, texture.Height, pixelsPerUnit, new Vector2(0.5f, 0.5f))
    {
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Left of the rectangle in texture pixels.</summary>
    public int X { get; }

    /// <summary>Top of the rectangle in texture pixels.</summary>
    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    /// <summary>0..1 within the rectangle, (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top. Zero means stretch whole.</summary>
    public Vector4 Border { get; init; }

    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
