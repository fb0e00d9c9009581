using System.Numerics;

namespace Silkfall.Engine.Input;

/// <summary>Where a finger is in its press, frame by frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are game-view pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The input of one frame. The host writes the raw pointer state with <see cref="SetPointer"/> and keys
/// with <see cref="PressBack"/>; the world turns them into touches with phases at the frame's start.
/// </summary>
public sealed class InputState
{
    /// <summary>Fingers tracked at once, ids 0 to 9: what touch screens report; more are ignored.</summary>
    public const int MaxTouches = 10;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly Vector2[] pendingPositions = new Vector2[MaxTouches];
    private readonly bool[] pendingDown = new bool[MaxTouches];
    private readonly bool[] wasDown = new bool[MaxTouches];
    private readonly Vector2[] lastPositions = new Vector2[MaxTouches];
    private int touchCount;
    private bool backPending;

    /// <summary>Touches this frame, ended ones included on the frame they lift.</summary>
    public int TouchCount => touchCount;

    /// <summary>True on the one frame the back key (Esc) went down.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Where the first finger is, or was last; the mouse position on desktop.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch this frame.");
        }

        return touches[index];
    }

    /// <summary>Host side: finger <paramref name="fingerId"/> is down at a position, or up.</summary>
    public void SetPointer(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= (uint)pendingDown.Length)
        {
            return;
        }

        pendingDown[fingerId] = down;
        pendingPositions[fingerId] = position;
    }

    /// <summary>Host side: the back key went down.</summary>
    public void PressBack() => backPending = true;

    /// <summary>Lifts every finger (focus lost): the touch ends next frame.</summary>
    public void ReleaseAll() => Array.Clear(pendingDown);

    internal void BeginFrame()
    {
        BackPressed = backPending;
        backPending = false;
        touchCount = 0;
        for (var id = 0; id < pendingDown.Length; id++)
        {
            var down = pendingDown[id];
            var position = pendingPositions[id];
            if (!down && !wasDown[id])
            {
                continue;
            }

            TouchPhase phase;
            var delta = Vector2.Zero;
            if (down && !wasDown[id])
            {
                phase = TouchPhase.Began;
            }
            else if (!down)
            {
                phase = TouchPhase.Ended;
                position = lastPositions[id];
            }
            else
            {
                delta = position - lastPositions[id];
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            touches[touchCount++] = new Touch(id, phase, position, delta);
            wasDown[id] = down;
            lastPositions[id] = position;
        }

        if (touchCount > 0)
        {
            PointerPosition = touches[0].Position;
        }
        else
        {
            PointerPosition = pendingPositions[0];
        }
    }
}
