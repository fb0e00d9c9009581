using Raylib_cs;

namespace Silkfall.Desktop.Drawing;

public static partial class UiPainter
{
    /// <summary>The font the interface draws in, for what the host draws itself; its pixel step, 0 for any size.</summary>
    internal static Font HostFont(out float sizeStep) => CurrentFont(out sizeStep, out _);
}
