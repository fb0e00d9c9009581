/*
 * Checks that a player name is trimmed, stripped of invisible characters and held to sixteen
 * UTF-16 units, with a default when nothing is left.
 */
namespace Silkfall.Leaderboards.Tests;

public class PlayerNamesTests
{
    [Theory]
    [InlineData("Weaver", "Weaver")]
    [InlineData("  Night   Crawler ", "Night Crawler")]
    [InlineData("a\u0007b\u200Bc", "abc")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("", PlayerNames.DEFAULT_NAME)]
    [InlineData("   ", PlayerNames.DEFAULT_NAME)]
    [InlineData(null, PlayerNames.DEFAULT_NAME)]
    [InlineData("\u0001\u0002", PlayerNames.DEFAULT_NAME)]
    public void Names_are_kept_short_and_printable(string? given, string kept) => Assert.Equal(kept, PlayerNames.Clean(given));

    [Fact]
    public void A_character_outside_the_basic_plane_is_never_cut_in_half()
    {
        // Fifteen letters and a surrogate pair make seventeen units. Cutting at sixteen would
        // split the pair, so the whole character goes.
        var name = PlayerNames.Clean("abcdefghijklmno\U0001F577");
        Assert.Equal("abcdefghijklmno", name);
    }
}
