using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Input;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Storage;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Replays;

/// <summary>
/// Plays a replay in a fresh world of its own: the recorded seed, settings and screen, a clock that
/// reads back the recorded seconds, and the recorded input and ad answers handed in between frames just
/// as the host handed them. The world stores into memory only and posts nowhere.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    // Ad answers carry short texts; a longer one is damage.
    private const int MAX_TEXT = 256;

    private readonly byte[] frames;
    private readonly ReplayAds ads = new();
    private readonly PlaybackClock clock;
    private int position;

    private ReplayPlayback(Replay replay, Func<WorldOptions, WorldOptions>? configure)
    {
        Header = replay.Header;
        frames = replay.Frames;
        clock = new PlaybackClock(this, new DateTime(Header.UtcStartTicks, DateTimeKind.Utc));
        var preferences = new MemoryPreferences();
        for (var i = 0; i < Header.Settings.Count; i++)
        {
            preferences.SetInt(Header.Settings[i].Key, Header.Settings[i].Value);
        }

        if (Header.SelectedWeb.Length > 0)
        {
            preferences.SetString(ReplaySnapshot.SELECTED_WEB_KEY, Header.SelectedWeb);
        }

        var options = new WorldOptions
        {
            Seed = Header.Seed,
            ScreenWidth = Header.ScreenWidth,
            ScreenHeight = Header.ScreenHeight,
            Preferences = preferences,
            Vibration = new RecordingVibration(),
        };
        // The host may add its presenter's audio; what shapes play stays the recording's.
        options = (configure?.Invoke(options) ?? options) with
        {
            Seed = Header.Seed,
            ScreenWidth = Header.ScreenWidth,
            ScreenHeight = Header.ScreenHeight,
            Clock = clock,
            Ads = Header.HasAds ? ads : null,
            Preferences = preferences,
            GameServices = null,
            FixedDeltaTime = Engine.Core.GameTime.DefaultFixedDeltaTime,
            MaxStepsPerFrame = new WorldOptions().MaxStepsPerFrame,
        };
        World = new World(options);
        World.Services.Set(new DailyCalendar(clock));
        World.RunStartupHooks(Scenes.StartupHooks);
        World.LoadScene(new GameScene(new LaunchOptions
        {
            Seed = Header.Seed,
            Autoplay = Header.Autoplay,
            Tutorials = Header.Tutorials,
            Daily = Header.Daily,
            StartLevel = Header.StartLevel,
            StartDepth = Header.StartDepth,
            WebStyle = Header.WebStyle.Length > 0 ? Header.WebStyle : null,
        }));
        if (World.FindObjectOfType<GameManager>() is { } manager)
        {
            manager.RunResultRecorded += result => LastResult = result;
        }
    }

    public ReplayHeader Header { get; }

    /// <summary>The world the replay plays in; draw it to watch.</summary>
    public World World { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>How far through the recording, 0 to 1.</summary>
    public float Progress => frames.Length == 0 ? 1f : (float)position / frames.Length;

    public bool IsFinished => position >= frames.Length || Problem != null;

    /// <summary>What went wrong: the replay asked for what the recording never had, or a record was damaged.</summary>
    public string? Problem { get; private set; }

    /// <summary>The last result the game recorded in the replay, or null before any.</summary>
    public RunResult? LastResult { get; private set; }

    /// <summary>Opens a replay; the world is made with <paramref name="configure"/>'s options (a window's presenter, audio).</summary>
    public static ReplayPlayback Open(Replay replay, Func<WorldOptions, WorldOptions>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return new ReplayPlayback(replay, configure);
    }

    /// <summary>Hands in what came before the next frame and plays it; false once the recording is over.</summary>
    public bool StepFrame()
    {
        while (Problem == null && position < frames.Length)
        {
            var reader = new ReplayReader(frames.AsSpan(position));
            reader.TryByte(out var kind);
            if ((ReplayRecord)kind == ReplayRecord.Frame)
            {
                position += reader.Position;
                RunFrame();
                return true;
            }

            if (!Apply((ReplayRecord)kind, ref reader))
            {
                return false;
            }

            position += reader.Position;
        }

        return false;
    }

    /// <summary>Plays every frame left.</summary>
    public void RunToEnd()
    {
        while (StepFrame())
        {
        }
    }

    public void Dispose() => World.Dispose();

    private void RunFrame()
    {
        try
        {
            World.RunFrame();
            FramesPlayed++;
        }
        catch (Exception ex)
        {
            Fail($"the replay's world failed in frame {FramesPlayed + 1}: {ex.Message}");
            Log.Exception(ex, "Replay frame failed");
        }
    }

    private bool Apply(ReplayRecord kind, ref ReplayReader reader)
    {
        var ok = true;
        switch (kind)
        {
            case ReplayRecord.Clock:
                return Fail($"the replay went another way at frame {FramesPlayed}: a clock reading was left unread");
            case ReplayRecord.Pointer:
                ok = ApplyPointer(ref reader);
                break;
            case ReplayRecord.Back:
                World.Input.PressBack();
                break;
            case ReplayRecord.Pause:
                World.Input.PressPause();
                break;
            case ReplayRecord.Navigation:
                ok = reader.TryByte(out var key) && key <= (byte)NavigationKey.Submit;
                if (ok)
                {
                    World.Input.PressNavigation((NavigationKey)key);
                }

                break;
            case ReplayRecord.Focus:
                ok = reader.TryByte(out var focus);
                if (ok)
                {
                    World.NotifyFocus(focus != 0);
                }

                break;
            case ReplayRecord.AppPause:
                ok = reader.TryByte(out var paused);
                if (ok)
                {
                    World.NotifyPause(paused != 0);
                }

                break;
            case ReplayRecord.Screen:
                if (!reader.TryInt(out var width) || !reader.TryInt(out var height) || width <= 0 || height <= 0)
                {
                    ok = false;
                    break;
                }

                World.Screen.Resize(width, height);
                break;
            case ReplayRecord.AdsReady:
                if (!reader.TryByte(out var ready) || !reader.TryString(MAX_TEXT, out var message))
                {
                    ok = false;
                    break;
                }

                if (!ads.Ready(new AdsInitResult(ready != 0, message)))
                {
                    return Fail("the replay went another way: the ad service was never started");
                }

                break;
            case ReplayRecord.AdLoaded or ReplayRecord.AdOpened or ReplayRecord.AdClosed:
                ok = reader.TryVarint(out var ad) && RaiseAd(kind, ad);
                break;
            case ReplayRecord.AdLoadFailed or ReplayRecord.AdShowFailed:
                ok = reader.TryVarint(out var failed) && reader.TryByte(out var why) && reader.TryString(MAX_TEXT, out var reason)
                    && RaiseAd(kind, failed, new AdFailure((AdFailureKind)why, reason));
                break;
            case ReplayRecord.AdReward:
                ok = reader.TryVarint(out var paid) && reader.TryString(MAX_TEXT, out var type) && reader.TryInt(out var amount)
                    && RaiseAd(kind, paid, reward: new AdReward(type, amount));
                break;
            default:
                ok = false;
                break;
        }

        return ok || Fail($"the replay's frames are damaged after frame {FramesPlayed}");
    }

    private bool ApplyPointer(ref ReplayReader reader)
    {
        if (!reader.TryByte(out var finger) || !reader.TryFloat(out var x) || !reader.TryFloat(out var y))
        {
            return false;
        }

        World.Input.SetPointer(finger >> 1, (finger & 1) != 0, new Vector2(x, y));
        return true;
    }

    private bool RaiseAd(ReplayRecord kind, ulong index, AdFailure failure = default, AdReward reward = default) =>
        (index <= int.MaxValue && ads.Raise(kind, (int)index, failure, reward))
        || Fail($"the replay went another way at frame {FramesPlayed}: an ad the game never made answered");

    private bool Fail(string problem)
    {
        Problem ??= problem;
        return false;
    }

    /// <summary>The next recorded clock step, if the next record is one; else the replay has gone another way.</summary>
    private bool TryTakeClock(out long micros)
    {
        micros = 0;

        // An ad service that answers inside a frame (through the main-thread queue) answered before this reading.
        while (Problem == null && position < frames.Length && IsAdRecord((ReplayRecord)frames[position]))
        {
            var ad = new ReplayReader(frames.AsSpan(position));
            ad.TryByte(out var kind);
            if (!Apply((ReplayRecord)kind, ref ad))
            {
                return false;
            }

            position += ad.Position;
        }

        if (position < frames.Length && frames[position] == (byte)ReplayRecord.Clock)
        {
            var reader = new ReplayReader(frames.AsSpan(position + 1));
            if (reader.TrySigned(out micros) && micros >= 0)
            {
                position += 1 + reader.Position;
                return true;
            }
        }

        Fail($"the replay went another way at frame {FramesPlayed}: the game read the clock where the recording did not");
        return false;
    }

    private static bool IsAdRecord(ReplayRecord kind) => kind is >= ReplayRecord.AdsReady and <= ReplayRecord.AdReward;

    /// <summary>Reads back the recorded seconds, one reading at a time.</summary>
    private sealed class PlaybackClock(ReplayPlayback playback, DateTime utcStart) : IClock
    {
        private long micros;

        public double Seconds
        {
            get
            {
                if (playback.TryTakeClock(out var step))
                {
                    micros += step;
                }

                return ReplayTime.ToSeconds(micros);
            }
        }

        public DateTime UtcNow => utcStart.AddTicks(micros * 10);
    }
}
