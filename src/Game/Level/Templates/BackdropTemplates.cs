using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;
using Silkfall.Game.Level.Backgrounds;

namespace Silkfall.Game.Level.Templates;

/// <summary>The parallax backdrops of every biome: a distant and a near column of tiles each.</summary>
public static class BackdropTemplates
{
    #region Tuning

    /// <summary>A tile is 8 units tall; its picture is 12 wide, drawn three times across the 36-unit row.</summary>
    public const int TILE_HEIGHT = 8;

    /// <summary>Wider than the 22.5-unit view with the camera's shake and sway to spare, so no edge ever shows.</summary>
    public static readonly Vector2 RowSize = new(36f, TILE_HEIGHT);

    /// <summary>
    /// How much of the camera's movement each column follows: the distant one 85% (it creeps by), the near
    /// one 60%; the level itself, at 0, scrolls fastest.
    /// </summary>
    public const float DISTANT_PARALLAX = 0.85f;
    public const float NEAR_PARALLAX = 0.6f;

    /// <summary>Tiles are laid 34 units below the camera, past the screen's bottom edge at 20 with a tile to spare.</summary>
    public const int SPAWN_DISTANCE = 34;

    /// <summary>A dungeon cell window shows on a third of the near tiles, left, middle or right, 8 units apart.</summary>
    public const float CELL_RATE = 0.35f;
    public const float CELL_X = 8f;

    /// <summary>The sky's haze drifts a hundredth of a tile a second: seen, never watched.</summary>
    public const float SKY_DRIFT = 0.01f;

    private const int DISTANT_ORDER = -20;
    private const int NEAR_ORDER = -10;

    #endregion

    private const string SHEET = "Art/Level/backdrops.txt";

    private static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET);

    /// <summary>One biome's two columns: ordinary tiles and the tile that joins it to the biome above.</summary>
    public sealed record Column(Template<BackgroundObject>[] Tiles, Template<BackgroundObject>[] Joins);

    public static Column CaveFar { get; } = Make("Cave far", "CAVE_FAR", DISTANT_ORDER, hasJoin: false);

    public static Column CaveNear { get; } = Make("Cave near", "CAVE_NEAR", NEAR_ORDER, hasJoin: false);

    /// <summary>The cave below the dungeon: the same tiles, joined from the dungeon's shades.</summary>
    public static Column CaveFarAgain { get; } = CaveFar with { Joins = [Tile("Cave far join", "CAVE_FAR_JOIN", DISTANT_ORDER)] };

    public static Column CaveNearAgain { get; } = CaveNear with { Joins = [Tile("Cave near join", "CAVE_NEAR_JOIN", NEAR_ORDER)] };

    public static Column SkyFar { get; } = Make("Sky far", "SKY_FAR", DISTANT_ORDER, hasJoin: true, drifts: true);

    public static Column SkyNear { get; } = Make("Sky near", "SKY_NEAR", NEAR_ORDER, hasJoin: true);

    public static Column DungeonFar { get; } = Make("Dungeon far", "DUNGEON_FAR", DISTANT_ORDER, hasJoin: true);

    public static Column DungeonNear { get; } = Make("Dungeon near", "DUNGEON_NEAR", NEAR_ORDER, hasJoin: true, cells: true);

    /// <summary>Both columns' managers, for a level generator's scene object.</summary>
    public static void AddManagers(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var far = root.AddComponent<DistantBackgroundManager>();
        far.parallax = DISTANT_PARALLAX;
        far.spawnDistance = SPAWN_DISTANCE;
        var near = root.AddComponent<BackgroundManager>();
        near.parallax = NEAR_PARALLAX;
        near.spawnDistance = SPAWN_DISTANCE;
        var drift = root.AddComponent<AutoMaterialOffsetModifier>();
        drift.materials = [new AutoMaterialOffsetModifier.MaterialToOffset(BiomeMaterials.Of(root.World).SkyDrift) { deltaOffset = SKY_DRIFT, maxOffset = 1f }];
    }

    /// <summary>Gives a biome its two columns.</summary>
    public static void AddSpawners(GameObject biome, Column far, Column near)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var distant = biome.AddComponent<DistantBackgroundSpawner>();
        distant.objectTemplates = far.Tiles;
        distant.transitionTemplates = far.Joins;
        var close = biome.AddComponent<BackgroundSpawner>();
        close.objectTemplates = near.Tiles;
        close.transitionTemplates = near.Joins;
    }

    /// <summary>Pieces built before play: a column holds about twelve tiles at once, live and despawning.</summary>
    public static PoolWarmup[] Warmup(params Column[] columns)
    {
        var pieces = new List<PoolWarmup>();
        foreach (var column in columns)
        {
            pieces.AddRange(column.Tiles.Select(t => new PoolWarmup(t, 14)));
            pieces.AddRange(column.Joins.Select(t => new PoolWarmup(t, 2)));
        }

        return [.. pieces];
    }

    private static Column Make(string name, string sprite, int order, bool hasJoin, bool drifts = false, bool cells = false) => new(
        [Tile($"{name} 0", $"{sprite}_0", order, drifts, cells), Tile($"{name} 1", $"{sprite}_1", order, drifts, cells)],
        hasJoin ? [Tile($"{name} join", $"{sprite}_JOIN", order, drifts, cells)] : []);

    private static Template<BackgroundObject> Tile(string name, string sprite, int order, bool drifts = false, bool cells = false) => new(name, obj =>
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        var picture = Sheet[sprite];
        renderer.Sprite = picture;
        renderer.Tiled = true;
        renderer.Size = RowSize;
        renderer.SortingLayer = SortingLayers.Background;
        renderer.SortingOrder = order;
        if (drifts)
        {
            renderer.Material = BiomeMaterials.Of(obj.World).SkyDrift;
            renderer.Properties.SetVector("_Rect", Sky.CloudController.SheetRect(picture));
        }

        if (cells)
        {
            var tile = obj.AddComponent<DungeonBackgroundObject>();
            tile.height = TILE_HEIGHT;
            tile.cellSpawnRate = CELL_RATE;
            tile.cellSpawnX = CELL_X;
            var cell = obj.World.CreateObject("Cell", obj.Transform);
            var window = cell.AddComponent<SpriteRenderer>();
            window.Sprite = Sheet["CELL"];
            window.SortingLayer = SortingLayers.Background;
            window.SortingOrder = order + 1;
        }
        else
        {
            obj.AddComponent<BackgroundObject>().height = TILE_HEIGHT;
        }
    });
}
