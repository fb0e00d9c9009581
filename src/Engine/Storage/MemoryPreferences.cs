namespace Silkfall.Engine.Storage;

/// <summary>The type a preference was written as; reading it as another answers the default.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with the type it was written as.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>Typed values in memory; the base of the file store and the headless default.</summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    protected object Gate { get; } = new();

    /// <summary>How many times <see cref="Flush"/> ran; tests check that writes are flushed.</summary>
    public int FlushCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? defaultValue : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public bool HasKey(string key)
    {
        lock (Gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (Gate)
        {
            values.Remove(key);
        }
    }

    public void Flush()
    {
        lock (Gate)
        {
            FlushCount++;
            Persist();
        }
    }

    /// <summary>A copy of every value, for saving.</summary>
    protected Dictionary<string, PreferenceValue> Snapshot() => new(values, StringComparer.Ordinal);

    /// <summary>Replaces every value, for loading.</summary>
    protected void Replace(IReadOnlyDictionary<string, PreferenceValue> loaded)
    {
        values.Clear();
        foreach (var (key, value) in loaded)
        {
            values[key] = value;
        }
    }

    /// <summary>Called under the lock by <see cref="Flush"/>; memory keeps nothing further.</summary>
    protected virtual void Persist()
    {
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            values[key] = value;
        }
    }
}
