/*
 * Keeps the game running as a child process while a test reads its output, signals it and waits
 * for its exit. Output lines arrive on background threads and go into one StringBuilder, and
 * readers take a copy under the same lock. A test calls Start, then WaitFor, acts, and calls
 * WaitForExit; Dispose kills a game that is still running, so a failed test leaves none behind.
 */
using System.Diagnostics;
using System.Text;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>The game executable left running, so a test can act on it from outside while it plays.</summary>
internal sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly Process process;
    private readonly StringBuilder output = new();

    private RunningGame(Process process)
    {
        this.process = process;
        // The handlers are attached before reading begins, so no early line is lost.
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>Starts <c>dotnet silkfall.dll</c> on <paramref name="display"/> (none when null).</summary>
    public static RunningGame Start(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Executable.Dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("DISPLAY");
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return new RunningGame(Process.Start(start)!);
    }

    /// <summary>Waits until the game has printed <paramref name="fragment"/>.</summary>
    public void WaitFor(string fragment)
    {
        var watch = Stopwatch.StartNew();
        // Searches all output since the start, so a fragment printed before this call counts too.
        while (!Output.Contains(fragment, StringComparison.Ordinal))
        {
            // An early exit ends the wait at once instead of using up the 90 seconds.
            Assert.True(watch.Elapsed < Timeout && !process.HasExited, $"never said '{fragment}':\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Sends a signal by name (INT, TERM) through the system's kill.</summary>
    public void Signal(string name)
    {
        // The id is that of the dotnet process itself, with no shell or wrapper in between, so the
        // game receives the signal directly.
        using var kill = Process.Start("kill", ["-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit:\n{Output}");
        }

        // The wait with a timeout can return before the last output lines are delivered. This one
        // also waits for both streams to end, so Output is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
    }

    private void Append(string? line)
    {
        // Null marks the end of a stream; an empty line comes as "" and is kept.
        if (line != null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }
}
