/*
 * Reads the text that the score, distance, firefly gain and best-value labels show in the built
 * game interface. A test sets a label directly, plays a short run or posts a best value, then
 * looks at the UiText beside the component it names. The MenuRig is shared within a test and made
 * afresh for the next, since the test class is constructed once per case. The stored-best test
 * builds a second world of its own, because its preferences have to be filled before the interface
 * exists.
 */
using Silkfall.Engine.UI;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Tests.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class ScoreTextTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Goes through the UiText on the same object, so a check sees what is drawn and not the number
    /// handed to the component.
    /// </summary>
    private string TextOf<T>() where T : TextApplicator => rig.Find<T>().GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(1234, "1234")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10000")]
    [InlineData(123456789, "123456789")]
    [InlineData(-5, "-5")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Numbers_are_plain_digits(int value, string shown)
    {
        rig.Find<ScoreTextApplicator>().SetScore(value);
        Assert.Equal(shown, TextOf<ScoreTextApplicator>());
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "+3")]
    [InlineData(9999, "+9999")]
    [InlineData(10000, "+10000")]
    [InlineData(-4, "-4")]
    public void Gains_carry_their_sign_and_nothing_shows_for_none(int value, string shown)
    {
        // Zero gives an empty text, a gain gets a plus, and a loss keeps only the minus it already
        // has.
        var gain = rig.Find<CollectedFirefliesAdditional>();
        gain.SetValue(value);
        Assert.Equal(shown, gain.Shown);
    }

    [Fact]
    public void The_hud_distance_follows_the_run_and_the_results_show_at_death()
    {
        rig.Click<StartButton>();
        Assert.Equal("0", TextOf<DistanceTextApplicator>());

        var character = rig.GameManager.character!;
        // The hud shows a tenth of the depth in whole numbers: 123.4 down reads as 12.
        character.Transform.Position = character.Transform.Position with { Y = -123.4f };
        ((StandInScore)rig.GameManager.upgradeManager!).level = 6;
        // Moving the transform tells the label nothing, so a frame has to run before it is read.
        rig.Settle(frames: 1);
        Assert.Equal("12", TextOf<DistanceTextApplicator>());

        // No frame runs between the death and the two reads, so the results must be written during
        // the call.
        rig.GameManager.Death();
        Assert.Equal("6", TextOf<FinalScoreTextApplicator>());
        Assert.Equal("12", TextOf<FinalDistanceTextApplicator>());
    }

    [Fact]
    public void Best_values_show_the_store_and_change_only_with_a_new_best()
    {
        Assert.Equal("0", TextOf<BestScoreDisplay>());
        Assert.Equal("0", TextOf<BestDistanceDisplay>());

        UserDataManager.Of(rig.World).bestScore.UpdateLeaderboard(9);
        UserDataManager.Of(rig.World).bestDistance.UpdateLeaderboard(40);
        // Read without a frame in between: the label has to change as part of the update.
        Assert.Equal("9", TextOf<BestScoreDisplay>());
        Assert.Equal("40", TextOf<BestDistanceDisplay>());

        // A worse run is offered but changes nothing on screen.
        UserDataManager.Of(rig.World).bestScore.UpdateLeaderboard(3);
        Assert.Equal("9", TextOf<BestScoreDisplay>());
    }

    [Fact]
    public void A_stored_best_is_shown_from_the_first_frame()
    {
        var prefs = new Engine.Storage.MemoryPreferences();
        // These keys must match the ones the best values are stored under, or the labels would
        // show 0.
        prefs.SetInt("SCORE", 17);
        prefs.SetInt("DISTANCE", 321);
        using var world = new TestWorld(preferences: prefs);
        UserDataManager.Init(world.World);
        MenuTemplates.BuildGameUi(world.World);
        world.Step();

        var best = world.World.FindObjectOfType<BestScoreDisplay>()!.GetComponent<UiText>()!;
        var bestDistance = world.World.FindObjectOfType<BestDistanceDisplay>()!.GetComponent<UiText>()!;
        Assert.Equal("17", best.Text);
        Assert.Equal("321", bestDistance.Text);
    }
}
