using System.CommandLine;

namespace Silkfall.LoadBench;

/// <summary>What a load run was asked for. Bounded in clients and time: it always ends.</summary>
internal sealed record LoadOptions
{
    public const int MAX_CLIENTS = 1024;
    public const double MAX_SECONDS = 600;

    public string Database { get; init; } = "sqlite";

    /// <summary>The PostgreSQL server (a fresh schema is made in it and dropped after); else SILKFALL_TEST_PG.</summary>
    public string? Postgres { get; init; } = Environment.GetEnvironmentVariable("SILKFALL_TEST_PG");

    public int Clients { get; init; } = 64;

    public double Seconds { get; init; } = 10;

    /// <summary>Seconds played first and left out of the figures: connections open, the JIT settles.</summary>
    public double Warmup { get; init; } = 2;

    /// <summary>Board reads per run: the top rows, the player's own row and the day's lines, as a game asks between runs.</summary>
    public int ReadsPerRun { get; init; } = 5;

    public string? JsonPath { get; init; }

    /// <summary>
    /// A service already running (perhaps pinned to other cores), instead of one started here: then the
    /// figures are the client's alone, and that service's rate limits must be raised by its own settings.
    /// </summary>
    public Uri? Url { get; init; }

    /// <summary>
    /// The options as System.CommandLine reads them: the options themselves, or null and what was wrong
    /// (null and no message once the help has been shown).
    /// </summary>
    public static LoadOptions? Parse(string[] args, out string? error)
    {
        var defaults = new LoadOptions();
        var db = new Option<string>("--db") { Description = "the store the service keeps its boards in", HelpName = "sqlite|postgres", DefaultValueFactory = _ => defaults.Database };
        db.AcceptOnlyFromAmong("sqlite", "postgres");
        var pg = new Option<string>("--pg") { Description = "the PostgreSQL server (default: SILKFALL_TEST_PG)", HelpName = "CONNECTION" };
        var clients = Bounded("--clients", "clients playing at once", defaults.Clients, 1, MAX_CLIENTS);
        var seconds = Bounded("--seconds", "seconds measured", defaults.Seconds, 0.1, MAX_SECONDS);
        var warmup = Bounded("--warmup", "seconds played first and left out", defaults.Warmup, 0, MAX_SECONDS);
        var reads = Bounded("--reads-per-run", "board reads per run", defaults.ReadsPerRun, 0, 100);
        var json = new Option<string>("--json") { Description = "also write the figures here as JSON", HelpName = "PATH" };
        var url = new Option<string>("--url") { Description = "load a service already running there instead of starting one", HelpName = "URL" };
        url.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string>() is { } given && ServiceAddress(given) == null)
            {
                result.AddError($"--url must be an absolute http or https address, got {given}");
            }
        });
        var root = new RootCommand("A load run of the leaderboard service on loopback.") { db, pg, clients, seconds, warmup, reads, json, url };

        var result = root.Parse(args);
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            // The parser writes the help; nothing is run.
            result.Invoke();
            error = null;
            return null;
        }

        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }

        var options = defaults with
        {
            Database = result.GetValue(db)!,
            Postgres = result.GetValue(pg) ?? defaults.Postgres,
            Clients = result.GetValue(clients),
            Seconds = result.GetValue(seconds),
            Warmup = result.GetValue(warmup),
            ReadsPerRun = result.GetValue(reads),
            JsonPath = result.GetValue(json),
            Url = result.GetValue(url) is { } given ? ServiceAddress(given) : null,
        };
        if (options.Url == null && options.Database == "postgres" && string.IsNullOrWhiteSpace(options.Postgres))
        {
            error = "--db postgres needs --pg CONNECTION or SILKFALL_TEST_PG";
            return null;
        }

        error = null;
        return options;
    }

    private static Uri? ServiceAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "http" or "https" ? address : null;

    private static Option<T> Bounded<T>(string name, string description, T fallback, T min, T max)
        where T : struct, IComparable<T>
    {
        var option = new Option<T>(name) { Description = $"{description} ({min} to {max})", HelpName = "N", DefaultValueFactory = _ => fallback };
        option.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<T>();
            if (value.CompareTo(min) < 0 || value.CompareTo(max) > 0)
            {
                result.AddError($"{name} must be from {min} to {max}, got {value}");
            }
        });
        return option;
    }
}
