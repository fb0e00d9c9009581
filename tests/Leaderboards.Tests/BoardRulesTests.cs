/*
 * Pins down the rules that order a board: when a value replaces the kept one, how ties are
 * settled, where a player's page starts and which row stands for a player. The tests pass literal
 * rows to BoardRules and share no state.
 */
namespace Silkfall.Leaderboards.Tests;

public class BoardRulesTests
{
    [Theory]
    [InlineData(5, null, true)]
    [InlineData(6, 5L, true)]
    [InlineData(5, 5L, false)]
    [InlineData(4, 5L, false)]
    public void Only_a_higher_value_replaces_the_kept_one(long candidate, long? kept, bool beats) =>
        Assert.Equal(beats, BoardRules.Beats(candidate, kept));

    [Fact]
    public void Ties_go_to_who_reached_the_value_first_then_to_the_id()
    {
        // The last number is when the value was reached. Zed leads the three at 30 with 100; amy
        // and carol are level at 300, so the id decides. Tied values still get ranks of their own.
        var scores = new List<BoardScore>
        {
            new("carol", 30, 300),
            new("bob", 50, 200),
            new("zed", 30, 100),
            new("amy", 30, 300),
            new("dan", 80, 900),
        };

        var ranked = BoardRules.Rank(scores);

        Assert.Equal(["dan", "bob", "zed", "amy", "carol"], ranked.ConvertAll(r => r.PlayerId));
        Assert.Equal([1, 2, 3, 4, 5], ranked.ConvertAll(r => r.Rank));
    }

    [Fact]
    public void The_order_does_not_depend_on_the_order_rows_came_in()
    {
        // The first three differ only by id, so a sort without that last tie-break could keep them
        // in input order.
        var rows = new[] { new BoardScore("a", 1, 1), new BoardScore("b", 1, 1), new BoardScore("c", 1, 1), new BoardScore("d", 2, 5) };
        var forward = BoardRules.Rank([.. rows]);
        var backward = BoardRules.Rank([.. rows.Reverse()]);
        Assert.Equal(forward, backward);
    }

    /// <summary>
    /// Half a page goes above the player, then the start is held between 0 and count minus rows.
    /// Index 6 with 5 rows starts at 4; index 9 would start at 7 but is held at 5. An index of -1
    /// starts at the top.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, 0)]
    [InlineData(10, 6, 1, 6)]
    [InlineData(10, 6, 5, 4)]
    [InlineData(10, 9, 5, 5)]
    [InlineData(10, 1, 5, 0)]
    [InlineData(3, 1, 25, 0)]
    [InlineData(10, -1, 5, 0)]
    public void A_player_centred_page_holds_the_player_and_stays_on_the_board(int count, int playerIndex, int rows, int start) =>
        Assert.Equal(start, BoardRules.PlayerCentredStart(count, playerIndex, rows));

    [Fact]
    public void A_player_counts_once_with_the_best_row_reached_first()
    {
        var best = BoardRules.BestOfEach(
        [
            new("amy", 10, 1),
            new("amy", 40, 9),
            new("bob", 25, 3),
            new("amy", 40, 5),
            new("amy", 20, 2),
        ]);

        var ranked = BoardRules.Rank(best);
        Assert.Equal([new RankedScore(1, "amy", 40), new RankedScore(2, "bob", 25)], ranked);
        // Ranked rows carry no time, so the earlier of amy's two rows at 40 is checked here.
        Assert.Contains(new BoardScore("amy", 40, 5), best);
    }
}
