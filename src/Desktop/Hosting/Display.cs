namespace Silkfall.Desktop.Hosting;

/// <summary>raylib cannot open a window without a display server: it crashes inside InitWindow. Ask first.</summary>
public static class Display
{
    public const string MissingMessage = "no display: run with --headless or under xvfb-run";

    public static bool IsAvailable() => IsAvailable(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>Only X11 and Wayland desktops announce themselves in the environment; others always have one.</summary>
    public static bool IsAvailable(Func<string, string?> environment, bool usesDisplayServer) =>
        !usesDisplayServer
        || !string.IsNullOrEmpty(environment("DISPLAY"))
        || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
}
