using EngineColor = Silkfall.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Silkfall.Desktop.Drawing;

internal static class RayColors
{
    /// <summary>The engine's float colour as raylib's bytes, each channel rounded and clamped.</summary>
    public static RayColor ToRay(this EngineColor color)
    {
        var rgba = color.ToRgba32();
        return new RayColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }
}
