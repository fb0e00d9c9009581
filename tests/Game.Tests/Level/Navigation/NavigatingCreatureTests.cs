/*
 * Checks how a creature made of a rigidbody and a circle collider derives its size and facing,
 * finds its way through a ledge and answers a push. The tests work in a TestWorld of their own,
 * where Spawn instantiates a creature from a fresh template. The route comes from FixedPath, which
 * wraps a hand-built list of ledges in a Navigator. The push comes from Pusher, which runs inside
 * the physics step.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Tests.Level.Navigation;

public sealed class NavigatingCreatureTests
{
    [Fact]
    public void A_creature_takes_its_clearance_and_slot_from_its_circle()
    {
        using var t = new TestWorld();
        var creature = Spawn(t.World, new Vector2(0f, 0f), colliderRadius: 0.3f);

        // The value called radius holds the circle's diameter: a collider of 0.3 gives 0.6.
        Assert.Equal(0.6f, creature.radius, 5);
        Assert.Equal(2, creature.height);
    }

    /// <summary>
    /// There is no dead zone on the left: -0.01 already yields -1, while exactly 0 yields 1, so
    /// callers never get 0 for these speeds.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2f, 1)]
    [InlineData(-0.01f, -1)]
    public void Movement_direction_is_the_sign_of_horizontal_velocity_with_rest_counting_as_right(float vx, int expected)
    {
        using var t = new TestWorld();
        var creature = Spawn(t.World, Vector2.Zero);
        creature.Body!.Velocity = new Vector2(vx, 0f);

        Assert.Equal(expected, creature.GetMovementDirection());
    }

    [Fact]
    public void Without_a_navigator_there_is_no_way()
    {
        using var t = new TestWorld();
        var creature = Spawn(t.World, Vector2.Zero);

        Assert.False(creature.TryNavigateTo(new Vector2(0f, 10f), out var direction));
        Assert.Equal(Vector2.Zero, direction);
    }

    [Fact]
    public void A_creature_below_an_opening_is_steered_up_through_it()
    {
        using var t = new TestWorld();
        var path = new LinkedList<NavPositionRangeGroup>();
        // The ledge lies at height 5, between the creature at 0 and its target at 20, so the
        // direction must lead to the opening and not straight to the target.
        var ledge = new NavPositionRangeGroup(5f);
        ledge.AddRange(4f, 8f);
        path.AddLast(ledge);
        var creature = Spawn(t.World, new Vector2(0f, 0f));
        creature.SetNavigationHandler(new FixedPath(path));

        Assert.True(creature.TryNavigateTo(new Vector2(0f, 20f), out var direction));

        // The opening starts at 4; the creature needs its diameter (0.5) of clearance, so it aims at x = 4.5.
        Assert.Equal(Vector2.Normalize(new Vector2(4.5f, 5f)), direction);
    }

    [Fact]
    public void A_push_equals_the_force_at_fifty_steps_per_second()
    {
        using var t = new TestWorld();
        var creature = Spawn(t.World, Vector2.Zero);
        // Without gravity and with a mass of 1, the velocity after the step is simply force times
        // time.
        creature.Body!.GravityScale = 0f;
        creature.Body.Mass = 1f;
        var pusher = creature.GameObject.AddComponent<Pusher>();
        pusher.Creature = creature;

        // One 0.02 s frame holding one step: a force of 3 for 0.02 s adds 0.06 to the velocity.
        t.Step(1, 0.02);

        Assert.Equal(0.06f, creature.Body.Velocity.X, 4);
    }

    /// <summary>
    /// The default radius of 0.25 is what gives the 0.5 of clearance in the opening test.
    /// </summary>
    private static Creature Spawn(World world, Vector2 position, float colliderRadius = 0.25f)
    {
        var template = new Template<Creature>("creature", root =>
        {
            root.AddComponent<Rigidbody>();
            root.AddComponent<CircleCollider>().Radius = colliderRadius;
            root.AddComponent<Creature>();
        });
        return template.Instantiate(world, new Vector3(position, 0f));
    }

    private sealed class Creature : NavigatingCreatureObject
    {
    }

    private sealed class Pusher : Component
    {
        /// <summary>
        /// Has to be set before the world steps, because FixedUpdate uses it without a null check.
        /// </summary>
        public Creature? Creature { get; set; }

        protected override void FixedUpdate() => Creature!.Push(Vector2.UnitX, 3f);
    }

    private sealed class FixedPath(LinkedList<NavPositionRangeGroup> path) : INavigationHandler
    {
        public Navigator GetNavigator(Transform body, float radius) => new(body, radius, path);
    }
}
