/*
 * Plays the same seeded run without game services and again with a filled leaderboard, then
 * compares the two hashes. Equal hashes mean that fetching and showing lines did not disturb the
 * simulation.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Services.DistanceLines;

public class DistanceLinePlayTests
{
    private const int FRAMES = 3000;

    [Fact]
    public void Lines_in_the_shaft_leave_a_seeded_run_exactly_as_it_was()
    {
        var without = RunHash.Play(1, FRAMES);

        using var log = new CapturedLog();
        var store = LocalLeaderboardStore.OpenInMemory();
        var now = new ManualClock().UtcNow;
        // A line every few units down the shaft, so the bot passes several, some on platforms.
        for (var i = 0; i < 40; i++)
        {
            store.SetName($"p{i}", $"Other {i}");
            store.Report("slkf-depth-00001", $"p{i}", 10 + i * 11, now);
        }

        using var services = new LocalGameServices(store, "bot", () => now, LocalWork.Inline);
        var with = RunHash.Play(1, FRAMES, services);

        // Equal hashes would prove nothing if no lines had been fetched. The text, spelling
        // included, has to match the logged message.
        Assert.True(log.Contains("=== FETCHED 25 LEADERBOARD DISTANCE LINCES"));
        Assert.Equal(without, with);
    }
}
