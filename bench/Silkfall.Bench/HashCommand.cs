using System.Globalization;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Scenarios;

namespace Silkfall.Bench;

/// <summary>
/// <c>hash --seed N --frames M</c>: plays a seed like the determinism test does and prints its run hash
/// in hex on standard output (what it folded in goes to standard error), so a second process can be
/// checked against the test's constants.
/// </summary>
internal static class HashCommand
{
    public const string Usage = "hash --seed N --frames M  the determinism hash of a seeded autoplayed game, in hex";

    public static int Run(IReadOnlyList<string> args)
    {
        int? seed = null;
        int? frames = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is not ("--seed" or "--frames"))
            {
                return Fail($"unknown option '{name}'");
            }

            if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                return Fail($"{name} needs a whole number");
            }

            if (name == "--seed")
            {
                seed = value;
            }
            else if (value > 0)
            {
                frames = value;
            }
            else
            {
                return Fail("--frames needs a number above zero");
            }
        }

        if (seed == null || frames == null)
        {
            return Fail("both --seed and --frames are needed");
        }

        // The game's log lines would mix with the hash: standard output carries the hash alone.
        Log.SetSinks(new StandardErrorSink());
        var result = RunHash.Play(seed.Value, frames.Value);
        Console.WriteLine(result.Hex);
        Console.Error.WriteLine($"seed {seed}: {result}");
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine("usage: " + Usage);
        return 2;
    }

    private sealed class StandardErrorSink : ILogSink
    {
        public void Write(LogLevel level, string line) =>
            Console.Error.WriteLine(level == LogLevel.Info ? line : $"[{Log.LevelTag(level)}] {line}");
    }
}
