namespace Silkfall.Desktop.Input;

/// <summary>
/// Decides which of the raw stream's left-button changes belong to the window, keeping their order.
/// Raw events are global: a press is ours only over the window, a release only after our press. The raw
/// stream can also run ahead of the window's own events (a press may come before raylib has heard the
/// pointer enter, and on a busy machine some frames before), so a press seen while the pointer is not over
/// the window waits up to <see cref="MaxWaitFrames"/> frames for it, and every change after it keeps its
/// place behind it.
/// </summary>
internal sealed class RawButtonGate
{
    /// <summary>Changes in one frame past this are dropped; the button still ends where the last kept one left it.</summary>
    public const int Capacity = 16;

    /// <summary>
    /// Frames a press off the window waits for the window to hear of the pointer: 50 ms at 120 fps, short
    /// enough that a click in another window is not taken for ours by a pointer moving in after it.
    /// </summary>
    public const int MaxWaitFrames = 6;

    private readonly bool[] held = new bool[Capacity];
    private readonly bool[] incoming = new bool[Capacity];
    private readonly bool[] accepted = new bool[Capacity * 2];
    private int heldCount;
    private int heldFrames;
    private int incomingCount;
    private int acceptedCount;

    /// <summary>True once the raw stream has spoken for the button: from then on it alone decides.</summary>
    public bool Seen { get; private set; }

    /// <summary>The button as the accepted changes left it.</summary>
    public bool Down { get; private set; }

    /// <summary>The changes the last <see cref="Settle"/> let through, in order (true is a press).</summary>
    public ReadOnlySpan<bool> Accepted => accepted.AsSpan(0, acceptedCount);

    /// <summary>A change read from the raw stream this frame.</summary>
    public void Offer(bool down)
    {
        if (incomingCount < incoming.Length)
        {
            incoming[incomingCount++] = down;
        }
    }

    /// <summary>Once a frame, after the window's own events and the raw stream have been read.</summary>
    public void Settle(bool cursorOnWindow)
    {
        acceptedCount = 0;
        if (heldCount > 0 && (cursorOnWindow || ++heldFrames >= MaxWaitFrames))
        {
            // Over the window at last, or waited long enough: a press still off the window is dropped here.
            var waiting = heldCount;
            heldCount = 0;
            for (var i = 0; i < waiting; i++)
            {
                Apply(held[i], cursorOnWindow);
            }
        }

        for (var i = 0; i < incomingCount; i++)
        {
            var down = incoming[i];
            if (heldCount == 0 && (!down || cursorOnWindow))
            {
                Apply(down, cursorOnWindow);
            }
            else if (heldCount < held.Length)
            {
                if (heldCount == 0)
                {
                    heldFrames = 0;
                }

                held[heldCount++] = down;
            }
        }

        incomingCount = 0;
    }

    /// <summary>Focus lost: the button counts as up, and nothing waiting is kept.</summary>
    public void Lift()
    {
        Down = false;
        heldCount = 0;
        incomingCount = 0;
    }

    private void Apply(bool down, bool cursorOnWindow)
    {
        if (down == Down || (down && !cursorOnWindow))
        {
            return;
        }

        Down = down;
        Seen = true;
        accepted[acceptedCount++] = down;
    }
}
