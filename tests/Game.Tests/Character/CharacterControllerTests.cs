/*
 * Drives the spider with simulated touches and checks what it does with its ropes, its aiming
 * arrow, its slowdown and its body. Each test sets up a rig with the game's services, lets
 * NewSpider place the spider between two rock walls, and runs a few frames so the opening ropes
 * are out before the first touch. Drag and Tap turn gestures into pointer states with frames
 * between them, because input is only seen when a frame runs.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Character;

public class CharacterControllerTests
{
    private static readonly Vector2 Press = new(270f, 400f);

    [Fact]
    public void A_new_spider_anchors_itself_with_four_safestop_ropes()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);

        rig.Frames(4);

        var webs = spider.GetWebs();
        Assert.Equal(4, webs.Length);
        // The comparison goes by index, so the order of the ropes counts: left pair first, then
        // right, each with one rope 18° above the horizontal and one level.
        var expected = new[] { new Vector2(-0.951f, 0.309f), new Vector2(-1f, 0f), new Vector2(0.951f, 0.309f), new Vector2(1f, 0f) };
        for (var i = 0; i < 4; i++)
        {
            var links = webs[i].GetLinks();
            var dir = Vector2.Normalize(links[^1].Transform.Position2D - links[0].Transform.Position2D);
            Assert.Equal(expected[i].X, dir.X, 0.02f);
            Assert.Equal(expected[i].Y, dir.Y, 0.02f);
        }

        // Half a second more lets the ropes reach the walls and take hold, which is what hanging
        // depends on.
        rig.Frames(60);
        Assert.True(spider.IsHanging());
    }

    [Fact]
    public void A_swipe_lets_go_of_every_rope_and_shoots_one_along_the_drag()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);
        rig.Frames(4);
        // Kept from before the swipe, because GetWebs afterwards gives only the new rope.
        var old = spider.GetWebs();

        Drag(rig, new Vector2(-60f, -80f));
        rig.Frames(3);

        Assert.All(old, w => Assert.False(w.HasSource()));
        var webs = spider.GetWebs();
        var rope = Assert.Single(webs);
        var links = rope.GetLinks();
        var dir = Vector2.Normalize(links[^1].Transform.Position2D - links[0].Transform.Position2D);
        // The drag of (-60, -80) is 100 long, so its direction is (-0.6, -0.8): the rope flies the
        // way the finger moved, not the opposite way.
        Assert.Equal(-0.6f, dir.X, 0.02f);
        Assert.Equal(-0.8f, dir.Y, 0.02f);
    }

    [Fact]
    public void A_tap_lets_go_of_every_rope()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);
        rig.Frames(4);
        var old = spider.GetWebs();

        rig.Touch(Press);
        rig.Frame();
        rig.Lift();
        rig.Frames(3);

        Assert.Equal(0, spider.WebCount);
        Assert.All(old, w => Assert.False(w.HasSource()));
    }

    [Fact]
    public void A_double_tap_deploys_the_safestop_once_it_is_unlocked()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);
        rig.Frames(4);
        // Swaps the four opening ropes for a single one, so that the four counted at the end can
        // only come from the double tap.
        Drag(rig, new Vector2(0f, 100f));
        rig.Frames(3);
        Assert.Equal(1, spider.WebCount);

        // The safestop must be unlocked before the taps.
        Assert.True(spider.OnUpgrade(20));
        // The first tap still acts as a plain tap and drops the rope; the second, only five frames
        // after it, becomes the double tap.
        Tap(rig);
        Assert.Equal(0, spider.WebCount);
        Tap(rig);
        Assert.Equal(4, spider.WebCount);
    }

    [Fact]
    public void With_input_blocked_touches_aim_nothing_and_act_on_nothing()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);
        rig.Frames(4);
        spider.SetBlockInput(true);

        rig.Touch(Press);
        rig.Frame();
        // A drag this long would otherwise aim, so a hidden arrow shows that the block works
        // during the touch and not just at release.
        rig.Touch(Press + new Vector2(0f, -120f));
        rig.Frame();
        var arrow = spider.GetComponentInChildren<ArrowAim>()!.GetComponent<Silkfall.Engine.Rendering.SpriteRenderer>()!;
        Assert.False(arrow.Enabled);
        rig.Lift();
        rig.Frames(3);
        // The four opening ropes are still held, so the release neither let go nor shot.
        Assert.Equal(4, spider.WebCount);
    }

    [Fact]
    public void Aiming_shows_the_arrow_pointing_where_the_finger_drags()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);
        rig.Frames(4);

        rig.Touch(Press);
        rig.Frame();
        rig.Touch(Press + new Vector2(100f, 0f));
        rig.Frames(30);

        var arrow = spider.GetComponentInChildren<ArrowAim>()!;
        Assert.True(arrow.GetComponent<Silkfall.Engine.Rendering.SpriteRenderer>()!.Enabled);
        // It points at the nearer hit of the two rays cast a link's radius either side of the aim: within 2°.
        Assert.Equal(-90f, arrow.Transform.Rotation, 2f);
        var offset = arrow.Transform.Position2D - spider.Transform.Position2D;
        Assert.True(offset.X > 1.5f && MathF.Abs(offset.Y) < 0.1f, $"arrow at {offset}");
    }

    [Fact]
    public void The_slowdown_halves_time_while_aiming_and_its_gauge_drains_in_real_seconds()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);
        rig.Frames(4);
        // Unlocks the slowdown, with its gauge starting full.
        spider.OnUpgrade(10);
        Assert.Equal(spider.slowdownDuration, spider.SlowdownDurationLeft);

        rig.Touch(Press);
        rig.Frame();
        rig.Touch(Press + new Vector2(0f, -100f));
        rig.Frame();
        Assert.Equal(0.5f, rig.World.Time.TimeScale);

        // 2.5 s of gauge: still slow at 2.3 s of wall time, back to full speed by 2.6 s.
        rig.Frames((int)(2.3 * 120));
        Assert.Equal(0.5f, rig.World.Time.TimeScale);
        rig.Frames((int)(0.3 * 120));
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.True(spider.GetComponentInChildren<TimerPercentageCycler>()!.IsZero());
    }

    [Fact]
    public void The_body_is_swept_only_while_it_moves_fast()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = NewSpider(rig);
        rig.Frames(2);
        var body = spider.GetRB()!;
        Assert.False(body.IsContinuous);

        // Set directly on the body so the test needs no long fall; the frames after it let the
        // sweep setting be updated.
        body.Velocity = new Vector2(0f, -40f);
        rig.Frames(2);
        Assert.True(body.IsContinuous);
    }

    /// <summary>
    /// Puts the spider at the given point, or the origin, with walls whose inner faces are 9.5
    /// units to either side of the origin. The rocks come first, so the opening ropes have
    /// something to hit, and the rig must already have its game services.
    /// </summary>
    internal static CharacterController NewSpider(CharacterRig rig, Vector2? at = null)
    {
        rig.Rock(new Vector2(-10f, 0f), new Vector2(1f, 30f));
        rig.Rock(new Vector2(10f, 0f), new Vector2(1f, 30f));
        return CharacterTemplates.Spider.Instantiate(rig.World, new Vector3(at ?? Vector2.Zero, 0f));
    }

    private static void Drag(CharacterRig rig, Vector2 by)
    {
        rig.Touch(Press);
        rig.Frame();
        // A stop halfway makes the finger travel over several frames. The drag has to be read from
        // the held positions, since Lift reports the pointer at zero.
        rig.Touch(Press + by * 0.5f);
        rig.Frame();
        rig.Touch(Press + by);
        rig.Frame();
        rig.Lift();
        rig.Frames(2);
    }

    /// <summary>Press and lift; then frames enough that a physics step surely ran after the release.</summary>
    private static void Tap(CharacterRig rig)
    {
        rig.Touch(Press);
        rig.Frame();
        rig.Lift();
        rig.Frames(4);
    }
}
