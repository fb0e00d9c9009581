namespace Silkfall.Engine.UI;

/// <summary>
/// One screen of a <see cref="ScreenStack"/>. The stack calls the hooks; a screen never calls its own.
/// Hooks may push or remove other screens, except <see cref="OnBlockedChanged"/>, which only reports.
/// </summary>
public interface IScreen
{
    /// <summary>
    /// Screens of a higher layer always stay above those of a lower one, whatever order they open in, so
    /// a screen that opens over the menus stays over a menu the game shows later.
    /// </summary>
    int Layer { get; }

    /// <summary>A modal screen blocks every screen beneath it from input.</summary>
    bool IsModal { get; }

    /// <summary>Runs once the screen is on the stack.</summary>
    void OnEntering();

    /// <summary>Runs once the screen is off the stack, whoever took it off.</summary>
    void OnExiting();

    /// <summary>
    /// The back key reached this screen as the top one. True lets the stack take it off; false refuses,
    /// and the stack stays as it is.
    /// </summary>
    bool OnBackRequested();

    /// <summary>A modal screen above it came or went; an unblocked screen takes input again.</summary>
    void OnBlockedChanged(bool isBlocked);
}
