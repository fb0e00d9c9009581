namespace Silkfall.Game.Data;

/// <summary>
/// Callbacks kept as a set: a delegate equals another with the same target and method, so adding an
/// equal one twice keeps one, and a freshly made equal delegate removes the registered one. Calls go in
/// the order of registration. Adding or removing while the set is being told makes a new array, so the
/// round in progress is not disturbed.
/// </summary>
internal sealed class ListenerSet<T>
{
    private Action<T>[] listeners = [];

    public int Count => listeners.Length;

    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Array.IndexOf(listeners, listener) < 0)
        {
            listeners = [.. listeners, listener];
        }
    }

    public void Remove(Action<T> listener) => listeners = ListenerCalls.Without(listeners, listener);

    public void Notify(T value, string entryName) => ListenerCalls.Notify(listeners, value, entryName);
}

/// <summary>Callbacks kept as a plain list: the same one may be added twice and is then called twice.</summary>
internal sealed class ListenerList<T>
{
    private Action<T>[] listeners = [];

    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Takes out the earliest equal registration; a round in progress still calls it.</summary>
    public void Remove(Action<T> listener) => listeners = ListenerCalls.Without(listeners, listener);

    public void Notify(T value, string entryName) => ListenerCalls.Notify(listeners, value, entryName);
}

internal static class ListenerCalls
{
    /// <summary>A new array without the earliest equal listener, or the same one when there is none.</summary>
    public static Action<T>[] Without<T>(Action<T>[] listeners, Action<T> listener)
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }

        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, next.Length - index);
        return next;
    }

    /// <summary>A listener that throws is logged and skipped, so the others still hear and the value is still saved.</summary>
    public static void Notify<T>(Action<T>[] listeners, T value, string entryName)
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Engine.Diagnostics.Log.Exception(ex, $"A listener of '{entryName}' failed");
            }
        }
    }
}
