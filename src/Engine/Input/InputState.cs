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

/// <summary>A key that moves through a menu or presses its control.</summary>
public enum NavigationKey
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
    Submit,
}

/// <summary>One finger on the screen. Positions are game-view pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The input of one frame. The host writes the raw pointer state with <see cref="SetPointer"/> and keys
/// with <see cref="PressBack"/> and <see cref="PressPause"/>; the world turns them into touches with
/// phases at the frame's start. Every press and release the host reports is kept, in order: a finger
/// changes at most once a frame, so a press and its release reported between two frames become a touch
/// that begins in one frame and ends in the next.
/// </summary>
public sealed class InputState
{
    /// <summary>Fingers tracked at once, ids 0 to 9: what touch screens report; more are ignored.</summary>
    public const int MaxTouches = 10;

    /// <summary>Presses and releases waiting for their frame; a host that reports more only loses the ones in between.</summary>
    public const int MaxQueuedChanges = 64;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly Vector2[] pendingPositions = new Vector2[MaxTouches];
    private readonly bool[] pendingDown = new bool[MaxTouches];
    private readonly bool[] wasDown = new bool[MaxTouches];
    private readonly Vector2[] lastPositions = new Vector2[MaxTouches];
    private readonly PointerChange[] queue = new PointerChange[MaxQueuedChanges];
    private readonly bool[] changedThisFrame = new bool[MaxTouches];
    private readonly int[] queuedPerFinger = new int[MaxTouches];
    private readonly bool[] frameDown = new bool[MaxTouches];
    private readonly Vector2[] framePositions = new Vector2[MaxTouches];
    private int queued;
    private readonly NavigationKey[] navigationPending = new NavigationKey[8];
    private int navigationQueued;
    private bool backPending;
    private bool pausePending;
    private int touchCount;

    /// <summary>Hears every host call and frame start, for a replay; null when nothing records.</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>Touches this frame, ended ones included on the frame they lift.</summary>
    public int TouchCount => touchCount;

    /// <summary>True on the one frame the back key (Esc) went down.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>True on the one frame the pause key (P) went down.</summary>
    public bool PausePressed { get; private set; }

    /// <summary>The menu key of this frame (arrows, Tab, Enter), or none; several in one frame come one a frame.</summary>
    public NavigationKey NavigationPressed { get; private set; }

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

    /// <summary>
    /// Host side: finger <paramref name="fingerId"/> is down at a position, or up. Call it for every press
    /// and release the window reports, as often as they come; between changes it just moves the finger.
    /// </summary>
    public void SetPointer(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= (uint)pendingDown.Length)
        {
            return;
        }

        Recorder?.OnPointer(fingerId, down, position);
        if (down != pendingDown[fingerId] && queued < queue.Length)
        {
            queue[queued++] = new PointerChange(fingerId, down, position);
            queuedPerFinger[fingerId]++;
        }

        // A full queue drops the changes in between; the finger still ends where the host last put it.
        pendingDown[fingerId] = down;
        pendingPositions[fingerId] = position;
    }

    /// <summary>Host side: the back key went down.</summary>
    public void PressBack()
    {
        Recorder?.OnBack();
        backPending = true;
    }

    /// <summary>Host side: a menu key went down; beyond a few waiting ones a press is dropped.</summary>
    public void PressNavigation(NavigationKey key)
    {
        if (key != NavigationKey.None && navigationQueued < navigationPending.Length)
        {
            Recorder?.OnNavigation(key);
            navigationPending[navigationQueued++] = key;
        }
    }

    /// <summary>Host side: the pause key went down.</summary>
    public void PressPause()
    {
        Recorder?.OnPause();
        pausePending = true;
    }

    /// <summary>Lifts every finger (focus lost): the touch ends next frame, or the one after if it only just began.</summary>
    public void ReleaseAll()
    {
        for (var id = 0; id < pendingDown.Length; id++)
        {
            if (pendingDown[id])
            {
                SetPointer(id, false, pendingPositions[id]);
            }
        }
    }

    internal void BeginFrame()
    {
        Recorder?.OnFrame();
        BackPressed = backPending;
        backPending = false;
        PausePressed = pausePending;
        pausePending = false;
        NavigationPressed = NavigationKey.None;
        if (navigationQueued > 0)
        {
            NavigationPressed = navigationPending[0];
            Array.Copy(navigationPending, 1, navigationPending, 0, --navigationQueued);
        }

        TakeQueuedChanges();
        touchCount = 0;
        for (var id = 0; id < pendingDown.Length; id++)
        {
            var down = frameDown[id];
            var position = framePositions[id];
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
            PointerPosition = framePositions[0];
        }
    }

    /// <summary>
    /// Settles each finger for this frame: its oldest waiting change if it has one (the rest wait, in
    /// order), else where the host last put it.
    /// </summary>
    private void TakeQueuedChanges()
    {
        Array.Clear(changedThisFrame);
        for (var id = 0; id < pendingDown.Length; id++)
        {
            frameDown[id] = pendingDown[id];
            framePositions[id] = pendingPositions[id];
        }

        var kept = 0;
        for (var i = 0; i < queued; i++)
        {
            var change = queue[i];
            var id = change.FingerId;
            if (changedThisFrame[id])
            {
                queue[kept++] = change;
                continue;
            }

            changedThisFrame[id] = true;
            queuedPerFinger[id]--;
            frameDown[id] = change.Down;

            // The last waiting change of a finger moves with it; an earlier one stays where it happened.
            framePositions[id] = queuedPerFinger[id] == 0 ? pendingPositions[id] : change.Position;
        }

        queued = kept;
    }

    private readonly record struct PointerChange(int FingerId, bool Down, Vector2 Position);
}
