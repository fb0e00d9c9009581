/*
 * Runs a level of two biomes, a copied cave entrance and then a cave whose callback adds spawners
 * and overrides their spacing. Build hands that level to TestShaftScene.BuildRun, which sets up
 * the rest of the run and attaches the bot only when the options ask for autoplay.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Creatures;
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// A crowded cave with every threat close together, ghosts too: the level's own spawners, only denser,
/// so seeded screenshots by frame count show each threat in play within a few screens.
/// </summary>
public sealed class ThreatShowcaseScene(LaunchOptions? options = null) : Scene
{
    public const string SceneName = "threats";

    private static readonly BiomeTemplate Crowded = new("Crowded cave", 5000, true, b =>
    {
        CaveTemplates.AddSpawners(b, withObstacles: true, withDynamite: false);
        HazardTemplates.AddWallHazards(b);
        // GetComponent finds only what earlier calls have added, so tuning follows adding; a
        // missing spawner would throw at the first assignment below.
        var walls = b.GetComponent<WallObstacleSpawner>()!;
        walls.minEmptyGroup = 3;
        walls.maxEmptyGroup = 6;
        HazardTemplates.AddFallingObjects(b);
        var falling = b.GetComponent<FallingObjectSpawner>()!;
        falling.distanceBetweenMin = 40;
        falling.distanceBetweenMax = 60;
        CreatureTemplates.AddBats(b);
        var bats = b.GetComponent<BatSpawner>()!;
        bats.distanceBetweenMin = 20;
        bats.distanceBetweenMax = 30;
        CreatureTemplates.AddGhosts(b);
        var ghosts = b.GetComponent<GhostSpawner>()!;
        ghosts.distanceBetweenMin = 25;
        ghosts.distanceBetweenMax = 40;
    }, [.. CaveTemplates.Warmup, .. HazardTemplates.Warmup, .. CreatureTemplates.Warmup, .. CreatureTemplates.GhostWarmup]);

    /// <summary>
    /// The with expression makes a copy, so the shared CaveEntrance keeps its own YSize.
    /// </summary>
    private static readonly BiomeTemplate Entrance = LevelTemplates.CaveEntrance with { YSize = 44 };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Entrance and Crowded or
    /// it would receive nulls.
    /// </summary>
    private static readonly Template<ILevelGenerator> Level = LevelTemplates.CreateForGameManager([Entrance, Crowded]);

    public override string Name => SceneName;

    public override void Build(World world) => TestShaftScene.BuildRun(world, Level, options);
}
