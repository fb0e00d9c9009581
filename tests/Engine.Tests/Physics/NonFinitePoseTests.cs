using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

public sealed class NonFinitePoseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_roped_bodies_on_one_point_stay_in_the_world_and_go_on_moving(bool weldedToRock)
    {
        using var harness = new EngineHarness();
        var world = harness.World;

        // Nothing but the rope acts between them, and a rope between two bodies on one point gives the
        // solver no direction to pull along: its step divides by nothing.
        world.Physics.SetLayerCollision(20, 20, false);
        var a = world.Ball(new Vector2(-7.8f, -8547.289f), 0.1f, layer: 20, mass: 0.02f, name: "a");
        var b = world.Ball(new Vector2(-7.8f, -8547.289f), 0.1f, layer: 20, mass: 0.02f, name: "b");
        a.RopeTo(b, 1.08f);

        // The solver writes back a static body welded into the island too: the rock must stay put.
        var rock = world.Ball(new Vector2(-7.8f, -8546f), 0.1f, layer: 21, name: "rock");
        if (weldedToRock)
        {
            rock.BodyType = RigidbodyType.Static;
            a.GameObject.AddComponent<FixedJoint>().ConnectedBody = rock;
        }

        harness.Steps(1);
        var afterFirst = world.Physics.NonFiniteRecoveries;
        harness.Steps(30);

        Assert.True(float.IsFinite(a.Position.X) && float.IsFinite(a.Position.Y), $"a at {a.Position}");
        Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y), $"b at {b.Position}");

        // Taken back off the one point, they fall together instead of failing the same way every step.
        Assert.Equal(afterFirst, world.Physics.NonFiniteRecoveries);
        Assert.True(weldedToRock || a.Position.Y < -8547.4f, $"a hangs at {a.Position}");
        Assert.True(float.IsFinite(rock.Position.X) && float.IsFinite(rock.Position.Y), $"rock at {rock.Position}");
    }

    [Fact]
    public void A_body_moved_by_hand_to_no_pose_keeps_its_last_one()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var ball = world.Ball(new Vector2(3f, 4f));
        harness.Steps(1);

        ball.Transform.Position = new Vector3(float.NaN, float.NaN, 0f);
        harness.Steps(2);
        Assert.True(float.IsFinite(ball.Position.X) && float.IsFinite(ball.Position.Y), $"ball at {ball.Position}");

        // The next good move is taken.
        ball.Transform.Position = new Vector3(10f, 10f, 0f);
        harness.Steps(1);
        Assert.True(MathF.Abs(ball.Position.X - 10f) < 0.1f, $"ball at {ball.Position}");
        Assert.True(world.Physics.NonFiniteRecoveries > 0);
    }
}
