/*
 * Checks the cave's ledges, walls and wall hazards, both as single pieces and over long generated
 * descents. The descent tests start a generator on a seeded LevelRig, move down in small steps and
 * look at the managers' live objects from a callback. The layout tests instantiate one ledge
 * template and set it up by hand: xMax first, then a configuration where one is wanted, then the
 * navigation ranges, then InternalInit where parts are needed. Shaft and Format turn ledges and
 * openings into text, so that whole shafts and layouts compare by simple equality.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Navigation;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level;

[Collection(QuietCollection.Name)]
public sealed class CaveTests
{
    /// <summary>
    /// Takes the depth as a positive distance and gives one text for each ledge met, in the order
    /// they were first seen. The form is name/configuration@height:width scale, and the dynamite
    /// test cuts the height out from between '@' and ':', so the two must change together.
    /// </summary>
    private static List<string> Shaft(int seed, float depth)
    {
        using var rig = new LevelRig(seed);
        var generator = rig.Start(LevelTemplates.Run);
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        // Pooled ledges come back, so a ledge is known by its instance and its height.
        var seen = new HashSet<(ObstacleObject, float)>();
        var shaft = new List<string>();
        rig.DescendTo(-depth, 3f, () =>
        {
            foreach (var o in obstacles.Objects)
            {
                // A ledge stays live over many callbacks, and Add returns false after the first
                // one, so it is written down once. The same instance reused at another height is a
                // new pair and is written down again.
                if (seen.Add((o, o.GetTop())))
                {
                    shaft.Add($"{o.GameObject.Name}/{o.configNumber}@{o.Transform.LocalPosition.Y}:{o.Transform.LocalScale.X}");
                }
            }
        });
        return shaft;
    }

    [Fact]
    public void The_same_seed_gives_the_same_shaft()
    {
        // Each call builds and disposes its own rig, so the seed is all that the first two runs
        // are given in common.
        var a = Shaft(7, 1500f);
        var b = Shaft(7, 1500f);
        var c = Shaft(8, 1500f);

        // Two empty shafts would be equal too, so the count is checked before the comparison.
        Assert.True(a.Count > 100, $"only {a.Count} ledges in 1500 units");
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Ledges_start_below_the_entrance_and_never_overlap()
    {
        using var rig = new LevelRig(3);
        var generator = rig.Start(LevelTemplates.Run);
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        // Stays null until the first ledge is met, which has nothing above it to be measured
        // against.
        float? previousBottom = null;
        var seen = new HashSet<(ObstacleObject, float)>();
        rig.DescendTo(-800f, 3f, () =>
        {
            foreach (var o in obstacles.Objects)
            {
                if (!seen.Add((o, o.GetTop())))
                {
                    continue;
                }

                Assert.True(o.GetTop() <= 50 - LevelTemplates.ENTRANCE_SIZE, $"ledge at {o.GetTop()} inside the entrance");
                if (previousBottom is { } bottom)
                {
                    // Asks for the exact gap, to three decimals, so a missing ledge fails as
                    // surely as an overlapping one. This needs the manager to list new ledges from
                    // the top down, since each is measured from the one met just before it.
                    Assert.Equal(bottom - CaveTemplates.PLATFORM_GAP, o.GetTop(), 3);
                }

                previousBottom = o.GetBottom();
            }
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_dynamite_comes_before_the_first_stretch_is_over(int seed)
    {
        // Heights fall on the way down, so the first stretch ends at the despawn distance less the
        // entrance and the stretch itself, and a slab is past it when its height is smaller.
        var firstStretchEnd = LevelGenerator.DESPAWN_DISTANCE - LevelTemplates.ENTRANCE_SIZE - LevelTemplates.FIRST_STRETCH_SIZE;
        var slabs = new List<float>();
        foreach (var ledge in Shaft(seed, 2500f))
        {
            if (ledge.StartsWith(CaveTemplates.Dynamite.Name, StringComparison.Ordinal))
            {
                // The search for the colon starts at the '@', so nothing in the name can be taken
                // for it: a text ending in @-412.5:2 gives -412.5.
                var at = ledge.IndexOf('@', StringComparison.Ordinal);
                slabs.Add(float.Parse(ledge[(at + 1)..ledge.IndexOf(':', at)], System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        // Slabs still come, only later.
        Assert.NotEmpty(slabs);
        // Assert.All passes on an empty list, which is why the list is checked for slabs first.
        Assert.All(slabs, y => Assert.True(y < firstStretchEnd, $"a slab at {y}, inside the first stretch"));
    }

    [Fact]
    public void A_long_descent_keeps_the_live_objects_bounded()
    {
        using var rig = new LevelRig(11);
        var generator = rig.Start(LevelTemplates.Run);
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var walls = generator.GetComponent<WallManager>()!;
        var pool = generator.GetComponent<LevelObjectPool>()!;
        var mostObjects = 0;
        var mostBodies = 0;
        var mostPath = 0;

        // The live band runs from 50 above to the spawn distance below: that many slots, and one at each edge.
        var wallBound = 2 * ((LevelGenerator.DESPAWN_DISTANCE + LevelTemplates.WALL_SPAWN_DISTANCE) / CaveTemplates.WALL_PIECE_HEIGHT + 2);
        // A ledge slot is the platform and the gap under it. Ledges follow one another in a single
        // column, so there is no doubling here as there is for the two walls.
        var ledgeBound = (LevelGenerator.DESPAWN_DISTANCE + LevelTemplates.OBSTACLE_SPAWN_DISTANCE) / (CaveTemplates.PLATFORM_HEIGHT + CaveTemplates.PLATFORM_GAP) + 2;

        // 2500 m of displayed distance.
        rig.DescendTo(-25000f, 5f, () =>
        {
            // The peaks are only gathered here and judged after the descent, while the live counts
            // below are judged at each callback, so a short overshoot of those fails on the spot.
            mostObjects = Math.Max(mostObjects, rig.World.ObjectCount);
            mostBodies = Math.Max(mostBodies, rig.World.Physics.BodyCount);
            mostPath = Math.Max(mostPath, obstacles.NavigationPath.Count);
            Assert.InRange(obstacles.LiveCount, 1, ledgeBound);
            Assert.InRange(walls.LiveCount, 2, wallBound);
        });

        // A ledge or a cloud leaves two opening lines; a dungeon obstacle of two clusters at two heights up to six.
        Assert.True(mostPath <= 6 * ledgeBound, $"navigation path grew to {mostPath}");
        // Each pooled piece keeps its switched-off body; nothing else should hold one.
        Assert.True(mostBodies <= pool.BuiltCount + 10, $"{mostBodies} physics bodies for {pool.BuiltCount} pooled pieces");
        // Most are the warmed pools of every biome, waiting switched off (about 880, the dungeon's ghosts
        // among them); what is live stays a few hundred.
        Assert.True(mostObjects < 1150, $"{mostObjects} objects in the world");
        // The pool was warmed before the first spawn; a long descent builds next to nothing more.
        var warmed = pool.warmup.Sum(w => w.Count);
        Assert.True(pool.BuiltCount - warmed <= 5, $"built {pool.BuiltCount - warmed} pooled objects beyond the {warmed} warmed");
    }

    /// <summary>
    /// Each row holds the kind, the configuration, the segment centres in build order and the
    /// openings. Segments are 2 wide and an opening stops 0.6 short of them: one at 0 covers -1 to
    /// 1 and leaves openings up to -1.6 and from 1.6, while those at 5 and 3 cover 2 to 6 and leave
    /// one up to 1.4. The outer ends are at -4 and 4 for an xMax of 6.
    /// </summary>
    public static TheoryData<string, int, float[], string> Layouts => new()
    {
        // Right-hugging single with xMax 6, w 2: segment at 5, corner on its free end at 4.
        { "single", 2, [5f], "[-4, 3.4]" },
        { "single", 1, [0f], "[-4, -1.6] [1.6, 4]" },
        { "single", 0, [-5f], "[-3.4, 4]" },
        { "double", 0, [-5f, 5f], "[-3.4, 3.4]" },
        { "double", 1, [5f, 3f], "[-4, 1.4]" },
        { "double", 2, [-5f, -3f], "[-1.4, 4]" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Ledges_lay_out_their_segments_and_openings(string kind, int config, float[] segments, string openings)
    {
        using var rig = new LevelRig();
        var template = kind == "single" ? CaveTemplates.Single : CaveTemplates.Double;
        var platform = (CavePlatformModular)template.Instantiate(rig.World);
        platform.xMax = 6;
        platform.SetConfigNumber(config);
        platform.SetupNavigationRanges();
        platform.InternalInit();

        var xs = platform.Parts.Where(p => p.Name == "Rock segment").Select(p => p.Transform.LocalPosition.X).ToArray();
        // The comparison minds the order, so 5 before 3 in a row means that the segment at the
        // wall is built first.
        Assert.Equal(segments, xs);
        // One line of openings for each of the ledge's two heights, and both must offer the same
        // openings.
        Assert.Equal(2, platform.NavigationPath.Count);
        Assert.All(platform.NavigationPath, g => Assert.Equal(openings, Format(g)));
        // With xMax 6 a segment centred at 5 or -5 reaches the wall. Only such a ledge may reserve
        // wall, and only on the side it touches.
        var touchesRight = segments.Contains(5f);
        var touchesLeft = segments.Contains(-5f);
        Assert.Equal(touchesRight, platform.WallClearingRight.Count > 0);
        Assert.Equal(touchesLeft, platform.WallClearingLeft.Count > 0);
    }

    [Fact]
    public void A_right_hugging_ledge_has_one_rounded_end_on_its_free_side()
    {
        using var rig = new LevelRig();
        var platform = (CavePlatformModular)CaveTemplates.Single.Instantiate(rig.World);
        platform.xMax = 6;
        platform.SetConfigNumber(2);
        platform.SetupNavigationRanges();
        platform.InternalInit();

        var corners = platform.Parts.Where(p => p.Name == "Rock corner").ToList();
        // Single fails on two corners as well as on none, so the end at the wall must stay without
        // one.
        var corner = Assert.Single(corners);
        // The segment is centred at 5 and 2 wide, so its free edge is at 4.
        Assert.Equal(4f, corner.Transform.LocalPosition.X);
        Assert.Equal(1f, corner.Transform.LocalScale.X);
    }

    [Fact]
    public void A_moving_ledge_widens_the_clearance_on_the_side_it_travels_to()
    {
        using var rig = new LevelRig();
        var platform = (CavePlatformModular)CaveTemplates.MovingSingle.Instantiate(rig.World);
        platform.xMax = 6;
        platform.SetupNavigationRanges();
        platform.SetLeftRightNavigation(0f, 1f);

        // Standing still, the centred ledge would leave openings up to -1.6 and from 1.6. Moving
        // right takes 0.8 off the right one, which now starts at 2.4, and leaves the left one as
        // it was.
        Assert.Equal("[-4, -1.6] [2.4, 4]", Format(platform.NavigationPath.First!.Value));
    }

    [Theory]
    [InlineData("single")]
    [InlineData("double")]
    public void A_moving_ledge_is_built_with_its_oscillator_and_placing_it_adds_nothing_to_it(string kind)
    {
        using var rig = new LevelRig();
        var template = kind == "single" ? CaveTemplates.MovingSingle : CaveTemplates.MovingDouble;
        var platform = (CavePlatformModular)template.Instantiate(rig.World);
        Assert.NotNull(platform.GetComponent<Oscillator>());
        var components = new List<Component>();
        platform.GameObject.GetComponents(components);
        var before = components.Count;

        platform.xMax = 6;
        platform.SetupNavigationRanges();
        platform.InternalInit();

        // The same list is filled a second time, so the first reading is cleared out before the
        // counts are compared.
        components.Clear();
        platform.GameObject.GetComponents(components);
        Assert.Equal(before, components.Count);
        // Shows that InternalInit did lay out the ledge, so the equal count does not come from a
        // setup that did nothing.
        Assert.NotEmpty(platform.Parts);
    }

    [Fact]
    public void A_ledge_put_away_before_play_reads_its_segment_shape_without_building_anything()
    {
        using var rig = new LevelRig();
        var holder = LevelPoolHolder.For(rig.World);
        holder.Warm(CaveTemplates.MovingSingle, 1, holder.Transform);
        // Takes the piece that was just warmed, so the ledge read below has been through the pool
        // and has had no layout call from this test.
        var platform = holder.Take(CaveTemplates.MovingSingle, holder.Transform).GetComponent<CavePlatformModular>()!;

        var objects = rig.World.ObjectCount;
        // Nothing but the one call stands between the two counter readings, and the asserts wait
        // until the difference is taken, so their own allocations are not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var y = platform.HangingRangeY();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(objects, rig.World.ObjectCount);
        Assert.True(y < platform.Transform.LocalPosition.Y, "the hanging line is under the ledge");
    }

    [Fact]
    public void An_oscillator_reverses_once_per_bound_and_pauses_back_inside()
    {
        using var rig = new LevelRig();
        var obj = rig.World.CreateObject("mover");
        var oscillator = obj.AddComponent<Oscillator>();
        oscillator.minX = -3f;
        oscillator.maxX = 3f;
        oscillator.translationSpeed = 1f;
        oscillator.isRandom = false;
        // Two frames of 0.02 make up the pause, which gives the two repeated 2s after the step
        // back inside. With a speed of 1 the mover goes one unit a frame here.
        oscillator.stayInPlaceTime = 0.04f;

        var offsets = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            rig.Frame(0.02);
            offsets.Add(obj.Transform.Position.X);
        }

        // 1, 2, 3, reverse to 2, two steps of pause, then on down through 1, 0, -1.
        Assert.Equal([1f, 2f, 3f, 2f, 2f, 2f, 1f, 0f, -1f], offsets);
    }

    [Fact]
    public void A_creature_steered_through_the_cave_passes_every_ledge_inside_an_opening()
    {
        var biome = new BiomeTemplate("Open cave", 5000, true, b =>
        {
            CaveTemplates.AddSpawners(b, withObstacles: true);
            // Replaces the spawner's own choice with the two still ledges, so the openings do not
            // move while the creature is on its way.
            b.GetComponent<ObstacleSpawner>()!.objectTemplates = [CaveTemplates.Single, CaveTemplates.Double];
        });
        using var rig = new LevelRig(5);
        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([biome]));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        const float radius = 0.5f;
        var navigator = obstacles.GetNavigator(null!, radius);

        var p = new Vector2(-3.5f, 40f);
        var crossings = 0;
        // The step limit ends the loop if the creature gets stuck, and the count of crossings then
        // fails the test.
        for (var step = 0; step < 4000 && p.Y > -600f; step++)
        {
            // The target stays 60 below the creature and to the right, straight through whatever
            // ledges lie between, so the navigator has to find the way round them.
            var destination = new Vector2(3f, p.Y - 60f);
            Assert.True(navigator.TryNavigate(p, destination, out var dir));
            var next = p + dir * 0.25f;
            foreach (var g in obstacles.NavigationPath)
            {
                // Strictly above before and at or below after: a step that ends exactly on a line
                // counts once, and the division below can't be by zero.
                if (p.Y > g.y && next.Y <= g.y)
                {
                    // The x at which the step cuts the line. Going from (0, 10.1) to (0.2, 9.95)
                    // past a line at 10.04 is 0.06 of 0.15 down, or 0.4 of the way, so x is 0.08.
                    var x = p.X + (next.X - p.X) * (p.Y - g.y) / (p.Y - next.Y);
                    // The whole body should fit, with 0.3 of slack: an opening from 1.6 to 4
                    // admits a centre from 1.8 to 3.8.
                    Assert.True(g.Ranges.Any(r => r.min + radius - 0.3f <= x && x <= r.max - radius + 0.3f), $"crossed {g} at x {x}");
                    crossings++;
                }
            }

            p = next;

            // Keep the generator with the creature, so the path ahead exists.
            if (rig.Follow.Position.Y > p.Y + 5f)
            {
                rig.MoveTo(p.Y);
            }
        }

        Assert.True(crossings > 80, $"only {crossings} openings crossed");
    }

    [Fact]
    public void Wall_hazards_never_spawn_against_a_ledge_on_their_wall()
    {
        var hazard = new Template<WallObstacleObject>("Hazard", obj => obj.AddComponent<WallObstacleObject>().height = 2);
        var biome = new BiomeTemplate("Cave with hazards", 5000, true, b =>
        {
            CaveTemplates.AddSpawners(b, withObstacles: true);
            b.GetComponent<ObstacleSpawner>()!.objectTemplates = [CaveTemplates.Single, CaveTemplates.Double];
            var hazards = b.AddComponent<WallObstacleSpawner>();
            hazards.objectTemplates = [hazard];
            // Short empty groups and long hazard groups keep the walls crowded, so that hazards
            // and ledges have every chance to meet.
            hazards.minEmptyGroup = 0;
            hazards.maxEmptyGroup = 1;
            hazards.minObstacleGroup = 3;
            hazards.maxObstacleGroup = 8;
        });
        using var rig = new LevelRig(9);
        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([biome]));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var hazardManagers = new List<WallObstacleManager>();
        generator.GameObject.GetComponents(hazardManagers);
        var checkedCount = 0;

        rig.DescendTo(-600f, 3f, () =>
        {
            foreach (var manager in hazardManagers)
            {
                foreach (var h in manager.Objects)
                {
                    foreach (var o in obstacles.Objects)
                    {
                        // A hazard is held only against the clearing on its own wall, as a ledge
                        // that hugs the other wall leaves this one free.
                        var clearing = manager.direction == WallObstacleManager.Direction.Right ? o.WallClearingRight : o.WallClearingLeft;
                        Assert.False(clearing.HasOverlap(h.GetBottom(), h.GetTop()), $"hazard at {h.GetBottom()}..{h.GetTop()} against a ledge");
                        checkedCount++;
                    }
                }
            }
        });

        // Counts pairs of hazard and ledge, the same pair again at each callback. Without it a
        // shaft with no hazards would pass.
        Assert.True(checkedCount > 1000);
        Assert.All(hazardManagers, m => Assert.True(m.LiveCount > 0));
    }

    /// <summary>
    /// Rounds to three decimals so that float noise does not show: 3.4f widened to a double is not
    /// quite 3.4 but is still written as 3.4.
    /// </summary>
    private static string Format(NavPositionRangeGroup g) =>
        string.Join(" ", g.Ranges.Select(r => $"[{Math.Round(r.min, 3)}, {Math.Round(r.max, 3)}]"));
}
