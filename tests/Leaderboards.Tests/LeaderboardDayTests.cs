/*
 * Checks how a UTC time becomes a day number, the year times 1000 plus the day of the year, and
 * when that day began.
 */
namespace Silkfall.Leaderboards.Tests;

public class LeaderboardDayTests
{
    [Theory]
    // The day turns at 07:00 UTC, summer and winter alike.
    [InlineData("2026-06-10T06:59:59Z", 2026160)]
    [InlineData("2026-06-10T07:00:00Z", 2026161)]
    [InlineData("2026-12-25T06:59:59Z", 2026358)]
    [InlineData("2026-12-25T07:00:00Z", 2026359)]
    // New Year's first hours in UTC still belong to the old year.
    [InlineData("2027-01-01T03:00:00Z", 2026365)]
    public void The_day_is_the_calendar_day_seven_hours_behind_utc(string utc, int day)
    {
        // Keeps the parsed time in UTC; by default it would be turned into the machine's local
        // time.
        var time = DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(day, LeaderboardDay.Of(time));
    }

    [Fact]
    public void A_day_starts_at_seven_utc()
    {
        // Half past five is before the turn, so the day began on the 7th.
        var time = new DateTime(2026, 3, 8, 5, 30, 0, DateTimeKind.Utc);
        Assert.Equal(new DateTime(2026, 3, 7, 7, 0, 0, DateTimeKind.Utc), LeaderboardDay.StartOf(time));
    }

    [Fact]
    public void The_ends_of_the_calendar_do_not_throw()
    {
        // Seven hours before the smallest date cannot be represented, so the result stays at day 1
        // of year 1.
        Assert.Equal(1 * 1000 + 1, LeaderboardDay.Of(DateTime.MinValue));
        Assert.True(LeaderboardDay.Of(DateTime.MaxValue) > 9999000);
    }
}
