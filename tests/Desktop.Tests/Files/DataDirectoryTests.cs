/*
 * Pins which directory holds a player's data, given an override, environment variables, the
 * system's folder lookup and a base directory. Resolve takes both lookups as functions, so the
 * tests supply the answers and each platform's rules can be checked on one machine.
 */
using Silkfall.Desktop.Files;
using static Silkfall.Desktop.Files.DataDirectory;

namespace Silkfall.Desktop.Tests.Files;

public class DataDirectoryTests
{
    private const string Base = "/opt/silkfall";

    /// <summary>
    /// An empty, blank or relative variable counts as no answer: "relative/cfg" falls through to
    /// HOME, and with no home from either source the base directory is used.
    /// </summary>
    [Theory]
    [InlineData(Platform.Unix, "XDG_CONFIG_HOME=/home/a/.cfg;HOME=/home/a", "", "/home/a/.cfg/silkfall")]
    [InlineData(Platform.Unix, "XDG_CONFIG_HOME=;HOME=/home/a", "", "/home/a/.config/silkfall")]
    [InlineData(Platform.Unix, "XDG_CONFIG_HOME=relative/cfg;HOME=/home/a", "", "/home/a/.config/silkfall")]
    [InlineData(Platform.Unix, "HOME=", "/home/p", "/home/p/.config/silkfall")]
    [InlineData(Platform.Unix, "HOME=  ", "", Base + "/silkfall-data")]
    [InlineData(Platform.Windows, "APPDATA=C:/Users/a/AppData/Roaming", "", "C:/Users/a/AppData/Roaming/Silkfall")]
    [InlineData(Platform.Windows, "APPDATA=", "", Base + "/silkfall-data")]
    [InlineData(Platform.MacOs, "HOME=/Users/a", "", "/Users/a/Library/Application Support/Silkfall")]
    public void The_per_user_config_directory_is_chosen_with_a_fallback_for_empty_answers(
        Platform platform, string environment, string systemHome, string expected)
    {
        // A variable left out of the row reads as null and "HOME=" as an empty string, so both
        // cases can be written.
        var variables = environment.Split(';').Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);

        // The system folder lookup answers empty for Windows' app data here, so the variable is the one read.
        var path = Resolve(null, name => variables.GetValueOrDefault(name), platform, folder => folder == Environment.SpecialFolder.UserProfile ? systemHome : "", Base);

        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Fact]
    public void The_override_wins_and_is_made_absolute()
    {
        // Both lookups answer "/ignored", which would show in the path if the override did not
        // come first.
        var path = Resolve("rel/data", _ => "/ignored", Platform.Unix, _ => "/ignored", Base);
        Assert.Equal(Path.GetFullPath("rel/data"), path);
    }
}
