namespace Silkfall.Game.UI;

/// <summary>The game services' own leaderboard screen (signing in first when needed).</summary>
public interface ILeaderboardScreen
{
    void ShowLeaderboard();
}

/// <summary>The web store, opened from the menus.</summary>
public interface IStoreScreen
{
    void OpenStore();
}
