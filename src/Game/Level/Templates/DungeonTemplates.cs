using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Content;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Dungeon;
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Templates;

/// <summary>The dungeon biome: stone blocks, their seams and spikes, the six obstacle kinds and the brick walls.</summary>
public static class DungeonTemplates
{
    #region Tuning

    /// <summary>A block is 2 units (16 pixels) square: eight across the 16-unit column.</summary>
    public const float BLOCK_SIZE = 2f;

    /// <summary>
    /// Slot heights of the obstacle kinds, units: each spans every row its clusters use (row j sits at
    /// 2j around the obstacle's centre), the moving sides their travel as well.
    /// </summary>
    public const int ONE_ROW_HEIGHT = 2;
    public const int FLAME_PATH_HEIGHT = 10;
    public const int FLAME_TUNNEL_HEIGHT = 6;
    public const int MOVING_SIDE_HEIGHT = 5;

    /// <summary>The moving side blocks ride 1.5 units each way at 0.03 a step (3.6 units a second) and rest half a second at each end.</summary>
    public const float SIDE_TRAVEL = 1.5f;
    public const float SIDE_SPEED = 0.03f;
    public const float SIDE_REST = 0.5f;

    /// <summary>Gap below every dungeon obstacle: as the cave's, a 30-unit rope always reaches the next.</summary>
    public const int OBSTACLE_GAP = 8;

    /// <summary>A wall piece is four brick courses (5 units) tall and 4 deep.</summary>
    public const int WALL_PIECE_HEIGHT = 5;
    public const float WALL_DEPTH = 4f;

    /// <summary>Spikes kill a little inside their drawing: the tips, not the air beside them.</summary>
    private static readonly Vector2 SpikesBox = new(1.7f, 0.45f);

    /// <summary>Grey stone chips when a shield smashes a moving block.</summary>
    private static readonly Color StoneSparks = Color.FromRgb(0x786b86);

    #endregion

    private const string SHEET = "Art/Level/dungeon.txt";

    private static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET);

    public static Template HorizontalSpikes { get; } = new("Spikes", obj => BuildSpikes(obj, "SPIKES_UP", SpikesBox, new Vector2(0f, 0.3f))) { Layer = Layers.LETHAL };

    public static Template VerticalSpikes { get; } = new("Side spikes", obj => BuildSpikes(obj, "SPIKES_SIDE", new Vector2(SpikesBox.Y, SpikesBox.X), new Vector2(-0.3f, 0f))) { Layer = Layers.LETHAL };

    /// <summary>
    /// A flamethrower on a block's face: the wall's own flamethrower, its controller the fixture's first
    /// child, where the block sets its cycle. Its flame and its lethal box are the wall's, one length.
    /// </summary>
    public static Template FlamethrowerMount { get; } = new("Flamethrower mount", BuildFlamethrowerMount);

    /// <summary>The flame-stop button on a block's side; pressed, it puts out its platform's flamethrowers for good.</summary>
    public static Template FlameStopButtonMount { get; } = new("Flame-stop button mount", BuildButton) { Layer = Layers.SURFACE };

    public static Template<SpriteRenderer> Seam { get; } = new("transition", BuildSeam);

    public static Template<DungeonBlock> Block { get; } = new("Stone block", obj => BuildBlock(obj, moving: false)) { Layer = Layers.SURFACE };

    public static Template<DungeonBlock> MovingBlock { get; } = new("Moving stone block", obj => BuildBlock(obj, moving: true)) { Layer = Layers.SURFACE };

    public static Template<ObstacleObject> DoublePlatform { get; } = Obstacle<DungeonDoublePlatform>("Dungeon double", ONE_ROW_HEIGHT);

    public static Template<ObstacleObject> SidesPlatform { get; } = Obstacle<DungeonSidesPlatform>("Dungeon sides", ONE_ROW_HEIGHT);

    public static Template<ObstacleObject> FlamePath { get; } = Obstacle<DungeonFlamePath>("Dungeon flame path", FLAME_PATH_HEIGHT);

    public static Template<ObstacleObject> FlameTunnel { get; } = Obstacle<DungeonFlameTunnelPlatform>("Dungeon flame tunnel", FLAME_TUNNEL_HEIGHT, o =>
    {
        o.buttonTemplate = FlameStopButtonMount;

        // On the platform's root, above both blocks' flamethrowers and the button.
        o.GameObject.AddComponent<FlameStopHandler>();
    });

    public static Template<ObstacleObject> FlamethrowerPlatform { get; } = Obstacle<DungeonFlamethrowerPlatform>("Dungeon flamethrower", ONE_ROW_HEIGHT);

    public static Template<ObstacleObject> MovingSide { get; } = Obstacle<DungeonMovingSide>("Dungeon moving sides", MOVING_SIDE_HEIGHT, o =>
    {
        var side = (DungeonMovingSide)o;
        side.movingBlockTemplate = MovingBlock;
        side.osciallationMax = SIDE_TRAVEL;
        side.translationSpeed = SIDE_SPEED;
        side.stayInPlaceTime = SIDE_REST;
    });

    /// <summary>The six kinds, each once; <see cref="ObstacleWeights"/> says how often each comes up.</summary>
    public static Template<ObstacleObject>[] Obstacles { get; } = [DoublePlatform, SidesPlatform, FlamePath, FlameTunnel, FlamethrowerPlatform, MovingSide];

    /// <summary>The plain ledges twice as often as the ones built around fire and motion.</summary>
    public static int[] ObstacleWeights { get; } = [2, 2, 1, 1, 1, 1];

    public static Template<WallObject>[] Walls { get; } =
    [
        new("Dungeon wall A", obj => BuildWall(obj, "DUNGEON_WALL_A")) { Layer = Layers.SURFACE },
        new("Dungeon wall B", obj => BuildWall(obj, "DUNGEON_WALL_B")) { Layer = Layers.SURFACE },
    ];

    /// <summary>Where the brickwork begins.</summary>
    public static Template<WallObject>[] WallJoins { get; } =
    [
        new("Dungeon wall join", obj => BuildWall(obj, "DUNGEON_WALL_JOIN")) { Layer = Layers.SURFACE },
    ];

    /// <summary>Where the cave's rock comes back below the dungeon: a cave-sized piece, bricks giving out into rock.</summary>
    public static Template<WallObject>[] CaveWallJoins { get; } =
    [
        new("Cave wall join", obj => BuildWall(obj, "CAVE_WALL_JOIN", CaveTemplates.WALL_PIECE_HEIGHT)) { Layer = Layers.SURFACE },
    ];

    /// <summary>
    /// Pieces built before play: the most of each a seeded 2500-unit descent held at once (walls 28 of a kind,
    /// 35 at a deep start into the dungeon, blocks 43, seams 34, spikes 36 of a kind, moving blocks 8, flame
    /// mounts 11, obstacles 6 of a kind), plus a fifth to spare.
    /// </summary>
    public static PoolWarmup[] Warmup { get; } =
    [
        .. Walls.Select(w => new PoolWarmup(w, 42)),
        new(WallJoins[0], 2),
        new(CaveWallJoins[0], 2),
        new(Block, 52),
        new(MovingBlock, 10),
        new(Seam, 42),
        new(HorizontalSpikes, 44),
        new(VerticalSpikes, 44),
        new(FlamethrowerMount, 14),
        new(FlameStopButtonMount, 4),
        .. Obstacles.Select(o => new PoolWarmup(o, 8)),
    ];

    public static void AddSpawners(GameObject biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var walls = biome.AddComponent<WallSpawner>();
        walls.objectTemplates = Walls;
        walls.transitionTemplates = WallJoins;
        var obstacles = biome.AddComponent<ObstacleSpawner>();
        obstacles.objectTemplates = Obstacles;
        obstacles.templateWeights = ObstacleWeights;
        obstacles.distanceBeforeNext = OBSTACLE_GAP;
    }

    private static Template<ObstacleObject> Obstacle<T>(string name, int height, Action<T>? configure = null) where T : DungeonObstacle, new() =>
        new(name, obj =>
        {
            var supplier = obj.AddComponent<DungeonBlockSupplier>();
            supplier.blockTemplate = Block;
            supplier.transitionTemplate = Seam;
            supplier.horizontalTransitionSprites = [Sheet["SEAM_H_A"], Sheet["SEAM_H_B"]];
            supplier.verticalTransitionSprite = Sheet["SEAM_V"];
            var obstacle = obj.AddComponent<T>();
            obstacle.height = height;
            obstacle.supplier = supplier;
            configure?.Invoke(obstacle);
        })
        { Layer = Layers.SURFACE };

    private static void BuildBlock(GameObject obj, bool moving)
    {
        var sheet = Sheet;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = sheet["BLOCK_A"];
        sprite.SortingOrder = 1;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(BLOCK_SIZE, BLOCK_SIZE);
        if (moving)
        {
            var body = obj.AddComponent<Rigidbody>();
            body.BodyType = RigidbodyType.Kinematic;
            body.Interpolate = true;
            obj.AddComponent<Oscillator>();
            obj.AddComponent<OnShieldDestruction>();
            var chips = obj.AddComponent<ParticleEmitter>();
            chips.particleColor = StoneSparks;
            chips.particleDensity = 8;
            chips.randomParticleVelocity = 2f;
        }

        var block = obj.AddComponent<DungeonBlock>();
        block.blockSprites = [sheet["BLOCK_A"], sheet["BLOCK_B"], sheet["BLOCK_C"]];
        block.width = BLOCK_SIZE;
        block.height = BLOCK_SIZE;
        block.horizontalSpikesTemplate = HorizontalSpikes;
        block.verticalSpikesTemplate = VerticalSpikes;
        block.flamethrowerTemplate = FlamethrowerMount;
    }

    private static void BuildSpikes(GameObject obj, string sprite, Vector2 size, Vector2 offset)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sheet[sprite];
        renderer.SortingOrder = 2;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Offset = offset;
    }

    private static void BuildFlamethrowerMount(GameObject obj)
    {
        var thrower = (WallObstacleSpecialObject)HazardTemplates.Flamethrower.Instantiate(obj.World, obj.Transform);
        obj.AddComponent<MountedHazard>().parts = thrower.controller is IPoolReset reset ? [reset] : [];
    }

    private static void BuildButton(GameObject obj)
    {
        var sheet = Sheet;
        var look = obj.AddComponent<SpriteRenderer>();
        look.Sprite = sheet["BUTTON"];
        look.SortingOrder = 2;

        // Solid, so a rope sticks to it and presses it; drawn out from the face, as its box.
        var size = sheet["BUTTON"].WorldSize;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = new Vector2(-size.X / 2f, 0f);
        var button = obj.AddComponent<FlameStopButton>();
        button.look = look;
        button.outSprite = sheet["BUTTON"];
        button.pressedSprite = sheet["BUTTON_PRESSED"];
    }

    private static void BuildSeam(GameObject obj)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sheet["SEAM_V"];
        renderer.SortingOrder = 2;
    }

    private static void BuildWall(GameObject obj, string sprite, int height = WALL_PIECE_HEIGHT)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sheet[sprite];
        renderer.SortingOrder = 3;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(WALL_DEPTH, height);
        box.Offset = new Vector2(WALL_DEPTH / 2f, 0f);
        obj.AddComponent<WallObject>().height = height;
    }
}
