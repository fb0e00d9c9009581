namespace Silkfall.Bench.Runs;

/// <summary>
/// Per-frame measurements of the steady part of one seed, in arrays sized up front so recording
/// allocates nothing while the game is timed.
/// </summary>
internal sealed class FrameSamples
{
    public const byte NoBiome = byte.MaxValue;

    public FrameSamples(int capacity)
    {
        Micros = new float[capacity];
        Bytes = new long[capacity];
        Steps = new byte[capacity];
        Biome = new byte[capacity];
        Lifecycle = new bool[capacity];
    }

    public float[] Micros { get; }

    public long[] Bytes { get; }

    /// <summary>Fixed steps the frame ran (physics, FixedUpdate, contacts).</summary>
    public byte[] Steps { get; }

    public byte[] Biome { get; }

    /// <summary>A run started or ended in the frame.</summary>
    public bool[] Lifecycle { get; }

    public int Count { get; private set; }

    /// <summary>Bytes these arrays take on the heap.</summary>
    public long HeldBytes => Micros.Length * (long)(sizeof(float) + sizeof(long) + 3);

    public void Add(float micros, long bytes, int steps, byte biome, bool lifecycle)
    {
        var i = Count++;
        Micros[i] = micros;
        Bytes[i] = bytes;
        Steps[i] = (byte)Math.Min(steps, byte.MaxValue);
        Biome[i] = biome;
        Lifecycle[i] = lifecycle;
    }
}

/// <summary>p50, p99, max and mean of a set of frame costs, in microseconds.</summary>
internal sealed record CostFigures(long Frames, double P50, double P99, double Max, double Mean)
{
    public static readonly CostFigures Empty = new(0, 0, 0, 0, 0);

    public static CostFigures Of(List<float> micros)
    {
        if (micros.Count == 0)
        {
            return Empty;
        }

        micros.Sort();
        var sum = 0.0;
        foreach (var m in micros)
        {
            sum += m;
        }

        return new CostFigures(micros.Count, At(micros, 0.50), At(micros, 0.99), micros[^1], sum / micros.Count);
    }

    private static double At(List<float> sorted, double quantile) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(quantile * sorted.Count) - 1)];
}
