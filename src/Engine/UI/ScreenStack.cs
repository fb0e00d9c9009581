using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

/// <summary>
/// The screens of one world, bottom first. The back key goes to the top screen, which may refuse it;
/// a modal screen blocks the ones beneath from input. Each screen is on the stack at most once. Main
/// thread only; pushes and removals allocate nothing once the stack has grown to its screens.
/// </summary>
public sealed class ScreenStack
{
    private readonly List<Entry> entries = new(16);

    // Bumped by every push and removal, so a refresh can tell a hook changed the stack under it.
    private int version;

    /// <summary>The world's stack, made on demand.</summary>
    public static ScreenStack Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd<ScreenStack>();
    }

    public int Count => entries.Count;

    /// <summary>The screen the back key goes to, or null when the stack is empty.</summary>
    public IScreen? Top => entries.Count == 0 ? null : entries[^1].Screen;

    /// <summary>The screen at <paramref name="index"/>, 0 being the bottom.</summary>
    public IScreen this[int index] => entries[index].Screen;

    public bool Contains(IScreen screen) => IndexOf(screen) >= 0;

    /// <summary>True when a modal screen above <paramref name="screen"/> keeps input from it.</summary>
    public bool IsBlocked(IScreen screen)
    {
        var i = IndexOf(screen);
        return i >= 0 && entries[i].Blocked;
    }

    /// <summary>
    /// Puts <paramref name="screen"/> above every screen of its layer or a lower one. False when it is
    /// already on the stack: it keeps its place.
    /// </summary>
    public bool Push(IScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (IndexOf(screen) >= 0)
        {
            return false;
        }

        var at = entries.Count;
        while (at > 0 && entries[at - 1].Screen.Layer > screen.Layer)
        {
            at--;
        }

        entries.Insert(at, new Entry(screen, false));
        version++;
        RefreshBlocking();
        screen.OnEntering();
        return true;
    }

    /// <summary>Takes <paramref name="screen"/> off wherever it is. False when it was not on the stack.</summary>
    public bool Remove(IScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var i = IndexOf(screen);
        if (i < 0)
        {
            return false;
        }

        var wasBlocked = entries[i].Blocked;
        entries.RemoveAt(i);
        version++;
        RefreshBlocking();

        // Off the stack nothing blocks it.
        if (wasBlocked)
        {
            screen.OnBlockedChanged(false);
        }

        screen.OnExiting();
        return true;
    }

    /// <summary>Takes the top screen off; null when the stack is empty.</summary>
    public IScreen? Pop()
    {
        var top = Top;
        if (top != null)
        {
            Remove(top);
        }

        return top;
    }

    /// <summary>
    /// Offers the back key to the top screen. True when it accepted and is off the stack; false when the
    /// stack is empty or the top screen refused, so the caller's own rule for the key applies.
    /// </summary>
    public bool RequestBack()
    {
        var top = Top;
        if (top == null || !top.OnBackRequested())
        {
            return false;
        }

        // The screen may have closed itself while answering.
        Remove(top);
        return true;
    }

    private int IndexOf(IScreen screen)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].Screen, screen))
            {
                return i;
            }
        }

        return -1;
    }

    private void RefreshBlocking()
    {
        var at = version;
        var blocked = false;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.Blocked != blocked)
            {
                entries[i] = entry with { Blocked = blocked };
                entry.Screen.OnBlockedChanged(blocked);
                if (version != at)
                {
                    // The hook changed the stack; the refresh that change made has already seen every screen.
                    return;
                }
            }

            blocked |= entry.Screen.IsModal;
        }
    }

    private readonly record struct Entry(IScreen Screen, bool Blocked);
}
