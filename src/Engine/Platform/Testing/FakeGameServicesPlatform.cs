using System.Globalization;

namespace Silkfall.Engine.Platform.Testing;

/// <summary>One score report as the fake received it, taken or not.</summary>
public readonly record struct ReportedScore(string LeaderboardId, long Value);

/// <summary>
/// A game-services provider a test scripts. Without a queued answer it behaves like a small real one:
/// sign-in succeeds, reports keep each player's best, loads read those bests, and a signed-out player's
/// requests fail with <see cref="ServiceStatus.NotSignedIn"/>. A queued answer wins over all of that.
/// Every answer goes through <see cref="Callbacks"/>.
/// </summary>
public sealed class FakeGameServicesPlatform : IGameServicesPlatform
{
    private readonly Queue<ServiceStatus> signIns = new();
    private readonly Queue<bool> reports = new();
    private readonly Queue<ScoresResult> scoreLoads = new();
    private readonly Queue<ProfilesResult> profileLoads = new();
    private readonly List<ReportedScore> reportedScores = [];
    private readonly List<ScoreQuery> scoreQueries = [];
    private readonly List<string[]> profileRequests = [];
    private readonly Dictionary<string, Dictionary<string, long>> boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> displayNames = new(StringComparer.Ordinal);

    public PendingCallbacks Callbacks { get; } = new();

    /// <summary>The id a successful sign-in gives the player.</summary>
    public string SignedInPlayerId { get; set; } = "player-1";

    public bool IsSignedIn { get; private set; }

    public string PlayerId => IsSignedIn ? SignedInPlayerId : "";

    public bool DebugLogging { get; private set; }

    public int ActivateCount { get; private set; }

    public int SignInCount { get; private set; }

    public int LeaderboardsShownCount { get; private set; }

    public IReadOnlyList<ReportedScore> ReportedScores => reportedScores;

    public IReadOnlyList<ScoreQuery> ScoreQueries => scoreQueries;

    /// <summary>The ids of each profile lookup, copied when asked.</summary>
    public IReadOnlyList<IReadOnlyList<string>> ProfileRequests => profileRequests;

    /// <summary>The next sign-in answers <paramref name="status"/>.</summary>
    public void QueueSignIn(ServiceStatus status) => signIns.Enqueue(status);

    /// <summary>The next report answers <paramref name="success"/>; a refused one keeps nothing.</summary>
    public void QueueReport(bool success) => reports.Enqueue(success);

    /// <summary>The next score load answers exactly <paramref name="result"/>.</summary>
    public void QueueScores(ScoresResult result) => scoreLoads.Enqueue(result);

    /// <summary>The next profile lookup answers exactly <paramref name="result"/>.</summary>
    public void QueueProfiles(ProfilesResult result) => profileLoads.Enqueue(result);

    /// <summary>Puts a player's best on a leaderboard, as if they had posted it.</summary>
    public void SetScore(string leaderboardId, string playerId, long value) => Keep(leaderboardId, playerId, value, onlyIfBetter: false);

    /// <summary>The provider's best for a player, or null.</summary>
    public long? BestScore(string leaderboardId, string playerId) =>
        boards.TryGetValue(leaderboardId, out var board) && board.TryGetValue(playerId, out var value) ? value : null;

    public void SetDisplayName(string playerId, string displayName) => displayNames[playerId] = displayName;

    /// <summary>The player signs out on the device, outside the game.</summary>
    public void SignOut() => IsSignedIn = false;

    public void SetDebugLogging(bool enabled) => DebugLogging = enabled;

    public void Activate() => ActivateCount++;

    public void ShowLeaderboards() => LeaderboardsShownCount++;

    public void SignIn(Action<ServiceStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        SignInCount++;
        var status = signIns.TryDequeue(out var queued) ? queued : ServiceStatus.Success;
        Callbacks.Run(() =>
        {
            IsSignedIn = status == ServiceStatus.Success;
            onDone(status);
        });
    }

    public void ReportScore(string leaderboardId, long value, Action<bool> onDone)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(onDone);
        reportedScores.Add(new ReportedScore(leaderboardId, value));
        var success = reports.TryDequeue(out var queued) ? queued : IsSignedIn;
        var playerId = PlayerId;
        Callbacks.Run(() =>
        {
            if (success)
            {
                Keep(leaderboardId, playerId, value, onlyIfBetter: true);
            }

            onDone(success);
        });
    }

    public void LoadScores(ScoreQuery query, Action<ScoresResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        scoreQueries.Add(query);
        var result = scoreLoads.TryDequeue(out var queued) ? queued
            : IsSignedIn ? ReadBoard(query) : ScoresResult.Failed(ServiceStatus.NotSignedIn);
        Callbacks.Run(() => onDone(result));
    }

    public void LoadProfiles(IReadOnlyList<string> playerIds, Action<ProfilesResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(playerIds);
        ArgumentNullException.ThrowIfNull(onDone);
        profileRequests.Add([.. playerIds]);
        var result = profileLoads.TryDequeue(out var queued) ? queued
            : IsSignedIn ? ReadProfiles(playerIds) : ProfilesResult.Failed(ServiceStatus.NotSignedIn);
        Callbacks.Run(() => onDone(result));
    }

    private void Keep(string leaderboardId, string playerId, long value, bool onlyIfBetter)
    {
        if (!boards.TryGetValue(leaderboardId, out var board))
        {
            board = new Dictionary<string, long>(StringComparer.Ordinal);
            boards[leaderboardId] = board;
        }

        if (!onlyIfBetter || !board.TryGetValue(playerId, out var best) || value > best)
        {
            board[playerId] = value;
        }
    }

    // Every player's best, highest first (ties by id, so pages are stable), cut to the asked-for page.
    // The fake keeps one best per player, so the time span and collection do not narrow it.
    private ScoresResult ReadBoard(ScoreQuery query)
    {
        var ranked = new List<ScoreEntry>();
        if (boards.TryGetValue(query.LeaderboardId, out var board))
        {
            foreach (var (playerId, value) in board)
            {
                ranked.Add(new ScoreEntry(0, value, playerId, value.ToString(CultureInfo.InvariantCulture)));
            }
        }

        ranked.Sort((a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.PlayerId, b.PlayerId));
        ScoreEntry? own = null;
        var ownIndex = -1;
        for (var i = 0; i < ranked.Count; i++)
        {
            ranked[i] = ranked[i] with { Rank = i + 1 };
            if (ranked[i].PlayerId == PlayerId)
            {
                own = ranked[i];
                ownIndex = i;
            }
        }

        var first = query.Start == ScoreStart.PlayerCentered && ownIndex >= 0
            ? Math.Max(0, Math.Min(ownIndex - (query.RowCount / 2), ranked.Count - query.RowCount))
            : 0;
        var count = Math.Min(query.RowCount, ranked.Count - first);
        return new ScoresResult(ServiceStatus.Success, ranked.GetRange(first, count), own);
    }

    private ProfilesResult ReadProfiles(IReadOnlyList<string> playerIds)
    {
        var profiles = new List<PlayerProfile>(playerIds.Count);
        foreach (var id in playerIds)
        {
            if (displayNames.TryGetValue(id, out var name))
            {
                profiles.Add(new PlayerProfile(id, name));
            }
        }

        return new ProfilesResult(ServiceStatus.Success, profiles);
    }
}
