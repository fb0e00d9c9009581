/*
 * Checks when cached board pages and players' own rows are kept, dropped or refused. A test keeps
 * an entry with the cache's version, reports a raise or moves the clock, then asks for the entry
 * again. The version ties a database read to the raises that landed since, and the settable clock
 * makes expiry exact.
 */
using Silkfall.Server.Storage;

namespace Silkfall.Server.Tests;

public sealed class BoardPageCacheTests
{
    private const string BOARD = "test-board-0001";
    private const int DAY = 20250;

    private static readonly DateTime Noon = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);

    // Two rows wanted, two held: 90 and 60.
    private static readonly StoredRow[] FullPage = [new(1, "a", "A", 90), new(2, "b", "B", 60)];

    /// <summary>
    /// In order: the reason, the board raised, the day of the kept page with null for all time, the
    /// day of the raise, its value, and whether the page survives.
    /// </summary>
    public static TheoryData<string, string, int?, int, long, bool> Raises => new()
    {
        { "below a full page's last row", BOARD, DAY, DAY, 59, true },
        { "level with the last row", BOARD, DAY, DAY, 60, false },
        { "on another day", BOARD, DAY, DAY + 1, 500, true },
        { "on another board", "other-board-01", DAY, DAY, 500, true },
        { "today's raise reaching all time", BOARD, null, DAY, 60, false },
    };

    [Theory]
    [MemberData(nameof(Raises))]
    public void A_raise_drops_exactly_the_pages_it_reaches(string why, string raisedBoard, int? pageDay, int raisedDay, long value, bool stillKept)
    {
        var cache = new BoardPageCache(new SetClock(Noon));
        cache.Keep(BOARD, pageDay, 2, null, FullPage, null, cache.Version);

        // Player "z" is not on the page, so the value, board and day alone decide.
        cache.Raised(raisedBoard, raisedDay, value, "z");

        Assert.True(stillKept == cache.TryGet(BOARD, pageDay, 2, null, out _, out _), why);
    }

    [Fact]
    public void A_page_with_room_left_goes_with_any_raise()
    {
        var cache = new BoardPageCache(new SetClock(Noon));
        // Three rows are wanted and only two held, so even a value of 1 would take the empty
        // place.
        cache.Keep(BOARD, DAY, 3, null, FullPage, null, cache.Version);

        cache.Raised(BOARD, DAY, 1, "z");

        Assert.False(cache.TryGet(BOARD, DAY, 3, null, out _, out _));
    }

    [Fact]
    public void A_page_read_before_a_raise_is_not_kept_after_it()
    {
        var cache = new BoardPageCache(new SetClock(Noon));
        // Taken before the raise, as a reader does before its query. The raise moves the version
        // on, so the later Keep is refused and the old rows cannot hide the new score.
        var seen = cache.Version;

        // The read was under way when the raise landed.
        cache.Raised(BOARD, DAY, 1000, "z");
        cache.Keep(BOARD, DAY, 2, null, FullPage, null, seen);

        Assert.False(cache.TryGet(BOARD, DAY, 2, null, out _, out _));
    }

    [Fact]
    public void A_page_lapses_so_other_instances_raises_show()
    {
        var clock = new SetClock(Noon);
        var cache = new BoardPageCache(clock);
        cache.Keep(BOARD, DAY, 2, null, FullPage, null, cache.Version);

        Assert.True(cache.TryGet(BOARD, DAY, 2, null, out var kept, out _));
        Assert.Equal(FullPage, kept);
        // Exactly one lifetime later the page is already gone; the limit itself is not included.
        clock.Utc += BoardPageCache.Lifetime;
        Assert.False(cache.TryGet(BOARD, DAY, 2, null, out _, out _));
    }

    /// <summary>
    /// Reaching the same value is enough to drop the row. The player's own raise drops it at any
    /// value, even 10 against the 60 held.
    /// </summary>
    public static TheoryData<string, string, long, bool> OwnRowRaises => new()
    {
        // Player "b" holds 60 on the board; someone raises to a value.
        { "another player below", "c", 59, true },
        { "another player level with it", "c", 60, false },
        { "another player past it", "c", 61, false },
        { "the player themself", "b", 10, false },
    };

    [Theory]
    [MemberData(nameof(OwnRowRaises))]
    public void A_raise_drops_the_own_rows_it_passes_and_the_raisers(string why, string raiser, long value, bool stillKept)
    {
        var cache = new BoardPageCache(new SetClock(Noon));
        cache.KeepOwn(BOARD, DAY, "b", FullPage[1], cache.Version);
        // Null is an answer worth keeping: it records that "c" has no row, and a lookup still
        // counts as a hit.
        cache.KeepOwn(BOARD, DAY, "c", null, cache.Version);

        cache.Raised(BOARD, DAY, value, raiser);

        Assert.True(stillKept == cache.TryGetOwn(BOARD, DAY, "b", out _), why);
        // Having no row stays so until the player posts.
        Assert.True((raiser != "c") == cache.TryGetOwn(BOARD, DAY, "c", out _), why);
    }
}
