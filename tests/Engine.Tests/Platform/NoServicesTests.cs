using Silkfall.Engine.Core;
using Silkfall.Engine.Platform;

namespace Silkfall.Engine.Tests.Platform;

/// <summary>Without a service every request still gets its failure answer, so nothing waits forever.</summary>
public class NoServicesTests
{
    [Fact]
    public void Every_request_to_a_world_without_services_fails_in_the_next_frame()
    {
        using var h = new EngineHarness();
        var answers = new List<string>();
        var ad = h.World.Ads.CreateInterstitial("unit");
        ad.FailedToLoad += f => answers.Add($"load {f.Kind}");
        ad.ShowFailed += f => answers.Add($"show {f.Kind}");

        h.World.Ads.Initialize(r => answers.Add($"init {r.IsReady}"));
        ad.Load();
        ad.Show();
        var services = h.World.GameServices;
        services.SignIn(s => answers.Add($"sign-in {s}"));
        services.ReportScore("board", 10, ok => answers.Add($"report {ok}"));
        services.LoadScores(ScoreQuery.Today("board"), r => answers.Add($"scores {r.Status} {r.Entries.Count} {r.PlayerScore is null}"));
        services.LoadProfiles(["a"], r => answers.Add($"profiles {r.Status} {r.Profiles.Count}"));

        // The calls above only queue their answers. A handler that ran inside its call would
        // already have added a line here.
        Assert.Empty(answers);

        h.Frame();

        // Ads and game services answer in one common order, that of the requests. The failed
        // scores and profiles carry empty lists, so a handler can read Count without checking the
        // status first.
        Assert.Equal(
            [
                "init False",
                "load NotAvailable",
                "show NotAvailable",
                "sign-in NotAvailable",
                "report False",
                "scores NotAvailable 0 True",
                "profiles NotAvailable 0",
            ],
            answers);
        Assert.False(ad.IsLoaded);
        Assert.False(services.IsSignedIn);
        Assert.Equal("", services.PlayerId);
    }

    [Fact]
    public void Without_a_queue_the_answers_come_inside_the_call()
    {
        var ads = new NoAds();
        var services = new NoGameServices();
        var answers = 0;
        var ad = ads.CreateRewarded("unit");
        ad.FailedToLoad += _ => answers++;

        ads.Initialize(_ => answers++);
        ad.Load();
        services.SignIn(_ => answers++);

        // One answer each for initialising, loading and signing in, all counted before their calls
        // returned, with no frame or drain in between.
        Assert.Equal(3, answers);
    }

    [Fact]
    public void A_destroyed_ad_hears_nothing_it_was_owed()
    {
        var queue = new MainThreadQueue();
        var ad = new NoAds(queue).CreateInterstitial("unit");
        var heard = 0;
        ad.FailedToLoad += _ => heard++;

        ad.Load();
        // The failure is already queued when the ad is destroyed, so the ad must be silent when
        // the queue runs, not just refuse later calls.
        ad.Destroy();
        queue.Drain();

        Assert.Equal(0, heard);
    }

    [Fact]
    public void Services_given_in_the_options_are_the_worlds()
    {
        var ads = new NoAds();
        var services = new NoGameServices();
        using var world = new World(new WorldOptions { Ads = ads, GameServices = services });

        Assert.Same(ads, world.Ads);
        Assert.Same(services, world.GameServices);
    }
}
