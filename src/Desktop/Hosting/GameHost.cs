using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Files;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.House;
using Silkfall.Engine.Storage;
using Silkfall.Game.Data;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Services.GameServices;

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
            return StartFailed(Display.MissingMessage);
        }

        if (options.Replay != null)
        {
            return ReplayHost.Run(options);
        }

        // The bot plays on a throwaway directory unless told where: its results are not the player's.
        var throwaway = options.DataDir == null && (options.Autoplay || options.Headless)
            ? Directory.CreateTempSubdirectory("silkfall-bot-").FullName
            : null;
        var dataDirectory = throwaway ?? DataDirectory.Resolve(options.DataDir);
        FileLogSink? logFile = null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            logFile = OpenLog(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only data directory still plays: the log goes to the console, the title says nothing is saved.
            Console.Error.WriteLine($"cannot write in the data directory '{dataDirectory}' ({ex.Message}); logging to the console only");
        }

        if (logFile != null)
        {
            Log.AddSink(logFile);
        }

        // From here on Ctrl+C and SIGTERM quit as the close button does, even while the scene loads.
        using var signals = new QuitSignals();
        try
        {
            return RunWorld(options, dataDirectory, throwaway != null, logFile, signals);
        }
        finally
        {
            if (logFile != null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }

            if (throwaway != null)
            {
                TryDeleteDirectory(throwaway);
            }
        }
    }

    /// <summary>Says why the game could not start, in the same voice as a bad command line; the exit status.</summary>
    private static int StartFailed(string reason, ILogSink? logFile = null)
    {
        Console.Error.WriteLine($"silkfall: {reason}");
        try
        {
            logFile?.Write(LogLevel.Error, reason);
        }
        catch (Exception)
        {
            // The console already has it; a log file that fails changes nothing.
        }

        return 1;
    }

    private static int RunWorld(DesktopOptions options, string dataDirectory, bool throwaway, ILogSink? logFile, QuitSignals signals)
    {
        // Not gameplay: the launcher may pick a seed from the clock, and says which so a run can be replayed.
        var seed = options.Seed ?? Environment.TickCount;
        Log.Info($"Silkfall: {(options.Headless ? "headless" : "window")}, scene {options.Scene}, seed {seed}, data in {dataDirectory}{(throwaway ? " (thrown away at exit)" : "")}");

        // Opened first: a game that may not save its preferences leaves the window's state alone too.
        using var preferences = new JsonFilePreferences(dataDirectory);
        var clock = new SystemClock();
        using var gameServices = LocalGameServicesFactory.Open(dataDirectory, () => clock.UtcNow, writable: !preferences.IsReadOnly);
        if (options.PlayerName != null)
        {
            gameServices.SetDisplayName(options.PlayerName, kept => Log.Info(kept != null ? $"Leaderboard name: {kept}" : "The leaderboard name could not be kept"));
        }

        var ads = options.Ads is { } outcome ? new HouseAdNetwork(new HouseAdOptions { Outcome = outcome, LoadSeconds = options.AdLoadSeconds }) : null;

        using IHostLoop loop = options.Headless
            ? new HeadlessLoop(options, signals, ads)
            : new WindowLoop(options, dataDirectory, signals, saveState: !preferences.IsReadOnly, ads);
        if (!loop.TryOpen(out var failure))
        {
            return StartFailed(failure, logFile);
        }

        // The bot plays without tutorials: their holds would change its seeded runs.
        var launch = new LaunchOptions
        {
            Seed = seed,
            Autoplay = options.Autoplay,
            StartLevel = options.StartLevel,
            StartDepth = options.StartDepth,
            WebStyle = options.WebStyle,
            Tutorials = !options.Autoplay,
            Daily = options.Daily,
        };
        var worldOptions = loop.Configure(new WorldOptions
        {
            Seed = seed,
            Preferences = preferences,
            Vibration = new NoVibration(),
            GameServices = gameServices,
            Ads = ads,
        });

        // Every game is recorded, so each run it ends can be watched or checked again.
        var recording = string.Equals(options.Scene, GameScene.SceneName, StringComparison.OrdinalIgnoreCase) && !preferences.IsReadOnly
            ? ReplaySession.Begin(preferences, ref worldOptions, launch, new ReplayShelf(dataDirectory, () => clock.UtcNow))
            : null;
        var world = new World(worldOptions);
        try
        {
            // The daily count follows the calendar, also under the headless loop's fixed-step clock.
            world.Services.Set(new DailyCalendar(clock));
            world.Services.Set(options.AdUnits);
            world.RunStartupHooks(Scenes.StartupHooks);
            world.LoadScene(Scenes.ByName(options.Scene, launch)
                ?? throw new ArgumentException($"unknown scene '{options.Scene}'", nameof(options)));
            recording?.Attach(world);
            return loop.Run(world);
        }
        finally
        {
            world.Dispose();
            preferences.Flush();
        }
    }

    private static void TryDeleteDirectory(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the throwaway data directory '{path}': {ex.Message}");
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
