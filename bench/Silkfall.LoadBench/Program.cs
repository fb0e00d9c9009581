/*
 * Measures a leaderboard service over HTTP, either one already running at a given URL or one built
 * in this process with temporary storage. Main picks the mode and owns setup and teardown, while
 * Measure signs in one player per client and runs one Play loop for each, all sharing an
 * HttpClient and a stopwatch. Play sends its requests one at a time through Time, which fills that
 * client's ClientTally. LoadReport.From merges the tallies once the loops have ended, so they need
 * no lock. Report prints the result and turns it into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Npgsql;
using Silkfall.Contracts;
using Silkfall.Server;

namespace Silkfall.LoadBench;

/// <summary>
/// Starts the leaderboard service on loopback and has N clients play against it for a fixed time: each
/// run posts one score and reads the boards a few times. Prints submits and reads a second, p50 and p99
/// latency and the error count.
/// </summary>
public static class Program
{
    private const string BOARD = "slkf-depth-00001";

    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "verify")
        {
            return await VerifyBench.Run(args[1..]);
        }

        var options = LoadOptions.Parse(args, out var error);
        // Null options mean there is nothing to run: exit code 0 without an error, 2 with one.
        // Code 1 is left for a run that finished with failed requests.
        if (options == null)
        {
            if (error == null)
            {
                return 0;
            }

            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }

        if (options.Url != null)
        {
            var address = options.Url.AbsoluteUri.EndsWith('/') ? options.Url : new Uri(options.Url.AbsoluteUri + "/");
            return Report(await Measure(address, options), options);
        }

        var data = Directory.CreateTempSubdirectory("silkfall-load-").FullName;
        string? schema = null;
        var settings = new Dictionary<string, string?>
        {
            ["Leaderboard:DataDirectory"] = data,
            // Every client comes from loopback: the per-address limit would measure itself.
            ["Leaderboard:RequestsPerAddressPerMinute"] = "100000000",
            ["Leaderboard:WritesPerPlayerPerMinute"] = "1000000",
            ["Leaderboard:RegistrationsPerAddressPerMinute"] = "1000000",
        };
        if (options.Database == "postgres")
        {
            // A fresh GUID keeps runs on the same database apart, and the leading letters and
            // lowercase hex digits make a name that needs no quoting.
            schema = "load" + Guid.NewGuid().ToString("N");
            Execute(options.Postgres!, $"CREATE SCHEMA {schema}");
            // SearchPath makes unqualified table names resolve to the new schema, so dropping that
            // schema later removes the tables made through this connection string.
            settings["Leaderboard:Postgres"] = new NpgsqlConnectionStringBuilder(options.Postgres) { SearchPath = schema, MaxPoolSize = 200 }.ConnectionString;
        }

        // Port 0 lets the system pick a free port, so the real address can be read from app.Urls
        // only after StartAsync.
        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], builder =>
        {
            foreach (var (key, value) in settings)
            {
                builder.Configuration[key] = value;
            }

            builder.Logging.ClearProviders();
        });
        try
        {
            await app.StartAsync();
            var address = new Uri(app.Urls.First() + "/");
            return Report(await Measure(address, options), options);
        }
        finally
        {
            // The order matters: the service stops using its storage first, then the pools let go
            // of connections that would otherwise stay open, and only then are the schema and
            // directory removed. An open SQLite file can block the delete on Windows.
            await app.StopAsync();
            await app.DisposeAsync();
            if (schema != null)
            {
                NpgsqlConnection.ClearAllPools();
                Execute(options.Postgres!, $"DROP SCHEMA {schema} CASCADE");
            }

            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Failures during the warmup never reach the tallies, so they do not affect the exit code.
    /// </summary>
    private static int Report(LoadReport report, LoadOptions options)
    {
        Print(report, options);
        if (options.JsonPath != null)
        {
            WriteJson(report, options);
        }

        return report.Errors == 0 ? 0 : 1;
    }

    private static async Task<LoadReport> Measure(Uri address, LoadOptions options)
    {
        // A client has at most one request out, so one connection per client is enough for none to
        // queue for a connection inside the handler.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        using var http = new HttpClient(handler) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        var clients = new ClientTally[options.Clients];
        var tokens = new string[options.Clients];
        // Players sign in one after another before the clock starts, which keeps registration out
        // of the figures.
        for (var i = 0; i < clients.Length; i++)
        {
            clients[i] = new ClientTally();
            tokens[i] = await SignIn(http);
        }

        var clock = Stopwatch.StartNew();
        // With a warmup of 2 and 10 seconds measured, timings count from 2 s and the loops stop
        // starting requests at 12 s.
        var measureFrom = TimeSpan.FromSeconds(options.Warmup);
        var until = measureFrom + TimeSpan.FromSeconds(options.Seconds);
        var tasks = new Task[clients.Length];
        for (var i = 0; i < clients.Length; i++)
        {
            // The lambda captures the variable, not its value; without this copy a task could see
            // a later i, and so another client's token and tally.
            var index = i;
            tasks[i] = Task.Run(() => Play(http, tokens[index], clients[index], options.ReadsPerRun, clock, measureFrom, until, index));
        }

        // The process's CPU over the measured time: what a request costs, however busy the machine is.
        await Task.Delay(Until(measureFrom, clock));
        var cpuFrom = Environment.CpuUsage.TotalTime;
        await Task.Delay(Until(until, clock));
        // Read before waiting for the loops, so the CPU span stays close to the measured seconds
        // even when last requests finish late.
        var cpu = Environment.CpuUsage.TotalTime - cpuFrom;
        await Task.WhenAll(tasks);
        return LoadReport.From(clients, options.Seconds) with { CpuSeconds = cpu.TotalSeconds };
    }

    /// <summary>
    /// Gives zero for a point already passed, as when the warmup is 0, because a negative span is
    /// not a wait Task.Delay can carry out.
    /// </summary>
    private static TimeSpan Until(TimeSpan at, Stopwatch clock) => at > clock.Elapsed ? at - clock.Elapsed : TimeSpan.Zero;

    private static async Task Play(HttpClient http, string token, ClientTally tally, int readsPerRun, Stopwatch clock, TimeSpan measureFrom, TimeSpan until, int seed)
    {
        // Seeding with the client's index gives each client its own sequence of distances, the
        // same one in every bench run on the same runtime.
        var random = new Random(seed);
        var auth = new AuthenticationHeaderValue("Bearer", token);
        for (var run = 0; clock.Elapsed < until; run++)
        {
            var distance = random.Next(1, 2000);
            // Run keys are unique within a client only: each one starts at run-0, under a player
            // of its own. The capped argument follows the distance up to 100, so 40 gives 40 and
            // 1500 gives 100.
            var submission = new ScoreSubmission(BOARD, distance, "run-" + run.ToString(CultureInfo.InvariantCulture), 600, Math.Min(distance, 100), distance);
            await Time(tally, true, clock, measureFrom, async () =>
            {
                // A request message cannot be sent twice, so each call builds one. The token goes
                // on the message because the HttpClient is shared by clients with different
                // tokens.
                using var request = new HttpRequestMessage(HttpMethod.Post, "v1/scores") { Content = JsonContent.Create(submission, ContractsJson.Default.ScoreSubmission) };
                request.Headers.Authorization = auth;
                using var answer = await http.SendAsync(request);
                return answer.IsSuccessStatusCode;
            });
            // The counter restarts with each run, so five reads give three of today's top, one of
            // all time and one around the player; with three or fewer, only today's top is read.
            for (var read = 0; read < readsPerRun && clock.Elapsed < until; read++)
            {
                // Mostly the top of today's board, with the player's own row; now and then all time, or around the player.
                var path = (read % 5) switch
                {
                    3 => $"v1/boards/{BOARD}?scope=all&rows=10",
                    4 => $"v1/boards/{BOARD}?scope=today&rows=1&start=me",
                    _ => $"v1/boards/{BOARD}?scope=today&rows=25",
                };
                await Time(tally, false, clock, measureFrom, async () =>
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, path);
                    request.Headers.Authorization = auth;
                    using var answer = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead);
                    return answer.IsSuccessStatusCode;
                });
            }
        }
    }

    /// <summary>
    /// Whether a request counts depends on when it starts: with measuring from 2 s, one lasting
    /// from 1.9 s to 2.1 s is dropped, while one begun just before the end is kept whole. Failed
    /// requests are timed like the others and also raise Errors.
    /// </summary>
    private static async Task Time(ClientTally tally, bool submit, Stopwatch clock, TimeSpan measureFrom, Func<Task<bool>> request)
    {
        var start = clock.Elapsed;
        bool ok;
        // Connection failures and HttpClient timeouts become counted errors; any other exception
        // leaves the Play loop and surfaces from Task.WhenAll in Measure.
        try
        {
            ok = await request();
        }
        catch (HttpRequestException)
        {
            ok = false;
        }
        catch (TaskCanceledException)
        {
            ok = false;
        }

        if (start < measureFrom)
        {
            return;
        }

        var micros = (clock.Elapsed - start).TotalMicroseconds;
        (submit ? tally.SubmitMicros : tally.ReadMicros).Add(micros);
        if (!ok)
        {
            tally.Errors++;
        }
    }

    /// <summary>Registers a new player and returns its token: each client of a load run is a player of its own.</summary>
    internal static async Task<string> SignIn(HttpClient http)
    {
        // Registration answers with an id and secret, which the second request trades for the
        // bearer token. A refusal at either step throws and ends the bench instead of counting as
        // an error.
        using var registered = await http.PostAsync("v1/players", null);
        registered.EnsureSuccessStatusCode();
        var player = (await registered.Content.ReadFromJsonAsync(ContractsJson.Default.RegisterResponse))!;
        using var token = await http.PostAsJsonAsync("v1/tokens", new TokenRequest(player.PlayerId, player.Secret), ContractsJson.Default.TokenRequest);
        token.EnsureSuccessStatusCode();
        return (await token.Content.ReadFromJsonAsync(ContractsJson.Default.TokenResponse))!.Token;
    }

    private static void Execute(string connection, string sql)
    {
        using var admin = new NpgsqlConnection(connection);
        admin.Open();
        using var command = admin.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Print(LoadReport report, LoadOptions options)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            load: {(options.Url == null ? options.Database : options.Url.ToString())}, {options.Clients} clients, {options.Seconds:0.#} s measured after {options.Warmup:0.#} s, {options.ReadsPerRun} reads a run, {Environment.ProcessorCount} cores
              submits: {report.SubmitsPerSecond,9:0} /s   p50 {report.SubmitP50Ms,6:0.00} ms   p99 {report.SubmitP99Ms,6:0.00} ms
              reads:   {report.ReadsPerSecond,9:0} /s   p50 {report.ReadP50Ms,6:0.00} ms   p99 {report.ReadP99Ms,6:0.00} ms
              errors:  {report.Errors}
              cpu:     {report.CpuMicrosPerRequest(options.Seconds),9:0} µs a request in this process ({(options.Url == null ? "service and clients" : "clients alone")})
            """));
    }

    private static void WriteJson(LoadReport report, LoadOptions options)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, since disposing flushes what it
        // still buffers.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("database", options.Url == null ? options.Database : null);
            json.WriteString("url", options.Url?.ToString());
            json.WriteNumber("clients", options.Clients);
            json.WriteNumber("seconds", options.Seconds);
            json.WriteNumber("readsPerRun", options.ReadsPerRun);
            json.WriteNumber("cores", Environment.ProcessorCount);
            json.WriteNumber("submitsPerSecond", Math.Round(report.SubmitsPerSecond, 1));
            json.WriteNumber("readsPerSecond", Math.Round(report.ReadsPerSecond, 1));
            json.WriteNumber("submitP50Ms", Math.Round(report.SubmitP50Ms, 3));
            json.WriteNumber("submitP99Ms", Math.Round(report.SubmitP99Ms, 3));
            json.WriteNumber("readP50Ms", Math.Round(report.ReadP50Ms, 3));
            json.WriteNumber("readP99Ms", Math.Round(report.ReadP99Ms, 3));
            json.WriteNumber("errors", report.Errors);
            json.WriteNumber("cpuMicrosPerRequest", Math.Round(report.CpuMicrosPerRequest(options.Seconds), 1));
            json.WriteBoolean("serviceInProcess", options.Url == null);
            json.WriteEndObject();
        }

        File.WriteAllText(options.JsonPath!, Encoding.UTF8.GetString(stream.ToArray()) + "\n");
        Console.WriteLine($"figures written to {options.JsonPath}");
    }
}

/// <summary>One client's timings, kept apart so clients never contend.</summary>
internal sealed class ClientTally
{
    /// <summary>
    /// Starting with room for 16384 timings, and 65536 for reads, keeps list growth and its copying
    /// rare while requests are being measured.
    /// </summary>
    public List<double> SubmitMicros { get; } = new(1 << 14);

    public List<double> ReadMicros { get; } = new(1 << 16);

    public int Errors { get; set; }
}

internal sealed record LoadReport(double SubmitsPerSecond, double ReadsPerSecond, double SubmitP50Ms, double SubmitP99Ms, double ReadP50Ms, double ReadP99Ms, int Errors)
{
    /// <summary>CPU this process used over the measured time.</summary>
    public double CpuSeconds { get; init; }

    /// <summary>
    /// Rates times seconds give back the request count, so pass the same seconds as to From. At 100
    /// submits and 400 reads a second over 10 s, 2.5 CPU seconds over 5000 requests is 500 µs each.
    /// The floor of 1 avoids dividing by zero when nothing was measured.
    /// </summary>
    public double CpuMicrosPerRequest(double seconds) =>
        CpuSeconds * 1e6 / Math.Max(1, (SubmitsPerSecond + ReadsPerSecond) * seconds);

    public static LoadReport From(ClientTally[] clients, double seconds)
    {
        var submits = new List<double>();
        var reads = new List<double>();
        var errors = 0;
        foreach (var client in clients)
        {
            submits.AddRange(client.SubmitMicros);
            reads.AddRange(client.ReadMicros);
            errors += client.Errors;
        }

        // Percentile picks by position, so both merged lists must be sorted first.
        submits.Sort();
        reads.Sort();
        return new LoadReport(submits.Count / seconds, reads.Count / seconds, Percentile(submits, 0.5), Percentile(submits, 0.99), Percentile(reads, 0.5), Percentile(reads, 0.99), errors);
    }

    /// <summary>
    /// Takes the value at share times count, rounded down, and turns microseconds into
    /// milliseconds. Of 10 timings, p50 is index 5 and p99 is index 9, the slowest; an empty list
    /// gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))] / 1000.0;
}
