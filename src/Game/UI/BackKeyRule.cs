namespace Silkfall.Game.UI;

/// <summary>What one press of the back key does.</summary>
public enum BackKeyAction
{
    /// <summary>The key was not pressed this frame.</summary>
    NONE,

    /// <summary>The quit confirmation is showing (or still fading out): leave the game.</summary>
    QUIT,

    /// <summary>Nothing to hold: just show the quit confirmation.</summary>
    OPEN,

    /// <summary>A run is live: pause it first, then show the quit confirmation.</summary>
    PAUSE_AND_OPEN,
}

/// <summary>The back key's rule, apart from the scene so it reads as one table.</summary>
public static class BackKeyRule
{
    public static BackKeyAction Decide(bool backPressed, bool quitMenuVisible, bool hasCharacter, bool isPaused)
    {
        if (!backPressed)
        {
            return BackKeyAction.NONE;
        }

        if (quitMenuVisible)
        {
            return BackKeyAction.QUIT;
        }

        return hasCharacter && !isPaused ? BackKeyAction.PAUSE_AND_OPEN : BackKeyAction.OPEN;
    }
}
