using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Storage;

/// <summary>
/// Batches the durable writes of a preferences store. Writers change the store and call
/// <see cref="MarkDirty"/>; the world then saves once at the end of the frame, and at once when the app
/// is paused, loses focus or quits. A dragged slider or ten settings changed in one frame cost one
/// write, and a kill loses at most the frame in progress.
/// </summary>
/// <remarks>
/// Writers that must not lose a change even to that (a purchase) call <see cref="SaveNow"/>.
/// Marking is safe from any thread; saving runs on the main thread.
/// </remarks>
public sealed class PreferencesSaver
{
    private int dirty;
    private bool failing;

    public PreferencesSaver(IPreferences store)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public IPreferences Store { get; }

    /// <summary>True when a change went to the store since the last save.</summary>
    public bool IsDirty => Volatile.Read(ref dirty) != 0;

    /// <summary>How many times this saver flushed the store.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A change went to the store; it is written at the next save.</summary>
    public void MarkDirty() => Volatile.Write(ref dirty, 1);

    /// <summary>Writes the store if anything changed since the last save.</summary>
    public void SaveIfDirty()
    {
        if (IsDirty)
        {
            SaveNow();
        }
    }

    /// <summary>Writes the store now, changed or not. Never throws: a failed save is logged and tried again at the next one.</summary>
    public void SaveNow()
    {
        // Cleared first: a change marked while the flush runs is kept for the next save.
        Interlocked.Exchange(ref dirty, 0);
        try
        {
            SaveCount++;
            Store.Flush();
            failing = false;
        }
        catch (Exception ex)
        {
            MarkDirty();

            // One line per run of failures: a broken store must not flood the log once a frame.
            if (!failing)
            {
                failing = true;
                Log.Exception(ex, "Could not save the preferences; the game goes on and tries again");
            }
        }
    }
}
