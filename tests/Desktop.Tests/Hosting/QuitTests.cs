/*
 * Stops a running game from outside, by signal or by destroying its window, and checks that it
 * exits with status 0, prints the expected line and leaves its files behind. Each test starts the
 * game through RunningGame, waits for a line showing that it is up, acts on it and waits for the
 * end. The windowed tests start an X server of their own first and are skipped where the tools are
 * missing.
 */
using System.Diagnostics;
using System.Globalization;
using Silkfall.Desktop.Hosting;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>Ways the game is told to stop from outside: each must end as the close button does, saved and with status 0.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class QuitTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("silkfall-quit-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [SkippableTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_to_a_windowed_game_quits_it_cleanly(string signal)
    {
        Skip.IfNot(XServer.CanStart, "Xvfb is not installed (apt-get install xvfb)");
        Skip.If(signal == "INT" && InheritsIgnoredInterrupt(), "this test run ignores SIGINT (a shell started it in the background), and so would the game it starts");
        using var x = XServer.Start();
        // Declared after the server, so it is disposed first: a game still running is killed
        // before its display goes away.
        using var game = RunningGame.Start(x.Display, "--data-dir", data, "--autoplay", "--seed", "5");
        // A signal sent sooner could hit a process that is still starting, which would test
        // something else.
        game.WaitFor("World renders at");

        game.Signal(signal);

        // WaitForExit is evaluated before Output, so the failure text holds all that the game
        // printed.
        Assert.True(game.WaitForExit() == 0, game.Output);
        Assert.Contains($"SIG{signal} received: quitting", game.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "window.json")), "the window's state was not saved");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the preferences were not saved");
    }

    [Fact]
    public void A_signal_to_a_headless_game_ends_the_run_between_frames()
    {
        // No display is passed and no --frames either: the signal, not a frame count set here, is
        // to end the run.
        using var game = RunningGame.Start(null, "--headless", "--data-dir", data, "--autoplay", "--seed", "5");
        game.WaitFor(": headless, scene");

        game.Signal("TERM");

        Assert.True(game.WaitForExit() == 0, game.Output);
        Assert.Contains("Headless run ended after", game.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the preferences were not saved");
    }

    [SkippableFact]
    public void A_window_destroyed_under_the_game_counts_as_closing_it()
    {
        Skip.IfNot(XServer.CanStart && Executable.Exists("xdotool"), "Xvfb and xdotool are needed (apt-get install xvfb xdotool)");
        using var x = XServer.Start();
        using var game = RunningGame.Start(x.Display, "--data-dir", data, "--autoplay", "--seed", "5");
        game.WaitFor("World renders at");

        // The window is destroyed through the X server, without the game being asked to close it.
        x.DestroyWindow(FindWindow(x.Display, WindowLoop.Title));

        Assert.True(game.WaitForExit() == 0, game.Output);
        Assert.Contains("The window was destroyed: quitting", game.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "window.json")), "the window's state was not saved");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the preferences were not saved");
    }

    private static ulong FindWindow(string display, string title)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        // xdotool treats the name as a regular expression. The anchors keep out windows whose
        // titles merely contain this one.
        foreach (var a in new[] { "search", "--name", $"^{title}$" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using var search = Process.Start(start)!;
        // Takes the first match. With no match the line is null, and the assertion below reports
        // it.
        var found = search.StandardOutput.ReadLine();
        search.WaitForExit();
        Assert.False(string.IsNullOrWhiteSpace(found), "the game's window was not found");
        return ulong.Parse(found!, CultureInfo.InvariantCulture);
    }

    /// <summary>Whether this process ignores SIGINT, as a command started with &amp; by a script does; children inherit it.</summary>
    private static bool InheritsIgnoredInterrupt()
    {
        // Signal n is bit n - 1 of the mask, and SIGINT is number 2, so its bit has the value 2.
        const ulong Interrupt = 1UL << 1;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                // Skips the 7 characters of "SigIgn:" and reads the rest as hexadecimal. A mask
                // ending in 6 has the bit set (6 & 2 = 2), one ending in 4 does not.
                return (ulong.Parse(line.AsSpan(7).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & Interrupt) != 0;
            }
        }

        // Without a SigIgn line the signal counts as not ignored, and the test goes ahead.
        return false;
    }
}
