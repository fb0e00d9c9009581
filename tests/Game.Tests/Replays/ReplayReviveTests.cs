using System.Numerics;
using Silkfall.Engine.Input;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Replays;

/// <summary>A run with a revive in it, played by hand and then again from its replay.</summary>
[Collection(QuietCollection.Name)]
public sealed class ReplayReviveTests
{
    private const int MAX_FALL_FRAMES = 6000;

    // The run starts where the shaft's hazards lie under a spider that lets go: a hand script that swung
    // down there from the top would prove no more.
    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 300)]
    public void A_run_that_dies_watches_the_ad_revives_and_dies_again_replays_to_the_same_end(int seed, int startDepth)
    {
        using var game = new RecordedGame(seed, new LaunchOptions { Autoplay = false, StartDepth = startDepth });
        game.Frames(60);
        game.PressFirst();
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.Running, 600), "the start menu did not start a run");
        var phases = new List<RunPhase>();
        game.Manager.State.Changed += (_, to) => phases.Add(to);

        DieByLettingGo(game);
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.ReviveOffer, 600), "the death offered no revive");
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Submit);
        Assert.True(game.RunUntil(() => game.Manager.ReviveUsed && game.Manager.State.Phase == RunPhase.Running, 3000), "the ad brought nothing back");

        DieByLettingGo(game);
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.GameOver, 600), "the second death went to no game over");
        Assert.Contains(RunPhase.WatchingAd, phases);
        var result = game.LastResult!.Value;
        Assert.True(result is { ReviveUsed: true, Distance: > 0 }, $"not a revived run that went somewhere: {result}");
        var liveBodies = RunHash.OfBodies(game.World);

        Assert.True(ReplayFile.TryRead(game.Replay(), out var replay, out var error), error);
        using var playback = ReplayPlayback.Open(replay!);
        playback.RunToEnd();

        Assert.Null(playback.Problem);
        Assert.Equal(result.Level, playback.LastResult?.Level);
        Assert.Equal(result.Distance, playback.LastResult?.Distance);
        Assert.True(playback.LastResult?.ReviveUsed, "the replay did not revive");
        Assert.Equal(liveBodies.ToString("X16"), RunHash.OfBodies(playback.World).ToString("X16"));
        var verdict = ReplayVerifier.Verify(game.Replay());
        Assert.True(verdict.Accepted, verdict.Reason);
    }

    // Lets go of every rope and falls until something in the shaft kills the spider.
    private static void DieByLettingGo(RecordedGame game)
    {
        var centre = new Vector2(0.5f, 0.5f);
        for (var frames = 0; frames < MAX_FALL_FRAMES && game.Manager.State.Phase == RunPhase.Running; frames += 122)
        {
            game.Tap(centre);
            game.Frames(120);
        }

        Assert.NotEqual(RunPhase.Running, game.Manager.State.Phase);
    }
}
