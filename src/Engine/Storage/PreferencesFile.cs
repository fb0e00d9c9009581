using System.Text.Json;
using System.Text.Json.Serialization;

namespace Silkfall.Engine.Storage;

/// <summary>
/// The on-disk form of the preferences: one JSON object with a section per value type, so a value's
/// type survives the round trip and a value out of its form (1.5 among the integers) is caught on read.
/// </summary>
internal sealed class PreferencesDocument
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    public Dictionary<string, int>? Ints { get; set; }

    public Dictionary<string, float>? Floats { get; set; }

    public Dictionary<string, string?>? Strings { get; set; }
}

// Unknown members are refused rather than skipped: a file we do not understand is moved aside, never
// read as empty and then overwritten by the next save.
[JsonSourceGenerationOptions(
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(PreferencesDocument))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext;

/// <summary>Turns the typed values into file bytes and back.</summary>
internal static class PreferencesFile
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var document = new PreferencesDocument { Ints = [], Floats = [], Strings = [] };
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var value = values[key];
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    document.Ints[key] = value.Int;
                    break;
                case PreferenceKind.Float:
                    document.Floats[key] = value.Float;
                    break;
                default:
                    document.Strings[key] = value.String ?? string.Empty;
                    break;
            }
        }

        return JsonSerializer.SerializeToUtf8Bytes(document, PreferencesJsonContext.Default.PreferencesDocument);
    }

    /// <summary>
    /// Reads a whole file. On failure <paramref name="problem"/> says why, and the answer holds the values
    /// that still read well, if the file is JSON at all.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        if (bytes.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        try
        {
            var document = JsonSerializer.Deserialize(bytes, PreferencesJsonContext.Default.PreferencesDocument);
            if (document == null)
            {
                problem = "the file holds null";
                return [];
            }

            return FromDocument(document, out problem) ?? Salvage(bytes);
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return Salvage(bytes);
        }
    }

    private static Dictionary<string, PreferenceValue>? FromDocument(PreferencesDocument document, out string? problem)
    {
        if (document.Version != PreferencesDocument.CurrentVersion)
        {
            problem = $"unknown format version {document.Version}";
            return [];
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var (key, value) in document.Ints ?? [])
        {
            values[key] = PreferenceValue.Of(value);
        }

        foreach (var (key, value) in document.Floats ?? [])
        {
            if (!values.TryAdd(key, PreferenceValue.Of(value)))
            {
                problem = $"key '{key}' is stored under two types";
                return null;
            }
        }

        foreach (var (key, value) in document.Strings ?? [])
        {
            if (value == null)
            {
                problem = $"string '{key}' is null";
                return null;
            }

            if (!values.TryAdd(key, PreferenceValue.Of(value)))
            {
                problem = $"key '{key}' is stored under two types";
                return null;
            }
        }

        problem = null;
        return values;
    }

    /// <summary>
    /// Keeps every value of a damaged file that is still in its form, up to where the file stops making
    /// sense (a cut-off file keeps what came before the cut); a key seen twice is dropped.
    /// </summary>
    private static Dictionary<string, PreferenceValue> Salvage(ReadOnlySpan<byte> bytes)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var doubtful = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return values;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reader.GetString();
                if (!reader.Read())
                {
                    break;
                }

                var kind = section switch
                {
                    "ints" => PreferenceKind.Int,
                    "floats" => PreferenceKind.Float,
                    "strings" => PreferenceKind.String,
                    _ => (PreferenceKind?)null,
                };
                if (section == "version")
                {
                    if (!(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) && v == PreferencesDocument.CurrentVersion))
                    {
                        // Another format's numbers may mean other things: keep none of them.
                        values.Clear();
                        return values;
                    }
                }
                else if (kind is { } k && reader.TokenType == JsonTokenType.StartObject)
                {
                    SalvageSection(bytes, ref reader, k, values, doubtful);
                }
                else
                {
                    reader.Skip();
                }
            }
        }
        catch (JsonException)
        {
            // The file stops making sense here: what came before is kept.
        }

        foreach (var key in doubtful)
        {
            values.Remove(key);
        }

        return values;
    }

    private static void SalvageSection(
        ReadOnlySpan<byte> bytes,
        ref Utf8JsonReader reader,
        PreferenceKind kind,
        Dictionary<string, PreferenceValue> values,
        HashSet<string> doubtful)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            if (!reader.Read())
            {
                return;
            }

            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                doubtful.Add(key);
                reader.Skip();
            }
            else if (!TryRead(ref reader, kind, out var value)
                || (reader.TokenType == JsonTokenType.Number && !Delimited(bytes, reader.BytesConsumed))
                || !values.TryAdd(key, value))
            {
                // A number at the cut (1234 of 123456) may be cut short itself: not kept.
                doubtful.Add(key);
            }
        }
    }

    /// <summary>True when a comma or a closing brace follows <paramref name="at"/>, so the number before it is whole.</summary>
    private static bool Delimited(ReadOnlySpan<byte> bytes, long at)
    {
        for (var i = (int)at; i < bytes.Length; i++)
        {
            switch (bytes[i])
            {
                case (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n':
                    continue;
                case (byte)',' or (byte)'}':
                    return true;
                default:
                    return false;
            }
        }

        return false;
    }

    private static bool TryRead(ref Utf8JsonReader reader, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case PreferenceKind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f):
                value = PreferenceValue.Of(f);
                return true;
            case PreferenceKind.Float when reader.TokenType == JsonTokenType.String && TryNamedFloat(reader.GetString(), out var named):
                value = PreferenceValue.Of(named);
                return true;
            case PreferenceKind.String when reader.TokenType == JsonTokenType.String:
                value = PreferenceValue.Of(reader.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryNamedFloat(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
