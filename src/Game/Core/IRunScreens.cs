namespace Silkfall.Game.Core;

/// <summary>
/// The menus the run's lifecycle and the pause switch between: the HUD, the pause menu, the revive offer
/// and the game-over menu, and the final result texts. One component of the menu layer answers for all.
/// </summary>
public interface IRunScreens
{
    /// <summary>The in-game HUD.</summary>
    void SetHudVisible(bool visible);

    void SetPauseMenuVisible(bool visible);

    void ShowGameOver();

    /// <summary>Hides the game-over menu if it is showing.</summary>
    void HideGameOver();

    /// <summary>True until this run's revive has been used.</summary>
    bool IsReviveAvailable();

    /// <summary>Shows the revive offer: accepting plays the ad, closing shows the game-over menu.</summary>
    void OfferRevive();

    /// <summary>Makes the revive available again for a new run.</summary>
    void ResetRevive();

    void ShowFinalResults(int score, int distance);
}

/// <summary>A text that shows the distance of the run so far.</summary>
public interface IDistanceDisplay
{
    void SetDistanceTravelled(int distance);
}
