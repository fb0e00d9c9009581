using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Character;

/// <summary>The spider, its ropes and the camera that follows it, as templates.</summary>
public static class CharacterTemplates
{
    #region Tuning

    /// <summary>Layer of the spider's body.</summary>
    public const int CHARACTER_LAYER = Layers.CHARACTER;

    /// <summary>Layer of ropes hanging from the spider.</summary>
    public const int WEB_LAYER = Layers.LIVE_WEB;

    /// <summary>Radius of the spider's body, world units: 12 render pixels across.</summary>
    public const float CHARACTER_RADIUS = 0.75f;

    /// <summary>The spider's mass, kg; the links' masses are set against it.</summary>
    public const float CHARACTER_MASS = 1f;

    /// <summary>
    /// Gravity multiplier for the spider and its links. At 9.81 a swing on a 10-unit rope takes 6.3 s,
    /// far too slow to play; at 3× (29.4 units/s²) it takes 3.7 s and a short rope swings in about 2 s.
    /// </summary>
    public const float GRAVITY_SCALE = 3f;

    /// <summary>Air drag per second: a swing loses about a fifth of its speed a second, so it reads as a spider on silk rather than a pendulum in a vacuum.</summary>
    public const float CHARACTER_DRAG = 0.25f;

    /// <summary>Radius of a rope link, world units: small enough to slip past ledge corners, big enough to touch them.</summary>
    public const float LINK_RADIUS = 0.2f;

    /// <summary>Mass of a link, kg. Light beside the spider, so a rope hangs from it rather than dragging it around.</summary>
    public const float LINK_MASS = 0.02f;

    /// <summary>Links damp their own swinging, so a slack rope settles instead of whipping.</summary>
    public const float LINK_DRAG = 0.8f;

    /// <summary>Line points: the 26 links of a full 30-unit rope plus the spider's end, and one to spare.</summary>
    public const int ROPE_POINTS = 28;

    /// <summary>Rope width, world units: about 1.4 render pixels, so the silk reads as a thread, not a bar.</summary>
    public const float ROPE_WIDTH = 0.18f;

    /// <summary>Moonlit silk.</summary>
    public static readonly Color RopeColor = Color.FromRgb(0xEEE9FF);

    /// <summary>The laser aim: a hot pale core in a red glow, easy to tell from the cool silk and from the rock.</summary>
    public static readonly Color LaserColor = Color.FromRgb(0xFFC2CF);

    public static readonly Color LaserGlowColor = Color.FromRgb(0xE8264F, 0.5f);

    /// <summary>The spider's shine purple: its remains must read against the night and the rock.</summary>
    public static readonly Color RemainsColor = Color.FromRgb(0xB59AE0);

    /// <summary>Where the arrow sits above the spider's centre before it turns with the aim.</summary>
    public static readonly Vector3 ArrowOffset = new(0f, 1.9f, 0f);

    /// <summary>The gauge floats at the spider's right shoulder.</summary>
    public static readonly Vector3 GaugeOffset = new(1.6f, 0.6f, 0f);

    /// <summary>Orthographic half-height of the view, world units: 40 units tall shows a full rope's reach.</summary>
    public const float VIEW_HALF_HEIGHT = 20f;

    /// <summary>Night in the shaft, behind everything.</summary>
    public static readonly Color Background = Color.FromRgb(0x120E20);

    /// <summary>
    /// Spare ropes and links built while the game scene loads: the safestop's four full ropes and two fading
    /// ones, at the longest rope's 25 links (a swing past the cave's new threats once held 66 at once).
    /// </summary>
    public const int WARMED_ROPES = 6;
    public const int WARMED_LINKS = 160;

    private const string SPIDER_ART = "Art/Character/spider.txt";
    private const string AIM_ART = "Art/Character/aim.txt";

    private static readonly string[] SpriteNames = ["BASE", "LEFT_0", "LEFT_1", "RIGHT_0", "RIGHT_1", "DOWN_0", "DOWN_1"];

    #endregion

    public static Template<WebLink> Link { get; } = new("WebLink", BuildLink) { Layer = WEB_LAYER };

    public static Template<WebController> Web { get; } = new("Web", BuildWeb) { Layer = WEB_LAYER };

    public static Template<CharacterShieldController> Shield { get; } = new("Shield", BuildShield) { Layer = CharacterShieldController.INTACT_LAYER };

    /// <summary>The spider, for code that holds the controller.</summary>
    public static Template<CharacterController> Spider { get; } = new("Spider", BuildSpider) { Layer = CHARACTER_LAYER };

    /// <summary>The same spider, for the run's lifecycle.</summary>
    public static Template<IRunCharacter> RunCharacter { get; } = new("Spider", BuildSpider) { Layer = CHARACTER_LAYER };

    /// <summary>The main camera: follows the spider, shakes, renders at low resolution.</summary>
    public static GameObject CreateCamera(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = VIEW_HALF_HEIGHT;
        camera.Background = Background;
        obj.AddComponent<CameraPixelizer>();
        obj.AddComponent<CameraController>();
        return obj;
    }

    private static void BuildSpider(GameObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = CHARACTER_MASS;
        body.GravityScale = GRAVITY_SCALE;
        body.LinearDrag = CHARACTER_DRAG;
        body.FreezeRotation = true;
        body.Interpolate = true;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = CHARACTER_RADIUS;
        circle.Friction = 0.3f;

        var spider = ContentLoader.LoadSheet(SPIDER_ART);
        var aim = ContentLoader.LoadSheet(AIM_ART);

        var look = obj.World.CreateObject("Body", obj.Transform);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.Sprite = spider["BASE"];
        sprite.SortingOrder = 10;
        var handler = look.AddComponent<CharacterSpriteHandler>();
        handler.sprites = Array.ConvertAll(SpriteNames, n => spider[n]);
        handler.switchSpeed0 = 4f;
        handler.switchSpeed1 = 14f;
        handler.deltaAlpha = 3f;

        var lids = obj.World.CreateObject("Eyelids", look.Transform);
        var lidSprite = lids.AddComponent<SpriteRenderer>();
        lidSprite.Sprite = spider["LIDS"];
        lidSprite.SortingOrder = 11;
        lids.AddComponent<SpiderEyes>();

        var arrow = obj.World.CreateObject("Arrow", obj.Transform);
        arrow.Transform.LocalPosition = ArrowOffset;
        var arrowSprite = arrow.AddComponent<SpriteRenderer>();
        arrowSprite.Sprite = aim["ARROW"];
        arrowSprite.SortingOrder = 12;
        arrow.AddComponent<ArrowAim>();

        var laser = obj.World.CreateObject("Laser", obj.Transform);
        var laserLine = laser.AddComponent<LineRenderer>();
        laserLine.PositionCount = 2;
        laserLine.StartWidth = 0.14f;
        laserLine.EndWidth = 0.1f;
        laserLine.StartColor = LaserColor;
        laserLine.EndColor = LaserColor.WithAlpha(0.8f);
        laserLine.SortingOrder = 5;

        // A wide dim red under the bright core: the core reads on dark air, the glow on pale rock.
        var glow = obj.World.CreateObject(LaserAim.GLOW_NAME, laser.Transform);
        var glowLine = glow.AddComponent<LineRenderer>();
        glowLine.PositionCount = 2;
        glowLine.StartWidth = 0.42f;
        glowLine.EndWidth = 0.34f;
        glowLine.StartColor = LaserGlowColor;
        glowLine.EndColor = LaserGlowColor.WithAlpha(0.35f);
        glowLine.SortingOrder = 4;

        var marker = obj.World.CreateObject(LaserAim.MARKER_NAME, laser.Transform);
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.Sprite = aim["STICK"];
        markerSprite.SortingOrder = 13;
        laser.AddComponent<LaserAim>();

        var gauge = obj.World.CreateObject("Slowdown Gauge", obj.Transform);
        gauge.Transform.LocalPosition = GaugeOffset;
        var gaugeSprite = gauge.AddComponent<SpriteRenderer>();
        gaugeSprite.Sprite = aim["GAUGE_10"];
        gaugeSprite.SortingOrder = 12;
        var cycler = gauge.AddComponent<TimerPercentageCycler>();
        cycler.sprites = new Sprite[11];
        for (var i = 0; i < cycler.sprites.Length; i++)
        {
            cycler.sprites[i] = aim["GAUGE_" + i];
        }

        var controller = obj.AddComponent<CharacterController>();
        controller.webTemplate = Web;
        controller.shieldTemplate = Shield;
        obj.AddComponent<CharacterDeathDetector>();
        obj.AddComponent<CharacterFireflyCatcher>();
        FireflyTemplates.AddShooter(obj.Transform);

        // What is left of the spider when it dies: bits of its body, flung out and fading.
        var remains = obj.AddComponent<ParticleEmitter>();
        remains.particleColor = RemainsColor;
        remains.opacity = 1f;
        remains.particleDensity = 40;
        remains.velocityMultiplier = 0.3f;
        remains.sizeMin = 1f;
        remains.sizeMax = 2f;
        remains.randomParticleVelocity = 9f;
    }

    private static void BuildShield(GameObject obj)
    {
        // Kinematic, so the bursting shield still meets the static level objects it clears.
        var body = obj.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        var circle = obj.AddComponent<CircleCollider>();
        circle.IsTrigger = true;
        var ring = obj.World.CreateObject("Ring", obj.Transform);
        var sprite = ring.AddComponent<SpriteRenderer>();
        sprite.Sprite = ContentLoader.LoadSheet(AIM_ART)["SHIELD"];
        sprite.SortingOrder = 13;
        obj.AddComponent<CharacterShieldController>();
    }

    private static void BuildLink(GameObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = LINK_MASS;
        body.GravityScale = GRAVITY_SCALE;
        body.LinearDrag = LINK_DRAG;
        body.FreezeRotation = true;
        body.Interpolate = true;

        // A link swung or shot fast crosses a thin ledge in one step; swept, it sticks to it instead.
        body.IsContinuous = true;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = LINK_RADIUS;
        circle.Friction = 0.6f;
        obj.AddComponent<WebLink>();

        // Ropes catch fireflies as well as the body does.
        obj.AddComponent<CharacterFireflyCatcher>();
    }

    private static void BuildWeb(GameObject obj)
    {
        var line = obj.AddComponent<LineRenderer>();
        line.PositionCount = ROPE_POINTS;
        line.StartWidth = ROPE_WIDTH;
        line.EndWidth = ROPE_WIDTH * 0.8f;
        line.StartColor = RopeColor;
        line.EndColor = RopeColor;
        // Behind the rock (ledges draw at 1, walls at 3): a rope that swings across a ledge passes behind
        // it instead of cutting over it, and its end tucks under the rock it sticks to.
        line.SortingOrder = 0;
        line.Enabled = false;
        var web = obj.AddComponent<WebController>();
        web.tuning = web.tuning with { linkTemplate = Link };
        web.controllerTemplate = Web;
    }

    /// <summary>Which of the character's layers meet: ropes touch surfaces, never the spider, each other or its shield.</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        physics.SetLayerCollision(WEB_LAYER, WEB_LAYER, false);
        physics.SetLayerCollision(WEB_LAYER, CHARACTER_LAYER, false);

        // The shield sits on the spider: it only meets what threatens it or what it clears.
        foreach (var shield in (ReadOnlySpan<int>)[CharacterShieldController.INTACT_LAYER, CharacterShieldController.EXPLODING_LAYER])
        {
            physics.SetLayerCollision(shield, CHARACTER_LAYER, false);
            physics.SetLayerCollision(shield, WEB_LAYER, false);
        }
        for (var layer = 0; layer < 32; layer++)
        {
            // A released rope only fades: it meets nothing.
            physics.SetLayerCollision(WebController.RELEASED_LAYER, layer, false);
        }
    }
}
