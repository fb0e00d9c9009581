/*
 * Starts this test assembly as a child process that keeps saving preferences, kills it at varying
 * moments and checks that the file left behind is complete. StartWriter launches the child, and
 * WaitForSaves or WaitForFrames reads its output until it has made enough progress. After the
 * kill, the test opens the same directory and compares values that the child derives from one
 * number. Each round goes on from the previous round's file, so the number also shows whether
 * progress was lost.
 */
using System.Diagnostics;
using System.Globalization;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Storage;
using Xunit.Abstractions;

namespace Silkfall.Engine.Tests.Storage;

public sealed class KillDuringSaveTests(ITestOutputHelper output)
{
    private const int Rounds = 8;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_game_killed_while_saving_leaves_a_whole_file()
    {
        using var dir = new TempDataDirectory();
        using var log = new LogCapture(dir.Path);
        // A fixed seed repeats the same waits on each run, though the exact instant of the kill
        // still depends on the machine.
        var rng = new Rng(20260314);
        var lastCounter = 0;
        // Only reported at the end, not asserted, because hitting the middle of a save is a matter
        // of timing.
        var cutShort = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using (var child = StartWriter(dir.Path))
            {
                // Let it save a few times, then kill it at an arbitrary instant.
                WaitForSaves(child, 2 + rng.Range(0, 4));
                Thread.Sleep(rng.Range(0, 15));
                child.Kill(entireProcessTree: true);
                // The child must be gone before the store opens below, or it could still hold the
                // directory and make that store read-only.
                child.WaitForExit();
            }

            // Checked before opening the store, because opening deletes a leftover temporary file.
            if (File.Exists(Path.Combine(dir.Path, JsonFilePreferences.TempFileName)))
            {
                cutShort++;
            }

            using var prefs = new JsonFilePreferences(dir.Path);
            Assert.False(prefs.IsReadOnly);
            var counter = prefs.GetInt("counter");
            // At least two saves were seen this round, so an equal or lower counter means that
            // finished saves were lost.
            Assert.True(counter > lastCounter, $"round {round}: counter {counter} after {lastCounter}");
            // The three values come from one number, so a mix of two saves shows. For counter 7,
            // half is 3.5 and the payload is "7:" followed by PayloadLength characters.
            Assert.Equal(counter / 2f, prefs.GetFloat("half"));
            var payload = prefs.GetString("payload");
            Assert.StartsWith($"{counter}:", payload, StringComparison.Ordinal);
            Assert.Equal($"{counter}:".Length + StorageWriterProgram.PayloadLength, payload.Length);
            lastCounter = counter;
        }

        Assert.Empty(dir.CorruptFiles());
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        output.WriteLine($"{Rounds} kills, {cutShort} of them in the middle of a save; last counter {lastCounter}");
    }

    [Fact]
    public void A_game_killed_between_frames_loses_at_most_the_last_frame()
    {
        using var dir = new TempDataDirectory();
        using var log = new LogCapture(dir.Path);
        var rng = new Rng(20261225);
        var lastFrame = 0;

        for (var round = 0; round < Rounds; round++)
        {
            int reported;
            int saves;
            using (var child = StartWriter(dir.Path, StorageWriterProgram.FrameMode))
            {
                (reported, saves) = WaitForFrames(child, 3 + rng.Range(0, 6));
                Thread.Sleep(rng.Range(0, 15));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            // Ten changes a frame, one write: never more saves than frames.
            Assert.True(saves <= reported - lastFrame, $"round {round}: {saves} saves for frames {lastFrame + 1}..{reported}");

            using var prefs = new JsonFilePreferences(dir.Path);
            Assert.False(prefs.IsReadOnly);
            var frame = prefs.GetInt("frame");
            // If the child reported frame 20, the file must hold 19 or later. It may be ahead of
            // the report, since the child runs on until the kill.
            Assert.True(frame >= reported - 1, $"round {round}: the file holds frame {frame}, the child had finished frame {reported}");

            // Whole frames only: no value from the middle of one, and the values of one frame together.
            Assert.Equal(frame, prefs.GetInt("counter"));
            Assert.Equal(frame / 2f, prefs.GetFloat("half"));
            var payload = prefs.GetString("payload");
            Assert.StartsWith($"{frame}:", payload, StringComparison.Ordinal);
            Assert.Equal($"{frame}:".Length + StorageWriterProgram.PayloadLength, payload.Length);
            // Takes the frame in the file and not the reported one, because the next child carries
            // on from what was saved.
            lastFrame = frame;
        }

        Assert.Empty(dir.CorruptFiles());
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        output.WriteLine($"{Rounds} kills between or inside frame saves; last frame {lastFrame}");
    }

    /// <summary>Reads the child's frame reports until <paramref name="frames"/> more have finished; the last frame and save count it told.</summary>
    private static (int Frame, int Saves) WaitForFrames(Process child, int frames)
    {
        var reader = child.StandardOutput;
        // One deadline covers the whole wait, not each line.
        var deadline = DateTime.UtcNow + StartTimeout;
        for (var seen = 0; ;)
        {
            var line = reader.ReadLineAsync();
            // A null line means that the child closed its output, which is a failure here because
            // it should run until it is killed.
            if (!line.Wait(deadline - DateTime.UtcNow) || line.Result == null)
            {
                throw new InvalidOperationException($"the writer stopped after {seen} frames (exit code {(child.HasExited ? child.ExitCode : -1)})");
            }

            var parts = line.Result.Split(' ');
            // Only a line of exactly this form raises the count; others are skipped. "frame 12
            // saves 9" gives (12, 9).
            if (parts is ["frame", var frame, "saves", var saves] && ++seen >= frames)
            {
                return (int.Parse(frame, CultureInfo.InvariantCulture), int.Parse(saves, CultureInfo.InvariantCulture));
            }
        }
    }

    private static Process StartWriter(string dataDirectory, string mode = StorageWriterProgram.Mode)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test assembly doubles as the writer program: dotnet exec runs it with the mode and
        // the directory as its arguments.
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(StorageWriterProgram).Assembly.Location);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(dataDirectory);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
        // The error text is thrown away but still has to be read, because a full pipe would block
        // the child and look like a hang.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitForSaves(Process child, int saves)
    {
        var reader = child.StandardOutput;
        var deadline = DateTime.UtcNow + StartTimeout;
        var seen = 0;
        while (seen < saves)
        {
            var line = reader.ReadLineAsync();
            if (!line.Wait(deadline - DateTime.UtcNow) || line.Result == null)
            {
                throw new InvalidOperationException($"the writer stopped after {seen} saves (exit code {(child.HasExited ? child.ExitCode : -1)})");
            }

            // Other output is passed over, so the child may print more than its save reports.
            if (line.Result.StartsWith("saved ", StringComparison.Ordinal))
            {
                seen++;
            }
        }
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        // The SDK sets this variable for processes it starts; the path is used only if the file
        // exists.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var current = Environment.ProcessPath;
        // The tests may run inside a separate test host executable, which cannot take the exec
        // command, so only a process named dotnet will do.
        if (current != null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return current;
        }

        // Leaves it to the system to find dotnet on the PATH.
        return "dotnet";
    }
}
