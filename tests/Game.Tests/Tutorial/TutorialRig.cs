using System.Numerics;
using Silkfall.Engine.Storage;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Tutorial;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.Tutorial;

/// <summary>The real game scene with tutorials on, as a player's first launch has it, and the gestures a player makes.</summary>
internal sealed class TutorialRig : IDisposable
{
    /// <summary>More than any step's start-up: a second's wait, a frame per action, half a second of blocked input.</summary>
    public const int STARTUP_FRAMES = 400;

    public TutorialRig(IPreferences? preferences = null, bool tutorials = true)
    {
        T = new TestWorld(preferences: preferences ?? new MemoryPreferences());
        UserDataManager.Of(World).tutorials.Set(tutorials);
        World.LoadScene(new GameScene(new LaunchOptions { Seed = 1, Tutorials = true }));
        T.Step(2);
        Game = GameManager.GetInstance(World)!;
        Manager = TutorialManager.Find(World)!;
    }

    public TestWorld T { get; }

    public Engine.Core.World World => T.World;

    public GameManager Game { get; }

    public TutorialManager Manager { get; }

    public CharacterController Spider => (CharacterController)Game.character!;

    public MenuDisplay Menu => Manager.GetComponent<MenuDisplay>()!;

    public string Text => Manager.Components!.text.Text;

    public string? Current => Manager.CurrentStep?.GetName();

    public bool IsHeld => PauseManager.IsTutorialPause(World);

    private Vector2 Open => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.3f);

    public void Start()
    {
        Game.StartGame();
        T.Step(2);
    }

    /// <summary>Steps until <paramref name="name"/> holds the game and takes gestures (its start-up done).</summary>
    public void WaitForStep(string name)
    {
        T.RunUntil(() => Current == name && IsHeld, STARTUP_FRAMES);

        // Half a second of held input, then the step waits for its gesture (an info step holds a second more).
        T.Step(200);
    }

    public void Tap() => TapAt(Open);

    public void TapAt(Vector2 screen)
    {
        World.Input.SetPointer(0, true, screen);
        T.Step();
        World.Input.SetPointer(0, false, screen);
        T.Step();
    }

    public void Swipe()
    {
        var to = Open + new Vector2(World.Screen.Width * 0.3f, World.Screen.Height * 0.2f);
        World.Input.SetPointer(0, true, Open);
        T.Step();
        World.Input.SetPointer(0, true, to);
        T.Step();
        World.Input.SetPointer(0, false, to);
        T.Step();
    }

    /// <summary>Frames enough for a step's finish actions and the menu's fade.</summary>
    public void Settle() => T.Step(30);

    public void Dispose() => T.Dispose();
}
