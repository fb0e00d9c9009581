using System.Text.Json.Serialization;

namespace Silkfall.Bench.Runs;

/// <summary>Every figure the <c>runs</c> command prints, as written to <c>--json</c>.</summary>
internal sealed record RunsReport
{
    public required string Scenario { get; init; }

    public required IReadOnlyList<int> Seeds { get; init; }

    public double SecondsPerSeed { get; init; }

    public double WarmupSeconds { get; init; }

    public required string Machine { get; init; }

    public long Frames { get; init; }

    public int RunsPlayed { get; init; }

    public int Deaths { get; init; }

    /// <summary>Runs the bench restarted because the spider stopped descending.</summary>
    public int Stalls { get; init; }

    /// <summary>Starts and restarts the bench made because the scene's own autoplay did not (stalls included).</summary>
    public int Rescues { get; init; }

    /// <summary>Over runs that ended (death or stall).</summary>
    public double MeanDistance { get; init; }

    /// <summary>Over every run, one cut short by the seed's time at the depth it reached: the typical run.</summary>
    public double MedianDistance { get; init; }

    public int StartLevel { get; init; }

    public int StartDepth { get; init; }

    public int BestDistance { get; init; }

    public int BestScore { get; init; }

    /// <summary>Whole frames of steady play: game logic and physics together.</summary>
    public required CostFigures FrameCost { get; init; }

    /// <summary>Steady frames that ran no fixed step: game logic alone.</summary>
    public required CostFigures LogicFrames { get; init; }

    /// <summary>Steady frames that ran one or more fixed steps.</summary>
    public required CostFigures StepFrames { get; init; }

    /// <summary>Mean cost of one fixed step (physics, FixedUpdate, contact callbacks): step frames less logic frames.</summary>
    public double FixedStepMeanMicros { get; init; }

    /// <summary>Of that, the part inside Aether's own step (its broad phase, islands and solver), by its own timer.</summary>
    public double SolverStepMeanMicros { get; init; }

    /// <summary>Simulated seconds per wall second if nothing but Aether's steps ran: the most any game code could reach.</summary>
    public double SolverSpeedCeiling { get; init; }

    /// <summary>Of all steady frames' cost, the part inside Aether's steps (every step, by its timer); the rest is ours.</summary>
    public double SolverShareOfFrames { get; init; }

    public double OurShareOfFrames => 1 - SolverShareOfFrames;

    /// <summary>Of all steady frames' cost, the autoplay bot's and director's thinking: the stand-in player's part of "ours".</summary>
    public double PlayerShareOfFrames { get; init; }

    /// <summary>The shares with the player's thinking taken out of the frames: the game's own cost beside Aether's.</summary>
    public double SolverShareWithoutPlayer => PlayerShareOfFrames < 1 ? SolverShareOfFrames / (1 - PlayerShareOfFrames) : 0;

    public double OurShareWithoutPlayer => 1 - SolverShareWithoutPlayer;

    /// <summary>The player's thinking, microseconds per steady frame on average.</summary>
    public double PlayerMicrosPerFrame { get; init; }

    /// <summary>Live joints (rope links, welds, tethers) in the world at an average step.</summary>
    public double MeanJoints { get; init; }

    public double BudgetMicros { get; init; }

    public double P99BudgetShare { get; init; }

    public required IReadOnlyList<BiomeCost> Biomes { get; init; }

    /// <summary>Managed bytes per steady frame, frames that start or end a run left out.</summary>
    public double BytesPerSteadyFrame { get; init; }

    public long SteadyFramesAllocating { get; init; }

    /// <summary>
    /// The same over the second half of each seed only: what is left once pools and the physics library's
    /// own buffers have grown to what play needs (first uses of pooled pieces fall in the first half).
    /// </summary>
    public double BytesPerLateSteadyFrame { get; init; }

    public long LateSteadyFramesAllocating { get; init; }

    public long MaxBytesInFrame { get; init; }

    /// <summary>Managed bytes per frame in which a run started or ended (level and spider built).</summary>
    public double BytesPerLifecycleFrame { get; init; }

    public long LifecycleFrames { get; init; }

    public int Gen0Collections { get; init; }

    public int Gen1Collections { get; init; }

    public int Gen2Collections { get; init; }

    public double SimulatedSecondsPerWallSecond { get; init; }

    public long ProcessMemoryStart { get; init; }

    public long ProcessMemoryEnd { get; init; }

    /// <summary>
    /// Largest growth of the live managed heap over one seed, percent: the floor of its run-start
    /// measurements in the second half against the first, the first five minutes left out.
    /// </summary>
    public double WorstHeapGrowthPercent { get; init; }

    public int ErrorLines { get; init; }

    public int WarningLines { get; init; }

    /// <summary>Exceptions thrown anywhere in the process while the seeds played, caught or not.</summary>
    public long ExceptionsThrown { get; init; }

    public required IReadOnlyList<string> FirstErrors { get; init; }

    public required IReadOnlyList<string> FirstWarnings { get; init; }

    public required IReadOnlyList<SeedReport> PerSeed { get; init; }

    public required IReadOnlyList<TargetCheck> Targets { get; init; }
}

internal sealed record BiomeCost(string Name, CostFigures Cost);

internal sealed record SeedReport
{
    public int Seed { get; init; }

    public int RunsPlayed { get; init; }

    public int Deaths { get; init; }

    public int Stalls { get; init; }

    public double MeanDistance { get; init; }

    public double MedianDistance { get; init; }

    public int BestDistance { get; init; }

    public double SimulatedSecondsPerWallSecond { get; init; }

    public long HeapSteadyStart { get; init; }

    public long HeapEnd { get; init; }

    public double HeapGrowthPercent { get; init; }

    /// <summary>The game's live heap (the bench's own arrays left out), bytes, at run starts through steady play.</summary>
    public required IReadOnlyList<long> HeapCurve { get; init; }

    public int ObjectsSteadyStart { get; init; }

    public int ObjectsMax { get; init; }

    public int ObjectsEnd { get; init; }

    public int BodiesEnd { get; init; }

    public PhysicsPeaks PhysicsMax { get; init; }

    public int SoundsPlayed { get; init; }

    public required IReadOnlyList<int> Distances { get; init; }

    public required IReadOnlyList<int> Scores { get; init; }
}

internal sealed record TargetCheck(string Name, string Target, string Measured, bool Met);

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(RunsReport))]
internal sealed partial class RunsJsonContext : JsonSerializerContext
{
}
