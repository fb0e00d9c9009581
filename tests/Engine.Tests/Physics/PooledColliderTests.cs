using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

/// <summary>Level pieces are pooled: switched off above the screen, moved and switched on below.</summary>
public sealed class PooledColliderTests
{
    [Fact]
    public void A_deactivated_wall_is_not_hit_and_comes_back_where_it_was_moved()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(new Vector2(0f, 5f), new Vector2(4f, 1f));
        harness.Steps(1);
        Assert.True(world.Physics.Raycast(Vector2.Zero, new Vector2(0f, 1f), 10f).Hit);

        wall.GameObject.SetActive(false);
        harness.Steps(1);
        Assert.False(world.Physics.Raycast(Vector2.Zero, new Vector2(0f, 1f), 10f).Hit);

        wall.Transform.Position = new Vector3(0f, -5f, 0f);
        wall.GameObject.SetActive(true);
        harness.Steps(1);
        Assert.False(world.Physics.Raycast(Vector2.Zero, new Vector2(0f, 1f), 10f).Hit);
        var hit = world.Physics.Raycast(Vector2.Zero, new Vector2(0f, -1f), 10f);
        Assert.True(hit.Hit);
        Assert.Equal(-4.5f, hit.Point.Y, 1e-3f);
    }

    [Fact]
    public void Deactivating_a_trigger_under_a_resting_body_reports_the_exit_and_reactivating_the_enter()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var zone = world.Wall(Vector2.Zero, new Vector2(2f, 2f), trigger: true, name: "zone");
        var ball = world.Ball(Vector2.Zero, radius: 0.25f);
        ball.GravityScale = 0f;
        var log = ball.GameObject.AddComponent<ContactLog>();
        harness.Steps(2);

        zone.GameObject.SetActive(false);
        harness.Steps(2);
        zone.GameObject.SetActive(true);
        harness.Steps(2);

        Assert.Equal(2, log.Count("TriggerEnter zone"));
        Assert.Equal(1, log.Count("TriggerExit zone"));
    }

    [Fact]
    public void Cycling_a_pooled_wall_allocates_nothing()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(new Vector2(0f, 5f), new Vector2(4f, 1f));
        for (var i = 0; i < 20; i++)
        {
            wall.GameObject.SetActive(false);
            wall.GameObject.SetActive(true);
            harness.Steps(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            wall.GameObject.SetActive(false);
            wall.Transform.Position = new Vector3(0f, 5f - i * 0.01f, 0f);
            wall.GameObject.SetActive(true);
            harness.Steps(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_destroyed_inactive_wall_leaves_no_body_behind()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(new Vector2(0f, 5f), new Vector2(4f, 1f));
        harness.Steps(1);
        var bodies = world.Physics.BodyCount;

        wall.GameObject.SetActive(false);
        world.Destroy(wall.GameObject);
        harness.Steps(1);

        Assert.Equal(bodies - 1, world.Physics.BodyCount);
    }
}
