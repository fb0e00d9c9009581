using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Replays;

/// <summary>What re-simulating a replay showed: the result it reaches, or why it is not to be believed.</summary>
/// <param name="Accepted">The replay reached the result it claims, on this game version.</param>
/// <param name="Reason">Why not, in a line; empty when accepted.</param>
public readonly record struct ReplayVerdict(
    bool Accepted,
    string Reason,
    string GameVersion,
    ReplayKind Kind,
    int Seed,
    int Level,
    int Distance,
    int Frames)
{
    public static ReplayVerdict Refused(string reason, ReplayHeader? header = null) =>
        new(false, reason, header?.GameVersion ?? string.Empty, header?.Kind ?? ReplayKind.Normal, header?.Seed ?? 0, 0, 0, 0);
}

/// <summary>
/// Plays a replay's bytes again headless and says what they reach: the check a score server runs before
/// it believes a run. A damaged file, another game version or a run that plays out differently is refused
/// with a reason; nothing here throws for a bad replay.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Re-simulates <paramref name="bytes"/>; only a replay made by <paramref name="gameVersion"/> (this game's, by default) is played.</summary>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> bytes, string? gameVersion = null)
    {
        if (!ReplayFile.TryRead(bytes, out var replay, out var error))
        {
            return ReplayVerdict.Refused(error);
        }

        return Verify(replay!, gameVersion);
    }

    public static ReplayVerdict Verify(Replay replay, string? gameVersion = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var header = replay.Header;
        var expected = gameVersion ?? Core.GameVersion.Current;
        if (header.GameVersion != expected)
        {
            return ReplayVerdict.Refused($"the replay was made by game version {header.GameVersion}, not {expected}", header);
        }

        try
        {
            using var playback = ReplayPlayback.Open(replay);
            playback.RunToEnd();
            if (playback.Problem is { } problem)
            {
                return ReplayVerdict.Refused(problem, header);
            }

            if (playback.FramesPlayed != header.Frames)
            {
                return ReplayVerdict.Refused($"the replay holds {playback.FramesPlayed} frames, not the {header.Frames} it says", header);
            }

            if (playback.LastResult is not { } result)
            {
                return ReplayVerdict.Refused("the replay ends before any run ended", header);
            }

            var claim = header.Claim;
            var accepted = result.RunId == claim.RunId && result.Level == claim.Level && result.Distance == claim.Distance;
            var reason = accepted
                ? string.Empty
                : $"the replay plays to level {result.Level} and distance {result.Distance}, not the claimed level {claim.Level} and distance {claim.Distance}";
            return new ReplayVerdict(accepted, reason, header.GameVersion, header.Kind, header.Seed, result.Level, result.Distance, playback.FramesPlayed);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Replay verification failed");
            return ReplayVerdict.Refused($"the replay could not be played: {ex.Message}", header);
        }
    }
}
