using Silkfall.Engine.Platform.Testing;
using Silkfall.Game.Services.Ads;

namespace Silkfall.Game.Tests.Services;

/// <summary>The ad manager over a scripted network: one ad kept loaded, and what its client hears.</summary>
public sealed class AdManagerTests : IDisposable
{
    private readonly FakeAdsPlatform ads = new();
    private readonly TestWorld t;
    private readonly AdManager manager;
    private int finished;
    private int failed;
    private int loaded;
    private int showFailed;
    private bool loadedSawAd;

    public AdManagerTests()
    {
        ads.Callbacks.Timing = CallbackTiming.OnDeliver;
        t = new TestWorld(ads: ads);
        manager = AdManager.Find(t.World)!;
        manager.SetCallbacks(() => finished++, () => failed++, () =>
        {
            loaded++;
            loadedSawAd = manager.IsAdLoaded();
        }, () => showFailed++);
        t.Step();
    }

    public void Dispose() => t.Dispose();

    // What the network does, one word a move; "frames" lets time pass with nothing delivered.
    private void Run(string script)
    {
        foreach (var move in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (move)
            {
                case "deliver":
                    ads.Callbacks.Deliver();
                    break;
                case "failnext":
                    ads.FailNextLoad("no fill");
                    break;
                case "failshow":
                    ads.FailNextShow("refused");
                    break;
                case "reload":
                    manager.ReloadAd();
                    break;
                case "show":
                    manager.ShowAd();
                    break;
                case "close":
                    ads.LastAd!.Close();
                    break;
                case "frames":
                    t.Step(120);
                    break;
                case "initialize":
                    AdManager.Initialize(t.World);
                    break;
                default:
                    throw new ArgumentException($"unknown move '{move}'", nameof(script));
            }
        }
    }

    [Theory]
    // Asked before the first load finished: not loaded; a reload drops the loading ad for a fresh one.
    [InlineData("", 1, false, 0, 0, 0, 0)]
    [InlineData("reload", 2, false, 0, 0, 0, 0)]
    [InlineData("reload deliver", 2, true, 1, 0, 0, 0)]
    [InlineData("deliver", 1, true, 1, 0, 0, 0)]
    // A failed load is told once and stays failed, with no new load, until a reload.
    [InlineData("failnext reload deliver frames", 2, false, 0, 1, 0, 0)]
    [InlineData("failnext reload deliver frames reload deliver", 3, true, 1, 1, 0, 0)]
    // A closed ad is finished, and the next one is loading at once.
    [InlineData("deliver show deliver close deliver", 2, false, 1, 0, 1, 0)]
    [InlineData("deliver show deliver close deliver deliver", 2, true, 2, 0, 1, 0)]
    // An ad that cannot show is told apart from a finished one, and replaced too.
    [InlineData("deliver failshow show deliver", 2, false, 1, 0, 0, 1)]
    // Start-up already made the manager: a second initialise makes nothing.
    [InlineData("initialize initialize deliver", 1, true, 1, 0, 0, 0)]
    public void The_manager_keeps_one_ad_and_tells_its_client(string script, int adsCreated, bool isLoaded, int loadedCalls, int failCalls, int finishedCalls, int showFailCalls)
    {
        Run(script);

        Assert.Equal(adsCreated, ads.Ads.Count);
        Assert.Equal(isLoaded, manager.IsAdLoaded());
        Assert.Equal((loadedCalls, failCalls, finishedCalls, showFailCalls), (loaded, failed, finished, showFailed));

        // Only the newest ad is alive; every one before it was let go.
        for (var i = 0; i < ads.Ads.Count - 1; i++)
        {
            Assert.True(ads.Ads[i].IsDestroyed, $"ad {i} was let go");
        }

        Assert.False(ads.LastAd!.IsDestroyed);
        Assert.Same(manager, AdManager.Find(t.World));
        Assert.Equal(1, CountManagers());
    }

    [Fact]
    public void The_first_frame_configures_and_starts_the_network_without_waiting()
    {
        Assert.Equal(1, ads.InitializeCount);
        Assert.False(ads.RequestConfiguration!.Value.SameAppKey);
        Assert.Equal(AdSettings.Default.InterstitialAdUnitId, ads.LastAd!.AdUnitId);
        Assert.Equal(Engine.Platform.AdKind.Interstitial, ads.LastAd.Kind);
    }

    [Fact]
    public void A_load_answered_inside_the_call_is_told_once_the_ad_is_held()
    {
        ads.Callbacks.Timing = CallbackTiming.AtOnce;

        manager.ReloadAd();

        Assert.Equal(1, loaded);
        Assert.True(loadedSawAd, "the client found the ad loaded when told");
    }

    [Fact]
    public void The_ad_unit_comes_from_the_world_s_settings()
    {
        var fake = new FakeAdsPlatform();
        using var world = new TestWorld(runStartupHooks: false, ads: fake);
        world.World.Services.Set(new AdSettings { InterstitialAdUnitId = "slot-from-settings" });
        AdManager.Initialize(world.World);
        world.Step();

        Assert.Equal("slot-from-settings", fake.LastAd!.AdUnitId);
    }

    private int CountManagers()
    {
        var count = 0;
        var list = new List<AdManager>();
        t.World.FindObjectsOfType(list);
        count += list.Count;
        return count;
    }
}
