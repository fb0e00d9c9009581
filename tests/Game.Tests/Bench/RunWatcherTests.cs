using Silkfall.Bench.Runs;
using Silkfall.Game.Core;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Bench;

public class RunWatcherTests
{
    /// <summary>
    /// A run started right after a deep death once began as deep as that death, so the watcher saw it
    /// go no deeper and restarted it as stalled half a minute later.
    /// </summary>
    [Fact]
    public void A_run_after_a_deep_death_is_watched_from_its_own_start()
    {
        using var t = new TestWorld(2, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        var watcher = RunWatcher.Attach(t.World, startsItself: true);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 2, Autoplay = true }));
        var died = false;
        for (var frame = 0; frame < 120 * 50; frame++)
        {
            t.Step();
            var manager = GameManager.GetInstance(t.World)!;
            if (!died && manager.character is Silkfall.Game.Character.CharacterController spider && t.World.Time.Time > 3)
            {
                // Far below anything the bot reaches in the time left, then killed there.
                spider.GetRB()!.Position = new(0f, DistanceUtils.DistanceToY(500));
                spider.Transform.Position = new(0f, DistanceUtils.DistanceToY(500), 0f);
                manager.Death();
                died = true;
            }
        }

        Assert.True(died);
        Assert.True(watcher.RunsStarted >= 2, "the run after the death began");
        Assert.Equal(0, watcher.Stalls);
        Assert.Equal(RunEnd.Death, watcher.Runs[0].End);
        Assert.True(watcher.Runs[0].Distance >= 500, $"the death was counted at {watcher.Runs[0].Distance}");
    }
}
