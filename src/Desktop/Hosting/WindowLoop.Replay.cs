/*
 * Plays a recording in the window that TryOpen has already opened; the presenter must exist by
 * then. Each pass of RunReplay reads the keys, turns the chosen speed into a number of recorded
 * frames, and steps the playback that many times or redraws the world as it stands. The presenter
 * calls back DrawReplayBar as its overlay, which reads the speed, pause and end text that the loop
 * keeps in fields.
 */
using System.Globalization;
using Raylib_cs;
using Silkfall.Desktop.Drawing;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Replays;

namespace Silkfall.Desktop.Hosting;

/// <summary>The replay viewer: the recorded run plays in the window, at a speed the keys pick, over a progress bar.</summary>
internal sealed partial class WindowLoop
{
    private static readonly Color BarBack = new(16, 12, 24, 200);
    private static readonly Color BarFill = new(236, 196, 92, 255);
    private static readonly Color BarText = new(240, 236, 228, 255);

    // Window frames per recorded frame, in halves: x0.5 plays one every other frame, x4 four a frame.
    private static readonly int[] HalfStepsPerFrame = [1, 2, 8];
    /// <summary>
    /// Indexed by speed, as HalfStepsPerFrame is, so both must keep the same length and order.
    /// </summary>
    private static readonly string[] SpeedNames = ["x0.5", "x1", "x4"];

    private ReplayPlayback? playback;
    private int speed = 1;
    private bool replayPaused;
    /// <summary>
    /// Empty until the replay finishes; being filled also keeps the end from being logged twice.
    /// </summary>
    private string replayEnd = string.Empty;

    /// <summary>Plays a replay until the window closes; the exit status.</summary>
    public int RunReplay(ReplayPlayback watched)
    {
        playback = watched;
        var world = watched.World;
        presenter!.Overlay = DrawReplayBar;
        frameRate = world.Time.TargetFrameRate;
        ApplyFrameCap();
        var frames = 0;
        var halfSteps = 0;
        while (!signals.Requested && !XWindowErrors.WindowGone)
        {
            var closing = Raylib.WindowShouldClose();
            if (closing && options.Screenshot == null)
            {
                break;
            }

            // With no frame budget the comparison against null is false. A close reaches this line
            // only when a screenshot is wanted, and then gets one more pass to take it.
            var last = closing || frames + 1 >= options.Frames;
            ReadReplayKeys();
            var view = CurrentView();
            presenter.View = view;
            if (last && options.Screenshot != null)
            {
                presenter.CapturePath = options.Screenshot;
            }

            // The odd half carries over to the next pass. At x0.5 the sum goes 1 (no step, carry
            // 1), then 2 (one step, carry 0); at x4 it is 8, so four steps. Pausing adds nothing
            // but keeps the carry.
            halfSteps += replayPaused || watched.IsFinished ? 0 : HalfStepsPerFrame[speed];
            var steps = halfSteps / 2;
            halfSteps %= 2;
            if (steps == 0)
            {
                presenter.Present(world);
            }

            for (var i = 0; i < steps; i++)
            {
                // Only the last frame of a fast step is drawn.
                world.Presenter = i == steps - 1 ? presenter : null;
                // The recording can run out before the step that has the presenter, so the pass is
                // drawn here instead.
                if (!watched.StepFrame())
                {
                    presenter.Present(world);
                    break;
                }
            }

            world.Presenter = null;
            if (watched.IsFinished && replayEnd.Length == 0)
            {
                replayEnd = ReplayEnd(watched);
                Log.Info($"Replay over: {replayEnd}");
            }

            if (frames == 0)
            {
                AfterFirstFrame();
            }

            frames++;
            if (last)
            {
                break;
            }
        }

        world.NotifyQuit();
        // A capture that was never taken counts as failed too, as when a signal ends the loop
        // early.
        return options.Screenshot != null && presenter.CaptureSucceeded != true ? 1 : 0;
    }

    private static string ReplayEnd(ReplayPlayback watched)
    {
        if (watched.Problem is { } problem)
        {
            return problem;
        }

        // The recording's claim is shown only when level or distance differs from what this
        // playback reached.
        var claim = watched.Header.Claim;
        return watched.LastResult is { } result
            ? result.Level == claim.Level && result.Distance == claim.Distance
                ? $"level {result.Level}, distance {result.Distance}"
                : $"level {result.Level}, distance {result.Distance}; the recording claimed level {claim.Level}, distance {claim.Distance}"
            : "the recording ends before the run did";
    }

    private void ReadReplayKeys()
    {
        // Empties the key queue, so quick taps all count: two presses of Space in one frame cancel
        // out.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space or KeyboardKey.P:
                    replayPaused = !replayPaused;
                    break;
                case KeyboardKey.One:
                    speed = 0;
                    break;
                case KeyboardKey.Two:
                    speed = 1;
                    break;
                case KeyboardKey.Three:
                    speed = 2;
                    break;
            }
        }
    }

    private void DrawReplayBar(GameView view)
    {
        if (playback == null)
        {
            return;
        }

        var height = Math.Max(28, view.Height / 24);
        var y = view.Y + view.Height - height;
        Raylib.DrawRectangle(view.X, y, view.Width, height, BarBack);
        var margin = height / 4;
        var barWidth = view.Width - 2 * margin;
        var barY = y + height - margin - margin / 2;
        Raylib.DrawRectangle(view.X + margin, barY, barWidth, Math.Max(3, margin / 2), new Color(80, 70, 96, 255));
        Raylib.DrawRectangle(view.X + margin, barY, (int)(barWidth * playback.Progress), Math.Max(3, margin / 2), BarFill);
        // The end text wins over "paused", and "paused" over the speed.
        var state = replayEnd.Length > 0 ? replayEnd : replayPaused ? "paused" : SpeedNames[speed];
        var seconds = playback.World.Time.UnscaledTime.ToString("0.0", CultureInfo.InvariantCulture);
        var text = $"REPLAY  {seconds} s  {state}   Space pause  1/2/3 speed";
        Raylib.DrawText(text, view.X + margin, y + margin / 2, Math.Max(10, height / 2 - 2), BarText);
    }
}
