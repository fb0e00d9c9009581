using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Data;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The spider in the test shaft, from its first drop to its death, run after run: the playable scene
/// until the real level exists, and the scene tests and the benchmark drive.
/// </summary>
public sealed class TestShaftScene(LaunchOptions? options = null) : Scene
{
    public const string SceneName = "testshaft";

    public override string Name => SceneName;

    public override void Build(World world) => BuildRun(world, TestShaft.Template, options);

    /// <summary>
    /// A run of the spider in the level <paramref name="level"/> builds, with no menus: the camera, the
    /// aim helper, the run's manager and, when asked, the bot. Every play scene is this with its own level.
    /// </summary>
    public static GameManager BuildRun(World world, Template<ILevelGenerator> level, LaunchOptions? options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        GameSounds.Register(world.Resources);
        ParticleEmitterTemplate.Register(world.Resources);
        Dispatcher.Initialize(world);
        PauseManager.Initialize(world);
        CharacterTemplates.ConfigureLayers(world.Physics);
        LevelTemplates.ConfigureLayers(world.Physics);

        var camera = CharacterTemplates.CreateCamera(world);
        world.CreateObject("AutoAimManager").AddComponent<AutoAimManager>();

        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        manager.GameObject.AddComponent<RunRecords>();
        manager.mainCamera = camera.GetComponent<CameraController>();
        manager.levelGeneratorTemplate = level;
        manager.characterTemplate = CharacterTemplates.RunCharacter;
        manager.waitBeforeDeathScreen = TestShaftDirector.DEATH_PAUSE;
        manager.GameObject.AddComponent<TestShaftDirector>();

        if (options?.Autoplay == true)
        {
            AutoplayBot.Attach(world);
        }

        return manager;
    }
}

/// <summary>Starts the run, and with no menus in this scene, starts the next one once the last has ended.</summary>
public sealed class TestShaftDirector : Component
{
    /// <summary>Seconds between a death and the next run: long enough to see the camera coast on.</summary>
    public const float DEATH_PAUSE = 1.2f;

    private GameManager? manager;
    private bool started;

    /// <summary>Runs begun, the first included.</summary>
    public int Runs { get; private set; }

    protected override void Start() => manager = GetComponent<GameManager>();

    protected override void Update()
    {
        if (manager == null)
        {
            return;
        }

        if (!started)
        {
            started = true;
            manager.StartGame();
            Runs++;
            return;
        }

        if (manager.character == null && !manager.isDying)
        {
            manager.Restart();
            Runs++;
        }
    }
}
