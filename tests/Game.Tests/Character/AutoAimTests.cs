/*
 * Checks how AutoAimManager bends an aim direction toward targets: by how much, when a target
 * counts, and how its pull fades in and out. Each test puts targets at set angles and distances
 * from the origin, runs a frame, then calls AdjustAutoAim repeatedly. The manager keeps a strength
 * per target between calls, so the number of calls matters to the results.
 */
using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;

namespace Silkfall.Game.Tests.Character;

[Collection(QuietCollection.Name)]
public class AutoAimTests
{
    private const float DEG = MathF.PI / 180f;

    /// <summary>A target 3° off the aim: pulled by 3° × (1 − (3/e)²) with e the cone at its distance.</summary>
    [Theory]
    [InlineData(4f, 3f, 5f)]
    [InlineData(10f, 3f, 5f * (1f - 5f / 15f))]
    [InlineData(17f, 3f, 0f)]
    [InlineData(4f, 6f, 0f)]
    [InlineData(4f, -2f, 5f)]
    public void The_aim_bends_toward_a_target_inside_its_cone_and_not_outside(float distance, float offDegrees, float coneDegrees)
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = rig.World.CreateObject("aim").AddComponent<AutoAimManager>();
        // Sine goes to X and cosine to Y because the angle is measured clockwise from straight up.
        var at = new Vector2(MathF.Sin(offDegrees * DEG), MathF.Cos(offDegrees * DEG)) * distance;
        NewTarget(rig, at);
        rig.Frame();

        // Straight up; the target lies clockwise of it for positive angles.
        var aim = new Vector2(0f, 1f);
        var bent = aim;
        // Strength takes five calls to reach full, so six are enough. The original aim is passed
        // in each time; feeding back the bent one would add up the turns.
        for (var i = 0; i < 6; i++)
        {
            bent = manager.AdjustAutoAim(Vector2.Zero, aim);
        }

        var turned = MathF.Atan2(bent.Y, bent.X) - MathF.Atan2(aim.Y, aim.X);
        var expected = 0f;
        // The test also keeps a cone of 0 away from the division. For 3° in a 5° cone q is 0.6, so
        // the turn is 3 × (1 − 0.36) = 1.92°. It is negative because Atan2 grows counter-clockwise
        // while positive offsets lie clockwise.
        if (MathF.Abs(offDegrees) < coneDegrees)
        {
            var q = offDegrees / coneDegrees;
            expected = -offDegrees * (1f - q * q) * DEG;
        }

        Assert.Equal(expected, turned, 4);
    }

    [Fact]
    public void A_target_behind_rock_does_not_pull_and_a_visible_one_fades_in_and_out_over_five_frames()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = rig.World.CreateObject("aim").AddComponent<AutoAimManager>();
        var target = NewTarget(rig, new Vector2(0.1f, 4f));
        var wall = rig.Rock(new Vector2(0f, 2f), new Vector2(4f, 0.5f));
        rig.Frame();

        manager.AdjustAutoAim(Vector2.Zero, new Vector2(0f, 1f));
        Assert.Equal(0, manager.ActiveCount);

        rig.World.Destroy(wall);
        rig.Frame();
        var strengths = new List<float>();
        // The fade advances by 0.2 per AdjustAutoAim call, not per frame: no frame runs inside
        // this loop.
        for (var i = 0; i < 5; i++)
        {
            manager.AdjustAutoAim(Vector2.Zero, new Vector2(0f, 1f));
            manager.TryGetActiveInfo(target, out var info);
            strengths.Add(info!.strength);
        }

        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], strengths.ConvertAll(s => MathF.Round(s, 3)));

        rig.Rock(new Vector2(0f, 2f), new Vector2(4f, 0.5f));
        rig.Frame();
        // A hidden target stays active while it fades. Four calls bring its strength from 1 to
        // 0.2, and the fifth brings it to 0 and drops it.
        for (var i = 0; i < 4; i++)
        {
            manager.AdjustAutoAim(Vector2.Zero, new Vector2(0f, 1f));
        }

        Assert.Equal(1, manager.ActiveCount);
        manager.AdjustAutoAim(Vector2.Zero, new Vector2(0f, 1f));
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Two_targets_at_equal_angles_either_side_cancel_out()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = rig.World.CreateObject("aim").AddComponent<AutoAimManager>();
        NewTarget(rig, new Vector2(MathF.Sin(2f * DEG), MathF.Cos(2f * DEG)) * 4f);
        NewTarget(rig, new Vector2(-MathF.Sin(2f * DEG), MathF.Cos(2f * DEG)) * 4f);
        rig.Frame();

        var bent = new Vector2(0f, 1f);
        for (var i = 0; i < 6; i++)
        {
            bent = manager.AdjustAutoAim(Vector2.Zero, new Vector2(0f, 1f));
        }

        Assert.Equal(0f, bent.X, 5);
    }

    [Fact]
    public void The_first_aim_past_a_crowd_of_targets_allocates_nothing()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = rig.World.CreateObject("aim").AddComponent<AutoAimManager>();
        // Four inside the cone, far enough apart that none hides another.
        for (var i = 0; i < 4; i++)
        {
            // The angles are −3.75°, −1.25°, 1.25° and 3.75°. At distance 10 neighbours are about
            // 0.44 apart, more than the 0.3 radius, so a line to one centre misses the next
            // circle.
            var angle = (i - 1.5f) * 2.5f * DEG;
            NewTarget(rig, new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 10f);
        }

        rig.Frame();

        // Out of reach of everything first, so the code has run once and nothing is tracked yet.
        manager.AdjustAutoAim(new Vector2(0f, -1000f), new Vector2(0f, 1f));
        Assert.Equal(0, manager.ActiveCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        manager.AdjustAutoAim(Vector2.Zero, new Vector2(0f, 1f));
        // The difference is taken before the asserts, so nothing they allocate is counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4, manager.ActiveCount);
        Assert.Equal(0, allocated);
    }

    private static AutoAimTarget NewTarget(CharacterRig rig, Vector2 at)
    {
        var obj = rig.World.CreateObject("target");
        obj.Layer = 10;
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity, so the target stays at the given point when
        // frames run.
        body.BodyType = RigidbodyType.Kinematic;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = 0.3f;
        circle.IsTrigger = true;
        return obj.AddComponent<AutoAimTarget>();
    }
}
