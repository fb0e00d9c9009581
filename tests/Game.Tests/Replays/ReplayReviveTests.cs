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

    // The run starts in the dungeon, whose spikes lie under a spider that keeps dropping off its ledges: a
    // hand script that swung down there from the top would prove no more.
    [Theory]
    [InlineData(1, 300)]
    [InlineData(3, 300)]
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

    // Lets go of every rope and falls; off a ledge it swings down past one side or the other, until something
    // in the shaft kills the spider. A deep start's first ledge is safe, so letting go alone would not do.
    private static void DieByLettingGo(RecordedGame game)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var press = new Vector2(0.5f, 0.35f);
        var side = 1f;
        for (var frames = 0; frames < MAX_FALL_FRAMES && game.Manager.State.Phase == RunPhase.Running; frames += 240)
        {
            game.Tap(centre);
            game.Frames(100);
            if (game.Manager.State.Phase != RunPhase.Running)
            {
                break;
            }

            // Down and out to either side, flatter and steeper in turn.
            var steep = frames / 240 % 4 >= 2;
            game.Swipe(press, press + (steep ? new Vector2(0.06f * side, 0.14f) : new Vector2(0.15f * side, 0.08f)));
            side = -side;
            game.Frames(130);
        }

        Assert.NotEqual(RunPhase.Running, game.Manager.State.Phase);
    }
}
