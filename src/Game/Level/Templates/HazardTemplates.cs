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
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Templates;

/// <summary>The wall flamethrower, the spike shooter and its spike, and the falling boulder, as templates.</summary>
public static class HazardTemplates
{
    #region Tuning

    private const int DANGER_LAYER = Layers.DANGER;

    /// <summary>A wall hazard's slot: one wall piece, 4 units.</summary>
    public const int WALL_HAZARD_HEIGHT = 4;

    /// <summary>
    /// The flame reaches 6 units into the 16-unit column: 10 are left to pass, and a rope across the
    /// column is safe while it burns.
    /// </summary>
    public const float FLAME_LENGTH = 6f;

    /// <summary>The lethal box is 0.75 units tall, inside the 1-unit flame drawn: what kills is what burns.</summary>
    public const float FLAME_THICKNESS = 0.75f;

    /// <summary>
    /// The cave's cycle: 4.5 s cold, 1.5 s warning (the mouth glows and the pilot sputters), 3 s burning.
    /// The flame takes 0.6 s to reach full length, so even a spider passing at the first instant sees it come.
    /// </summary>
    public const float FLAME_ACTIVE = 3f;
    public const float FLAME_INACTIVE = 6f;
    public const float FLAME_PROPAGATION = 0.6f;

    /// <summary>A shot every 2.5 s; the barrels puff for the last second of it (from 60 %), and the spikes draw back for the last quarter second.</summary>
    public const float SPIKE_SHOTS_PER_SECOND = 0.4f;

    /// <summary>15 units a second: the column is crossed in about a second, slow enough to see the spike coming.</summary>
    public const float SPIKE_SPEED = 0.3f;

    /// <summary>The two barrels, units from the shooter's centre.</summary>
    public const float SPIKE_TOP = 0.75f;
    public const float SPIKE_BOTTOM = -0.75f;

    /// <summary>Boulders fall 0.3 units a step (15 a second) and turn 3 degrees a step.</summary>
    public const float BOULDER_SPEED = 0.3f;
    public const float BOULDER_ROTATION = 3f;

    /// <summary>The lethal circle, a little inside the 1.75-unit drawing's outline.</summary>
    public const float BOULDER_RADIUS = 0.75f;
    public const int BOULDER_HEIGHT = 2;

    /// <summary>
    /// Boulders start 44 units above the followed height: 20 above the view's top, so the marker shows
    /// for over a second before one comes in. Spread over the column bar a unit at each wall.
    /// </summary>
    public const int BOULDER_Y_TOP = 44;
    public const float BOULDER_X_MAX = 6.5f;

    /// <summary>The marker turns red once the boulder is less than 10 units (two thirds of a second) above the view.</summary>
    public const float BOULDER_DANGER_DISTANCE = 10f;

    public static readonly Color MarkerWarning = Color.FromRgb(0xffc23b);
    public static readonly Color MarkerDanger = Color.FromRgb(0xff3b3b);

    private static readonly Color RockDust = Color.FromRgb(0x7e6a5c);
    private static readonly Color SpikeIron = Color.FromRgb(0x8c8696);

    #endregion

    private const string SHEET = "Art/Level/hazards.txt";

    private static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET);

    public static Template<WallObstacleObject> Flamethrower { get; } = new("Wall flamethrower", BuildFlamethrower);

    public static Template<WallObstacleObject> SpikeShooter { get; } = new("Wall spike shooter", BuildSpikeShooter);

    public static Template<SpikeBullet> Spike { get; } = new("Spike", BuildSpike) { Layer = DANGER_LAYER };

    public static Template<FallingObject> Boulder { get; } = new("Boulder", BuildBoulder) { Layer = DANGER_LAYER };

    /// <summary>
    /// Built before the first spawn: the column holds at most four of each wall hazard at once, and a spike
    /// flies for up to 4 s while its shooter fires a pair every 2 s, so each shooter may have two pairs out.
    /// </summary>
    public static PoolWarmup[] Warmup { get; } =
    [
        new(Flamethrower, 4),
        new(SpikeShooter, 4),
        new(Spike, 16),
        new(Boulder, 3),
    ];

    /// <summary>Which of the hazards' layers meet: danger areas never touch each other (two bats' stings, a spike and a flame).</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        physics.SetLayerCollision(DANGER_LAYER, DANGER_LAYER, false);
    }

    /// <summary>The cave's wall hazards: one flamethrower or spike shooter on each wall every 56 to 104 units, well apart.</summary>
    public static void AddWallHazards(GameObject biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var spawner = biome.AddComponent<WallObstacleSpawner>();
        spawner.objectTemplates = [Flamethrower, SpikeShooter];
        spawner.specialObjectTemplates = [Flamethrower, SpikeShooter];
        spawner.specialObstacleSpawnRate = 1f;
        spawner.minObstacleGroup = 1;
        spawner.maxObstacleGroup = 1;
        spawner.minEmptyGroup = 14;
        spawner.maxEmptyGroup = 26;

        // The threats come in after a stretch of plain cave, not at the first ledge past the gentle ones.
        spawner.startsEmpty = true;
    }

    /// <summary>The cave's falling boulders: one every 160 to 300 units of descent.</summary>
    public static void AddFallingObjects(GameObject biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        var spawner = biome.AddComponent<FallingObjectSpawner>();
        spawner.objectTemplates = [Boulder];
        spawner.distanceBetweenMin = 160;
        spawner.distanceBetweenMax = 300;
    }

    /// <summary>Adds the falling-object manager to a level generator's scene object.</summary>
    public static FallingObjectManager AddFallingObjectManager(GameObject generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var manager = generator.AddComponent<FallingObjectManager>();
        manager.xMax = BOULDER_X_MAX;
        manager.yTop = BOULDER_Y_TOP;
        manager.spawnDistance = 0;
        return manager;
    }

    private static void BuildFlamethrower(GameObject obj)
    {
        var sheet = Sheet;
        obj.AddComponent<WallObstacleSpecialObject>().height = WALL_HAZARD_HEIGHT;
        var look = obj.AddComponent<SpriteRenderer>();
        look.Sprite = sheet["FLAMER_COLD"];
        look.SortingOrder = 4;

        // The lethal box, first child: from the mouth (1.6 units out of the wall) into the column.
        var mouth = -sheet["FLAMER_COLD"].WorldSize.X + 0.1f;
        var zone = obj.World.CreateObject("Flame", obj.Transform);
        zone.Layer = DANGER_LAYER;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(FLAME_LENGTH, FLAME_THICKNESS);
        box.Offset = new Vector2(mouth - FLAME_LENGTH / 2f, 0f);

        var nozzleObj = obj.World.CreateObject("Nozzle", obj.Transform);
        nozzleObj.Transform.LocalPosition = new Vector3(mouth, 0f, 0f);
        var flameObj = obj.World.CreateObject("Flame drawn", nozzleObj.Transform);
        var flame = flameObj.AddComponent<SpriteRenderer>();
        flame.Sprite = sheet["FLAME_0"];
        flame.Tiled = true;
        flame.SortingLayer = SortingLayers.Foreground;
        flame.Enabled = false;
        var pilotObj = obj.World.CreateObject("Pilot", nozzleObj.Transform);
        var pilot = pilotObj.AddComponent<SpriteRenderer>();
        pilot.Sprite = sheet["PILOT_0"];
        pilot.SortingOrder = 5;
        pilot.Enabled = false;
        var nozzle = nozzleObj.AddComponent<FlamethrowerNozzle>();
        nozzle.length = FLAME_LENGTH;
        nozzle.flame = flame;
        nozzle.pilot = pilot;
        nozzle.body = look;
        nozzle.flameFrames = [sheet["FLAME_0"], sheet["FLAME_1"], sheet["FLAME_2"]];
        nozzle.pilotFrames = [sheet["PILOT_0"], sheet["PILOT_1"]];
        nozzle.bodyIdle = sheet["FLAMER_COLD"];
        nozzle.bodyHot = sheet["FLAMER_HOT"];

        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = obj.World.Resources.Load<AudioClip>(GameSounds.Flame);
        audio.Volume = 0.35f;
        audio.Loop = true;
        var thrower = obj.AddComponent<Flamethrower>();
        thrower.timeActive = FLAME_ACTIVE;
        thrower.timeInactive = FLAME_INACTIVE;
        thrower.fullPropagationTime = FLAME_PROPAGATION;
        thrower.deathCollider = box;
        thrower.nozzles = [nozzle];
        thrower.audioSource = audio;
        obj.GetComponent<WallObstacleSpecialObject>()!.controller = thrower;
    }

    private static void BuildSpikeShooter(GameObject obj)
    {
        var sheet = Sheet;
        obj.AddComponent<WallObstacleSpecialObject>().height = WALL_HAZARD_HEIGHT;
        var look = obj.AddComponent<SpriteRenderer>();
        look.Sprite = sheet["SHOOTER_0"];
        look.SortingOrder = 4;
        var switcher = obj.AddComponent<SpriteSwitcher>();
        switcher.sprites = [sheet["SHOOTER_0"], sheet["SHOOTER_1"], sheet["SHOOTER_2"]];
        var width = sheet["SHOOTER_0"].WorldSize.X;
        var nozzles = new SpikeShooterNozzle[2];
        for (var i = 0; i < nozzles.Length; i++)
        {
            var n = obj.World.CreateObject("Barrel", obj.Transform);
            n.Transform.LocalPosition = new Vector3(-width - 0.2f, i == 0 ? SPIKE_TOP : SPIKE_BOTTOM, 0f);
            var puff = n.AddComponent<SpriteRenderer>();
            puff.Sprite = sheet["PUFF"];
            puff.SortingOrder = 5;
            nozzles[i] = n.AddComponent<SpikeShooterNozzle>();
            nozzles[i].puff = puff;
        }

        var shooter = obj.AddComponent<SpikeShooter>();
        shooter.spikeBulletTemplate = Spike;
        shooter.shotsPerSecond = SPIKE_SHOTS_PER_SECOND;
        shooter.topBulletPosition = SPIKE_TOP;
        shooter.bottomBulletPosition = SPIKE_BOTTOM;
        shooter.shotSound = obj.World.Resources.Load<AudioClip>(GameSounds.SpikeShot);
        shooter.spriteSwitcher = switcher;
        shooter.nozzles = nozzles;
        obj.GetComponent<WallObstacleSpecialObject>()!.controller = shooter;
    }

    private static void BuildSpike(GameObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.Interpolate = true;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(1.1f, 0.4f);
        var look = obj.AddComponent<SpriteRenderer>();
        look.Sprite = Sheet["SPIKE"];
        look.SortingOrder = 5;
        obj.AddComponent<SpikeBullet>().movementSpeed = SPIKE_SPEED;

        // A bursting shield knocks spikes out of the air.
        obj.AddComponent<OnShieldDestruction>();
        var sparks = obj.AddComponent<ParticleEmitter>();
        sparks.particleColor = SpikeIron;
        sparks.particleDensity = 20;
        sparks.randomParticleVelocity = 2f;
    }

    private static void BuildBoulder(GameObject obj)
    {
        var sheet = Sheet;
        var body = obj.AddComponent<Rigidbody>();
        body.GravityScale = 0f;
        body.LinearDrag = 0f;
        body.AngularDrag = 0f;
        body.Interpolate = true;
        var circle = obj.AddComponent<CircleCollider>();
        circle.IsTrigger = true;
        circle.Radius = BOULDER_RADIUS;
        var look = obj.AddComponent<SpriteRenderer>();
        look.Sprite = sheet["BOULDER"];
        look.SortingLayer = SortingLayers.Foreground;
        var boulder = obj.AddComponent<BoulderObject>();
        boulder.height = BOULDER_HEIGHT;
        boulder.movementSpeed = BOULDER_SPEED;
        boulder.rotationSpeed = BOULDER_ROTATION;

        // The marker is drawn over everything at the top of the view, not with the boulder.
        var markerObj = obj.World.CreateObject("Incoming marker", obj.Transform);
        var marker = markerObj.AddComponent<SpriteRenderer>();
        marker.Sprite = sheet["MARKER"];
        marker.SortingLayer = SortingLayers.Foreground;
        marker.SortingOrder = 10;
        var indicator = markerObj.AddComponent<IncomingFallingIndicator>();
        indicator.sprite = marker;
        indicator.dangerDistance = BOULDER_DANGER_DISTANCE;
        indicator.dangerColor = MarkerDanger;
        indicator.warningColor = MarkerWarning;

        obj.AddComponent<OnShieldDestruction>();
        var dust = obj.AddComponent<ParticleEmitter>();
        dust.particleColor = RockDust;
        dust.particleDensity = 30;
        dust.randomParticleVelocity = 3f;
    }
}
