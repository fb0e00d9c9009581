/*
 * Checks how PixelFont.FromSheet cuts a parsed sheet into glyphs and which sheets it refuses. Two
 * tests pass sprite text to Font, which puts the shared palette in front, parses it and builds the
 * font. The edge colour test parses a sheet of its own, because it needs a palette without that
 * colour.
 */
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.Tests.Rendering;

public class PixelFontTests
{
    /// <summary>
    /// The empty last line leaves this text ending in a newline, so a sprite header added after it
    /// starts on its own line.
    /// </summary>
    private const string Palette = """
        palette
        .  clear
        w  #ffffff
        |  #ff00ff

        """;

    [Fact]
    public void Glyphs_are_cut_at_the_edge_columns_and_advance_by_width_and_a_gap()
    {
        var font = Font("""
            sprite glyphs:Il1
            www|w|.w.
            .w.|w|ww.
            www|w|www

            sprite space
            ..
            ..
            ..

            """);

        Assert.Equal(3, font.Height);
        Assert.Equal(4, font.Count);
        Assert.True(font.TryGet('I', out var i));
        Assert.True(font.TryGet('l', out var l));
        Assert.True(font.TryGet('1', out var one));
        Assert.Equal((3, 4), (i.Width, i.Advance));
        Assert.Equal((1, 2), (l.Width, l.Advance));
        Assert.Equal(i.X + 4, l.X);
        Assert.Equal(l.X + 2, one.X);
        Assert.True(font.TryGet(' ', out var space));
        Assert.Equal(2, space.Width);
        Assert.False(font.Has('x'));
    }

    [Theory]
    [InlineData("sprite glyphs:AB\nw|w|w\n", "draws more glyphs")]
    [InlineData("sprite glyphs:ABC\nw|w\n", "names 3 glyphs but draws 2")]
    [InlineData("sprite glyphs:AB\nw||w\n", "empty glyph")]
    [InlineData("sprite glyphs:A\nw\n\nsprite glyphs:A\nw\n", "drawn twice")]
    [InlineData("sprite glyphs:A\nw\n\nsprite glyphs:B\nw\nw\n", "rows high")]
    [InlineData("sprite arrow\nw\n", "no glyphs")]
    public void A_malformed_font_says_what_is_wrong(string sprites, string message)
    {
        var e = Assert.Throws<PixelArtException>(() => Font(sprites));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_font_without_the_edge_colour_is_refused()
    {
        // One glyph needs no edge column, yet the palette must still define the colour.
        var sheet = PixelArt.Parse("font", "palette\n.  clear\nw  #ffffff\n\nsprite glyphs:A\nw\n");
        var e = Assert.Throws<PixelArtException>(() => PixelFont.FromSheet(sheet));
        Assert.Contains("edge", e.Message);
    }

    private static PixelFont Font(string sprites) => PixelFont.FromSheet(PixelArt.Parse("font", Palette + sprites));
}
