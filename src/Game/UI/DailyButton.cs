using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;

namespace Silkfall.Game.UI;

/// <summary>The start menu's "Daily": plays the day's shared shaft, the same for every player today.</summary>
public sealed class DailyButton : OnClickAction
{
    /// <summary>Set by the interface's template.</summary>
    public StartMenuDisplay? startMenu;
    public GameMenuDisplay? hud;

    public override void OnClick()
    {
        var gameManager = GameManager.GetInstance(World);
        if (gameManager?.character != null)
        {
            return;
        }

        if (gameManager == null)
        {
            Log.Warning("=== DailyButton: no GameManager in the scene");
            return;
        }

        startMenu?.Hide();
        hud?.Display();
        DailyShaft.Choose(World, gameManager);
        gameManager.StartGame();
    }
}
