using System.Numerics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.UI;

/// <summary>How an image covers its rect.</summary>
public enum UiImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (the sprite's border).</summary>
    Sliced,

    /// <summary>Only <see cref="UiImage.FillAmount"/> of the sprite is shown.</summary>
    Filled,
}

/// <summary>Which way a filled image grows with its fill amount.</summary>
public enum UiFillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A clock-hand sweep around the centre.</summary>
    Radial360,
}

/// <summary>
/// A sprite (or, without one, a plain colour) drawn over the rect. Sliced images take their border
/// from <see cref="Sprite.Border"/>, scaled from sprite pixels to canvas units.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public UiImageType Type { get; set; } = UiImageType.Simple;

    /// <summary>Simple images keep the sprite's aspect, fitted inside the rect around its pivot.</summary>
    public bool PreserveAspect { get; set; }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>0..1: how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Where a fill starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
    /// 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Scales the nine-slice border down (values above 1 make corners smaller).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Canvas units per sprite pixel under <paramref name="canvas"/>.</summary>
    public float UnitsPerSpritePixel(Canvas? canvas)
    {
        if (Sprite == null)
        {
            return 1f;
        }

        var reference = canvas?.ReferencePixelsPerUnit ?? 100f;
        return reference / (Sprite.PixelsPerUnit * Math.Max(PixelsPerUnitMultiplier, 0.0001f));
    }

    /// <summary>Sizes the rect to the sprite's pixel size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
        {
            return;
        }

        var scale = (Rect.FindRootCanvas()?.ReferencePixelsPerUnit ?? 100f) / Sprite.PixelsPerUnit;
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = new Vector2(Sprite.Width * scale, Sprite.Height * scale);
    }

    /// <summary>The part of the rect a simple image covers: the whole rect, or the aspect-kept fit.</summary>
    public UiRectangle DrawRect()
    {
        var r = Rect.Rect;
        if (!PreserveAspect || Sprite == null || Sprite.Width <= 0 || Sprite.Height <= 0 || r.Width <= 0f || r.Height <= 0f)
        {
            return r;
        }

        var spriteAspect = Sprite.Width / (float)Sprite.Height;
        var pivot = Rect.Pivot;
        if (r.Width / r.Height > spriteAspect)
        {
            var width = r.Height * spriteAspect;
            return new UiRectangle(r.X + (r.Width - width) * pivot.X, r.Y, width, r.Height);
        }

        var height = r.Width / spriteAspect;
        return new UiRectangle(r.X, r.Y + (r.Height - height) * pivot.Y, r.Width, height);
    }
}
