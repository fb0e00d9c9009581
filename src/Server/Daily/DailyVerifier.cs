using System.Diagnostics;
using Microsoft.Extensions.Options;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Leaderboards;

namespace Silkfall.Server.Daily;

/// <summary>What playing a daily replay again showed: the day and result it reaches, or why it is not believed.</summary>
public readonly record struct DailyVerdict(bool Accepted, string Reason, int Day, int Level, int Distance, int Frames)
{
    public static DailyVerdict Refused(string reason) => new(false, reason, 0, 0, 0, 0);
}

/// <summary>Plays a daily run's replay again and says what it reaches.</summary>
public interface IDailyVerifier
{
    /// <summary>Never throws for a bad replay: every way it can be wrong is a refusal with a reason.</summary>
    DailyVerdict Verify(byte[] replay, CancellationToken cancel);
}

/// <summary>
/// The replay is untrusted: its size and frame count are checked before it plays, it plays in a world of
/// its own that stores into memory and posts nowhere, and it stops at the wall-time budget. Only a run of
/// today's shaft (or yesterday's, for a run that crossed the turn of the day) that plays to exactly the
/// result it claims is accepted.
/// </summary>
public sealed class DailyVerifier(IOptions<DailyOptions> options, TimeProvider time) : IDailyVerifier
{
    public DailyVerdict Verify(byte[] replay, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var limits = options.Value;
        if (replay.Length > limits.MaxReplayBytes)
        {
            return DailyVerdict.Refused($"the replay is {replay.Length} bytes, over the {limits.MaxReplayBytes} a daily run may send");
        }

        if (!ReplayFile.TryRead(replay, out var parsed, out var error))
        {
            return DailyVerdict.Refused(error);
        }

        if (Unplayable(parsed!.Header, limits) is { } refusal)
        {
            return DailyVerdict.Refused(refusal);
        }

        try
        {
            return Play(parsed, limits, cancel);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // The game's own failures inside a frame are caught by the playback; this is what is left.
            return DailyVerdict.Refused($"the replay could not be played: {ex.GetType().Name}");
        }
    }

    /// <summary>Why the header alone rules the replay out, or null: the cheap checks, made before it queues.</summary>
    public static string? Unplayable(ReplayHeader header, DailyOptions limits)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(limits);
        if (header.GameVersion != GameVersion.Current)
        {
            return $"the replay was made by game version {header.GameVersion}; this service plays {GameVersion.Current}";
        }

        if (header.Kind != ReplayKind.Daily)
        {
            return "the replay is not of a daily run";
        }

        if (header.StartLevel > 0 || header.StartDepth > 0)
        {
            return "the replay is of a practice run, which ranks nowhere";
        }

        if (header.Frames > limits.MaxReplayFrames)
        {
            return $"the replay holds {header.Frames} frames, over the {limits.MaxReplayFrames} a daily run may";
        }

        return null;
    }

    private DailyVerdict Play(Replay replay, DailyOptions limits, CancellationToken cancel)
    {
        var header = replay.Header;
        var watch = Stopwatch.StartNew();
        using var playback = ReplayPlayback.Open(replay);
        while (playback.StepFrame())
        {
            cancel.ThrowIfCancellationRequested();
            if (playback.FramesPlayed > header.Frames || playback.FramesPlayed > limits.MaxReplayFrames)
            {
                return DailyVerdict.Refused($"the replay plays past the {header.Frames} frames it says it holds");
            }

            if (watch.Elapsed.TotalSeconds > limits.BudgetSeconds)
            {
                return DailyVerdict.Refused($"the replay took longer than the {limits.BudgetSeconds:0.#} s a verification may");
            }
        }

        if (playback.Problem is { } problem)
        {
            return DailyVerdict.Refused(problem);
        }

        if (playback.FramesPlayed != header.Frames)
        {
            return DailyVerdict.Refused($"the replay holds {playback.FramesPlayed} frames, not the {header.Frames} it says");
        }

        if (playback.LastResult is not { } result)
        {
            return DailyVerdict.Refused("the replay ends before any run ended");
        }

        if (!result.IsDaily || result.IsPractice)
        {
            return DailyVerdict.Refused("the replay's run did not play the daily shaft from its start");
        }

        var claim = header.Claim;
        if (result.RunId != claim.RunId || result.Level != claim.Level || result.Distance != claim.Distance)
        {
            return DailyVerdict.Refused(
                $"the replay plays to level {result.Level} and distance {result.Distance}, not the claimed level {claim.Level} and distance {claim.Distance}");
        }

        var shaft = playback.World.FindObjectOfType<GameManager>()?.setup.ShaftSeed;
        if (DayOfShaft(shaft) is not { } day)
        {
            return DailyVerdict.Refused("the replay did not play today's shaft");
        }

        return new DailyVerdict(true, string.Empty, day, result.Level, result.Distance, playback.FramesPlayed);
    }

    // Today's shaft, or yesterday's for a run begun before the day turned.
    private int? DayOfShaft(int? seed)
    {
        if (seed == null)
        {
            return null;
        }

        var now = time.GetUtcNow().UtcDateTime;
        var today = LeaderboardDay.Of(now);
        if (DailyShaft.SeedOf(today) == seed)
        {
            return today;
        }

        var yesterday = LeaderboardDay.Of(now.AddDays(-1));
        return DailyShaft.SeedOf(yesterday) == seed ? yesterday : null;
    }
}
