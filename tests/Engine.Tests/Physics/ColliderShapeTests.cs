/*
 * Checks how edge, polygon and box colliders turn their points, size and transform into a solid
 * shape. Each test builds its own harness world, then reads a resting body's position or asks the
 * physics world whether a point is covered.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    [Fact]
    public void A_ball_rests_on_a_bent_edge_line()
    {
        using var harness = new EngineHarness();
        var floor = harness.World.CreateObject("floor");
        floor.AddComponent<EdgeCollider>().Points = [new(-5f, 1f), new(0f, 0f), new(5f, 1f)];
        var ball = harness.World.Ball(new Vector2(0f, 3f), radius: 0.5f);

        harness.Steps(150);

        Assert.Equal(0f, ball.Position.X, 0.05f);
        // Both edges rise 1 in 5 from the origin, so the ball touches them off its lowest point
        // and its centre rests at 0.5 · √1.04 ≈ 0.51.
        Assert.InRange(ball.Position.Y, 0.5f, 0.6f);
    }

    [Fact]
    public void A_concave_polygon_is_solid_in_its_arms_and_empty_in_its_notch()
    {
        using var harness = new EngineHarness();
        var shape = harness.World.CreateObject("L");
        shape.AddComponent<PolygonCollider>().Points = [new(0f, 0f), new(3f, 0f), new(3f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];

        Assert.NotNull(harness.World.Physics.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.NotNull(harness.World.Physics.OverlapPoint(new Vector2(0.5f, 2.5f)));
        // (2, 2) is within the 3 × 3 bounds but outside both arms, so a shape filled out to its
        // bounds fails here.
        Assert.Null(harness.World.Physics.OverlapPoint(new Vector2(2f, 2f)));
    }

    [Fact]
    public void An_objects_scale_and_rotation_shape_its_collider()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var plank = world.Wall(Vector2.Zero, new Vector2(1f, 1f));
        plank.Transform.LocalScale = new System.Numerics.Vector3(4f, 0.5f, 1f);
        plank.Transform.Rotation = 90f;
        harness.Steps(1);

        // A 4 × 0.5 plank stood on end: tall and thin.
        Assert.NotNull(world.Physics.OverlapPoint(new Vector2(0f, 1.9f)));
        // Turned, the plank reaches 0.25 sideways; unturned it would reach x = 2 and cover this
        // point.
        Assert.Null(world.Physics.OverlapPoint(new Vector2(1f, 0f)));
    }
}
