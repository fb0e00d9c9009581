using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Content;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Templates;

/// <summary>The cave biome: its rock ledges, walls, the dynamite slab and the blast, as templates.</summary>
public static class CaveTemplates
{
    #region Tuning

    /// <summary>Layer of every surface a web sticks to.</summary>
    public const int SURFACE_LAYER = Layers.SURFACE;

    /// <summary>w: one rock segment, 2 units (16 render pixels) square; two span a ledge the spider can land on.</summary>
    public const int SEGMENT_WIDTH = 2;

    /// <summary>A ledge's slot in the column: the segment's full drawing including its moss cap and drips.</summary>
    public const int PLATFORM_HEIGHT = 2;

    /// <summary>
    /// Solid part of a segment: the drawing's rock rows (moss cap to the underside), 11 pixels. The drips
    /// below stay out of the body so ropes do not catch on thin air.
    /// </summary>
    public static readonly Vector2 SegmentBox = new(SEGMENT_WIDTH, 11f / 8f);

    /// <summary>Centre of that body: the rock rows run from 1 to 12 pixels below the drawing's top.</summary>
    public static readonly Vector2 SegmentBoxOffset = new(0f, 1f - 6.5f / 8f);

    /// <summary>
    /// Gap below every ledge, units. With 2-unit ledges a slot is 10 units: four ledges on a 40-unit
    /// screen, close enough that a 30-unit rope always reaches one, far enough apart to fall between.
    /// </summary>
    public const int PLATFORM_GAP = 8;

    /// <summary>
    /// Moving ledges travel 0.04 units a step, 2 units a second: slow enough to land a rope on, quick
    /// enough that waiting for the gap is a choice.
    /// </summary>
    public const float MOVING_SPEED = 0.04f;

    /// <summary>The moving single ledge stops 1 unit short of a wall, leaving the spider room to pass.</summary>
    public const float MOVING_SINGLE_WALL_OFFSET = 1f;

    /// <summary>
    /// The moving pair travels ±2 units (xMax 8 − (5 + w/2)): never further than one segment, so its outer
    /// segment always reaches into the wall and no gap opens there.
    /// </summary>
    public const float MOVING_DOUBLE_WALL_OFFSET = 5f;

    /// <summary>A wall piece: 4 units deep (8 to 12, past the screen edge at 11.25) and 4 units tall.</summary>
    public const int WALL_PIECE_HEIGHT = 4;
    public const float WALL_DEPTH = 4f;

    /// <summary>The plunger sits on the slab's top, 5 units from the centre: reachable from above, clear of the wall.</summary>
    public static readonly Vector3 PlungerPosition = new(5f, 0.875f, 0f);

    /// <summary>Seconds the fuse burns from the press to the blast: long enough to see and to let go, short enough to stay a threat.</summary>
    public const float FUSE_TIME = 0.6f;

    /// <summary>Fireballs along the slab: 4 units apart, each about 4 across at its largest, so the row burns end to end.</summary>
    private const int BLAST_PUFFS = 4;

    /// <summary>Sparks per unit of slab area when a shield clears it: about 110 over the 16 × 1.4 slab, inside one burst's room.</summary>
    private const int SPARK_DENSITY = 5;

    /// <summary>The dynamite sticks' red.</summary>
    private static readonly Color DynamiteSparks = Color.FromRgb(0xB3263A);

    /// <summary>How often single ledges and pairs come up against the other ledges (1 each): they are the cave's bread and butter.</summary>
    private const int SINGLE_WEIGHT = 2;
    private const int DOUBLE_WEIGHT = 2;

    #endregion

    private const string SHEET = "Art/Level/cave.txt";

    private static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET);

    public static Template<BoxCollider> Segment { get; } = new("Rock segment", BuildSegment) { Layer = SURFACE_LAYER };

    /// <summary>Segments of moving ledges are pooled apart: their bodies belong to the ledge's.</summary>
    public static Template<BoxCollider> MovingSegment { get; } = new("Moving rock segment", BuildSegment) { Layer = SURFACE_LAYER };

    public static Template Corner { get; } = new("Rock corner", BuildCorner) { Layer = SURFACE_LAYER };

    public static Template MovingCorner { get; } = new("Moving rock corner", BuildCorner) { Layer = SURFACE_LAYER };

    public static Template<ObstacleObject> Single { get; } = new("Cave single", obj => BuildModular<CavePlatformSingle>(obj, Segment, Corner)) { Layer = SURFACE_LAYER };

    public static Template<ObstacleObject> Double { get; } = new("Cave double", obj => BuildModular<CavePlatformDouble>(obj, Segment, Corner)) { Layer = SURFACE_LAYER };

    public static Template<ObstacleObject> MovingSingle { get; } = new("Cave moving single", obj => BuildMoving<CavePlatformMovingSingle>(obj, MOVING_SINGLE_WALL_OFFSET)) { Layer = SURFACE_LAYER };

    public static Template<ObstacleObject> MovingDouble { get; } = new("Cave moving double", obj => BuildMoving<CavePlatformMovingDouble>(obj, MOVING_DOUBLE_WALL_OFFSET)) { Layer = SURFACE_LAYER };

    public static Template<ObstacleObject> Dynamite { get; } = new("Cave dynamite", BuildDynamite) { Layer = SURFACE_LAYER };

    public static Template Blast { get; } = new("Dynamite blast", BuildBlast);

    public static Template<WallObject>[] Walls { get; } =
    [
        new("Cave wall A", obj => BuildWall(obj, "WALL_A")) { Layer = SURFACE_LAYER },
        new("Cave wall B", obj => BuildWall(obj, "WALL_B")) { Layer = SURFACE_LAYER },
        new("Cave wall C", obj => BuildWall(obj, "WALL_C")) { Layer = SURFACE_LAYER },
    ];

    /// <summary>The ledges of the cave, each once; <see cref="PlatformWeights"/> says how often each comes up.</summary>
    public static Template<ObstacleObject>[] Platforms { get; } = [Single, Double, MovingSingle, MovingDouble, Dynamite];

    public static int[] PlatformWeights { get; } = [SINGLE_WEIGHT, DOUBLE_WEIGHT, 1, 1, 1];

    /// <summary>The first stretch's ledges: the cave's without the dynamite, weighed alike.</summary>
    public static Template<ObstacleObject>[] GentlePlatforms { get; } = [Single, Double, MovingSingle, MovingDouble];

    public static int[] GentlePlatformWeights { get; } = [SINGLE_WEIGHT, DOUBLE_WEIGHT, 1, 1];

    /// <summary>
    /// Pieces built before the first spawn: the most of each a cave descent held at once over three seeded
    /// 30-minute benchmark runs (walls 28 of a kind with 42 on screen and in the despawn margin, rock segments 17,
    /// corners 15, ledges 7, moving ledges 4, slabs 2; 4 once the cave recurs between other biomes; moving rock
    /// segments 22 since they ride their ledge), plus a little room.
    /// </summary>
    public static PoolWarmup[] Warmup { get; } =
    [
        .. Walls.Select(w => new PoolWarmup(w, 32)),
        new(Segment, 20),
        new(Corner, 18),
        new(MovingSegment, 24),
        new(MovingCorner, 15),
        new(Single, 8),
        new(Double, 8),
        new(MovingSingle, 5),
        new(MovingDouble, 5),
        new(Dynamite, 4),
        new(Blast, 2),
    ];

    /// <summary>Walls only, for a band without ledges.</summary>
    public static PoolWarmup[] WallWarmup { get; } = [.. Walls.Select(w => new PoolWarmup(w, 32))];

    /// <summary>Adds the cave's spawners to a biome's scene object; a band without dynamite lists every other ledge as often.</summary>
    public static void AddSpawners(GameObject biome, bool withObstacles, bool withDynamite = true)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var walls = biome.AddComponent<WallSpawner>();
        walls.objectTemplates = Walls;
        if (withObstacles)
        {
            var obstacles = biome.AddComponent<ObstacleSpawner>();
            obstacles.objectTemplates = withDynamite ? Platforms : GentlePlatforms;
            obstacles.templateWeights = withDynamite ? PlatformWeights : GentlePlatformWeights;
            obstacles.distanceBeforeNext = PLATFORM_GAP;
        }
    }

    private static void BuildSegment(GameObject obj)
    {
        var sheet = Sheet;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = sheet["ROCK_A"];
        sprite.SortingOrder = 1;
        obj.AddComponent<SpriteVariant>().sprites = [sheet["ROCK_A"], sheet["ROCK_B"], sheet["ROCK_C"]];
        var box = obj.AddComponent<BoxCollider>();
        box.Size = SegmentBox;
        box.Offset = SegmentBoxOffset;
    }

    private static void BuildCorner(GameObject obj)
    {
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sheet["CORNER"];
        sprite.SortingOrder = 1;

        // The rounded end reaches 0.875 units out from the segment; its body a little less, under the curve.
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.7f, 1f);
        box.Offset = new Vector2(-0.4f, SegmentBoxOffset.Y);
    }

    private static void BuildModular<T>(GameObject obj, Template<BoxCollider> segment, Template corner) where T : CavePlatformModular, new()
    {
        var platform = obj.AddComponent<T>();
        platform.height = PLATFORM_HEIGHT;
        platform.platformBaseTemplate = segment;
        platform.platformCornerTemplate = corner;
        platform.platformBaseWidth = SEGMENT_WIDTH;
    }

    private static void BuildMoving<T>(GameObject obj, float offsetFromWall) where T : CavePlatformMoving, new()
    {
        var body = obj.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        body.Interpolate = true;
        BuildModular<T>(obj, MovingSegment, MovingCorner);
        var platform = obj.GetComponent<T>()!;
        platform.translationSpeed = MOVING_SPEED;
        platform.offsetFromWall = offsetFromWall;
    }

    private static void BuildDynamite(GameObject obj)
    {
        // First on the object, so it still finds the slab's box while the object is torn down.
        LevelHazards.AddBlastArea(obj);
        var sheet = Sheet;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = sheet["DYNAMITE"];
        sprite.SortingOrder = 1;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(sheet["DYNAMITE"].WorldSize.X, SegmentBox.Y);
        box.Offset = SegmentBoxOffset;
        var platform = obj.AddComponent<CavePlatformDynamite>();
        platform.height = PLATFORM_HEIGHT;

        // A slab that scrolled away unpressed goes back to the pool; a pressed one is destroyed for real.
        var handler = obj.AddComponent<DynamiteButtonPressHandler>();
        handler.explosionTemplate = Blast;

        var plunger = obj.World.CreateObject("Plunger", obj.Transform);
        plunger.Layer = SURFACE_LAYER;
        plunger.Transform.LocalPosition = PlungerPosition;
        var plungerSprite = plunger.AddComponent<SpriteRenderer>();
        plungerSprite.Sprite = sheet["PLUNGER"];
        plungerSprite.SortingOrder = 2;
        var plungerBox = plunger.AddComponent<BoxCollider>();
        plungerBox.Size = new Vector2(1.5f, 1.25f);
        plungerBox.Offset = new Vector2(0f, 0.65f);
        plunger.AddComponent<InteractibleItem>();
        platform.button = plunger.Transform;

        // The plunger blinks while armed; pressed, a spark runs along the fuse to the middle and the slab goes off.
        var spark = obj.World.CreateObject("Fuse spark", obj.Transform);
        var sparkSprite = spark.AddComponent<SpriteRenderer>();
        sparkSprite.Sprite = sheet["FUSE_SPARK"];
        sparkSprite.SortingOrder = 2;
        var fuse = obj.AddComponent<DynamiteFuse>();
        fuse.burnTime = FUSE_TIME;
        fuse.plunger = plungerSprite;
        fuse.plungerIdle = sheet["PLUNGER"];
        fuse.plungerLit = sheet["PLUNGER_LIT"];
        fuse.spark = spark.Transform;
        spark.SetActive(false);

        // A bursting shield (a revive's, or a blue firefly's set off by a blast) clears the slab without
        // setting it off: it crumbles into red sparks and goes back to the pool quietly.
        obj.AddComponent<OnShieldDestruction>();
        var sparks = obj.AddComponent<ParticleEmitter>();
        sparks.particleColor = DynamiteSparks;
        sparks.opacity = 0.9f;
        sparks.particleDensity = SPARK_DENSITY;
        sparks.randomParticleVelocity = 2f;
    }

    /// <summary>Rock above the first band, solid so a rope sticks to it: 4000 units, more than any climb.</summary>
    private const float SHAFT_CAP_HEIGHT = 4000f;

    /// <summary>Gives a level generator the shaft above its live walls: cave wall on both sides, up and out of any view.</summary>
    public static void AddShaftCap(GameObject root, float wallPosition)
    {
        ArgumentNullException.ThrowIfNull(root);
        var cap = root.AddComponent<ShaftCap>();
        cap.pieceHeight = WALL_PIECE_HEIGHT;
        cap.depth = WALL_DEPTH;
        var strips = new SpriteRenderer[2];
        var solids = new Transform[2];
        for (var i = 0; i < strips.Length; i++)
        {
            var side = i == 0 ? 1f : -1f;
            var wall = root.World.CreateObject("Shaft above the start", root.Transform);
            wall.Layer = SURFACE_LAYER;
            wall.Transform.LocalPosition = new Vector3(wallPosition * side, ShaftCap.Bottom, 0f);
            wall.Transform.LocalScale = new Vector3(side, 1f, 1f);
            solids[i] = wall.Transform;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector2(WALL_DEPTH, SHAFT_CAP_HEIGHT);
            box.Offset = new Vector2(WALL_DEPTH / 2f, SHAFT_CAP_HEIGHT / 2f);

            var look = root.World.CreateObject("Shaft above the start, drawn", root.Transform);
            look.Transform.LocalPosition = wall.Transform.LocalPosition;
            look.Transform.LocalScale = wall.Transform.LocalScale;
            strips[i] = look.AddComponent<SpriteRenderer>();
            strips[i].Sprite = Sheet["WALL_A"];
            strips[i].SortingOrder = 3;
            strips[i].Tiled = true;
            strips[i].Enabled = false;
        }

        cap.strips = strips;
        cap.solids = solids;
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

    private static void BuildBlast(GameObject obj)
    {
        var sheet = Sheet;
        var puffs = new SpriteRenderer[BLAST_PUFFS];
        var slab = sheet["DYNAMITE"].WorldSize.X;
        for (var i = 0; i < puffs.Length; i++)
        {
            // Evenly over the slab's length, every other one mirrored so the row does not read as a stamp.
            var puff = obj.World.CreateObject("Fireball", obj.Transform);
            puff.Transform.LocalPosition = new Vector3((i + 0.5f) / puffs.Length * slab - slab / 2f, SegmentBoxOffset.Y, 0f);
            puff.Transform.LocalScale = new Vector3(i % 2 == 0 ? 1f : -1f, 1f, 1f);
            puffs[i] = puff.AddComponent<SpriteRenderer>();
            puffs[i].SortingLayer = SortingLayers.Foreground;
        }

        var blast = obj.AddComponent<BlastEffect>();
        blast.puffs = puffs;
        blast.frameTime = LevelHazards.BLAST_FRAME_TIME;
        blast.frames = [sheet["BLAST_0"], sheet["BLAST_1"], sheet["BLAST_2"], sheet["BLAST_3"], sheet["BLAST_4"]];
    }
}
