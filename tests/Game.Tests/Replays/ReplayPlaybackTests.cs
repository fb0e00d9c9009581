using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Replays;

public sealed class ReplayPlaybackTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 20)]
    public void A_recorded_run_plays_again_to_the_same_level_and_distance(int seed, int startLevel)
    {
        using var game = new RecordedGame(seed, new LaunchOptions { Autoplay = true, StartLevel = startLevel });
        game.Frames(2400);
        game.RestartFromPause();
        Assert.True(game.LastResult is { Distance: > 0 }, "the run went nowhere: the check would prove nothing");

        var verdict = ReplayVerifier.Verify(game.Replay());

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(game.LastResult!.Value.Level, verdict.Level);
        Assert.Equal(game.LastResult.Value.Distance, verdict.Distance);
    }
}
