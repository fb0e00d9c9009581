/*
 * Covers continuous collision for bodies fast enough to cross a thin ledge within one step. The
 * tests fire small balls downwards at 100 units per second, then check where they end up, which
 * walls they ignore, and that the sweep allocates no managed memory.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

[Collection(QuietCollection.Name)]
public sealed class ContinuousTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fast_small_ball_passes_a_thin_ledge_unless_it_is_continuous(bool continuous, bool passes)
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Wall(new Vector2(0f, -5f), new Vector2(10f, 0.3f));
        var ball = world.Ball(Vector2.Zero, radius: 0.2f, mass: 0.02f);
        ball.IsContinuous = continuous;
        var log = ball.GameObject.AddComponent<ContactLog>();
        // At about 2 units per step the ball goes from near y = -4 to near y = -6. It would touch
        // the ledge only between -4.65 and -5.35, so without the sweep no step ends in contact.
        ball.Velocity = new Vector2(1f, -100f);

        harness.Steps(10);

        Assert.Equal(passes, ball.Position.Y < -5.5f);
        Assert.Equal(passes ? 0 : 1, log.Count("CollisionEnter"));
        if (!passes)
        {
            // It rests on the ledge's top, where its path met it.
            Assert.Equal(-5f + 0.15f + 0.2f, ball.Position.Y, 0.05f);
            Assert.InRange(ball.Position.X, 0f, 0.3f);
        }
    }

    [Fact]
    public void A_continuous_body_meets_only_what_its_layer_collides_with_and_never_triggers()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        // Three ledges lie in the path: the first is on a layer the ball ignores, the second is a
        // trigger, and only the third may stop it, at y = -8.65.
        world.Physics.SetLayerCollision(3, 4, false);
        world.Wall(new Vector2(0f, -3f), new Vector2(10f, 0.3f), layer: 4);
        world.Wall(new Vector2(0f, -6f), new Vector2(10f, 0.3f), trigger: true);
        world.Wall(new Vector2(0f, -9f), new Vector2(10f, 0.3f));
        var ball = world.Ball(Vector2.Zero, radius: 0.2f, layer: 3, mass: 0.02f);
        ball.IsContinuous = true;
        ball.Velocity = new Vector2(0f, -100f);

        harness.Steps(10);

        Assert.Equal(-9f + 0.15f + 0.2f, ball.Position.Y, 0.05f);
    }

    [Fact]
    public void Sweeping_fast_bodies_allocates_nothing()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Wall(new Vector2(0f, -5f), new Vector2(40f, 0.3f));
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            var ball = world.Ball(new Vector2(i * 2f - 8f, 0f), radius: 0.2f, mass: 0.02f);
            ball.IsContinuous = true;
            balls.Add(ball);
        }

        var physics = world.Physics;
        long allocated = 0;
        // The value is overwritten each round, so only the last one counts; the earlier rounds let
        // buffers grow and code be compiled.
        for (var round = 0; round < 3; round++)
        {
            foreach (var ball in balls)
            {
                // Lifts each ball back above the ledge. This happens before the counter is read,
                // so the reset is not measured.
                ball.Transform.Position = new Vector3(ball.Position.X, 0f, 0f);
                ball.Velocity = new Vector2(0f, -100f);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                // Calls the physics directly, so that nothing else the harness does in a frame
                // enters the count.
                physics.Step(PhysicsFixtures.Step);
                physics.DeliverEvents();
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(balls, b => Assert.True(b.Position.Y > -5f, $"a ball passed the ledge: {b.Position}"));
        }

        Assert.Equal(0, allocated);
    }
}
