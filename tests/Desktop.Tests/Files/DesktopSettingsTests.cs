/*
 * Pins how desktop settings survive a save and load, what a damaged file gives, and when --vsync
 * overrides them. The file tests write to SettingsPath inside a temporary directory and load it
 * back; the last test uses the command line alone. xUnit builds a new instance for each case, so
 * every case gets its own directory, and Dispose deletes it.
 */
using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Files;

namespace Silkfall.Desktop.Tests.Files;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-desktop-").FullName;

    private string SettingsPath => Path.Combine(directory, DataDirectory.DesktopSettingsFileName);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Saved_settings_come_back_as_they_were()
    {
        // Reduced shake and the window scale differ from their defaults of off and 100, so losing
        // either in the file would fail the comparison.
        var settings = new DesktopSettings { Fullscreen = true, Vsync = false, FrameCap = 0, ReducedShake = true, WindowScale = 150 };
        settings.Save(SettingsPath);
        Assert.Equal(settings, DesktopSettings.Load(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_missing_or_broken_file_gives_the_defaults_with_reduced_shake_off(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var read = DesktopSettings.Load(SettingsPath);
        Assert.Equal(new DesktopSettings(), read);
        Assert.False(read.ReducedShake);
        Assert.Equal(new DesktopSettings(), DesktopSettings.Load(Path.Combine(directory, "absent.json")));
    }

    /// <summary>
    /// Values fall back one by one: scale 333 becomes 100 while the cap of 60 beside it is kept.
    /// </summary>
    [Theory]
    [InlineData("""{ "frameCap": -5, "reducedShake": true }""", DesktopSettings.DefaultFrameCap, 100)]
    [InlineData("""{ "frameCap": 60, "windowScale": 333, "reducedShake": true }""", 60, 100)]
    public void A_value_no_menu_offers_goes_back_to_its_default_and_the_rest_is_kept(string content, int frameCap, int scale)
    {
        File.WriteAllText(SettingsPath, content);
        var read = DesktopSettings.Load(SettingsPath);
        Assert.Equal(frameCap, read.FrameCap);
        Assert.Equal(scale, read.WindowScale);
        Assert.True(read.ReducedShake);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--vsync", "off" }, false)]
    [InlineData(new[] { "--vsync", "on" }, true)]
    public void Only_a_vsync_given_on_the_command_line_overrides_the_file(string[] args, bool? choice)
    {
        var parsed = CommandLine.Parse(args).Options!;
        // VsyncChoice stays null when the option is absent, since Vsync is true both then and for
        // "--vsync on" and cannot tell them apart.
        Assert.Equal(choice, parsed.VsyncChoice);
        Assert.Equal(choice ?? true, parsed.Vsync);
    }
}
