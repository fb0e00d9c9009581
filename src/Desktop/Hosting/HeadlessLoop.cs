using Silkfall.Desktop.Cli;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Desktop.Hosting;

/// <summary>No window, no audio: fixed 1/120 s frames on a hand-driven clock, as fast as the machine goes.</summary>
internal sealed class HeadlessLoop(DesktopOptions options) : IHostLoop
{
    public const double FrameSeconds = 1.0 / 120.0;

    private readonly ManualClock clock = new();
    private volatile bool stopRequested;

    public bool TryOpen(out string failure)
    {
        failure = string.Empty;
        return true;
    }

    public WorldOptions Configure(WorldOptions worldOptions) => worldOptions with
    {
        Clock = clock,
        ScreenWidth = options.Window?.Width ?? DesktopOptions.DefaultWidth,
        ScreenHeight = options.Window?.Height ?? DesktopOptions.DefaultHeight,
    };

    public int Run(World world)
    {
        Console.CancelKeyPress += OnCancel;
        try
        {
            var frames = 0;
            while (!stopRequested && !world.IsQuitting && (options.Frames == null || frames < options.Frames))
            {
                clock.Advance(FrameSeconds);
                world.RunFrame();
                frames++;
            }

            world.NotifyQuit();
            Log.Info($"Headless run ended after {frames} frames ({world.Time.Time:0.00} s of game time)");
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    public void Dispose()
    {
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // Stop between frames so the quit notifications run and the data is saved.
        e.Cancel = true;
        stopRequested = true;
    }
}
