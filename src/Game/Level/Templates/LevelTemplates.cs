using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Templates;

/// <summary>One band of a run's column: its name, height, whether it recurs, and the spawners it carries.</summary>
public sealed record BiomeTemplate(string Name, int YSize, bool IsRepeating, Action<GameObject> AddSpawners, IReadOnlyList<PoolWarmup>? Warmup = null);

/// <summary>The level generator of a run and the biome list it descends through.</summary>
public static class LevelTemplates
{
    #region Tuning

    /// <summary>
    /// Half the playable column, units. The camera shows 22.5 units across; a 16-unit column leaves 3.25
    /// units (26 pixels) of wall on each side, enough to read as a shaft and to aim a rope at.
    /// </summary>
    public const int X_MAX = 8;

    /// <summary>
    /// Spawn distances below the followed height (the camera), units. The screen's bottom edge is 20 below
    /// it; everything is built well before it scrolls in. Walls go first (the largest distance: obstacles
    /// may fit to them), then obstacles, then wall hazards that must keep clear of obstacles. The obstacles
    /// lead the hazards by a whole hazard's height: every ledge a hazard could touch is laid before it looks,
    /// however far the camera got in one frame, so the same shaft gets the same hazards.
    /// </summary>
    public const int WALL_SPAWN_DISTANCE = 34;
    public const int OBSTACLE_SPAWN_DISTANCE = 32;
    public const int WALL_OBSTACLE_SPAWN_DISTANCE = OBSTACLE_SPAWN_DISTANCE - HazardTemplates.WALL_HAZARD_HEIGHT;

    /// <summary>
    /// The cave entrance: the spider starts at 0 in an open shaft, so no ledge can hold it inside; ledges
    /// begin 16 units down, inside the first screen (its bottom edge is at −26).
    /// </summary>
    public const int ENTRANCE_SIZE = 66;

    /// <summary>
    /// The first stretch of cave below the entrance: 300 units (30 of displayed distance, about 30 ledges)
    /// without dynamite, so a new player learns to swing before the first slab can kill them.
    /// </summary>
    public const int FIRST_STRETCH_SIZE = 300;

    /// <summary>The cave band: 1500 units, 150 of displayed distance, before the next biome comes in.</summary>
    public const int CAVE_SIZE = 1500;

    /// <summary>The sky: 1000 units (100 of distance) of clouds, long enough to learn the bounce, short enough to stay a change.</summary>
    public const int SKY_SIZE = 1000;

    /// <summary>The dungeon: 1200 units (120 of distance), the hardest stretch of the cycle.</summary>
    public const int DUNGEON_SIZE = 1200;

    #endregion

    /// <summary>The cave entrance: walls only.</summary>
    public static BiomeTemplate CaveEntrance { get; } = new("Cave entrance", ENTRANCE_SIZE, false, b => Cave(b, withObstacles: false, withDynamite: false, again: false), [.. CaveTemplates.WallWarmup, .. CaveBackdrops]);

    /// <summary>The first ledges: the cave without its dynamite slabs.</summary>
    public static BiomeTemplate CaveFirstStretch { get; } = new("Cave first stretch", FIRST_STRETCH_SIZE, false, b => Cave(b, withObstacles: true, withDynamite: false, again: false), CaveTemplates.Warmup);

    /// <summary>
    /// The first full cave, once: dynamite, bats under the ledges, flamethrowers and spike shooters on the
    /// walls, falling boulders. After it the cycle below repeats for ever.
    /// </summary>
    public static BiomeTemplate FirstCave { get; } = new("Cave", CAVE_SIZE, false, b => Cave(b, withObstacles: true, withDynamite: true, again: false), [.. CaveTemplates.Warmup, .. HazardTemplates.Warmup, .. CreatureTemplates.Warmup]);

    public static BiomeTemplate Sky { get; } = new("Sky", SKY_SIZE, true, b =>
    {
        SkyTemplates.AddSpawners(b);
        BackdropTemplates.AddSpawners(b, BackdropTemplates.SkyFar, BackdropTemplates.SkyNear);
    }, [.. SkyTemplates.Warmup, .. BackdropTemplates.Warmup(BackdropTemplates.SkyFar, BackdropTemplates.SkyNear)]);

    /// <summary>The dungeon: block clusters and their obstacles, and the ghosts that drift through the stone.</summary>
    public static BiomeTemplate Dungeon { get; } = new("Dungeon", DUNGEON_SIZE, true, b =>
    {
        DungeonTemplates.AddSpawners(b);
        CreatureTemplates.AddGhosts(b);
        BackdropTemplates.AddSpawners(b, BackdropTemplates.DungeonFar, BackdropTemplates.DungeonNear);
    }, [.. DungeonTemplates.Warmup, .. CreatureTemplates.GhostWarmup, .. BackdropTemplates.Warmup(BackdropTemplates.DungeonFar, BackdropTemplates.DungeonNear)]);

    /// <summary>The cave again below the dungeon: its backdrop joins from the dungeon's.</summary>
    public static BiomeTemplate CaveAgain { get; } = new("Cave again", CAVE_SIZE, true, b => Cave(b, withObstacles: true, withDynamite: true, again: true), [.. CaveTemplates.Warmup, .. HazardTemplates.Warmup, .. CreatureTemplates.Warmup, new(DungeonTemplates.CaveWallJoins[0], 2), .. BackdropTemplates.Warmup(BackdropTemplates.CaveFarAgain, BackdropTemplates.CaveNearAgain)]);

    /// <summary>
    /// The bands of a run, top down: the entrance, the gentle first ledges and a first cave (1866 units
    /// in all, to distance 181), then sky, dungeon and cave cycle for ever, 3700 units (370 of distance) a
    /// round. Each band's walls and backdrops begin with their joining pieces.
    /// </summary>
    public static IReadOnlyList<BiomeTemplate> RunBiomes { get; } = [CaveEntrance, CaveFirstStretch, FirstCave, Sky, Dungeon, CaveAgain];

    /// <summary>Where each biome first begins, level heights (the first band's top is at 50).</summary>
    public static int BiomeStart(int index)
    {
        var start = LevelGenerator.DESPAWN_DISTANCE;
        for (var i = 0; i < index && i < RunBiomes.Count; i++)
        {
            start -= RunBiomes[i].YSize;
        }

        return start;
    }

    private static PoolWarmup[] CaveBackdrops => BackdropTemplates.Warmup(BackdropTemplates.CaveFar, BackdropTemplates.CaveNear);

    private static void Cave(GameObject biome, bool withObstacles, bool withDynamite, bool again)
    {
        CaveTemplates.AddSpawners(biome, withObstacles, withDynamite);

        // The cave proper carries its threats; the entrance and the first ledges teach the swing first.
        if (withDynamite)
        {
            HazardTemplates.AddWallHazards(biome);
            HazardTemplates.AddFallingObjects(biome);
            CreatureTemplates.AddBats(biome);
        }

        if (again)
        {
            biome.GetComponent<WallSpawner>()!.transitionTemplates = DungeonTemplates.CaveWallJoins;
            BackdropTemplates.AddSpawners(biome, BackdropTemplates.CaveFarAgain, BackdropTemplates.CaveNearAgain);
        }
        else
        {
            BackdropTemplates.AddSpawners(biome, BackdropTemplates.CaveFar, BackdropTemplates.CaveNear);
        }
    }

    /// <summary>The run's generator, as tests and tools hold it.</summary>
    public static Template<LevelGenerator> Run { get; } = CreateLevelGenerator(RunBiomes);

    /// <summary>The run's generator, as <c>GameManager.levelGeneratorTemplate</c> takes it.</summary>
    public static Template<ILevelGenerator> RunForGameManager { get; } = CreateForGameManager(RunBiomes);

    /// <summary>A level generator with every manager and the given bands.</summary>
    public static Template<LevelGenerator> CreateLevelGenerator(IReadOnlyList<BiomeTemplate> biomes, string name = "LevelGenerator")
    {
        ArgumentNullException.ThrowIfNull(biomes);
        return new Template<LevelGenerator>(name, root => Build(root, biomes));
    }

    /// <summary>The same generator, typed for <c>GameManager.levelGeneratorTemplate</c>.</summary>
    public static Template<ILevelGenerator> CreateForGameManager(IReadOnlyList<BiomeTemplate> biomes, string name = "LevelGenerator")
    {
        ArgumentNullException.ThrowIfNull(biomes);
        return new Template<ILevelGenerator>(name, root => Build(root, biomes));
    }

    /// <summary>Builds the run's generator into <paramref name="root"/>, for templates that add managers of their own.</summary>
    public static void BuildRunGenerator(GameObject root) => Build(root, RunBiomes);

    private static void Build(GameObject root, IReadOnlyList<BiomeTemplate> biomes)
    {
        var pool = root.AddComponent<LevelObjectPool>();
        foreach (var biome in biomes)
        {
            foreach (var piece in biome.Warmup ?? [])
            {
                AddWarmup(pool, piece);
            }
        }

        var walls = root.AddComponent<WallManager>();
        walls.wallPosition = X_MAX;
        walls.spawnDistance = WALL_SPAWN_DISTANCE;
        var obstacles = root.AddComponent<ObstacleManager>();
        obstacles.xMax = X_MAX;
        obstacles.spawnDistance = OBSTACLE_SPAWN_DISTANCE;
        AddWallObstacles(root, WallObstacleManager.Direction.Right);
        AddWallObstacles(root, WallObstacleManager.Direction.Left);

        // Creatures after the obstacles: they are lifted out of them and hang under them.
        CreatureTemplates.AddBatManager(root);
        CreatureTemplates.AddGhostManager(root);
        HazardTemplates.AddFallingObjectManager(root);
        BackdropTemplates.AddManagers(root);
        root.AddComponent<LevelGenerator>();
        CaveTemplates.AddShaftCap(root, X_MAX);

        var list = root.World.CreateObject("Biomes", root.Transform);
        foreach (var biome in biomes)
        {
            var band = root.World.CreateObject(biome.Name, list.Transform);
            var b = band.AddComponent<Biome>();
            b.ySize = biome.YSize;
            b.isRepeating = biome.IsRepeating;
            biome.AddSpawners(band);
        }
    }

    /// <summary>Which layers the level's hazards and creatures meet.</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        HazardTemplates.ConfigureLayers(physics);
        CreatureTemplates.ConfigureLayers(physics);
    }

    /// <summary>Asks <paramref name="pool"/> for <paramref name="piece"/>; a template two bands share is warmed to the larger count.</summary>
    public static void AddWarmup(LevelObjectPool pool, PoolWarmup piece)
    {
        ArgumentNullException.ThrowIfNull(pool);
        for (var i = 0; i < pool.warmup.Count; i++)
        {
            if (ReferenceEquals(pool.warmup[i].Template, piece.Template))
            {
                pool.warmup[i] = piece with { Count = Math.Max(piece.Count, pool.warmup[i].Count) };
                return;
            }
        }

        pool.warmup.Add(piece);
    }

    private static void AddWallObstacles(GameObject root, WallObstacleManager.Direction side)
    {
        var hazards = root.AddComponent<WallObstacleManager>();
        hazards.direction = side;
        hazards.x = X_MAX;
        hazards.spawnDistance = WALL_OBSTACLE_SPAWN_DISTANCE;
    }
}
