using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Scenarios;

namespace Silkfall.Bench.Runs;

/// <summary>What the benchmark plays: it fills a fresh headless world for one seed, bot included.</summary>
internal interface IBenchScenario
{
    string Name { get; }

    /// <summary>True when the scene opens on a menu the bot plays through; false when the bench starts the first run.</summary>
    bool StartsItself { get; }

    void Load(World world, int seed);
}

/// <summary>The scenarios by name. <see cref="DefaultName"/> is the one the numbers in the README come from.</summary>
internal static class BenchScenarios
{
    public const string DefaultName = CaveRunScenario.ScenarioName;

    public static IReadOnlyList<string> Names { get; } =
        [CaveRunScenario.ScenarioName, ShaftRunScenario.ScenarioName, "scene:<name> (any scene the desktop executable can start)"];

    public static IBenchScenario? ByName(string name)
    {
        if (name.StartsWith("scene:", StringComparison.OrdinalIgnoreCase))
        {
            return new LauncherScenario(name["scene:".Length..]);
        }

        return name.ToLowerInvariant() switch
        {
            CaveRunScenario.ScenarioName => new CaveRunScenario(),
            ShaftRunScenario.ScenarioName => new ShaftRunScenario(),
            _ => null,
        };
    }
}

/// <summary>Exactly what the desktop executable does with <c>--scene NAME --autoplay</c>.</summary>
internal sealed class LauncherScenario(string sceneName) : IBenchScenario
{
    public string Name => "scene:" + sceneName;

    public bool StartsItself => true;

    public void Load(World world, int seed)
    {
        var scene = Scenes.ByName(sceneName, new LaunchOptions { Seed = seed, Autoplay = true })
            ?? throw new ArgumentException($"no scene '{sceneName}'; there are: {string.Join(", ", Scenes.Names)}");
        world.RunStartupHooks(Scenes.StartupHooks);
        world.LoadScene(scene);
    }
}

/// <summary>
/// The run's parts put together the way the game scene does it (camera, game manager, spider, level,
/// bot), without menus: the bench starts and restarts the runs.
/// </summary>
internal abstract class GameManagerScenario : IBenchScenario
{
    public abstract string Name { get; }

    public bool StartsItself => false;

    protected abstract Template<ILevelGenerator> Level { get; }

    public void Load(World world, int seed)
    {
        world.RunStartupHooks(GameStartup.Hooks);
        world.LoadScene(new RunScene(Name, Level));
    }

    private sealed class RunScene(string name, Template<ILevelGenerator> level) : Scene
    {
        public override string Name => name;

        public override void Build(World world)
        {
            var camera = CharacterTemplates.CreateCamera(world);
            var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
            manager.mainCamera = camera.GetComponent<CameraController>();
            manager.characterTemplate = CharacterTemplates.RunCharacter;
            manager.levelGeneratorTemplate = level;
            AutoplayBot.Attach(world);
        }
    }
}

/// <summary>The stand-in shaft of walls, ledges and thorns.</summary>
internal sealed class ShaftRunScenario : GameManagerScenario
{
    public const string ScenarioName = "shaft";

    public override string Name => ScenarioName;

    protected override Template<ILevelGenerator> Level => TestShaft.Template;
}

/// <summary>The real level generator with the run's biomes.</summary>
internal sealed class CaveRunScenario : GameManagerScenario
{
    public const string ScenarioName = "cave";

    private static readonly Template<ILevelGenerator> RunLevel = new("Level", root =>
        root.AddComponent<LevelHolder>().generator = LevelTemplates.Run.Instantiate(root.World, root.Transform));

    public override string Name => ScenarioName;

    protected override Template<ILevelGenerator> Level => RunLevel;

    /// <summary>The game manager holds an <see cref="ILevelGenerator"/> template; this hands the follow on.</summary>
    private sealed class LevelHolder : Component, ILevelGenerator
    {
        public LevelGenerator? generator;

        public void SetPositionFollow(Transform positionFollow) => generator?.SetPositionFollow(positionFollow);
    }
}
