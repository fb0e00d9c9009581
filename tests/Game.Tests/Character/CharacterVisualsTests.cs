/*
 * Checks three parts attached to physics bodies: the line drawn along a leg, the shield that turns
 * with the spider's velocity, and the pad that throws the spider upward. Each test builds just the
 * objects it needs in a bare rig, sets velocities by hand and reads the result after some frames.
 */
using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Character;

public class CharacterVisualsTests
{
    [Fact]
    public void A_leg_line_runs_through_its_swinging_bodies_at_the_leg_depth()
    {
        using var rig = new CharacterRig();
        var leg = rig.World.CreateObject("leg");
        leg.Transform.Position = new Vector3(0f, 0f, 2f);
        var line = leg.AddComponent<LineRenderer>();
        line.PositionCount = 3;
        var bodies = new Rigidbody[3];
        for (var i = 0; i < bodies.Length; i++)
        {
            var part = rig.World.CreateObject("part " + i, leg.Transform);
            // The bodies lie at depth 0 while the leg is at 2, so a line that copied their full
            // positions would fail the depth check below.
            part.Transform.Position = new Vector3(i, 0f, 0f);
            bodies[i] = part.AddComponent<Rigidbody>();
            // Starting speeds of 0, 1 and 2 downward make the outer bodies fall further, which
            // bends the line.
            bodies[i].Velocity = new Vector2(0f, -i);
            part.AddComponent<CircleCollider>().Radius = 0.1f;
        }

        leg.AddComponent<LegRenderer>();
        rig.Frames(30);

        for (var i = 0; i < bodies.Length; i++)
        {
            var p = bodies[i].Transform.Position;
            Assert.Equal(new Vector3(p.X, p.Y, 2f), line.GetPosition(i));
        }

        Assert.True(line.GetPosition(2).Y < line.GetPosition(1).Y, "the line follows the falling tip");
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(5f, 0f)]
    [InlineData(-3f, -3f)]
    [InlineData(1f, -8f)]
    public void The_hammer_shield_points_its_top_along_the_spider_velocity(float vx, float vy)
    {
        using var rig = new CharacterRig();
        var spider = rig.Weight(Vector2.Zero);
        var body = spider.AttachedRigidbody!;
        // Without gravity the velocity stays as set below, so the expected direction is exact:
        // (-3, -3) should give an up vector of about (-0.707, -0.707).
        body.GravityScale = 0f;
        var shield = rig.World.CreateObject("hammer shield", spider.Transform).AddComponent<CharacterHammerShield>();
        body.Velocity = new Vector2(vx, vy);
        rig.Frames(3);

        var up = shield.Transform.Up;
        var want = Vector2.Normalize(new Vector2(vx, vy));
        Assert.Equal(want.X, up.X, 3);
        Assert.Equal(want.Y, up.Y, 3);
    }

    [Fact]
    public void A_bounce_throws_the_spider_up_and_keeps_its_sideways_speed_and_ignores_others()
    {
        using var rig = new CharacterRig();
        // Reaches from x = -3 to 3, so both falling bodies come down on it. Being a trigger, it
        // does not stop them itself, and an upward speed can only come from the bounce.
        var pad = rig.Rock(new Vector2(0f, -3f), new Vector2(6f, 1f), Layers.SURFACE);
        pad.GetComponent<BoxCollider>()!.IsTrigger = true;
        pad.AddComponent<BounceCharacter>().bounceVelocity = 40f;
        var spider = rig.Weight(new Vector2(0f, 0f)).AttachedRigidbody!;
        spider.Velocity = new Vector2(3f, -20f);
        var stone = rig.Weight(new Vector2(2f, 0f));
        // The same shape and fall as the spider; only the layer differs, so that is what the pad
        // has to tell them apart by.
        stone.GameObject.Layer = Layers.CREATURE;
        stone.AttachedRigidbody!.Velocity = new Vector2(0f, -20f);

        Assert.True(rig.RunUntil(() => spider.Velocity.Y > 0f, 60), "the spider was thrown up");
        // A little under 40 is allowed because gravity may already have slowed the spider by the
        // time the loop looks.
        Assert.InRange(spider.Velocity.Y, 35f, 40f);
        Assert.Equal(3f, spider.Velocity.X, 1);
        // Gives the stone time to pass through the pad before its speed is judged.
        rig.Frames(10);
        Assert.True(stone.AttachedRigidbody!.Velocity.Y < 0f, "a body that is not the spider falls on");
    }
}
