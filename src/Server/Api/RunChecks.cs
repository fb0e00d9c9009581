using Silkfall.Contracts;
using Silkfall.Leaderboards;
using Silkfall.Server.Storage;

namespace Silkfall.Server.Api;

/// <summary>
/// What one run can possibly have done. A value past these limits did not come from play and is turned
/// down before anything is written.
/// </summary>
public static class RunChecks
{
    /// <summary>
    /// Deepest descent a run can make per second of game time. The benchmark's fastest bot (every ability
    /// from the start, `runs --start-level 20`, six seeds) reached at most 4 in 5 s, 12 in 15 s and 45 in
    /// 60 s: under 0.8 a second. A player who simply lets go falls faster than the bot ever does, so the
    /// bound is the fall itself: under 3 g with a linear drag of 0.25 a second the spider cannot pass
    /// 29.43 / 0.25 = 117.7 units a second, 11.8 of distance, rounded up here.
    /// </summary>
    public const double MAX_DISTANCE_PER_SECOND = 12.0;

    /// <summary>Depth a run may show before any time has passed: the starting ledge and rounding.</summary>
    public const int DISTANCE_SLACK = 20;

    /// <summary>
    /// Fireflies a run can have caught beyond its depth: they hang one every distance step, and the
    /// catcher reaches a little below the spider.
    /// </summary>
    public const int FIREFLY_REACH = 40;

    /// <summary>The longest run anyone plays: a day of game time.</summary>
    public const double MAX_GAME_SECONDS = 86_400;

    public const int MAX_RUN_KEY = 64;

    public const int MAX_BOARD_ID = 64;

    /// <summary>Why a submission is impossible, or null when it could have come from a run.</summary>
    public static string? Problem(ScoreSubmission submission, BoardKind kind)
    {
        if (string.IsNullOrEmpty(submission.RunKey) || submission.RunKey.Length > MAX_RUN_KEY || HasControl(submission.RunKey))
        {
            return "The run key is missing or malformed.";
        }

        if (submission.Value < 0 || submission.Fireflies < 0 || submission.Distance < 0)
        {
            return "Values cannot be negative.";
        }

        if (!double.IsFinite(submission.GameSeconds) || submission.GameSeconds < 0 || submission.GameSeconds > MAX_GAME_SECONDS)
        {
            return "The run's game time is out of range.";
        }

        if (submission.Distance > MaxDistance(submission.GameSeconds))
        {
            return "The distance is beyond what the run's time allows.";
        }

        if (submission.Fireflies > (long)submission.Distance + FIREFLY_REACH)
        {
            return "The run holds fewer fireflies than that.";
        }

        return kind switch
        {
            BoardKind.Level when submission.Value > submission.Fireflies => "The level is above the run's fireflies.",
            BoardKind.Distance when submission.Value > submission.Distance => "The distance is beyond the run's depth.",
            _ => null,
        };
    }

    public static long MaxDistance(double gameSeconds) => (long)Math.Ceiling(gameSeconds * MAX_DISTANCE_PER_SECOND) + DISTANCE_SLACK;

    /// <summary>What a board id must look like before it is even looked up.</summary>
    public static bool IsBoardId(string board) => board.Length is > 0 and <= MAX_BOARD_ID && !HasControl(board);

    /// <summary>The name as it is kept: short and printable.</summary>
    public static string CleanName(string? name) => PlayerNames.Clean(name);

    private static bool HasControl(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }
}
