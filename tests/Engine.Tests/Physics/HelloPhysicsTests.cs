using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

public sealed class HelloPhysicsTests
{
    [Fact]
    public void A_ball_dropped_on_a_floor_comes_to_rest_on_it()
    {
        // A world on a manual clock; a floor is just a collider (it gets a static body of its own) and a
        // ball is a body with a circle. Each 0.02 s frame runs one physics step.
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Wall(new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = world.Ball(new Vector2(0f, 4f), radius: 0.5f);

        // After a second the ball has fallen about g/2 = 4.9 units, so it is down and bouncing to rest.
        harness.Steps(100);

        // The body's pose was written to the transform after every step: it rests on the floor's top.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, ball.Velocity.Y, 0.05f);
    }

    [Fact]
    public void Moving_a_transform_teleports_its_body()
    {
        using var harness = new EngineHarness();
        var ball = harness.World.Ball(new Vector2(0f, 0f));
        ball.GravityScale = 0f;

        ball.Transform.Position = new Vector3(5f, 3f, 2f);
        harness.Steps(1);

        Assert.Equal(new Vector2(5f, 3f), ball.Position);
        Assert.Equal(2f, ball.Transform.Position.Z);
    }

    [Fact]
    public void A_body_under_a_moved_parent_moves_with_it()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var parent = world.CreateObject("parent");
        var ball = world.Ball(new Vector2(1f, 0f));
        ball.GravityScale = 0f;
        ball.Transform.SetParent(parent.Transform);

        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        harness.Steps(1);

        Assert.Equal(new Vector2(1f, 10f), ball.Position);
    }

    [Fact]
    public void An_inactive_object_has_no_collisions_until_it_is_active_again()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var floor = world.Wall(new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = world.Ball(new Vector2(0f, 2f));
        floor.GameObject.SetActive(false);

        harness.Steps(50);
        Assert.True(ball.Position.Y < -1f, $"the ball fell through the inactive floor, y = {ball.Position.Y}");

        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        floor.GameObject.SetActive(true);
        harness.Steps(100);
        Assert.Equal(0.5f, ball.Position.Y, 0.02f);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_their_last_two_steps()
    {
        using var harness = new EngineHarness();
        var ball = harness.World.Ball(Vector2.Zero);
        ball.GravityScale = 0f;
        ball.Interpolate = true;
        ball.Velocity = new Vector2(10f, 0f);
        var sprite = harness.World.CreateObject("sprite", ball.Transform);

        harness.Frame(0.02);
        harness.Frame(0.01);

        // Half way between the step that ended at x = 0 and the one at x = 0.2.
        var simulated = ball.Position.X;
        Assert.Equal(simulated - 0.1f, ball.RenderPosition.X, 1e-4f);
        Assert.Equal(simulated - 0.1f, sprite.Transform.RenderMatrix.Translation.X, 1e-4f);
        Assert.Equal(simulated, sprite.Transform.Position2D.X, 1e-4f);
    }

    [Fact]
    public void A_spinning_body_draws_its_children_at_the_turned_in_between_pose()
    {
        using var harness = new EngineHarness();
        var ball = harness.World.Ball(new Vector2(3f, 1f));
        ball.GravityScale = 0f;
        ball.Interpolate = true;
        ball.Velocity = new Vector2(10f, 0f);
        ball.AngularVelocity = 900f;
        var tip = harness.World.CreateObject("tip", ball.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 2f, 0f);

        harness.Frame(0.02);
        harness.Frame(0.01);

        // The tip sits 2 units up the body's axis turned to the drawn angle, from the drawn centre.
        var degrees = ball.RenderRotation * MathF.PI / 180f;
        var expected = ball.RenderPosition + new Vector2(-MathF.Sin(degrees), MathF.Cos(degrees)) * 2f;
        var drawn = tip.Transform.RenderMatrix.Translation;
        Assert.NotEqual(ball.Transform.Rotation, ball.RenderRotation, 1f);
        Assert.Equal(expected.X, drawn.X, 1e-3f);
        Assert.Equal(expected.Y, drawn.Y, 1e-3f);
    }

    [Fact]
    public void Mass_from_density_follows_the_colliders_area()
    {
        using var harness = new EngineHarness();
        var ball = harness.World.Ball(Vector2.Zero, radius: 1f);
        ball.UseAutoMass = true;
        ball.GetComponent<CircleCollider>()!.Density = 2f;

        Assert.Equal(2f * MathF.PI, ball.Mass, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var pusher = world.Ball(new Vector2(-2f, 0f));
        pusher.BodyType = RigidbodyType.Kinematic;
        var ball = world.Ball(new Vector2(0f, 0f));
        ball.GravityScale = 0f;

        for (var i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector2(-2f + i * 0.05f, 0f));
            harness.Steps(1);
        }

        Assert.Equal(0.5f, pusher.Position.X, 1e-3f);
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        Assert.True(ball.Position.X > 1f, $"the ball was pushed ahead, x = {ball.Position.X}");
    }
}
