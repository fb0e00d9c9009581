using System.Numerics;
using Raylib_cs;
using Silkfall.Desktop.Audio;
using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Drawing;
using Silkfall.Desktop.Files;
using Silkfall.Desktop.Input;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// The game in a resizable raylib window: real time, the mouse as a finger, Esc as back, P as pause, F11 or
/// Alt+Enter for fullscreen, focus changes as pause, and the window's size and place remembered.
/// </summary>
/// <param name="saveState">False when another game owns the data directory: this one then writes nothing there.</param>
internal sealed class WindowLoop(DesktopOptions options, string dataDirectory, QuitSignals signals, bool saveState) : IHostLoop
{
    public const string Title = "Silkfall";

    /// <summary>Smallest window: below a third of the default the text stops being readable.</summary>
    private const int MinWidth = 180;
    private const int MinHeight = 320;

    private readonly string statePath = Path.Combine(dataDirectory, DataDirectory.WindowStateFileName);
    private readonly SystemClock clock = new();
    private readonly PointerInput pointer = new();
    private FramePresenter? presenter;
    private RaylibAudio? audio;
    private WindowState windowed = new();
    private bool fullscreen;
    private bool focused;
    private int frameRate;
    private bool open;

    private WindowState? remembered;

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
        var (width, height) = RequestedSize;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync)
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
        if (options.Fullscreen || (options.Window == null && remembered.Fullscreen))
        {
            ToggleFullscreen();
        }

        presenter = new FramePresenter();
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
        var stats = options.FrameStats == null ? null : new FrameStats(options.Frames ?? FrameStats.UnboundedCapacity);
        presenter!.Stats = stats;
        frameRate = world.Time.TargetFrameRate;
        Raylib.SetTargetFPS(options.FrameCap(frameRate));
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
            ReadKeys(world);
            WatchFocus(world);
            var view = CurrentView();
            if (view.Width != world.Screen.Width || view.Height != world.Screen.Height)
            {
                world.Screen.Resize(view.Width, view.Height);
            }

            presenter!.View = view;
            pointer.Read(world.Input, view);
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

            frames++;
            stats?.EndFrame();
            if (world.Time.TargetFrameRate != frameRate)
            {
                frameRate = world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(options.FrameCap(frameRate));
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

    private static GameView CurrentView() => GameView.Fit(
        Raylib.GetScreenWidth(),
        Raylib.GetScreenHeight(),
        DesktopOptions.DefaultWidth,
        DesktopOptions.DefaultHeight);

    private void ReadKeys(World world)
    {
        // raylib queues every key press of the frame, so a tap shorter than a frame is not lost the way a
        // down-state poll would lose it.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape:
                    world.Input.PressBack();
                    break;
                case KeyboardKey.P:
                    world.Input.PressPause();
                    break;
                case KeyboardKey.F11:
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    ToggleFullscreen();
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
            world.NotifyPause(true);
        }
        else
        {
            world.NotifyPause(false);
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
        if (saveState)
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
