using Silkfall.Engine.Core;

namespace Silkfall.Engine.Platform.Testing;

/// <summary>When a fake service answers.</summary>
public enum CallbackTiming
{
    /// <summary>Inside the call that asked.</summary>
    AtOnce,

    /// <summary>When the test calls <see cref="PendingCallbacks.Deliver"/> or <see cref="PendingCallbacks.DeliverFromThread"/>.</summary>
    OnDeliver,
}

/// <summary>
/// The answers a fake service owes (callbacks and events), held until the test delivers them: on its own
/// thread, or from another thread through a <see cref="MainThreadQueue"/>, as a real service would.
/// </summary>
public sealed class PendingCallbacks
{
    private readonly object gate = new();
    private readonly List<Action> pending = [];

    public CallbackTiming Timing { get; set; } = CallbackTiming.AtOnce;

    public int Count
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Runs everything owed so far, in order, on the calling thread; answers owed meanwhile wait. Answers how many ran.</summary>
    public int Deliver()
    {
        var batch = TakeAll();
        foreach (var callback in batch)
        {
            callback();
        }

        return batch.Length;
    }

    /// <summary>
    /// Posts everything owed so far to <paramref name="queue"/> from a new thread, in order, and returns
    /// once they are posted, with that thread's managed id. They run at the queue's next drain.
    /// </summary>
    public int DeliverFromThread(MainThreadQueue queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var batch = TakeAll();
        var threadId = 0;
        var poster = new Thread(() =>
        {
            threadId = Environment.CurrentManagedThreadId;
            foreach (var callback in batch)
            {
                queue.Post(callback);
            }
        })
        { IsBackground = true, Name = "Fake service" };
        poster.Start();
        poster.Join();
        return threadId;
    }

    internal void Run(Action callback)
    {
        if (Timing == CallbackTiming.AtOnce)
        {
            callback();
            return;
        }

        lock (gate)
        {
            pending.Add(callback);
        }
    }

    private Action[] TakeAll()
    {
        lock (gate)
        {
            var batch = pending.ToArray();
            pending.Clear();
            return batch;
        }
    }
}
