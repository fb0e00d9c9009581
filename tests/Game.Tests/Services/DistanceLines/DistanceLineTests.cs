/*
 * Checks a single distance line: its labels and badge, its removal once passed, and how it settles
 * when it starts on a platform. Most tests instantiate the line template in a bare world and call
 * SetData, which fills the labels and sets followedY from the entry's score. Later steps may then
 * move the line until shouldFollow turns false. The removal test needs a spider, so it goes
 * through DistanceLineRig and a started run.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Services.DistanceLines;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Services.DistanceLines;

public class DistanceLineTests
{
    /// <summary>
    /// The alpha of one half matters: the player's label must take its alpha from this colour and
    /// the rest from playerColor.
    /// </summary>
    private static readonly Color LineColor = new(0.7f, 0.6f, 0.9f, 0.5f);

    [Fact]
    public void The_players_line_reads_you_in_the_player_colour_with_an_outline()
    {
        using var t = new TestWorld();
        var line = DistanceLineTemplates.Line.Instantiate(t.World);

        line.SetData(LineColor, new LeaderboardEntry("Me Myself", 42, isPlayer: true), isTopScore: false);

        var (distance, name) = Labels(line);
        Assert.Equal("42", distance.Text);
        Assert.Equal(LineColor, distance.Color);
        Assert.Equal(DistanceLine.PLAYER_LABEL, name.Text);
        // The name label mixes two sources, red, green and blue from playerColor and alpha from
        // the line's colour, while the distance label uses the line's colour unchanged.
        Assert.Equal(line.playerColor with { A = LineColor.A }, name.Color);
        var outline = name.GameObject.GetComponent<Silkfall.Game.UI.SquareOutline>();
        Assert.NotNull(outline);
        Assert.Equal(line.playerOutline, outline.EffectColor);
        Assert.Equal(DistanceUtils.DistanceToY(42), line.followedY);
    }

    [Fact]
    public void Another_players_line_shows_their_name_and_only_the_top_one_the_badge()
    {
        using var t = new TestWorld();
        var plain = DistanceLineTemplates.Line.Instantiate(t.World);
        var top = DistanceLineTemplates.Line.Instantiate(t.World);

        plain.SetData(LineColor, new LeaderboardEntry("Moth Queen", 30, false), isTopScore: false);
        top.SetData(LineColor, new LeaderboardEntry("Moth Queen", 90, false), isTopScore: true);

        Assert.Equal("Moth Queen", Labels(plain).Name.Text);
        Assert.False(Badge(plain).Enabled);
        Assert.True(Badge(top).Enabled);
        // The badge needs room, so the top line's distance label sits further left by exactly the
        // badge's width, compared to three decimals.
        var badgeWidth = Badge(top).GetComponent<UiRect>()!.SizeDelta.X;
        Assert.Equal(
            Labels(plain).Distance.GetComponent<UiRect>()!.AnchoredPosition.X - badgeWidth,
            Labels(top).Distance.GetComponent<UiRect>()!.AnchoredPosition.X,
            3);
    }

    [Fact]
    public void A_template_without_exactly_two_labels_logs_and_shows_a_bare_line()
    {
        using var t = new TestWorld();
        using var log = new CapturedLog();
        // This template has an image but no text at all, so SetData finds no labels to fill.
        var template = new Template<DistanceLine>("Bare", root =>
        {
            t.World.CreateObject("Line", root.Transform).AddComponent<UiImage>();
            root.AddComponent<DistanceLine>();
        });

        var line = template.Instantiate(t.World);
        line.SetData(LineColor, new LeaderboardEntry("x", 12, false), false);

        Assert.True(log.Contains("DistanceLine should have 2 Text components in children"));
        // The missing labels must not stop SetData early: the line still gets its depth.
        Assert.Equal(DistanceUtils.DistanceToY(12), line.followedY);
    }

    [Fact]
    public void A_passed_line_goes_once_the_spider_is_more_than_the_offset_below_it()
    {
        using var rig = new DistanceLineRig();
        rig.StartRun();
        rig.T.Step();
        // Adds the line directly, so the test depends on neither a fetch nor the thinning.
        rig.Lines.AddNewLine(new LeaderboardEntry("x", 12, false), false);
        var line = rig.Lines.Lines[^1];
        var y = line.followedY;

        // Y falls with depth, so the offset is subtracted. Half a unit short of the limit the line
        // stays, and half a unit beyond it the line goes.
        PlaceSpider(rig, y - line.destructionOffset + 0.5f);
        rig.T.Step();
        Assert.False(line.IsDestroyed);

        PlaceSpider(rig, y - line.destructionOffset - 0.5f);
        rig.T.Step();
        Assert.True(line.IsDestroyed);
    }

    [Fact]
    public void A_line_made_on_a_platform_slides_deeper_until_free_then_stays()
    {
        using var t = new TestWorld();
        var camera = t.World.CreateObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        // The camera is left where it was created, far above the rock, so the line is off screen
        // and free to move.
        t.World.MainCamera = camera;
        var rock = t.World.CreateObject("rock");
        rock.Layer = Layers.SURFACE;
        rock.Transform.Position = new Vector3(0f, -200f, 0f);
        rock.AddComponent<BoxCollider>().Size = new Vector2(8f, 4f);
        // Lets the rock and camera settle into the world before a line is made on top of them.
        t.Step();

        var line = DistanceLineTemplates.Line.Instantiate(t.World);
        line.SetData(LineColor, new LeaderboardEntry("x", 20, false), false);
        t.Step(30);

        // The rock spans −202 … −198 and the check reaches 0.75 either side: the line stops just below it.
        Assert.False(line.shouldFollow);
        // The first free spot is −202 − 0.75 = −202.75. The upper bound leaves a little slack, and
        // the lower one allows for the last slide going past that point.
        Assert.InRange(line.followedY, -204f, -202.7f);
        var rest = line.followedY;
        t.Step(30);
        // Compared exactly, since a settled line must not drift at all.
        Assert.Equal(rest, line.followedY);
    }

    [Fact]
    public void A_line_that_comes_on_screen_no_longer_moves()
    {
        using var t = new TestWorld();
        var camera = t.World.CreateObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        // The camera is placed at the line's depth, so the line is in view from its first frame
        // and one step is enough to stop it.
        camera.Transform.Position = new Vector3(0f, -200f, -10f);
        t.World.MainCamera = camera;
        t.Step();

        var line = DistanceLineTemplates.Line.Instantiate(t.World);
        line.SetData(LineColor, new LeaderboardEntry("x", 21, false), false);
        t.Step();

        Assert.False(line.shouldFollow);
    }

    /// <summary>
    /// With a limit of ten, eleven characters still pass whole. Twelve are cut to the first ten
    /// plus three dots. Each undrawable character becomes one question mark, so the length does not
    /// change.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghijk", "Abcdefghijk")]
    [InlineData("Abcdefghijkl", "Abcdefghij...")]
    [InlineData("short", "short")]
    [InlineData("caf\u00e9 \u4e16", "caf? ?")]
    public void Labels_are_cut_after_ten_characters_and_undrawable_ones_become_question_marks(string given, string shown) =>
        Assert.Equal(shown, DistanceTextFormatter.Format(given, 10));

    /// <summary>
    /// Takes a raw height where the rig's MoveTo takes a distance, because the removal limit is
    /// tested in half units. A run must have started.
    /// </summary>
    private static void PlaceSpider(DistanceLineRig rig, float y)
    {
        var character = rig.Game.GetCharacter()!;
        character.Transform.Position = new Vector3(character.Transform.Position.X, y, 0f);
    }

    /// <summary>
    /// Relies on the distance label coming before the name label among the children; inactive ones
    /// are included in the search.
    /// </summary>
    private static (UiText Distance, UiText Name) Labels(DistanceLine line)
    {
        var texts = new List<DistanceTextFormatter>();
        line.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Equal(2, texts.Count);
        return (texts[0].Text!, texts[1].Text!);
    }

    private static UiImage Badge(DistanceLine line) => line.Transform.GetChild(0).GetChild(2).GameObject.GetComponent<UiImage>()!;
}
