using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Files;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Storage;
using Silkfall.Game.Scenarios;

namespace Silkfall.Desktop.Hosting;

/// <summary>Makes the world the options ask for, runs it in a window or headless, and saves on the way out.</summary>
public static class GameHost
{
    /// <summary>A log larger than this is moved aside at start-up, so it never grows without end.</summary>
    private const long MaxLogBytes = 1 << 20;

    /// <summary>Runs the game; the process exit status.</summary>
    public static int Run(DesktopOptions options)
    {
        if (!options.Headless && !Display.IsAvailable())
        {
            Console.Error.WriteLine(Display.MissingMessage);
            return 1;
        }

        var dataDirectory = DataDirectory.Resolve(options.DataDir);
        FileLogSink? logFile;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            logFile = OpenLog(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use the data directory '{dataDirectory}': {ex.Message}");
            return 1;
        }

        Log.AddSink(logFile);
        try
        {
            return RunWorld(options, dataDirectory);
        }
        finally
        {
            Log.RemoveSink(logFile);
            logFile.Dispose();
        }
    }

    private static int RunWorld(DesktopOptions options, string dataDirectory)
    {
        // Not gameplay: the launcher may pick a seed from the clock, and says which so a run can be replayed.
        var seed = options.Seed ?? Environment.TickCount;
        Log.Info($"Silkfall: {(options.Headless ? "headless" : "window")}, scene {options.Scene}, seed {seed}, data in {dataDirectory}");

        using IHostLoop loop = options.Headless ? new HeadlessLoop(options) : new WindowLoop(options, dataDirectory);
        if (!loop.Open())
        {
            return 1;
        }

        using var preferences = new JsonFilePreferences(dataDirectory);
        var world = new World(loop.Configure(new WorldOptions
        {
            Seed = seed,
            Preferences = preferences,
            Vibration = new NoVibration(),
        }));
        try
        {
            world.RunStartupHooks(Scenes.StartupHooks);
            var launch = new LaunchOptions { Seed = seed, Autoplay = options.Autoplay, StartLevel = options.StartLevel, StartDepth = options.StartDepth };
            world.LoadScene(Scenes.ByName(options.Scene, launch)
                ?? throw new ArgumentException($"unknown scene '{options.Scene}'", nameof(options)));
            return loop.Run(world);
        }
        finally
        {
            world.Dispose();
            preferences.Flush();
        }
    }

    private static FileLogSink OpenLog(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, DataDirectory.LogFileName);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxLogBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }

        return new FileLogSink(path);
    }
}
