/*
 * Checks how bats and ghosts notice, chase, die and spawn. Most tests place one creature at an
 * offset from the spider in a ThreatRig, let some time run and read its state or position. Where a
 * bat has to find its way, a HandPath stands in for the level's navigation, and lines added to it
 * act as floors. The last test instead descends a generated cave and looks at creatures as they
 * appear.
 */
using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Creatures;
using Silkfall.Game.Level.Templates;
using Vector3 = System.Numerics.Vector3;

namespace Silkfall.Game.Tests.Level;

public class CreatureTests
{
    /// <summary>
    /// Hangs a bat at an offset from the spider. It is given its path before it is told to hang, so
    /// the path is there from the first step on.
    /// </summary>
    private static BatObject SleepingBat(ThreatRig rig, Vector2 offset, HandPath path)
    {
        var bat = rig.Place(CreatureTemplates.Bat, rig.SpiderAt + offset);
        bat.SetNavigationHandler(path);
        bat.HangHere();
        return bat;
    }

    /// <summary>
    /// The offsets run from the spider to the bat. At (3, 6) the two are about 6.7 apart and the
    /// bat still wakes, at 9 above it does not. The negative heights put the prey over the bat, and
    /// the last row repeats the first with a floor between.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, false, true)]
    [InlineData(3f, 6f, false, true)]
    [InlineData(0f, 9f, false, false)]
    [InlineData(0f, -3f, false, false)]
    [InlineData(0f, -0.5f, false, false)]
    [InlineData(0f, 5f, true, false)]
    public void A_hanging_bat_wakes_only_for_prey_close_below_it_that_it_can_reach(float dx, float above, bool floorBetween, bool wakes)
    {
        using var rig = new ThreatRig();
        var path = new HandPath();
        if (floorBetween)
        {
            // Halfway between the two, at 2.5 over the spider for a bat at 5, and given no
            // openings, so no way leads down.
            path.Line(rig.SpiderAt.Y + above / 2f);
        }

        var bat = SleepingBat(rig, new Vector2(dx, above), path);
        // Long enough for a bat that should stay asleep to show it if it wakes after all.
        rig.Seconds(0.5);

        Assert.Equal(wakes ? BatObject.Action.Chasing : BatObject.Action.IsHanging, bat.State);
    }

    [Fact]
    public void A_woken_bat_chases_and_when_its_prey_is_gone_flies_back_up_to_hang()
    {
        using var rig = new ThreatRig();
        var bat = SleepingBat(rig, new Vector2(2f, 5f), new HandPath());
        var startY = bat.Transform.Position.Y;
        rig.Seconds(0.1);
        Assert.Equal(BatObject.Action.Chasing, bat.State);

        // The spider drops far out of its echo.
        rig.Spider.GetRB()!.Position = rig.SpiderAt + new Vector2(0f, -200f);
        rig.Seconds(1.0);

        // Asks only that the chase is over, as the bat may be in any other state by now.
        Assert.NotEqual(BatObject.Action.Chasing, bat.State);
        rig.Seconds(1.0);
        // The starting height was read before the bat woke, so it has to make up whatever it lost
        // in the chase and then climb beyond it.
        Assert.True(bat.Transform.Position.Y > startY, "with no ledge above it the bat flies up and out");
    }

    [Fact]
    public void A_bat_in_a_danger_area_dies_and_leaves_its_manager()
    {
        using var rig = new ThreatRig();
        var level = rig.World.CreateObject("level");
        var manager = level.AddComponent<BatManager>();
        // At 20 above, the bat is well out of reach of the spider, so only the flame acts on it
        // and the flame does not touch the spider.
        var bat = rig.Place(CreatureTemplates.Bat, rig.SpiderAt + new Vector2(0f, 20f));
        bat.Init(manager, null, null);

        var flame = rig.Rig.Rock(bat.Transform.Position2D, new Vector2(2f, 2f), Layers.DANGER);
        flame.GetComponent<BoxCollider>()!.IsTrigger = true;
        rig.Seconds(0.1);

        // This bat was placed directly and not taken from a pool, so its death destroys it. The
        // pooled bat in the next test is switched off instead.
        Assert.True(bat.IsDestroyed);
        Assert.False(rig.SpiderDead);
    }

    [Fact]
    public void A_level_bat_killed_by_a_flame_bursts_and_goes_back_to_the_pool_for_the_next_spawn()
    {
        using var rig = new ThreatRig();
        var level = rig.World.CreateObject("level");
        var pool = level.AddComponent<LevelObjectPool>();
        var manager = level.AddComponent<BatManager>();
        var bat = pool.Take(CreatureTemplates.Bat, level.Transform).GetComponent<BatObject>()!;
        bat.Transform.Position = new Vector3(rig.SpiderAt + new Vector2(0f, 20f), 0f);
        bat.Init(manager, null, null);

        var flame = rig.Rig.Rock(bat.Transform.Position2D, new Vector2(2f, 2f), Layers.DANGER);
        flame.GetComponent<BoxCollider>()!.IsTrigger = true;
        rig.Seconds(0.1);

        // Put away, not destroyed: the object lives on but is inactive, which is what lets the
        // pool hand it out again.
        Assert.False(bat.IsDestroyed);
        Assert.False(bat.GameObject.ActiveSelf);
        // The bat died where the flame stands, so the flame is removed, and time given for that,
        // before the same bat is taken again.
        rig.World.Destroy(flame);
        rig.Seconds(0.1);
        var next = pool.Take(CreatureTemplates.Bat, level.Transform).GetComponent<BatObject>()!;
        Assert.Same(bat, next);
        // Together with the same instance coming back, a count of one shows that no second bat was
        // built.
        Assert.Equal(1, pool.Store.BuiltOf(CreatureTemplates.Bat));
    }

    [Fact]
    public void A_ghost_chases_the_spider_straight_through_rock()
    {
        using var rig = new ThreatRig();
        var ghost = rig.Place(CreatureTemplates.Ghost, rig.SpiderAt + new Vector2(-6f, 0.5f));
        var wall = rig.Rig.Rock(rig.SpiderAt + new Vector2(-3f, 0.5f), new Vector2(1f, 6f));
        var wallX = wall.Transform.Position.X;

        // The rock is 1 wide, so its far face is half a unit past its centre and the ghost must be
        // clear of that. A dead spider ends the wait too, since the ghost starts on the other side
        // of the rock from it.
        Assert.True(rig.Rig.RunUntil(() => ghost.Transform.Position.X > wallX + 1f || rig.SpiderDead, 600), "the ghost never got past the rock");
        Assert.Equal(GhostObject.Action.Chasing, ghost.State);
    }

    [Fact]
    public void A_ghost_drifting_away_from_the_spider_does_not_notice_it_even_in_range()
    {
        using var rig = new ThreatRig();
        var ghost = rig.Place(CreatureTemplates.Ghost, rig.SpiderAt + new Vector2(-4f, 3f));
        // The ghost is to the left of the spider and 5 units away, first moving left and then
        // right. Nothing but the velocity changes between the two checks.
        ghost.Body!.Velocity = new Vector2(-3f, 0f);

        Assert.False(ghost.TryGetTargetInSight(out _));
        ghost.Body.Velocity = new Vector2(3f, 0f);
        Assert.True(ghost.TryGetTargetInSight(out _));
    }

    /// <summary>
    /// The aim comes back with length 1. In the third row (4, 0) plus a lead of (0, 2) is (4, 2),
    /// which is 4.472 long, giving (0.894, 0.447). The first two rows move along the line, away and
    /// towards, and keep the plain direction.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 5f, 0f, 1f, 0f)]
    [InlineData(4f, 0f, -5f, 0f, 1f, 0f)]
    [InlineData(4f, 0f, 0f, 1f, 0.894f, 0.447f)]
    [InlineData(0f, -4f, 1f, 0f, 0.447f, -0.894f)]
    public void A_chasing_ghost_leads_a_spider_moving_across_its_line_of_sight(float dx, float dy, float vx, float vy, float aimX, float aimY)
    {
        // 4 units away, aiming half the distance ahead: 2 × the speed across the line is added to it;
        // speed along the line changes nothing.
        var aim = GhostObject.Aim(new Vector2(dx, dy), new Vector2(vx, vy), 0.5f);

        Assert.Equal(aimX, aim.X, 3);
        Assert.Equal(aimY, aim.Y, 3);
    }

    [Fact]
    public void Bats_and_ghosts_never_start_inside_rock()
    {
        var haunted = new BiomeTemplate("Haunted cave", 3000, true, band =>
        {
            CaveTemplates.AddSpawners(band, withObstacles: true);
            CreatureTemplates.AddBats(band);
            CreatureTemplates.AddGhosts(band);
        });
        using var rig = new LevelRig(5);
        LevelTemplates.ConfigureLayers(rig.World.Physics);
        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([LevelTemplates.CaveEntrance, haunted]));
        var bats = generator.GetComponent<BatManager>()!;
        var ghosts = generator.GetComponent<GhostManager>()!;
        // Pooled creatures come back as the same objects: a spawn is one that was not live the frame before.
        var seen = new HashSet<LevelObject>();
        var live = new HashSet<LevelObject>();
        var rock = new List<Collider>();
        var checkedCount = 0;

        // Notes each creature as live, but tests only those that were not there at the last
        // callback, because later on a ghost may well be inside rock.
        void CheckNew<T>(LinkedList<T> objects) where T : Silkfall.Game.Level.Navigation.NavigatingCreatureObject
        {
            for (var node = objects.First; node != null; node = node.Next)
            {
                live.Add(node.Value);
                if (seen.Contains(node.Value))
                {
                    continue;
                }

                rock.Clear();
                var circle = node.Value.GetComponent<CircleCollider>()!;
                // Uses the creature's own radius and only solid colliders on the surface layer, so
                // triggers don't count as rock.
                rig.World.Physics.OverlapCircle(node.Value.Transform.Position2D, circle.Radius, 1 << Layers.SURFACE, rock, includeTriggers: false);
                Assert.True(rock.Count == 0, $"{node.Value.Name} started inside {rock.FirstOrDefault()?.Name} at {node.Value.Transform.Position}");
                checkedCount++;
            }
        }

        rig.DescendTo(-3000f, 2f, () =>
        {
            live.Clear();
            CheckNew(bats.Objects);
            CheckNew(ghosts.Objects);
            // Keeps just the creatures live now. One that goes back to the pool drops out of the
            // set and is tested afresh when it returns.
            seen.Clear();
            seen.UnionWith(live);
        });

        // A descent that spawned next to nothing would pass the check above without proving
        // anything.
        Assert.True(checkedCount >= 40, $"only {checkedCount} creatures spawned");
    }
}
