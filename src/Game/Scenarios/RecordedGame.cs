using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Input;
using Silkfall.Engine.Platform.House;
using Silkfall.Engine.Storage;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The game scene played the way the headless host plays it (fixed 1/120 s frames, the house ads ticked
/// and closed as soon as they allow, the app paused while one is up), recorded from its first frame. What
/// the caller presses goes in between frames, as a host's input does. For tests and the benchmark.
/// </summary>
public sealed class RecordedGame : IDisposable
{
    public const double FRAME_SECONDS = 1.0 / 120.0;

    private readonly ManualClock clock;
    private readonly HouseAdNetwork ads = new();
    private readonly ReplaySession session;
    private bool adUp;

    /// <param name="utcStart">The calendar at the first frame; it picks the day's shaft.</param>
    public RecordedGame(int seed, LaunchOptions? launch = null, DateTime? utcStart = null)
    {
        clock = new ManualClock(utcStart);
        launch ??= new LaunchOptions { Seed = seed, Autoplay = true };
        launch = launch with { Seed = seed };
        var preferences = new MemoryPreferences();
        var options = new WorldOptions { Clock = clock, Seed = seed, Preferences = preferences, Ads = ads };
        session = ReplaySession.Begin(preferences, ref options, launch, new MemoryReplayShelf(), capacity: 1 << 20);
        World = new World(options);
        World.RunStartupHooks(Scenes.StartupHooks);
        World.LoadScene(new GameScene(launch));
        session.Attach(World);
        Manager = World.FindObjectOfType<GameManager>()!;
        Manager.RunResultRecorded += result => LastResult = result;
    }

    public World World { get; }

    public GameManager Manager { get; }

    public ReplayRecorder Recorder => session.Recorder;

    public RunResult? LastResult { get; private set; }

    public void Frame()
    {
        clock.Advance(FRAME_SECONDS);
        ads.Tick(FRAME_SECONDS);
        ads.TryClose();
        var up = ads.Showing != null;
        if (up != adUp)
        {
            adUp = up;
            World.NotifyPause(up);
        }

        World.RunFrame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Plays frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> ran; whether it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Frame();
        }

        return done();
    }

    /// <summary>A menu key, then a few frames for the menu to answer.</summary>
    public void Press(NavigationKey key, int framesAfter = 12)
    {
        World.Input.PressNavigation(key);
        Frames(framesAfter);
    }

    /// <summary>Presses the first control of the top menu.</summary>
    public void PressFirst()
    {
        Press(NavigationKey.Down);
        Press(NavigationKey.Submit);
    }

    /// <summary>A finger drag from <paramref name="from"/> to <paramref name="to"/> (screen fractions) over a few frames.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 4)
    {
        var size = new Vector2(World.Screen.Width, World.Screen.Height);
        for (var i = 0; i <= frames; i++)
        {
            World.Input.SetPointer(0, true, Vector2.Lerp(from, to, i / (float)frames) * size);
            Frame();
        }

        World.Input.SetPointer(0, false, to * size);
        Frame();
    }

    public void Tap(Vector2 at)
    {
        var point = at * new Vector2(World.Screen.Width, World.Screen.Height);
        World.Input.SetPointer(0, true, point);
        Frame();
        World.Input.SetPointer(0, false, point);
        Frame();
    }

    /// <summary>Ends the live run from the pause menu (P, then Restart), which records its result.</summary>
    public void RestartFromPause()
    {
        World.Input.PressPause();
        Frames(30);
        Press(NavigationKey.Down);
        Press(NavigationKey.Down);
        Press(NavigationKey.Submit, 30);
    }

    /// <summary>The replay of everything so far, claiming the last result.</summary>
    public byte[] Replay(ReplayKind kind = ReplayKind.Normal)
    {
        var result = LastResult ?? default;
        return session.Snapshot(new ReplayClaim(result.RunId, result.Level, result.Distance, result.ReviveUsed), kind);
    }

    public void Dispose() => World.Dispose();
}
