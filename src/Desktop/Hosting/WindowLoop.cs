using System.Numerics;
using Raylib_cs;
using Silkfall.Desktop.Audio;
using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Drawing;
using Silkfall.Desktop.Files;
using Silkfall.Desktop.Input;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Input;
using Silkfall.Engine.Platform.House;
using Silkfall.Game.Core;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// The game in a resizable raylib window: real time, the mouse as a finger, Esc as back, P as pause, F11 or
/// Alt+Enter for fullscreen, focus changes as pause, and the window's size and place remembered. A house ad
/// covers the game, pausing the app, until its close button or Esc closes it.
/// </summary>
internal sealed partial class WindowLoop(DesktopOptions options, string dataDirectory, QuitSignals signals, HouseAdNetwork? ads = null) : IHostLoop
{
    /// <summary>The version is in the title so a screenshot or a bug report says which build it was.</summary>
    public static readonly string Title = $"Silkfall {GameVersion.Number}";

    /// <summary>Smallest window: below a third of the default the text stops being readable.</summary>
    private const int MinWidth = 180;
    private const int MinHeight = 320;

    private readonly string statePath = Path.Combine(dataDirectory, DataDirectory.WindowStateFileName);
    private readonly SystemClock clock = new();
    private readonly PointerInput pointer = new();
    private readonly AppPause appPause = new();
    private FramePresenter? presenter;
    private RaylibAudio? audio;
    private WindowState windowed = new();
    private bool fullscreen;
    private bool focused;
    private int frameRate;
    private bool open;

    private WindowState? remembered;

    /// <summary>
    /// Whether the window's state and settings are written: not until the preferences are known to be
    /// this game's own, since another game may own the data directory.
    /// </summary>
    public bool WritesState { get; set; }

    /// <summary>The window's size and place from the last session.</summary>
    private WindowState Remembered => remembered ??= WindowState.Load(statePath);

    /// <summary>The size asked of the window: the command line's, else the last session's.</summary>
    private (int Width, int Height) RequestedSize => options.Window ?? (Remembered.Width, Remembered.Height);

    public void OpenSound()
    {
        // Without a sound device the game's own warning is the one line the player needs: ALSA's and
        // raylib's own reports of the same failure are kept off the console.
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        audio = new RaylibAudio();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public bool TryOpen(out string failure)
    {
        failure = string.Empty;
        var remembered = Remembered;
        LoadSettings();
        var (width, height) = RequestedSize;
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            failure = "the window could not be opened (OpenGL 3.3 is needed)";
            return false;
        }

        open = true;
        XWindowErrors.Install();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);

        // Esc is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Window == null && remembered.X is { } x && remembered.Y is { } y && OnAMonitor(x, y))
        {
            Raylib.SetWindowPosition(x, y);
        }

        RememberWindowed();
        if (options.Fullscreen || (options.Window == null && (remembered.Fullscreen || settings.Fullscreen)))
        {
            ToggleFullscreen();
        }

        presenter = new FramePresenter();
        if (ads != null)
        {
            presenter.AdOverlay = new HouseAdPainter(ads);
        }

        focused = Raylib.IsWindowFocused();
        return true;
    }

    public WorldOptions Configure(WorldOptions worldOptions)
    {
        // The window opens while the world loads: the size asked for stands in until the first frame,
        // which resizes the world's screen if the window came out otherwise (fullscreen, say).
        var (width, height) = RequestedSize;
        var view = open ? CurrentView() : GameView.Fit(width, height, DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        return worldOptions with
        {
            Clock = clock,
            Audio = audio,
            ScreenWidth = view.Width,
            ScreenHeight = view.Height,
        };
    }

    public int Run(World world)
    {
        world.Presenter = presenter;
        world.Services.Set<IHostSettings>(this);
        var stats = options.FrameStats == null ? null : new FrameStats(options.Frames ?? FrameStats.UnboundedCapacity);
        presenter!.Stats = stats;
        frameRate = world.Time.TargetFrameRate;
        ApplyFrameCap();
        var frames = 0;
        while (true)
        {
            if (signals.Requested || XWindowErrors.WindowGone)
            {
                // Ctrl+C, SIGTERM or a window destroyed under us: a close, as with the close button.
                Log.Info(signals.Signal is { } signal ? $"{signal} received: quitting" : "The window was destroyed: quitting");
                break;
            }

            var closing = Raylib.WindowShouldClose();
            if (closing && options.Screenshot == null)
            {
                break;
            }

            var last = closing || frames + 1 >= options.Frames;
            stats?.BeginFrame();
            var view = CurrentView();
            var adUp = TickAds(world, view);
            ReadKeys(world, adUp);
            WatchFocus(world);
            if (view.Width != world.Screen.Width || view.Height != world.Screen.Height)
            {
                world.Screen.Resize(view.Width, view.Height);
            }

            presenter!.View = view;

            // The ad takes the mouse: nothing under it is touched while it is up.
            if (!adUp)
            {
                pointer.Read(world.Input, view);
            }
            audio!.Update();
            if (last && options.Screenshot != null)
            {
                presenter.CapturePath = options.Screenshot;
            }

            try
            {
                world.RunFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Frame {world.Time.FrameCount} failed");
            }

            if (frames == 0)
            {
                LogStartTime();
                AfterFirstFrame();
            }

            frames++;
            stats?.EndFrame();
            if (world.Time.TargetFrameRate != frameRate)
            {
                // The player's cap holds whatever the scene asks for.
                frameRate = world.Time.TargetFrameRate;
                ApplyFrameCap();
            }

            if (last || world.IsQuitting)
            {
                // The game's own quit (the quit menu) closes the window like the close button.
                break;
            }
        }

        // Closing: components hear it (and save) while the window still stands.
        world.NotifyQuit();
        SaveState();
        if (stats != null)
        {
            stats.Write(options.FrameStats!);
        }

        return options.Screenshot != null && presenter!.CaptureSucceeded != true ? 1 : 0;
    }

    public void Dispose()
    {
        pointer.Dispose();
        audio?.Dispose();
        if (XWindowErrors.WindowGone)
        {
            // Tearing down a GL context whose window no longer exists corrupts the driver's memory; the
            // process is about to end and takes the textures and the connection with it.
            open = false;
            return;
        }

        presenter?.Dispose();
        if (open)
        {
            Raylib.CloseWindow();
            open = false;
        }
    }

    /// <summary>What the window needs but its first frame does not wait for: the icon, and every quick click.</summary>
    private void AfterFirstFrame()
    {
        GameIcon.ApplyToWindow();
        pointer.OpenRawButtons();
    }

    /// <summary>How long the player looked at nothing: from the process's start to the first frame on screen.</summary>
    private static void LogStartTime()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            var waited = DateTime.Now - self.StartTime;
            Log.Info($"First frame shown {waited.TotalMilliseconds:0} ms after the process started");
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Only a figure for the log; some sandboxes hide the start time.
        }
    }

    private static GameView CurrentView() => GameView.Fit(
        Raylib.GetScreenWidth(),
        Raylib.GetScreenHeight(),
        DesktopOptions.DefaultWidth,
        DesktopOptions.DefaultHeight);

    /// <summary>Moves the house ads on, closes one the player clicked shut, and pauses the app while one is up.</summary>
    private bool TickAds(World world, GameView view)
    {
        if (ads == null)
        {
            return false;
        }

        var wasUp = ads.Showing != null;
        ads.Tick(Raylib.GetFrameTime());
        var clicked = ads.Showing != null && pointer.ReadPress();
        if (clicked && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), HouseAdPainter.CloseButton(view)))
        {
            ads.TryClose();
        }

        var up = ads.Showing != null;
        if (up != wasUp || clicked)
        {
            // A finger down as the ad comes or goes never lands on the game beneath.
            pointer.LiftAll(world.Input);
        }

        appPause.Set(world, up);
        return up;
    }

    private void ReadKeys(World world, bool adUp)
    {
        // raylib queues every key press of the frame, so a tap shorter than a frame is not lost the way a
        // down-state poll would lose it.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape when adUp:
                    ads!.TryClose();
                    break;
                case KeyboardKey.Escape:
                    world.Input.PressBack();
                    break;
                case KeyboardKey.P when !adUp:
                    world.Input.PressPause();
                    break;
                case KeyboardKey.F11:
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    ToggleFullscreen();
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space:
                    world.Input.PressNavigation(NavigationKey.Submit);
                    break;
                case KeyboardKey.Tab:
                    world.Input.PressNavigation(shift ? NavigationKey.Previous : NavigationKey.Next);
                    break;
                case KeyboardKey.Up:
                    world.Input.PressNavigation(NavigationKey.Up);
                    break;
                case KeyboardKey.Down:
                    world.Input.PressNavigation(NavigationKey.Down);
                    break;
                case KeyboardKey.Left:
                    world.Input.PressNavigation(NavigationKey.Left);
                    break;
                case KeyboardKey.Right:
                    world.Input.PressNavigation(NavigationKey.Right);
                    break;
            }
        }

        if (!fullscreen)
        {
            RememberWindowed();
        }
    }

    private void WatchFocus(World world)
    {
        var now = Raylib.IsWindowFocused();
        if (now == focused)
        {
            return;
        }

        focused = now;
        if (!now)
        {
            // A finger can't stay down on a window that no longer hears the mouse.
            pointer.LiftAll(world.Input);
            world.NotifyFocus(false);
            appPause.SetAway(world, true);
        }
        else
        {
            // Back from elsewhere with an ad still up, the app stays paused until the ad closes.
            appPause.SetAway(world, false);
            world.NotifyFocus(true);
        }
    }

    /// <summary>Borderless fullscreen on the window's monitor: no mode switch, and the windowed size comes back.</summary>
    private void ToggleFullscreen()
    {
        if (!fullscreen)
        {
            RememberWindowed();
            Raylib.ToggleBorderlessWindowed();
            fullscreen = true;
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        fullscreen = false;
        Raylib.SetWindowSize(windowed.Width, windowed.Height);
        if (windowed.X is { } x && windowed.Y is { } y)
        {
            Raylib.SetWindowPosition(x, y);
        }
    }

    private void RememberWindowed()
    {
        var position = Raylib.GetWindowPosition();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (windowed.Width != width || windowed.Height != height || windowed.X != (int)position.X || windowed.Y != (int)position.Y)
        {
            windowed = new WindowState { Width = width, Height = height, X = (int)position.X, Y = (int)position.Y };
        }
    }

    private void SaveState()
    {
        if (WritesState)
        {
            (windowed with { Fullscreen = fullscreen }).Save(statePath);
        }
    }

    /// <summary>True when a window placed at (x, y) keeps its title bar on some monitor.</summary>
    private static bool OnAMonitor(int x, int y)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var size = new Vector2(Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (x >= origin.X && y >= origin.Y && x < origin.X + size.X - 64 && y < origin.Y + size.Y - 64)
            {
                return true;
            }
        }

        return false;
    }
}
