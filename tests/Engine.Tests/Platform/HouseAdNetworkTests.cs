/*
 * Runs the house ad network on simulated time and checks the events its ads raise. Load and Show
 * only make a request: the answers come out of later Tick calls, which Run makes in small steps.
 * Watch writes the events of its ads into the heard list, which starts empty for each test because
 * xUnit creates a new instance of the class for every case.
 */
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.House;

namespace Silkfall.Engine.Tests.Platform;

public sealed class HouseAdNetworkTests
{
    private readonly List<string> heard = [];

    private IAd Watch(HouseAdNetwork network, AdKind kind = AdKind.Interstitial)
    {
        var ad = kind == AdKind.Rewarded ? network.CreateRewarded("house/test") : network.CreateInterstitial("house/test");
        ad.Loaded += () => heard.Add("loaded");
        ad.FailedToLoad += f => heard.Add("nofill");
        ad.Opened += () => heard.Add("opened");
        ad.Closed += () => heard.Add("closed");
        ad.ShowFailed += f => heard.Add("showfail");
        ad.RewardEarned += r => heard.Add("reward");
        return ad;
    }

    /// <summary>
    /// The small margin keeps rounding from adding a tick: after ten additions of 0.1, t is
    /// 0.9999999999999999, which without it would count as less than 1 and give an eleventh.
    /// </summary>
    private static void Run(HouseAdNetwork network, double seconds, double step = 0.1)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += step)
        {
            network.Tick(step);
        }
    }

    [Theory]
    [InlineData(HouseAdOutcome.Fill, AdKind.Interstitial, "loaded opened closed", false)]
    [InlineData(HouseAdOutcome.Fill, AdKind.Rewarded, "loaded opened reward closed", false)]
    [InlineData(HouseAdOutcome.NoFill, AdKind.Interstitial, "nofill", false)]
    [InlineData(HouseAdOutcome.ShowFail, AdKind.Interstitial, "loaded showfail", false)]
    [InlineData(HouseAdOutcome.CloseEarly, AdKind.Rewarded, "loaded opened closed", true)]
    public void Each_outcome_tells_its_events_between_frames(HouseAdOutcome outcome, AdKind kind, string expected, bool early)
    {
        var network = new HouseAdNetwork(new HouseAdOptions { Outcome = outcome, LoadSeconds = 0.5, CountdownSeconds = 3, CloseEarlySeconds = 1 });
        var ad = Watch(network, kind);

        ad.Load();
        Assert.Empty(heard);
        Run(network, 0.6);
        if (ad.IsLoaded)
        {
            ad.Show();
            // Show has only been asked for here; the opening waits for the first tick of the run
            // below.
            Assert.DoesNotContain("opened", heard);
            Run(network, 3.1);
            // The result is ignored because some rows have nothing left to close: a failed show
            // never opened, and the early close came during the run. The short tick after it lets
            // the closed event out.
            network.TryClose();
            network.Tick(0.01);
        }

        Assert.Equal(expected, string.Join(" ", heard));
        Assert.Null(network.Showing);
        Assert.Equal(expected.Contains("opened", StringComparison.Ordinal) ? 1 : 0, network.Shown.Count);
        if (network.Shown.Count > 0)
        {
            Assert.Equal(early, network.Shown[0].ClosedEarly);
        }
    }

    [Fact]
    public void The_close_button_comes_only_after_the_countdown()
    {
        var network = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0.2, CountdownSeconds = 2 });
        var ad = Watch(network);
        ad.Load();
        Run(network, 0.3);
        ad.Show();
        network.Tick(0.01);

        Run(network, 1.0);
        // About one of the two seconds has passed, so the countdown reads 1 and closing is still
        // refused.
        Assert.Equal(1, network.Showing!.SecondsLeft);
        Assert.False(network.TryClose());

        Run(network, 1.0);
        Assert.True(network.Showing!.CanClose);
        Assert.True(network.TryClose());
        Assert.Null(network.Showing);
    }

    [Fact]
    public void A_destroyed_ad_stays_silent_and_a_shown_ad_cannot_show_twice()
    {
        var network = new HouseAdNetwork(new HouseAdOptions { LoadSeconds = 0.2 });
        var gone = Watch(network);
        gone.Load();
        gone.Destroy();
        // Half a second is well past the 0.2 second load, so an answer still owed to the destroyed
        // ad would have been heard.
        Run(network, 0.5);
        Assert.Empty(heard);

        var ad = Watch(network);
        ad.Load();
        Run(network, 0.3);
        ad.Show();
        // Both calls come before a tick. The next tick answers them in order: the first opens the
        // ad, the second fails because it is already showing.
        ad.Show();
        network.Tick(0.01);
        Assert.Equal("loaded opened showfail", string.Join(" ", heard));
    }
}
