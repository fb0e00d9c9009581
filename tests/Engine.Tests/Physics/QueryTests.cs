/*
 * Checks raycasts and overlap queries against scenes of boxes and balls with known edges: which
 * colliders they report, how they treat layer masks and triggers, and that they allocate nothing
 * once warm. No test runs a physics step, so the queries must see colliders that were only just
 * created.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

[Collection(QuietCollection.Name)]
public sealed class QueryTests
{
    /// <summary>
    /// A mask with only layer 11 set.
    /// </summary>
    private const int Surfaces = 1 << 11;

    [Fact]
    public void A_ray_skips_masked_layers_and_triggers_and_reports_the_nearest_hit()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Wall(new Vector2(3f, 0f), new Vector2(1f, 4f), layer: 13, name: "spider");
        world.Wall(new Vector2(5f, 0f), new Vector2(1f, 4f), layer: 11, trigger: true, name: "trigger");
        world.Wall(new Vector2(8f, 0f), new Vector2(1f, 4f), layer: 11, name: "near");
        world.Wall(new Vector2(12f, 0f), new Vector2(1f, 4f), layer: 11, name: "far");

        // The direction has length 2, yet the distance comes back as 7.5 and the fraction as 7.5 /
        // 30, so the ray's length is the given maximum and not a multiple of the direction.
        var hit = world.Physics.Raycast(Vector2.Zero, new Vector2(2f, 0f), 30f, Surfaces);

        Assert.Equal("near", hit.Collider?.Name);
        Assert.Equal(new Vector2(7.5f, 0f), hit.Point);
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);
        Assert.Equal(7.5f, hit.Distance, 1e-4f);
        Assert.Equal(0.25f, hit.Fraction, 1e-5f);
        Assert.Equal("trigger", world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 30f, Surfaces, includeTriggers: true).Collider?.Name);
        // The near wall's face is at 7.5, so a ray of length 7 stops short of it.
        Assert.False(world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 7f, Surfaces).Hit);
        Assert.Equal("near", world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, Surfaces).Collider?.Name);
    }

    [Fact]
    public void Overlap_queries_find_exactly_the_touching_colliders_on_the_mask()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        world.Wall(new Vector2(0f, 0f), new Vector2(2f, 2f), layer: 11, name: "box");
        world.Ball(new Vector2(3f, 0f), radius: 0.5f, layer: 11, name: "ball").GravityScale = 0f;
        world.Wall(new Vector2(0f, 3f), new Vector2(1f, 1f), layer: 12, name: "other layer");
        var results = new List<Collider>();

        // The circle spans x from 1.1 to 2.7: it reaches the ball, which starts at 2.5, but not
        // the box, which ends at 1. With radius 1 it starts at 0.9 and touches both.
        Assert.Equal(1, world.Physics.OverlapCircle(new Vector2(1.9f, 0f), 0.8f, Surfaces, results));
        Assert.Equal(2, world.Physics.OverlapCircle(new Vector2(1.9f, 0f), 1.0f, Surfaces, results));
        Assert.Equal(0, world.Physics.OverlapCircle(new Vector2(0f, 3f), 0.5f, Surfaces, results));
        Assert.Equal(1, world.Physics.OverlapCircle(new Vector2(0f, 3f), 0.5f, LayerMasks.All, results));

        // Turned by 45°, a box reaches with its corner where the unturned one stops short.
        Assert.Equal(0, world.Physics.OverlapBox(new Vector2(1.6f, 0f), new Vector2(1f, 1f), 0f, Surfaces, results));
        // Half the diagonal of a unit box is about 0.707, so the corner reaches x = 0.89, inside
        // the box; unturned, the edge stays at 1.1.
        Assert.Equal(1, world.Physics.OverlapBox(new Vector2(1.6f, 0f), new Vector2(1f, 1f), 45f, Surfaces, results));

        Assert.Equal("box", world.Physics.OverlapPoint(new Vector2(0.9f, -0.9f), Surfaces)?.Name);
        Assert.Null(world.Physics.OverlapPoint(new Vector2(1.1f, 0f), Surfaces));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        for (var i = 0; i < 20; i++)
        {
            world.Wall(new Vector2(i * 2f, 0f), new Vector2(1f, 1f), layer: 11);
            world.Ball(new Vector2(i * 2f, 2f), layer: 11).GravityScale = 0f;
        }

        // Room for more than the 40 colliders in the scene, so the list itself never has to grow.
        var results = new List<Collider>(64);

        // A box of a new size every time, as blasts are as big as what blew up.
        void Ask(int i)
        {
            world.Physics.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 100f, Surfaces);
            world.Physics.OverlapCircle(new Vector2(10f, 1f), 3f, Surfaces, results);
            world.Physics.OverlapBox(new Vector2(10f, 1f), new Vector2(4f + i * 0.01f, 3f), 30f, Surfaces, results);
            world.Physics.OverlapPoint(new Vector2(10f, 0f), Surfaces);
        }

        // One round warms up whatever the queries set up on first use; the measured rounds start
        // at 1, so each brings a box size not seen before.
        Ask(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 200; i++)
        {
            Ask(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The shared box still takes each size it is given.
        Assert.Equal(0, world.Physics.OverlapBox(new Vector2(1f, 4f), new Vector2(1f, 1f), 0f, Surfaces, results));
        // The box spans -0.55 to 2.55 on both axes and takes in the walls and balls at x = 0 and x
        // = 2; the next ones start at 3.5.
        Assert.Equal(4, world.Physics.OverlapBox(new Vector2(1f, 1f), new Vector2(3.1f, 3.1f), 0f, Surfaces, results));
    }
}
