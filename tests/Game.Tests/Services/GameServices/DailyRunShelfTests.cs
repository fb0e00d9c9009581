/*
 * Sends a recorded daily run through DailyRunShelf to a loopback service and checks that it
 * reaches the daily board once the service has accepted it. The client, the service and the
 * recorded game share one fixed time, so all three agree on the day. Client answers arrive through
 * the test world's dispatcher, so Ask has to settle that world before it reads them. The offline
 * test checks that no wrapper is added without a service.
 */
using Silkfall.Contracts;
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Tests.Services.GameServices;

[Collection(QuietCollection.Name)]
public sealed class DailyRunShelfTests : IDisposable
{
    /// <summary>
    /// 19:00 UTC is twelve hours from the change of day at 07:00 UTC, so a slow test cannot slip
    /// into another day.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);

    private readonly TestWorld world = new();
    private readonly LoopbackService service = new(new MovableClock(Noon));
    private readonly OnlineGameServices client;

    public DailyRunShelfTests()
    {
        // The client reads the service's clock instead of the machine's, so both name the same
        // day.
        client = new OnlineGameServices(service.Address, OnlineCredentials.For(service.Address, null), () => service.Clock.Utc);
        client.DeliverThrough(Dispatcher.Of(world.World));
    }

    public void Dispose()
    {
        // The client goes first, while the service it talks to and the world it delivers into
        // still exist.
        client.Dispose();
        service.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_daily_run_kept_while_online_is_verified_by_the_service_and_ranks_on_the_days_board()
    {
        Assert.Equal(ServiceStatus.Success, Ask<ServiceStatus>(client.SignIn));
        var (file, result) = RecordDaily();
        var kept = new MemoryReplayShelf();
        var shelf = DailyRunShelf.For(kept, client);

        shelf.Keep(ReplayKind.Daily, Claim(result), DailyShaft.DayOf(Noon), file);

        // The shelf also passes the run on to the one it wraps, so the local copy is there
        // whatever the service decides.
        Assert.NotNull(kept.FindBest(ReplayKind.Daily, DailyShaft.DayOf(Noon)));
        ScoreEntry? own = null;
        // The service checks the run in its own time, so the board is polled: up to 300 tries with
        // 50 ms between them, about fifteen seconds plus the requests.
        for (var tries = 0; tries < 300 && own == null; tries++)
        {
            own = Ask<ScoresResult>(done => client.LoadScores(ScoreQuery.Today(DailyBoards.DISTANCE), done)).PlayerScore;
            if (own == null)
            {
                Thread.Sleep(50);
            }
        }

        Assert.Equal(result.Distance, own?.Value);
        // A daily run counts on the daily board alone and must leave the ordinary distance board
        // without a row for the player.
        Assert.Null(Ask<ScoresResult>(done => client.LoadScores(ScoreQuery.Today(LeaderboardIds.Of(world.World).leaderboard_distance), done)).PlayerScore);
    }

    [Fact]
    public void Offline_the_shelf_is_the_inner_one()
    {
        var inner = new MemoryReplayShelf();

        Assert.Same(inner, DailyRunShelf.For(inner, new NoGameServices()));
    }

    private static (byte[] File, RunResult Result) RecordDaily()
    {
        using var game = new RecordedGame(4, new LaunchOptions { Autoplay = true, Daily = true }, Noon);
        game.Frames(1800);
        // Restarting ends the run, and only then are LastResult and the finished replay there to
        // read.
        game.RestartFromPause();
        var result = game.LastResult!.Value;
        Assert.True(result is { IsDaily: true, Distance: > 0 }, "the daily run went nowhere: the check would prove nothing");
        return (game.Replay(ReplayKind.Daily), result);
    }

    private static ReplayClaim Claim(RunResult result) => new(result.RunId, result.Level, result.Distance, result.ReviveUsed);

    private T Ask<T>(Action<Action<T>> request)
    {
        var answers = new List<T>();
        request(answers.Add);
        OnlineRig.Settle(world, client);
        return Assert.Single(answers);
    }
}
