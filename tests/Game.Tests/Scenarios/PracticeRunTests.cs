/*
 * Plays one short run in the full game scene, as an ordinary run or with a head start in level or
 * depth, then ends it and checks what was credited. The listeners go on before the run starts, so
 * a post at any point of it is caught. The ordinary row shows that the same steps do earn
 * something, without which the zeros of the practice rows would prove little.
 */
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Scenarios;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.Scenarios;

public sealed class PracticeRunTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(7, 0, true)]
    [InlineData(0, 100, true)]
    public void A_run_with_free_levels_or_a_start_depth_earns_no_records_fireflies_or_ranks_and_says_so(int startLevel, int startDepth, bool practice)
    {
        using var t = new TestWorld(runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 1, StartLevel = startLevel }));
        var manager = GameManager.GetInstance(t.World)!;
        // Replaces the depth alone and keeps the rest of the setup; it has to happen before
        // StartGame.
        manager.setup = manager.setup with { StartDepth = startDepth };
        t.Step(2);
        var data = UserDataManager.Of(t.World);
        var posted = new List<int>();
        data.bestScore.AddOnChangeListener(posted.Add);
        data.dailyCollectedFireflies.AddOnChangeListener(posted.Add);

        manager.StartGame();
        t.Step(4);
        var upgrades = (UpgradeManager)manager.upgradeManager!;
        upgrades.Upgrade();
        upgrades.Upgrade();
        t.Step(120);
        manager.Death();
        t.Step(2);
        manager.Restart();
        t.Step(2);

        var label = t.World.FindObjectOfType<PracticeRunText>()!.GetComponent<UiText>()!.Text;
        Assert.Equal(practice ? "Practice run" : "", label);
        // Two upgrades on top of the start level: 0 + 2 = 2 in the ordinary row.
        var caught = startLevel + 2;
        Assert.Equal(practice ? 0 : caught, data.bestScore.Get());
        Assert.Equal(practice ? 0 : caught, data.dailyCollectedFireflies.Get());
        Assert.Equal(practice ? 0 : caught, CollectedFirefliesManager.GetManagerInstance(t.World).GetValue());
        Assert.Equal(practice, posted.Count == 0);
    }
}
