/*
 * Exercises rope, distance and fixed joints against simple mechanics: swing period, slack,
 * breaking load, and being destroyed or switched off and on. Each test hangs a ball from a static
 * body or, with a null body, from a point in the world, then steps and compares the pose with what
 * the joint should allow. Several also read JointCount, to see that a joint has left the physics
 * world and not just stopped pulling. Time is counted in steps of 0.02 s, and expected forces and
 * periods assume a gravity of 9.81.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

[Collection(QuietCollection.Name)]
public sealed class JointTests
{
    [Fact]
    public void A_rope_pendulum_swings_with_the_period_of_a_simple_pendulum()
    {
        const float length = 5f;
        using var harness = new EngineHarness();
        var world = harness.World;
        // 5° from the vertical below the anchor at the origin.
        var start = new Vector2(MathF.Sin(5f * MathF.PI / 180f), -MathF.Cos(5f * MathF.PI / 180f)) * length;
        var bob = world.Ball(start, radius: 0.05f);
        bob.AngularDrag = 0f;
        bob.RopeTo(null, length, Vector2.Zero);

        // Time the crossings of the vertical over several swings.
        var crossings = new List<double>();
        var previousX = bob.Position.X;
        // 1200 steps are 24 s, a little over five full swings, so the error of any one crossing is
        // spread over many.
        for (var i = 0; i < 1200; i++)
        {
            harness.Steps(1);
            var x = bob.Position.X;
            // Sign gives 0 for x = 0, so a bob landing exactly on the vertical would change sign
            // twice, going in and coming out. The second test drops the way out, and the crossing
            // is counted once.
            if (MathF.Sign(x) != MathF.Sign(previousX) && previousX != 0f)
            {
                // Interpolate the moment of crossing within the step.
                crossings.Add((i + previousX / (previousX - x)) * PhysicsFixtures.Step);
            }

            previousX = x;
        }

        // The bob crosses the vertical twice per period, so n crossings span n - 1 half periods.
        var period = 2 * (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        // The small-angle formula gives about 4.49 s. At 5° the true period is longer by only
        // about 0.05 %, far inside the 2 % allowed.
        var expected = 2 * Math.PI * Math.Sqrt(length / 9.81);
        Assert.InRange(period, expected * 0.98, expected * 1.02);
    }

    [Fact]
    public void A_rope_goes_slack_but_never_stretches_past_its_length()
    {
        const float length = 3f;
        using var harness = new EngineHarness();
        var bob = harness.World.Ball(new Vector2(1f, 0f), radius: 0.1f);
        bob.RopeTo(null, length, Vector2.Zero);
        // The rope is 3 long but the bob starts 1 from the anchor, so it is thrown up and falls
        // freely until the rope pulls tight.
        bob.Velocity = new Vector2(0f, 4f);

        var shortest = float.MaxValue;
        var longest = 0f;
        for (var i = 0; i < 300; i++)
        {
            // The distance is sampled after each step, because the greatest stretch comes at the
            // jerk when the rope tightens and may be gone by the end.
            harness.Steps(1);
            var d = bob.Position.Length();
            shortest = MathF.Min(shortest, d);
            longest = MathF.Max(longest, d);
        }

        Assert.True(shortest < 1.5f, $"the slack rope let the bob come close: {shortest}");
        Assert.True(longest < length * 1.01f, $"stretched to {longest}");
    }

    [Theory]
    [InlineData(20f, 10, false)]
    [InlineData(8f, 10, true)]
    public void A_fixed_joint_breaks_above_its_break_force_and_is_removed(float breakForce, float weight, bool breaks)
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var anchor = world.Ball(new Vector2(0f, 0f));
        anchor.BodyType = RigidbodyType.Static;
        // A 1 kg body weighs 9.81 N: it breaks a weld of 8 N and hangs from one of 20 N.
        var load = world.Ball(new Vector2(0f, -1f), mass: weight / 9.81f);
        // The load hangs by this weld alone, so the weld must carry the whole weight of 10 N: more
        // than 8 breaks it, less than 20 does not.
        var weld = load.GameObject.AddComponent<FixedJoint>();
        weld.BreakForce = breakForce;
        weld.ConnectedBody = anchor;
        var log = load.GameObject.AddComponent<ContactLog>();

        harness.Steps(50);

        Assert.Equal(breaks ? 1 : 0, log.Count("JointBreak FixedJoint"));
        Assert.Equal(breaks, weld.IsDestroyed);
        Assert.Equal(breaks ? 0 : 1, world.Physics.JointCount);
        // 50 steps are one second, in which a freed load falls almost 5 units from y = -1, while a
        // held one stays put.
        Assert.Equal(breaks, load.Position.Y < -2f);
        if (!breaks)
        {
            // At rest the reaction balances the weight, so this also checks that the force is
            // given in newtons and not as an impulse per step.
            Assert.Equal(weight, weld.ReactionForce.Length(), 0.05f);
        }
    }

    [Fact]
    public void Destroying_a_joint_component_lets_the_bodies_go()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var bob = world.Ball(new Vector2(0f, -1f));
        var rope = bob.RopeTo(null, 1f, Vector2.Zero);
        harness.Steps(20);
        Assert.Equal(-1f, bob.Position.Y, 0.02f);

        // Destroys the component alone; the bob's object lives on and falls about 3 units in the
        // 40 steps.
        world.Destroy(rope);
        harness.Steps(40);

        Assert.Equal(0, world.Physics.JointCount);
        Assert.True(bob.Position.Y < -2f);
    }

    [Fact]
    public void Auto_configured_anchors_and_distance_keep_the_pose_the_joint_was_made_in()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var a = world.Ball(new Vector2(0f, 0f));
        a.BodyType = RigidbodyType.Static;
        var b = world.Ball(new Vector2(2f, 1f));
        var rope = b.GameObject.AddComponent<DistanceJoint>();
        rope.ConnectedBody = a;
        var weld = b.GameObject.AddComponent<FixedJoint>();
        weld.Anchor = new Vector2(-1f, 0f);
        weld.ConnectedBody = a;

        // b lies at (2, 1) from a, which gives √(4 + 1) for the distance, without Distance ever
        // being set.
        Assert.Equal(MathF.Sqrt(5f), rope.Distance, 1e-5f);
        // The weld's own anchor, (-1, 0) from b at (2, 1), is the world point (1, 1). Since a sits
        // unturned at the origin, its anchor has the same numbers.
        Assert.Equal(new Vector2(1f, 1f), weld.ConnectedAnchor);
        harness.Steps(30);
        Assert.Equal(new Vector2(2f, 1f), b.Position, new Vector2Comparer(0.02f));
    }

    [Fact]
    public void A_joint_switched_off_and_on_holds_its_new_bodies_like_a_new_one_and_allocates_nothing()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var first = world.Ball(new Vector2(-3f, 0f));
        first.BodyType = RigidbodyType.Static;
        var second = world.Ball(new Vector2(3f, 0f));
        second.BodyType = RigidbodyType.Static;
        var bob = world.Ball(new Vector2(-3f, -1f));
        var rope = bob.RopeTo(first, 1f);
        var weld = bob.GameObject.AddComponent<FixedJoint>();
        // Off from the start, so that the rope alone carries the bob during the first steps.
        weld.Enabled = false;
        harness.Steps(30);

        // Moved under the other anchor and joined to it, the old joints must forget the first body and their impulses.
        long allocated = 0;
        // The rounds go to second, first and second again, so the bob ends at x = 3. The last
        // round's count is the one kept, after the earlier rounds have warmed the path up.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rope.Enabled = false;
            bob.Transform.Position = new Vector3(round % 2 == 0 ? 3f : -3f, -1f, 0f);
            bob.Velocity = Vector2.Zero;
            // Body and length are changed while the rope is off, so enabling it has to pick up
            // both.
            rope.ConnectedBody = round % 2 == 0 ? second : first;
            rope.Distance = 1.5f;
            rope.Enabled = true;
            // The weld is on in the middle round only, so the measured last round also covers
            // switching it off, and a single joint remains.
            weld.Enabled = round == 1;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            harness.Steps(60);
        }

        Assert.Equal(0, allocated);
        Assert.False(weld.Enabled);
        Assert.Equal(1, world.Physics.JointCount);
        Assert.Equal(3f, bob.Position.X, 0.02f);
        // Teleported to 1 below the anchor, the bob drops the last 0.5 and hangs at the new length
        // of 1.5.
        Assert.Equal(-1.5f, bob.Position.Y, 0.02f);
    }

    [Fact]
    public void A_weld_switched_off_and_on_holds_where_it_is_made_again()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var bob = world.Ball(new Vector2(0f, 0f));
        var weld = bob.GameObject.AddComponent<FixedJoint>();
        // With no other body the weld holds the bob to the world at its present pose.
        weld.ConnectedBody = null;
        harness.Steps(30);
        Assert.Equal(0f, bob.Position.Y, 0.02f);

        weld.Enabled = false;
        harness.Steps(20);
        var dropped = bob.Position;
        Assert.True(dropped.Y < -0.5f, "it fell once the weld let go");
        // Enabling must take the pose of this moment. A weld that kept its first anchors would
        // pull the bob back up to y = 0.
        weld.Enabled = true;
        harness.Steps(30);

        Assert.Equal(dropped.X, bob.Position.X, 0.02f);
        // After 20 steps of falling the bob moves at about 3.9, or 0.08 per step, so the tolerance
        // of 0.05 leaves no room for even one more step of fall.
        Assert.Equal(dropped.Y, bob.Position.Y, 0.05f);
        Assert.Equal(0f, bob.Velocity.Length(), 0.05f);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors up to the given distance apart, measured as a length and
    /// not per axis.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
