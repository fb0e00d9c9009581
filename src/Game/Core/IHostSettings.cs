namespace Silkfall.Game.Core;

/// <summary>
/// What a desktop host lets the player set about its window, kept in the host's own file (not in the
/// preferences store). A world with a window has one in its services; headless worlds have none and
/// the settings menu leaves these rows out. Each set takes effect at once and is stored.
/// </summary>
public interface IHostSettings
{
    bool Fullscreen { get; set; }

    bool Vsync { get; set; }

    /// <summary>Frames a second the window is held to; 0 for no cap.</summary>
    int FrameCap { get; set; }

    /// <summary>The camera shakes less (a quarter as far); off by default.</summary>
    bool ReducedShake { get; set; }

    /// <summary>The window's size in percent of the default 540x960.</summary>
    int WindowScale { get; set; }
}

/// <summary>The choices the menu offers for the host's settings.</summary>
public static class HostSettingChoices
{
    /// <summary>Frame caps, 0 being none.</summary>
    public static IReadOnlyList<int> FRAME_CAPS { get; } = [30, 60, 120, 144, 240, 0];

    /// <summary>Window sizes in percent of the default.</summary>
    public static IReadOnlyList<int> WINDOW_SCALES { get; } = [50, 75, 100, 125, 150, 200];

    /// <summary>How far the camera shakes with reduced shake on, of the full shake.</summary>
    public const float REDUCED_SHAKE = 0.25f;

    /// <summary>The index of the choice nearest <paramref name="value"/>.</summary>
    public static int NearestIndex(IReadOnlyList<int> choices, int value)
    {
        ArgumentNullException.ThrowIfNull(choices);
        var best = 0;
        for (var i = 1; i < choices.Count; i++)
        {
            if (Distance(choices[i], value) < Distance(choices[best], value))
            {
                best = i;
            }
        }

        return best;
    }

    // No cap counts as far above every number.
    private static long Distance(int choice, int value) => Math.Abs((choice == 0 ? 100_000L : choice) - (value == 0 ? 100_000L : value));
}
