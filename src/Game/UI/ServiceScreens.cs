namespace Silkfall.Game.UI;

// Whoever provides these registers it in its world's services. A provider with a screen of its own puts
// that screen on the world's screen stack, in the layer over the menus, so the back key closes it first.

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
