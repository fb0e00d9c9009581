using Silkfall.Engine.Input;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Replays;

public sealed class DailyShaftTests
{
    [Theory]
    [InlineData("2026-12-25T07:00:00", "2026-12-26T06:59:59", true)]
    [InlineData("2026-12-25T12:00:00", "2026-12-25T23:30:00", true)]
    [InlineData("2026-12-25T06:59:59", "2026-12-25T07:00:00", false)]
    [InlineData("2026-12-31T23:00:00", "2027-01-01T08:00:00", false)]
    public void Two_clocks_share_the_shaft_exactly_when_they_share_the_leaderboards_day(string first, string second, bool same)
    {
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
        Assert.Equal(DailyShaft.SeedOf(game.World.Time.Clock.UtcNow), game.World.Random.Seed);

        ReplayPlaybackTests.SwipeFor(game, 600);
        game.RestartFromPause();

        Assert.True(game.LastResult is { IsDaily: true, Distance: > 0 });
        Assert.Equal(game.LastResult!.Value.Distance, DailyRecords.Today(game.World).Distance);
        Assert.Equal(0, game.World.Preferences.GetInt("DISTANCE"));
        var verdict = ReplayVerifier.Verify(game.Replay(ReplayKind.Daily));
        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(ReplayKind.Daily, verdict.Kind);
    }
}
