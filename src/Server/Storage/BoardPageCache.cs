namespace Silkfall.Server.Storage;

/// <summary>
/// Board pages and players' own rows, kept between the raises that change them: a game asks for the same
/// few pages and its own row again and again between runs, and ranking them each time was most of a
/// read's cost. A raise drops what the new value reaches: a page it would enter or move, an own row it
/// would pass, the raiser's own row. Anything is kept for <see cref="Lifetime"/> at most, so raises made
/// through other instances of the service show within that.
/// </summary>
public sealed class BoardPageCache(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    // Past this many entries the lapsed ones are swept out; old days' would pile up otherwise. Past the
    // limit even after a sweep, everything goes: a raise looks through all of them.
    private const int SWEEP_AT = 4096;
    private const int LIMIT = 16_384;

    private readonly object gate = new();
    private readonly Dictionary<(string Board, int? Day, int Rows, string? Around), Page> pages = [];
    private readonly Dictionary<(string Board, int? Day, string Player), Own> owns = [];
    // Moves on every raise and rename: a read begun before one may not keep what it read.
    private long version;
    private long sweptTicks;

    private sealed record Page(IReadOnlyList<StoredRow> Rows, StoredRow? Own, int Wanted, long ExpiresTicks);

    private sealed record Own(StoredRow? Row, long ExpiresTicks);

    /// <summary>Taken before reading from the database and handed back when keeping what was read.</summary>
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

    /// <summary>A page from the top, or centred on <paramref name="around"/> (then with that player's own row).</summary>
    public bool TryGet(string board, int? day, int rows, string? around, out IReadOnlyList<StoredRow> page, out StoredRow? own)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (gate)
        {
            if (pages.TryGetValue((board, day, rows, around), out var kept) && kept.ExpiresTicks > now)
            {
                (page, own) = (kept.Rows, kept.Own);
                return true;
            }
        }

        (page, own) = ([], null);
        return false;
    }

    /// <summary>The player's own row, or that they have none on the board.</summary>
    public bool TryGetOwn(string board, int? day, string player, out StoredRow? own)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (gate)
        {
            if (owns.TryGetValue((board, day, player), out var kept) && kept.ExpiresTicks > now)
            {
                own = kept.Row;
                return true;
            }
        }

        own = null;
        return false;
    }

    /// <summary>
    /// Keeps a page read from the database, unless a board was raised or a name changed since
    /// <paramref name="seen"/> was taken: the page may have been read before that.
    /// </summary>
    public void Keep(string board, int? day, int rows, string? around, IReadOnlyList<StoredRow> page, StoredRow? own, long seen)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (gate)
        {
            if (Room(seen, now))
            {
                pages[(board, day, rows, around)] = new Page(page, own, rows, now + Lifetime.Ticks);
            }
        }
    }

    /// <summary>Keeps a player's own row (or that they have none) read from the database, as <see cref="Keep"/> does.</summary>
    public void KeepOwn(string board, int? day, string player, StoredRow? own, long seen)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (gate)
        {
            if (Room(seen, now))
            {
                owns[(board, day, player)] = new Own(own, now + Lifetime.Ticks);
            }
        }
    }

    /// <summary><paramref name="player"/>'s value on <paramref name="board"/> went up, today's (<paramref name="day"/>) or all time's.</summary>
    public void Raised(string board, int day, long value, string player)
    {
        lock (gate)
        {
            version++;
            List<(string, int?, int, string?)>? reached = null;
            foreach (var (key, page) in pages)
            {
                // A page with room left takes any value; a full one changes (or its ranks move) only for a
                // value at or above its last row.
                if (key.Board == board && (key.Day == null || key.Day == day)
                    && (page.Rows.Count < page.Wanted || value >= page.Rows[^1].Value || key.Around == player))
                {
                    (reached ??= []).Add(key);
                }
            }

            List<(string, int?, string)>? passed = null;
            foreach (var (key, own) in owns)
            {
                if (key.Board == board && (key.Day == null || key.Day == day)
                    && (key.Player == player || (own.Row is { } row && value >= row.Value)))
                {
                    (passed ??= []).Add(key);
                }
            }

            foreach (var key in reached ?? [])
            {
                pages.Remove(key);
            }

            foreach (var key in passed ?? [])
            {
                owns.Remove(key);
            }
        }
    }

    /// <summary>A name changed: it may show anywhere.</summary>
    public void Clear()
    {
        lock (gate)
        {
            version++;
            pages.Clear();
            owns.Clear();
        }
    }

    // Whether what was read since `seen` may be kept, sweeping lapsed entries when there are many.
    private bool Room(long seen, long now)
    {
        if (version != seen)
        {
            return false;
        }

        // At most one sweep a lifetime: everything swept then has lapsed by the next.
        if (pages.Count + owns.Count >= SWEEP_AT && now - sweptTicks >= Lifetime.Ticks)
        {
            sweptTicks = now;
            Sweep(now);
        }

        if (pages.Count + owns.Count >= LIMIT)
        {
            pages.Clear();
            owns.Clear();
        }

        return true;
    }

    private void Sweep(long now)
    {
        List<(string, int?, int, string?)>? lapsedPages = null;
        foreach (var (key, page) in pages)
        {
            if (page.ExpiresTicks <= now)
            {
                (lapsedPages ??= []).Add(key);
            }
        }

        List<(string, int?, string)>? lapsedOwns = null;
        foreach (var (key, own) in owns)
        {
            if (own.ExpiresTicks <= now)
            {
                (lapsedOwns ??= []).Add(key);
            }
        }

        foreach (var key in lapsedPages ?? [])
        {
            pages.Remove(key);
        }

        foreach (var key in lapsedOwns ?? [])
        {
            owns.Remove(key);
        }
    }
}
