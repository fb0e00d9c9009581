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
    private readonly int day;
    private readonly ReplayHeader header;
    private RunResult lastKept;
    private RunResult? pending;

    private ReplaySession(ReplayHeader header, IReplayShelf shelf, int day, int capacity)
    {
        this.header = header;
        this.shelf = shelf;
        this.day = day;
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
        ReplayKind kind = ReplayKind.Normal,
        int day = 0,
        int capacity = ReplayBuffer.DEFAULT_CAPACITY)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(shelf);
        var clock = options.Clock ?? throw new ArgumentException("A recorded world needs its clock given.", nameof(options));
        var start = ReplaySnapshot.Take(preferences, options, kind, launch, clock.UtcNow) with { HasAds = options.Ads != null };
        var session = new ReplaySession(start, shelf, day, capacity);
        options = options with
        {
            Clock = session.recorder.Record(clock),
            Ads = options.Ads is { } ads ? session.recorder.Record(ads) : null,
        };
        return session;
    }

    /// <summary>Hears the world's input and its runs' results; call once the scene is loaded.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        recorder.Attach(world);
        if (world.FindObjectOfType<GameManager>() is { } manager)
        {
            manager.RunResultRecorded += OnRunResult;
        }
    }

    /// <summary>The replay of everything so far, claiming <paramref name="claim"/>.</summary>
    public byte[] Snapshot(ReplayClaim claim) =>
        ReplayFile.Write(header with { Claim = claim, Frames = recorder.Frames }, recorder.Written);

    private void OnRunResult(RunResult result)
    {
        // Practice earns nothing, and a restart after a death repeats the death's result.
        if (result.IsPractice || (result.RunId == lastKept.RunId && result.Level == lastKept.Level && result.Distance == lastKept.Distance))
        {
            return;
        }

        lastKept = result;
        pending = result;
    }

    private void FlushPending()
    {
        if (pending is not { } result)
        {
            return;
        }

        pending = null;
        var claim = new ReplayClaim(result.RunId, result.Level, result.Distance, result.ReviveUsed);
        KeepOffFrame(claim, Snapshot(claim));
    }

    // Its own method: a lambda's captures in FlushPending would be allocated on every frame it runs.
    private void KeepOffFrame(ReplayClaim claim, byte[] file)
    {
        var kind = header.Kind;
        var keptDay = day;
        _ = Task.Run(() =>
        {
            try
            {
                shelf.Keep(kind, claim, keptDay, file);
            }
            catch (Exception ex)
            {
                Log.Warning($"The replay of run {claim.RunId} was not kept: {ex.Message}");
            }
        });
    }
}
