using System.Text.Json;
using System.Text.Json.Serialization;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;

namespace Silkfall.Desktop.Files;

/// <summary>
/// The window's settings the player chose in the settings menu, kept beside the preferences in the host's
/// own file: none of them means anything to the game on a phone.
/// </summary>
public sealed record DesktopSettings
{
    public const int DefaultFrameCap = GameManager.TARGET_FRAME_RATE;

    public bool Fullscreen { get; init; }

    public bool Vsync { get; init; } = true;

    /// <summary>Frames a second, 0 for none.</summary>
    public int FrameCap { get; init; } = DefaultFrameCap;

    public bool ReducedShake { get; init; }

    /// <summary>Percent of the default window.</summary>
    public int WindowScale { get; init; } = 100;

    /// <summary>The leaderboard service the window plays against; null for the local boards. --leaderboard-url wins.</summary>
    public string? LeaderboardUrl { get; init; }

    /// <summary>The settings in <paramref name="path"/>; the defaults when it is missing, and a plain line when it is unreadable.</summary>
    public static DesktopSettings Load(string path) =>
        HostJsonFile.Read(path, DesktopSettingsJson.Default.DesktopSettings, "Desktop settings")?.Valid(path) ?? new DesktopSettings();

    public void Save(string path) => HostJsonFile.Save(path, this, DesktopSettingsJson.Default.DesktopSettings, "Desktop settings");

    // A value no menu offers (a hand-edited file) goes back to its default, said once.
    private DesktopSettings Valid(string path)
    {
        var valid = this;
        if (FrameCap is < 0 or > Cli.CommandLine.MaxFps)
        {
            Log.Warning($"Desktop settings in '{path}': frame cap {FrameCap} is out of range; using {DefaultFrameCap}.");
            valid = valid with { FrameCap = DefaultFrameCap };
        }

        if (!HostSettingChoices.WINDOW_SCALES.Contains(WindowScale))
        {
            Log.Warning($"Desktop settings in '{path}': window size {WindowScale}% is not one the menu offers; using 100%.");
            valid = valid with { WindowScale = 100 };
        }

        return valid;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext
{
}
