/*
 * Checks what a chosen web style does to ropes: material, modifier, decorations, colour cycle and
 * sparks, and that none of it changes the game itself. Each test wears a style through
 * RopeStyleRig, shoots and inspects the rope's line and modifier. Ropes, modifiers and decorations
 * are pooled, so several tests release a rope and wait for it to fade before looking at counts or
 * reuse. Wear must come before Shoot, because a style dresses only later ropes.
 */
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Cosmetics.Branching;

namespace Silkfall.Game.Tests.Cosmetics;

public sealed class RopeStyleTests
{
    [Theory]
    [InlineData(WebStyles.RAINBOW, typeof(WebModifierRGB), "RainbowWeb")]
    [InlineData(WebStyles.EMBER, typeof(WebModifierFire), "EmberWeb")]
    [InlineData(WebStyles.IVY, typeof(WebModifierLeaves), "IvyWeb")]
    [InlineData(WebStyles.FESTIVE, typeof(WebModifierChristmasLights), "FestiveWeb")]
    public void A_new_style_dresses_the_ropes_shot_after_it_and_leaves_the_ropes_already_out(string style, Type modifier, string material)
    {
        using var rig = new RopeStyleRig();
        var before = rig.Shoot();
        Assert.Null(RopeStyleRig.Line(before).Material);
        Assert.Null(RopeStyleRig.Modifier(before));

        rig.Wear(style);
        // The first rope must stay out, or there would be no plain rope left to compare with the
        // styled one.
        var after = rig.Shoot(releaseOthers: false);

        Assert.Equal(material, RopeStyleRig.Line(after).Material?.Name);
        Assert.IsType(modifier, RopeStyleRig.Modifier(after));
        Assert.True(before.InUse);
        Assert.Null(RopeStyleRig.Line(before).Material);
        Assert.Null(RopeStyleRig.Modifier(before));
    }

    /// <summary>
    /// Cycle puts a rainbow rope back into the pool, so the silk shot may get that same rope. A
    /// material, line property or modifier left on it would show here.
    /// </summary>
    [Fact]
    public void Going_back_to_plain_silk_leaves_a_reused_rope_as_it_always_was()
    {
        using var rig = new RopeStyleRig();
        rig.Wear(WebStyles.RAINBOW);
        rig.Cycle();
        rig.Wear(WebStyles.SILK);

        var rope = rig.Shoot();

        Assert.Null(RopeStyleRig.Line(rope).Material);
        Assert.Equal(0, RopeStyleRig.Line(rope).Properties.Count);
        Assert.Null(RopeStyleRig.Modifier(rope));
    }

    [Theory]
    [InlineData(WebStyles.IVY)]
    [InlineData(WebStyles.FESTIVE)]
    public void Decorations_and_modifiers_go_back_to_their_pools_over_many_shots(string style)
    {
        using var rig = new RopeStyleRig();
        rig.Wear(style);
        BranchingObjectCollector collector = style == WebStyles.IVY ? LeafCollector.Of(rig.Rig.World) : ChristmasLightCollector.Of(rig.Rig.World);
        var modifiers = WebModifierPool.Of(rig.Rig.World);

        var rope = rig.Shoot();
        var decorated = ((BranchingWebModifier)RopeStyleRig.Modifier(rope)!).DecorationCount;
        // One decoration hangs on each segment between neighbouring links, so 10 links carry 9.
        Assert.Equal(rope.GetLinks().Count - 1, decorated);
        Assert.Equal(decorated, collector.HeldCount);
        rig.Spider.ReleaseAllWebs();
        // The first rope must have faded before the built counts are taken, so that its parts are
        // spare and the later shots can reuse them.
        Assert.True(rig.Rig.RunUntil(() => !rope.InUse, 600));
        rig.Rig.Frames(2);

        var built = collector.BuiltCount;
        var builtModifiers = modifiers.BuiltCount;
        for (var i = 0; i < 20; i++)
        {
            rig.Cycle();
            Assert.Equal(0, collector.HeldCount);
        }

        // Unchanged counts after 20 more shots show that each was served from returned objects; a
        // leak would force new ones to be built.
        Assert.Equal(built, collector.BuiltCount);
        Assert.Equal(builtModifiers, modifiers.BuiltCount);
    }

    [Fact]
    public void A_segment_that_loses_a_link_gives_its_decoration_back_and_the_others_stay()
    {
        using var rig = new RopeStyleRig();
        rig.Wear(WebStyles.IVY);
        var rope = rig.Shoot();
        var leaves = (WebModifierLeaves)RopeStyleRig.Modifier(rope)!;
        var links = rope.GetLinks().Count;
        Assert.True(links > 6, $"a long rope: {links} links");

        // The rope breaks at its sixth link: the part beyond it drops away as a rope of its own.
        rope.OnBrokenJoint(rope.GetLinks()[5]);
        rig.Rig.Frame();

        Assert.Equal(4, leaves.DecorationCount);
        Assert.Equal(4, LeafCollector.Of(rig.Rig.World).HeldCount);
        // The surviving segments keep handlers 0 to 3, and index 4 is the first one given back.
        Assert.NotNull(leaves.HandlerAt(3));
        Assert.Null(leaves.HandlerAt(4));
    }

    [Fact]
    public void The_colour_cycle_runs_down_the_rope_with_game_time_and_holds_while_paused()
    {
        using var rig = new RopeStyleRig();
        rig.Wear(WebStyles.RAINBOW);
        var rope = rig.Shoot(frames: 1);
        var line = RopeStyleRig.Line(rope);
        var rgb = (WebModifierRGB)RopeStyleRig.Modifier(rope)!;
        Assert.Equal(WebStyles.RAINBOW_CYCLE, rgb.CycleSize);
        Assert.Equal(rope.GetLength(), line.Properties.GetFloat(WebModifierRGB.LINE_LENGTH));

        var start = line.Properties.GetFloat(WebModifierRGB.OFFSET);
        rig.Rig.Frames(12);
        var moved = line.Properties.GetFloat(WebModifierRGB.OFFSET);
        // Twelve frames make 0.1 seconds of game time. The remainder wraps the offset to the start
        // of the cycle once it passes the end.
        var expected = (start + rgb.deltaOffset * 0.1f) % WebStyles.RAINBOW_CYCLE;
        Assert.Equal(expected, moved, 3);
        Assert.InRange(moved, 0f, WebStyles.RAINBOW_CYCLE);

        PauseManager.SetPause(rig.Rig.World, true);
        rig.Rig.Frames(12);
        // Compared exactly, since a paused frame must add nothing at all.
        Assert.Equal(moved, line.Properties.GetFloat(WebModifierRGB.OFFSET));
    }

    /// <summary>
    /// The rate is 5 sparks per link per second: 20 links give 100 in one second at either frame
    /// rate, and 4 links give 20. A single link gives none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 20, 60, 100)]
    [InlineData(1f / 120f, 20, 120, 100)]
    [InlineData(1f / 120f, 4, 120, 20)]
    [InlineData(1f / 120f, 1, 120, 0)]
    public void Sparks_keep_their_rate_per_shown_link_at_any_frame_rate(float deltaTime, int links, int frames, int sparks)
    {
        // Carries the unpaid fraction between frames. At 120 frames a second 20 links earn about
        // 0.83 of a spark per frame, which would be lost without it.
        var owed = 0f;
        var total = 0;
        for (var i = 0; i < frames; i++)
        {
            total += WebModifierFire.SparksFor(deltaTime, links, 5, ref owed);
        }

        // One spark fewer is allowed, as the last fraction may still be owed when the second ends.
        Assert.InRange(total, sparks - 1, sparks);
    }

    [Fact]
    public void A_released_fiery_rope_stops_sparking()
    {
        using var rig = new RopeStyleRig();
        rig.Wear(WebStyles.EMBER);
        var rope = rig.Shoot(frames: 60);
        var fire = (WebModifierFire)RopeStyleRig.Modifier(rope)!;
        Assert.True(fire.Sparks!.Count > 0, "a live rope sparks");

        rig.Spider.ReleaseAllWebs();
        // The release takes effect over one frame, so the count to beat is read after it.
        rig.Rig.Frame();
        var count = fire.Sparks.Count;
        // Old sparks may die out while the rope fades, so the count may fall or hold but not rise.
        while (rope.InUse)
        {
            rig.Rig.Frame();
            Assert.True(fire.Sparks.Count <= count, "no new spark on a released rope");
            count = fire.Sparks.Count;
        }

        // The faded rope's modifier waits in its pool, its sparks with it, drawn no more.
        rig.Rig.Frame();
        Assert.False(fire.Sparks.IsActiveAndEnabled);
    }

    /// <summary>
    /// Guards the rule that styles are only for show: the same shot must leave the spider in the
    /// same place whatever it wears.
    /// </summary>
    [Fact]
    public void Styled_ropes_move_the_run_exactly_as_plain_ones()
    {
        Assert.Equal(Positions(WebStyles.SILK), Positions(WebStyles.FESTIVE));
        Assert.Equal(Positions(WebStyles.SILK), Positions(WebStyles.EMBER));

        static string Positions(string style)
        {
            using var rig = new RopeStyleRig();
            rig.Wear(style);
            rig.Shoot(frames: 120);
            // The next draw stands for the state of the world's random stream. A style that drew
            // from it for its looks would shift this number even if the spider had not moved
            // differently yet.
            var rng = rig.Rig.World.Random.NextUInt();
            return $"{rig.Spider.Transform.Position} {rng}";
        }
    }
}
