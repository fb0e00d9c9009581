using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>What one press of the pause key does.</summary>
public enum PauseKeyAction
{
    NONE,

    /// <summary>What the HUD's pause button does.</summary>
    PAUSE,

    /// <summary>What the pause menu's continue button does.</summary>
    RESUME,
}

/// <summary>
/// The desktop's pause key (P): pauses a live run and resumes it from the pause menu. It works only where
/// the matching button would take a click, so a dialog over the game (the quit confirmation, the
/// settings) keeps the key from reaching what lies beneath.
/// </summary>
public sealed class PauseKey : Component
{
    /// <summary>Set by the interface's template.</summary>
    public GameMenuDisplay? hud;
    public PauseMenuDisplay? pauseMenu;

    private ScreenStack? screens;

    public static PauseKeyAction Decide(bool pressed, bool hasCharacter, bool isGamePause, bool hudTakesInput, bool pauseMenuTakesInput)
    {
        if (!pressed)
        {
            return PauseKeyAction.NONE;
        }

        if (isGamePause)
        {
            return pauseMenuTakesInput ? PauseKeyAction.RESUME : PauseKeyAction.NONE;
        }

        // As with the pause button: once the character is gone a pause would hold the death wait.
        return hasCharacter && hudTakesInput ? PauseKeyAction.PAUSE : PauseKeyAction.NONE;
    }

    protected override void Awake() => screens = ScreenStack.Of(World);

    protected override void Update()
    {
        if (!World.Input.PausePressed)
        {
            return;
        }

        var action = Decide(
            pressed: true,
            hasCharacter: GameManager.GetInstance(World)?.character != null,
            isGamePause: PauseManager.IsGamePause(World),
            hudTakesInput: TakesInput(hud),
            pauseMenuTakesInput: TakesInput(pauseMenu));
        switch (action)
        {
            case PauseKeyAction.PAUSE:
                PauseManager.SetPause(World, true);
                break;
            case PauseKeyAction.RESUME:
                PauseManager.SetPause(World, false);
                break;
        }
    }

    private bool TakesInput(MenuDisplay? menu) => menu != null && screens!.Contains(menu) && !screens.IsBlocked(menu);
}
