/*
 * Turns the command line into a call to the class that does the chosen command's work. Main builds
 * the command tree, parses the arguments and invokes the result; the int that the work returns
 * travels back through the Run action and becomes the process's exit code. Each builder method
 * declares its options, attaches parsers and validators, and reads the values back through the
 * same option objects. Bad input is reported with AddError while parsing, so the work does not
 * start on it.
 */
using System.CommandLine;
using System.Globalization;
using Silkfall.Bench.Runs;

namespace Silkfall.Bench;

/// <summary>Headless benchmarks: <c>dotnet run -c Release --project bench/Silkfall.Bench -- &lt;command&gt;</c>.</summary>
public static class Program
{
    public static int Main(string[] args) => BenchCommandLine.Build().Parse(args).Invoke();
}

/// <summary>The benchmark's commands and their options.</summary>
internal static class BenchCommandLine
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Silkfall's benchmarks and determinism check. Run in Release.");
        root.Subcommands.Add(Physics());
        root.Subcommands.Add(new Command("physics-ropes", "how far web ropes stretch under the spider, by solver iterations")
        {
            Action = new Run(_ => PhysicsRopeBench.Run()),
        });
        root.Subcommands.Add(Runs());
        root.Subcommands.Add(Window());
        root.Subcommands.Add(Hash());
        root.Subcommands.Add(Replay());
        return root;
    }

    private static Command Physics()
    {
        var velocity = new Argument<int?>("velocity") { Description = "velocity iterations (with position: both or neither)", Arity = ArgumentArity.ZeroOrOne };
        var position = new Argument<int?>("position") { Description = "position iterations", Arity = ArgumentArity.ZeroOrOne };
        var command = new Command("physics", "step a shaft of 300 boxes, 8 ropes and a spider; time and allocation per step") { velocity, position };
        // Position alone cannot be caught by arity, as both arguments are optional: "physics 12"
        // fills velocity only and is refused here, while "physics 12 6" and plain "physics" pass.
        command.Validators.Add(result =>
        {
            if (result.GetValue(velocity).HasValue != result.GetValue(position).HasValue)
            {
                result.AddError("physics takes both iteration counts or neither");
            }
        });
        // Null tells the bench to keep the world's own iteration counts; the validator has already
        // ruled out a half-given pair.
        command.Action = new Run(result =>
            PhysicsBench.Run(result.GetValue(velocity) is { } v && result.GetValue(position) is { } p ? (v, p) : null));
        return command;
    }

    private static Command Runs()
    {
        // One default instance feeds the help texts, the fallbacks in Read and the validator, so
        // the three cannot drift apart.
        var defaults = new RunsOptions();
        var seeds = new Option<int[]>("--seeds")
        {
            Description = $"seeds to play, comma-separated (default {string.Join(',', defaults.Seeds)})",
            HelpName = "1,2,3",
            CustomParser = result =>
            {
                var list = new List<int>();
                // Empty parts are dropped and blanks trimmed, so "1, 2,,3" passed as one quoted
                // argument gives 1, 2 and 3.
                foreach (var part in result.Tokens[0].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    // The Integer style allows a leading sign, so a negative seed is accepted. The
                    // first bad part ends the parse with one error.
                    if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        result.AddError($"not a seed: '{part}'");
                        return [];
                    }

                    list.Add(seed);
                }

                // Reached with an empty list when the text holds only separators, such as ",".
                if (list.Count == 0)
                {
                    result.AddError("--seeds needs at least one seed");
                }

                return [.. list];
            },
        };
        var seconds = Seconds("--seconds", $"simulated seconds played per seed (default {defaults.Seconds})");
        var warmup = Seconds("--warmup", $"simulated seconds at each seed's start left out of the figures (default {defaults.WarmupSeconds})");
        var jitWarmup = Seconds("--jit-warmup", $"simulated seconds played once, untimed, before the first seed (default {defaults.JitWarmupSeconds})");
        var scenario = new Option<string>("--scenario") { Description = $"what plays: {string.Join(", ", BenchScenarios.Names)}", HelpName = "NAME" };
        // Scene names are checked while parsing, so a misspelt one is refused before any world is
        // built.
        scenario.AcceptOnlyFromAmong(BenchScenarios.Names.ToArray());
        var startLevel = WholeNumber("--start-level", "every run starts at this run level, its abilities unlocked");
        var startDepth = WholeNumber("--start-depth", "every run starts this deep in the shaft");
        var webStyle = new Option<string>("--web-style") { Description = "the web style every rope wears", HelpName = "NAME" };
        webStyle.AcceptOnlyFromAmong(Game.Cosmetics.WebStyles.Names);
        var json = new Option<string>("--json") { Description = "also write the figures here as JSON", HelpName = "PATH" };
        var trace = new Option<bool>("--trace-allocations") { Description = "sample the allocating types (slower, not for timing)", Arity = ArgumentArity.Zero };

        var command = new Command("runs", "whole seeded runs played by the autoplay bot")
        {
            seeds, seconds, warmup, jitWarmup, scenario, startLevel, startDepth, webStyle, json, trace,
        };
        // Copies the defaults and overrides them with what was given. The seconds options are
        // nullable, so an explicit 0 is kept and only an absent option falls back. An absent start
        // level or depth reads as 0, the same as giving 0; the web style and the JSON path stay
        // null.
        RunsOptions Read(ParseResult result) => defaults with
        {
            Seeds = result.GetValue(seeds) ?? defaults.Seeds,
            Seconds = result.GetValue(seconds) ?? defaults.Seconds,
            WarmupSeconds = result.GetValue(warmup) ?? defaults.WarmupSeconds,
            JitWarmupSeconds = result.GetValue(jitWarmup) ?? defaults.JitWarmupSeconds,
            Scenario = result.GetValue(scenario) ?? defaults.Scenario,
            StartLevel = result.GetValue(startLevel),
            StartDepth = result.GetValue(startDepth),
            WebStyle = result.GetValue(webStyle),
            JsonPath = result.GetValue(json),
            TraceAllocations = result.GetValue(trace),
        };
        // Uses the same fallbacks as Read, so giving --seconds alone is still checked against the
        // default warm-up. Equal values are refused too, since the warm-up would leave nothing to
        // measure.
        command.Validators.Add(result =>
        {
            var played = result.GetValue(seconds) ?? defaults.Seconds;
            var warm = result.GetValue(warmup) ?? defaults.WarmupSeconds;
            if (played <= warm)
            {
                result.AddError($"--seconds ({played}) must be longer than the warm-up ({warm})");
            }
        });
        command.Action = new Run(result => RunsCommand.Run(Read(result)));
        return command;
    }

    private static Command Window()
    {
        var seed = new Option<int>("--seed") { Description = "the run's seed (default 1)", HelpName = "N", DefaultValueFactory = _ => 1 };
        var frames = new Option<int>("--frames") { Description = $"frames to play, more than {WindowBench.MinFrames - 1} (default 6000)", HelpName = "N", DefaultValueFactory = _ => 6000 };
        // The smallest accepted count is MinFrames itself; the messages say the same thing as
        // "more than MinFrames - 1".
        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < WindowBench.MinFrames)
            {
                result.AddError($"--frames needs more than {WindowBench.MinFrames - 1} frames");
            }
        });
        // Kept as text here and passed on as given, so its format is not checked while parsing.
        var window = new Option<string>("--window") { Description = "window size (default 540x960)", HelpName = "WxH", DefaultValueFactory = _ => "540x960" };
        var exe = new Option<string>("--exe") { Description = "the game's executable (default: the Release build beside this one)", HelpName = "PATH" };
        var json = new Option<string>("--json") { Description = "also write the figures here as JSON", HelpName = "PATH" };
        var starts = new Option<int>("--starts") { Description = "start the game this many times for the first frame's median (default 1)", HelpName = "N", DefaultValueFactory = _ => 1 };
        starts.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() is < 1 or > 100)
            {
                result.AddError("--starts takes 1 to 100");
            }
        });
        var command = new Command("window", "the real window, uncapped, the bot playing: frame parts, start-up, memory") { seed, frames, window, exe, json, starts };
        // The window value cannot be null because its option has a default factory. The executable
        // and JSON paths have none and arrive as null when left out.
        command.Action = new Run(result => WindowBench.Run(result.GetValue(seed), result.GetValue(frames), result.GetValue(window)!, result.GetValue(exe), result.GetValue(json), result.GetValue(starts)));
        return command;
    }

    private static Command Hash()
    {
        // Both options are required rather than defaulted: a hash can only be compared with
        // another made from the same seed and frame count, so the caller has to state them.
        var seed = new Option<int>("--seed") { Description = "the seed to play", HelpName = "N", Required = true };
        var frames = new Option<int>("--frames") { Description = "frames to play, above zero", HelpName = "N", Required = true };
        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() <= 0)
            {
                result.AddError("--frames needs a number above zero");
            }
        });
        var command = new Command("hash", "the determinism hash of a seeded autoplayed game, in hex") { seed, frames };
        command.Action = new Run(result => HashCommand.Run(result.GetValue(seed), result.GetValue(frames)));
        return command;
    }

    private static Command Replay()
    {
        var seed = new Option<int>("--seed") { Description = "the seed to record (default 1)", HelpName = "N", DefaultValueFactory = _ => 1 };
        var frames = new Option<int>("--frames") { Description = "frames to record, above zero (default 7200)", HelpName = "N", DefaultValueFactory = _ => 7200 };
        // Above zero matters beyond the recording: the ghost timing of a daily run sizes an array
        // by this count and reads its median and last element, which an empty array does not have.
        // One frame is enough, as every index is then 0.
        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() <= 0)
            {
                result.AddError("--frames needs a number above zero");
            }
        });
        // Changes two things in ReplayCommand: the game is recorded as a daily run on the current
        // UTC date, and if the replay is accepted a second daily run, with the next seed, is timed
        // with the recording as its ghost.
        var daily = new Option<bool>("--daily") { Description = "record a daily run, and time it with its ghost", Arity = ArgumentArity.Zero };
        var output = new Option<string>("--out") { Description = "also keep the replay file here", HelpName = "FILE" };
        var command = new Command("replay", "record a seeded game, then time its re-simulation") { seed, frames, daily, output };
        command.Action = new Run(result => ReplayCommand.Run(result.GetValue(seed), result.GetValue(frames), result.GetValue(daily), result.GetValue(output)));
        return command;
    }

    /// <summary>
    /// Builds an option that is null when absent, so callers can tell "not given" from 0.
    /// </summary>
    private static Option<double?> Seconds(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "S",
        CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            // The invariant culture reads "0.5" alike on every machine, and the Float style has no
            // thousands separators, so "1,5" is refused instead of being read as 15. The infinity
            // check also catches overflow: "1e999" parses successfully, but to infinity.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || value < 0 || double.IsInfinity(value))
            {
                result.AddError($"{name} needs a number of seconds, not '{text}'");
            }

            // After an error this value goes unused, as the command's action does not run.
            return value;
        },
    };

    /// <summary>
    /// Builds an option whose absent value is 0, since int has no null.
    /// </summary>
    private static Option<int> WholeNumber(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            // The None style takes digits alone, so "-1", "+1" and " 1" fail without a separate
            // range check, as does a number too large for int, such as 3000000000.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                result.AddError($"{name} needs a whole number from 0, not '{text}'");
            }

            return value;
        },
    };

    /// <summary>A command's work, returning its exit code.</summary>
    private sealed class Run(Func<ParseResult, int> work) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        /// <summary>
        /// Passes the work's result on as the exit code, for example the 1 that PhysicsBench
        /// returns when a target is missed.
        /// </summary>
        public override int Invoke(ParseResult parseResult) => work(parseResult);
    }
}
