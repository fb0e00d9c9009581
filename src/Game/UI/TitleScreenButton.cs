using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>
/// Ends the run, with its results counted, and goes back to the title screen, where Play and Daily choose
/// the kind of the next run (a daily session stays daily until then).
/// </summary>
public sealed class TitleScreenButton : OnClickAction
{
    /// <summary>Set by the interface's template.</summary>
    public StartMenuDisplay? startMenu;

    public override void OnClick()
    {
        if (GameManager.GetInstance(World) is not { } gameManager)
        {
            Log.Warning("=== TitleScreenButton: no GameManager in the scene");
            return;
        }

        gameManager.ReturnToMenu();
        startMenu?.Display();
    }
}
