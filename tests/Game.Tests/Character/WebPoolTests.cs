/*
 * Checks that ropes, links and joints come back out of the WebPool instead of being built anew,
 * and that a reused rope behaves like a fresh one. Swinger gives a spider under a ceiling with no
 * ropes left on it, and Cycle shoots, swings, lets go and waits for the fade, so that its links
 * are back in the pool for the next shot. Most tests warm the pool first, through cycles or Warm,
 * and then compare counts or instances.
 */
using System.Numerics;
using Silkfall.Game.Character;

namespace Silkfall.Game.Tests.Character;

[Collection(QuietCollection.Name)]
public class WebPoolTests
{
    private static readonly Vector2 Start = new(-4f, 0f);

    [Fact]
    public void Shooting_swinging_and_letting_go_allocates_nothing_once_the_pool_is_warm()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = Swinger(rig);

        // Three shots fill the pool: a rope and its links, their joints, the spider's tethers.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Cycle(rig, spider), "the rope stuck to the ceiling");
        }

        // The count covers this thread alone. The message inside the measured loop is a constant
        // string, as an interpolated one would be built on each pass and counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Cycle(rig, spider), "the rope stuck to the ceiling");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_rope_made_of_reused_links_sticks_and_holds_like_a_new_one()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = Swinger(rig);
        Assert.True(Cycle(rig, spider));
        var pool = WebPool.Of(rig.World);
        var spare = pool.SpareLinkCount;
        Assert.True(spare > 5, $"the faded rope's links wait in the pool: {spare}");

        // Shot straight up from the same place: the same rope, every link reused.
        var rope = spider.LaunchNewWeb(new Vector2(0f, 1f), true, false)!;
        // The spare count must drop by exactly the rope's link count; a smaller drop would mean
        // that some links were built.
        Assert.Equal(spare - rope.GetLinks().Count, pool.SpareLinkCount);
        var links = rope.GetLinks();
        // Read before any frame is stepped, so the rope is laid out to the ceiling within the
        // launch itself. The underside is at 12, and the last link's centre sits one link radius
        // below it.
        Assert.Equal(12f - CharacterTemplates.LINK_RADIUS, links[^1].Transform.Position2D.Y, 0.3f);
        Assert.All(links, l => Assert.Equal(CharacterTemplates.WEB_LAYER, l.GameObject.Layer));
        Assert.All(links, l => Assert.False(l.linked));

        var worst = 0f;
        for (var i = 0; i < 240; i++)
        {
            rig.Frame();
            // The first 61 frames are left out so that the rope can settle, and the rest count
            // only while a tether exists.
            if (i > 60 && rope.Tether is { } tether)
            {
                // Stretch as a share of the tether's length: a distance of 12.06 on a tether of 12
                // gives 0.005, within the 1% allowed.
                worst = MathF.Max(worst, Vector2.Distance(spider.GetRB()!.Position, StuckPoint(rope)) / tether.Length - 1f);
            }
        }

        // Needed besides the stretch check, because without a tether the worst value would stay 0
        // and pass.
        Assert.NotNull(rope.Tether);
        Assert.True(spider.IsHanging());
        Assert.True(worst < 0.01f, $"the rope stretched {worst:P1}");
        Assert.True(spider.GetRB()!.Position.Y > -2f, "the spider hangs from the reused rope");
    }

    [Fact]
    public void A_warmed_pool_shoots_ropes_that_hold_without_building_links_or_joints()
    {
        using var rig = new CharacterRig().WithGameServices();
        WebPool.Of(rig.World).Warm(CharacterTemplates.Web, ropeCount: 6, linkCount: 64);
        // Counted before the spider is made, so the ropes that hold it at the start must come out
        // of the warmed pool as well.
        var built = Census(rig);
        var spider = Swinger(rig);

        for (var i = 0; i < 3; i++)
        {
            Assert.True(Cycle(rig, spider), "the rope stuck to the ceiling");
        }

        Assert.Equal(built, Census(rig));
    }

    private static (int Links, int Ropes, int RopeJoints, int Welds) Census(CharacterRig rig)
    {
        var links = new List<WebLink>();
        var ropes = new List<WebController>();
        var ropeJoints = new List<Silkfall.Engine.Physics.DistanceJoint>();
        var welds = new List<Silkfall.Engine.Physics.FixedJoint>();
        // Inactive objects are included because links and ropes waiting in the pool are switched
        // off; without them a reused rope would look like a newly built one.
        rig.World.FindObjectsOfType(links, includeInactive: true);
        rig.World.FindObjectsOfType(ropes, includeInactive: true);
        rig.World.FindObjectsOfType(ropeJoints, includeInactive: true);
        rig.World.FindObjectsOfType(welds, includeInactive: true);

        // The spider's tethers are its own, made with it.
        ropeJoints.RemoveAll(j => j.GetComponent<WebLink>() == null);
        return (links.Count, ropes.Count, ropeJoints.Count, welds.Count);
    }

    [Fact]
    public void A_reused_rope_takes_back_all_of_its_template_s_tuning_whatever_its_last_use_changed()
    {
        using var rig = new CharacterRig().WithGameServices();
        var pool = WebPool.Of(rig.World);
        var rope = pool.TakeRope(CharacterTemplates.Web, null);
        // The with expression gives this rope a changed copy of its tuning, so the template's
        // prototype keeps its own values for the comparison below.
        rope.tuning = rope.tuning with { maxDistance = 4f, connectedLinkCount = 1, breakForceMin = 1f, stiffenWithTether = false, linkTemplate = null };
        rope.PutAway();

        var again = pool.TakeRope(CharacterTemplates.Web, null);
        // Being the same instance matters: a different rope would have the right tuning without
        // any reset.
        Assert.Same(rope, again);
        Assert.Equal(CharacterTemplates.Web.Prototype(rig.World).tuning, again.tuning);
    }

    [Fact]
    public void The_ropes_of_a_spider_that_is_gone_go_back_to_the_pool()
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = Swinger(rig);
        var rope = spider.LaunchNewWeb(new Vector2(0.3f, 1f), true, false)!;
        rig.Frames(30);

        // The spider is destroyed with its rope still out and no release called, so the rope has
        // to find its own way back to the pool.
        rig.World.Destroy(spider.GameObject);
        rig.Frames(2);

        Assert.False(rope.InUse);
        Assert.False(rope.GameObject.IsDestroyed);
        Assert.All(rope.GetLinks(), l => Assert.False(l.GameObject.ActiveInHierarchy));
        // Counts the joints of the whole world, so a weld, an anchor or a tether left behind would
        // show.
        Assert.Equal(0, rig.World.Physics.JointCount);
    }

    /// <summary>A spider under a ceiling, its safestop ropes already gone.</summary>
    private static CharacterController Swinger(CharacterRig rig)
    {
        // One unit thick and centred at 12.5, the ceiling has its underside at 12.
        rig.Rock(new Vector2(0f, 12.5f), new Vector2(40f, 1f));
        var spider = CharacterControllerTests.NewSpider(rig, Start);
        rig.Frames(30);
        spider.ReleaseAllWebs();
        rig.Frames(30);
        return spider;
    }

    /// <summary>One shot at the ceiling, a swing on it, the release and the fade; the spider is put back. True if the rope stuck.</summary>
    private static bool Cycle(CharacterRig rig, CharacterController spider)
    {
        var body = spider.GetRB()!;
        // Each cycle starts from the same place at rest, so that the shots ask the pool for much
        // the same rope.
        body.Transform.Position = new Vector3(Start, 0f);
        body.Velocity = Vector2.Zero;
        spider.LaunchNewWeb(new Vector2(0.4f, 1f), true, true);
        rig.Frames(90);
        // Read before the release, which would make it false.
        var stuck = spider.IsHanging();
        spider.ReleaseAllWebs();
        // The fade has to finish within these frames, or the next shot would find the links still
        // in use and build more.
        rig.Frames(20);
        return stuck;
    }

    /// <summary>
    /// Gives the anchor of the first link that holds one, or zero if none does; the caller asks
    /// only while the rope has a tether.
    /// </summary>
    private static Vector2 StuckPoint(WebController rope)
    {
        foreach (var link in rope.GetLinks())
        {
            if (link.AnchorJoint != null)
            {
                return link.AnchorPoint;
            }
        }

        return Vector2.Zero;
    }
}
