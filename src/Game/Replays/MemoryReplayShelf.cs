/*
 * Holds one replay per kind and day, the one with the greatest claimed distance, in a dictionary
 * reached only under one lock, because Keep is called off the frame.
 */
namespace Silkfall.Game.Replays;

/// <summary>Replays kept in memory: for worlds that must leave nothing on disk.</summary>
public sealed class MemoryReplayShelf : IReplayShelf
{
    private readonly object gate = new();
    private readonly Dictionary<(ReplayKind, int), (ReplayClaim Claim, byte[] File)> bests = [];

    public void Keep(ReplayKind kind, ReplayClaim claim, int day, byte[] file)
    {
        lock (gate)
        {
            // The first replay always goes in; a tie keeps the earlier one, so after 120 another
            // 120 changes nothing and 121 replaces it.
            if (!bests.TryGetValue((kind, day), out var best) || claim.Distance > best.Claim.Distance)
            {
                bests[(kind, day)] = (claim, file);
            }
        }
    }

    public byte[]? FindBest(ReplayKind kind, int day)
    {
        lock (gate)
        {
            return bests.TryGetValue((kind, day), out var best) ? best.File : null;
        }
    }
}
