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
    public static int Run(int seed, int frames)
    {
        // The game's log lines would mix with the hash: standard output carries the hash alone.
        Log.SetSinks(new StandardErrorSink());
        var result = RunHash.Play(seed, frames);
        Console.WriteLine(result.Hex);
        Console.Error.WriteLine($"seed {seed}: {result}");
        return 0;
    }

    private sealed class StandardErrorSink : ILogSink
    {
        public void Write(LogLevel level, string line) =>
            Console.Error.WriteLine(level == LogLevel.Info ? line : $"[{Log.LevelTag(level)}] {line}");
    }
}
