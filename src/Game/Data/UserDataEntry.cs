using System.Globalization;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Storage;

namespace Silkfall.Game.Data;

/// <summary>
/// One persisted value: read from the store once when made, then kept in memory. Every <see cref="Set"/>
/// tells the listeners and writes through, even when the value did not change; the durable save waits
/// for the world's saver (the end of the frame, or a pause or quit before it).
/// </summary>
/// <remarks>
/// An entry may have a valid range. A stored value outside it (a hand-edited file, an old bug) is logged
/// and read as the default; a value set outside it is brought to the nearest valid one, so a count
/// saturates rather than wraps.
/// </remarks>
public class UserDataEntry<T>
{
    private readonly PreferencesSaver saves;
    private readonly Action<IPreferences, string, T> setter;
    private readonly ListenerSet<T> onChangeListeners = new();
    private readonly T defaultValue;
    private readonly string name;
    private readonly Func<T, T>? nearestValid;
    private bool setOutOfRangeLogged;
    private T value;

    /// <param name="getter">Reads the key with a default; used here once and not kept.</param>
    /// <param name="setter">Writes the key; the saver then has something to save.</param>
    /// <param name="nearestValid">The valid value nearest to a given one; null when every value is valid.</param>
    public UserDataEntry(
        PreferencesSaver saves,
        string name,
        T defaultValue,
        Func<IPreferences, string, T, T> getter,
        Action<IPreferences, string, T> setter,
        Func<T, T>? nearestValid = null)
    {
        ArgumentNullException.ThrowIfNull(saves);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(getter);
        this.saves = saves;
        this.name = name;
        this.defaultValue = defaultValue;
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.nearestValid = nearestValid;
        value = getter(saves.Store, name, defaultValue);
        if (!IsValid(value))
        {
            Log.Warning($"Stored '{name}' is {Show(value)}, outside its range; using {Show(defaultValue)} instead.");
            value = defaultValue;
            setter(saves.Store, name, defaultValue);
            saves.MarkDirty();
        }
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
        if (nearestValid != null && !IsValid(newValue))
        {
            var nearest = nearestValid(newValue);
            if (!setOutOfRangeLogged)
            {
                setOutOfRangeLogged = true;
                Log.Warning($"'{name}' cannot be {Show(newValue)}; set to {Show(nearest)} instead.");
            }

            newValue = nearest;
        }

        value = newValue;
        onChangeListeners.Notify(newValue, name);
        setter(saves.Store, name, newValue);
        saves.MarkDirty();
    }

    public override string ToString() => $"{name} = {value}";

    private bool IsValid(T candidate) => nearestValid == null || EqualityComparer<T>.Default.Equals(nearestValid(candidate), candidate);

    private static string Show(T v) => v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString() ?? "null";
}

/// <summary>A float kept finite and within [<paramref name="min"/>, <paramref name="max"/>]; NaN goes back to the default.</summary>
public sealed class FloatUserDataEntry(PreferencesSaver saves, string name, float defaultValue, float min = float.MinValue, float max = float.MaxValue)
    : UserDataEntry<float>(saves, name, defaultValue, Read, Write, v => float.IsNaN(v) ? defaultValue : Math.Clamp(v, min, max))
{
    private static readonly Func<IPreferences, string, float, float> Read = static (s, k, d) => s.GetFloat(k, d);
    private static readonly Action<IPreferences, string, float> Write = static (s, k, v) => s.SetFloat(k, v);
}

/// <summary>An integer within [<paramref name="min"/>, <paramref name="max"/>]; a set beyond either end stops there.</summary>
public sealed class IntUserDataEntry(PreferencesSaver saves, string name, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    : UserDataEntry<int>(saves, name, defaultValue, Read, Write, min == int.MinValue && max == int.MaxValue ? null : v => Math.Clamp(v, min, max))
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
