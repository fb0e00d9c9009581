using Silkfall.Engine.Storage;

namespace Silkfall.Game.Data;

/// <summary>
/// One persisted value: read from the store once when made, then kept in memory. Every <see cref="Set"/>
/// tells the listeners, writes through and flushes, even when the value did not change.
/// </summary>
public class UserDataEntry<T>
{
    private readonly IPreferences store;
    private readonly Action<IPreferences, string, T> setter;
    private readonly ListenerSet<T> onChangeListeners = new();
    private readonly T defaultValue;
    private readonly string name;
    private T value;

    /// <param name="getter">Reads the key with a default; used here once and not kept.</param>
    /// <param name="setter">Writes the key; the entry flushes after it.</param>
    public UserDataEntry(
        IPreferences store,
        string name,
        T defaultValue,
        Func<IPreferences, string, T, T> getter,
        Action<IPreferences, string, T> setter)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(getter);
        this.store = store;
        this.name = name;
        this.defaultValue = defaultValue;
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        value = getter(store, name, defaultValue);
    }

    /// <summary>The store key.</summary>
    public string Name => name;

    public T DefaultValue => defaultValue;

    public void AddOnChangeListener(Action<T> onChange) => onChangeListeners.Add(onChange);

    public void RemoveOnChangeListener(Action<T> onChange) => onChangeListeners.Remove(onChange);

    /// <summary>The value in memory; never reads the store.</summary>
    public T Get() => value;

    public void Set(T newValue)
    {
        value = newValue;
        onChangeListeners.Notify(newValue, name);
        setter(store, name, newValue);
        store.Flush();
    }

    public override string ToString() => $"{name} = {value}";
}

public sealed class FloatUserDataEntry(IPreferences store, string name, float defaultValue)
    : UserDataEntry<float>(store, name, defaultValue, Read, Write)
{
    private static readonly Func<IPreferences, string, float, float> Read = static (s, k, d) => s.GetFloat(k, d);
    private static readonly Action<IPreferences, string, float> Write = static (s, k, v) => s.SetFloat(k, v);
}

public sealed class IntUserDataEntry(IPreferences store, string name, int defaultValue)
    : UserDataEntry<int>(store, name, defaultValue, Read, Write)
{
    private static readonly Func<IPreferences, string, int, int> Read = static (s, k, d) => s.GetInt(k, d);
    private static readonly Action<IPreferences, string, int> Write = static (s, k, v) => s.SetInt(k, v);
}

/// <summary>Kept as the integer 1 or 0; any stored integer above 0 reads as true.</summary>
public sealed class BoolUserDataEntry(IPreferences store, string name, bool defaultValue)
    : UserDataEntry<bool>(store, name, defaultValue, Read, Write)
{
    private static readonly Func<IPreferences, string, bool, bool> Read = static (s, k, d) => s.GetInt(k, d ? 1 : 0) > 0;
    private static readonly Action<IPreferences, string, bool> Write = static (s, k, v) => s.SetInt(k, v ? 1 : 0);
}

public sealed class StringDataEntry(IPreferences store, string name)
    : UserDataEntry<string>(store, name, string.Empty, Read, Write)
{
    private static readonly Func<IPreferences, string, string, string> Read = static (s, k, d) => s.GetString(k, d);
    private static readonly Action<IPreferences, string, string> Write = static (s, k, v) => s.SetString(k, v);
}
