/*
 * Checks how web ropes launch, hold, break, fade and are drawn, by stepping a simulated world
 * frame by frame. The usual path is to place rock and a spider, step one frame, shoot a rope with
 * the rig and then read its links, joints and positions as frames pass. A link list runs outward
 * from the spider: index 0 is next to it and the last link is where the rope ended. FirstStuck and
 * Stretch rely on that order to find the hold and measure the rope up to it. Each test builds and
 * disposes its own rig, so no state passes between tests.
 */
using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Character;

public class WebRopeTests
{
    [Fact]
    public void A_rope_shot_at_a_ceiling_sticks_where_the_ray_hit_and_holds_the_spider_without_stretching()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(0f, 12.5f), new Vector2(40f, 1f));
        var spider = rig.Weight(Vector2.Zero);
        rig.Frame();

        var web = rig.Rope(spider, new Vector2(0.5f, 1f));
        var links = web.GetLinks();
        // The rope starts outside the spider, not at its centre: the two radii added together,
        // along the normalized direction of the shot. The expected length is measured from here.
        var start = spider.Transform.Position2D + Vector2.Normalize(new Vector2(0.5f, 1f)) * (CharacterTemplates.LINK_RADIUS + CharacterTemplates.CHARACTER_RADIUS);

        // The last link sits on the ray cast's hit, the ceiling's underside, one spacing or less after its neighbour.
        var end = links[^1].Transform.Position2D;
        Assert.Equal(12f, end.Y, 3);
        Assert.Equal(Vector2.Distance(start, end), web.GetLength(), 3);
        // A partly used spacing still needs a link, and the start needs one too. With a spacing of
        // 0.5, a length of 12.2 would give ceil(24.4) + 1 = 26 links.
        Assert.Equal((int)MathF.Ceiling(web.GetLength() / web.tuning.distanceBetweenLinks) + 1, links.Count);

        var worst = 0f;
        // Frames here last 1/120 s, so this is three seconds. The first second is left out of the
        // measure because the rope is still catching the spider and settling then.
        for (var i = 0; i < 360; i++)
        {
            rig.Frame();
            if (i > 120)
            {
                worst = MathF.Max(worst, Stretch(web, spider));
            }
        }

        var stuck = FirstStuck(web);
        Assert.NotNull(stuck);
        Assert.True(Vector2.Distance(stuck!.AnchorPoint, end) < 1.5f, "stuck at the far end");
        Assert.True(worst < 0.01f, $"the rope stretched {worst:P1}");
        // The ray meets the ceiling at (6, 12), about 13.4 units from the spider, so the bottom of
        // the swing is near y = -1.4. The limit of -3 leaves room for that, while three seconds of
        // free fall would end far below it.
        Assert.True(spider.AttachedRigidbody!.Position.Y > -3f, "the spider hangs instead of falling");
    }

    /// <summary>
    /// A pooled piece of rock, put away on a static body of its own and then placed under a moving ledge:
    /// a rope stuck to it must hold to the ledge and travel with it, not to the point in the air where it
    /// touched.
    /// </summary>
    [Fact]
    public void A_rope_stuck_to_pooled_rock_on_a_moving_ledge_travels_with_the_ledge()
    {
        using var rig = new CharacterRig().WithGameServices();
        // The holder and the ledge play the two owners of one rock. The rock has to be stepped
        // once under the holder and once switched off before it moves, so that it really carries a
        // past on another body into the ledge test.
        var holder = rig.World.CreateObject("pool holder");
        var rock = rig.Rock(new Vector2(0f, 30f), new Vector2(4f, 1f));
        rock.Transform.SetParent(holder.Transform);
        rig.Frame();
        rock.SetActive(false);
        rig.Frame();

        var ledge = rig.World.CreateObject("moving ledge");
        ledge.Transform.Position = new Vector3(0f, 12.5f, 0f);
        var ledgeBody = ledge.AddComponent<Rigidbody>();
        ledgeBody.BodyType = RigidbodyType.Kinematic;
        // Without keeping the world position, the rock takes its place from its new parent; the
        // zero local position then puts it at the ledge's centre, y = 12.5, with its underside at
        // 12.
        rock.Transform.SetParent(ledge.Transform, keepWorldPosition: false);
        rock.Transform.LocalPosition = Vector3.Zero;
        rock.SetActive(true);
        var spider = rig.Weight(Vector2.Zero);
        rig.Frame();

        var web = rig.Rope(spider, new Vector2(0f, 1f));
        // The ledge must stay still until a link has stuck. Moving it earlier would test whether a
        // rope can catch a moving target, and the distance travelled could not be compared with
        // three units.
        Assert.True(rig.RunUntil(() => FirstStuck(web) != null, 120), "the rope stuck to the rock");
        var stuck = FirstStuck(web)!;
        var before = stuck.Transform.Position2D;

        // Two units a second for a second and a half: three units to the right.
        ledgeBody.Velocity = new Vector2(2f, 0f);
        rig.Frames(180);

        var moved = stuck.Transform.Position2D.X - before.X;
        Assert.True(moved > 2.5f, $"the stuck link moved {moved:0.00} with a ledge that moved 3");
    }

    /// <summary>
    /// The counterpart of the ceiling test: the same rock and spider, nearly the same shot, but
    /// with the tether's stiffening off. That test demands less than 1% stretch and this one more
    /// than 3%, so together they show that the tether makes the difference.
    /// </summary>
    [Fact]
    public void Without_its_tether_the_chain_alone_stretches_under_the_spider()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(0f, 12.5f), new Vector2(40f, 1f));
        var spider = rig.Weight(Vector2.Zero);
        rig.Frame();
        // Instantiated by hand instead of through rig.Rope, because the tuning has to be replaced
        // before Launch. It is replaced as a copy with one value changed, which leaves the other
        // values as the template has them.
        var web = CharacterTemplates.Web.Instantiate(rig.World, spider.Transform);
        web.tuning = web.tuning with { stiffenWithTether = false };
        web.Launch(spider, new Vector2(0.6f, 1f));

        var worst = 0f;
        for (var i = 0; i < 360; i++)
        {
            rig.Frame();
            if (i > 120)
            {
                worst = MathF.Max(worst, Stretch(web, spider));
            }
        }

        // What the tether is for: this is the stretch it removes.
        Assert.True(worst > 0.03f, $"the chain stretched only {worst:P1}");
    }

    /// <summary>
    /// With nothing in the ray's way the rope runs to its maximum distance and still gets its full
    /// set of links, but no link is anchored and no tether is made. After one second at about 29
    /// units/s² a free spider is some 14 units down, well past the limit of -5.
    /// </summary>
    [Fact]
    public void A_rope_shot_into_empty_space_reaches_its_full_length_and_holds_nothing()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = rig.Weight(Vector2.Zero);
        rig.Frame();

        var web = rig.Rope(spider, new Vector2(1f, 1f));
        Assert.Equal(web.tuning.maxDistance, web.GetLength(), 3);
        Assert.Equal(26, web.GetLinks().Count);

        rig.Frames(120);
        Assert.Null(FirstStuck(web));
        Assert.Null(web.Tether);
        Assert.True(spider.AttachedRigidbody!.Position.Y < -5f, "the spider falls with its rope");
    }

    /// <summary>
    /// The rock's face is at x = 1, only 0.75 from the spider's centre, which leaves no room for a
    /// rope. A length of zero is valid input: ceil(0) + 1 still gives one link, so code that uses
    /// the list can count on a first element.
    /// </summary>
    [Fact]
    public void A_rope_shot_into_rock_the_spider_touches_is_a_single_link()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(1.5f, 0f), new Vector2(1f, 20f));
        var spider = rig.Weight(new Vector2(0.25f, 0f));
        rig.Frame();

        var web = rig.Rope(spider, new Vector2(1f, 0f));

        Assert.Equal(0f, web.GetLength(), 3);
        Assert.Single(web.GetLinks());
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(5000f, false)]
    public void A_rope_loaded_past_its_break_force_tears_off_the_spider(float breakForce, bool breaks)
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(0f, 8.5f), new Vector2(40f, 1f));

        // Hanging, the spider pulls with its weight: 1 kg at 3 g is about 29 N.
        var spider = rig.Weight(Vector2.Zero);
        rig.Frame();
        // The two break forces lie far on either side of the 29 N load, 5 well below and 5000 well
        // above, so the result does not hang on the exact peak when the rope catches the spider.
        var web = rig.Rope(spider, new Vector2(0f, 1f), breakForce);
        var broken = 0;
        web.SetOnBrokenLinkAction(_ => broken++);
        var released = rig.RunUntil(() => !web.HasSource(), 240);

        Assert.Equal(breaks, released);
        if (breaks)
        {
            // Half a second of free fall at about 29 units/s² is roughly 3.7 units, enough to pass
            // -3 from a start near zero.
            rig.Frames(60);
            Assert.True(spider.AttachedRigidbody!.Position.Y < -3f, "the spider falls once the rope gave way");
        }
        else
        {
            Assert.Equal(0, broken);
            Assert.True(spider.AttachedRigidbody!.Position.Y > -1f);
        }
    }

    [Fact]
    public void A_middle_break_keeps_the_near_part_on_the_spider_and_lets_the_far_part_fade()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = rig.Weight(Vector2.Zero);
        // A kinematic spider stays where it is, so the rope has no falling weight on it and the
        // break comes only from the direct call below.
        spider.AttachedRigidbody!.BodyType = RigidbodyType.Kinematic;
        rig.Frame();
        var web = rig.Rope(spider, new Vector2(1f, 0f));
        var count = web.GetLinks().Count;
        var middle = web.GetLinks()[10];
        WebLink? reported = null;
        web.SetOnBrokenLinkAction(l => reported = l);

        // The link handed over becomes the first of the far part. Breaking at index 10 leaves
        // links 0 to 9 on the spider, and a rope of 26 links would pass the other 16 to a new
        // controller, which middle.Rope then names.
        web.OnBrokenJoint(middle);

        Assert.Same(middle, reported);
        Assert.Equal(10, web.GetLinks().Count);
        Assert.True(web.HasSource());
        var far = middle.Rope!;
        Assert.NotSame(web, far);
        Assert.False(far.HasSource());
        Assert.Equal(count - 10, far.GetLinks().Count);
        Assert.Equal(WebController.RELEASED_LAYER, middle.GameObject.Layer);
        // Only the far part is released, so only it fades. The near part still has its source and
        // must be in use after the other has gone.
        Assert.True(rig.RunUntil(() => !far.InUse, 30), "the far part fades out");
        Assert.True(web.InUse);
    }

    [Fact]
    public void A_released_rope_halves_its_opacity_waits_out_a_pause_and_then_fades_into_the_pool()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(0f, 8.5f), new Vector2(40f, 1f));
        var spider = rig.Weight(Vector2.Zero);
        rig.Frame();
        var web = rig.Rope(spider, new Vector2(0f, 1f));
        rig.Frames(10);
        Assert.Equal(0.7f, web.Opacity, 4);

        // Copied before the release, so that the checks at the end still cover these links
        // whatever becomes of the rope's own list while it is recycled.
        var links = new List<WebLink>(web.GetLinks());
        PauseManager.SetPause(rig.World, true);
        web.ReleaseFromSource();
        // The halving from 0.7 to 0.35 happens in the release call itself, even under a pause;
        // only the gradual fade after it waits for game time.
        Assert.Equal(0.35f, web.Opacity, 4);
        Assert.Equal(WebController.RELEASED_LAYER, web.GameObject.Layer);
        rig.Frames(20);
        Assert.Equal(0.35f, web.Opacity, 4);

        PauseManager.SetPause(rig.World, false);
        Assert.True(rig.RunUntil(() => !web.InUse, 20), "the rope fades out");

        // Gone with its links, back in the pool switched off.
        Assert.False(web.GameObject.ActiveInHierarchy);
        Assert.All(links, l => Assert.False(l.GameObject.ActiveInHierarchy));
        // The pool must hold exactly this rope's links: a lower count would mean a link was lost,
        // a higher one that a link was returned twice.
        Assert.Equal(links.Count, WebPool.Of(rig.World).SpareLinkCount);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(240)]
    public void A_released_rope_fades_in_the_same_game_time_at_any_frame_rate(int fps)
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(0f, 8.5f), new Vector2(40f, 1f));
        var spider = rig.Weight(Vector2.Zero);
        rig.Frame();
        var web = rig.Rope(spider, new Vector2(0f, 1f));
        rig.Frames(10);
        web.ReleaseFromSource();

        var frame = 1.0 / fps;
        var frames = 0;
        // The cap of ten seconds ends the loop if the rope never fades; the range check then fails
        // instead of the test hanging.
        while (web.InUse && frames < 10 * fps)
        {
            rig.Frame(frame);
            frames++;
        }

        // From 0.35 to below 0.01 at 0.1 per 1/60 s: 3.4/60 s, give or take the frame it ends in.
        var faded = frames * frame;
        // The fade ends on a whole frame, so up to one frame is added to the exact time. At 60
        // fps, 3.4 frames round up to 4, at 120 fps 6.8 to 7, and at 240 fps 13.6 to 14.
        Assert.InRange(faded, 3.4 / 60.0, 3.4 / 60.0 + frame + 1e-6);
    }

    /// <summary>
    /// At 100 units a second the link covers about 0.83 units in a frame, more than the ledge's
    /// 0.3, so checking end positions alone could miss it. The continuous body is the spider, far
    /// away at (20, 20), which shows that sweeping one body does not spoil the collisions of
    /// another.
    /// </summary>
    [Fact]
    public void A_fast_link_does_not_pass_through_a_thin_ledge_while_a_body_is_swept()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(0f, -5f), new Vector2(10f, 0.3f));
        var spider = rig.Weight(new Vector2(20f, 20f));
        spider.AttachedRigidbody!.IsContinuous = true;
        var link = CharacterTemplates.Link.Instantiate(rig.World, new System.Numerics.Vector3(0f, 0f, 0f));
        rig.Frame();
        link.Body!.Velocity = new Vector2(0f, -100f);
        rig.Frames(30);

        Assert.True(link.linked, "the link met the ledge and stuck");
        Assert.True(link.Transform.Position2D.Y > -5.5f, "it stayed on the ledge's side");
    }

    [Fact]
    public void Between_physics_steps_the_rope_is_drawn_from_where_the_spider_and_its_links_are_drawn()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(8f, 10.5f), new Vector2(40f, 1f));
        var spider = rig.Weight(Vector2.Zero);
        spider.AttachedRigidbody!.Interpolate = true;
        rig.Frame();
        var web = rig.Rope(spider, new Vector2(1f, 1f));
        var line = web.GetComponent<Silkfall.Engine.Rendering.LineRenderer>()!;
        var worst = 0f;
        for (var i = 0; i < 240; i++)
        {
            rig.Frame();
            if (!line.Enabled)
            {
                continue;
            }

            var body = spider.AttachedRigidbody!;
            // Point 0 of the line belongs to the spider and point 1 to the first link. Both are
            // compared with the interpolated render positions, not the physics positions, since
            // the bodies are drawn there.
            worst = MathF.Max(worst, Vector2.Distance(new Vector2(line.GetPosition(0).X, line.GetPosition(0).Y), body.RenderPosition));
            if (web.GetShownLinkCount() > 1)
            {
                var link = web.GetLinks()[0].Body!;
                worst = MathF.Max(worst, Vector2.Distance(new Vector2(line.GetPosition(1).X, line.GetPosition(1).Y), link.RenderPosition));
            }
        }

        // The swing moves several units a second: drawn from the step poses, the rope would lag by tenths.
        Assert.True(worst < 1e-3f, $"the rope was drawn {worst} units off the bodies");
    }

    [Fact]
    public void No_two_links_of_a_launched_rope_share_a_point_wherever_the_rock_is()
    {
        // Rocks a hair either side of whole spacings: float steps along the rope can stop a sliver
        // short of its end, and a link there would sit on the end link.
        using var rig = new CharacterRig().WithGameServices();
        var spider = rig.Weight(Vector2.Zero);
        spider.AttachedRigidbody!.BodyType = RigidbodyType.Kinematic;
        var rock = rig.Rock(new Vector2(20f, 0f), new Vector2(1f, 20f));
        rig.Frame();
        var start = CharacterTemplates.LINK_RADIUS + CharacterTemplates.CHARACTER_RADIUS;
        var spacing = CharacterTemplates.Web.Prototype(rig.World).tuning.distanceBetweenLinks;

        var closest = float.MaxValue;
        for (var k = 3; k <= 8; k++)
        {
            for (var i = -200; i <= 200; i++)
            {
                // Steps of two millionths reach 0.0004 to either side of k spacings. With k = 3
                // and i = 1 the face lies 0.000002 past the third spacing, and a link left at that
                // spacing would be far closer to the end link than the 0.0001 allowed.
                var face = start + (k * spacing) + (i * 2e-6f);
                // The rock is one unit wide, so its centre goes half a unit behind the wanted
                // face. The frame after the move comes before the shot so that the ray meets the
                // rock in its new place.
                rock.Transform.Position = new Vector3(face + 0.5f, 0f, 0f);
                rig.Frame();
                var web = rig.Rope(spider, Vector2.UnitX);
                var links = web.GetLinks();
                Assert.Equal(face, links[^1].Transform.Position2D.X, 3);
                for (var n = 1; n < links.Count; n++)
                {
                    closest = MathF.Min(closest, Vector2.Distance(links[n - 1].Transform.Position2D, links[n].Transform.Position2D));
                }

                rig.World.Destroy(web.GameObject);
                rig.Frame();
            }
        }

        Assert.True(closest > 1e-4f, $"two links {closest} apart");
    }

    /// <summary>
    /// Walks outward from the spider, so when several links are anchored the nearest one is
    /// returned. Null means that the rope holds nothing yet.
    /// </summary>
    private static WebLink? FirstStuck(WebController web)
    {
        foreach (var link in web.GetLinks())
        {
            if (link.AnchorJoint != null)
            {
                return link;
            }
        }

        return null;
    }

    /// <summary>How much farther the spider is from the stuck point than the chain's length to it.</summary>
    private static float Stretch(WebController web, CircleCollider spider)
    {
        var links = web.GetLinks();
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].AnchorJoint != null)
            {
                // Link i is i + 1 spacings from the spider, because the piece between the spider
                // and link 0 counts too. If a shortened spacing were 0.5, link 9 would give a
                // chain of 5, and a distance of 5.05 a stretch of 0.01. A slack rope gives a
                // negative value, which the callers' running maximum, starting at 0, ignores.
                var chain = (i + 1) * web.tuning.distanceMultiplierBetwenLinks * web.tuning.distanceBetweenLinks;
                return Vector2.Distance(links[i].AnchorPoint, spider.AttachedRigidbody!.Position) / chain - 1f;
            }
        }

        return 0f;
    }
}
