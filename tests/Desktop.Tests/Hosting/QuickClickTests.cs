/*
 * Clicks on Play in the real window and reads from the last screenshot whether a run began. A bash
 * script under xvfb-run starts the game, waits for its window and first frame, sends the click,
 * then passes on the game's log and exit status. The case without a click is the control: it
 * proves the title screen stays by itself, so a change in the other case comes from the click.
 */
using System.Diagnostics;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>Real X input on the real window: a click whose press and release reach the window together.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    /// <summary>
    /// The script's own sleeps come to 22.5 s at most (12 + 10 + 0.5), which leaves the rest for
    /// starting and playing.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-click-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quick_click_on_play_starts_the_run(bool click)
    {
        Skip.IfNot(Executable.Exists("xvfb-run"), "xvfb-run is not installed (apt-get install xvfb xauth)");
        Skip.IfNot(Executable.Exists("xdotool"), "xdotool is not installed (apt-get install xdotool)");
        var shot = Path.Combine(directory, "after.png");

        // xdotool's click sends the press and the release a few microseconds apart: both land between two frames.
        var clickLine = click ? "xdotool mousemove --window \"$w\" 180 522 click 1" : "true";
        // With two dollar signs only double braces are filled in by C#, so bash keeps its own $1
        // and { }. Its parameters are the dll, the data directory, the screenshot and the log, in
        // the order passed below. Status 3 means that no window appeared.
        var script = $$"""
            dotnet "$1" --data-dir "$2" --window 540x960 --fps 120 --frames 600 --screenshot "$3" > "$4" 2>&1 & pid=$!
            w=""
            for _ in $(seq 1 120); do w=$(xdotool search --onlyvisible --name Silkfall 2>/dev/null | head -n1); [ -n "$w" ] && break; sleep 0.1; done
            [ -n "$w" ] || { echo "no window appeared"; cat "$4"; kill $pid; exit 3; }
            # The click goes to the title screen the player sees, not to a window still loading behind it.
            for _ in $(seq 1 200); do grep -q "First frame shown" "$4" && break; sleep 0.05; done
            sleep 0.5
            {{clickLine}}
            wait $pid; code=$?
            cat "$4"
            exit $code
            """;
        var (exit, output) = RunUnderXvfb(script, Executable.Dll, Path.Combine(directory, "data"), shot, Path.Combine(directory, "game.log"));

        Assert.True(exit == 0, output);
        var png = Png.Read(shot);

        // The Play button is amber; once a run starts the shaft's dark stone is there instead.
        var (r, g, b) = Rgb(png.Pixel(180, 522));
        // All four conditions must hold: (220, 160, 40) is amber, while a grey such as (160, 160,
        // 160) fails on blue.
        var amber = r > 150 && g > 100 && b < 100 && r > b + 80;
        // Amber must be gone after a click and still there without one, so the two values have to
        // differ.
        Assert.True(amber != click, $"pixel under Play is ({r}, {g}, {b}); {(click ? "the click was lost" : "the title went away by itself")}\n{output}");
    }

    /// <summary>
    /// Red is in the top byte and alpha is dropped: 0xFFB000FF gives (255, 176, 0).
    /// </summary>
    private static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));

    private static (int ExitCode, string Output) RunUnderXvfb(string script, params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // After -c and the script, bash takes the next word as $0. "quickclick" fills that place,
        // so that args begin at $1.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script, "quickclick" })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove("DISPLAY");
        // With this left in, the game could find the desktop's Wayland session instead of the
        // virtual screen.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. A full pipe nobody reads would block it
        // until the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the quick-click run did not finish in {Timeout.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
