using Silkfall.Game.Fireflies;
using Silkfall.Game.Tests.Core;
using Silkfall.Game.Tests.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class AbilityCalloutTests : IDisposable
{
    private readonly MenuRig rig = new();
    private readonly AbilityCallout callout;

    public AbilityCalloutTests()
    {
        callout = rig.Find<AbilityCallout>();
        rig.Settle();
        rig.Click<StartButton>();
    }

    public void Dispose() => rig.Dispose();

    private StandInScore Score => (StandInScore)rig.GameManager.upgradeManager!;

    /// <summary>
    /// The whole jump counts, not just its end: 8 to 11 passes 10 and shows Slowdown, 4 to 16
    /// passes 5, 10 and 15 and shows only the last one, and 5 to 6 reaches nothing new.
    /// </summary>
    [Theory]
    [InlineData(4, 5, "Laser aim")]
    [InlineData(9, 10, "Slowdown")]
    [InlineData(14, 15, "Firefly catcher")]
    [InlineData(19, 20, "Safestop")]
    [InlineData(5, 6, null)]
    [InlineData(8, 11, "Slowdown")]
    [InlineData(4, 16, "Firefly catcher")]
    public void A_level_up_names_the_ability_it_brought(int from, int to, string? named)
    {
        Score.level = from;
        // Long enough for a name raised by the starting level itself, such as 9 being past 5, to
        // fade before the measured jump.
        rig.Settle(400);
        Assert.Null(callout.Showing);

        Score.level = to;
        rig.Settle(2);
        Assert.Equal(named, callout.Showing);
    }

    [Fact]
    public void The_name_fades_after_a_moment()
    {
        Score.level = 5;
        rig.Settle(30);
        Assert.Equal(1f, callout.GetComponent<Engine.UI.UiText>()!.Alpha);

        rig.Settle(300);
        Assert.Null(callout.Showing);
        Assert.Equal(0f, callout.GetComponent<Engine.UI.UiText>()!.Alpha);
    }

    [Fact]
    public void A_new_run_that_starts_high_announces_nothing()
    {
        rig.GameManager.Restart();
        Score.level = 20;
        rig.Settle();
        Assert.Null(callout.Showing);
    }
}
