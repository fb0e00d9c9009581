using Silkfall.Desktop.Cli;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform.House;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// No window, no audio: fixed 1/120 s frames on a hand-driven clock, as fast as the machine goes. A house
/// ad is closed as soon as it lets itself be, and what was shown is logged.
/// </summary>
internal sealed class HeadlessLoop(DesktopOptions options, QuitSignals signals, HouseAdNetwork? ads = null) : IHostLoop
{
    public const double FrameSeconds = 1.0 / 120.0;

    private readonly ManualClock clock = new();
    private readonly AppPause adPause = new();

    public void OpenSound()
    {
    }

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
        // A signal stops the run between frames, so the quit notifications run and the data is saved.
        var frames = 0;
        while (!signals.Requested && !world.IsQuitting && (options.Frames == null || frames < options.Frames))
        {
            clock.Advance(FrameSeconds);
            if (ads != null)
            {
                ads.Tick(FrameSeconds);
                ads.TryClose();
                adPause.Set(world, ads.Showing != null);
            }

            world.RunFrame();
            frames++;
        }

        if (signals.Signal is { } signal)
        {
            Log.Info($"{signal} received: quitting");
        }

        world.NotifyQuit();
        if (ads is { Shown.Count: > 0 })
        {
            Log.Info($"House ads shown: {ads.Shown.Count}");
        }

        Log.Info($"Headless run ended after {frames} frames ({world.Time.Time:0.00} s of game time)");
        return 0;
    }

    public void Dispose()
    {
    }
}
