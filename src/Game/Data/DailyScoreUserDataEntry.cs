using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Storage;
using Silkfall.Leaderboards;

namespace Silkfall.Game.Data;

/// <summary>
/// A count that starts again each calendar day, the day taken in a fixed UTC−7 zone (no daylight saving),
/// so the day changes at 07:00 UTC all year. The date is checked only when adding.
/// </summary>
public sealed class DailyScoreUserDataEntry
{
    private readonly Func<DateTime> utcNow;
    private readonly IntUserDataEntry dataEntry;
    private readonly IntUserDataEntry timeStampEntry;
    private readonly ListenerList<int> onChangeListeners = new();

    /// <param name="utcNow">The current time in UTC: the world's clock, so tests move the day.</param>
    public DailyScoreUserDataEntry(PreferencesSaver saves, string scoreName, string timestampName, Func<DateTime> utcNow)
    {
        this.utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
        dataEntry = new IntUserDataEntry(saves, scoreName, 0, 0, int.MaxValue);
        timeStampEntry = new IntUserDataEntry(saves, timestampName, 0, 0, int.MaxValue);
    }

    public string Name => dataEntry.Name;

    /// <summary>Listeners hear each new count in the order they were added; one added twice hears it twice.</summary>
    public void AddOnChangeListener(Action<int> newScore) => onChangeListeners.Add(newScore);

    /// <summary>Adds to today's count; the first add of a new day drops the old day's count.</summary>
    public void Add(int score)
    {
        var today = GetCurrentDate();
        var previous = timeStampEntry.Get();
        int result;
        if (today == previous)
        {
            // Saturates: a count that wrapped would read as a loss.
            result = (int)Math.Clamp((long)score + dataEntry.Get(), 0, int.MaxValue);
        }
        else
        {
            timeStampEntry.Set(today);
            result = score;
        }

        Log.Info($"==== Timestamp [{today}] previous [{previous}] res [{result}]");
        dataEntry.Set(result);
        onChangeListeners.Notify(result, Name);
    }

    /// <summary>The stored count as it is, with no date check.</summary>
    public int Get() => dataEntry.Get();

    /// <summary>Year × 1000 + day of the year, in the fixed zone: the daily leaderboard's own day.</summary>
    private int GetCurrentDate() => LeaderboardDay.Of(utcNow());

    public override string ToString() => $"{dataEntry} (day {timeStampEntry.Get()})";
}
