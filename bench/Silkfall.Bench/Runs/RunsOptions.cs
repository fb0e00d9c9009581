namespace Silkfall.Bench.Runs;

/// <summary>What the <c>runs</c> command was asked for.</summary>
internal sealed record RunsOptions
{
    public IReadOnlyList<int> Seeds { get; init; } = [1, 2, 3];

    /// <summary>Simulated seconds played per seed.</summary>
    public double Seconds { get; init; } = 120;

    /// <summary>Simulated seconds at the start of each seed left out of the steady figures.</summary>
    public double WarmupSeconds { get; init; } = 10;

    /// <summary>
    /// Simulated seconds played once, untimed, before the first seed: the JIT recompiles hot code with
    /// profile data over the first seconds of play, and steady play is what is measured.
    /// </summary>
    public double JitWarmupSeconds { get; init; } = 120;

    public string? JsonPath { get; init; }

    /// <summary>Which scenario plays: see <see cref="BenchScenarios"/>.</summary>
    public string Scenario { get; init; } = BenchScenarios.DefaultName;

    /// <summary>Every run starts at this run level, its abilities unlocked.</summary>
    public int StartLevel { get; init; }

    /// <summary>Every run starts this deep in the shaft, so the later biome bands are measured too.</summary>
    public int StartDepth { get; init; }

    /// <summary>The web style every rope wears, so its cost shows; null for the player's own (the plain silk).</summary>
    public string? WebStyle { get; init; }

    /// <summary>Samples the allocating types with the runtime's allocation events (slower, not for timing).</summary>
    public bool TraceAllocations { get; init; }
}
