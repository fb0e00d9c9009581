using Silkfall.Engine.Platform;
using Silkfall.Game.Replays;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// Keeps replays where the inner shelf does and sends each daily run that beats the day's kept best to
/// the online service, which ranks it once it has played the replay again.
/// </summary>
public sealed class DailyRunShelf(IReplayShelf inner, OnlineGameServices online) : IReplayShelf
{
    /// <summary>The shelf to record into: <paramref name="inner"/> itself unless the game posts online.</summary>
    public static IReplayShelf For(IReplayShelf inner, IGameServicesPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(inner);
        return platform is OnlineGameServices online ? new DailyRunShelf(inner, online) : inner;
    }

    public void Keep(ReplayKind kind, ReplayClaim claim, int day, byte[] file)
    {
        // A run below the day's best would raise nothing, and each one sent costs the service a replay.
        var worth = kind == ReplayKind.Daily && Beats(claim, inner.FindBest(kind, day));
        inner.Keep(kind, claim, day, file);
        if (worth)
        {
            online.SubmitDailyRun(claim.RunId, file);
        }
    }

    public byte[]? FindBest(ReplayKind kind, int day) => inner.FindBest(kind, day);

    private static bool Beats(ReplayClaim claim, byte[]? best)
    {
        if (best == null || !ReplayFile.TryRead(best, out var kept, out _))
        {
            return true;
        }

        var before = kept!.Header.Claim;
        return claim.Level > before.Level || claim.Distance > before.Distance;
    }
}
