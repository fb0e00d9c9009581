using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.UI;

/// <summary>
/// A UI callback list (a button's click). Listeners run in the order they were added; one that
/// throws is logged and the rest still run. Invoking allocates nothing once the list has settled.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.BeginInvoke(out var snapshot);
        for (var i = 0; i < count; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI listener threw");
            }
        }

        listeners.EndInvoke(count);
    }
}

/// <summary>A UI callback list with a value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var count = listeners.BeginInvoke(out var snapshot);
        for (var i = 0; i < count; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI listener threw");
            }
        }

        listeners.EndInvoke(count);
    }
}

/// <summary>
/// Listeners plus a reused snapshot, so a listener may add or remove listeners while the event runs
/// (a button that closes its own menu) without breaking the walk or allocating.
/// </summary>
internal sealed class ListenerList<T> where T : Delegate
{
    private readonly List<T> items = new(2);
    private T[] snapshot = new T[2];
    private int depth;

    public int Count => items.Count;

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        items.Add(listener);
    }

    public void Remove(T listener) => items.Remove(listener);

    public void Clear() => items.Clear();

    public int BeginInvoke(out T[] copy)
    {
        // A listener that re-raises the same event gets its own copy; nesting is rare, so it may allocate.
        if (depth++ > 0)
        {
            copy = items.ToArray();
            return copy.Length;
        }

        if (snapshot.Length < items.Count)
        {
            snapshot = new T[Math.Max(items.Count, snapshot.Length * 2)];
        }

        items.CopyTo(snapshot);
        copy = snapshot;
        return items.Count;
    }

    public void EndInvoke(int count)
    {
        if (--depth == 0)
        {
            // Drop the references so a removed listener's object can be collected.
            Array.Clear(snapshot, 0, count);
        }
    }
}
