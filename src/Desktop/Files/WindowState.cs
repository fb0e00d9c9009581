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
        var state = HostJsonFile.Read(path, WindowStateJson.Default.WindowState, "Window state");
        if (state != null && (!Cli.CommandLine.IsWindowSide(state.Width) || !Cli.CommandLine.IsWindowSide(state.Height)))
        {
            Log.Warning($"Window state in '{path}' is out of range; using the default window.");
            state = null;
        }

        return state ?? new WindowState();
    }

    public void Save(string path) => HostJsonFile.Save(path, this, WindowStateJson.Default.WindowState, "Window state");
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowState))]
internal sealed partial class WindowStateJson : JsonSerializerContext
{
}
