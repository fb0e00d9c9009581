using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Core;

/// <summary>Identifies a scheduled callback; a stale handle (its slot reused) cancels nothing.</summary>
public readonly record struct TimerHandle(int Slot, int Generation)
{
    public static readonly TimerHandle None = new(-1, 0);
}

/// <summary>
/// Delayed and repeating work ("after a wait"). Entries live in a reused array, so scheduling with a
/// cached delegate allocates nothing once the array has grown to the game's peak.
/// </summary>
public sealed class Scheduler
{
    private const int INITIAL_SLOTS = 32;

    // As roomy as the slots: freeing more timers at once than ever before must not grow it in play.
    private readonly Stack<int> free = new(INITIAL_SLOTS);
    private readonly GameTime time;
    private Entry[] entries = new Entry[INITIAL_SLOTS];
    private int highWater;

    internal Scheduler(GameTime time)
    {
        this.time = time;
    }

    /// <summary>Callbacks and timed destroys still waiting.</summary>
    public int PendingCount { get; private set; }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/>; with an owner, not after it is destroyed.</summary>
    public TimerHandle After(float seconds, Action callback, Component? owner = null, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Entry { Callback = callback, Owner = owner, Delay = seconds, Unscaled = unscaled });
    }

    /// <summary>Runs <paramref name="callback"/> every <paramref name="interval"/> seconds until cancelled or its owner dies.</summary>
    public TimerHandle Every(float interval, Action callback, Component? owner = null, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        return Add(new Entry { Callback = callback, Owner = owner, Delay = interval, Interval = interval, Unscaled = unscaled });
    }

    internal TimerHandle DestroyAfter(GameObject target, float seconds) =>
        Add(new Entry { DestroyTarget = target, Delay = seconds });

    /// <summary>True while <paramref name="handle"/>'s callback is still due (a repeating one until cancelled).</summary>
    public bool IsPending(TimerHandle handle) =>
        handle.Slot >= 0 && handle.Slot < highWater && entries[handle.Slot].Alive && entries[handle.Slot].Generation == handle.Generation;

    /// <summary>Drops the callback; a handle that already ran, was cancelled or is stale does nothing.</summary>
    public void Cancel(TimerHandle handle)
    {
        if (IsPending(handle))
        {
            Free(handle.Slot);
        }
    }

    internal void Tick(World world)
    {
        var scaledNow = time.Time;
        var unscaledNow = time.UnscaledTime;
        var count = highWater;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!e.Alive)
            {
                continue;
            }

            if (e.Owner != null && e.Owner.IsDestroyed)
            {
                Free(i);
                continue;
            }

            var now = e.Unscaled ? unscaledNow : scaledNow;
            if (now < e.Due)
            {
                continue;
            }

            if (e.DestroyTarget != null)
            {
                var target = e.DestroyTarget;
                Free(i);
                world.Destroy(target);
                continue;
            }

            var callback = e.Callback!;
            if (e.Interval > 0f)
            {
                e.Due += e.Interval;
                if (e.Due <= now)
                {
                    // Skip missed beats after a stall instead of firing them all at once.
                    e.Due = now + e.Interval;
                }
            }
            else
            {
                Free(i);
            }

            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Scheduled callback failed");
            }
        }
    }

    internal void Clear()
    {
        for (var i = 0; i < highWater; i++)
        {
            if (entries[i].Alive)
            {
                Free(i);
            }
        }
    }

    private TimerHandle Add(Entry entry)
    {
        int slot;
        if (free.Count > 0)
        {
            slot = free.Pop();
        }
        else
        {
            if (highWater == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
                free.EnsureCapacity(entries.Length);
            }

            slot = highWater++;
        }

        var generation = entries[slot].Generation + 1;
        entry.Generation = generation;
        entry.Alive = true;
        entry.Due = (entry.Unscaled ? time.UnscaledTime : time.Time) + entry.Delay;
        entries[slot] = entry;
        PendingCount++;
        return new TimerHandle(slot, generation);
    }

    private void Free(int slot)
    {
        var generation = entries[slot].Generation;
        entries[slot] = new Entry { Generation = generation };
        free.Push(slot);
        PendingCount--;
    }

    private struct Entry
    {
        public Action? Callback;
        public Component? Owner;
        public GameObject? DestroyTarget;
        public double Due;
        public float Delay;
        public float Interval;
        public bool Unscaled;
        public bool Alive;
        public int Generation;
    }
}
