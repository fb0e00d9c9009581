namespace Silkfall.Game.Core;

/// <summary>How a run is set up before it starts: the seed it plays from and any head start.</summary>
/// <param name="StartLevel">The run level a run starts at (0: from the beginning).</param>
/// <param name="StartDepth">The distance a run starts at (0: the top of the shaft).</param>
public readonly record struct RunSetup(int StartLevel, int StartDepth)
{
    public static RunSetup Default => new(0, 0);

    /// <summary>A shaft every run starts from afresh (the day's shared one); null plays on from the world's seed.</summary>
    public int? ShaftSeed { get; init; }

    /// <summary>A run given free levels or a start depth is practice: it earns no records, fireflies or ranks.</summary>
    public bool IsPractice => StartLevel > 0 || StartDepth > 0;
}

/// <summary>
/// What a run left when it was recorded: at every death and at every restart. A restart after a death
/// offers the same bests again and carries no new fireflies.
/// </summary>
/// <param name="RunId">Counts the runs of this world from 1; a revive keeps its run's id.</param>
/// <param name="GameTime">Seconds of game time since the run started.</param>
/// <param name="Level">The run level, which is the run's score.</param>
/// <param name="Distance">The distance reached.</param>
/// <param name="Fireflies">Fireflies caught since they were last counted (the start, or the revive).</param>
/// <param name="CountsFireflies">The run was live when recorded, so <paramref name="Fireflies"/> are new and paid.</param>
/// <param name="ReviveUsed">The run has been revived.</param>
/// <param name="Seed">The world's seed.</param>
public readonly record struct RunResult(
    int RunId,
    double GameTime,
    int Level,
    int Distance,
    int Fireflies,
    bool CountsFireflies,
    bool ReviveUsed,
    int Seed,
    int StartLevel,
    int StartDepth)
{
    /// <summary>The run had free levels or a start depth: its results are shown but kept nowhere.</summary>
    public bool IsPractice => StartLevel > 0 || StartDepth > 0;

    /// <summary>The run played the day's shared shaft: it keeps its own bests.</summary>
    public bool IsDaily { get; init; }
}
