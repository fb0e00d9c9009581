/*
 * Checks what Display reports about the screen: whether the environment names a display server,
 * and whether a named X display answers. The first check takes its variables through a delegate,
 * so the cases never touch the real process environment. The last one needs Xlib and is skipped
 * without it.
 */
using Silkfall.Desktop.Hosting;

namespace Silkfall.Desktop.Tests.Hosting;

public class DisplayTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":99", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)] // Windows and macOS always have a desktop
    public void A_display_server_must_be_announced_on_linux(string? display, string? wayland, bool usesDisplayServer, bool available)
    {
        // Any name other than these two gives null, as an unset variable would.
        string? Environment(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(available, Display.IsAvailable(Environment, usesDisplayServer));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void With_no_x_display_named_there_is_nothing_to_ask(string? display) => Assert.True(Display.Answers(display));

    [SkippableFact]
    public void A_named_x_display_that_nobody_serves_does_not_answer()
    {
        Skip.IfNot(File.Exists("/usr/lib/x86_64-linux-gnu/libX11.so.6") || File.Exists("/usr/lib/libX11.so.6"), "no Xlib here");
        // Passes only while no X server on this machine runs as display 917.
        Assert.False(Display.Answers(":917"));
    }
}
