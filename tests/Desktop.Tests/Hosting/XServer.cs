using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>An Xvfb of the test's own, so the test can reach the game's process and its window directly.</summary>
internal sealed class XServer : IDisposable
{
    private readonly Process server;

    private XServer(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    public string Display { get; }

    public static bool CanStart => Executable.Exists("Xvfb");

    public static XServer Start()
    {
        // -displayfd picks a free display and writes its number to our pipe once it accepts clients.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }

        return new XServer(process, ":" + number.Result.Trim());
    }

    /// <summary>Destroys a window the way a window manager or xkill on a frame would, from another client.</summary>
    public void DestroyWindow(ulong window)
    {
        var connection = XOpenDisplay(Display);
        Assert.NotEqual(0, connection);
        _ = XDestroyWindow(connection, (nuint)window);
        _ = XSync(connection, 0);
        _ = XCloseDisplay(connection);
    }

    public void Dispose()
    {
        server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(nint display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
