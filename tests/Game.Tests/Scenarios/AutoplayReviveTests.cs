/*
 * Plays the same seeded game twice, once with the revive still to be had and once with it spent,
 * and compares the frames from death to the next run. Both runs take identical steps up to the
 * death, so a difference in the count comes from how the bot handles the offer.
 */
using Silkfall.Game.Core;
using Silkfall.Game.Scenarios;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.Scenarios;

/// <summary>The bot at a death: it turns the revive offer down and keeps the rhythm it has without one.</summary>
public sealed class AutoplayReviveTests
{
    [Fact]
    public void The_bot_turns_the_offer_down_and_restarts_on_the_frame_it_would_without_one()
    {
        var (offered, withOffer) = FramesFromDeathToRestart(reviveSpent: false);
        var (_, without) = FramesFromDeathToRestart(reviveSpent: true);

        Assert.True(offered, "the death screen offered the revive");
        Assert.Equal(without, withOffer);
    }

    private static (bool Offered, int Frames) FramesFromDeathToRestart(bool reviveSpent)
    {
        using var t = new TestWorld(5);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 5, Autoplay = true }));
        var director = t.World.FindObjectOfType<AutoplayDirector>()!;
        t.RunUntil(() => director.RunsStarted == 1, 600);
        t.Step(30);
        var manager = GameManager.GetInstance(t.World)!;
        if (reviveSpent)
        {
            // Set before the death, so that this run has no revive left to offer and serves as the
            // baseline.
            t.World.FindObjectOfType<ContinueDisabledTag>()!.Set(true);
        }

        var offered = false;
        // The phase moves on after the offer, so the flag is latched here and not read at the end.
        manager.State.Changed += (_, to) => offered |= to == RunPhase.ReviveOffer;
        manager.Death();
        var frames = t.RunUntil(() => director.RunsStarted == 2, 600);
        Assert.Equal(RunPhase.Running, manager.State.Phase);
        Assert.False(t.World.FindObjectOfType<ReviveAdMenuDisplay>()!.IsVisible());
        return (offered, frames);
    }
}
