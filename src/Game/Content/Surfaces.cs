using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Content;

/// <summary>
/// Generated textures for surfaces too large to draw by hand. Each tiles seamlessly (the noise wraps at
/// the edges) and uses a few flat tones, so it sits with the hand-drawn sprites.
/// </summary>
public static class Surfaces
{
    /// <summary>Noise cells across the texture: 8 gives stones about a sixth of a tile wide.</summary>
    private const int Cells = 8;

    /// <summary>Tone thresholds of the rock: below the first is a crack, above the last a lit edge.</summary>
    private const float Crack = 0.24f;
    private const float Shade = 0.42f;
    private const float Lit = 0.74f;

    /// <summary>A square of cave rock, <paramref name="size"/> pixels a side, in four tones.</summary>
    public static Texture Rock(string name, int size, int seed, Color crack, Color shade, Color body, Color lit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, Cells);
        var rng = new Rng(seed);
        var lattice = new float[Cells * Cells];
        for (var i = 0; i < lattice.Length; i++)
        {
            lattice[i] = rng.Value();
        }

        var texture = new Texture(name, size, size, new byte[size * size * 4]);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Light falls from above: a stone's rising top edge catches it.
                var n = Height(lattice, x, y, size);
                var rising = n - Height(lattice, x, y - 1, size);
                var tone = n < Crack ? crack : n < Shade ? shade : n > Lit || (rising > 0.015f && n > Lit - 0.15f) ? lit : body;
                texture.SetPixel(x, y, tone);
            }
        }

        return texture;
    }

    /// <summary>Broad stones plus a finer grain at three times the frequency; both wrap with the tile.</summary>
    private static float Height(float[] lattice, int x, int y, int size) =>
        0.72f * Sample(lattice, x, y, size) + 0.28f * Sample(lattice, x * 3, y * 3, size);

    /// <summary>Smooth value noise at pixel (x, y), wrapping every <paramref name="size"/> pixels.</summary>
    private static float Sample(float[] lattice, int x, int y, int size)
    {
        var fx = Wrap(x, size) / (float)size * Cells;
        var fy = Wrap(y, size) / (float)size * Cells;
        var x0 = (int)fx;
        var y0 = (int)fy;
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        var a = lattice[Index(x0, y0)];
        var b = lattice[Index(x0 + 1, y0)];
        var c = lattice[Index(x0, y0 + 1)];
        var d = lattice[Index(x0 + 1, y0 + 1)];
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    private static int Index(int cx, int cy) => Wrap(cy, Cells) * Cells + Wrap(cx, Cells);

    private static int Wrap(int v, int period) => ((v % period) + period) % period;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
