using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

/// <summary>
/// Bodies that don't move cost nothing per step, and nothing is lost by that: every way a resting body's
/// transform can change between steps still reaches the body, and every way the body moves still reaches
/// the transform and the render pose.
/// </summary>
public sealed class RestingBodyTests
{
    private static Rigidbody Resting(EngineHarness harness, Vector2 at, string name = "ball")
    {
        var ball = harness.World.Ball(at, name: name);
        ball.GravityScale = 0f;

        // Long enough for the steps to see it unmoved and stop writing it.
        harness.Steps(5);
        return ball;
    }

    [Fact]
    public void A_resting_body_follows_its_parent_moved_long_after_it_came_to_rest()
    {
        using var harness = new EngineHarness();
        var parent = harness.World.CreateObject("parent");
        var ball = Resting(harness, new Vector2(1f, 0f));
        ball.Transform.SetParent(parent.Transform);
        harness.Steps(5);

        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        harness.Steps(1);

        Assert.Equal(new Vector2(1f, 10f), ball.Position);
        Assert.Equal(new Vector2(1f, 10f), ball.Transform.Position2D);
    }

    [Theory]
    [InlineData(0f, 45f)]
    [InlineData(90f, 0f)]
    public void A_resting_body_turned_by_hand_keeps_the_turn(float from, float to)
    {
        using var harness = new EngineHarness();
        var ball = Resting(harness, new Vector2(2f, 3f));
        ball.Transform.Rotation = from;
        harness.Steps(5);

        ball.Transform.Rotation = to;
        harness.Steps(3);

        Assert.Equal(to, ball.Transform.Rotation, 1e-3f);
        Assert.Equal(to, ball.Rotation, 1e-3f);
    }

    [Fact]
    public void A_resting_body_pushed_again_moves_its_transform()
    {
        using var harness = new EngineHarness();
        var ball = Resting(harness, new Vector2(0f, 0f));

        ball.Velocity = new Vector2(5f, 0f);
        harness.Steps(10);

        Assert.True(ball.Transform.Position.X > 0.5f, $"the transform stayed at {ball.Transform.Position.X}");
        Assert.Equal(ball.Position.X, ball.Transform.Position.X);
    }

    [Fact]
    public void A_resting_body_put_under_a_moving_one_is_written_after_it()
    {
        // Registered first, so only the hierarchy puts it after the mover: a depth remembered from before
        // the reparenting would write it first, and the mover's write would then carry it off its body.
        using var harness = new EngineHarness();
        var rider = Resting(harness, new Vector2(0f, 2f), "rider");
        var mover = harness.World.Ball(new Vector2(0f, 0f), name: "mover");
        mover.GravityScale = 0f;
        mover.Velocity = new Vector2(3f, 0f);
        harness.Steps(3);

        rider.Transform.SetParent(mover.Transform);
        for (var i = 0; i < 10; i++)
        {
            harness.Steps(1);
            Assert.Equal(rider.Position, rider.Transform.Position2D);
        }
    }

    [Fact]
    public void A_kinematic_body_at_rest_draws_where_it_was_moved()
    {
        using var harness = new EngineHarness();
        var ball = Resting(harness, new Vector2(1f, 1f));
        ball.BodyType = RigidbodyType.Kinematic;
        harness.Steps(3);
        Assert.Equal(new Vector2(1f, 1f), ball.RenderPosition);

        ball.Transform.Position = new Vector3(4f, -2f, 0f);
        ball.Transform.Rotation = 30f;
        harness.Steps(1);

        Assert.Equal(new Vector2(4f, -2f), ball.RenderPosition);
        Assert.Equal(30f, ball.RenderRotation, 1e-3f);
    }
}
