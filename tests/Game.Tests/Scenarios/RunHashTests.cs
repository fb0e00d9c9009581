using System.Diagnostics;
using Silkfall.Game.Scenarios;
using Xunit.Abstractions;

namespace Silkfall.Game.Tests.Scenarios;

/// <summary>
/// Golden hashes of whole seeded games: the bot plays a minute of runs, deaths and restarts included, and
/// every body's exact position is folded in. A change that alters seeded play changes these; change the
/// constants on purpose only, and say why in the commit.
/// </summary>
public sealed class RunHashTests(ITestOutputHelper output)
{
    /// <summary>A minute of play: three or four runs per seed, each ending in a death and a restart.</summary>
    private const int FRAMES = 7200;

    private const int PROCESS_SEED = 1;
    private const ulong PROCESS_SEED_HASH = 0x91EEF338CC190F3F;

    /// <summary>A hang fails instead of stalling the suite; the command itself takes about a second.</summary>
    private static readonly TimeSpan ProcessTimeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(PROCESS_SEED, PROCESS_SEED_HASH)]
    [InlineData(2, 0x49EE95AF7B9228A5)]
    [InlineData(3, 0x36E2EE95F471614F)]
    public void A_seeded_game_hashes_to_its_golden_value(int seed, ulong expected)
    {
        var result = RunHash.Play(seed, FRAMES);
        output.WriteLine($"seed {seed}: {result}");

        Assert.True(result.Hash == expected, $"seed {seed}: expected 0x{expected:X16}, got {result}");
    }

    [Fact]
    public void Two_worlds_stepped_at_once_on_two_threads_each_play_as_alone()
    {
        // Started together and stepped side by side: anything one world kept in a static would leak into the other.
        var seeds = new[] { (Seed: PROCESS_SEED, Hash: PROCESS_SEED_HASH), (Seed: 2, Hash: 0x49EE95AF7B9228A5UL) };
        var results = new RunHashResult[seeds.Length];
        using var start = new Barrier(seeds.Length);
        var threads = new Thread[seeds.Length];
        for (var i = 0; i < seeds.Length; i++)
        {
            var n = i;
            threads[i] = new Thread(() =>
            {
                start.SignalAndWait();
                results[n] = RunHash.Play(seeds[n].Seed, FRAMES);
            });
            threads[i].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        for (var i = 0; i < seeds.Length; i++)
        {
            Assert.True(results[i].Hash == seeds[i].Hash, $"seed {seeds[i].Seed} beside another: expected 0x{seeds[i].Hash:X16}, got {results[i]}");
        }
    }

    [Fact]
    public void A_second_process_hashes_a_seed_the_same()
    {
        var (exitCode, stdout, stderr) = RunBench("hash", "--seed", $"{PROCESS_SEED}", "--frames", $"{FRAMES}");
        output.WriteLine(stderr);

        Assert.True(exitCode == 0, $"hash command exited {exitCode}:\n{stderr}");
        Assert.Equal($"{PROCESS_SEED_HASH:X16}", stdout.Trim());
    }

    /// <summary>Runs the benchmark built beside the tests as <c>dotnet Silkfall.Bench.dll</c>.</summary>
    private static (int ExitCode, string Stdout, string Stderr) RunBench(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Silkfall.Bench.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ProcessTimeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Silkfall.Bench {string.Join(' ', args)} did not finish in {ProcessTimeout.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
