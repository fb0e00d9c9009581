using System.Text.Json;
using System.Text.Json.Serialization;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Desktop.Files;

/// <summary>The window as the player left it: windowed size and position, and whether it was fullscreen.</summary>
public sealed record WindowState
{
    public int Width { get; init; } = Cli.DesktopOptions.DefaultWidth;

    public int Height { get; init; } = Cli.DesktopOptions.DefaultHeight;

    /// <summary>Top-left of the window on the desktop; null lets the system place it.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The state in <paramref name="path"/>, or the default when it is missing or unreadable.</summary>
    public static WindowState Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return new WindowState();
            }

            var state = JsonSerializer.Deserialize(File.ReadAllBytes(path), WindowStateJson.Default.WindowState);
            if (state == null || !Cli.CommandLine.IsWindowSide(state.Width) || !Cli.CommandLine.IsWindowSide(state.Height))
            {
                Log.Warning($"Window state in '{path}' is out of range; using the default window.");
                return new WindowState();
            }

            return state;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Window state in '{path}' could not be read ({ex.Message}); using the default window.");
            return new WindowState();
        }
    }

    /// <summary>Writes beside the old file and renames over it, so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(this, WindowStateJson.Default.WindowState));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window state could not be saved to '{path}': {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next save writes over it.
            }
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowState))]
internal sealed partial class WindowStateJson : JsonSerializerContext
{
}
