using System.Runtime.InteropServices;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// raylib cannot open a window without a display server: it crashes inside InitWindow, both when none is
/// named and when the one named does not answer. Ask first.
/// </summary>
public static class Display
{
    public const string MissingMessage = "no display: run with --headless or under xvfb-run";

    public static bool IsAvailable()
    {
        var usesDisplayServer = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        return IsAvailable(Environment.GetEnvironmentVariable, usesDisplayServer)
            && (!usesDisplayServer || Answers(Environment.GetEnvironmentVariable("DISPLAY")));
    }

    /// <summary>Only X11 and Wayland desktops announce themselves in the environment; others always have one.</summary>
    public static bool IsAvailable(Func<string, string?> environment, bool usesDisplayServer) =>
        !usesDisplayServer
        || !string.IsNullOrEmpty(environment("DISPLAY"))
        || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    /// <summary>
    /// True when the X server <paramref name="display"/> takes a connection, or when there is no X to ask
    /// (no name, or no Xlib on this system): then the window's own check has the last word.
    /// </summary>
    public static bool Answers(string? display)
    {
        if (string.IsNullOrEmpty(display) || !NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            return true;
        }

        // Xlib stays loaded: the window opens through it moments later.
        return Connects(xlib, display);
    }

    private static unsafe bool Connects(nint xlib, string display)
    {
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
        {
            return true;
        }

        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<nint, nint>)open)(name);
            if (connection == 0)
            {
                return false;
            }

            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
