/*
 * Runs daily replays through the service over HTTP, from submission to the boards. A test opens a
 * host on the backend, signs a player in, posts a replay under a run key and polls that key until
 * a worker has settled it, then reads the boards for the same day. Two stub verifiers replace the
 * real one where a test must control timing or failure. The abstract suite holds the tests, and
 * the sealed classes at the end supply a database and say whether it can be used.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Silkfall.Contracts;
using Silkfall.Server.Daily;

namespace Silkfall.Server.Tests.Daily;

/// <summary>Daily runs through the service, written once and run on each database.</summary>
public abstract class DailyServiceSuite : IDisposable
{
    private const string DAILY_DEPTH = "slkf-daily-depth";
    private const string DAILY_LEVEL = "slkf-daily-score";
    /// <summary>
    /// The ordinary depth board, which a daily run must leave empty.
    /// </summary>
    private const string DEPTH = "slkf-depth-00001";

    /// <summary>
    /// Handed over by the derived class but owned here: the suite disposes it after the test.
    /// </summary>
    private readonly Backend backend;

    protected DailyServiceSuite(Backend backend) => this.backend = backend;

    /// <summary>Null when this database can be used; else why not.</summary>
    protected abstract string? Unavailable { get; }

    public void Dispose()
    {
        backend.Dispose();
        GC.SuppressFinalize(this);
    }

    [SkippableFact]
    public async Task A_recorded_daily_run_waits_as_pending_then_shows_on_the_days_boards_only()
    {
        using var host = Host();
        var (client, player) = await host.SignedInAsync();

        var submitted = await Submit(client, "run-1", DailyReplays.File);
        Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        // Read from the answer to the submission and not by asking again, since a worker may
        // settle the run at any moment after it.
        Assert.Equal(DailyStates.PENDING, (await Status(submitted)).State);

        var settled = await Settled(client, "run-1");
        Assert.Equal(DailyStates.VERIFIED, settled.State);
        Assert.Equal((DailyReplays.Level, DailyReplays.Distance), (settled.Level, settled.Distance));

        var depth = await Board(client, DAILY_DEPTH);
        Assert.Equal([(player.PlayerId, (long)DailyReplays.Distance)], Rows(depth));
        Assert.Equal([(player.PlayerId, (long)DailyReplays.Level)], Rows(await Board(client, DAILY_LEVEL)));
        Assert.Empty((await Board(client, DEPTH)).Rows);

        // A repeat is answered from the first verification and changes nothing.
        var again = await Submit(client, "run-1", DailyReplays.File);
        // OK instead of Accepted tells that the run was already settled and was not queued again.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(Rows(depth), Rows(await Board(client, DAILY_DEPTH)));
    }

    [SkippableTheory]
    [InlineData("level raised")]
    [InlineData("frames cut")]
    [InlineData("file truncated")]
    [InlineData("other game version")]
    public async Task A_tampered_replay_is_rejected_with_its_reason_and_never_ranks(string edit)
    {
        using var host = Host();
        var (client, _) = await host.SignedInAsync();

        var submitted = await Submit(client, "run-1", DailyVerifierTests.Edit(edit));
        // Some edits are caught at the door with 422 and others only by a worker. Either way the
        // run is recorded as rejected, so the polling below works for both.
        Assert.True(submitted.StatusCode is HttpStatusCode.Accepted or HttpStatusCode.UnprocessableEntity, submitted.StatusCode.ToString());

        var settled = await Settled(client, "run-1");
        Assert.Equal(DailyStates.REJECTED, settled.State);
        Assert.False(string.IsNullOrWhiteSpace(settled.Reason));
        Assert.Empty((await Board(client, DAILY_DEPTH)).Rows);
        Assert.Empty((await Board(client, DAILY_LEVEL)).Rows);
    }

    [SkippableFact]
    public async Task A_replay_over_the_cap_is_refused_before_it_queues()
    {
        // The recorded run is larger than 1024 bytes, so this cap turns it away.
        using var host = Host(new() { ["Leaderboard:Daily:MaxReplayBytes"] = "1024" });
        var (client, _) = await host.SignedInAsync();

        var answer = await Submit(client, "run-1", DailyReplays.File);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        // No trace of the run key may remain after the refusal.
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(DailyStates.PATH + "/run-1")).StatusCode);
    }

    [SkippableFact]
    public async Task A_full_queue_answers_503_at_once_and_the_runs_already_queued_still_settle()
    {
        // Declared before the host and so disposed after it: a worker may still be waiting on its
        // events while the host shuts down.
        using var gate = new GatedVerifier();
        // One worker and one place in the queue: the first run occupies the worker, the second the
        // queue, and the third finds no room.
        using var host = Host(new() { ["Leaderboard:Daily:Workers"] = "1", ["Leaderboard:Daily:QueueLength"] = "1" }, gate);
        var (client, _) = await host.SignedInAsync();

        Assert.Equal(HttpStatusCode.Accepted, (await Submit(client, "run-1", DailyReplays.File)).StatusCode);
        // Without this wait the first run might still hold the queue's only place, and the second
        // would be refused in its stead.
        Assert.True(gate.Entered.Wait(TimeSpan.FromSeconds(30)), "the worker never took the first run");
        Assert.Equal(HttpStatusCode.Accepted, (await Submit(client, "run-2", DailyReplays.File)).StatusCode);
        var full = await Submit(client, "run-3", DailyReplays.File);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, full.StatusCode);
        Assert.True(full.Headers.RetryAfter != null, "a full queue should say when to come back");
        // A refused run leaves no record, which is why the same key can be sent again at the end.
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(DailyStates.PATH + "/run-3")).StatusCode);

        gate.Open.Set();
        // Once both runs have settled the queue has surely emptied, so the third is accepted this
        // time.
        Assert.Equal(DailyStates.VERIFIED, (await Settled(client, "run-1")).State);
        Assert.Equal(DailyStates.VERIFIED, (await Settled(client, "run-2")).State);
        Assert.Equal(HttpStatusCode.Accepted, (await Submit(client, "run-3", DailyReplays.File)).StatusCode);
    }

    [SkippableFact]
    public async Task A_replay_that_blows_up_its_verification_fails_alone_and_may_be_sent_again()
    {
        var verifier = new ThrowingOnceVerifier();
        // With a single worker, the second run can only be verified if that worker outlived the
        // exception.
        using var host = Host(new() { ["Leaderboard:Daily:Workers"] = "1" }, verifier);
        var (client, _) = await host.SignedInAsync();

        await Submit(client, "run-1", DailyReplays.File);
        Assert.Equal(DailyStates.FAILED, (await Settled(client, "run-1")).State);
        await Submit(client, "run-2", DailyReplays.File);
        Assert.Equal(DailyStates.VERIFIED, (await Settled(client, "run-2")).State);

        // A failure does not close the key as a verdict does: the same run is queued again, and
        // the stub throws only on its first call.
        Assert.Equal(HttpStatusCode.Accepted, (await Submit(client, "run-1", DailyReplays.File)).StatusCode);
        Assert.Equal(DailyStates.VERIFIED, (await Settled(client, "run-1")).State);
    }

    [SkippableFact]
    public async Task A_daily_board_cannot_be_written_through_the_plain_score_endpoint()
    {
        using var host = Host();
        var (client, _) = await host.SignedInAsync();

        var answer = await client.PostAsJsonAsync("/v1/scores", new ScoreSubmission(DAILY_DEPTH, 10, "r1", 60, 5, 10), ContractsJson.Default.ScoreSubmission);

        // Answered as though the board did not exist, even for a signed-in player.
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Empty((await Board(client, DAILY_DEPTH)).Rows);
    }

    /// <summary>
    /// Skips before the service is started when the database cannot be used. The clock reads the
    /// moment the run was played, so "today" on the boards is the replay's own day. Without a
    /// verifier given, the service's own checks the replays.
    /// </summary>
    private ServiceHost Host(Dictionary<string, string?>? settings = null, IDailyVerifier? verifier = null)
    {
        Skip.If(Unavailable != null, Unavailable);
        return new(backend, new SetClock(DailyReplays.PlayedAt), settings, verifier == null ? null : services => services.AddSingleton(verifier));
    }

    private static Task<HttpResponseMessage> Submit(HttpClient client, string runKey, byte[] replay) =>
        client.PostAsJsonAsync(DailyStates.PATH, new DailySubmission(runKey, replay), ContractsJson.Default.DailySubmission);

    private static async Task<DailyStatus> Status(HttpResponseMessage answer) =>
        (await answer.Content.ReadFromJsonAsync(ContractsJson.Default.DailyStatus))!;

    // Asks after the run until a worker has settled it.
    private static async Task<DailyStatus> Settled(HttpClient client, string runKey)
    {
        // After a minute the pending status is returned instead of an exception, so the caller's
        // assertion shows the state the run was stuck in.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var answer = await client.GetAsync(DailyStates.PATH + "/" + runKey);
            // An unknown run key throws here and is not polled until the time runs out.
            answer.EnsureSuccessStatusCode();
            var status = await Status(answer);
            if (status.State != DailyStates.PENDING || waited.Elapsed > TimeSpan.FromSeconds(60))
            {
                return status;
            }

            await Task.Delay(20);
        }
    }

    private static async Task<BoardPage> Board(HttpClient client, string board) =>
        (await client.GetFromJsonAsync($"/v1/boards/{board}?scope=today", ContractsJson.Default.BoardPage))!;

    /// <summary>
    /// Keeps the board's order but only the player and value, so that pages can be compared with
    /// short literals.
    /// </summary>
    private static List<(string, long)> Rows(BoardPage page)
    {
        var rows = new List<(string, long)>();
        foreach (var row in page.Rows)
        {
            rows.Add((row.PlayerId, row.Value));
        }

        return rows;
    }

    /// <summary>Fails the first run it is given as a broken game would; the rest pass.</summary>
    private sealed class ThrowingOnceVerifier : IDailyVerifier
    {
        /// <summary>
        /// Counted with Interlocked because several workers may call the verifier at once.
        /// </summary>
        private int calls;

        public DailyVerdict Verify(byte[] replay, CancellationToken cancel) =>
            Interlocked.Increment(ref calls) == 1
                ? throw new InvalidOperationException("the world fell apart")
                : new DailyVerdict(true, string.Empty, Silkfall.Leaderboards.LeaderboardDay.Of(DailyReplays.PlayedAt), 3, 40, 100);
    }

    /// <summary>Holds the first run it is given until the test opens it; the rest pass at once.</summary>
    private sealed class GatedVerifier : IDailyVerifier, IDisposable
    {
        private int calls;

        /// <summary>
        /// Set once a worker is inside the first verification, which proves that its run has left
        /// the queue.
        /// </summary>
        public ManualResetEventSlim Entered { get; } = new();

        /// <summary>
        /// Holds the first verification until it is set, and stays set so that nothing waits
        /// afterwards.
        /// </summary>
        public ManualResetEventSlim Open { get; } = new();

        public DailyVerdict Verify(byte[] replay, CancellationToken cancel)
        {
            if (Interlocked.Increment(ref calls) == 1)
            {
                Entered.Set();
                // The token ends the wait if the service stops before the test opens the gate.
                Open.Wait(cancel);
            }

            return new DailyVerdict(true, string.Empty, Silkfall.Leaderboards.LeaderboardDay.Of(DailyReplays.PlayedAt), 3, 40, 100);
        }

        public void Dispose()
        {
            // Opened before the events are disposed, so a verification still waiting is let go
            // first.
            Open.Set();
            Entered.Dispose();
            Open.Dispose();
        }
    }
}

public sealed class SqliteDailyServiceTests() : DailyServiceSuite(new SqliteBackend())
{
    protected override string? Unavailable => null;
}

/// <summary>
/// Runs only where the environment variable names a database; unset or blank skips each test with
/// the backend's reason. The backend object is constructed before that check is made.
/// </summary>
public sealed class PostgresDailyServiceTests() : DailyServiceSuite(new PostgresBackend())
{
    protected override string? Unavailable =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Backend.PG_VARIABLE)) ? PostgresBackend.SkipReason : null;
}
