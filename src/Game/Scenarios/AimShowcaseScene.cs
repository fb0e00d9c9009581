using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;
using Silkfall.Game.UI;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The spider in the test shaft at run level 6, holding a drag: the laser aim and the view of
/// an ability with the HUD, for looking at the aim art. A finger goes down once the first ropes hang and stays down.
/// </summary>
public sealed class AimShowcaseScene : Scene
{
    public const string SceneName = "aim";

    /// <summary>One past the laser: the aim is the laser's.</summary>
    public const int RUN_LEVEL = 6;

    public override string Name => SceneName;

    public override void Build(World world)
    {
        GameSounds.Register(world.Resources);
        var manager = TestShaftScene.BuildRun(world, TestShaft.Template, options: null);
        manager.upgradeManagerTemplate = ProgressionTemplates.UpgradeManager;
        manager.GameObject.AddComponent<StartLevelBoost>().level = RUN_LEVEL;
        MenuTemplates.BuildGameUi(world);
        world.CreateObject("AimHolder").AddComponent<AimHolder>();
    }
}

/// <summary>Holds one finger down, dragged down and to the right, from a moment after the run starts.</summary>
public sealed class AimHolder : Component
{
    /// <summary>Seconds before the finger goes down: the start's ropes have caught by then.</summary>
    public const float WAIT_SECONDS = 1.5f;

    /// <summary>How far the finger travels, as a share of the screen height: well past the swipe threshold.</summary>
    public const float DRAG_SHARE = 0.15f;

    private const int FINGER = 1;

    private float waited;

    /// <summary>No title screen here: straight to the HUD, as after pressing Play.</summary>
    protected override void Start()
    {
        World.FindObjectOfType<StartMenuDisplay>()?.InstantHide();
        World.FindObjectOfType<GameMenuDisplay>()?.InstantDisplay();
    }

    protected override void Update()
    {
        if (GameManager.GetInstance(World)?.character is not CharacterController)
        {
            return;
        }

        waited += Time.UnscaledDeltaTime;
        if (waited < WAIT_SECONDS)
        {
            return;
        }

        var screen = World.Screen;
        var from = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        var t = MathF.Min(1f, (waited - WAIT_SECONDS) * 4f);
        World.Input.SetPointer(FINGER, true, from + new Vector2(0.6f, -1f) * (screen.Height * DRAG_SHARE * t));
    }
}
