using System.Globalization;

namespace Silkfall.LoadBench;

/// <summary>What a load run was asked for. Bounded in clients and time: it always ends.</summary>
internal sealed record LoadOptions
{
    public const string Usage =
        "[--db sqlite|postgres] [--pg CONNECTION] [--clients 64] [--seconds 10] [--warmup 2] [--reads-per-run 5] [--json PATH]";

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

    public static LoadOptions? Parse(string[] args, out string? error)
    {
        var options = new LoadOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return null;
            }

            var value = args[++i];
            switch (name)
            {
                case "--db" when value is "sqlite" or "postgres":
                    options = options with { Database = value };
                    break;
                case "--pg":
                    options = options with { Postgres = value };
                    break;
                case "--clients" when int.TryParse(value, CultureInfo.InvariantCulture, out var clients) && clients is > 0 and <= MAX_CLIENTS:
                    options = options with { Clients = clients };
                    break;
                case "--seconds" when double.TryParse(value, CultureInfo.InvariantCulture, out var seconds) && seconds is > 0 and <= MAX_SECONDS:
                    options = options with { Seconds = seconds };
                    break;
                case "--warmup" when double.TryParse(value, CultureInfo.InvariantCulture, out var warmup) && warmup is >= 0 and <= MAX_SECONDS:
                    options = options with { Warmup = warmup };
                    break;
                case "--reads-per-run" when int.TryParse(value, CultureInfo.InvariantCulture, out var reads) && reads is >= 0 and <= 100:
                    options = options with { ReadsPerRun = reads };
                    break;
                case "--json":
                    options = options with { JsonPath = value };
                    break;
                default:
                    error = $"bad option '{name} {value}'";
                    return null;
            }
        }

        if (options.Database == "postgres" && string.IsNullOrWhiteSpace(options.Postgres))
        {
            error = "--db postgres needs --pg CONNECTION or SILKFALL_TEST_PG";
            return null;
        }

        return options;
    }
}
