using System.Numerics;

namespace Silkfall.Engine.Input;

/// <summary>
/// Hears everything the host hands a world between frames, in order, and each frame's start: enough to
/// feed the same world the same input again. Called on the main thread; it must not allocate per call.
/// </summary>
public interface IInputRecorder
{
    void OnPointer(int fingerId, bool down, Vector2 position);

    void OnBack();

    void OnPause();

    void OnNavigation(NavigationKey key);

    /// <summary>The window gained or lost focus.</summary>
    void OnFocus(bool hasFocus);

    /// <summary>The app was paused (an ad covers it) or resumed.</summary>
    void OnAppPause(bool isPaused);

    /// <summary>A frame starts: what came before belongs to it.</summary>
    void OnFrame();
}
