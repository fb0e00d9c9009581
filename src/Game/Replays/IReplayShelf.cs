namespace Silkfall.Game.Replays;

/// <summary>Where finished runs' replays go: the data directory on desktop, nowhere in a ghost's world.</summary>
public interface IReplayShelf
{
    /// <summary>Keeps a replay; called off the frame, so it may take its time, and must not throw.</summary>
    void Keep(ReplayKind kind, ReplayClaim claim, int day, byte[] file);

    /// <summary>The best replay kept of the kind (for the daily shaft, of that day), or null.</summary>
    byte[]? FindBest(ReplayKind kind, int day);
}
