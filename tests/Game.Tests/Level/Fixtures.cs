using Silkfall.Engine.Core;
using Silkfall.Game.Level;

namespace Silkfall.Game.Tests.Level;

/// <summary>A plain block of the test column.</summary>
internal sealed class Block : LevelObject
{
    public int destroyedCount;
}

/// <summary>Stands in for the shield hook: keeps the action its manager hands it, to be run by the test.</summary>
internal sealed class Smashable : Component, IShieldDestructible
{
    public Action? destroyAction;

    public void SetDestroyAction(Action action) => destroyAction = action;
}

internal sealed class BlockSpawner : ObjectSpawnerT<Block>
{
    public int gap = 5;

    public override int GetDistanceBeforeNext() => gap;
}

/// <summary>A biome manager that records every object it spawned, with the spawner (band) it came from.</summary>
internal sealed class BlockManager : BiomeObjectManagerT<Block, BlockSpawner>
{
    public readonly List<(int top, BlockSpawner spawner, Block block)> spawned = [];
    public int destroyCalls;

    protected override int SpawnNewObjects(BlockSpawner spawner, int y)
    {
        var block = spawner.Spawn(Transform, y, 0f, 1f);
        spawned.Add((y, spawner, block));
        return AddObject(block);
    }

    protected override void OnInitObject(Block o)
    {
    }

    protected override void OnDestroyObject(Block o)
    {
        destroyCalls++;
        o.destroyedCount++;
    }
}

internal static class Fixtures
{
    public static Template<Block> BlockTemplate(int height) =>
        new($"Block{height}", root => root.AddComponent<Block>().height = height);

    /// <summary>A generator with one block manager and the given bands; a band of height h spawns blocks of height h/20 + 1.</summary>
    public static Template<LevelGenerator> Generator((int size, bool repeating, bool hasSpawner)[] bands, int spawnDistance = 20, int blockHeight = 5, int gap = 5) =>
        new("Test generator", root =>
        {
            root.AddComponent<LevelObjectPool>();
            root.AddComponent<BlockManager>().spawnDistance = spawnDistance;
            root.AddComponent<LevelGenerator>();
            var list = root.World.CreateObject("Biomes", root.Transform);
            var block = BlockTemplate(blockHeight);
            for (var i = 0; i < bands.Length; i++)
            {
                var b = root.World.CreateObject($"Band {i}", list.Transform);
                var biome = b.AddComponent<Biome>();
                biome.ySize = bands[i].size;
                biome.isRepeating = bands[i].repeating;
                if (bands[i].hasSpawner)
                {
                    var spawner = b.AddComponent<BlockSpawner>();
                    spawner.objectTemplates = [block];
                    spawner.gap = gap;
                }
            }
        });
}
