using Silkfall.Contracts;
using Silkfall.Server.Storage;

namespace Silkfall.Server.Daily;

/// <summary>
/// The daily shaft's boards and how its replays are played again: settings under Leaderboard:Daily. The
/// caps keep one replay from taking more than its share; the queue keeps waiting runs from taking memory.
/// </summary>
public sealed class DailyOptions
{
    public const string SECTION = ServerOptions.SECTION + ":Daily";

    /// <summary>The day's boards and what each shows, by the ids the game was issued.</summary>
    public Dictionary<string, BoardKind> Boards { get; set; } = new(StringComparer.Ordinal)
    {
        [DailyBoards.SCORE] = BoardKind.Level,
        [DailyBoards.DISTANCE] = BoardKind.Distance,
    };

    /// <summary>Replays played at once; each takes a core while it plays.</summary>
    public int Workers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Runs that may wait for a worker; past this a submit is told to come back later.</summary>
    public int QueueLength { get; set; } = 64;

    /// <summary>
    /// Largest replay taken. Five minutes of play record to about 180 KB, so an hour fits with room to spare;
    /// a full queue of the largest holds 128 MB at most.
    /// </summary>
    public int MaxReplayBytes { get; set; } = 2 << 20;

    /// <summary>Most frames a replay may hold: an hour at 120 frames a second.</summary>
    public int MaxReplayFrames { get; set; } = 432_000;

    /// <summary>
    /// Wall time one replay may take to play again: the stop for a replay that would hang its worker. A
    /// worker plays about 150 seconds of game a second, so an hour's run takes some 25 s on a quiet core
    /// and this leaves room for a busy one.
    /// </summary>
    public double BudgetSeconds { get; set; } = 120;

    /// <summary>
    /// Where replays play: "process" (the default) in worker processes of their own, so a crash, a hang or a
    /// memory blow-up costs a worker and never the service; "thread" inside the service, for a trusted setup.
    /// </summary>
    public string Isolation { get; set; } = PROCESS;

    public const string PROCESS = "process";

    public const string THREAD = "thread";

    /// <summary>Managed memory one worker process may hold; a replay that needs more is refused.</summary>
    public int MemoryCapMegabytes { get; set; } = 512;

    /// <summary>How many finished runs' answers are kept for clients asking after them.</summary>
    public int KeptAnswers { get; set; } = 10_000;

    /// <summary>A request may carry the replay as base64 in JSON, and a little more.</summary>
    public long MaxBodyBytes => (MaxReplayBytes + 2L) / 3 * 4 + 1024;
}
