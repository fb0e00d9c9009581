namespace Silkfall.Game.UI;

/// <summary>The menus' layers on the screen stack: a higher layer stays over a lower one.</summary>
public static class MenuLayer
{
    /// <summary>The menus of the run's flow: title, HUD, pause, game over, loading, the information panel.</summary>
    public const int FLOW = 0;

    /// <summary>Screens that open over the flow's menus (settings, store, leaderboards, an advertisement); the back key closes them first.</summary>
    public const int OVER_MENUS = 1;

    /// <summary>The quit confirmation, over everything.</summary>
    public const int QUIT = 2;
}
