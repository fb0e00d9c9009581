/*
 * Pins down which enter, stay, exit and collision messages colliders send, and to whom. Each test
 * places objects in a fresh harness world, adds ContactLog components to those whose messages
 * matter, runs a fixed number of steps and counts the logged entries by their text. Object names
 * are part of that text, so a renamed object needs its expected strings changed too. The step
 * counts are chosen from speeds and distances, with one step lasting 0.02 s, so that the contact
 * has begun, and where needed ended, before the asserts.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_enters_once_stays_each_step_and_exits_once()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var zone = world.Wall(Vector2.Zero, new Vector2(2f, 2f), trigger: true, name: "zone");
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = world.Ball(new Vector2(-3f, 0f), radius: 0.25f);
        // Without gravity or a solid contact nothing changes the ball's speed, which the last
        // assert relies on to show that a trigger does not push.
        ball.GravityScale = 0f;
        ball.Velocity = new Vector2(5f, 0f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        // 80 steps carry the ball 8 units, from x = -3 to x = 5, well past the zone's right side
        // at x = 1, so the exit falls within the run.
        harness.Steps(80);

        Assert.Equal(1, ballLog.Count("TriggerEnter zone"));
        Assert.Equal(1, ballLog.Count("TriggerExit zone"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter ball"));
        Assert.Equal(1, zoneLog.Count("TriggerExit ball"));
        Assert.Equal(0, ballLog.Count("Collision"));
        // 2.5 units of overlap (box plus ball) at 0.1 per step: 25 steps, the first one being the enter.
        Assert.InRange(ballLog.Count("TriggerStay"), 23, 25);
        Assert.Equal(5f, ball.Velocity.X, 1e-4f);
    }

    [Fact]
    public void A_collision_tells_both_sides_the_point_normal_and_relative_velocity()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var floor = world.Wall(new Vector2(0f, -0.5f), new Vector2(20f, 1f), name: "floor");
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var ball = world.Ball(new Vector2(0f, 3f), radius: 0.5f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        // The ball's underside is 2.5 units above the floor's top at y = 0, a fall of about 0.71 s
        // or 36 steps, so 40 steps take in the first impact and little more.
        harness.Steps(40);

        var hit = Assert.Single(ballLog.Collisions);
        // Each side gets its own view of the hit: Collider is the receiver's own collider and
        // Other the object it met.
        Assert.Same(ball.GetComponent<CircleCollider>(), hit.Collider);
        Assert.Equal("floor", hit.Other.Name);
        Assert.Equal(0f, hit.Point.X, 1e-3f);
        Assert.Equal(0f, hit.Point.Y, 0.1f);
        Assert.Equal(new Vector2(0f, 1f), hit.Normal);
        // The relative velocity is the other side's minus the receiver's. The floor stands still
        // and the ball lands at about -7, which gives about +7 here.
        Assert.True(hit.RelativeVelocity.Y > 5f, $"the floor comes up at the falling ball: {hit.RelativeVelocity}");
        var seenByFloor = Assert.Single(floorLog.Collisions);
        // For the floor both the normal and the relative velocity turn round, so a handler can
        // read them without knowing which side it is on.
        Assert.Equal(new Vector2(0f, -1f), seenByFloor.Normal);
        Assert.Equal(-hit.RelativeVelocity, seenByFloor.RelativeVelocity);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_bodys()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Wall(Vector2.Zero, new Vector2(2f, 2f), trigger: true, name: "zone");
        var spider = world.CreateObject("spider");
        spider.Transform.Position = new Vector3(0f, 5f, 0f);
        // The spider has a body but no collider, so the enter in its log can come only through the
        // leg's collider.
        spider.AddComponent<Rigidbody>();
        var spiderLog = spider.AddComponent<ContactLog>();
        var leg = world.CreateObject("leg", spider.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        leg.AddComponent<CircleCollider>().Radius = 0.2f;
        var legLog = leg.AddComponent<ContactLog>();

        Assert.Same(spider.GetComponent<Rigidbody>(), leg.GetComponent<CircleCollider>()!.AttachedRigidbody);
        // The leg starts at y = 4 with radius 0.2 and the zone's top is at y = 1, so it falls 2.8
        // units, about 38 steps, before it touches.
        harness.Steps(40);

        Assert.Equal(1, spiderLog.Count("TriggerEnter zone"));
        Assert.Equal(1, legLog.Count("TriggerEnter zone"));
    }

    [Fact]
    public void Destroying_a_collider_in_contact_produces_the_exit_and_nothing_reaches_the_destroyed_object()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var zone = world.Wall(Vector2.Zero, new Vector2(4f, 4f), trigger: true, name: "zone");
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = world.Ball(Vector2.Zero, name: "ball");
        // Keeps the ball inside the zone, so that the exit below is caused by the destruction and
        // not by movement.
        ball.GravityScale = 0f;
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        harness.Steps(3);
        Assert.Equal(1, zoneLog.Count("TriggerEnter ball"));

        world.Destroy(ball.GameObject);
        // The exit is looked for after further steps, not straight after Destroy. The ball's log
        // can still be read then, because the reference held here keeps the managed object alive.
        harness.Steps(2);

        Assert.Equal(1, zoneLog.Count("TriggerExit ball"));
        Assert.Equal(0, ballLog.Count("TriggerExit"));
        Assert.Equal(0, world.Physics.ContactPairCount);
    }

    [Fact]
    public void A_kinematic_trigger_meets_static_walls_that_the_solver_never_pairs_it_with()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Wall(new Vector2(3f, 0f), new Vector2(1f, 4f), layer: 11, name: "wall");
        var bullet = world.Ball(Vector2.Zero, radius: 0.2f, name: "bullet");
        // A kinematic body against a static wall has no dynamic side, so this contact has to be
        // found without the solver's pairs.
        bullet.BodyType = RigidbodyType.Kinematic;
        bullet.GetComponent<CircleCollider>()!.IsTrigger = true;
        bullet.Velocity = new Vector2(10f, 0f);
        var log = bullet.GameObject.AddComponent<ContactLog>();

        // At 0.2 units per step the bullet ends at x = 10. It touches the wall from about x = 2.3
        // to x = 3.7, some 7 steps, so it cannot jump over it.
        harness.Steps(50);

        Assert.Equal(1, log.Count("TriggerEnter wall"));
        Assert.Equal(1, log.Count("TriggerExit wall"));
    }

    /// <summary>
    /// The mirror of the bullet test: here the moving side is solid and the still side is the
    /// trigger.
    /// </summary>
    [Fact]
    public void A_solid_kinematic_ledge_passing_through_a_static_trigger_is_reported_to_both()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var zone = world.Wall(new Vector2(3f, 0f), new Vector2(1f, 4f), trigger: true, name: "zone");
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ledge = world.CreateObject("ledge");
        var body = ledge.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        ledge.AddComponent<BoxCollider>().Size = new Vector2(1f, 0.5f);
        var ledgeLog = ledge.AddComponent<ContactLog>();
        body.Velocity = new Vector2(10f, 0f);

        // Ledge and zone are each 1 wide, so they overlap while the ledge's centre goes from x = 2
        // to x = 4, and the run ends at x = 10.
        harness.Steps(50);

        Assert.Equal(1, zoneLog.Count("TriggerEnter ledge"));
        Assert.Equal(1, zoneLog.Count("TriggerExit ledge"));
        Assert.Equal(1, ledgeLog.Count("TriggerEnter zone"));
    }

    /// <summary>
    /// The ways a still trigger can come to surround the resting ledge. The test switches on this
    /// value twice, to set the scene before the first steps and to make the trigger appear after
    /// them.
    /// </summary>
    public enum ZoneArrival
    {
        TurnsTrigger,
        ComesBackFromTheShelf,
        /// <summary>
        /// Has no arm of its own in either switch: the default arms leave the zone null at first
        /// and build it later.
        /// </summary>
        IsBuiltLater,
        JoinsABodyAlreadyThere,
    }

    /// <summary>
    /// A solid kinematic ledge looks only among the triggers that are not dynamic, listed when one comes or
    /// changes: a ledge at rest is met by a trigger that turns up around it, however it turns up.
    /// </summary>
    [Theory]
    [InlineData(ZoneArrival.TurnsTrigger)]
    [InlineData(ZoneArrival.ComesBackFromTheShelf)]
    [InlineData(ZoneArrival.IsBuiltLater)]
    [InlineData(ZoneArrival.JoinsABodyAlreadyThere)]
    public void A_solid_kinematic_ledge_at_rest_meets_a_static_trigger_that_turns_up_around_it(ZoneArrival arrival)
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var ledge = world.CreateObject("ledge");
        ledge.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        ledge.AddComponent<BoxCollider>().Size = new Vector2(1f, 0.5f);
        var ledgeLog = ledge.AddComponent<ContactLog>();

        // Some other still trigger far away, so the ledge has been looking all along.
        world.Wall(new Vector2(40f, 0f), new Vector2(1f, 1f), trigger: true, name: "far");
        // No arm may leave an active trigger over the ledge yet: the zone is still solid, about to
        // be shelved, 5 units too high, or null.
        BoxCollider? zone = arrival switch
        {
            ZoneArrival.TurnsTrigger => world.Wall(Vector2.Zero, new Vector2(3f, 3f), name: "zone"),
            ZoneArrival.ComesBackFromTheShelf => world.Wall(Vector2.Zero, new Vector2(3f, 3f), trigger: true, name: "zone"),
            ZoneArrival.JoinsABodyAlreadyThere => world.Wall(new Vector2(0f, 5f), new Vector2(1f, 1f), name: "zone"),
            _ => null,
        };
        if (arrival == ZoneArrival.ComesBackFromTheShelf)
        {
            // Must come before the first steps, or the ledge would meet the zone at once and the
            // zero count below would fail.
            zone!.GameObject.SetActive(false);
        }

        harness.Steps(10);
        Assert.Equal(0, ledgeLog.Count("TriggerEnter zone"));

        switch (arrival)
        {
            case ZoneArrival.TurnsTrigger:
                zone!.IsTrigger = true;
                break;
            case ZoneArrival.ComesBackFromTheShelf:
                zone!.GameObject.SetActive(true);
                break;
            case ZoneArrival.JoinsABodyAlreadyThere:
                var around = zone!.GameObject.AddComponent<BoxCollider>();
                around.Size = new Vector2(3f, 3f);
                // The object stands at y = 5, so an offset of -5 centres the new box on the ledge
                // while the first box stays where it was.
                around.Offset = new Vector2(0f, -5f);
                around.IsTrigger = true;
                break;
            default:
                world.Wall(Vector2.Zero, new Vector2(3f, 3f), trigger: true, name: "zone");
                break;
        }

        harness.Steps(10);

        Assert.Equal(1, ledgeLog.Count("TriggerEnter zone"));
        Assert.Equal(0, ledgeLog.Count("TriggerExit zone"));
        // The far trigger keeps the search busy but must not be reported, being 40 units away.
        Assert.Equal(0, ledgeLog.Count("TriggerEnter far"));
    }

    /// <summary>
    /// Resizing a collider between steps must not look like a contact ending and starting again.
    /// The near ball overlaps from the start, and the far one is reached once the radius passes
    /// 3.5.
    /// </summary>
    [Fact]
    public void A_growing_trigger_keeps_its_contacts_and_meets_what_it_grows_into()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var shield = world.CreateObject("shield");
        var ring = shield.AddComponent<CircleCollider>();
        ring.Radius = 1f;
        ring.IsTrigger = true;
        var log = shield.AddComponent<ContactLog>();
        world.Ball(new Vector2(1.2f, 0f), radius: 0.5f, name: "near").GravityScale = 0f;
        world.Ball(new Vector2(4f, 0f), radius: 0.5f, name: "far").GravityScale = 0f;

        for (var i = 0; i < 30; i++)
        {
            // Thirty rounds of 0.1 take the radius from 1 to 4, with a step after each change, so
            // a contact dropped by any one resize would show in the log.
            ring.Radius += 0.1f;
            harness.Steps(1);
        }

        Assert.Equal(1, log.Count("TriggerEnter near"));
        Assert.Equal(0, log.Count("TriggerExit"));
        Assert.Equal(1, log.Count("TriggerEnter far"));
    }
}
