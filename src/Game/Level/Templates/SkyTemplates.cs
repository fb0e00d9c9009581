using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Sky;

namespace Silkfall.Game.Level.Templates;

/// <summary>The sky biome: bouncing clouds between banks of cloud, as templates.</summary>
public static class SkyTemplates
{
    #region Tuning

    /// <summary>w: a cloud is 6 units (48 pixels) wide, wide enough to land on from a swing.</summary>
    public const int CLOUD_WIDTH = 6;

    /// <summary>A cloud's slot: its drawing is 22 pixels tall.</summary>
    public const int CLOUD_HEIGHT = 3;

    /// <summary>
    /// Gap below every cloud, units: 11-unit slots, a little sparser than the cave's ledges, since a cloud
    /// throws the spider back up and it lands on the next one lower down.
    /// </summary>
    public const int CLOUD_GAP = 8;

    /// <summary>
    /// Speed a cloud throws the spider up with, units per second: under the spider's 29.4 units/s² it rises
    /// about 8 units (0.75 s), a real bounce that still keeps it on screen.
    /// </summary>
    public const float BOUNCE_SPEED = 22f;

    /// <summary>A bank of cloud is 4 units deep and tall, like the cave's wall pieces.</summary>
    public const int WALL_PIECE_HEIGHT = 4;
    public const float WALL_DEPTH = 4f;

    /// <summary>
    /// The cloud's body, under the puff's outline: convex, a little inside the drawing so a rope sticks where
    /// it shows white and the spider lands on the top it sees.
    /// </summary>
    private static readonly Vector2[] CloudOutline =
    [
        new(-2.8f, -0.7f), new(-2.5f, 0.3f), new(-1.2f, 1.1f), new(1.2f, 1.1f),
        new(2.6f, 0.4f), new(2.8f, -0.6f), new(2f, -1.2f), new(-2f, -1.2f),
    ];

    #endregion

    private const string SHEET = "Art/Level/sky.txt";

    private static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET);

    public static Template<PolygonCollider>[] Pieces { get; } =
    [
        new("Cloud piece A", obj => BuildPiece(obj, "CLOUD_A")) { Layer = Layers.SURFACE },
        new("Cloud piece B", obj => BuildPiece(obj, "CLOUD_B")) { Layer = Layers.SURFACE },
        new("Cloud piece C", obj => BuildPiece(obj, "CLOUD_C")) { Layer = Layers.SURFACE },
    ];

    public static Template<ObstacleObject> Single { get; } = new("Cloud single", BuildSingle) { Layer = Layers.SURFACE };

    public static Template<WallObject>[] Walls { get; } =
    [
        new("Cloud bank A", obj => BuildWall(obj, "SKY_WALL_A")) { Layer = Layers.SURFACE },
        new("Cloud bank B", obj => BuildWall(obj, "SKY_WALL_B")) { Layer = Layers.SURFACE },
    ];

    /// <summary>Where the cave's rock gives way to cloud.</summary>
    public static Template<WallObject>[] WallJoins { get; } =
    [
        new("Cloud bank join", obj => BuildWall(obj, "SKY_WALL_JOIN")) { Layer = Layers.SURFACE },
    ];

    /// <summary>Pieces built before play: banks as the cave's walls (36 of a kind seen at once), clouds eight of a look.</summary>
    public static PoolWarmup[] Warmup { get; } =
    [
        .. Walls.Select(w => new PoolWarmup(w, 42)),
        new(WallJoins[0], 2),
        .. Pieces.Select(p => new PoolWarmup(p, 8)),
        new(Single, 10),
    ];

    public static void AddSpawners(GameObject biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var walls = biome.AddComponent<WallSpawner>();
        walls.objectTemplates = Walls;
        walls.transitionTemplates = WallJoins;
        var obstacles = biome.AddComponent<ObstacleSpawner>();
        obstacles.objectTemplates = [Single];
        obstacles.distanceBeforeNext = CLOUD_GAP;
    }

    private static void BuildPiece(GameObject obj, string look)
    {
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sheet[look];
        sprite.SortingOrder = 1;
        sprite.Material = BiomeMaterials.Of(obj.World).Cloud;
        var body = obj.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Static;
        var outline = obj.AddComponent<PolygonCollider>();
        outline.Points = CloudOutline;
        var cloud = obj.AddComponent<CloudController>();
        cloud.bounceSpeed = BOUNCE_SPEED;
    }

    private static void BuildSingle(GameObject obj)
    {
        var platform = obj.AddComponent<CloudPlatformSingle>();
        platform.height = CLOUD_HEIGHT;
        platform.platformBaseTemplates = Pieces;
        platform.platformBaseWidth = CLOUD_WIDTH;
    }

    private static void BuildWall(GameObject obj, string sprite)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sheet[sprite];
        renderer.SortingOrder = 3;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(WALL_DEPTH, WALL_PIECE_HEIGHT);
        box.Offset = new Vector2(WALL_DEPTH / 2f, 0f);
        obj.AddComponent<WallObject>().height = WALL_PIECE_HEIGHT;
    }
}
