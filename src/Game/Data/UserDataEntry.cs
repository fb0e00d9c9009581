using Silkfall.Engine.Storage;

namespace Silkfall.Game.Data;

/// <summary>
/// One persisted value: read from the store once when made, then kept in memory. Every <see cref="Set"/>
/// tells the listeners and writes through, even when the value did not change; the durable save waits
/// for the world's saver (the end of the frame, or a pause or quit before it).
/// </summary>
public class UserDataEntry<T>
{
    private readonly PreferencesSaver saves;
    private readonly Action<IPreferences, string, T> setter;
    private readonly ListenerSet<T> onChangeListeners = new();
    private readonly T defaultValue;
    private readonly string name;
    private T value;

    /// <param name="getter">Reads the key with a default; used here once and not kept.</param>
    /// <param name="setter">Writes the key; the saver then has something to save.</param>
    public UserDataEntry(
        PreferencesSaver saves,
        string name,
        T defaultValue,
        Func<IPreferences, string, T, T> getter,
        Action<IPreferences, string, T> setter)
    {
        ArgumentNullException.ThrowIfNull(saves);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(getter);
        this.saves = saves;
        this.name = name;
        this.defaultValue = defaultValue;
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        value = getter(saves.Store, name, defaultValue);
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
        setter(saves.Store, name, newValue);
        saves.MarkDirty();
    }

    public override string ToString() => $"{name} = {value}";
}

public sealed class FloatUserDataEntry(PreferencesSaver saves, string name, float defaultValue)
    : UserDataEntry<float>(saves, name, defaultValue, Read, Write)
{
    private static readonly Func<IPreferences, string, float, float> Read = static (s, k, d) => s.GetFloat(k, d);
    private static readonly Action<IPreferences, string, float> Write = static (s, k, v) => s.SetFloat(k, v);
}

public sealed class IntUserDataEntry(PreferencesSaver saves, string name, int defaultValue)
    : UserDataEntry<int>(saves, name, defaultValue, Read, Write)
{
    private static readonly Func<IPreferences, string, int, int> Read = static (s, k, d) => s.GetInt(k, d);
    private static readonly Action<IPreferences, string, int> Write = static (s, k, v) => s.SetInt(k, v);
}

/// <summary>Kept as the integer 1 or 0; any stored integer above 0 reads as true.</summary>
public sealed class BoolUserDataEntry(PreferencesSaver saves, string name, bool defaultValue)
    : UserDataEntry<bool>(saves, name, defaultValue, Read, Write)
{
    private static readonly Func<IPreferences, string, bool, bool> Read = static (s, k, d) => s.GetInt(k, d ? 1 : 0) > 0;
    private static readonly Action<IPreferences, string, bool> Write = static (s, k, v) => s.SetInt(k, v ? 1 : 0);
}

public sealed class StringDataEntry(PreferencesSaver saves, string name)
    : UserDataEntry<string>(saves, name, string.Empty, Read, Write)
{
    private static readonly Func<IPreferences, string, string, string> Read = static (s, k, d) => s.GetString(k, d);
    private static readonly Action<IPreferences, string, string> Write = static (s, k, v) => s.SetString(k, v);
}
