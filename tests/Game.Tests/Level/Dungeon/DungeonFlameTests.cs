using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Dungeon;
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;
using Vector3 = System.Numerics.Vector3;

namespace Silkfall.Game.Tests.Level.Dungeon;

public sealed class DungeonFlameTests
{
    /// <summary>An obstacle built as its manager builds it, in a 16-unit column, centred on <paramref name="at"/>.</summary>
    private static DungeonObstacle Build(ThreatRig rig, Template<ObstacleObject> kind, int config, Vector2 at)
    {
        var o = (DungeonObstacle)kind.Instantiate(rig.World, new Vector3(at, 0f));
        o.xMax = LevelTemplates.X_MAX;
        o.SetConfigNumber(config);
        o.InternalInit();
        return o;
    }

    private static List<Flamethrower> Flames(Component o)
    {
        var found = new List<Flamethrower>();
        o.GameObject.GetComponentsInChildren(found);
        return found;
    }

    /// <summary>The lethal box in world terms, whatever the fixture's turn and mirroring.</summary>
    private static (Vector2 Min, Vector2 Max) WorldBox(BoxCollider box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = box.Offset + box.Size / 2f * new Vector2(i % 2 == 0 ? -1f : 1f, i < 2 ? -1f : 1f);
            var p = box.Transform.TransformPoint(corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    [Fact]
    public void A_block_flamethrower_draws_its_flame_as_long_as_its_lethal_box_and_kills_only_while_it_burns()
    {
        using var rig = new ThreatRig();

        // One block 5 units right of the spider: its left flamethrower (cycle from the start: 4.5 s cold,
        // 1.5 s warning, then burning) fires left across the spider's place; the right one, half a cycle on, away.
        var platform = Build(rig, DungeonTemplates.FlamethrowerPlatform, 0, rig.SpiderAt + new Vector2(5f, 0f));
        var flames = Flames(platform);
        Assert.Equal(2, flames.Count);
        var left = Assert.Single(flames, f => f.Transform.Position.X < platform.Transform.Position.X);

        rig.Seconds(5.9);
        Assert.False(rig.SpiderDead, "a flame that was not burning killed");
        Assert.Equal(FlamethrowerNozzle.State.PREPARING, left.State);

        rig.Seconds(0.3);
        Assert.True(left.IsLethal);
        var drawn = left.nozzles[0].flame!;
        Assert.True(drawn.Enabled);
        Assert.Equal(left.deathCollider!.Size.X, drawn.Size!.Value.X, 3);
        Assert.Equal(left.deathCollider.WorldCenter.X, drawn.Transform.Position.X, 2);
        // Growing from the flamer's mouth, 1.5 units out from the block's face, towards the spider.
        var (min, max) = WorldBox(left.deathCollider);
        var face = platform.Transform.Position.X - DungeonTemplates.BLOCK_SIZE / 2f;
        Assert.InRange(max.X, face - 1.7f, face - 1.3f);
        Assert.InRange(min.X, rig.SpiderAt.X, max.X);

        rig.Seconds(0.2);
        Assert.True(rig.SpiderDead, "the burning flame across the spider did not kill it");
    }

    [Fact]
    public void A_flame_path_fires_down_from_its_upper_ledge_past_the_lower_one()
    {
        using var rig = new ThreatRig();
        var path = Build(rig, DungeonTemplates.FlamePath, 0, new Vector2(0f, 40f));
        var flame = Assert.Single(Flames(path));
        flame.SetLifetimeFraction(-1f);
        rig.Seconds(0.1);

        // From under the tip of the ledge (row 2, at x = -3) straight down, the length of the wall's flame.
        var (min, max) = WorldBox(flame.deathCollider!);
        Assert.Equal(-3f, (min.X + max.X) / 2f, 2);
        Assert.InRange(max.X - min.X, 0f, 1f);
        Assert.Equal(HazardTemplates.FLAME_LENGTH, max.Y - min.Y, 2);
        Assert.InRange(max.Y, 40f + 1f, 40f + 3f);
    }

    [Fact]
    public void The_flame_tunnel_button_pressed_by_the_spider_puts_out_both_flames_for_good()
    {
        using var rig = new ThreatRig();
        var tunnel = Build(rig, DungeonTemplates.FlameTunnel, 0, new Vector2(0f, 30f));
        var flames = Flames(tunnel);
        rig.Seconds(0.1);
        Assert.Equal(2, flames.Count);
        Assert.All(flames, f => Assert.True(f.IsLethal, "a tunnel flame is out before the button"));

        // Dropped beside the button's block, clear of its spikes, onto the button sticking out of its face.
        var button = tunnel.GetComponentInChildren<FlameStopButton>()!;
        var face = button.Transform.Position2D;
        var inward = -MathF.Sign(face.X);
        var spider = rig.Spider.GetRB()!;
        spider.Position = face + new Vector2(inward * (CharacterTemplates.CHARACTER_RADIUS + 0.15f), 2f);
        spider.Velocity = Vector2.Zero;
        rig.Seconds(1.5);

        Assert.True(button.WasPressed, "the spider landed on the button without pressing it");
        rig.Seconds(60);
        Assert.All(flames, f =>
        {
            Assert.Equal(FlamethrowerNozzle.State.INACTIVE, f.State);
            Assert.False(f.IsLethal);
            Assert.False(f.nozzles[0].flame!.Enabled);
        });
    }

    [Fact]
    public void Flamethrowers_put_out_on_one_platform_burn_on_their_cycle_again_when_the_pool_reuses_them()
    {
        using var rig = new ThreatRig();
        var pool = rig.World.CreateObject("level").AddComponent<LevelObjectPool>();
        var tunnel = Take(pool, DungeonTemplates.FlameTunnel, 0);
        var button = tunnel.GetComponentInChildren<FlameStopButton>()!;
        tunnel.GetComponent<FlameStopHandler>()!.Handle(button);
        var putOut = Flames(tunnel);
        pool.Give(tunnel.GameObject);

        // The same two flamethrowers, now on a block whose sides take turns burning.
        var platform = Take(pool, DungeonTemplates.FlamethrowerPlatform, 0);
        var flames = Flames(platform);
        Assert.Equal(2, flames.Count);
        Assert.All(flames, f => Assert.Contains(f, putOut));
        var burned = new HashSet<Flamethrower>();
        for (var i = 0; i < 100; i++)
        {
            rig.Seconds(0.1);
            burned.UnionWith(flames.Where(f => f.IsLethal));
        }

        Assert.Equal(2, burned.Count);

        // And the button, back on a tunnel, can be pressed again.
        pool.Give(platform.GameObject);
        var again = Take(pool, DungeonTemplates.FlameTunnel, 0);
        Assert.Same(button, again.GetComponentInChildren<FlameStopButton>());
        Assert.False(button.WasPressed);
    }

    private static DungeonObstacle Take(LevelObjectPool pool, Template<ObstacleObject> kind, int config)
    {
        var o = pool.Take(kind, pool.Transform).GetComponent<DungeonObstacle>()!;
        o.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        o.xMax = LevelTemplates.X_MAX;
        o.SetConfigNumber(config);
        o.InternalInit();
        return o;
    }
}
