using Raylib_cs;
using Silkfall.Desktop.Drawing;
using Silkfall.Engine.Input;

namespace Silkfall.Desktop.Input;

/// <summary>
/// The window's pointer as the engine's fingers: the left mouse button is finger 0, and further touch
/// points (on a touch screen raylib reports them; its first one is the mouse again) are fingers 1 and up.
/// </summary>
internal sealed class PointerInput
{
    private int touchesDown;

    public void Read(InputState input, GameView view)
    {
        input.SetPointer(0, Raylib.IsMouseButtonDown(MouseButton.Left), view.ToGame(Raylib.GetMousePosition()));

        var touches = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxTouches);
        for (var i = 1; i < touches; i++)
        {
            input.SetPointer(i, true, view.ToGame(Raylib.GetTouchPosition(i)));
        }

        for (var i = Math.Max(touches, 1); i < touchesDown; i++)
        {
            input.SetPointer(i, false, default);
        }

        touchesDown = touches;
    }
}
