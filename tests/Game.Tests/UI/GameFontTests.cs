/*
 * Checks that the game's pixel font covers the text the interface draws and stays readable. The
 * coverage tests ask the font for characters, taking the strings from a built interface and from
 * the callouts. The look tests read glyph metrics and texture pixels, with Bitmap turning a glyph
 * into a string that can be compared.
 */
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Fireflies;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class GameFontTests
{
    private static readonly PixelFont Font = GameFont.Font;

    [Fact]
    public void Every_printable_ascii_character_has_a_glyph()
    {
        // Missing characters are gathered first, so one failure lists them together.
        var missing = "";
        for (var c = ' '; c <= '~'; c++)
        {
            if (!Font.Has(c))
            {
                missing += c;
            }
        }

        Assert.Equal("", missing);
    }

    [Fact]
    public void Every_text_the_interface_writes_can_be_drawn()
    {
        using var rig = new MenuRig();
        var texts = new List<UiText>();
        rig.World.FindObjectsOfType(texts, includeInactive: true);
        // These strings are added by hand because a search of the built interface's texts need not
        // find them: the callout's text and the characters of signed numbers.
        var written = new List<string> { NewBestCallout.TEXT, "-0123456789+" };
        foreach (var text in texts)
        {
            written.Add(text.Text);
        }

        // A level without an ability gives null, which becomes an empty string and adds nothing to
        // check.
        for (var level = 0; level <= 20; level++)
        {
            written.Add(AbilityCallout.AbilityAt(level) ?? "");
        }

        foreach (var s in written)
        {
            foreach (var c in s)
            {
                Assert.True(Font.Has(c), $"no glyph for '{c}' in \"{s}\"");
            }
        }
    }

    [Fact]
    public void No_two_glyphs_look_the_same_so_zero_never_reads_as_o()
    {
        var seen = new Dictionary<string, int>();
        foreach (var (codepoint, glyph) in Font.Glyphs)
        {
            var look = Bitmap(glyph);
            Assert.False(seen.TryGetValue(look, out var twin), $"'{(char)codepoint}' looks the same as '{(char)twin}'");
            seen[look] = codepoint;
        }
    }

    [Fact]
    public void Digits_are_one_width_so_counters_do_not_jiggle()
    {
        Assert.True(Font.TryGet('0', out var zero));
        for (var c = '1'; c <= '9'; c++)
        {
            Assert.True(Font.TryGet(c, out var digit));
            Assert.Equal(zero.Advance, digit.Advance);
        }
    }

    /// <summary>
    /// Writes one character per pixel, row by row, from the fourth byte of its four. The slash
    /// after each row keeps shapes apart: two lit pixels side by side give "ww/", stacked they give
    /// "w/w/". A 3 by 2 glyph therefore needs 3 * 2 + 2 = 8 characters.
    /// </summary>
    private static string Bitmap(PixelGlyph glyph)
    {
        var texture = Font.Texture;
        var chars = new char[glyph.Width * glyph.Height + glyph.Height];
        var n = 0;
        for (var y = 0; y < glyph.Height; y++)
        {
            for (var x = 0; x < glyph.Width; x++)
            {
                chars[n++] = texture.Pixels[((glyph.Y + y) * texture.Width + glyph.X + x) * 4 + 3] > 0 ? 'w' : '.';
            }

            chars[n++] = '/';
        }

        return new string(chars);
    }
}
