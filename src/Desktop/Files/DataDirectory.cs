namespace Silkfall.Desktop.Files;

/// <summary>Where preferences, window state and logs live: the per-user config directory.</summary>
public static class DataDirectory
{
    public const string LogFileName = "silkfall.log";
    public const string WindowStateFileName = "window.json";
    public const string DesktopSettingsFileName = "desktop-settings.json";

    /// <summary>The data directory for this machine, or <paramref name="overridePath"/> when given.</summary>
    public static string Resolve(string? overridePath) => Resolve(
        overridePath,
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOs : Platform.Unix,
        Environment.GetFolderPath,
        AppContext.BaseDirectory);

    /// <summary>The same rule with the machine passed in, so it can be checked for every platform anywhere.</summary>
    public static string Resolve(
        string? overridePath,
        Func<string, string?> environment,
        Platform platform,
        Func<Environment.SpecialFolder, string> folder,
        string fallbackBase)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        var root = platform switch
        {
            Platform.Windows => Usable(folder(Environment.SpecialFolder.ApplicationData)) ?? Usable(environment("APPDATA")),
            Platform.MacOs => Usable(Home(environment, folder)) is { } mac ? Path.Combine(mac, "Library", "Application Support") : null,
            // XDG says a relative XDG_CONFIG_HOME is invalid and must be ignored.
            _ => Usable(environment("XDG_CONFIG_HOME")) is { } xdg && Path.IsPathRooted(xdg)
                ? xdg
                : Usable(Home(environment, folder)) is { } home ? Path.Combine(home, ".config") : null,
        };

        var name = platform == Platform.Unix ? "silkfall" : "Silkfall";

        // Some sandboxes and service accounts answer an empty home: keep the data beside the game instead.
        return root != null ? Path.Combine(root, name) : Path.Combine(fallbackBase, "silkfall-data");
    }

    private static string? Home(Func<string, string?> environment, Func<Environment.SpecialFolder, string> folder) =>
        Usable(environment("HOME")) ?? Usable(folder(Environment.SpecialFolder.UserProfile));

    private static string? Usable(string? path) => string.IsNullOrWhiteSpace(path) ? null : path;

    public enum Platform
    {
        Unix,
        Windows,
        MacOs,
    }
}
