using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Desktop.Files;

/// <summary>The host's own small JSON files (the window's place, the desktop settings): read safely, written whole.</summary>
internal static class HostJsonFile
{
    /// <summary>
    /// The value in <paramref name="path"/>; null when the file is missing, empty or unreadable, with a
    /// plain line naming <paramref name="what"/> for the last two.
    /// </summary>
    public static T? Read<T>(string path, JsonTypeInfo<T> type, string what)
        where T : class
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var value = JsonSerializer.Deserialize(File.ReadAllBytes(path), type);
            if (value == null)
            {
                Log.Warning($"{what} in '{path}' is empty; using the defaults.");
            }

            return value;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{what} in '{path}' could not be read ({ex.Message}); using the defaults.");
            return null;
        }
    }

    /// <summary>Writes beside the old file and renames over it, so a crash never leaves half a file.</summary>
    public static void Save<T>(string path, T value, JsonTypeInfo<T> type, string what)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(value, type));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} could not be saved to '{path}': {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The next save writes over it.
            }
        }
    }
}
