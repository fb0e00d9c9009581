using Silkfall.Engine.Core;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The spider in the generated cave, run after run: the level as the game uses it, with no menus.
/// Seeded by the launcher, so a seed replays the same shaft.
/// </summary>
public sealed class LevelDescentScene(LaunchOptions? options = null) : Scene
{
    public const string SceneName = "cave";

    public override string Name => SceneName;

    public override void Build(World world) => TestShaftScene.BuildRun(world, LevelTemplates.RunForGameManager, options);
}
