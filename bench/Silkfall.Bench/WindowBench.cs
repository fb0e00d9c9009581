/*
 * Launches the game as a child process, reads the frame statistics it writes as JSON, and prints
 * and optionally saves them. Run finds the executable and a display, makes any extra short starts,
 * then one full-length start, each through Launch. The full start's JSON object becomes the
 * report: Run adds its own fields to it before Print shows it and the file is written. Only the
 * first-frame times are gathered across starts; the other figures come from the full start alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Silkfall.Bench;

/// <summary>
/// <c>window</c>: the real game in its real window, uncapped, the bot playing a seeded run. The game
/// times its own frames (<c>--frame-stats</c>); this starts it under the display there is, or under
/// xvfb-run, and reports. Without either it skips and says why.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// Applies to each start separately, so a command with several starts can take longer than this
    /// in all.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <summary>Fewer frames than this leave nothing past the timing's warm-up.</summary>
    public const int MinFrames = FrameStatsWarmup + 1;

    /// <summary>The start-up target: the first frame on screen this long after the process started.</summary>
    private const double FirstFrameTargetMs = 300;

    /// <summary>
    /// Returns 0 when the figures were reported or the bench was skipped, and 2 through Fail when
    /// the executable is not found or a start fails. A missed target is only printed and leaves the
    /// exit code at 0.
    /// </summary>
    public static int Run(int seed, int frames, string window, string? exe, string? jsonPath, int starts = 1)
    {
        exe ??= FindExecutable();
        if (exe == null || !File.Exists(exe))
        {
            return Fail("the game's executable was not found; build it with `dotnet build -c Release src/Desktop` or name it with --exe");
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var useXvfb = string.IsNullOrEmpty(display);
        if (useXvfb && !OnPath("xvfb-run"))
        {
            Console.WriteLine("window: skipped: no X display (DISPLAY is unset) and no xvfb-run to make one (apt-get install xvfb xauth)");
            return 0;
        }

        Console.WriteLine($"window: {Path.GetFileName(exe)} {window}, seed {seed}, {frames} frames, uncapped, {(useXvfb ? "under xvfb-run" : $"on {display}")}");

        // One start's first frame swings by tens of milliseconds with what else the machine does: the extra
        // starts play only the warm-up's frames, and the figure is their median with the full run's.
        var firstFrames = new List<double>();
        // Counts from 1 because the full run below is itself a start: starts = 5 gives four brief
        // ones and the full one, while 1 or less gives the full one alone.
        for (var i = 1; i < starts; i++)
        {
            var brief = Launch(exe, useXvfb, seed, MinFrames, window, out var failure);
            if (brief == null)
            {
                // One failed brief start ends the whole command, so the median is never taken over
                // fewer starts than were asked for.
                return Fail(failure);
            }

            firstFrames.Add((double)brief["firstFramePresentedMs"]!);
        }

        var report = Launch(exe, useXvfb, seed, frames, window, out var error);
        if (report == null)
        {
            return Fail(error);
        }

        // Added last, so the list holds at least one value by the time Median sees it, and the
        // full run's time closes the saved array.
        firstFrames.Add((double)report["firstFramePresentedMs"]!);
        report["seed"] = seed;
        report["window"] = window;
        report["executable"] = exe;
        report["starts"] = starts;
        report["firstFrameMedianMs"] = Math.Round(Median(firstFrames), 1);
        var each = new JsonArray();
        foreach (var ms in firstFrames)
        {
            each.Add(ms);
        }

        report["firstFrameStartsMs"] = each;
        Print(report, firstFrames);
        if (jsonPath != null)
        {
            // The path is made absolute first: a bare file name has an empty directory part, which
            // CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(jsonPath))!);
            File.WriteAllText(jsonPath, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }

        return 0;
    }

    /// <summary>Plays one start of the game and reads back its frame statistics; null, with the reason, when it failed.</summary>
    private static JsonObject? Launch(string exe, bool useXvfb, int seed, int frames, string window, out string failure)
    {
        failure = string.Empty;
        // The name carries the bench's process id, so benches running side by side do not share
        // it. Successive starts of one bench do, which is why the finally block deletes it: a
        // later start must not find an earlier one's figures.
        var statsPath = Path.Combine(Path.GetTempPath(), $"silkfall-window-{Environment.ProcessId}.json");
        // A new, empty data directory for each start, so nothing the game saves there carries over
        // to the next.
        var dataDir = Directory.CreateTempSubdirectory("silkfall-window-").FullName;
        try
        {
            var start = new ProcessStartInfo(useXvfb ? "xvfb-run" : exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (useXvfb)
            {
                // Order matters: xvfb-run takes its own options first (-a picks a free display
                // number, -s passes the screen setup to the server), then the command. Everything
                // appended after exe goes to the game.
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", exe })
                {
                    start.ArgumentList.Add(a);
                }
            }

            foreach (var a in new[]
            {
                "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--vsync", "off", "--window", window, "--data-dir", dataDir, "--frame-stats", statsPath,
            })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            // Both pipes are drained while the game runs. If they were read only after the wait, a
            // full pipe buffer would block the game's writes and the wait would run into the
            // timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                // Under xvfb-run the started process is the wrapper and the game a descendant, so
                // the whole tree has to go.
                process.Kill(entireProcessTree: true);
                failure = $"the game did not finish within {Timeout.TotalMinutes} minutes";
                return null;
            }

            if (process.ExitCode != 0 || !File.Exists(statsPath))
            {
                Console.Error.Write(output.Result);
                Console.Error.Write(errors.Result);
                failure = $"the game exited with {process.ExitCode} and wrote no frame statistics";
                return null;
            }

            return JsonNode.Parse(File.ReadAllText(statsPath))!.AsObject();
        }
        finally
        {
            File.Delete(statsPath);
            try
            {
                // A directory that cannot be removed is left behind, so an IOException here does
                // not replace the start's result.
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Must match the game's warm-up: the frames it leaves out of the steady figures.</summary>
    private const int FrameStatsWarmup = 120;

    private static void Print(JsonObject r, List<double> firstFrames)
    {
        Console.WriteLine($"frames per second  {r["fps"]} over {r["steadyFrames"]} steady frames ({r["frames"]} in all, {r["wallSeconds"]} s)");
        var median = Median(firstFrames);
        if (firstFrames.Count == 1)
        {
            Console.WriteLine($"first frame        presented {r["firstFramePresentedMs"]} ms after the process started (target <= {FirstFrameTargetMs} ms)");
        }
        else
        {
            var within = 0;
            foreach (var ms in firstFrames)
            {
                within += ms <= FirstFrameTargetMs ? 1 : 0;
            }

            Console.WriteLine(
                $"first frame        presented a median {median:0.#} ms after the process started over {firstFrames.Count} starts " +
                $"({firstFrames.Min():0.#} to {firstFrames.Max():0.#} ms; {within} within {FirstFrameTargetMs} ms)");
        }

        Console.WriteLine("part              mean ms    p50 ms    p99 ms    max ms");
        foreach (var part in new[] { "frame", "logic", "worldDrawing", "uiDrawing", "presenting" })
        {
            var p = r[part]!;
            // The values are printed as the game wrote them, with no rounding here; the widths
            // only align the columns.
            Console.WriteLine($"{part,-16} {p["meanMs"],8} {p["p50Ms"],9} {p["p99Ms"],9} {p["maxMs"],9}");
        }

        var ui = (double)r["uiDrawing"]!["meanMs"]!;
        var fps = (double)r["fps"]!;
        Console.WriteLine(
            $"targets            UI drawing <= 0.4 ms: {(ui <= 0.4 ? "met" : "missed")}; >= 600 fps: {(fps >= 600 ? "met" : "missed")}; " +
            $"first frame <= {FirstFrameTargetMs} ms: {(median <= FirstFrameTargetMs ? "met" : "missed")}{(firstFrames.Count == 1 ? " (one start: --starts N for a median)" : " (median)")}");
        Console.WriteLine($"memory             peak working set {r["peakWorkingSetMiB"]} MiB, managed heap {r["managedHeapMiB"]} MiB, {r["gcCollections"]} gen-0 collections");
    }

    /// <summary>
    /// Sorts a copy, because Run saves the list in start order after calling this. An even count
    /// averages the middle two: 280, 310, 290, 300 sorts to 280, 290, 300, 310 and gives 295. The
    /// list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The Release build beside this one in the source tree: the bench builds it as a dependency.</summary>
    private static string? FindExecutable()
    {
        // Climbs from the bench's own output directory to the first one holding the solution file.
        // That directory settles the answer: with no Release build under it the result is null,
        // and the climb stops.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Silkfall.sln")))
            {
                var bin = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "silkfall.exe" : "silkfall");
                return File.Exists(bin) ? bin : null;
            }
        }

        return null;
    }

    private static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Empty PATH entries are skipped, since combining one with the tool's name would look
            // in the current directory.
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
            {
                return true;
            }
        }

        return false;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"window: {message}");
        return 2;
    }
}
