using System.Numerics;

namespace Silkfall.Engine.Core;

/// <summary>
/// The game's uniform generator: xoshiro128** seeded through splitmix64, so the same seed gives the
/// same numbers on every machine and runtime. Integer ranges are half-open, float ranges closed.
/// </summary>
public sealed class Rng
{
    private uint s0, s1, s2, s3;

    public Rng(int seed)
    {
        Reseed(seed);
    }

    /// <summary>The seed of the last <see cref="Reseed"/> (or the constructor).</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> over from its first number.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        var x = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>
    /// Where the sequence stands; setting a state taken earlier replays the numbers drawn since, so work
    /// that must not shift the sequence (building spares ahead of play) can put it back.
    /// </summary>
    public RngState State
    {
        get => new(Seed, s0, s1, s2, s3);
        set => (Seed, s0, s1, s2, s3) = (value.Seed, value.S0, value.S1, value.S2, value.S3);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A point inside the unit circle, uniformly spread.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A point on the unit circle.</summary>
    public Vector2 OnUnitCircle()
    {
        var a = Range(0f, MathF.Tau);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>A saved position in an <see cref="Rng"/>'s sequence.</summary>
public readonly record struct RngState(int Seed, uint S0, uint S1, uint S2, uint S3);
