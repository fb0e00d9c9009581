/*
 * Breaks a text into lines and keeps the result until the text, font, size, wrapping or width
 * changes. Update compares those inputs with the last ones and, on a difference, stores the new
 * metrics and runs Build. Build walks the characters once, and AddLine appends each finished
 * line's bytes, offset and width. The metrics must be stored first, because measuring reads
 * PixelSize and Spacing. Buffers are reused and only grow, so entries past LineCount are left over
 * from earlier layouts.
 */
using System.Text;
using Raylib_cs;
using Silkfall.Engine.UI;

namespace Silkfall.Desktop.Drawing;

public static unsafe partial class UiPainter
{
    /// <summary>A text broken into lines at one pixel size and width, as null-terminated UTF-8 for raylib.</summary>
    private sealed class TextLayout
    {
        private int version = -1;
        /// <summary>
        /// No width from zero up is within half a pixel of -1, so the first Update builds.
        /// </summary>
        private float wrapWidth = -1f;
        private uint fontTexture;
        private bool wrap;

        /// <summary>
        /// Lines lie back to back, each closed by a zero byte; LineStarts holds the offset where
        /// each begins.
        /// </summary>
        public byte[] Bytes { get; private set; } = new byte[64];

        public int[] LineStarts { get; private set; } = new int[4];

        public float[] LineWidths { get; private set; } = new float[4];

        public int LineCount { get; private set; }

        public float PixelSize { get; private set; }

        public float Spacing { get; private set; }

        public float LineHeight { get; private set; }

        public void Update(UiText text, Font font, float pixelSize, float spacingRatio, float width)
        {
            // Widths within half a pixel wrap the same; no need to re-lay a text over float noise.
            if (version == text.Version && PixelSize == pixelSize && fontTexture == font.Texture.Id
                && wrap == text.Wrap && MathF.Abs(wrapWidth - width) < 0.5f)
            {
                return;
            }

            version = text.Version;
            PixelSize = pixelSize;
            fontTexture = font.Texture.Id;
            wrap = text.Wrap;
            // Holds the width last built for, not the last one asked for, so slow drift still adds
            // up to a new layout.
            wrapWidth = width;
            Spacing = pixelSize * spacingRatio;
            LineHeight = pixelSize * text.LineSpacing;
            Build(text.Chars, font, width);
        }

        private void Build(ReadOnlySpan<char> s, Font font, float maxWidth)
        {
            LineCount = 0;
            // Worst case for the bytes plus one terminator per line. Each break uses up at least
            // one character, so there are at most s.Length + 1 lines: 10 characters need 33 + 11 =
            // 44 bytes.
            var needed = Encoding.UTF8.GetMaxByteCount(s.Length) + s.Length + 1;
            if (Bytes.Length < needed)
            {
                Bytes = new byte[needed];
            }

            var used = 0;
            var lineStart = 0;
            var lineWidth = 0f;
            var glyphs = 0;
            var lastSpace = -1;
            var i = 0;
            while (i < s.Length)
            {
                // An unpaired surrogate decodes as the replacement character with a length of one,
                // so the loop still advances.
                Rune.DecodeFromUtf16(s[i..], out var rune, out var length);
                if (rune.Value == '\n')
                {
                    AddLine(s, lineStart, i, font, ref used);
                    i += length;
                    lineStart = i;
                    lineWidth = 0f;
                    glyphs = 0;
                    lastSpace = -1;
                    continue;
                }

                var w = GlyphWidth(font, rune.Value);
                // The glyphs test lets a glyph wider than the whole line stand on its own instead
                // of leaving an empty line before it.
                if (wrap && glyphs > 0 && lineWidth + Spacing + w > maxWidth)
                {
                    // Prefer the last space, which is dropped, and carry the rest over: when D
                    // overflows in "AB CD", the line "AB" ends and "C" is measured again as the
                    // start of the next. With no usable space the word is cut before this glyph.
                    if (lastSpace > lineStart)
                    {
                        AddLine(s, lineStart, lastSpace, font, ref used);
                        lineStart = lastSpace + 1;
                        (lineWidth, glyphs) = Measure(s, lineStart, i, font);
                    }
                    else
                    {
                        AddLine(s, lineStart, i, font, ref used);
                        lineStart = i;
                        lineWidth = 0f;
                        glyphs = 0;
                    }

                    lastSpace = -1;
                    if (glyphs == 0 && rune.Value == ' ')
                    {
                        // The space a line broke at starts no line.
                        i += length;
                        lineStart = i;
                        continue;
                    }
                }

                if (rune.Value == ' ')
                {
                    lastSpace = i;
                }

                // Spacing goes between glyphs only, as in Measure.
                lineWidth += glyphs == 0 ? w : Spacing + w;
                glyphs++;
                i += length;
            }

            // The remainder becomes the last line, empty if the text ends in a newline.
            AddLine(s, lineStart, s.Length, font, ref used);
        }

        private void AddLine(ReadOnlySpan<char> s, int start, int end, Font font, ref int used)
        {
            if (LineCount == LineStarts.Length)
            {
                LineStarts = Grow(LineStarts);
                LineWidths = Grow(LineWidths);
            }

            LineStarts[LineCount] = used;
            // Measured afresh, since the running width in Build may include a word that moves to
            // the next line.
            LineWidths[LineCount] = Measure(s, start, end, font).Width;
            LineCount++;
            used += Encoding.UTF8.GetBytes(s[start..end], Bytes.AsSpan(used));
            Bytes[used++] = 0;
        }

        private (float Width, int Glyphs) Measure(ReadOnlySpan<char> s, int start, int end, Font font)
        {
            var width = 0f;
            var glyphs = 0;
            var i = start;
            while (i < end)
            {
                Rune.DecodeFromUtf16(s[i..end], out var rune, out var length);
                width += (glyphs == 0 ? 0f : Spacing) + GlyphWidth(font, rune.Value);
                glyphs++;
                i += length;
            }

            return (width, glyphs);
        }

        /// <summary>The advance raylib moves by for one glyph at this size (spacing aside).</summary>
        private float GlyphWidth(Font font, int codepoint)
        {
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var advance = font.Glyphs[index].AdvanceX;
            var scale = PixelSize / font.BaseSize;
            // A glyph with no advance uses its rectangle's width. At size 20 with a base size of
            // 10, an advance of 6 moves 12 pixels.
            return (advance == 0 ? font.Recs[index].Width : advance) * scale;
        }

        private static T[] Grow<T>(T[] array)
        {
            var bigger = new T[array.Length * 2];
            array.CopyTo(bigger, 0);
            return bigger;
        }
    }
}
