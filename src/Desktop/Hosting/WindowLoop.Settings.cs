using Raylib_cs;
using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Files;
using Silkfall.Game.Core;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// The window's settings as the settings menu sees them. The command line's --vsync, --fps and
/// --fullscreen win for the session; a change in the menu is the player's own choice and wins from then on.
/// </summary>
internal sealed partial class WindowLoop : IHostSettings
{
    private DesktopSettings settings = new();
    private bool? vsyncOverride;
    private int? fpsOverride;
    private bool vsync;

    bool IHostSettings.Fullscreen
    {
        get => fullscreen;
        set
        {
            if (value != fullscreen)
            {
                ToggleFullscreen();
            }

            Store(settings with { Fullscreen = value });
        }
    }

    bool IHostSettings.Vsync
    {
        get => vsync;
        set
        {
            vsyncOverride = null;
            ApplyVsync(value);
            Store(settings with { Vsync = value });
            ApplyFrameCap();
        }
    }

    int IHostSettings.FrameCap
    {
        get => fpsOverride ?? settings.FrameCap;
        set
        {
            fpsOverride = null;
            vsyncOverride = null;
            Store(settings with { FrameCap = Math.Clamp(value, 0, CommandLine.MaxFps) });
            ApplyFrameCap();
        }
    }

    bool IHostSettings.ReducedShake
    {
        get => settings.ReducedShake;
        set => Store(settings with { ReducedShake = value });
    }

    int IHostSettings.WindowScale
    {
        get => settings.WindowScale;
        set
        {
            Store(settings with { WindowScale = value });
            if (!fullscreen)
            {
                Raylib.SetWindowSize(
                    Math.Max(MinWidth, DesktopOptions.DefaultWidth * value / 100),
                    Math.Max(MinHeight, DesktopOptions.DefaultHeight * value / 100));
                RememberWindowed();
            }
        }
    }

    private string SettingsPath => Path.Combine(dataDirectory, DataDirectory.DesktopSettingsFileName);

    /// <summary>Reads the file and takes the command line's choices for this session.</summary>
    private void LoadSettings()
    {
        settings = DesktopSettings.Load(SettingsPath);
        vsyncOverride = options.VsyncChoice;
        fpsOverride = options.Fps;
        vsync = vsyncOverride ?? settings.Vsync;
    }

    /// <summary>--fps wins; vsync switched off on the command line runs free; else the player's cap.</summary>
    private int FrameCap() => fpsOverride ?? (vsyncOverride == false ? 0 : settings.FrameCap);

    private void ApplyFrameCap() => Raylib.SetTargetFPS(FrameCap());

    private void ApplyVsync(bool on)
    {
        vsync = on;
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void Store(DesktopSettings changed)
    {
        settings = changed;
        if (WritesState)
        {
            settings.Save(SettingsPath);
        }
    }
}
