using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>
/// The quit confirmation, opened by the back key from any state (pausing a live run first); a second
/// back key while it shows, or its confirm button, leaves the game. A screen open over the menus
/// (settings and the like) takes the back key first and closes.
/// </summary>
public sealed class QuitMenuDisplay : MenuDisplay
{
    private ScreenStack? screens;

    protected override void Awake() => screens = ScreenStack.Of(World);

    protected override void Update()
    {
        // The game manager is looked up only on the frame the key goes down.
        var back = World.Input.BackPressed;
        if (back && screens!.RequestBack())
        {
            StepFade();
            return;
        }

        var hasCharacter = back && GameManager.GetInstance(World)?.character != null;
        switch (BackKeyRule.Decide(back, IsVisible(), hasCharacter, PauseManager.IsPause(World)))
        {
            case BackKeyAction.QUIT:
                ApplicationQuit.Request(World);
                return;
            case BackKeyAction.PAUSE_AND_OPEN:
                PauseManager.SetPause(World, true);
                Display();
                break;
            case BackKeyAction.OPEN:
                Display();
                break;
        }

        StepFade();
    }
}
