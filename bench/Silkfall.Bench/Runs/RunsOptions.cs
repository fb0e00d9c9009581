using System.Globalization;

namespace Silkfall.Bench.Runs;

/// <summary>What the <c>runs</c> command was asked for.</summary>
internal sealed record RunsOptions
{
    public IReadOnlyList<int> Seeds { get; init; } = [1, 2, 3];

    /// <summary>Simulated seconds played per seed.</summary>
    public double Seconds { get; init; } = 120;

    /// <summary>Simulated seconds at the start of each seed left out of the steady figures.</summary>
    public double WarmupSeconds { get; init; } = 10;

    /// <summary>
    /// Simulated seconds played once, untimed, before the first seed: the JIT recompiles hot code with
    /// profile data over the first seconds of play, and steady play is what is measured.
    /// </summary>
    public double JitWarmupSeconds { get; init; } = 120;

    public string? JsonPath { get; init; }

    /// <summary>Which scenario plays: see <see cref="BenchScenarios"/>.</summary>
    public string Scenario { get; init; } = BenchScenarios.DefaultName;

    /// <summary>Every run starts at this run level, its abilities unlocked.</summary>
    public int StartLevel { get; init; }

    /// <summary>Every run starts this deep in the shaft, so the later biome bands are measured too.</summary>
    public int StartDepth { get; init; }

    /// <summary>The web style every rope wears, so its cost shows; null for the player's own (the plain silk).</summary>
    public string? WebStyle { get; init; }

    /// <summary>Samples the allocating types with the runtime's allocation events (slower, not for timing).</summary>
    public bool TraceAllocations { get; init; }

    public const string Usage =
        "runs [--seeds 1,2,3] [--seconds 120] [--warmup 10] [--jit-warmup 120] [--scenario NAME] [--start-level N] [--start-depth N] [--web-style NAME] [--json PATH] [--trace-allocations]";

    /// <summary>Parses the arguments after the command name; null and a message when they make no sense.</summary>
    public static RunsOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new RunsOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--trace-allocations")
            {
                options = options with { TraceAllocations = true };
                continue;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }

            var value = args[++i];
            switch (name)
            {
                case "--seeds":
                    var seeds = new List<int>();
                    foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        {
                            error = $"not a seed: '{part}'";
                            return null;
                        }

                        seeds.Add(seed);
                    }

                    if (seeds.Count == 0)
                    {
                        error = "--seeds needs at least one seed";
                        return null;
                    }

                    options = options with { Seeds = seeds };
                    break;
                case "--seconds":
                case "--warmup":
                case "--jit-warmup":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || double.IsInfinity(seconds))
                    {
                        error = $"{name} needs a number of seconds, not '{value}'";
                        return null;
                    }

                    options = name switch
                    {
                        "--seconds" => options with { Seconds = seconds },
                        "--warmup" => options with { WarmupSeconds = seconds },
                        _ => options with { JitWarmupSeconds = seconds },
                    };
                    break;
                case "--start-level":
                case "--start-depth":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var start))
                    {
                        error = $"{name} needs a whole number from 0, not '{value}'";
                        return null;
                    }

                    options = name == "--start-level" ? options with { StartLevel = start } : options with { StartDepth = start };
                    break;
                case "--web-style":
                    if (Array.IndexOf(Game.Cosmetics.WebStyles.Names, value) < 0)
                    {
                        error = $"--web-style is one of {string.Join(", ", Game.Cosmetics.WebStyles.Names)}, not '{value}'";
                        return null;
                    }

                    options = options with { WebStyle = value };
                    break;
                case "--json":
                    options = options with { JsonPath = value };
                    break;
                case "--scenario":
                    options = options with { Scenario = value };
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return null;
            }
        }

        if (options.Seconds <= options.WarmupSeconds)
        {
            error = $"--seconds ({options.Seconds}) must be longer than the warm-up ({options.WarmupSeconds})";
            return null;
        }

        return options;
    }
}
