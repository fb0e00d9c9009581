using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Storage;
using Silkfall.Game.Core;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Replays;

/// <summary>
/// Records a world from its first frame and, after each run's result, shelves a replay of everything up
/// to it. The result comes mid-frame; the file is made when the next frame starts, so the frame that
/// ended the run is whole in it.
/// </summary>
public sealed class ReplaySession
{
    private readonly ReplayRecorder recorder;
    private readonly IReplayShelf shelf;
    private World? world;
    private int runStartFrame;
    private GameManager? manager;
    private readonly ReplayHeader header;
    private RunResult lastKept;
    private RunResult? pending;
    private int pendingDay;

    private ReplaySession(ReplayHeader header, IReplayShelf shelf, int capacity)
    {
        this.header = header;
        this.shelf = shelf;
        recorder = new ReplayRecorder(capacity);
        recorder.FrameStarting = FlushPending;
    }

    public ReplayRecorder Recorder => recorder;

    public ReplayHeader Header => header;

    /// <summary>
    /// Starts recording a world about to be made with <paramref name="options"/>: returns the options to
    /// make it with, whose clock and ad service write down what they say.
    /// </summary>
    public static ReplaySession Begin(
        IPreferences preferences,
        ref WorldOptions options,
        LaunchOptions launch,
        IReplayShelf shelf,
        int capacity = ReplayBuffer.DEFAULT_CAPACITY)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(shelf);
        var clock = options.Clock ?? throw new ArgumentException("A recorded world needs its clock given.", nameof(options));
        var utcStart = clock.UtcNow;
        var start = ReplaySnapshot.Take(preferences, options, ReplayKind.Normal, launch, utcStart) with { HasAds = options.Ads != null };
        var session = new ReplaySession(start, shelf, capacity);
        options = options with
        {
            Clock = session.recorder.Record(clock, utcStart),
            Ads = options.Ads is { } ads ? session.recorder.Record(ads) : null,
        };
        return session;
    }

    /// <summary>Hears the world's input and its runs' results; call once the scene is loaded.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        world.Services.Set(shelf);
        recorder.Attach(world);
        manager = world.FindObjectOfType<GameManager>();
        if (manager != null)
        {
            manager.RunResultRecorded += OnRunResult;
            manager.GameStarted += OnGameStarted;
        }
    }

    /// <summary>The replay of everything so far, claiming <paramref name="claim"/> for a run of <paramref name="kind"/>.</summary>
    public byte[] Snapshot(ReplayClaim claim, ReplayKind kind = ReplayKind.Normal) =>
        ReplayFile.Write(header with { Kind = kind, Claim = claim, Frames = recorder.Frames, RunStartFrame = runStartFrame }, recorder.Written);

    // A revive starts the game again too, but its run began before the death.
    private void OnGameStarted()
    {
        if (manager is { State.Phase: RunPhase.Running } && !manager.ReviveUsed)
        {
            runStartFrame = recorder.Frames;
        }
    }

    private void OnRunResult(RunResult result)
    {
        // Practice earns nothing, and a restart after a death repeats the death's result.
        if (result.IsPractice || (result.RunId == lastKept.RunId && result.Level == lastKept.Level && result.Distance == lastKept.Distance))
        {
            return;
        }

        lastKept = result;
        pending = result;

        // The day whose shaft the run played: a restart may move the session to the next day's before the file is made.
        pendingDay = result.IsDaily && world != null ? DailyShaft.DayOfRuns(world) : 0;
    }

    private void FlushPending()
    {
        if (pending is not { } result)
        {
            return;
        }

        pending = null;
        var claim = new ReplayClaim(result.RunId, result.Level, result.Distance, result.ReviveUsed);
        var kind = result.IsDaily ? ReplayKind.Daily : ReplayKind.Normal;
        KeepOffFrame(kind, pendingDay, claim, Snapshot(claim, kind));
    }

    // Its own method: a lambda's captures in FlushPending would be allocated on every frame it runs.
    private void KeepOffFrame(ReplayKind kind, int day, ReplayClaim claim, byte[] file)
    {
        _ = Task.Run(() =>
        {
            try
            {
                shelf.Keep(kind, claim, day, file);
            }
            catch (Exception ex)
            {
                Log.Warning($"The replay of run {claim.RunId} was not kept: {ex.Message}");
            }
        });
    }
}
