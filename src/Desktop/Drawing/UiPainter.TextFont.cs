using Raylib_cs;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.UI;

namespace Silkfall.Desktop.Drawing;

// The game's pixel font as a raylib font: its sheet uploaded once, a glyph table pointing into it.
public static unsafe partial class UiPainter
{
    private static Font? pixelFont;
    private static bool pixelFontFailed;

    /// <summary>The font texts are drawn in: the host's choice, else ours, else raylib's built-in one.</summary>
    private static Font CurrentFont(out float sizeStep, out float spacingRatio)
    {
        if (Font is { } chosen)
        {
            sizeStep = 0f;
            spacingRatio = LetterSpacingRatio;
            return chosen;
        }

        pixelFont ??= BuildPixelFont();
        if (pixelFont is { } ours)
        {
            // Whole multiples of the glyph height keep every font pixel square; the gap is in the advance.
            sizeStep = ours.BaseSize;
            spacingRatio = 0f;
            return ours;
        }

        sizeStep = DefaultFontStep;
        spacingRatio = LetterSpacingRatio;
        return Raylib.GetFontDefault();
    }

    private static Font? BuildPixelFont()
    {
        if (pixelFontFailed)
        {
            return null;
        }

        try
        {
            return ToRaylib(GameFont.Font);
        }
        catch (Exception e) when (e is FormatException or IOException or InvalidOperationException)
        {
            pixelFontFailed = true;
            Log.Warning($"The game font could not be read, texts use the built-in one: {e.Message}");
            return null;
        }
    }

    private static Font ToRaylib(PixelFont source)
    {
        var texture = source.Texture;
        var image = new Image
        {
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };

        fixed (byte* pixels = texture.Pixels)
        {
            image.Data = pixels;
            var font = new Font
            {
                BaseSize = source.Height,
                GlyphCount = source.Glyphs.Count,
                GlyphPadding = 0,
                Texture = Raylib.LoadTextureFromImage(image),
            };

            // Raylib frees these with the font; the game's font lives as long as the window.
            var count = (uint)source.Glyphs.Count;
            font.Recs = (Rectangle*)Raylib.MemAlloc(count * (uint)sizeof(Rectangle));
            font.Glyphs = (GlyphInfo*)Raylib.MemAlloc(count * (uint)sizeof(GlyphInfo));
            var i = 0;
            foreach (var (codepoint, glyph) in source.Glyphs)
            {
                font.Recs[i] = new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height);
                font.Glyphs[i] = new GlyphInfo { Value = codepoint, OffsetX = 0, OffsetY = 0, AdvanceX = glyph.Advance };
                i++;
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
            return font;
        }
    }
}
