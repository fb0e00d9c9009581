using System.Diagnostics;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>Runs the real game executable (beside the tests) and collects what it said.</summary>
internal static class Executable
{
    /// <summary>Long enough for a cold start under a software renderer; a hang fails instead of stalling the suite.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "silkfall.dll");

    public static bool Exists(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs <c>dotnet silkfall.dll</c>, under xvfb-run when <paramref name="xvfb"/>, with no display otherwise.</summary>
    public static (int ExitCode, string Output) Run(bool xvfb, params string[] args) => Run(null, xvfb, null, args);

    /// <summary>The same, with <paramref name="environment"/> set for the game (a home of its own, say).</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string>? environment, bool xvfb, params string[] args) =>
        Run(environment, xvfb, null, args);

    /// <summary>Runs <c>dotnet silkfall.dll</c> with no xvfb-run and <paramref name="display"/> as DISPLAY (none when null).</summary>
    public static (int ExitCode, string Output) RunOnDisplay(string? display, params string[] args) => Run(null, false, display, args);

    private static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string>? environment, bool xvfb, string? display, string[] args)
    {
        var start = new ProcessStartInfo(xvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (xvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }

        start.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"silkfall {string.Join(' ', args)} did not finish in {Timeout.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
