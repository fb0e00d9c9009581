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
        string? Environment(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(available, Display.IsAvailable(Environment, usesDisplayServer));
    }
}
