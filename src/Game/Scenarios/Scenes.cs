using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Scenarios;

/// <summary>What the launcher was asked for, handed to the scene it starts.</summary>
public sealed record LaunchOptions
{
    public int Seed { get; init; }

    /// <summary>A bot plays through the same gestures a player uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Every run starts at this run level, its abilities unlocked.</summary>
    public int StartLevel { get; init; }

    /// <summary>Every run starts this deep in the shaft (a distance, as the HUD shows it).</summary>
    public int StartDepth { get; init; }

    /// <summary>The web style to try this session, owned or not; nothing is bought or stored. Null keeps the player's.</summary>
    public string? WebStyle { get; init; }

    /// <summary>
    /// The first runs teach the gestures and each ability. On for a player's game; off for the bot, the
    /// benchmark and headless tests, which a tutorial's hold would change.
    /// </summary>
    public bool Tutorials { get; init; }

    /// <summary>Every run plays the day's shared shaft, as the start menu's Daily does.</summary>
    public bool Daily { get; init; }
}

/// <summary>The scenes a launcher can start by name (the executable's --scene), and what runs before them.</summary>
public static class Scenes
{
    public const string DefaultName = GameScene.SceneName;

    private static readonly Dictionary<string, Func<LaunchOptions, Scene>> Table = new(StringComparer.OrdinalIgnoreCase)
    {
        [GameScene.SceneName] = options => new GameScene(options),
        [TestCardScene.SceneName] = _ => new TestCardScene(),
        [LevelDescentScene.SceneName] = options => new LevelDescentScene(options),
        [AimShowcaseScene.SceneName] = _ => new AimShowcaseScene(),
        [DynamiteShowcaseScene.SceneName] = options => new DynamiteShowcaseScene(options),
        [ThreatShowcaseScene.SceneName] = options => new ThreatShowcaseScene(options),
        [TestShaftScene.SceneName] = options => new TestShaftScene(options),
        [ReviveShowcaseScene.SceneName] = options => new ReviveShowcaseScene(options),
        [UI.Showcase.MenuShowcaseScene.SceneName] = _ => new UI.Showcase.MenuShowcaseScene(),
    };

    public static IReadOnlyCollection<string> Names => Table.Keys;

    /// <summary>Static initialisers to run once before the first scene loads.</summary>
    public static IReadOnlyList<StartupHook> StartupHooks => GameStartup.Hooks;

    /// <summary>A fresh scene called <paramref name="name"/> (any case), or null when there is none.</summary>
    public static Scene? ByName(string name, LaunchOptions? options = null) =>
        Table.TryGetValue(name, out var create) ? create(options ?? new LaunchOptions()) : null;
}
