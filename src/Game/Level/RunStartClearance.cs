namespace Silkfall.Game.Level;

/// <summary>
/// The first screen of a run is kept free of what hunts or fires: a spider that has only just appeared
/// gets a moment to see the shaft before anything can reach it, however deep the run starts.
/// </summary>
public struct RunStartClearance
{
    /// <summary>Units below the start kept clear: the start screen's lower half and a little margin.</summary>
    public const int DEFAULT_CLEARANCE = 36;

    private int startY;
    private bool started;

    /// <summary>The level was set up around height y (a run began there).</summary>
    public void Begin(int y)
    {
        startY = y;
        started = true;
    }

    /// <summary>Whether a slot with its top at y lies in the cleared stretch.</summary>
    public readonly bool IsCleared(int y, int clearance = DEFAULT_CLEARANCE) => started && y > startY - clearance;
}
