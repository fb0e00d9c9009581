using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Core;

/// <summary>
/// Hands work from any thread to the main thread. <see cref="Post"/> is safe from any thread; the world
/// drains the queue once at the start of each frame, in posting order. Work posted while draining runs in
/// the next frame, so a callback that posts itself cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private const int DEFAULT_CAPACITY = 32;

    private readonly object gate = new();

    // Two lists swapped under the lock: posters fill one while the main thread runs the other, and
    // neither ever reallocates once it has grown to the busiest frame's size.
    private List<Action> posted;
    private List<Action> running;

    // Read without the lock, so an empty frame costs one read.
    private volatile bool queued;

    private bool draining;

    public MainThreadQueue(int initialCapacity = DEFAULT_CAPACITY)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        posted = new List<Action>(initialCapacity);
        running = new List<Action>(initialCapacity);
    }

    /// <summary>Whether anything waits for the next drain.</summary>
    public bool HasPending => queued;

    /// <summary>Queues <paramref name="action"/> for the main thread's next drain. Any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            posted.Add(action);
            queued = true;
        }
    }

    /// <summary>
    /// Runs everything posted before this call, in order, on the calling (main) thread, and answers how
    /// many ran. A callback that throws is logged and the rest still run.
    /// </summary>
    public int Drain()
    {
        if (!queued || draining)
        {
            return 0;
        }

        List<Action> batch;
        lock (gate)
        {
            (posted, running) = (running, posted);
            queued = false;
            batch = running;
        }

        draining = true;
        try
        {
            // Outside the lock: what these post lands in the other list, for the next drain.
            for (var i = 0; i < batch.Count; i++)
            {
                try
                {
                    batch[i]();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Main-thread callback failed");
                }
            }

            return batch.Count;
        }
        finally
        {
            batch.Clear();
            draining = false;
        }
    }
}
