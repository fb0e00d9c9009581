using Silkfall.Engine.Platform;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// A provider that keeps the daily shaft's own boards, one per leaderboard day, apart from the normal
/// ones: a day's distance lines mark that day's shaft only.
/// </summary>
public interface IDailyShaftBoards
{
    /// <summary>The best <paramref name="rowCount"/> depths reached in the shaft of <paramref name="day"/>, best first.</summary>
    void LoadDailyDistances(int day, int rowCount, Action<ScoresResult> onDone);
}

/// <summary>A provider that takes a daily run's depth as it is, unverified: the boards kept on this machine.</summary>
public interface IDailyShaftReports
{
    /// <summary>Keeps <paramref name="distance"/> as the player's depth in the shaft of <paramref name="day"/> when it beats the kept one.</summary>
    void ReportDailyDistance(int day, long distance, Action<bool> onDone);
}
