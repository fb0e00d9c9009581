using Silkfall.Engine.Platform;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// Fetches a leaderboard's rows from the game services, with the players' names: the scores first, then
/// the profiles of their players. Starts when made; a fetch finished after it was dropped changes nothing.
/// </summary>
public sealed class OnlineLeaderboardDataFetcher : ILeaderboardDataFetcher
{
    private readonly IGameServicesPlatform platform;
    private readonly string playerID;
    private List<LeaderboardEntry>? processedEntries;
    private volatile bool isDoneLoading;

    public OnlineLeaderboardDataFetcher(IGameServicesPlatform platform, string leaderboardID, ScoreTimeSpan timeScope, string playerID)
    {
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
        this.playerID = playerID ?? "";
        platform.LoadScores(
            new ScoreQuery(leaderboardID, ScoreStart.Top, ScoreQuery.DefaultRowCount, timeScope, ScoreCollection.Public),
            OnScores);
    }

    /// <summary>Fetches the rows <paramref name="load"/> asks for (a board the platform's queries do not reach), named by the platform's profiles.</summary>
    public OnlineLeaderboardDataFetcher(IGameServicesPlatform platform, Action<Action<ScoresResult>> load, string playerID)
    {
        ArgumentNullException.ThrowIfNull(load);
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
        this.playerID = playerID ?? "";
        load(OnScores);
    }

    public bool TryFetch(out List<LeaderboardEntry>? data)
    {
        data = null;
        if (!isDoneLoading)
        {
            return false;
        }

        data = processedEntries;
        return true;
    }

    private void OnScores(ScoresResult result)
    {
        if (!result.IsSuccess)
        {
            isDoneLoading = true;
            return;
        }

        var scores = result.Entries;
        var ids = new string[scores.Count];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = scores[i].PlayerId;
        }

        platform.LoadProfiles(ids, profiles => OnProfiles(scores, profiles));
    }

    // Profiles are matched to scores index by index: one out of place is left out rather than misnamed.
    private void OnProfiles(IReadOnlyList<ScoreEntry> scores, ProfilesResult result)
    {
        var profiles = result.Profiles;
        var n = Math.Min(profiles.Count, scores.Count);
        var entries = new List<LeaderboardEntry>(n);
        for (var i = 0; i < n; i++)
        {
            if (profiles[i].PlayerId == scores[i].PlayerId)
            {
                var value = (int)Math.Clamp(scores[i].Value, int.MinValue, int.MaxValue);
                entries.Add(new LeaderboardEntry(profiles[i].DisplayName, value, profiles[i].PlayerId == playerID));
            }
        }

        // The list is in place before the flag says so: a caller that sees the flag sees the list.
        processedEntries = entries;
        isDoneLoading = true;
    }
}
