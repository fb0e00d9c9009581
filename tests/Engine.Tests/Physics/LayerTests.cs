/*
 * Checks that the physics world's layer matrix decides whether two colliders push each other
 * apart, only report a trigger, or ignore each other. Each test builds its own harness, switches
 * off chosen layer pairs and reads the result from contact callbacks, from where a falling ball
 * ends up, or from the matrix itself.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

public sealed class LayerTests
{
    public enum Meeting
    {
        Collide,
        Trigger,
        PassThrough,
    }

    // Layer 13 (the spider) falls onto a floor on the other layer; 11/12 never meet in this matrix.
    [Theory]
    [InlineData(13, 11, false, Meeting.Collide)]
    [InlineData(13, 12, true, Meeting.Trigger)]
    [InlineData(13, 20, false, Meeting.PassThrough)]
    [InlineData(13, 20, true, Meeting.PassThrough)]
    [InlineData(11, 12, false, Meeting.PassThrough)]
    [InlineData(14, 11, false, Meeting.Collide)]
    [InlineData(0, 0, false, Meeting.Collide)]
    [InlineData(18, 12, true, Meeting.Trigger, true)]
    [InlineData(18, 0, false, Meeting.Trigger, true)]
    public void The_layer_matrix_decides_whether_colliders_collide_trigger_or_pass(int ballLayer, int floorLayer, bool floorIsTrigger, Meeting expected, bool ballIsTrigger = false)
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Physics.SetLayerCollision(13, 20, false);
        world.Physics.SetLayerCollision(11, 12, false);
        // Centred at -0.5 and 1 high, the floor has its top at y = 0, the height the last
        // assertion measures against.
        world.Wall(new Vector2(0f, -0.5f), new Vector2(20f, 1f), floorLayer, floorIsTrigger, "floor");
        var ball = world.Ball(new Vector2(0f, 1.5f), layer: ballLayer);
        ball.GetComponent<CircleCollider>()!.IsTrigger = ballIsTrigger;
        var log = ball.GameObject.AddComponent<ContactLog>();

        harness.Steps(60);

        // A collision outranks a trigger, and only a log with neither counts as passing through.
        var actual = log.Count("CollisionEnter") > 0 ? Meeting.Collide
            : log.Count("TriggerEnter") > 0 ? Meeting.Trigger
            : Meeting.PassThrough;
        Assert.Equal(expected, actual);
        // A stopped ball of radius 0.5 rests near y = 0.5; one that meets a trigger or nothing
        // must be below 0 after 60 steps.
        Assert.Equal(expected == Meeting.Collide, ball.Position.Y > 0f);
    }

    [Fact]
    public void The_matrix_is_symmetric_and_starts_all_colliding()
    {
        using var harness = new EngineHarness();
        var physics = harness.World.Physics;
        Assert.True(physics.GetLayerCollision(6, 31));

        physics.SetLayerCollision(6, 31, false);

        Assert.False(physics.GetLayerCollision(31, 6));
        // Layer 6 keeps every bit of its mask except bit 31, so switching off one pair leaves the
        // others alone.
        Assert.Equal(~(1 << 31), physics.GetLayerCollisionMask(6));
    }

    [Fact]
    public void Changing_an_objects_layer_changes_what_it_meets()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Physics.SetLayerCollision(13, 20, false);
        // Only 13/20 is switched off, so the ball on layer 14 rests here until its layer changes.
        world.Wall(new Vector2(0f, -0.5f), new Vector2(20f, 1f), layer: 13);
        var ball = world.Ball(new Vector2(0f, 0.5f), layer: 14);
        harness.Steps(20);
        Assert.Equal(0.5f, ball.Position.Y, 0.02f);

        // A released rope goes to layer 20 and falls through what it rested on.
        ball.GameObject.Layer = 20;
        harness.Steps(30);

        Assert.True(ball.Position.Y < -1f, $"y = {ball.Position.Y}");
    }
}
