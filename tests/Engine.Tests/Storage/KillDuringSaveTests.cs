using System.Diagnostics;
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
        var rng = new Rng(20260314);
        var lastCounter = 0;
        var cutShort = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using (var child = StartWriter(dir.Path))
            {
                // Let it save a few times, then kill it at an arbitrary instant.
                WaitForSaves(child, 2 + rng.Range(0, 4));
                Thread.Sleep(rng.Range(0, 15));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            if (File.Exists(Path.Combine(dir.Path, JsonFilePreferences.TempFileName)))
            {
                cutShort++;
            }

            using var prefs = new JsonFilePreferences(dir.Path);
            Assert.False(prefs.IsReadOnly);
            var counter = prefs.GetInt("counter");
            Assert.True(counter > lastCounter, $"round {round}: counter {counter} after {lastCounter}");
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

    private static Process StartWriter(string dataDirectory)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(StorageWriterProgram).Assembly.Location);
        info.ArgumentList.Add(StorageWriterProgram.Mode);
        info.ArgumentList.Add(dataDirectory);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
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

            if (line.Result.StartsWith("saved ", StringComparison.Ordinal))
            {
                seen++;
            }
        }
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return current;
        }

        return "dotnet";
    }
}
