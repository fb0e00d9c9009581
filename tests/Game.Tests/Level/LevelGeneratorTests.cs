/*
 * Checks how a LevelGenerator fills a shaft with blocks, band by band, as the followed height
 * sinks, and how its managers release them again. Most tests turn a short band list into a
 * generator through Parse and Fixtures.Generator, start it in a LevelRig, descend in small steps
 * and compare BlockManager's record of spawns with positions worked out separately. Heights fall
 * as the shaft goes deeper, so a band's start is its top edge and spawning runs ahead below the
 * followed height. The later tests cover objects that end early, by being destroyed or smashed,
 * and reuse through the shared pool.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.Level;

namespace Silkfall.Game.Tests.Level;

/// <summary>
/// Unless a test says otherwise, blocks are 5 high with a gap of 5, so tops lie 10 apart, and
/// spawning reaches 20 below the followed height.
/// </summary>
public sealed class LevelGeneratorTests
{
    /// <summary>"100,200r,50" → bands of those heights, r marking a repeating band, e marking an empty one.</summary>
    private static (int size, bool repeating, bool hasSpawner)[] Parse(string bands) =>
        bands.Split(',').Select(b => (int.Parse(b.TrimEnd('r', 'e')), b.Contains('r'), !b.Contains('e'))).ToArray();

    /// <summary>
    /// The bands a column is made of, worked out independently: the listed bands from 50 downward, then
    /// the repeating ones over and over.
    /// </summary>
    private static List<(int start, int size, int index)> ExpectedBands((int size, bool repeating, bool hasSpawner)[] bands, int down)
    {
        var result = new List<(int, int, int)>();
        // The first band's top lies at the despawn distance above zero, not at zero: for
        // "100,200r,50r" the bands start at 50, -50 and -250, then repeat from -300 and -500.
        var start = LevelGenerator.DESPAWN_DISTANCE;
        for (var i = 0; i < bands.Length; i++)
        {
            result.Add((start, bands[i].size, i));
            start -= bands[i].size;
        }

        var repeating = Enumerable.Range(0, bands.Length).Where(i => bands[i].repeating).ToList();
        // Stops once the bands reach the wanted depth. With no repeating band it does not run,
        // which also keeps the remainder below from dividing by zero.
        for (var k = 0; repeating.Count > 0 && start > -down; k++)
        {
            // Cycles through the repeating bands in their listed order, skipping the ones that
            // appear once.
            var i = repeating[k % repeating.Count];
            result.Add((start, bands[i].size, i));
            start -= bands[i].size;
        }

        return result;
    }

    [Theory]
    [InlineData("100,200r,50r")]
    [InlineData("300")]
    [InlineData("120,80e,150r")]
    [InlineData("60r")]
    [InlineData("100,40er,90r")]
    public void Every_object_comes_from_the_band_its_top_edge_lies_in(string list)
    {
        var bands = Parse(list);
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(bands));
        rig.DescendTo(-1500f, 3f);
        var manager = generator.GetComponent<BlockManager>()!;
        var biomes = generator.Biomes;
        // Reaches deeper than the descent to -1500 plus the spawn distance, so no object lies
        // below the worked-out bands.
        var expected = ExpectedBands(bands, 2000);

        Assert.NotEmpty(manager.spawned);
        foreach (var (top, spawner, _) in manager.spawned)
        {
            // Starts fall along the list, so the last one at or above the object's top is its
            // band. An object above 50 matches none and gets the zero tuple, which the next line
            // turns into index 0, the topmost band.
            var band = expected.FindLast(b => b.start >= top);
            // A band holds the tops from its start down to, but not including, start - size. The
            // exception is a last band that does not repeat: it goes on without end, so in "300"
            // an object at -1000 still belongs to band 0 although that band's size ends at -250.
            var bandIndex = band.start - band.size < top || !bands[^1].repeating && band.index == bands.Length - 1 ? band.index : -1;
            Assert.True(bandIndex >= 0, $"object at {top} lies outside every band");
            Assert.True(bands[bandIndex].hasSpawner, $"object at {top} spawned in empty band {bandIndex}");
            // A repeated band has no spawner of its own; each pass must use the one on the listed
            // biome.
            Assert.Same(biomes[bandIndex].GetComponent<BlockSpawner>(), spawner);
        }

        // Every band with a spawner that the descent passed through got objects, starting at its top.
        foreach (var band in expected.Where(b => bands[b.index].hasSpawner && b.start > -1400 + 20))
        {
            // Takes the highest object at or below the band's top. Tops are 10 apart, so filling
            // that runs on without a break puts it less than 10 below.
            var first = manager.spawned.Where(s => s.top <= band.start).Max(s => s.top);
            Assert.True(band.start - first < 10, $"band at {band.start} began at {first}");
        }
    }

    /// <summary>
    /// Starting deep must pick the right band without walking down from the surface. In "300,100"
    /// at -2000 both listed bands are long past, so the unending last one has to supply the
    /// objects.
    /// </summary>
    [Theory]
    [InlineData("100,200r,50r", -1000f)]
    [InlineData("100,200r,50r", -260f)]
    [InlineData("120,80e,150r", -3000f)]
    [InlineData("300,100", -2000f)]
    public void A_generator_set_up_deep_in_the_column_spawns_from_the_band_it_starts_in(string list, float startY)
    {
        var bands = Parse(list);
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(bands), startY);
        rig.DescendTo(startY - 300f, 3f);
        var manager = generator.GetComponent<BlockManager>()!;
        var biomes = generator.Biomes;
        // The column is worked out to 1000 below the start, well past the 300 units descended.
        var expected = ExpectedBands(bands, (int)-startY + 1000);

        Assert.NotEmpty(manager.spawned);
        foreach (var (top, spawner, _) in manager.spawned)
        {
            // Rejects a generator that fills the whole shaft above its starting height before
            // reaching it.
            Assert.True(top <= startY + 100, $"object at {top}, far above a start at {startY}");
            var band = expected.FindLast(b => b.start >= top);
            var bandIndex = band.start - band.size < top || !bands[^1].repeating && band.index == bands.Length - 1 ? band.index : -1;
            Assert.True(bandIndex >= 0 && bands[bandIndex].hasSpawner, $"object at {top} outside every band with a spawner");
            Assert.Same(biomes[bandIndex].GetComponent<BlockSpawner>(), spawner);
        }
    }

    [Fact]
    public void Repeating_bands_re_enter_the_queue_below_the_last_band()
    {
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(Parse("100,200r,50r")));
        var manager = generator.GetComponent<BlockManager>()!;

        // Set-up at 0 reaches 20 below: band A (top 50) is current, B and C are queued.
        Assert.Equal([(-50, 200), (-250, 50)], manager.SpawnerQueue.Select(b => (b.start, b.size)));

        // Spawning now reaches -280, past the tops of B at -50 and C at -250 but short of the
        // re-queued B at -300, so each has been entered exactly once.
        rig.DescendTo(-260f, 2f);

        // B and C were entered, each re-queued directly below the last band.
        Assert.Equal([(-300, 200), (-500, 50)], manager.SpawnerQueue.Select(b => (b.start, b.size)));
    }

    [Fact]
    public void An_empty_band_advances_the_free_height_in_whole_steps_of_the_smallest_slot()
    {
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(Parse("100,100e,100r"), blockHeight: 7, gap: 4));
        var manager = generator.GetComponent<BlockManager>()!;
        // The smallest slot is a block's height plus the gap: 7 + 4.
        Assert.Equal(11, manager.EmptyOffset);

        // In the empty band the free height sits on the first step at or below the last spawn height.
        rig.DescendTo(-200f, 1f, () =>
        {
            var spawnHeight = generator.GetY() - manager.spawnDistance;
            // Stays 10 clear of the empty band's edges at -50 and -150, so that steps made in the
            // neighbouring bands are left out.
            if (spawnHeight < -60 && spawnHeight > -140)
            {
                // Steps of 11 over whole heights leave the free height at most 10 below the spawn
                // height.
                Assert.InRange(manager.NextPosition, spawnHeight - 10, spawnHeight);
            }
        });

        // Band 1 spans (-150, -50]: nothing there. The free height left band 0 at p0 and stepped by 11
        // through the empty band; band 2's first object sits on the first of those steps at or below -150.
        Assert.DoesNotContain(manager.spawned, s => s.top <= -50 && s.top > -150);
        // The lowest block of band 0, less its height and gap, gives the free height with which
        // the empty band was entered.
        var p0 = manager.spawned.Where(s => s.top > -50).Min(s => s.top) - 7 - 4;
        var expected = p0;
        // If p0 were -60, the steps would run through -148, still above the edge, to -159, where
        // band 2's first block would then belong.
        while (expected > -150)
        {
            expected -= 11;
        }

        var firstBelow = manager.spawned.Where(s => s.top <= -150).Max(s => s.top);
        Assert.Equal(expected, firstBelow);
    }

    [Fact]
    public void Set_up_fills_from_51_above_to_the_spawn_distance_below()
    {
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(Parse("1000"), spawnDistance: 20));
        var manager = generator.GetComponent<BlockManager>()!;

        Assert.All(manager.spawned, s => Assert.InRange(s.top, -20, 51 + 20));
        // Blocks are 10 apart, so one within 10 of the lower limit shows that filling went all the
        // way down.
        Assert.Contains(manager.spawned, s => s.top <= -20 + 10);
        var count = manager.spawned.Count;

        // Neither move goes below the height already reached, as 0.5 truncates to 0 and 30 is
        // above it, so nothing new may spawn.
        rig.MoveTo(0.5f);
        rig.MoveTo(30f);
        Assert.Equal(count, manager.spawned.Count);

        rig.MoveTo(-5f);
        Assert.All(manager.spawned, s => Assert.InRange(s.top, -25, 71));
        Assert.Contains(manager.spawned, s => s.top <= -25 + 10);
    }

    /// <summary>
    /// GetY drops the fraction, so a height of -120.5 counts as -120 and a block may stay while its
    /// bottom edge is at -70 or lower.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-37f)]
    [InlineData(-120.5f)]
    [InlineData(-403f)]
    public void Objects_go_once_their_bottom_edge_is_more_than_the_despawn_distance_above(float y)
    {
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(Parse("2000")));
        var manager = generator.GetComponent<BlockManager>()!;
        rig.DescendTo(y, 1f);
        var reached = generator.GetY();

        // A block the pool has handed out again is recorded more than once; each time it is judged
        // by its present bounds.
        foreach (var (_, _, block) in manager.spawned)
        {
            var live = manager.Objects.Contains(block);
            var bottom = block.GetLowerBound();
            if (live)
            {
                Assert.True(bottom <= reached + LevelGenerator.DESPAWN_DISTANCE, $"bottom {bottom} still live at {reached}");
            }
            else
            {
                // The one unit of slack allows for release happening in steps of a whole unit.
                Assert.True(bottom > reached + LevelGenerator.DESPAWN_DISTANCE - 1, $"bottom {bottom} despawned early at {reached}");
            }
        }
    }

    [Theory]
    [InlineData(-10.7f, -10)]
    [InlineData(3.9f, 3)]
    [InlineData(-0.2f, 0)]
    public void The_followed_height_truncates_toward_zero(float y, int expected)
    {
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(Parse("100")), y);
        // Rounding down instead would turn -10.7 into -11 and -0.2 into -1.
        Assert.Equal(expected, generator.GetY());
    }

    [Fact]
    public void An_object_destroyed_elsewhere_is_dropped_without_a_second_goodbye()
    {
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(Parse("1000")));
        var manager = generator.GetComponent<BlockManager>()!;
        var first = manager.Objects.First!.Value;
        // Goes through the world and not the manager, so the manager has to notice the loss by
        // itself.
        rig.World.Destroy(first.GameObject);
        rig.Frame();

        // Deep enough that the destroyed block would be due for release, the moment at which a
        // stale entry would get its goodbye.
        rig.DescendTo(-200f, 2f);

        // OnDestroyObject raises this count, so zero means the manager did not call it for a block
        // that was already gone.
        Assert.Equal(0, first.destroyedCount);
        Assert.DoesNotContain(first, manager.Objects);
    }

    [Fact]
    public void A_smashed_object_is_forgotten_by_the_manager_holding_it_though_the_pool_passed_it_between_managers()
    {
        var block = new Template<Block>("Smashable block", root =>
        {
            root.AddComponent<Block>().height = 5;
            // Keeps the action handed over by the manager, so the test can smash a block when it
            // likes.
            root.AddComponent<Smashable>();
        });
        using var rig = new LevelRig();
        var generator = rig.Start(new Template<LevelGenerator>("Two columns", root =>
        {
            root.AddComponent<LevelObjectPool>();
            // Two managers on one object share the pool and the band, so a block can change hands
            // between them.
            root.AddComponent<BlockManager>().spawnDistance = 20;
            root.AddComponent<BlockManager>().spawnDistance = 20;
            root.AddComponent<LevelGenerator>();
            var band = root.World.CreateObject("Band", root.Transform);
            band.AddComponent<Biome>().ySize = 5000;
            band.AddComponent<BlockSpawner>().objectTemplates = [block];
        }));
        var managers = new List<BlockManager>();
        generator.GameObject.GetComponents(managers);
        rig.DescendTo(-300f, 2f);

        // Both columns draw on one pool, so a block released by one comes back in the other.
        var (first, second) = (managers[0], managers[1]);
        // Makes sure the case has really come about: a block now live in the second column was
        // once spawned by the first.
        Assert.Contains(second.Objects, b => first.spawned.Exists(s => ReferenceEquals(s.block, b)));

        var secondLive = second.LiveCount;
        var secondGoodbyes = second.destroyCalls;
        // Works on a copy, because each action removes its block from the list being walked.
        foreach (var b in first.Objects.ToList())
        {
            b.GetComponent<Smashable>()!.destroyAction!();
        }

        Assert.Equal(0, first.LiveCount);
        // Smashing the first column's blocks must leave the second untouched. An action still
        // bound to a block's earlier holder would show up in these counts.
        Assert.Equal(secondLive, second.LiveCount);
        Assert.Equal(secondGoodbyes, second.destroyCalls);

        foreach (var b in second.Objects.ToList())
        {
            b.GetComponent<Smashable>()!.destroyAction!();
        }

        Assert.Equal(0, second.LiveCount);
        // Each block live in the second column gets exactly one goodbye on top of those counted
        // before.
        Assert.Equal(secondGoodbyes + secondLive, second.destroyCalls);
    }

    [Fact]
    public void A_long_descent_keeps_the_live_objects_bounded_and_reuses_them()
    {
        using var rig = new LevelRig();
        var generator = rig.Start(Fixtures.Generator(Parse("300,200r,100r")));
        var manager = generator.GetComponent<BlockManager>()!;
        var pool = generator.GetComponent<LevelObjectPool>()!;
        var most = 0;
        var worldMost = 0;

        rig.DescendTo(-4000f, 4f, () =>
        {
            // Sampled during the descent, since a peak on the way would not show in the counts at
            // the end.
            most = Math.Max(most, manager.LiveCount);
            worldMost = Math.Max(worldMost, rig.World.ObjectCount);
        });

        // The live band is 50 above to 20 below the followed height: 70 units of 10-unit slots.
        Assert.InRange(most, 1, 9);
        // About 400 blocks are spawned over 4000 units, so a dozen built means nearly all were
        // reused.
        Assert.True(pool.BuiltCount <= 12, $"built {pool.BuiltCount} blocks for a 4000-unit descent");
        Assert.True(worldMost < 40, $"{worldMost} objects in the world");
        // Guards the limits above, which a generator that spawned next to nothing would also meet.
        Assert.True(manager.spawned.Count > 350);
    }
}
