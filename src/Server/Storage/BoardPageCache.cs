namespace Silkfall.Server.Storage;

/// <summary>
/// The top pages of the boards, kept between the raises that change them: nearly every read asks for the
/// same few pages, and ranking them again each time was most of a read's cost. A raise on a board drops
/// its pages the new value reaches. A page is kept for <see cref="Lifetime"/> at most, so raises made
/// through other instances of the service show within that.
/// </summary>
public sealed class BoardPageCache(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    // Past this many pages the lapsed ones are swept out; old days' pages would pile up otherwise.
    private const int SWEEP_AT = 256;

    private readonly object gate = new();
    private readonly Dictionary<(string Board, int? Day, int Rows), Page> pages = [];
    // Moves on every raise and rename: a read begun before one may not keep what it read.
    private long version;

    private sealed record Page(IReadOnlyList<StoredRow> Rows, int Wanted, long ExpiresTicks);

    /// <summary>Taken before reading a page from the database and handed back to <see cref="Keep"/>.</summary>
    public long Version
    {
        get
        {
            lock (gate)
            {
                return version;
            }
        }
    }

    public bool TryGet(string board, int? day, int rows, out IReadOnlyList<StoredRow> page)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (gate)
        {
            if (pages.TryGetValue((board, day, rows), out var kept) && kept.ExpiresTicks > now)
            {
                page = kept.Rows;
                return true;
            }
        }

        page = [];
        return false;
    }

    /// <summary>
    /// Keeps a page read from the database, unless a board was raised or a name changed since <paramref name="seen"/>
    /// was taken: the page may have been read before that raise.
    /// </summary>
    public void Keep(string board, int? day, int rows, IReadOnlyList<StoredRow> page, long seen)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (gate)
        {
            if (version != seen)
            {
                return;
            }

            if (pages.Count >= SWEEP_AT)
            {
                Sweep(now);
            }

            pages[(board, day, rows)] = new Page(page, rows, now + Lifetime.Ticks);
        }
    }

    /// <summary>A value on <paramref name="board"/> went up, today's (<paramref name="day"/>) or all time's.</summary>
    public void Raised(string board, int day, long value)
    {
        lock (gate)
        {
            version++;
            List<(string, int?, int)>? reached = null;
            foreach (var (key, page) in pages)
            {
                if (key.Board != board || (key.Day != null && key.Day != day))
                {
                    continue;
                }

                // A page with room left takes any value; a full one only a value at or above its last row.
                if (page.Rows.Count < page.Wanted || value >= page.Rows[^1].Value)
                {
                    (reached ??= []).Add(key);
                }
            }

            if (reached != null)
            {
                foreach (var key in reached)
                {
                    pages.Remove(key);
                }
            }
        }
    }

    /// <summary>A name changed: it may show on any page.</summary>
    public void Clear()
    {
        lock (gate)
        {
            version++;
            pages.Clear();
        }
    }

    private void Sweep(long now)
    {
        List<(string, int?, int)>? lapsed = null;
        foreach (var (key, page) in pages)
        {
            if (page.ExpiresTicks <= now)
            {
                (lapsed ??= []).Add(key);
            }
        }

        if (lapsed != null)
        {
            foreach (var key in lapsed)
            {
                pages.Remove(key);
            }
        }
    }
}
