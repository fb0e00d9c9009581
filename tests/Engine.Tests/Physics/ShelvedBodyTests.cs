using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

/// <summary>
/// The step and frame loops walk only bodies that are switched on. A body switched off still draws at its
/// own pose, one switched back on is stepped again, and one that changes type is written as its new type.
/// </summary>
public sealed class ShelvedBodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_off_mid_glide_draws_at_its_own_pose(bool movedWhileOff)
    {
        using var harness = new EngineHarness();
        var ball = harness.World.Ball(new Vector2(0f, 0f));
        ball.GravityScale = 0f;
        ball.Interpolate = true;
        ball.Velocity = new Vector2(10f, 0f);
        var sprite = harness.World.CreateObject("sprite", ball.Transform);
        harness.Frame(0.02);
        harness.Frame(0.01);
        Assert.NotEqual(ball.Position.X, ball.RenderPosition.X, 1e-3f);

        ball.Enabled = false;
        if (movedWhileOff)
        {
            ball.Transform.Position = new Vector3(5f, 7f, 0f);
            ball.Transform.Rotation = 30f;
        }

        harness.Frame(0.01);

        var expected = movedWhileOff ? new Vector2(5f, 7f) : ball.Position;
        Assert.Equal(expected, ball.RenderPosition);
        Assert.Equal(movedWhileOff ? 30f : 0f, ball.RenderRotation, 1e-3f);
        Assert.Equal(expected.X, sprite.Transform.RenderMatrix.Translation.X, 1e-4f);
        Assert.Equal(expected.Y, sprite.Transform.RenderMatrix.Translation.Y, 1e-4f);
    }

    [Fact]
    public void A_pooled_body_taken_back_falls_again()
    {
        using var harness = new EngineHarness();
        var ball = harness.World.Ball(new Vector2(0f, 10f));
        ball.GameObject.SetActive(false);
        harness.Steps(5);
        Assert.Equal(new Vector2(0f, 10f), ball.Transform.Position2D);

        ball.Transform.Position = new Vector3(2f, 20f, 0f);
        ball.GameObject.SetActive(true);
        harness.Steps(30);

        Assert.True(ball.Transform.Position.Y < 19.5f, $"the body stayed at {ball.Transform.Position.Y}");
        Assert.Equal(ball.Position, ball.Transform.Position2D);
    }

    [Fact]
    public void A_static_body_made_dynamic_moves_its_transform()
    {
        using var harness = new EngineHarness();
        var ball = harness.World.Ball(new Vector2(0f, 0f));
        ball.BodyType = RigidbodyType.Static;
        harness.Steps(5);

        ball.BodyType = RigidbodyType.Dynamic;
        harness.Steps(30);

        Assert.True(ball.Transform.Position.Y < -0.5f, $"the transform stayed at {ball.Transform.Position.Y}");
        Assert.Equal(ball.Position, ball.Transform.Position2D);
    }

    [Fact]
    public void Bodies_switched_on_and_off_in_any_order_are_stepped_exactly_while_on()
    {
        using var harness = new EngineHarness();
        var rng = new Random(7);
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            balls.Add(harness.World.Ball(new Vector2(i * 3f, 100f)));
        }

        for (var round = 0; round < 40; round++)
        {
            // A few switches a step, some twice over (off and back on before the step), a body gone or new now and then.
            for (var k = 0; k < 4; k++)
            {
                var ball = balls[rng.Next(balls.Count)];
                ball.GameObject.SetActive(!ball.GameObject.ActiveSelf);
            }

            if (round % 7 == 3)
            {
                var gone = balls[rng.Next(balls.Count)];
                harness.World.Destroy(gone.GameObject);
                balls.Remove(gone);
                balls.Add(harness.World.Ball(new Vector2(100f + (round * 3f), 100f)));
            }

            // A body made this round is first stepped from where it was made: it is judged from the next round.
            var judged = round % 7 == 3 ? balls.Count - 1 : balls.Count;
            var before = new float[balls.Count];
            for (var i = 0; i < balls.Count; i++)
            {
                before[i] = balls[i].Transform.Position.Y;
            }

            harness.Steps(1);
            for (var i = 0; i < judged; i++)
            {
                var moved = balls[i].Transform.Position.Y < before[i];
                Assert.True(moved == balls[i].GameObject.ActiveSelf, $"round {round}: ball {balls[i].GameObject.Name} on {balls[i].GameObject.ActiveSelf}, moved {moved}");
            }
        }
    }
}
