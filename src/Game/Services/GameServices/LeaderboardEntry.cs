namespace Silkfall.Game.Services.GameServices;

/// <summary>One row of a fetched leaderboard, as the distance lines use it.</summary>
public record struct LeaderboardEntry
{
    public LeaderboardEntry(int score, bool isPlayer)
        : this("", score, isPlayer)
    {
    }

    public LeaderboardEntry(string username, int score, bool isPlayer)
    {
        this.username = username ?? "";
        this.score = score;
        this.isPlayer = isPlayer;
    }

    public string username { get; set; }

    public int score { get; }

    /// <summary>The row is the signed-in player's.</summary>
    public bool isPlayer { get; }
}

/// <summary>A leaderboard fetch, polled once a frame until it is finished.</summary>
public interface ILeaderboardDataFetcher
{
    /// <summary>
    /// False while the fetch runs. True once it is finished, with the rows best first, or null when it failed.
    /// </summary>
    bool TryFetch(out List<LeaderboardEntry>? data);
}
