using Silkfall.Engine.Core;
using Silkfall.Game.Scenarios;

namespace Silkfall.Bench.Runs;

/// <summary>What the benchmark plays: it fills a fresh headless world for one seed, bot included.</summary>
internal interface IBenchScenario
{
    string Name { get; }

    /// <summary>True when the scene's own autoplay presses the menus; the bench then only steps in when nothing does.</summary>
    bool StartsItself { get; }

    void Load(World world, int seed, RunsOptions options);
}

/// <summary>The scenarios by name. <see cref="DefaultName"/> is the one the numbers in the README come from.</summary>
internal static class BenchScenarios
{
    public const string DefaultName = GameScene.SceneName;

    public static IReadOnlyList<string> Names { get; } = [.. Scenes.Names];

    /// <summary>Any scene the desktop executable can start, by the same name.</summary>
    public static IBenchScenario? ByName(string name) =>
        Scenes.ByName(name) != null ? new LauncherScenario(name) : null;
}

/// <summary>Exactly what the desktop executable does with <c>--scene NAME --autoplay --seed N</c> (and the start level and depth).</summary>
internal sealed class LauncherScenario(string sceneName) : IBenchScenario
{
    public string Name => sceneName;

    public bool StartsItself => true;

    public void Load(World world, int seed, RunsOptions options)
    {
        world.RunStartupHooks(Scenes.StartupHooks);
        var launch = new LaunchOptions { Seed = seed, Autoplay = true, StartLevel = options.StartLevel, StartDepth = options.StartDepth, WebStyle = options.WebStyle };
        world.LoadScene(Scenes.ByName(sceneName, launch)!);
    }
}
