namespace Silkfall.Contracts;

/// <summary>
/// A run of the day's shaft with the replay that proves it. The service plays the replay again and puts
/// on the day's boards only what it reaches; nothing the client claims beside it is taken.
/// </summary>
/// <param name="RunKey">Names the run among every run of the install; a repeat answers what the first got.</param>
/// <param name="Replay">The replay file's bytes.</param>
public sealed record DailySubmission(string RunKey, byte[] Replay);

/// <summary>Where a daily run stands: waiting for its turn, on the boards, or turned down and why.</summary>
/// <param name="State">One of <see cref="DailyStates"/>.</param>
/// <param name="Day">The leaderboards' day whose shaft it played, once known.</param>
/// <param name="Level">The level the replay plays to, once verified.</param>
/// <param name="Distance">The distance the replay plays to, once verified.</param>
/// <param name="Reason">Why it was turned down, in a line; null otherwise.</param>
public sealed record DailyStatus(string RunKey, string State, int Day, int Level, int Distance, string? Reason);

/// <summary>The states of a daily run, and the path its submissions go to.</summary>
public static class DailyStates
{
    public const string PATH = ApiPaths.VERSION + "/daily";

    public const string PENDING = "pending";

    public const string VERIFIED = "verified";

    public const string REJECTED = "rejected";

    /// <summary>The service failed, not the run: submitting it again is worth it.</summary>
    public const string FAILED = "failed";
}

/// <summary>The day's boards as the service ships them: a run of the daily shaft ranks on these, per day.</summary>
public static class DailyBoards
{
    public const string SCORE = "slkf-daily-score";

    public const string DISTANCE = "slkf-daily-depth";
}
