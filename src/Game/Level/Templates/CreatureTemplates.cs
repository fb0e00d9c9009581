using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Content;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level.Creatures;

namespace Silkfall.Game.Level.Templates;

/// <summary>The bat and the ghost, their managers and their spawners, as templates.</summary>
public static class CreatureTemplates
{
    #region Tuning

    private const int CREATURE_LAYER = Layers.CREATURE;
    private const int GHOST_LAYER = Layers.GHOST;
    private const int DANGER_LAYER = Layers.DANGER;
    private const int SURFACE_LAYER = Layers.SURFACE;

    /// <summary>A bat's body: half a unit, so it squeezes through a one-unit gap the navigator finds.</summary>
    public const float BAT_RADIUS = 0.5f;

    /// <summary>What kills: a circle just inside the folded bat's outline.</summary>
    public const float BAT_STING_RADIUS = 0.55f;

    /// <summary>Light and draggy: it glides to a stop between beats, so its path reads as flaps.</summary>
    public const float BAT_MASS = 1f;
    public const float BAT_DRAG = 2f;

    /// <summary>A beat gives it about 5 units a second: a bat keeps up with a spider hanging still, not with one swinging away.</summary>
    public const float BAT_FLAP_FORCE = 250f;

    /// <summary>Bats are placed under the obstacles: 28 units below the camera, after the ledges at 32.</summary>
    public const int BAT_SPAWN_DISTANCE = 28;

    /// <summary>Ghosts drift within the column, turning a unit short of each wall.</summary>
    public const float GHOST_MAX_X = 7f;

    public const float GHOST_RADIUS = 0.6f;

    /// <summary>A drifting ghost is seen before it notices the spider; one that chases is nearly solid.</summary>
    public const float GHOST_IDLE_OPACITY = 0.6f;
    public const float GHOST_CHASING_OPACITY = 0.9f;
    public const float GHOST_STING_RADIUS = 0.6f;

    /// <summary>Drag 4 holds a drifting ghost to 5 units a second and a chasing one to 10, slower than a falling spider.</summary>
    public const float GHOST_DRAG = 4f;

    public const int GHOST_SPAWN_DISTANCE = 28;

    private static readonly Color BatBlood = Color.FromRgb(0x7e5066);
    private static readonly Color GhostMist = Color.FromRgb(0xb8c4e8);

    #endregion

    private const string SHEET = "Art/Level/creatures.txt";

    private static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET);

    public static Template<BatObject> Bat { get; } = new("Bat", BuildBat) { Layer = CREATURE_LAYER };

    public static Template<GhostObject> Ghost { get; } = new("Ghost", BuildGhost) { Layer = GHOST_LAYER };

    /// <summary>Bats and ghosts alive at once stay under four each in a screen and its margins.</summary>
    public static PoolWarmup[] Warmup { get; } = [new(Bat, 4)];

    public static PoolWarmup[] GhostWarmup { get; } = [new(Ghost, 4)];

    /// <summary>Bats bump into rock and die in danger areas; ghosts meet nothing but through their sting.</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (var layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(CREATURE_LAYER, layer, layer is SURFACE_LAYER or DANGER_LAYER);
            physics.SetLayerCollision(GHOST_LAYER, layer, false);
        }
    }

    /// <summary>The cave's bats: one every 70 to 130 units, about one in every second or third screen.</summary>
    public static void AddBats(GameObject biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var spawner = biome.AddComponent<BatSpawner>();
        spawner.objectTemplates = [Bat];
        spawner.distanceBetweenMin = 70;
        spawner.distanceBetweenMax = 130;
    }

    /// <summary>Ghosts for a band that has them: one every 60 to 110 units.</summary>
    public static void AddGhosts(GameObject biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var spawner = biome.AddComponent<GhostSpawner>();
        spawner.objectTemplates = [Ghost];
        spawner.distanceBetweenMin = 60;
        spawner.distanceBetweenMax = 110;
    }

    /// <summary>Adds the bat manager beside the obstacle and firefly managers of a level generator.</summary>
    public static BatManager AddBatManager(GameObject generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var manager = generator.AddComponent<BatManager>();
        manager.spawnDistance = BAT_SPAWN_DISTANCE;
        return manager;
    }

    public static GhostManager AddGhostManager(GameObject generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var manager = generator.AddComponent<GhostManager>();
        manager.spawnDistance = GHOST_SPAWN_DISTANCE;
        return manager;
    }

    private static void BuildBat(GameObject obj)
    {
        var sheet = Sheet;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = BAT_MASS;
        body.GravityScale = 0f;
        body.LinearDrag = BAT_DRAG;
        body.FreezeRotation = true;
        body.Interpolate = true;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = BAT_RADIUS;
        circle.Friction = 0f;
        var look = obj.AddComponent<SpriteRenderer>();
        look.Sprite = sheet["BAT_CLOSED"];
        look.SortingOrder = 6;
        var sprites = obj.AddComponent<BatSpriteHandler>();
        sprites.spriteRenderer = look;
        sprites.sprites = [sheet["BAT_HANG"], sheet["BAT_OPEN"], sheet["BAT_CLOSED"]];

        var sting = obj.World.CreateObject("Sting", obj.Transform);
        sting.Layer = DANGER_LAYER;
        var zone = sting.AddComponent<CircleCollider>();
        zone.IsTrigger = true;
        zone.Radius = BAT_STING_RADIUS;

        var zObj = obj.World.CreateObject("Zzz", obj.Transform);
        zObj.Transform.LocalPosition = new Vector3(0.6f, 1.1f, 0f);
        var zSprite = zObj.AddComponent<SpriteRenderer>();
        zSprite.Sprite = sheet["ZZZ_0"];
        zSprite.SortingOrder = 6;
        zSprite.Enabled = false;
        var zzz = zObj.AddComponent<ZZZEmitter>();
        zzz.sprite = zSprite;
        zzz.frames = [sheet["ZZZ_0"], sheet["ZZZ_1"], sheet["ZZZ_2"]];

        var bat = obj.AddComponent<BatObject>();
        bat.flapForce = BAT_FLAP_FORCE;
        bat.spriteHandler = sprites;
        bat.zzz = zzz;
        bat.wingFlapClip = obj.World.Resources.Load<AudioClip>(GameSounds.WingFlap);
        bat.deathClip = obj.World.Resources.Load<AudioClip>(GameSounds.BatDeath);

        obj.AddComponent<OnShieldDestruction>();
        var burst = obj.AddComponent<ParticleEmitter>();
        burst.particleColor = BatBlood;
        burst.particleDensity = 30;
        burst.randomParticleVelocity = 3f;
    }

    private static void BuildGhost(GameObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.GravityScale = 0f;
        body.LinearDrag = GHOST_DRAG;
        body.FreezeRotation = true;
        body.Interpolate = true;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = GHOST_RADIUS;
        var look = obj.AddComponent<SpriteRenderer>();
        look.Sprite = Sheet["GHOST"];
        look.SortingLayer = SortingLayers.Foreground;

        var sting = obj.World.CreateObject("Sting", obj.Transform);
        sting.Layer = DANGER_LAYER;
        var zone = sting.AddComponent<CircleCollider>();
        zone.IsTrigger = true;
        zone.Radius = GHOST_STING_RADIUS;

        var ghost = obj.AddComponent<GhostObject>();
        ghost.sprite = look;
        ghost.maxX = GHOST_MAX_X;
        ghost.opacityIdle = GHOST_IDLE_OPACITY;
        ghost.opacityChasing = GHOST_CHASING_OPACITY;

        obj.AddComponent<OnShieldDestruction>();
        var mist = obj.AddComponent<ParticleEmitter>();
        mist.particleColor = GhostMist;
        mist.particleDensity = 30;
        mist.randomParticleVelocity = 2f;
    }
}
