/*
 * Checks the daily firefly count, which is stored as two integers: the count and a code for the
 * day it belongs to. The code is the year times 1000 plus the day of the year, taken at UTC−7. The
 * tests move a settable clock between adds and compare both keys; a new entry over the same store
 * plays a restart.
 */
using System.Globalization;
using Silkfall.Engine.Storage;
using Silkfall.Game.Data;

namespace Silkfall.Game.Tests.Data;

public sealed class DailyScoreUserDataEntryTests
{
    private const string Score = "dailyCollectedFireflies";
    private const string Stamp = "dailyCollectedFirefliesTS";

    private readonly MemoryPreferences store = new();
    /// <summary>
    /// The entry asks for this through a delegate, so a test can change the time after the entry is
    /// built.
    /// </summary>
    private DateTime now;

    /// <summary>
    /// Each call builds a fresh entry with nothing in memory, so a second call in a test acts as
    /// the next launch.
    /// </summary>
    private DailyScoreUserDataEntry NewEntry() => new(new PreferencesSaver(store), Score, Stamp, () => now);

    /// <summary>
    /// AdjustToUniversal keeps the parsed value in UTC. With AssumeUniversal alone the result would
    /// be converted to local time, and the cases would depend on the machine's time zone.
    /// </summary>
    private static DateTime Utc(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Two adds of 5 and 3 at two instants: the same leaderboard day sums them, another day starts over.
    /// The day is UTC−7 all year, so it turns at 07:00 UTC in winter and in summer alike.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 07:00:00", 2026069, "2026-03-11 06:59:59", 2026069, 8)]
    [InlineData("2026-03-10 06:59:59", 2026068, "2026-03-10 07:00:00", 2026069, 3)]
    [InlineData("2026-03-10 06:59:00", 2026068, "2026-03-10 07:01:00", 2026069, 3)]
    [InlineData("2026-07-01 06:59:59", 2026181, "2026-07-01 07:00:00", 2026182, 3)]
    [InlineData("2026-12-31 23:00:00", 2026365, "2027-01-01 06:59:59", 2026365, 8)]
    [InlineData("2027-01-01 06:59:59", 2026365, "2027-01-01 07:00:00", 2027001, 3)]
    [InlineData("2024-12-31 12:00:00", 2024366, "2025-01-01 06:00:00", 2024366, 8)]
    [InlineData("2024-12-31 06:59:59", 2024365, "2024-12-31 07:00:00", 2024366, 3)]
    [InlineData("2025-01-01 06:59:59", 2024366, "2025-01-01 07:00:00", 2025001, 3)]
    [InlineData("2024-02-29 07:00:00", 2024060, "2024-03-01 07:00:00", 2024061, 3)]
    public void The_count_restarts_when_the_leaderboard_day_changes(string first, int firstCode, string second, int secondCode, int total)
    {
        // In the row from 2026-12-31 23:00 to 2027-01-01 06:59:59, both instants are still
        // December 31 at UTC−7. Both give 2026365, and 5 + 3 makes 8 although the UTC year has
        // changed.
        var entry = NewEntry();

        now = Utc(first);
        entry.Add(5);
        Assert.Equal(firstCode, store.GetInt(Stamp));
        Assert.Equal(5, entry.Get());

        now = Utc(second);
        entry.Add(3);
        Assert.Equal(secondCode, store.GetInt(Stamp));
        Assert.Equal(total, entry.Get());
        Assert.Equal(total, store.GetInt(Score));
    }

    [Fact]
    public void A_new_day_shows_the_old_count_until_the_first_add()
    {
        now = Utc("2026-05-01 12:00:00");
        NewEntry().Add(9);

        // Next launch, the next day.
        now = Utc("2026-05-02 12:00:00");
        var entry = NewEntry();
        // Loading does not compare days; only an add does. So yesterday's 9 still shows, and the
        // add of 4 replaces it instead of making 13.
        Assert.Equal(9, entry.Get());

        entry.Add(4);
        Assert.Equal(4, entry.Get());
        Assert.Equal(2026122, store.GetInt(Stamp));
    }

    [Fact]
    public void The_count_of_a_day_survives_a_restart_on_that_day()
    {
        now = Utc("2026-05-01 12:00:00");
        NewEntry().Add(5);

        // 20:00 UTC is 13:00 at UTC−7, still May 1. The stored day code lets the new entry see
        // that and go on from 5.
        now = Utc("2026-05-01 20:00:00");
        var entry = NewEntry();
        entry.Add(3);

        Assert.Equal(8, entry.Get());
    }

    [Fact]
    public void Listeners_hear_each_total_in_order_and_twice_when_added_twice()
    {
        now = Utc("2026-05-01 12:00:00");
        var entry = NewEntry();
        var heard = new List<string>();
        void First(int v) => heard.Add($"first {v}");
        entry.AddOnChangeListener(First);
        entry.AddOnChangeListener(v => heard.Add($"second {v}"));
        // Unlike the plain entries, which ignore an equal delegate, this one keeps the second
        // registration and calls it in its own place.
        entry.AddOnChangeListener(First);

        entry.Add(2);
        entry.Add(1);

        Assert.Equal(["first 2", "second 2", "first 2", "first 3", "second 3", "first 3"], heard);
    }

    [Fact]
    public void Each_add_logs_the_day_the_previous_day_and_the_result()
    {
        using var log = new CapturedLog();
        // 2026120 is April 30 and the clock says May 1, day 121. The stored 11 is therefore
        // dropped and the result is 6, not 17.
        store.SetInt(Stamp, 2026120);
        store.SetInt(Score, 11);
        now = Utc("2026-05-01 12:00:00");

        NewEntry().Add(6);

        Assert.True(log.Contains("==== Timestamp [2026121] previous [2026120] res [6]"));
    }
}
