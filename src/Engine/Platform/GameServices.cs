namespace Silkfall.Engine.Platform;

/// <summary>
/// The device's game-services provider: sign-in, leaderboards and player names. Every callback runs once,
/// on the main thread, failures included; an implementation that hears from its service on another
/// thread hands callbacks over through the world's <see cref="Core.MainThreadQueue"/>.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Whether the provider writes its own diagnostics.</summary>
    void SetDebugLogging(bool enabled);

    /// <summary>Makes this provider the one later score reports go to.</summary>
    void Activate();

    /// <summary>Signs the player in; <paramref name="onDone"/> hears how it went.</summary>
    void SignIn(Action<ServiceStatus> onDone);

    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id, as score entries and profiles carry it; empty when signed out.</summary>
    string PlayerId { get; }

    /// <summary>Opens the provider's own screen listing every leaderboard.</summary>
    void ShowLeaderboards();

    /// <summary>Sends one score; the provider keeps the best. <paramref name="onDone"/> hears whether it was taken.</summary>
    void ReportScore(string leaderboardId, long value, Action<bool> onDone);

    /// <summary>Reads a page of a leaderboard.</summary>
    void LoadScores(ScoreQuery query, Action<ScoresResult> onDone);

    /// <summary>Looks up display names for player ids.</summary>
    void LoadProfiles(IReadOnlyList<string> playerIds, Action<ProfilesResult> onDone);
}

/// <summary>How a request to the provider went. <see cref="Success"/> is the only good answer.</summary>
public enum ServiceStatus
{
    Success = 0,

    /// <summary>The player backed out of signing in.</summary>
    Canceled,

    /// <summary>The request needs a signed-in player.</summary>
    NotSignedIn,

    NetworkError,

    /// <summary>There is no provider on this device or build.</summary>
    NotAvailable,

    InternalError,
}

/// <summary>Where a page of scores begins.</summary>
public enum ScoreStart
{
    Top,

    /// <summary>Around the signed-in player's own row.</summary>
    PlayerCentered,
}

/// <summary>Which scores count: those posted today, this week, or ever.</summary>
public enum ScoreTimeSpan
{
    Daily,
    Weekly,
    AllTime,
}

/// <summary>Whose scores: everyone's, or the player's friends'.</summary>
public enum ScoreCollection
{
    Public,
    Social,
}

/// <summary>A request for a page of one leaderboard.</summary>
public readonly record struct ScoreQuery
{
    /// <summary>Rows asked for when the caller does not say.</summary>
    public const int DefaultRowCount = 25;

    public ScoreQuery(string leaderboardId, ScoreStart start, int rowCount, ScoreTimeSpan timeSpan, ScoreCollection collection)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rowCount);
        LeaderboardId = leaderboardId;
        Start = start;
        RowCount = rowCount;
        TimeSpan = timeSpan;
        Collection = collection;
    }

    public string LeaderboardId { get; }

    public ScoreStart Start { get; }

    public int RowCount { get; }

    public ScoreTimeSpan TimeSpan { get; }

    public ScoreCollection Collection { get; }

    /// <summary>Today's best scores of everyone, from the top.</summary>
    public static ScoreQuery Today(string leaderboardId, int rowCount = DefaultRowCount) =>
        new(leaderboardId, ScoreStart.Top, rowCount, ScoreTimeSpan.Daily, ScoreCollection.Public);
}

/// <summary>One leaderboard row.</summary>
/// <param name="Rank">1 for the best.</param>
/// <param name="FormattedValue">The value as the provider shows it (a time, a distance).</param>
public readonly record struct ScoreEntry(int Rank, long Value, string PlayerId, string FormattedValue);

/// <summary>A page of scores, best first, and the signed-in player's own row when they have one.</summary>
public readonly record struct ScoresResult(ServiceStatus Status, IReadOnlyList<ScoreEntry> Entries, ScoreEntry? PlayerScore)
{
    public bool IsSuccess => Status == ServiceStatus.Success;

    /// <summary>A failed load: no rows.</summary>
    public static ScoresResult Failed(ServiceStatus status) => new(status, [], null);
}

/// <summary>A player's public face.</summary>
public readonly record struct PlayerProfile(string PlayerId, string DisplayName);

/// <summary>Profiles for asked-for ids, in the order asked where the provider keeps it; unknown ids are left out.</summary>
public readonly record struct ProfilesResult(ServiceStatus Status, IReadOnlyList<PlayerProfile> Profiles)
{
    public bool IsSuccess => Status == ServiceStatus.Success;

    /// <summary>A failed lookup: no profiles.</summary>
    public static ProfilesResult Failed(ServiceStatus status) => new(status, []);
}
