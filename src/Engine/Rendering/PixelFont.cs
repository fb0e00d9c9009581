namespace Silkfall.Engine.Rendering;

/// <summary>One glyph's pixels in its sheet's texture, and how far the pen moves after it.</summary>
public readonly record struct PixelGlyph(int X, int Y, int Width, int Height, int Advance);

/// <summary>
/// A bitmap font drawn as a pixel-art sheet. A sprite named <c>glyphs:</c> followed by characters draws
/// those characters left to right with one column of the sheet's edge colour between glyphs; a sprite
/// named <c>space</c> is the blank. Every glyph is as tall as the font, and the pen moves by a glyph's
/// width and one clear column, so a text is laid out in whole pixels of the font.
/// </summary>
public sealed class PixelFont
{
    public const string GLYPHS_PREFIX = "glyphs:";
    public const string SPACE_NAME = "space";

    /// <summary>The clear column between one glyph and the next.</summary>
    public const int GAP = 1;

    private readonly Dictionary<int, PixelGlyph> glyphs;

    private PixelFont(PixelSheet sheet, int height, Dictionary<int, PixelGlyph> glyphs)
    {
        Sheet = sheet;
        Height = height;
        this.glyphs = glyphs;
    }

    public PixelSheet Sheet { get; }

    public Texture Texture => Sheet.Texture;

    /// <summary>Rows of every glyph: the font's line height in its own pixels.</summary>
    public int Height { get; }

    public int Count => glyphs.Count;

    /// <summary>The characters the font draws, for hosts that build their own glyph tables.</summary>
    public IReadOnlyDictionary<int, PixelGlyph> Glyphs => glyphs;

    public bool TryGet(int codepoint, out PixelGlyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Reads the glyphs of <paramref name="sheet"/>; glyph edges are the palette colour under <paramref name="edgeKey"/>.</summary>
    public static PixelFont FromSheet(PixelSheet sheet, char edgeKey = '|')
    {
        ArgumentNullException.ThrowIfNull(sheet);
        if (!sheet.Palette.TryGetValue(edgeKey, out var edgeColor))
        {
            throw new PixelArtException(sheet.Name, 0, $"a font needs the glyph edge key '{edgeKey}' in its palette");
        }

        var edge = edgeColor.ToRgba32();
        var found = new Dictionary<int, PixelGlyph>(128);
        var height = -1;
        foreach (var sprite in sheet.Sprites)
        {
            string chars;
            if (sprite.Name == SPACE_NAME)
            {
                chars = " ";
            }
            else if (sprite.Name.StartsWith(GLYPHS_PREFIX, StringComparison.Ordinal))
            {
                chars = sprite.Name[GLYPHS_PREFIX.Length..];
            }
            else
            {
                continue;
            }

            if (height < 0)
            {
                height = sprite.Height;
            }
            else if (sprite.Height != height)
            {
                throw new PixelArtException(sheet.Name, 0, $"sprite '{sprite.Name}' is {sprite.Height} rows high; the font's glyphs are {height}");
            }

            ReadStrip(sheet, sprite, chars, edge, found);
        }

        if (found.Count == 0)
        {
            throw new PixelArtException(sheet.Name, 0, "the sheet draws no glyphs");
        }

        return new PixelFont(sheet, height, found);
    }

    private static void ReadStrip(PixelSheet sheet, Sprite strip, string chars, uint edge, Dictionary<int, PixelGlyph> found)
    {
        var texture = sheet.Texture;
        var index = 0;
        var start = 0;
        for (var x = 0; x <= strip.Width; x++)
        {
            if (x < strip.Width && Pixel(texture, strip.X + x, strip.Y) != edge)
            {
                continue;
            }

            if (index >= chars.Length)
            {
                throw new PixelArtException(sheet.Name, 0, $"sprite '{strip.Name}' draws more glyphs than the {chars.Length} it names");
            }

            var width = x - start;
            if (width <= 0)
            {
                throw new PixelArtException(sheet.Name, 0, $"sprite '{strip.Name}' has an empty glyph for '{chars[index]}'");
            }

            if (!found.TryAdd(chars[index], new PixelGlyph(strip.X + start, strip.Y, width, strip.Height, width + GAP)))
            {
                throw new PixelArtException(sheet.Name, 0, $"the glyph '{chars[index]}' is drawn twice");
            }

            index++;
            start = x + 1;
        }

        if (index != chars.Length)
        {
            throw new PixelArtException(sheet.Name, 0, $"sprite '{strip.Name}' names {chars.Length} glyphs but draws {index}");
        }
    }

    private static uint Pixel(Texture texture, int x, int y)
    {
        var i = (y * texture.Width + x) * 4;
        var p = texture.Pixels;
        return ((uint)p[i] << 24) | ((uint)p[i + 1] << 16) | ((uint)p[i + 2] << 8) | p[i + 3];
    }
}
