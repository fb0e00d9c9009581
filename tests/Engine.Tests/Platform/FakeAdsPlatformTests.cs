/*
 * Drives the fake ads platform by hand and checks which events an ad raises, and in what order.
 * Most tests create an ad, attach the listeners of Record and compare the recorded strings with an
 * expected list. Failures are armed on the platform before the call they are meant to hit. Answers
 * arrive inside the call unless the timing is OnDeliver or the test completes the loads itself.
 */
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.Testing;

namespace Silkfall.Engine.Tests.Platform;

public class FakeAdsPlatformTests
{
    [Fact]
    public void An_ad_loads_shows_and_closes_as_the_test_says()
    {
        var ads = new FakeAdsPlatform();
        var ad = ads.CreateInterstitial("unit");
        var events = Record(ad);

        ad.Load();
        Assert.True(ad.IsLoaded);
        ad.Show();
        Assert.False(ad.IsLoaded);
        // LastAd is the ad created above, reached through the platform so that the test can close
        // it as a player would.
        Assert.True(ads.LastAd!.IsShowing);
        ads.LastAd.Close();

        Assert.Equal(["loaded", "opened", "closed"], events);
        Assert.False(ads.LastAd.IsShowing);
    }

    [Fact]
    public void A_failed_load_leaves_the_ad_unloaded_and_the_next_load_succeeds()
    {
        var ads = new FakeAdsPlatform();
        var ad = ads.CreateRewarded("unit");
        var events = Record(ad);
        // The armed failure is used up by one load, so the second load of the same ad succeeds
        // without any reset.
        ads.FailNextLoad("no fill today");

        ad.Load();
        Assert.False(ad.IsLoaded);
        ad.Load();

        Assert.Equal(["failed NoFill no fill today", "loaded"], events);
        Assert.True(ad.IsLoaded);
    }

    [Theory]
    [InlineData(false, false, "show-failed NotReady")]
    [InlineData(true, true, "show-failed InternalError refused")]
    [InlineData(true, false, "opened")]
    public void Showing_fails_when_unloaded_or_told_to(bool load, bool failNextShow, string expected)
    {
        var ads = new FakeAdsPlatform();
        var ad = ads.CreateInterstitial("unit");
        if (load)
        {
            ad.Load();
        }

        if (failNextShow)
        {
            ads.FailNextShow("refused");
        }

        // Listening starts after the load, so "loaded" is not recorded and the single event is the
        // answer to Show.
        var events = Record(ad);
        ad.Show();

        // Only the start is compared, since Record puts the reason after the kind and the NotReady
        // row leaves that text open.
        Assert.StartsWith(expected, Assert.Single(events), StringComparison.Ordinal);
    }

    [Fact]
    public void A_rewarded_ad_hands_out_its_reward()
    {
        var ads = new FakeAdsPlatform();
        var ad = (FakeAd)ads.CreateRewarded("unit");
        var events = Record(ad);

        ad.EarnReward("revive", 1);

        Assert.Equal(["reward revive 1"], events);
    }

    [Fact]
    public void Held_answers_wait_for_delivery_and_a_destroyed_ad_drops_them()
    {
        var ads = new FakeAdsPlatform();
        ads.Callbacks.Timing = CallbackTiming.OnDeliver;
        var kept = ads.CreateInterstitial("kept");
        var dropped = ads.CreateInterstitial("dropped");
        var keptEvents = Record(kept);
        var droppedEvents = Record(dropped);
        var initialised = false;

        ads.Initialize(r => initialised = r.IsReady);
        kept.Load();
        dropped.Load();
        Assert.False(kept.IsLoaded);
        Assert.False(initialised);

        dropped.Destroy();
        // The three are the initialise answer and both loads: the destroyed ad's answer is still
        // counted, but raises no event.
        Assert.Equal(3, ads.Callbacks.Deliver());

        Assert.True(initialised);
        Assert.True(kept.IsLoaded);
        Assert.Equal(["loaded"], keptEvents);
        Assert.Empty(droppedEvents);
    }

    [Fact]
    public void Loads_wait_for_the_test_when_it_completes_them()
    {
        var ads = new FakeAdsPlatform { CompleteLoads = false };
        var ad = ads.CreateInterstitial("unit");
        var events = Record(ad);

        ad.Load();
        Assert.Empty(events);
        // With CompleteLoads off, Load is counted but stays open until the test ends it, here with
        // a failure kind of its own choosing.
        ads.LastAd!.FailLoading("offline", AdFailureKind.NetworkError);

        Assert.Equal(["failed NetworkError offline"], events);
        Assert.Equal(1, ads.LastAd.LoadCount);
    }

    private static List<string> Record(IAd ad)
    {
        var events = new List<string>();
        ad.Loaded += () => events.Add("loaded");
        ad.FailedToLoad += f => events.Add($"failed {f.Kind} {f.Reason}");
        ad.Opened += () => events.Add("opened");
        ad.Closed += () => events.Add("closed");
        ad.ShowFailed += f => events.Add($"show-failed {f.Kind} {f.Reason}");
        ad.RewardEarned += r => events.Add($"reward {r.Type} {r.Amount}");
        return events;
    }
}
