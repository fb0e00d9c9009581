/*
 * Checks the parser that turns a text map into a texture and named sprites. Most tests read the
 * shared TwoSprites map and look at the packing, pixels or pivots it gives; the others parse small
 * maps of their own for borders and error messages. A malformed map must raise a PixelArtException
 * that gives the map's name, the line and the fault.
 */
using System.Numerics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.Tests.Rendering;

public class PixelArtTests
{
    /// <summary>
    /// The tests below rely on these exact sizes: dot is 2 by 2, bar is 4 by 1, and bar has no
    /// pivot.
    /// </summary>
    private const string TwoSprites = """
        # two sprites of different widths
        ppu 8

        palette
        .  clear
        r  #ff0000        red
        g  #00ff0080      half-clear green

        sprite dot pivot 0 2
        r.
        .g

        sprite bar
        rrrr
        """;

    [Fact]
    public void Sprites_are_packed_top_to_bottom_with_a_clear_row_between()
    {
        var sheet = PixelArt.Parse("test", TwoSprites);

        // Width of the widest sprite; 2 rows + 1 gap + 1 row.
        Assert.Equal(4, sheet.Texture.Width);
        Assert.Equal(4, sheet.Texture.Height);
        var dot = sheet["dot"];
        var bar = sheet["bar"];
        Assert.Equal((0, 0, 2, 2), (dot.X, dot.Y, dot.Width, dot.Height));
        Assert.Equal((0, 3, 4, 1), (bar.X, bar.Y, bar.Width, bar.Height));
        Assert.Equal(8f, bar.PixelsPerUnit);
        Assert.Equal(["dot", "bar"], sheet.Sprites.Select(s => s.Name));
    }

    [Theory]
    [InlineData(0, 0, 0xFF0000FFu)]
    [InlineData(1, 0, 0x00000000u)]
    [InlineData(1, 1, 0x00FF0080u)]
    [InlineData(0, 2, 0x00000000u)] // the gap row
    [InlineData(3, 3, 0xFF0000FFu)]
    public void Palette_keys_become_rgba_pixels(int x, int y, uint expected)
    {
        var texture = PixelArt.Parse("test", TwoSprites).Texture;
        // Pixels are stored row by row from the top, four bytes each in the order red, green,
        // blue, alpha. For x 1 and y 1 in the texture of width 4, the index is (1 * 4 + 1) * 4 =
        // 20.
        var at = (y * texture.Width + x) * 4;
        var rgba = (uint)texture.Pixels[at] << 24 | (uint)texture.Pixels[at + 1] << 16 | (uint)texture.Pixels[at + 2] << 8 | texture.Pixels[at + 3];
        Assert.Equal(expected.ToString("X8"), rgba.ToString("X8"));
    }

    [Fact]
    public void Pivot_in_pixels_from_the_top_left_becomes_the_engines_bottom_left_fraction()
    {
        // The map counts the pivot downwards and the engine upwards, so the y of dot is 1 - 2 / 2
        // = 0.
        var sheet = PixelArt.Parse("test", TwoSprites);

        // "pivot 0 2" on a 2x2 sprite is its bottom-left corner; no pivot means the centre.
        Assert.Equal(new Vector2(0f, 0f), sheet["dot"].Pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet["bar"].Pivot);
    }

    [Fact]
    public void Border_is_read_as_left_bottom_right_top()
    {
        var sheet = PixelArt.Parse("frame", "palette\nx #ffffff\n\nsprite box border 1 2 3 4\nxxxxx\nxxxxx\n");
        // Vector4 holds the four numbers in the order written: X is left, Y bottom, Z right and W
        // top. The map has no ppu line, so the default applies.
        Assert.Equal(new Vector4(1, 2, 3, 4), sheet["box"].Border);
        Assert.Equal(PixelArt.DefaultPixelsPerUnit, sheet["box"].PixelsPerUnit);
    }

    [Theory]
    [InlineData("palette\nx #fff\n\nsprite a\nx\n", 2, "not a colour")]
    [InlineData("palette\nx #ffffff\nx #000000\n", 3, "defined twice")]
    [InlineData("palette\nxy #ffffff\n", 2, "one character")]
    [InlineData("palette\nx #ffffff\n\nsprite a\nxx\nx\n", 6, "the first was 2")]
    [InlineData("palette\nx #ffffff\n\nsprite a\nxz\n", 5, "'z' at column 2")]
    [InlineData("palette\nx #ffffff\n\nsprite a\nx\n\nsprite a\nx\n", 7, "drawn twice")]
    [InlineData("palette\nx #ffffff\n\nsprite a pivot 1\nx\n", 4, "expects numbers")]
    [InlineData("palette\nx #ffffff\n\nsprite a size 3\nx\n", 4, "unknown sprite setting")]
    [InlineData("palette\nx #ffffff\n\nsprite a\n", 4, "has no rows")]
    [InlineData("ppu 0\n", 1, "above zero")]
    [InlineData("palette\nx #ffffff\n", 3, "draws no sprite")]
    [InlineData("xx\n", 1, "expected 'ppu', 'palette' or 'sprite'")]
    public void A_malformed_map_names_its_line_and_fault(string text, int line, string fault)
    {
        var ex = Assert.Throws<PixelArtException>(() => PixelArt.Parse("bad", text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
        // The message opens with the name given to Parse and the line, so the fault can be found
        // from the text alone.
        Assert.StartsWith($"bad:{line}: ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Windows_line_endings_and_indentation_read_the_same()
    {
        // The second replacement indents just the lines that begin with r, one palette entry among
        // them. The rows of dot therefore end up indented unequally, and must still give the same
        // pixels.
        var crlf = TwoSprites.Replace("\n", "\r\n", StringComparison.Ordinal).Replace("\nr", "\n    r", StringComparison.Ordinal);
        Assert.Equal(PixelArt.Parse("a", TwoSprites).Texture.Pixels, PixelArt.Parse("b", crlf).Texture.Pixels);
    }
}
