using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Files;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.House;
using Silkfall.Engine.Storage;
using Silkfall.Game.Content;
using Silkfall.Game.Core;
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

    // The online service when one is named (the flag, else the window's settings file), else the local boards.
    private static GameServicesSession OpenGameServices(DesktopOptions options, string dataDirectory, SystemClock clock, bool writable)
    {
        var url = options.LeaderboardUrl;
        if (url == null && !options.Headless)
        {
            var configured = DesktopSettings.Load(Path.Combine(dataDirectory, DataDirectory.DesktopSettingsFileName)).LeaderboardUrl;
            url = DesktopOptions.ParseServiceUrl(configured);
            if (url == null && !string.IsNullOrWhiteSpace(configured))
            {
                Log.Warning($"The leaderboard address '{configured}' in the desktop settings is not an http or https address; playing on the local boards.");
            }
        }

        GameServicesSession session;
        if (url != null)
        {
            Log.Info($"Leaderboards: online at {url}");
            var online = new OnlineGameServices(url, OnlineCredentials.For(url, writable ? dataDirectory : null), () => clock.UtcNow);
            session = new GameServicesSession(online, online, online.SetDisplayName);
        }
        else
        {
            // Its store opens with the first request, off the main thread: nothing of SQLite delays the window.
            var local = LocalGameServicesFactory.Open(dataDirectory, () => clock.UtcNow, writable);
            session = new GameServicesSession(local, local, local.SetDisplayName);
        }

        if (options.PlayerName != null)
        {
            session.SetName(options.PlayerName, kept => Log.Info(kept != null ? $"Leaderboard name: {kept}" : "The leaderboard name could not be kept"));
        }

        return session;
    }

    /// <summary>The session's game services, whichever they are, and how to close them.</summary>
    private sealed record GameServicesSession(IGameServicesPlatform Platform, IDisposable Owner, Action<string?, Action<string?>> SetName) : IDisposable
    {
        public void Dispose() => Owner.Dispose();
    }

    private static int RunWorld(DesktopOptions options, string dataDirectory, bool throwaway, ILogSink? logFile, QuitSignals signals)
    {
        // Not gameplay: the launcher may pick a seed from the clock, and says which so a run can be replayed.
        var seed = options.Seed ?? Environment.TickCount;
        Log.Info($"Silkfall {GameVersion.Full}: {(options.Headless ? "headless" : "window")}, scene {options.Scene}, seed {seed}, data in {dataDirectory}{(throwaway ? " (thrown away at exit)" : "")}");

        // Sheets and sounds are made while the window opens, which is mostly waiting on the display.
        _ = ContentWarmup.Start();

        var clock = new SystemClock();
        var ads = options.Ads is { } outcome ? new HouseAdNetwork(new HouseAdOptions { Outcome = outcome, LoadSeconds = options.AdLoadSeconds }) : null;

        // Whether this game may write its window's state is known once the preferences are open.
        using IHostLoop loop = options.Headless
            ? new HeadlessLoop(options, signals, ads)
            : new WindowLoop(options, dataDirectory, signals, ads);
        loop.OpenSound();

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
        var hosted = loop.Configure(new WorldOptions { Seed = seed, Vibration = new NoVibration(), Ads = ads });
        var scene = Scenes.ByName(options.Scene, launch)
            ?? throw new ArgumentException($"unknown scene '{options.Scene}'", nameof(options));

        // Everything up to the built scene is made on a worker while the window opens, which is mostly
        // waiting on the display and the GL driver. Nothing else touches what it makes until the join.
        var loading = Task.Run(() => Load(options, dataDirectory, clock, hosted, launch, scene));
        var opened = loop.TryOpen(out var failure);
        using var loaded = loading.GetAwaiter().GetResult();
        var preferences = loaded.Preferences;
        var world = loaded.World;
        try
        {
            if (!opened)
            {
                // A game that never showed leaves the player's data as it found it, first-launch flag included.
                preferences.Dispose();
                return StartFailed(failure, logFile);
            }

            // Opened first: a game that may not save its preferences leaves the window's state alone too.
            if (loop is WindowLoop window)
            {
                window.WritesState = !preferences.IsReadOnly;
            }

            loaded.Recording?.Attach(world);
            return loop.Run(world);
        }
        finally
        {
            world.Dispose();
            preferences.Flush();
        }
    }

    /// <summary>The preferences, the game services and the world with its scene built: the start's work that needs no window.</summary>
    private static Loaded Load(DesktopOptions options, string dataDirectory, SystemClock clock, WorldOptions hosted, LaunchOptions launch, Scene scene)
    {
        var preferences = new JsonFilePreferences(dataDirectory);
        GameServicesSession? gameServices = null;
        World? world = null;
        try
        {
            gameServices = OpenGameServices(options, dataDirectory, clock, writable: !preferences.IsReadOnly);
            var worldOptions = hosted with { Preferences = preferences, GameServices = gameServices.Platform };

            // Every game is recorded, so each run it ends can be watched or checked again.
            var recording = string.Equals(options.Scene, GameScene.SceneName, StringComparison.OrdinalIgnoreCase) && !preferences.IsReadOnly
                ? ReplaySession.Begin(preferences, ref worldOptions, launch, DailyRunShelf.For(new ReplayShelf(dataDirectory, () => clock.UtcNow), gameServices.Platform))
                : null;
            world = new World(worldOptions);

            // The daily count follows the calendar, also under the headless loop's fixed-step clock.
            world.Services.Set(new DailyCalendar(clock));
            world.Services.Set(options.AdUnits);
            world.RunStartupHooks(Scenes.StartupHooks);
            world.LoadScene(scene);
            return new Loaded(preferences, gameServices, world, recording);
        }
        catch
        {
            world?.Dispose();
            gameServices?.Dispose();
            preferences.Dispose();
            throw;
        }
    }

    /// <summary>What the start made beside the window; closing it closes the game services, then the preferences.</summary>
    private sealed record Loaded(JsonFilePreferences Preferences, GameServicesSession GameServices, World World, ReplaySession? Recording) : IDisposable
    {
        public void Dispose()
        {
            GameServices.Dispose();
            Preferences.Dispose();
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
