/*
 * Runs the real game scene and checks that each ability gained is reported once through
 * AbilityEvents while its icon blinks in and then settles. The constructor loads the scene with a
 * fixed seed, starts a run, and only then subscribes and collects the four icons. Tests raise the
 * level through the run's upgrade manager and compare the icons with the list of events heard,
 * which the later tests clear before the part they measure.
 */
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Scenarios;
using Ability = Silkfall.Game.Fireflies.UpgradeManager.UpgradeLevel;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class AbilityEventsTests : IDisposable
{
    private readonly TestWorld t = new(runStartupHooks: false);
    private readonly GameManager manager;
    private readonly List<AbilityEvent> heard = [];
    private readonly List<AbsAbilityIcon> icons = [];

    public AbilityEventsTests()
    {
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 1 }));
        t.Step(2);
        manager = GameManager.GetInstance(t.World)!;
        manager.StartGame();
        t.Step(2);
        // Subscribed once the run is under way, so the list holds only what is raised from here
        // on, in the order it was raised.
        AbilityEvents.Of(t.World).AbilityGained += heard.Add;
        t.World.FindObjectsOfType(icons, includeInactive: true);
        Assert.Equal(4, icons.Count);
    }

    public void Dispose() => t.Dispose();

    private UpgradeManager Upgrades => (UpgradeManager)manager.upgradeManager!;

    private AbsAbilityIcon Icon(Ability ability) => icons.Find(i => i.Ability == ability)!;

    private static bool Blinking(AbsAbilityIcon icon) => !icon.isStatic && icon.isFlashing;

    /// <summary>
    /// Climbs one level at a time, so no threshold is jumped over; does nothing when the level is
    /// already reached.
    /// </summary>
    private void CatchUpTo(int level)
    {
        while (Upgrades.currentLevel < level)
        {
            Upgrades.Upgrade();
        }
    }

    [Fact]
    public void Each_ability_the_spider_gains_blinks_its_icon_in_and_is_told_once_in_order()
    {
        var order = new[] { Ability.LASER, Ability.SLOWDOWN, Ability.FIREFLY_CATCHER, Ability.SAFESTOP };
        for (var i = 0; i < order.Length; i++)
        {
            // The enum's number is the level that brings the ability, so the icon is checked one
            // level below it and then exactly on it.
            CatchUpTo((int)order[i] - 1);
            Assert.False(Blinking(Icon(order[i])));
            CatchUpTo((int)order[i]);
            Assert.True(Blinking(Icon(order[i])), $"{order[i]} icon");
            t.Step(240);
            Assert.True(Icon(order[i]).isStatic);
            Assert.Equal(AbsAbilityIcon.FADE_ALPHA, Icon(order[i]).GetAlpha());
        }

        // The events carry their own names: reaching SAFESTOP is heard as DOUBLE_TAP_ABILITY.
        Assert.Equal(
            [AbilityEvent.LASER_ABILITY, AbilityEvent.SLOWDOWN_ABILITY, AbilityEvent.FIREFLY_CATCHER_ABILITY, AbilityEvent.DOUBLE_TAP_ABILITY],
            heard);
    }

    [Fact]
    public void A_revived_spider_regains_the_run_s_abilities_and_blinks_their_icons_in_again()
    {
        // Level 12 has brought the laser and the slowdown but not the firefly catcher, so just two
        // abilities should return with the spider.
        CatchUpTo(12);
        t.Step(240);
        heard.Clear();

        manager.Death();
        t.RunUntil(() => manager.State.Phase == RunPhase.ReviveOffer, 600);
        manager.WaitCloseAdUnpause();
        // The pause and unpause come after WaitCloseAdUnpause, and the spider is expected back
        // only once both have been sent.
        t.World.NotifyPause(true);
        t.World.NotifyPause(false);
        t.Step(2);

        Assert.NotNull(manager.character);
        Assert.True(Blinking(Icon(Ability.LASER)));
        Assert.True(Blinking(Icon(Ability.SLOWDOWN)));
        Assert.Equal(0f, Icon(Ability.FIREFLY_CATCHER).GetAlpha());
        Assert.Equal(0f, Icon(Ability.SAFESTOP).GetAlpha());
        Assert.Equal([AbilityEvent.LASER_ABILITY, AbilityEvent.SLOWDOWN_ABILITY], heard);
    }

    [Fact]
    public void A_restart_hides_every_icon_and_the_new_spider_gains_nothing_yet()
    {
        CatchUpTo(20);
        t.Step(240);
        heard.Clear();

        manager.Restart();
        t.Step(2);

        Assert.All(icons, icon => Assert.Equal(0f, icon.GetAlpha()));
        Assert.Empty(heard);
    }
}
