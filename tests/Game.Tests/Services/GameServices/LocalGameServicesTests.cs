/*
 * Runs the shared GameServicesContract on the local provider over an in-memory store, and adds
 * cases for the daily boards, late delivery, names and a failing store. The overrides hand the
 * contract its platform, its clock, its other players and a way to wait for answers. Other players
 * are written straight into the store, while the player's own requests go through the services and
 * come back by the world's dispatcher.
 */
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Tests.Services.GameServices;

public sealed class LocalGameServicesTests : GameServicesContract, IDisposable
{
    private readonly TestWorld world = new();
    private readonly LocalLeaderboardStore store = LocalLeaderboardStore.OpenInMemory();
    private readonly LocalGameServices services;
    private DateTime now = Noon;

    public LocalGameServicesTests()
    {
        // The lambda reads the field at each call, so SetTime moves the clock of services that are
        // already built.
        services = new LocalGameServices(store, "local-player", () => now);
        services.DeliverThrough(Dispatcher.Of(world.World));
    }

    protected override IGameServicesPlatform Platform => services;

    /// <summary>
    /// Flush comes first, to finish the work asked for; the steps then give the dispatcher frames
    /// in which to deliver the answers.
    /// </summary>
    protected override void Settle()
    {
        services.Flush();
        world.Step(2);
    }

    protected override void SetTime(DateTime utc) => now = utc;

    protected override void SeedPlayer(string playerId, string name, string board, long value)
    {
        store.SetName(playerId, name);
        store.Report(board, playerId, value, now);
    }

    [Fact]
    public void The_daily_shafts_depths_are_kept_per_day_apart_from_the_normal_boards()
    {
        SignIn();
        store.SetName("other", "Other");
        // Both rows carry the same time, so the day argument alone keeps 120 and 900 apart.
        store.Report(LocalGameServices.DAILY_DISTANCE_BOARD, "other", 120, now, 2026161);
        store.Report(LocalGameServices.DAILY_DISTANCE_BOARD, "other", 900, now, 2026160);

        Assert.True(Ask<bool>(done => services.ReportDailyDistance(2026161, 75, done)));
        // A lower depth is still answered with true, but the best stays: the board below shows 75,
        // not 60.
        Assert.True(Ask<bool>(done => services.ReportDailyDistance(2026161, 60, done)));
        var day = Ask<ScoresResult>(done => services.LoadDailyDistances(2026161, 25, done));

        Assert.Equal([(120L, "other"), (75L, "local-player")], day.Entries.Select(e => (e.Value, e.PlayerId)));
        Assert.Equal(900L, Assert.Single(Ask<ScoresResult>(done => services.LoadDailyDistances(2026160, 25, done)).Entries).Value);
        Assert.Empty(Ask<ScoresResult>(done => services.LoadScores(ScoreQuery.Today(BOARD), done)).Entries);
    }

    [Fact]
    public void Signed_out_the_daily_boards_take_and_give_nothing()
    {
        Assert.False(Ask<bool>(done => services.ReportDailyDistance(2026161, 75, done)));
        Assert.Equal(ServiceStatus.NotSignedIn, Ask<ScoresResult>(done => services.LoadDailyDistances(2026161, 25, done)).Status);
        // Reads the store directly, past the sign-in check, to show that the refused report wrote
        // nothing.
        Assert.Empty(store.Read(LocalGameServices.DAILY_DISTANCE_BOARD, null));
    }

    [Fact]
    public void Answers_asked_before_the_game_took_delivery_wait_for_it()
    {
        // No DeliverThrough yet: the answer has no dispatcher to go through, and stepping the
        // world must not bring it out.
        using var other = new LocalGameServices(LocalLeaderboardStore.OpenInMemory(), "p", () => now, LocalWork.Inline);
        var statuses = new List<ServiceStatus>();
        other.SignIn(statuses.Add);
        world.Step(2);
        Assert.Empty(statuses);

        other.DeliverThrough(Dispatcher.Of(world.World));
        world.Step(2);

        Assert.Equal([ServiceStatus.Success], statuses);
    }

    [Fact]
    public void The_player_may_name_themself_and_others_see_the_clean_name()
    {
        SignIn();
        // The outer spaces are trimmed and the tab becomes a single space.
        Assert.Equal("Night Weaver", Ask<string?>(done => services.SetDisplayName("  Night\tWeaver  ", done)));

        var profile = Assert.Single(Ask<ProfilesResult>(done => services.LoadProfiles([services.PlayerId], done)).Profiles);
        Assert.Equal("Night Weaver", profile.DisplayName);
    }

    [Fact]
    public void Asking_for_the_leaderboards_raises_the_request_for_the_games_own_screen()
    {
        var asked = 0;
        services.LeaderboardsRequested += () => asked++;
        // The event is raised within the call, so no Settle is needed before counting.
        services.ShowLeaderboards();
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_store_that_fails_answers_a_failure_instead_of_throwing()
    {
        SignIn();
        // Disposed only after sign-in, so the failures below come from the store and not from
        // being signed out.
        store.Dispose();

        Assert.False(Ask<bool>(done => services.ReportScore(BOARD, 5, done)));
        Assert.Equal(ServiceStatus.InternalError, Ask<ScoresResult>(done => services.LoadScores(ScoreQuery.Today(BOARD), done)).Status);
    }

    public void Dispose()
    {
        services.Dispose();
        world.Dispose();
    }
}
