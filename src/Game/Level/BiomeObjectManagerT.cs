using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Level;

/// <summary>
/// A manager whose spawner changes with the biome band the column has reached. Bands are queued from the
/// top down; a repeating band re-enters the queue below the last one when it is entered, so repeating
/// bands cycle for ever once the others are used up.
/// </summary>
public abstract class BiomeObjectManagerT<O, S> : ObjectManagerT<O, S>
    where O : LevelObject
    where S : ObjectSpawnerT<O>
{
    /// <summary>One band of the column: its top, its height, whether it recurs, and this manager's spawner there.</summary>
    public readonly record struct RangedSpawner(int start, int size, bool isRepeating, S? spawner);

    /// <summary>Bands not reached yet, in order of decreasing height.</summary>
    protected readonly LinkedList<RangedSpawner> spawnerQueue = new();

    /// <summary>The first queued band's start + 1: a next free height below this enters that band.</summary>
    protected int currentSpawnerEnd = int.MinValue;

    /// <summary>How far the free height steps while no spawner is active.</summary>
    protected int emptyOffset = 1;

    public LinkedList<RangedSpawner> SpawnerQueue => spawnerQueue;

    public int EmptyOffset => emptyOffset;

    public override void SetupBiomeSpawners(IReadOnlyList<Biome> orderedBiomes)
    {
        var start = LevelGenerator.DESPAWN_DISTANCE;
        var smallestSlot = int.MaxValue;
        spawnerQueue.Clear();
        for (var i = 0; i < orderedBiomes.Count; i++)
        {
            var biome = orderedBiomes[i];
            if (biome.ySize <= 0)
            {
                // A band without height holds nothing; a repeating one would cycle in place for ever.
                Log.Warning($"=== Biome '{biome.Name}' has no height ({biome.ySize}); skipped");
                continue;
            }

            var spawner = biome.GetComponent<S>();
            if (spawner != null)
            {
                smallestSlot = Math.Min(smallestSlot, spawner.GetFirstTemplateHeight() + Bind(spawner).GetDistanceBeforeNext());
            }

            spawnerQueue.AddLast(new RangedSpawner(start, biome.ySize, biome.isRepeating, spawner));
            start -= biome.ySize;
        }

        if (smallestSlot != int.MaxValue)
        {
            emptyOffset = smallestSlot;
        }

        currentSpawner = null;
        currentSpawnerEnd = spawnerQueue.First != null ? spawnerQueue.First.Value.start + 1 : int.MinValue;
    }

    public override void Setup(int y)
    {
        // A run that starts deep in the shaft enters the band it starts in at once: the bands above are
        // passed over, not spawned one object each on its way down.
        var firstSlot = y + LevelGenerator.DESPAWN_DISTANCE + 1 + spawnDistance;
        while (ShouldConsumeNextSpawner(firstSlot))
        {
            ConsumeNextSpawner();
        }

        base.Setup(y);
    }

    protected bool ShouldConsumeNextSpawner(int spawnY) => spawnerQueue.First != null && spawnY < currentSpawnerEnd;

    protected void ConsumeNextSpawner()
    {
        var firstNode = spawnerQueue.First;
        if (firstNode == null)
        {
            return;
        }

        var first = firstNode.Value;
        spawnerQueue.RemoveFirst();
        if (first.isRepeating)
        {
            // The band comes back directly below the current last one; the removed node carries it, so
            // cycling allocates nothing.
            var last = spawnerQueue.Last?.Value ?? first;
            firstNode.Value = new RangedSpawner(last.start - last.size, first.size, true, first.spawner);
            spawnerQueue.AddLast(firstNode);
        }

        currentSpawner = first.spawner;
        if (currentSpawner != null)
        {
            InitNewSpawner(currentSpawner);
        }

        currentSpawnerEnd = spawnerQueue.First != null ? spawnerQueue.First.Value.start + 1 : int.MinValue;
    }

    protected override void PreSpawn(int nextPosition)
    {
        while (currentSpawner == null && ShouldConsumeNextSpawner(nextPosition))
        {
            ConsumeNextSpawner();
        }
    }

    protected override void PostSpawnObject(int nextPosition)
    {
        if (ShouldConsumeNextSpawner(nextPosition))
        {
            ConsumeNextSpawner();
        }
    }

    protected override int GetEmptySpawnerOffset() => emptyOffset;
}
