namespace Silkfall.Leaderboards;

/// <summary>
/// The leaderboards' day: a fixed UTC−7 zone with no daylight saving, so a day starts at 07:00 UTC all
/// year. The daily firefly count dates itself the same way, so "today" means one thing everywhere.
/// </summary>
public static class LeaderboardDay
{
    public static readonly TimeSpan UtcOffset = TimeSpan.FromHours(-7);

    /// <summary>The day of <paramref name="utc"/> as year × 1000 + day of the year; a local time is taken to UTC first.</summary>
    public static int Of(DateTime utc)
    {
        var local = ToZone(utc);
        return local.Year * 1000 + local.DayOfYear;
    }

    /// <summary>When the day of <paramref name="utc"/> began, in UTC.</summary>
    public static DateTime StartOf(DateTime utc)
    {
        var local = ToZone(utc);
        return DateTime.SpecifyKind(local.Date - UtcOffset, DateTimeKind.Utc);
    }

    private static DateTime ToZone(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        // Clamped at the ends of the calendar, so no input throws.
        var ticks = Math.Clamp(utc.Ticks + UtcOffset.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Unspecified);
    }
}
