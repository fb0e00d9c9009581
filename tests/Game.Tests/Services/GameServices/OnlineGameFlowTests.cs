/*
 * Plays whole sessions of the game's managers on the online client, then opens another session on
 * the same install directory to see what survived. The service and its clock outlive a session,
 * and the install directory carries the credentials over, while each Session builds a new world. A
 * Session settles in its constructor, so sign-in has been answered, well or badly, before a test
 * goes on. Other tests take the service away, by a port nobody listens on or by disposing it
 * midway.
 */
using System.Net;
using System.Net.Sockets;
using Silkfall.Engine.Platform;
using Silkfall.Game.Data;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Tests.Services.GameServices;

/// <summary>The game's own flow (sign-in, posting, restoring, fetching) on the online client and the real service.</summary>
public sealed class OnlineGameFlowTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);
    private readonly LoopbackService service = new(new MovableClock(Noon));
    private readonly string install = Directory.CreateTempSubdirectory("silkfall-install-").FullName;

    public void Dispose()
    {
        // One test has already disposed the service; its stopped flag turns this second call into
        // a no-op.
        service.Dispose();
        Directory.Delete(install, true);
    }

    [Fact]
    public void A_run_posted_online_comes_back_as_the_best_on_fresh_preferences_and_on_todays_board()
    {
        var ids = LeaderboardIds.Parse(Silkfall.Game.Content.ContentLoader.ReadText(LeaderboardIds.SETTINGS_PATH));
        // The block ends the first session before the second opens on the same directory.
        using (var first = new Session(service, install))
        {
            Assert.True(first.Manager.IsAuthenticated());
            // Noted before the reports, because the service refuses values the noted run could not
            // have reached; 120 and 30 are the run's own figures.
            first.Client.NoteRun(new OnlineGameServices.RunNote(1, 200, 30, 120));
            first.Data.bestDistance.UpdateLeaderboard(120);
            first.Data.bestScore.UpdateLeaderboard(30);
            first.Settle();
        }

        // The same install with its preferences gone: the bests come back from the service.
        using var second = new Session(service, install);
        Assert.Equal((120, 30), (second.Data.bestDistance.Get(), second.Data.bestScore.Get()));

        var fetcher = second.Manager.GetDataFetcher(ids.leaderboard_distance, ScoreTimeSpan.Daily);
        List<LeaderboardEntry>? rows = null;
        // TryFetch returns false until the rows are in. The limit of 50 rounds turns a missing
        // answer into a failed assertion instead of an endless loop.
        for (var frame = 0; frame < 50 && !fetcher.TryFetch(out rows); frame++)
        {
            second.Settle();
        }

        var row = Assert.Single(rows!);
        Assert.Equal((120, true), (row.score, row.isPlayer));
    }

    /// <summary>
    /// With false, the client still holds a token from before the wipe, and Forget keeps the token
    /// key, so the token is good but its player is gone. With true, the token has run out as well,
    /// and it is the renewal that meets the missing player.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_service_that_forgot_the_player_gets_it_registered_anew_and_takes_the_pending_score(bool tokenRunOut)
    {
        var ids = LeaderboardIds.Parse(Silkfall.Game.Content.ContentLoader.ReadText(LeaderboardIds.SETTINGS_PATH));
        string renewed;
        using (var session = new Session(service, install))
        {
            var forgotten = session.Client.PlayerId;
            session.Client.NoteRun(new OnlineGameServices.RunNote(1, 200, 30, 120));
            session.Data.bestDistance.UpdateLeaderboard(120);
            session.Settle();

            // Wipes the earlier 120 along with the player; the client is not told and can learn of
            // it only from later answers.
            service.Forget();
            if (tokenRunOut)
            {
                // Moves from 19:00 to 19:20 on the same date, so the daily board asked for at the
                // end is still the same one.
                service.Clock.Utc += TimeSpan.FromMinutes(20);
            }

            session.Client.NoteRun(new OnlineGameServices.RunNote(2, 200, 30, 150));
            session.Data.bestDistance.UpdateLeaderboard(150);
            session.Settle();

            renewed = session.Client.PlayerId;
            Assert.True(session.Client.IsSignedIn);
            Assert.NotEqual(forgotten, renewed);
            Assert.NotEqual("", renewed);
        }

        // The next session is the new player from the start, and finds the score it posted.
        using var next = new Session(service, install);
        // Holds only if the new credentials were also written to the install directory, not just
        // kept by the running client.
        Assert.Equal(renewed, next.Client.PlayerId);
        var fetcher = next.Manager.GetDataFetcher(ids.leaderboard_distance, ScoreTimeSpan.Daily);
        List<LeaderboardEntry>? rows = null;
        for (var frame = 0; frame < 50 && !fetcher.TryFetch(out rows); frame++)
        {
            next.Settle();
        }

        var row = Assert.Single(rows!);
        // A single row of 150 shows that the report which met the refusal was sent again under the
        // new player.
        Assert.Equal((150, true), (row.score, row.isPlayer));
    }

    [Fact]
    public void With_the_service_down_sign_in_fails_and_the_game_goes_on_signed_out()
    {
        using var down = new Session(ClosedPort(), install);

        Assert.False(down.Manager.IsAuthenticated());
        Assert.False(down.Client.IsSignedIn);
        var fetcher = down.Manager.GetDataFetcher("slkf-depth-00001", ScoreTimeSpan.Daily);
        // Signed out, the first TryFetch already returns true with an empty list, so a caller
        // polling it does not wait forever.
        Assert.True(fetcher.TryFetch(out var data));
        Assert.Empty(data!);
    }

    [Fact]
    public void Requests_once_signed_in_answer_failures_when_the_service_goes_away()
    {
        var world = new TestWorld();
        using var client = new OnlineGameServices(service.Address, OnlineCredentials.For(service.Address, install), () => service.Clock.Utc);
        client.DeliverThrough(Silkfall.Game.Core.Dispatcher.Of(world.World));
        var statuses = new List<ServiceStatus>();
        client.SignIn(statuses.Add);
        OnlineRig.Settle(world, client);
        // Taken away only after sign-in was answered, so the requests below fail for want of a
        // connection and not for want of a player.
        service.Dispose();

        var posted = new List<bool>();
        var loaded = new List<ScoresResult>();
        client.ReportScore("slkf-depth-00001", 5, posted.Add);
        client.LoadScores(ScoreQuery.Today("slkf-depth-00001"), loaded.Add);
        OnlineRig.Settle(world, client);

        Assert.Equal([ServiceStatus.Success], statuses);
        // Comparing whole lists also proves that each callback ran exactly once, failure or not.
        Assert.Equal([false], posted);
        Assert.Equal(ServiceStatus.NetworkError, Assert.Single(loaded).Status);
        world.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; it is read while the listener is still up, then the
    /// listener stops, so a connection there finds nobody listening.
    /// </summary>
    private static Uri ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    private sealed class Session : IDisposable
    {
        private readonly TestWorld world;

        /// <summary>
        /// Passes the service's clock as a lambda, so a test that moves it moves the client's time
        /// too.
        /// </summary>
        public Session(LoopbackService service, string install)
            : this(service.Address, install, () => service.Clock.Utc)
        {
        }

        /// <summary>
        /// Without a clock the session stays at Noon, which is enough when there is no service to
        /// agree with.
        /// </summary>
        public Session(Uri address, string install, Func<DateTime>? now = null)
        {
            Client = new OnlineGameServices(address, OnlineCredentials.For(address, install), now ?? (() => Noon));
            // The world is built with the client, so the client has to exist first and gets no
            // separate DeliverThrough here.
            world = new TestWorld(gameServices: Client);
            Data = UserDataManager.Of(world.World);
            Manager = world.Add<GameServicesManager>();
            // The step gives the newly added manager its first frame; Settle then carries its
            // requests out and the answers back.
            world.Step();
            Settle();
        }

        public OnlineGameServices Client { get; }

        public GameServicesManager Manager { get; }

        public UserDataManager Data { get; }

        public void Settle() => OnlineRig.Settle(world, Client);

        public void Dispose()
        {
            Client.Dispose();
            world.Dispose();
        }
    }
}
