using Raylib_cs;
using Silkfall.Desktop.Drawing;
using Silkfall.Engine.Input;

namespace Silkfall.Desktop.Input;

/// <summary>
/// The window's pointer as the engine's fingers: the left mouse button is finger 0, and further touch
/// points (on a touch screen raylib reports them; its first one is the mouse again) are fingers 1 and up.
/// raylib only tells whether the button is down at each poll, so a press and release between two frames
/// leave no trace there; where the X server's raw button stream is available the left button's presses
/// and releases come from there instead, every one of them.
/// </summary>
internal sealed class PointerInput : IDisposable
{
    private const int LeftButton = 1;

    private readonly RawButtonGate gate = new();
    private X11RawButtons? raw;
    private bool rawTried;
    private int touchesDown;

    /// <summary>
    /// Starts reading the X server's raw button stream, where there is one; until then presses are read
    /// once a frame. It takes a display connection of its own, which the window's first frame need not wait for.
    /// </summary>
    public void OpenRawButtons()
    {
        if (!rawTried)
        {
            rawTried = true;
            raw = X11RawButtons.TryOpen();
        }
    }

    public void Read(InputState input, GameView view)
    {
        var position = view.ToGame(Raylib.GetMousePosition());
        if (raw != null)
        {
            raw.Drain(gate, static (g, change) =>
            {
                if (change.Button == LeftButton)
                {
                    g.Offer(change.Down);
                }
            });
            gate.Settle(Raylib.IsCursorOnScreen());
            foreach (var down in gate.Accepted)
            {
                input.SetPointer(0, down, position);
            }
        }

        input.SetPointer(0, gate.Seen ? gate.Down : Raylib.IsMouseButtonDown(MouseButton.Left), position);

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

    /// <summary>
    /// While the host's own screen (a house ad) has the mouse: true when the left button went down since the
    /// last read. The game hears nothing of it.
    /// </summary>
    public bool ReadPress()
    {
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (raw != null)
        {
            raw.Drain(gate, static (g, change) =>
            {
                if (change.Button == LeftButton)
                {
                    g.Offer(change.Down);
                }
            });
            gate.Settle(Raylib.IsCursorOnScreen());
            foreach (var down in gate.Accepted)
            {
                pressed |= down;
            }
        }

        return pressed;
    }

    /// <summary>Focus lost: the finger lifts, and the release the window may never hear is not waited for.</summary>
    public void LiftAll(InputState input)
    {
        gate.Lift();
        input.ReleaseAll();
    }

    public void Dispose() => raw?.Dispose();
}
