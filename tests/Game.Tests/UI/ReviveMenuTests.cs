using Silkfall.Engine.Platform.Testing;
using Silkfall.Game.Core;
using Silkfall.Game.Services.Ads;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

/// <summary>The revive offer, its button and its ad, over the real interface and a scripted ad network.</summary>
public sealed class ReviveMenuTests : IDisposable
{
    private readonly FakeAdsPlatform ads = new() { Callbacks = { Timing = CallbackTiming.OnDeliver } };
    private readonly MenuRig rig;

    public ReviveMenuTests()
    {
        rig = new MenuRig(ads: ads);
    }

    public void Dispose() => rig.Dispose();

    private ReviveRewardButton Button => rig.Find<ReviveRewardButton>();

    private ContinueUnavailableTag Message => rig.Find<ContinueUnavailableTag>();

    private void Do(string steps)
    {
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "deliver":
                    ads.Callbacks.Deliver();
                    rig.Settle();
                    break;
                case "nofill":
                    ads.FailNextLoad("no fill");
                    break;
                case "showfail":
                    ads.FailNextShow("refused");
                    break;
                case "slowload":
                    ads.CompleteLoads = false;
                    break;
                case "filled":
                    ads.LastAd!.FinishLoading();
                    ads.Callbacks.Deliver();
                    rig.Settle();
                    break;
                case "adpause":
                    // The ad covers the screen: the host pauses the app, as a phone does.
                    rig.World.NotifyPause(true);
                    rig.Settle();
                    break;
                case "adclose":
                    ads.LastAd!.Close();
                    ads.Callbacks.Deliver();
                    rig.World.NotifyPause(false);
                    rig.Settle();
                    break;
                case "revive":
                    rig.Press(Button);
                    break;
                case "restart":
                    rig.Press(rig.Find<GameOverMenuDisplay>().GetComponentInChildren<RestartButton>()!);
                    break;
                default:
                    Assert.True(rig.TryStep(step), $"unknown step '{step}'");
                    break;
            }
        }
    }

    [Theory]
    // An ad ready: accepting shows it at once, without the loading screen; the run waits for it.
    [InlineData("deliver,play,die,wait,watch", "", RunPhase.WatchingAd, true, "")]
    [InlineData("deliver,play,die,wait,watch,deliver,adpause,adclose", "hud", RunPhase.Running, true, "")]
    // No ad yet: "Loading Ad" until the network answers.
    [InlineData("slowload,play,die,wait,watch", "loading", RunPhase.ReviveOffer, false, "")]
    [InlineData("slowload,play,die,wait,watch,filled", "", RunPhase.WatchingAd, true, "")]
    // The load fails: the game-over menu says so, and the revive stays there to try again.
    [InlineData("slowload,play,die,wait,nofill,watch,deliver", "gameover,info", RunPhase.GameOver, false, ReviveRewardButton.FAILED_TO_LOAD)]
    [InlineData("slowload,play,die,wait,nofill,watch,deliver,revive", "gameover,info,revive", RunPhase.GameOver, false, ReviveRewardButton.FAILED_TO_LOAD)]
    [InlineData("slowload,play,die,wait,nofill,watch,deliver,revive,watch,filled", "gameover,info", RunPhase.WatchingAd, true, ReviveRewardButton.FAILED_TO_LOAD)]
    // Turned down: the game-over menu; reopened from there, closing only hides the offer.
    [InlineData("deliver,play,die,wait,decline", "gameover,info", RunPhase.GameOver, false, "")]
    [InlineData("deliver,play,die,wait,decline,revive,decline", "gameover,info", RunPhase.GameOver, false, "")]
    // An ad that cannot show: back to the game-over menu, the revive spent, not left waiting.
    [InlineData("deliver,play,die,wait,showfail,watch,deliver", "gameover,info", RunPhase.GameOver, true, ReviveRewardButton.FAILED_TO_SHOW)]
    [InlineData("deliver,play,die,wait,showfail,watch,deliver,revive", "gameover,info", RunPhase.GameOver, true, ReviveRewardButton.ALREADY_USED)]
    // Once used, a second death in the run goes straight to the game-over menu, and the button says why.
    [InlineData("deliver,play,die,wait,watch,deliver,adpause,adclose,die,wait", "gameover,info", RunPhase.GameOver, true, "")]
    [InlineData("deliver,play,die,wait,watch,deliver,adpause,adclose,die,wait,revive", "gameover,info", RunPhase.GameOver, true, ReviveRewardButton.ALREADY_USED)]
    // A new run may revive again.
    [InlineData("deliver,play,die,wait,watch,deliver,adpause,adclose,die,wait,restart,die,wait", "revive", RunPhase.ReviveOffer, false, "")]
    public void The_revive_follows_the_ad(string steps, string visible, RunPhase phase, bool used, string message)
    {
        Do(steps);

        Assert.Equal(visible, rig.VisibleMenus());
        Assert.Equal(phase, rig.GameManager.State.Phase);
        Assert.Equal(used, Button.IsLocked());
        Assert.Equal(message, Message.Text);
        if (visible == "loading")
        {
            Assert.Equal(ReviveRewardButton.LOADING_AD, rig.Find<LoadingMenuDisplay>().Caption);
        }
    }

    [Fact]
    public void The_revived_spider_comes_back_where_it_died()
    {
        Do("deliver,play");
        rig.GameManager.character!.Transform.Position = new System.Numerics.Vector3(0f, -123f, 0f);
        Do("die,wait,watch,deliver,adpause");
        Assert.Null(rig.GameManager.character);

        Do("adclose");

        Assert.Equal(-123f, rig.GameManager.character!.Transform.Position.Y);
        Assert.Equal(1, ads.Ads[0].ShowCount);
        Assert.Equal(2, ads.Ads.Count);
    }

    [Fact]
    public void The_used_mark_fades_in_when_the_revive_is_spent_and_out_on_restart()
    {
        var mark = rig.Find<ContinueDisabledTag>();
        Do("deliver,play,die,wait");
        Assert.Equal(0f, mark.Alpha);

        Do("watch,deliver,adpause,adclose,die,wait");
        Assert.Equal(mark.maxAlpha, mark.Alpha);
        Assert.True(mark.maxAlpha > 0f);

        Do("restart");
        rig.Settle(60);
        Assert.Equal(0f, mark.Alpha);
    }

    [Fact]
    public void A_load_report_nobody_waits_for_changes_nothing()
    {
        Do("nofill,deliver,play");

        Assert.Equal("hud", rig.VisibleMenus());
        Assert.Equal("", Message.Text);
        Assert.NotNull(AdManager.Find(rig.World));
    }

    [Fact]
    public void With_the_game_paused_the_revive_s_marks_hold_still()
    {
        var mark = rig.Find<ContinueDisabledTag>();
        var padlock = rig.Find<ReviveRewardPadlock>();
        Do("deliver,play");
        PauseManager.SetPause(rig.World, true);

        mark.Set(true);
        Message.Display(ReviveRewardButton.ALREADY_USED);
        padlock.Unlock();
        rig.Settle(120);
        Assert.Equal((0f, 0f, 1f), (mark.Alpha, Message.Alpha, padlock.Alpha));

        PauseManager.SetPause(rig.World, false);
        rig.Settle(120);
        Assert.Equal((mark.maxAlpha, 1f), (mark.Alpha, Message.Alpha));
        Assert.False(padlock.IsLocked());

        // Open, it holds a moment, then fades away.
        rig.Settle(240);
        Assert.Equal(0f, padlock.Alpha);
    }
}
