/*
 * Turns 2D vectors about the origin and keeps no state between calls.
 */
using System.Numerics;

namespace Silkfall.Game.Core;

public static class Utils
{
    /// <summary>Counter-clockwise rotation by <paramref name="angle"/> radians.</summary>
    public static Vector2 Rotate(Vector2 vector, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        // Keeps the length, up to rounding: (1, 0) turned by π/2 gives about (0, 1).
        return new Vector2(vector.X * cos - vector.Y * sin, vector.X * sin + vector.Y * cos);
    }
}
