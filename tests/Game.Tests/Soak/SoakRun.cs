using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Soak;

/// <summary>What a seed's soak left: each death's distance and score, the runs, live-object counts, errors logged.</summary>
internal sealed record SoakResult(
    IReadOnlyList<(int Distance, int Score)> Deaths,
    int RunsStarted,
    int MaxObjects,
    IReadOnlyList<int> ObjectsIntoRun,
    IReadOnlyList<string> Errors);

/// <summary>
/// Plays the game scene headless with autoplay for a stretch of simulated time: the bot swings, the
/// autoplay director presses Play and Restart on the menus, run after run.
/// </summary>
internal static class SoakRun
{
    /// <summary>
    /// Live objects are counted this many frames into each run, once its first screen of level is built.
    /// Those resting in the level pool are left out: the pool outlasts restarts and fills up to its working
    /// set over the first runs, which the overall cap still bounds.
    /// </summary>
    private const int COUNT_AFTER_FRAMES = 120;

    /// <summary>
    /// A run still alive after this many frames (40 s) is restarted from the pause menu's way, as a player
    /// bored of a good run would: the bot rarely dies now, and restarts are what the soak is for.
    /// </summary>
    private const int RESTART_AFTER_FRAMES = 40 * 120;

    public static SoakResult Play(int seed, double seconds, int startDepth = 0)
    {
        using var t = new TestWorld(seed, runStartupHooks: false);
        using var log = new ErrorLines();
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = seed, Autoplay = true, StartDepth = startDepth }));

        var deaths = new List<(int Distance, int Score)>();
        var objectsIntoRun = new List<int>();
        var runs = 0;
        var runStartFrame = -1;
        var maxObjects = 0;
        var wasDying = false;
        GameManager? subscribed = null;
        var frames = (int)(seconds / TestWorld.FRAME);
        for (var frame = 0; frame < frames; frame++)
        {
            t.Step();
            maxObjects = Math.Max(maxObjects, t.World.ObjectCount);
            var manager = GameManager.GetInstance(t.World);
            if (manager == null)
            {
                continue;
            }

            if (!ReferenceEquals(subscribed, manager))
            {
                manager.AddOnStartListener(() =>
                {
                    runs++;
                    runStartFrame = (int)t.World.Time.FrameCount;
                });
                subscribed = manager;
            }

            if (runStartFrame >= 0 && t.World.Time.FrameCount - runStartFrame == COUNT_AFTER_FRAMES)
            {
                objectsIntoRun.Add(t.World.ObjectCount - RestingInLevelPool(t.World));
            }

            if (manager.isDying && !wasDying)
            {
                deaths.Add((manager.DistanceTravelled, manager.upgradeManager?.GetScore() ?? 0));
            }

            wasDying = manager.isDying;
            if (manager.character != null && runStartFrame >= 0 && t.World.Time.FrameCount - runStartFrame >= RESTART_AFTER_FRAMES)
            {
                manager.Restart();
            }
        }

        return new SoakResult(deaths, runs, maxObjects, objectsIntoRun, log.Lines);
    }

    private static int RestingInLevelPool(World world)
    {
        var holder = world.FindObjectOfType<LevelPoolHolder>();
        return holder == null ? 0 : CountBelow(holder.Transform);
    }

    private static int CountBelow(Transform t)
    {
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            n += 1 + CountBelow(t.GetChild(i));
        }

        return n;
    }

    /// <summary>Error lines logged on this thread while alive: other tests, running alongside, log their own.</summary>
    private sealed class ErrorLines : ILogSink, IDisposable
    {
        private readonly List<string> lines = [];
        private readonly int thread = Environment.CurrentManagedThreadId;

        public ErrorLines() => Log.AddSink(this);

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines)
                {
                    return lines.ToArray();
                }
            }
        }

        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Error && Environment.CurrentManagedThreadId == thread)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
