/*
 * Measures how many daily replays are verified a second at several worker counts. Run records the
 * replays once and reuses them throughout; for each count it takes a baseline with Bare, which
 * calls ReplayVerifier on plain threads, and then has Measure start a fresh service with that many
 * workers. Measure signs in its players through Program.SignIn and runs one Submitter per client.
 * The submitters share the clock, the HttpClient and the replay list, but each has its own latency
 * list and error slot, which are merged after all have finished.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Silkfall.Contracts;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;
using Silkfall.Server;

namespace Silkfall.LoadBench;

/// <summary>
/// <c>verify --workers 1,2,4 --seconds S</c>: records a few daily runs, then for each worker count starts
/// the service on loopback and has twice as many clients submit them, each waiting for its run to be
/// verified before it sends the next. Prints replays verified a second, per worker and against one
/// worker, and p50/p99 from submit to verified.
/// </summary>
internal static class VerifyBench
{
    /// <summary>
    /// Limits each count in the list, not their sum; at 64 workers Measure runs 128 clients.
    /// </summary>
    private const int MAX_WORKERS = 64;

    // How often a client asks after its run; small beside a verification, which takes hundreds of ms.
    private static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Returns 0 when every submission was verified or only help was asked for, 1 when any worker
    /// count saw errors, and 2 for options it cannot use.
    /// </summary>
    public static async Task<int> Run(string[] args)
    {
        var workers = new Option<string>("--workers") { Description = "worker counts to measure, comma separated", HelpName = "N,N,...", DefaultValueFactory = _ => "1,2,4,8" };
        var seconds = new Option<double>("--seconds") { Description = "seconds measured per worker count (1 to 600)", HelpName = "S", DefaultValueFactory = _ => 20 };
        var frames = new Option<int>("--frames") { Description = "frames each recorded run plays, at 120 a second (120 to 432000)", HelpName = "N", DefaultValueFactory = _ => 7200 };
        var runs = new Option<int>("--runs") { Description = "distinct daily runs recorded and sent in turn (1 to 64)", HelpName = "N", DefaultValueFactory = _ => 8 };
        var json = new Option<string>("--json") { Description = "also write the figures here as JSON", HelpName = "PATH" };
        var root = new RootCommand("Verification throughput of the leaderboard service's daily replays, on loopback.") { workers, seconds, frames, runs, json };
        var parsed = root.Parse(args);
        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            parsed.Invoke();
            return 0;
        }

        var counts = ParseCounts(parsed.GetValue(workers)!);
        var measured = parsed.GetValue(seconds);
        var length = parsed.GetValue(frames);
        var distinct = parsed.GetValue(runs);
        // Both ends of each range are allowed. A parse error is reported in the parser's own
        // words, while a bad count list or number gets the general message.
        if (parsed.Errors.Count > 0 || counts == null || measured is < 1 or > 600 || length is < 120 or > 432_000 || distinct is < 1 or > 64)
        {
            Console.Error.WriteLine(parsed.Errors.Count > 0 ? parsed.Errors[0].Message : "an option is out of its range; run with --help");
            return 2;
        }

        // This level is static, so it holds for the whole process, and it is set before recording
        // because the games run here too. The full names keep LogLevel apart from the one in
        // Microsoft.Extensions.Logging.
        Silkfall.Engine.Diagnostics.Log.MinimumLevel = Silkfall.Engine.Diagnostics.LogLevel.Error;
        var replays = Record(distinct, length);
        // Each run once before any figure: the first worker count would otherwise pay for the JIT.
        foreach (var replay in replays)
        {
            ReplayVerifier.Verify(replay);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verify: {distinct} daily runs of {length} frames ({length / 120.0:0} s of play, {Average(replays) / 1024:0} KB each), {measured:0.#} s per worker count, {Environment.ProcessorCount} cores"));

        var results = new List<VerifyReport>();
        foreach (var count in counts)
        {
            // The baseline is capped at 10 s, so 20 measured seconds give 10 and 5 give 5. It ends
            // before the service starts, so the two do not compete for cores.
            var bare = Bare(count, Math.Min(measured, 10), replays);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {count,2} threads, no service: {bare,7:0.00} replays/s  {bare / count,6:0.00} per thread"));
            var report = await Measure(count, measured, replays);
            results.Add(report);
            // Scaling is shown only when the first count in the list is 1; for "2,4" this is NaN
            // and the column is left out. If one worker does 3 replays a second and four do 9, the
            // figure is 9 / 3 / 4 = 0.75 of linear.
            var single = results[0].Workers == 1 ? results[0].PerSecond : double.NaN;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {count,2} workers: {report.PerSecond,7:0.00} replays/s  {report.PerSecond / count,6:0.00} per worker  {(double.IsNaN(single) ? "" : $"{report.PerSecond / single / count:0.00} of linear  ")}p50 {report.P50Ms,7:0} ms  p99 {report.P99Ms,7:0} ms  errors {report.Errors}"));
        }

        if (parsed.GetValue(json) is { } path)
        {
            WriteJson(path, results, length, distinct);
        }

        return results.TrueForAll(r => r.Errors == 0) ? 0 : 1;
    }

    /// <summary>
    /// Keeps the given order and any duplicates, and skips blanks: "1, 2,,4" gives 1, 2, 4. One bad
    /// entry such as "0", "65" or "x" refuses the whole list, as does a list with no entries.
    /// </summary>
    private static List<int>? ParseCounts(string text)
    {
        var counts = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MAX_WORKERS)
            {
                return null;
            }

            counts.Add(n);
        }

        return counts.Count > 0 ? counts : null;
    }

    // The bot plays each run on today's shaft, so the service finds it the day's.
    private static List<byte[]> Record(int count, int frames)
    {
        var replays = new List<byte[]>(count);
        // Read once and shared by all the games, so they get the same day even if midnight UTC
        // passes while they are recording.
        var now = DateTime.UtcNow;
        Parallel.For(0, count, i =>
        {
            using var game = new RecordedGame(i + 1, new LaunchOptions { Autoplay = true, Daily = true }, now);
            game.Frames(frames);
            game.RestartFromPause();
            var file = game.Replay(ReplayKind.Daily);
            // List is not made for concurrent adds, hence the lock. Replays land in the order the
            // games finish, so a position in the list says nothing about which game made it.
            lock (replays)
            {
                replays.Add(file);
            }
        });
        return replays;
    }

    // The same replays played on bare threads: what the game code itself allows, apart from the service.
    private static double Bare(int threads, double seconds, List<byte[]> replays)
    {
        // Shared by all the threads, so it is raised with Interlocked; it is read only after every
        // Join.
        var done = 0;
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        var workers = new Thread[threads];
        for (var i = 0; i < threads; i++)
        {
            var index = i;
            workers[i] = new Thread(() =>
            {
                // Threads start at different replays and wrap around: with 8 replays, thread 6
                // plays 6, 7, 0, 1 and so on.
                for (var run = index; clock.Elapsed < until; run++)
                {
                    if (ReplayVerifier.Verify(replays[run % replays.Count]).Accepted)
                    {
                        Interlocked.Increment(ref done);
                    }
                }
            });
            workers[i].Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }

        // A verification begun before the deadline runs to its end and still counts, so the
        // division uses the time that really passed, not the seconds asked for.
        return done / clock.Elapsed.TotalSeconds;
    }

    private static async Task<VerifyReport> Measure(int workers, double seconds, List<byte[]> replays)
    {
        var data = Directory.CreateTempSubdirectory("silkfall-verify-").FullName;
        // Two clients per worker mean that while one run is being verified another can already be
        // waiting, so a worker need not idle until a client polls and submits again.
        var clients = workers * 2;
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], builder =>
        {
            builder.Configuration["Leaderboard:DataDirectory"] = data;
            builder.Configuration["Leaderboard:RequestsPerAddressPerMinute"] = "100000000";
            builder.Configuration["Leaderboard:WritesPerPlayerPerMinute"] = "1000000";
            builder.Configuration["Leaderboard:RegistrationsPerAddressPerMinute"] = "1000000";
            builder.Configuration["Leaderboard:Daily:Workers"] = workers.ToString(CultureInfo.InvariantCulture);
            // Each client has at most one run out, so a queue as long as the client count has a
            // place for all of them: 4 workers give 8 clients and a length of 8.
            builder.Configuration["Leaderboard:Daily:QueueLength"] = clients.ToString(CultureInfo.InvariantCulture);
            builder.Logging.ClearProviders();
        });
        try
        {
            await app.StartAsync();
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First() + "/"), Timeout = TimeSpan.FromSeconds(120) };
            var tokens = new string[clients];
            for (var i = 0; i < clients; i++)
            {
                tokens[i] = await Program.SignIn(http);
            }

            var latencies = new List<double>[clients];
            var errors = new int[clients];
            var clock = Stopwatch.StartNew();
            var until = TimeSpan.FromSeconds(seconds);
            var tasks = new Task[clients];
            for (var i = 0; i < clients; i++)
            {
                // Each task needs its own copy of i, which goes on changing while the tasks run.
                // The index also picks the slot a task writes, so no two tasks touch the same one.
                var index = i;
                latencies[i] = [];
                tasks[i] = Task.Run(async () => errors[index] = await Submitter(http, tokens[index], replays, index, clock, until, latencies[index]));
            }

            await Task.WhenAll(tasks);
            // Taken after the last client is done, because runs finishing past the deadline are in
            // the total too. If 60 runs are verified and the last ends at 24 s, the rate is 60 /
            // 24 = 2.5 a second.
            var wall = clock.Elapsed.TotalSeconds;
            var all = new List<double>();
            foreach (var list in latencies)
            {
                all.AddRange(list);
            }

            all.Sort();
            return new VerifyReport(workers, clients, all.Count / wall, Percentile(all, 0.5), Percentile(all, 0.99), all.Count, errors.Sum());
        }
        finally
        {
            // The service must be down and the pooled SQLite connections closed before the
            // directory goes, as open database files can block the delete.
            await app.StopAsync();
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, true);
        }
    }

    // One client: submit a run, ask after it until it is verified, and again; a run still out at the end counts.
    private static async Task<int> Submitter(HttpClient http, string token, List<byte[]> replays, int index, Stopwatch clock, TimeSpan until, List<double> latencies)
    {
        var auth = new AuthenticationHeaderValue("Bearer", token);
        var errors = 0;
        for (var run = 0; clock.Elapsed < until; run++)
        {
            // Client and run number make the key unique within a service, as in c3-r0. A repeated
            // key would be answered with the first run's result instead of a new verification.
            var key = string.Create(CultureInfo.InvariantCulture, $"c{index}-r{run}");
            var start = clock.Elapsed;
            // Without a leading slash the path resolves relative to BaseAddress rather than to the
            // root of the host.
            using var request = new HttpRequestMessage(HttpMethod.Post, DailyStates.PATH.TrimStart('/'))
            {
                Content = JsonContent.Create(new DailySubmission(key, replays[(index + run) % replays.Count]), ContractsJson.Default.DailySubmission),
            };
            request.Headers.Authorization = auth;
            using var submitted = await http.SendAsync(request);
            if (submitted.StatusCode == HttpStatusCode.ServiceUnavailable)
            {
                // The queue is full: the client comes back as it is told, and the wait counts in its latency.
                await Task.Delay(PollEvery);
                // Undoes the loop's increment, so the next pass sends the same key and the same
                // replay again.
                run--;
                continue;
            }

            // Only 202 Accepted leads to polling. Any other answer, apart from the full queue
            // above, is one error, and the client moves on to its next key.
            if (submitted.StatusCode != HttpStatusCode.Accepted)
            {
                errors++;
                continue;
            }

            var state = DailyStates.PENDING;
            // The deadline is not checked here, so a run submitted just before it is followed to
            // its end. An unsuccessful answer is taken as FAILED, which ends the polling and
            // counts as an error, just as REJECTED does.
            while (state == DailyStates.PENDING)
            {
                await Task.Delay(PollEvery);
                using var ask = new HttpRequestMessage(HttpMethod.Get, $"{DailyStates.PATH.TrimStart('/')}/{key}");
                ask.Headers.Authorization = auth;
                using var answer = await http.SendAsync(ask);
                state = answer.IsSuccessStatusCode ? (await answer.Content.ReadFromJsonAsync(ContractsJson.Default.DailyStatus))!.State : DailyStates.FAILED;
            }

            if (state == DailyStates.VERIFIED)
            {
                // Only verified runs leave a latency, so the length of these lists is also the
                // number verified. The time includes the polling delay, since the client learns
                // the result at its next question.
                latencies.Add((clock.Elapsed - start).TotalMilliseconds);
            }
            else
            {
                errors++;
            }
        }

        return errors;
    }

    /// <summary>
    /// Mean size in bytes, which Run divides by 1024 for its heading. The list must not be empty;
    /// Run sees to that by requiring at least one run.
    /// </summary>
    private static double Average(List<byte[]> replays)
    {
        var total = 0L;
        foreach (var replay in replays)
        {
            total += replay.Length;
        }

        return (double)total / replays.Count;
    }

    /// <summary>
    /// Needs a sorted list and returns its unit unchanged, here milliseconds. Of 100, 200 and 900,
    /// p50 is index 1, so 200, and p99 is index 2, so 900; an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];

    private static void WriteJson(string path, List<VerifyReport> results, int frames, int runs)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, and so flushes it, before the stream's bytes are
        // taken below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("framesPerRun", frames);
            json.WriteNumber("runs", runs);
            json.WriteNumber("cores", Environment.ProcessorCount);
            json.WriteStartArray("results");
            // One entry per measured count, in the order given on the command line. Only the
            // service's figures are written; the bare thread baseline goes to the console alone.
            foreach (var r in results)
            {
                json.WriteStartObject();
                json.WriteNumber("workers", r.Workers);
                json.WriteNumber("clients", r.Clients);
                json.WriteNumber("replaysPerSecond", Math.Round(r.PerSecond, 3));
                json.WriteNumber("replaysPerSecondPerWorker", Math.Round(r.PerSecond / r.Workers, 3));
                json.WriteNumber("p50Ms", Math.Round(r.P50Ms, 1));
                json.WriteNumber("p99Ms", Math.Round(r.P99Ms, 1));
                json.WriteNumber("verified", r.Verified);
                json.WriteNumber("errors", r.Errors);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        File.WriteAllText(path, Encoding.UTF8.GetString(stream.ToArray()) + "\n");
        Console.WriteLine($"figures written to {path}");
    }

    /// <summary>
    /// PerSecond is Verified over the wall time in Measure, and both percentiles come from verified
    /// runs alone; failed ones show only in Errors.
    /// </summary>
    private sealed record VerifyReport(int Workers, int Clients, double PerSecond, double P50Ms, double P99Ms, int Verified, int Errors);
}
