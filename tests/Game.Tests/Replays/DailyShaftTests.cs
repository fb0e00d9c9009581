/*
 * Tests the daily shaft: which moments share a seed, and how a session moves between daily and
 * normal play. The session tests drive the real menu by key presses, end runs through the pause
 * restart and then read the last result, the stored records and the shaft seed. They lean on the
 * game's own clock, because the seed comes from the day and the day turns at 07:00 UTC.
 */
using Silkfall.Engine.Input;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.Replays;

public sealed class DailyShaftTests
{
    /// <summary>
    /// The day runs from 07:00 to 06:59:59 UTC, so the first pair shares a shaft across midnight
    /// while the third, one second apart, does not. The last pair crosses a year's end as well as a
    /// turn.
    /// </summary>
    [Theory]
    [InlineData("2026-12-25T07:00:00", "2026-12-26T06:59:59", true)]
    [InlineData("2026-12-25T12:00:00", "2026-12-25T23:30:00", true)]
    [InlineData("2026-12-25T06:59:59", "2026-12-25T07:00:00", false)]
    [InlineData("2026-12-31T23:00:00", "2027-01-01T08:00:00", false)]
    public void Two_clocks_share_the_shaft_exactly_when_they_share_the_leaderboards_day(string first, string second, bool same)
    {
        // Parsing text without a zone leaves the kind unspecified; SpecifyKind marks it as UTC
        // without shifting the hour.
        var a = DateTime.SpecifyKind(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var b = DateTime.SpecifyKind(DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

        Assert.Equal(same, DailyShaft.SeedOf(a) == DailyShaft.SeedOf(b));
    }

    [Fact]
    public void The_daily_entry_plays_todays_shaft_keeps_its_own_bests_and_replays_as_a_daily_run()
    {
        using var game = new RecordedGame(9, new LaunchOptions { Autoplay = false });
        game.Frames(60);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Submit);
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.Running, 600), "Daily did not start a run");
        // The shaft seed must follow from the clock's day, not from the 9 the game was created
        // with.
        Assert.Equal(DailyShaft.SeedOf(game.World.Time.Clock.UtcNow), ShaftRandom.Of(game.World).ShaftSeed);

        ReplayPlaybackTests.SwipeFor(game, 600);
        game.RestartFromPause();

        Assert.True(game.LastResult is { IsDaily: true, Distance: > 0 });
        Assert.Equal(game.LastResult!.Value.Distance, DailyRecords.Today(game.World).Distance);
        // The normal game's best distance must stay at 0 although this run went further than that.
        Assert.Equal(0, game.World.Preferences.GetInt("DISTANCE"));
        var verdict = ReplayVerifier.Verify(game.Replay(ReplayKind.Daily));
        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(ReplayKind.Daily, verdict.Kind);
    }

    [Fact]
    public void A_daily_session_restarts_into_each_days_shaft_until_the_title_screen_picks_the_normal_game()
    {
        // Ten seconds before the leaderboards' day turns, at 07:00 UTC.
        var start = new DateTime(2026, 12, 25, 6, 59, 50, DateTimeKind.Utc);
        using var game = new RecordedGame(9, new LaunchOptions { Autoplay = false }, start);
        game.Frames(60);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Submit);
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.Running, 600), "Daily did not start a run");

        game.Frames(120);
        game.RestartFromPause();
        Assert.True(game.LastResult is { IsDaily: true });
        // The clock has not yet passed 07:00, so the restart gives the same shaft again.
        Assert.Equal(DailyShaft.SeedOf(start), ShaftRandom.Of(game.World).ShaftSeed);

        // Past the turn of the day: the run that ends counts for the shaft it played, the restart plays the new day's.
        game.Frames(1200);
        game.RestartFromPause();
        Assert.True(game.LastResult is { IsDaily: true });
        // The run ended after the turn but began before it, so its record is filed under the old
        // day.
        Assert.Equal(DailyShaft.DayOf(start), game.World.Preferences.GetInt(DailyRecords.DAY_KEY));
        // A day after the start is 06:59:50 on the 26th, which still belongs to the day that began
        // at 07:00 on the 25th: the one just entered.
        Assert.Equal(DailyShaft.SeedOf(start.AddDays(1)), ShaftRandom.Of(game.World).ShaftSeed);
        // Holds the id of the latest ended run, so the check below can tell that leaving through
        // the menu ended exactly one more.
        var dailyRuns = game.LastResult!.Value.RunId;

        // Pause, Menu: the live daily run is counted and the title screen is back.
        game.World.Input.PressPause();
        game.Frames(30);
        // Four steps down reach the Menu entry of the pause screen; a change in the order of its
        // entries breaks this walk.
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Submit, 60);
        Assert.Equal(RunPhase.Menu, game.Manager.State.Phase);
        Assert.Null(game.Manager.character);
        Assert.True(game.LastResult is { IsDaily: true });
        Assert.Equal(dailyRuns + 1, game.LastResult!.Value.RunId);
        Assert.True(game.World.FindObjectOfType<StartMenuDisplay>()!.IsVisible());

        // Play is the normal game, and so are its restarts.
        game.PressFirst();
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.Running, 600), "Play did not start a run");
        game.Frames(120);
        game.RestartFromPause();
        // Two restarts are needed: this result is for the run Play started, the next one for a run
        // begun by a restart, which must not slip back to daily.
        Assert.True(game.LastResult is { IsDaily: false });
        game.Frames(120);
        game.RestartFromPause();
        Assert.True(game.LastResult is { IsDaily: false });

        // This session has been through daily runs, a change of day and the title screen, and its
        // replay must still verify as a normal one.
        var verdict = ReplayVerifier.Verify(game.Replay());
        Assert.True(verdict.Accepted, verdict.Reason);
    }
}
