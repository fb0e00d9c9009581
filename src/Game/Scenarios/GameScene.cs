using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Services.DistanceLines;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.UI;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The game: the camera, the singletons, the run's templates and the whole interface, opening on the
/// start menu. The executable, the benchmark and the soak all play this same scene.
/// </summary>
public sealed class GameScene(LaunchOptions? options = null) : Scene
{
    public const string SceneName = "game";

    /// <summary>The run's level: the cave's bands, with fireflies beside the obstacles.</summary>
    public static Template<ILevelGenerator> LevelGenerator { get; } = new("LevelGenerator", root =>
    {
        LevelTemplates.BuildRunGenerator(root);
        FireflyTemplates.AddFireflyManager(root);
    });

    // Room in the physics world's buffers, twice or more what a busy stretch needs (the benchmark sees at
    // most 260 bodies, 165 joints with two ropes out, and over a thousand box overlaps found in one pass
    // when a stretch of level is moved into place), so no new high allocates in play. Contacts are mostly
    // some 80, but a rope's links whose boxes are thrown wide for a step (stuck to a moving rock whose
    // pose the solver lost and put back) overlap nearly every piece of the column: 2025 contacts at
    // once in a seeded run from depth 450.
    private const int PHYSICS_BODIES = 384;
    private const int PHYSICS_JOINTS = 512;
    private const int PHYSICS_CONTACTS = 4096;
    private const int PHYSICS_PAIRS = 4096;

    // Bursts alive at once: a burst lasts under a second, and a string of catches and smashes rarely
    // overlaps more than a few.
    private const int WARMED_BURSTS = 8;

    public override string Name => SceneName;

    public override void Build(World world)
    {
        GameSounds.Register(world.Resources);
        ParticleEmitterTemplate.Register(world.Resources);
        CharacterTemplates.ConfigureLayers(world.Physics);
        FireflyTemplates.ConfigureLayers(world.Physics);
        LevelTemplates.ConfigureLayers(world.Physics);

        var camera = CharacterTemplates.CreateCamera(world);
        world.CreateObject("SoundManager").AddComponent<SoundManager>().GameObject.AddComponent<AudioSource>();
        world.CreateObject("AutoAimManager").AddComponent<AutoAimManager>();

        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        manager.GameObject.AddComponent<RunRecords>();
        manager.GameObject.AddComponent<Replays.DailyRecords>();
        manager.GameObject.AddComponent<Replays.DailyRestarts>();
        world.CreateObject("DailyGhost").AddComponent<Replays.DailyGhost>();
        manager.GameObject.AddComponent<DeathImpact>();
        world.CreateObject("GameServicesManager").AddComponent<GameServicesManager>();
        DistanceLineTemplates.AddManager(world);
        manager.mainCamera = camera.GetComponent<CameraController>();
        manager.levelGeneratorTemplate = LevelGenerator;
        manager.upgradeManagerTemplate = ProgressionTemplates.UpgradeManager;
        manager.characterTemplate = CharacterTemplates.RunCharacter;

        // Before the interface and the run: the store's items and the run both ask it for the selected web.
        var selector = WebStyles.BuildSelector(world);
        if (options?.WebStyle is { } style)
        {
            selector.Preview(style);
        }

        var screens = MenuTemplates.BuildGameUi(world);
        if (options is { Tutorials: true, Autoplay: false })
        {
            MenuTemplates.BuildTutorialMenu(screens);
        }

        LevelObjectPool.WarmAhead(world, LevelGenerator);
        WebPool.Of(world).Warm(CharacterTemplates.Web, CharacterTemplates.WARMED_ROPES, CharacterTemplates.WARMED_LINKS);
        BurstPool.Of(world).Warm(ParticleEmitterTemplate.Emitter, WARMED_BURSTS);
        CatcherShotPool.Of(world).Warm(FireflyTemplates.Pellet, CatcherShotPool.WARMED_SHOTS);
        ShieldPool.Of(world).Warm(CharacterTemplates.Shield, ShieldPool.WARMED);
        world.Physics.Reserve(PHYSICS_BODIES, PHYSICS_JOINTS, PHYSICS_CONTACTS, PHYSICS_PAIRS);

        // The world's scratch lists and event hubs, made now rather than at their first use in play.
        DangerScratch.Of(world);
        ShaftRandom.Of(world);
        TetherScratch.Of(world);
        FireflyEvents.Of(world);
        AbilityEvents.Of(world);
        ClickSound.Of(world);
        HitStop.Of(world);

        if (options is { StartLevel: > 0 })
        {
            manager.setup = manager.setup with { StartLevel = options.StartLevel };
            manager.GameObject.AddComponent<StartLevelBoost>().level = options.StartLevel;
        }

        if (options is { Daily: true })
        {
            Replays.DailyShaft.Pin(world, manager);
        }

        if (options is { StartDepth: > 0 })
        {
            manager.setup = manager.setup with { StartDepth = options.StartDepth };
        }

        if (options?.Autoplay == true)
        {
            AutoplayBot.Attach(world);
            world.CreateObject("AutoplayDirector").AddComponent<AutoplayDirector>();
        }
    }
}
