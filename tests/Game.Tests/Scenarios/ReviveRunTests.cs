/*
 * Drives one run through two deaths against a scripted ad platform, pressing the buttons through
 * their click events. The first death leads through the offer and the ad back to a living spider;
 * the second must go straight to game over. The recorded phases show which way each death went.
 */
using Silkfall.Engine.Platform.Testing;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Scenarios;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.Scenarios;

/// <summary>A whole revive in the game scene: death, the offer, the ad over a paused app, and back.</summary>
public sealed class ReviveRunTests
{
    [Fact]
    public void The_ad_brings_the_spider_back_where_it_died_with_a_bursting_shield_once_per_run()
    {
        var ads = new FakeAdsPlatform();
        using var t = new TestWorld(3, ads: ads);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 3 }));
        t.Step(2);
        t.World.FindObjectOfType<StartButton>()!.Button!.OnClick.Invoke();
        t.Step(60);
        var manager = GameManager.GetInstance(t.World)!;
        var phases = new List<RunPhase>();
        manager.State.Changed += (_, to) => phases.Add(to);

        manager.Death();
        // Read right after the death, as the height that the revived spider is compared with
        // further down.
        var diedAt = manager.deathCharacterY;
        t.RunUntil(() => manager.State.Phase == RunPhase.ReviveOffer, 600);
        var offer = t.World.FindObjectOfType<ReviveAdMenuDisplay>()!;
        Assert.True(offer.IsVisible());

        offer.GetComponentInChildren<WatchAdConfirmationButton>()!.Button!.OnClick.Invoke();
        Assert.True(ads.LastAd!.IsShowing, "the ready ad went up at once");
        Assert.Equal(RunPhase.WatchingAd, manager.State.Phase);

        // The ad covers the game: the app pauses, and nothing comes back while it plays.
        t.World.NotifyPause(true);
        t.Step(120);
        Assert.Null(manager.character);

        ads.LastAd.Close();
        // Closing the shown ad has already asked for its successor, hence two ads: the one watched
        // and the next.
        Assert.Equal(2, ads.Ads.Count);
        t.World.NotifyPause(false);
        // One frame after the app resumes is enough for the spider to be back.
        t.Step();

        var spider = (CharacterController)manager.character!;
        // Compared to three decimal places, as the new spider has had a frame to move.
        Assert.Equal(diedAt, spider.Transform.Position.Y, 3);
        Assert.True(spider.SpriteHandler!.IsInvincible(), "the revive's shield burst at once");
        Assert.True(t.World.FindObjectOfType<GameMenuDisplay>()!.IsVisible());

        // Drops the first death's phases; its ReviveOffer would otherwise fail the check after the
        // second death.
        phases.Clear();
        t.Step(60);
        manager.Death();
        t.RunUntil(() => manager.State.Phase == RunPhase.GameOver, 600);
        Assert.DoesNotContain(RunPhase.ReviveOffer, phases);
        Assert.False(offer.IsVisible());
    }
}
