/*
 * Generates whole dungeon columns and checks the obstacles placed in them: their spacing, their
 * alignment with the wall bricks, their return to the pool, and the layouts of the flame tunnel,
 * flame path and moving side kinds. Tests start a generator made by Dungeon, then descend with
 * DescendTo, often inspecting the live obstacles in its callback. Obstacle objects are reused at
 * other heights, so tests that look at each placement once identify it by the object together with
 * its GetTop value.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Dungeon;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level.Dungeon;

public sealed class DungeonObstacleTests
{
    /// <summary>
    /// Names are passed instead of templates because xUnit can serialise strings and so list each
    /// kind as its own case; Kind turns a name back into its template.
    /// </summary>
    public static TheoryData<string> Kinds { get; } = [.. DungeonTemplates.Obstacles.Select(t => t.Name)];

    /// <summary>
    /// Single throws when no template, or more than one, has the name, so obstacle names must be
    /// unique.
    /// </summary>
    private static Template<ObstacleObject> Kind(string name) => DungeonTemplates.Obstacles.Single(t => t.Name == name);

    /// <summary>A dungeon of brick walls and one obstacle kind (or all six), repeating.</summary>
    private static Template<LevelGenerator> Dungeon(params Template<ObstacleObject>[] kinds) =>
        LevelTemplates.CreateLevelGenerator([new BiomeTemplate("Dungeon", 5000, true, b =>
        {
            // AddSpawners has to run first: the next two lines change the ObstacleSpawner it puts
            // on the biome.
            DungeonTemplates.AddSpawners(b);
            b.GetComponent<ObstacleSpawner>()!.objectTemplates = kinds;
            // Emptied along with the template change, so that no weights set for another list stay
            // paired with this one.
            b.GetComponent<ObstacleSpawner>()!.templateWeights = [];
        }, DungeonTemplates.Warmup)]);

    /// <summary>
    /// Yields the lowest and highest reach of each block, skipping parts without a DungeonBlock,
    /// such as seams. For a block with an Oscillator this is its whole ride, not its present place:
    /// height 2 resting at y = 0 with travel 3 gives -4 to 4.
    /// </summary>
    private static IEnumerable<(float Bottom, float Top)> BlockSpans(DungeonObstacle o, float travel)
    {
        foreach (var part in o.Parts)
        {
            if (part.GetComponent<DungeonBlock>() is { } block)
            {
                // A moving block is measured from where it rests (its row, at the obstacle's centre), travel both ways.
                var moving = block.GetComponent<Oscillator>() != null ? travel : 0f;
                var y = moving > 0f ? o.Transform.Position.Y : block.Transform.Position.Y;
                yield return (y - block.height / 2f - moving, y + block.height / 2f + moving);
            }
        }
    }

    [Fact]
    public void Block_clusters_stay_inside_their_slot_never_meet_a_neighbour_and_always_leave_an_opening()
    {
        using var rig = new LevelRig(4);
        var generator = rig.Start(Dungeon(DungeonTemplates.Obstacles));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var seen = new HashSet<(ObstacleObject, float)>();
        var kinds = new HashSet<Type>();
        rig.DescendTo(-2500f, 3f, () =>
        {
            (float Bottom, float Top)? above = null;
            // The walk relies on Objects running from the top of the column down, since each
            // obstacle is compared with the one before it.
            foreach (var o in obstacles.Objects)
            {
                var dungeon = Assert.IsAssignableFrom<DungeonObstacle>(o);
                var top = float.MinValue;
                var bottom = float.MaxValue;
                foreach (var (b, t) in BlockSpans(dungeon, DungeonTemplates.SIDE_TRAVEL))
                {
                    bottom = MathF.Min(bottom, b);
                    top = MathF.Max(top, t);
                }

                // Inside its slot, which the bricks may have moved by up to half a brick.
                Assert.InRange(top, float.MinValue, o.GetTop() + 0.001f);
                Assert.InRange(bottom, o.GetBottom() - 0.001f, float.MaxValue);
                if (above is { } prev)
                {
                    // The comparison is strict, so even touching the lowest reach of the obstacle
                    // above fails.
                    Assert.True(top < prev.Bottom, $"{o.Name} reaches {top}, into the obstacle above from {prev.Bottom}");
                }

                above = (bottom, top);
                // The callback sees the same obstacle many times during the descent; its
                // navigation lines are checked once per placement, while the spacing above is
                // checked on each call.
                if (seen.Add((o, o.GetTop())))
                {
                    kinds.Add(o.GetType());
                    Assert.NotEmpty(dungeon.NavigationPath);
                    foreach (var line in dungeon.NavigationPath)
                    {
                        // One opening at least a unit wide is enough, but each line needs it, or
                        // the column would be closed at that height.
                        Assert.Contains(line.Ranges, r => r.max - r.min >= 1f);
                    }
                }
            }
        });

        // Each kind has its own type, so six types show that the descent met them all. Together
        // with the count below, this keeps the test from passing on a nearly empty column.
        Assert.Equal(6, kinds.Count);
        Assert.True(seen.Count > 100, $"only {seen.Count} obstacles");
    }

    [Fact]
    public void Every_obstacle_sits_half_a_brick_below_a_joint_of_the_wall_beside_it()
    {
        using var rig = new LevelRig(10);
        var generator = rig.Start(Dungeon(DungeonTemplates.Obstacles));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var walls = generator.GetComponent<WallManager>()!;
        var checkedCount = 0;
        var seen = new HashSet<(ObstacleObject, float)>();
        rig.DescendTo(-800f, 3f, () =>
        {
            foreach (var o in obstacles.Objects)
            {
                if (!seen.Add((o, o.GetTop())))
                {
                    continue;
                }

                // Bricks are 1.25 tall and a wall piece's top is a joint: the centre is 0.625 under one.
                var offset = walls.GetWallOffsetAt(o.Transform.LocalPosition.Y);
                // Takes the remainder of the offset within one brick: 4.375 holds three whole
                // bricks (3.75) and leaves 0.625. Using Floor keeps the remainder from 0 up to
                // 1.25 even for a negative offset.
                var intoBrick = offset - DungeonObstacle.WALL_BRICK_SIZE * MathF.Floor(offset / DungeonObstacle.WALL_BRICK_SIZE);
                Assert.Equal(DungeonObstacle.WALL_BRICK_SIZE / 2f, intoBrick, 3);
                checkedCount++;
            }
        });

        Assert.True(checkedCount > 40, $"only {checkedCount} obstacles");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_spawns_and_despawns_cleanly(string name)
    {
        using var rig = new LevelRig(9);
        var generator = rig.Start(Dungeon(Kind(name)));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var pool = generator.GetComponent<LevelObjectPool>()!;
        var configs = new HashSet<int>();
        var objectsAt = new List<int>();
        var builtAt = new List<int>();
        // Takes seven samples, at -200, -400 and so on to -1400. Index 2, at -600, is the baseline
        // for the growth checks below.
        for (var y = -200f; y >= -1400f; y -= 200f)
        {
            rig.DescendTo(y, 3f, () =>
            {
                foreach (var o in obstacles.Objects)
                {
                    configs.Add(o.configNumber);
                }
            });
            objectsAt.Add(rig.World.ObjectCount);
            builtAt.Add(pool.BuiltCount);
        }

        // The number of distinct layouts seen must equal the kind's own count, so each layout has
        // to turn up within the descent.
        Assert.Equal(obstacles.Objects.First!.Value.GetConfigCount(), configs.Count);

        // Every piece of a despawned obstacle went back with it: once the pools hold what a screen of this
        // kind takes, the world stops growing and the pool builds nothing more.
        Assert.InRange(objectsAt[^1], 0, objectsAt[2] + 10);
        // The pool's count must match exactly, while the world's object count above is allowed ten
        // extra.
        Assert.Equal(builtAt[2], builtAt[^1]);
        foreach (var o in obstacles.Objects)
        {
            foreach (var part in ((DungeonObstacle)o).Parts)
            {
                Assert.False(part.IsDestroyed);
                // A part handed to another obstacle while still listed here would have a different
                // parent.
                Assert.Same(o.Transform, part.Transform.Parent);
            }
        }
    }

    [Fact]
    public void A_flame_tunnel_carries_one_button_on_an_upper_inner_block()
    {
        using var rig = new LevelRig(2);
        var generator = rig.Start(Dungeon(DungeonTemplates.FlameTunnel));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var sides = new HashSet<float>();
        var seen = new HashSet<(ObstacleObject, float)>();
        rig.DescendTo(-1500f, 3f, () =>
        {
            foreach (var o in obstacles.Objects)
            {
                if (!seen.Add((o, o.GetTop())))
                {
                    continue;
                }

                var tunnel = (DungeonObstacle)o;
                var carriers = tunnel.Parts
                    .Select(p => p.GetComponent<DungeonBlock>())
                    .Where(b => b != null && b.Fixtures.Any(f => f.Name == DungeonTemplates.FlameStopButtonMount.Name))
                    .ToList();
                // Exactly one block may carry the button. It sits in the obstacle's centre row,
                // five units left or right of the middle.
                var carrier = Assert.Single(carriers)!;
                Assert.Equal(0f, carrier.Transform.LocalPosition.Y, 3);
                Assert.Equal(5f, MathF.Abs(carrier.Transform.LocalPosition.X), 3);
                sides.Add(MathF.Sign(carrier.Transform.LocalPosition.X));
                // Parts that are not blocks count as zero, so the sum covers the blocks'
                // flamethrower mounts alone.
                Assert.Equal(2, tunnel.Parts.Sum(p => p.GetComponent<DungeonBlock>()?.Fixtures.Count(f => f.Name == DungeonTemplates.FlamethrowerMount.Name) ?? 0));
            }
        });

        // Signs -1 and 1 must both have been seen, so the button has to appear on either side over
        // the descent.
        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void A_flame_path_in_its_first_layout_grows_its_upper_ledge_from_the_left_wall()
    {
        using var rig = new LevelRig(3);
        var generator = rig.Start(Dungeon(DungeonTemplates.FlamePath));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        rig.DescendTo(-300f, 3f);

        var path = obstacles.Objects.Select(o => (DungeonObstacle)o).First(o => o.configNumber == 0);
        var blocks = path.Parts.Select(p => p.GetComponent<DungeonBlock>()).Where(b => b != null).ToList();
        // Positions are relative to the obstacle's centre, so the sign of y separates the two
        // ledges. Three blocks two units apart, starting at -7 by the left wall, end at -3.
        var upper = blocks.Where(b => b!.Transform.LocalPosition.Y > 0f).Select(b => b!.Transform.LocalPosition.X).Order();
        var lower = blocks.Where(b => b!.Transform.LocalPosition.Y < 0f).Select(b => b!.Transform.LocalPosition.X).Order();
        Assert.Equal([-7f, -5f, -3f], upper);
        Assert.Equal([3f, 5f, 7f], lower);
        var flame = blocks.Single(b => b!.Fixtures.Any(f => f.Name == DungeonTemplates.FlamethrowerMount.Name))!;
        // The single flamethrower hangs on the upper ledge's tip, its innermost block.
        Assert.Equal(-3f, flame.Transform.LocalPosition.X);
    }

    [Fact]
    public void Only_the_moving_side_blocks_can_be_smashed_by_a_shield_and_they_ride_in_opposite_phase()
    {
        using var rig = new LevelRig(6);
        var generator = rig.Start(Dungeon(DungeonTemplates.MovingSide));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        rig.DescendTo(-200f, 3f);

        var side = (DungeonObstacle)obstacles.Objects.First!.Value;
        var blocks = side.Parts.Select(p => p.GetComponent<DungeonBlock>()).Where(b => b != null).ToList();
        // The shield component is what tells the moving blocks from the fixed one here.
        var moving = blocks.Where(b => b!.GetComponent<OnShieldDestruction>() != null).ToList();
        var fixedOne = Assert.Single(blocks, b => b!.GetComponent<OnShieldDestruction>() == null)!;
        Assert.Equal(0f, fixedOne.Transform.LocalPosition.X, 3);
        Assert.Equal(2, moving.Count);
        // Kinematic bodies are not pushed by forces or gravity, so their motion comes from the
        // code that drives them.
        Assert.All(moving, b => Assert.Equal(RigidbodyType.Kinematic, b!.GetComponent<Rigidbody>()!.BodyType));

        var start = moving.Select(b => b!.Transform.Position.Y).ToList();
        for (var i = 0; i < 20; i++)
        {
            rig.Frame();
        }

        var moved = moving.Select((b, i) => b!.Transform.Position.Y - start[i]).ToList();
        Assert.True(MathF.Abs(moved[0]) > 0.2f, $"the side block moved {moved[0]}");
        // Opposite phase means equal and opposite shifts after the same frames. The check above is
        // needed first, because two blocks standing still would also satisfy this one.
        Assert.Equal(-moved[0], moved[1], 3);
    }
}
