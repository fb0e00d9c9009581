using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Tests.Core;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class RunBalanceTests : IDisposable
{
    // 06:00 UTC is still the previous day at UTC−7: the day turns at 07:00 UTC.
    private static readonly DateTime Start = new(2026, 3, 10, 5, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The clock starts at 05:00 UTC, two hours before the day turns, so the early runs share one
    /// day.
    /// </summary>
    private readonly TestWorld t = new(utcStart: Start);
    private readonly GameManager gm;

    public RunBalanceTests()
    {
        t.Add<StandInScreens>("Menus");
        gm = t.Add<GameManager>();
        gm.GameObject.AddComponent<RunRecords>();
        gm.characterTemplate = StandInCharacter.Template();
        gm.upgradeManagerTemplate = ProgressionTemplates.UpgradeManager;
        gm.waitBeforeDeathScreen = 0.1f;
        t.Step();
    }

    public void Dispose() => t.Dispose();

    private UpgradeManager Upgrades => (UpgradeManager)gm.upgradeManager!;

    /// <summary>
    /// Plays one whole run: start, catch, die. The step after starting comes before Upgrades is
    /// used, since the upgrade manager belongs to the run, and the steps after the death let the
    /// payout finish. The first run needs restart false; later ones pass true.
    /// </summary>
    private void Run(int fireflies, bool restart)
    {
        if (restart)
        {
            gm.Restart();
        }
        else
        {
            gm.StartGame();
        }

        t.Step();
        for (var i = 0; i < fireflies; i++)
        {
            Upgrades.Upgrade();
        }

        t.Step();
        gm.Death();
        t.Step(30);
    }

    [Fact]
    public void Each_run_pays_its_fireflies_into_the_balance_and_the_day()
    {
        Run(7, restart: false);
        Assert.Equal(7, CollectedFirefliesManager.GetManagerInstance(t.World).GetValue());
        Assert.Equal(7, UserDataManager.Of(t.World).collectedFireflies.Get());
        Assert.Equal(7, UserDataManager.Of(t.World).dailyCollectedFireflies.Get());

        Run(3, restart: true);
        Assert.Equal(10, UserDataManager.Of(t.World).collectedFireflies.Get());
        Assert.Equal(10, UserDataManager.Of(t.World).dailyCollectedFireflies.Get());

        // Past 07:00 UTC a new day begins: the balance keeps growing, the day's count starts over.
        t.Clock.Advance(TimeSpan.FromHours(2).TotalSeconds);
        // The two added hours bring the clock to 07:00, so this run falls on the new day: the
        // balance is 7 + 3 + 4 = 14 while the day holds just 4.
        Run(4, restart: true);
        Assert.Equal(14, UserDataManager.Of(t.World).collectedFireflies.Get());
        Assert.Equal(4, UserDataManager.Of(t.World).dailyCollectedFireflies.Get());
        // The default of -1 makes a missing key fail the check instead of looking like an empty
        // balance.
        Assert.Equal(14, t.Preferences.GetInt("collectedFireflies", -1));
    }

    [Fact]
    public void A_restart_from_the_pause_menu_pays_the_live_run_and_a_second_one_after_death_pays_nothing()
    {
        gm.StartGame();
        t.Step();
        Upgrades.Upgrade();
        Upgrades.Upgrade();

        // Restarting a live run pays its two fireflies. The run that follows catches none, so
        // neither its death nor the restart after it may add to the 2, which would become 4 if the
        // first run were paid again.
        gm.Restart();
        t.Step();
        Assert.Equal(2, UserDataManager.Of(t.World).collectedFireflies.Get());

        gm.Death();
        t.Step();
        gm.Restart();
        t.Step();
        Assert.Equal(2, UserDataManager.Of(t.World).collectedFireflies.Get());
    }
}

/// <summary>
/// The saved balance changes at once, while the display lags behind on purpose: a rise is kept as a
/// pending amount and counted in only after OnMenuDisplayed.
/// </summary>
public sealed class BalanceDisplayTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly CollectedFirefliesManager display;
    private readonly CollectedFirefliesValue value;
    private readonly CollectedFirefliesAdditional additional;

    public BalanceDisplayTests()
    {
        // Set before the display is built, so it opens on 40 with nothing pending instead of
        // treating the 40 as a rise.
        UserDataManager.Of(t.World).collectedFireflies.Set(40);
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var slot = t.World.CreateObject("Balance", canvas.Transform);
        display = ProgressionHud.BuildBalance(slot.Transform);
        value = slot.GetComponentInChildren<CollectedFirefliesValue>()!;
        additional = slot.GetComponentInChildren<CollectedFirefliesAdditional>()!;
        t.Step();
    }

    public void Dispose() => t.Dispose();

    private void Earn(int n) => CollectedFirefliesManager.AddScore(t.World, n);

    [Fact]
    public void A_rise_waits_for_the_menu_then_counts_in_one_at_a_time()
    {
        Assert.Equal("40", value.Shown);
        Assert.Equal("", additional.Shown);

        Earn(5);
        Assert.Equal(45, UserDataManager.Of(t.World).collectedFireflies.Get());
        Assert.Equal("40", value.Shown);
        Assert.Equal("+5", additional.Shown);

        // Hidden: nothing moves.
        t.Step(240);
        Assert.Equal("+5", additional.Shown);

        display.OnMenuDisplayed();
        // Still inside the pause that follows the menu's appearance, so no tick has happened yet.
        t.Step(110);
        Assert.Equal("+5", additional.Shown);

        // After the second's pause the first tick, 5 left, is 0.5 × 0.95⁴ ≈ 0.41 s.
        t.RunUntil(() => additional.Shown == "+4", 60);
        t.RunUntil(() => additional.Shown == "", 300);
        Assert.Equal("45", value.Shown);
    }

    [Fact]
    public void A_purchase_during_a_count_shows_the_new_balance_at_once()
    {
        Earn(5);
        display.OnMenuDisplayed();
        // A fall cancels the count instead of joining it: 40 + 5 - 30 = 15 is shown straight away
        // with nothing pending.
        Earn(-30);

        t.Step();

        Assert.Equal("15", value.Shown);
        Assert.Equal("", additional.Shown);
    }

    [Fact]
    public void Hiding_the_menu_finishes_the_count()
    {
        Earn(20);
        display.OnMenuDisplayed();
        // Stops partway through the 20, so hiding the menu has a remainder to settle; the total
        // must jump to 40 + 20 = 60.
        t.Step(150);

        display.OnMenuHidden();
        t.Step();

        Assert.Equal("60", value.Shown);
        Assert.Equal("", additional.Shown);
    }

    /// <summary>
    /// The wait is 0.5 × 0.95 to the power of one less than the amount left: 1 gives 0.5, 10 gives
    /// 0.5 × 0.95⁹ ≈ 0.3151, and 78 gives about 0.0096, which equals 0.01 at the three decimals
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(10, 0.3151f)]
    [InlineData(78, 0.01f)]
    public void Ticks_quicken_while_many_remain(int remaining, float seconds)
    {
        display.valueLeftToAdd = remaining;

        Assert.Equal(seconds, display.CalculateTimeSlice(), 3);
    }
}
