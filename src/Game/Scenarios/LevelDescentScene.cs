using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The spider in the generated cave, run after run: the level as the game will use it, with no menus.
/// Seeded by the launcher, so a seed replays the same shaft.
/// </summary>
public sealed class LevelDescentScene(LaunchOptions? options = null) : Scene
{
    public const string SceneName = "cave";

    public override string Name => SceneName;

    public override void Build(World world)
    {
        Dispatcher.Initialize(world);
        PauseManager.Initialize(world);
        CharacterTemplates.ConfigureLayers(world.Physics);

        var camera = CharacterTemplates.CreateCamera(world);
        world.CreateObject("AutoAimManager").AddComponent<AutoAimManager>();

        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        manager.mainCamera = camera.GetComponent<CameraController>();
        manager.levelGeneratorTemplate = LevelTemplates.RunForGameManager;
        manager.characterTemplate = CharacterTemplates.RunCharacter;
        manager.waitBeforeDeathScreen = TestShaftDirector.DEATH_PAUSE;
        manager.GameObject.AddComponent<TestShaftDirector>();

        if (options?.Autoplay == true)
        {
            AutoplayBot.Attach(world);
        }
    }
}
