namespace Silkfall.Leaderboards;

/// <summary>One player's kept value on a board, and when it was first reached (UTC ticks), which breaks ties.</summary>
public readonly record struct BoardScore(string PlayerId, long Value, long ReachedAtTicks);

/// <summary>A place on a board: 1 for the best; no two rows share a rank.</summary>
public readonly record struct RankedScore(int Rank, string PlayerId, long Value);

/// <summary>How a board's scores are kept and ordered: higher is better, the first to reach a value is ahead.</summary>
public static class BoardRules
{
    /// <summary>A board keeps a report only when it beats the player's value, so a best never goes down.</summary>
    public static bool Beats(long candidate, long? kept) => kept is not { } current || candidate > current;

    /// <summary>
    /// Orders <paramref name="scores"/> in place, best first: by value, then by who reached it first, then
    /// by player id, so equal rows always come out in the same order.
    /// </summary>
    public static void Sort(List<BoardScore> scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        scores.Sort(Compare);
    }

    /// <summary>The sorted rows with their ranks.</summary>
    public static List<RankedScore> Rank(List<BoardScore> scores)
    {
        Sort(scores);
        var ranked = new List<RankedScore>(scores.Count);
        for (var i = 0; i < scores.Count; i++)
        {
            ranked.Add(new RankedScore(i + 1, scores[i].PlayerId, scores[i].Value));
        }

        return ranked;
    }

    /// <summary>
    /// The first index of a page of <paramref name="rowCount"/> rows around the row at
    /// <paramref name="playerIndex"/>, kept inside a board of <paramref name="count"/> rows; 0 without a player row.
    /// </summary>
    public static int PlayerCentredStart(int count, int playerIndex, int rowCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rowCount);
        if (playerIndex < 0 || playerIndex >= count)
        {
            return 0;
        }

        return Math.Max(0, Math.Min(playerIndex - (rowCount - 1) / 2, count - rowCount));
    }

    /// <summary>Each player's best row: the highest value, and of equal values the one reached first.</summary>
    public static List<BoardScore> BestOfEach(IEnumerable<BoardScore> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var best = new Dictionary<string, BoardScore>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (!best.TryGetValue(row.PlayerId, out var kept) || Compare(row, kept) < 0)
            {
                best[row.PlayerId] = row;
            }
        }

        return [.. best.Values];
    }

    private static int Compare(BoardScore a, BoardScore b)
    {
        if (a.Value != b.Value)
        {
            return b.Value.CompareTo(a.Value);
        }

        if (a.ReachedAtTicks != b.ReachedAtTicks)
        {
            return a.ReachedAtTicks.CompareTo(b.ReachedAtTicks);
        }

        return string.CompareOrdinal(a.PlayerId, b.PlayerId);
    }
}
