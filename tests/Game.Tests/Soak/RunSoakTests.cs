using Xunit.Abstractions;

namespace Silkfall.Game.Tests.Soak;

/// <summary>The game scene on autoplay for a few simulated minutes: run after run, through the menus.</summary>
public sealed class RunSoakTests(ITestOutputHelper output)
{
    /// <summary>Simulated play per seed: long enough for several deaths and restarts.</summary>
    private const double SECONDS = 180;

    /// <summary>
    /// Live objects the game may hold: the menus, the spider and its ropes, a screen and a half of level
    /// and its pools, fireflies, the camera and the managers. A leak across restarts passes this within a few runs.
    /// </summary>
    private const int MAX_OBJECTS = 2500;

    /// <summary>A second into a run, its object count may differ from the first run's by this much (what the level spawned).</summary>
    private const int RUN_START_SLACK = 25;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 0)]
    [InlineData(1234, 0)]
    [InlineData(7, 200)]
    [InlineData(7, 300)]
    [InlineData(1, 900)]
    public void A_seed_plays_minutes_of_runs_without_errors_or_leaks_and_replays_the_same(int seed, int startDepth)
    {
        var first = SoakRun.Play(seed, SECONDS, startDepth);
        output.WriteLine($"seed {seed} from {startDepth}: {first.RunsStarted} runs, {first.Deaths.Count} deaths, distances {string.Join(",", first.Deaths.Select(d => d.Distance))}, "
            + $"objects max {first.MaxObjects}, a second into each run {string.Join(",", first.ObjectsIntoRun)}");

        Assert.True(first.Errors.Count == 0, "errors logged:\n" + string.Join("\n", first.Errors.Take(5)));
        Assert.True(first.RunsStarted >= 4, $"only {first.RunsStarted} run(s) in {SECONDS} s");
        Assert.InRange(first.MaxObjects, 1, MAX_OBJECTS);
        // From the top every run opens on the same empty entrance; deep in the cave each opens on its own
        // stretch of ledges, so there only the overall cap watches for leaks.
        var baseline = first.ObjectsIntoRun[0];
        foreach (var count in startDepth == 0 ? first.ObjectsIntoRun : [])
        {
            Assert.InRange(count, baseline - RUN_START_SLACK, baseline + RUN_START_SLACK);
        }

        var again = SoakRun.Play(seed, SECONDS, startDepth);
        Assert.Equal(first.Deaths, again.Deaths);
        Assert.Equal(first.RunsStarted, again.RunsStarted);
        // A swing up from a dungeon ledge may carry a run a few units above where it began (distance one
        // less); a run that inherited another's depth would end far from it.
        Assert.All(first.Deaths, d => Assert.True(d.Distance >= startDepth - 1, $"a run set to start at {startDepth} ended at {d.Distance}"));
    }
}
