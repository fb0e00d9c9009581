using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Fireflies;

/// <summary>The firefly, the catcher's shot, the firefly manager of the level, and the layers they live on.</summary>
public static class FireflyTemplates
{
    #region Tuning

    /// <summary>The firefly's own body: bumps into the surfaces and solid hazards, passes through everything else.</summary>
    public const int FIREFLY_BODY_LAYER = Layers.FIREFLY_BODY;

    /// <summary>The firefly's catch collider: only catchers see it.</summary>
    public const int FIREFLY_LAYER = Layers.FIREFLY;

    /// <summary>The automatic catcher's shots.</summary>
    public const int CATCHER_LAYER = Layers.CATCHER_SHOT;

    private const int SURFACE_LAYER = Layers.SURFACE;
    private const int SOLID_HAZARD_LAYER = Layers.SOLID_HAZARD;
    private const int CHARACTER_LAYER = Layers.CHARACTER;
    private const int LIVE_WEB_LAYER = Layers.LIVE_WEB;

    /// <summary>Light of a normal firefly: the green-gold of the menus' firefly.</summary>
    public static readonly Color NormalColor = Color.FromRgb(0xd9f26b);

    /// <summary>A shield firefly glows the blue of the shield it brings.</summary>
    public static readonly Color ShieldColor = Color.FromRgb(0x5fc8ff);

    /// <summary>The catcher's shot trails cold light, unlike any firefly.</summary>
    public static readonly Color PelletColor = Color.FromRgb(0x7fe3ff);

    /// <summary>Radius of the body, world units: 3 render pixels, a little smaller than the sprite.</summary>
    public const float BODY_RADIUS = 0.35f;

    /// <summary>Catching is generous: a brush with a leg or a rope's link is enough.</summary>
    public const float CATCH_RADIUS = 0.7f;

    public const float BODY_MASS = 0.1f;

    /// <summary>Air drag: with the flap force a firefly drifts at about 2 units per second and turns quickly.</summary>
    public const float BODY_DRAG = 2.5f;

    public const float PELLET_RADIUS = 0.25f;

    /// <summary>
    /// Fireflies appear this far left of the centre line and one unit further right at most: well inside
    /// the walls at ±<see cref="Level.Templates.LevelTemplates.X_MAX"/>.
    /// </summary>
    public const float X_MAX = 4f;

    /// <summary>
    /// Spawned ahead of the camera, still below the view's bottom edge, but above the lowest ledge already
    /// built, so the lift over ledges sees every ledge a new firefly could sit in (its 2 units included).
    /// </summary>
    public const int SPAWN_DISTANCE = LevelTemplates.OBSTACLE_SPAWN_DISTANCE - 2;

    /// <summary>Fireflies built before the first spawn, so a long descent never builds one mid-play.</summary>
    public const int WARMED_FIREFLIES = 8;

    /// <summary>
    /// Depth bands, in world units below the start. The first stretch has no shields, so the first catches
    /// teach catching; deeper, fireflies come closer together (the abilities at 5, 10, 15 and 20 arrive
    /// at depths of roughly 100, 220, 330 and 440 for a player who catches most) and about one in ten is blue.
    /// </summary>
    public static readonly FireflySpawner.SpawnRate[] SpawnRates =
    [
        new(0, 14, 22, 0f),
        new(250, 12, 20, 0.08f),
        new(1200, 10, 18, 0.1f),
        new(3000, 9, 16, 0.12f),
    ];

    // Sorting orders: the glow behind the body, the lit tail over it, all under the spider (10).
    private const int GLOW_ORDER = 6;
    private const int BODY_ORDER = 8;
    private const int ABDOMEN_ORDER = 9;
    private const int TRAIL_ORDER = 5;

    #endregion

    public static Template<FireflyObject> Firefly { get; } = new("Firefly", BuildFirefly) { Layer = FIREFLY_BODY_LAYER };

    public static Template<FireflyProjectileCatcher> Pellet { get; } = new("FireflyCatcherShot", BuildPellet) { Layer = CATCHER_LAYER };

    /// <summary>Which layers the fireflies and the catcher's shots meet. Call once per world, after the character's layers.</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (var layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(FIREFLY_BODY_LAYER, layer, layer is SURFACE_LAYER or SOLID_HAZARD_LAYER);
            physics.SetLayerCollision(FIREFLY_LAYER, layer, layer is CHARACTER_LAYER or LIVE_WEB_LAYER or CATCHER_LAYER);
            physics.SetLayerCollision(CATCHER_LAYER, layer, layer is FIREFLY_LAYER or SURFACE_LAYER);
        }
    }

    /// <summary>Adds the firefly manager and its spawner to the level generator's scene object (beside the obstacle manager).</summary>
    public static FireflyManager AddFireflyManager(GameObject generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var spawner = generator.AddComponent<FireflySpawner>();
        spawner.objectTemplates = [Firefly];
        spawner.spawnRates = (FireflySpawner.SpawnRate[])SpawnRates.Clone();
        var manager = generator.AddComponent<FireflyManager>();
        manager.xMax = X_MAX;
        manager.spawnDistance = SPAWN_DISTANCE;
        if (generator.GetComponent<LevelObjectPool>() is { } pool)
        {
            // Six at most were out at once over three seeded 30-minute benchmark runs.
            LevelTemplates.AddWarmup(pool, new PoolWarmup(Firefly, WARMED_FIREFLIES));
        }

        return manager;
    }

    /// <summary>The catcher the spider carries: shoots at fireflies in sight once the run reaches its level.</summary>
    public static FireflyProjectileCatcherShooter AddShooter(Transform character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var shooter = character.GameObject.World.CreateObject("FireflyCatcher", character).AddComponent<FireflyProjectileCatcherShooter>();
        shooter.catcherTemplate = Pellet;
        return shooter;
    }

    private static void BuildFirefly(GameObject root)
    {
        var art = ProgressionArt.Fireflies;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = BODY_MASS;
        body.GravityScale = 0f;
        body.LinearDrag = BODY_DRAG;
        body.FreezeRotation = true;
        body.Interpolate = true;
        var circle = root.AddComponent<CircleCollider>();
        circle.Radius = BODY_RADIUS;
        circle.Friction = 0f;
        circle.Bounciness = 0.3f;
        var look = root.AddComponent<SpriteRenderer>();
        look.Sprite = art["BODY"];
        look.SortingOrder = BODY_ORDER;

        // An eaten firefly pops in a puff of its own light.
        var burst = root.AddComponent<ParticleEmitter>();
        burst.particleColor = NormalColor;
        burst.opacity = 0.9f;
        burst.particleDensity = 40;
        burst.sizeMultiplier = 1.4f;
        burst.velocityMultiplier = 0.5f;
        burst.randomParticleVelocity = 3f;
        burst.sizeMin = 1f;
        burst.sizeMax = 2f;
        root.AddComponent<FireflyObject>();

        var world = root.World;
        var glow = world.CreateObject("Glow", root.Transform);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = art["GLOW"];
        glowSprite.Color = NormalColor;
        glowSprite.SortingOrder = GLOW_ORDER;
        glow.AddComponent<FireflyLight>();

        var abdomen = world.CreateObject("Abdomen", root.Transform);
        abdomen.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        var abdomenSprite = abdomen.AddComponent<SpriteRenderer>();
        abdomenSprite.Sprite = art["ABDOMEN"];
        abdomenSprite.Color = NormalColor;
        abdomenSprite.SortingOrder = ABDOMEN_ORDER;
        abdomen.AddComponent<FireflyAbdomen>();

        AddTrail(root.Transform, NormalColor, new Vector3(0f, -0.25f, 0f));

        var catchZone = world.CreateObject("Catch", root.Transform);
        catchZone.Layer = FIREFLY_LAYER;
        var zone = catchZone.AddComponent<CircleCollider>();
        zone.Radius = CATCH_RADIUS;
        zone.IsTrigger = true;
        zone.Density = 0f;
    }

    private static void BuildPellet(GameObject root)
    {
        var body = root.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        body.Interpolate = true;
        var circle = root.AddComponent<CircleCollider>();
        circle.Radius = PELLET_RADIUS;
        circle.IsTrigger = true;
        var look = root.AddComponent<SpriteRenderer>();
        look.Sprite = ProgressionArt.Fireflies["PELLET"];
        look.SortingOrder = ABDOMEN_ORDER;
        root.AddComponent<FireflyProjectileCatcher>();
        var trail = AddTrail(root.Transform, PelletColor, Vector3.Zero);
        trail.rate = 40f;
        trail.radius = 0.05f;
        trail.drift = Vector2.Zero;
    }

    private static FireflyTrail AddTrail(Transform parent, Color color, Vector3 at)
    {
        var obj = parent.GameObject.World.CreateObject(FireflyObject.TRAIL_NAME, parent);
        obj.Transform.LocalPosition = at;
        var system = obj.AddComponent<ParticleSystem>();
        system.Capacity = 48;
        system.Gravity = 0f;
        system.Drag = 1.5f;
        system.SpeedMin = 0.05f;
        system.SpeedMax = 0.3f;
        system.SizeMin = ParticleEmitterTemplate.PIXEL;
        system.SizeMax = ParticleEmitterTemplate.PIXEL;
        system.LifetimeMin = 0.5f;
        system.LifetimeMax = 1.1f;
        system.EndSizeFactor = 1f;
        system.SortingOrder = TRAIL_ORDER;
        var trail = obj.AddComponent<FireflyTrail>();
        trail.startColor = color.WithAlpha(0.8f);
        return trail;
    }
}
