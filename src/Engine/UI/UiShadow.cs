using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.UI;

/// <summary>
/// A drop shadow: the graphic on this object is drawn again, offset and tinted, beneath itself.
/// Subclasses draw more copies (an outline) by overriding <see cref="CopyCount"/> and
/// <see cref="GetCopyOffset"/>. A disabled shadow draws nothing.
/// </summary>
public class UiShadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the copy in the graphic's local units (right and up are positive).</summary>
    public Vector2 EffectDistance { get; set; } = new(4f, -4f);

    /// <summary>The copy's alpha is also scaled by the graphic's own alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>How many tinted copies are drawn.</summary>
    public virtual int CopyCount => 1;

    /// <summary>The local offset of copy <paramref name="index"/>; copies draw in index order.</summary>
    public virtual Vector2 GetCopyOffset(int index) => EffectDistance;

    /// <summary>The colour of the copies for a graphic drawn with <paramref name="graphicColor"/>.</summary>
    public Color CopyColor(Color graphicColor) =>
        UseGraphicAlpha ? EffectColor with { A = EffectColor.A * graphicColor.A } : EffectColor;
}
