// Draws the world's UI canvases over the game view with raylib.
//
// The host calls, once per frame after the world is drawn into the game view:
//     UiPainter.Draw(world, viewport, textures);
// viewport  the game view's rectangle in window pixels (the letterboxed area, y down as raylib has it);
// textures  the host's uploads of engine textures (IUiTextureCache below); null draws images as flat colour.
// Text uses raylib's built-in font unless the host sets UiPainter.Font; the built-in font is drawn at
// multiples of 10 pixels, the sizes it stays crisp at. Nothing here allocates per frame once every text
// has been laid out (a text is laid out again only when its string, size or width changes).
using System.Numerics;
using System.Text;
using Raylib_cs;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using EngineColor = Silkfall.Engine.Rendering.Color;
using EngineMaterial = Silkfall.Engine.Rendering.Material;
using EngineTexture = Silkfall.Engine.Rendering.Texture;

namespace Silkfall.Desktop.Drawing;

/// <summary>What the painter needs from the host's GPU side: uploaded textures and, optionally, shaders.</summary>
public interface IUiTextureCache
{
    /// <summary>The uploaded copy of <paramref name="texture"/> (uploaded on first use, re-uploaded when its version changes).</summary>
    Texture2D Get(EngineTexture texture);

    /// <summary>Starts drawing with <paramref name="material"/>'s shader; false when the host has none (the image is drawn plainly).</summary>
    bool BeginMaterial(EngineMaterial material) => false;

    /// <summary>Ends what a successful <see cref="BeginMaterial"/> started.</summary>
    void EndMaterial()
    {
    }
}

public static unsafe class UiPainter
{
    /// <summary>Letter spacing as a share of the pixel size: what raylib's own text drawing uses.</summary>
    private const float LetterSpacingRatio = 0.1f;

    /// <summary>The built-in font is a 10-pixel bitmap: whole multiples of it scale without blur.</summary>
    private const float DefaultFontStep = 10f;

    private static readonly List<UiDrawItem> Items = new(256);
    private static readonly List<UiShadow> Shadows = new(4);

    /// <summary>The font for every text; null uses raylib's built-in font.</summary>
    public static Font? Font { get; set; }

    public static void Draw(World world, Rectangle viewport, IUiTextureCache? textures)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Ui.UpdateLayout();
        world.Ui.CollectDrawList(Items);
        if (Items.Count == 0)
        {
            return;
        }

        // Game-view pixels are y up from the bottom-left; the window is y down from its top-left.
        var screen = world.Screen;
        var toWindow = Matrix3x2.CreateScale(viewport.Width / screen.Width, -viewport.Height / screen.Height)
            * Matrix3x2.CreateTranslation(viewport.X, viewport.Y + viewport.Height);

        // Mirrored UI (a frame's right strip is its left one at scale −1) would otherwise be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (var i = 0; i < Items.Count; i++)
            {
                DrawItem(Items[i], toWindow, textures);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Items.Clear();
        }
    }

    private static void DrawItem(in UiDrawItem item, in Matrix3x2 toWindow, IUiTextureCache? textures)
    {
        var graphic = item.Graphic;
        var color = graphic.DrawColor;
        color = color with { A = color.A * item.GroupAlpha };
        if (color.A <= 0f)
        {
            return;
        }

        var m = item.LocalToScreen * toWindow;
        var material = graphic.Material != null && textures != null && textures.BeginMaterial(graphic.Material);
        try
        {
            // Shadow copies first, so the graphic lands on top of them.
            graphic.GameObject.GetComponents(Shadows);
            for (var s = 0; s < Shadows.Count; s++)
            {
                var shadow = Shadows[s];
                if (!shadow.IsActiveAndEnabled)
                {
                    continue;
                }

                var shadowColor = shadow.CopyColor(graphic.DrawColor);
                shadowColor = shadowColor with { A = shadowColor.A * item.GroupAlpha };
                for (var c = 0; c < shadow.CopyCount; c++)
                {
                    var offset = Matrix3x2.CreateTranslation(shadow.GetCopyOffset(c)) * m;
                    DrawGraphic(graphic, offset, shadowColor, item.Canvas, textures);
                }
            }

            Shadows.Clear();
            DrawGraphic(graphic, m, color, item.Canvas, textures);
        }
        finally
        {
            if (material)
            {
                textures!.EndMaterial();
            }
        }
    }

    private static void DrawGraphic(UiGraphic graphic, in Matrix3x2 m, EngineColor color, Canvas canvas, IUiTextureCache? textures)
    {
        switch (graphic)
        {
            case UiImage image:
                DrawImage(image, m, color.ToRay(), canvas, textures);
                break;
            case UiText text:
                DrawText(text, m, color.ToRay());
                break;
        }
    }

    #region Images

    private static void DrawImage(UiImage image, in Matrix3x2 m, Color color, Canvas canvas, IUiTextureCache? textures)
    {
        var sprite = image.Sprite;
        uint textureId;
        float uL = 0f, vT = 0f, uR = 1f, vB = 1f;
        var textured = sprite != null && textures != null;
        if (textured)
        {
            textureId = textures!.Get(sprite!.Texture).Id;
            var w = (float)sprite.Texture.Width;
            var h = (float)sprite.Texture.Height;
            uL = sprite.X / w;
            uR = (sprite.X + sprite.Width) / w;
            vT = sprite.Y / h;
            vB = (sprite.Y + sprite.Height) / h;
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
        }

        var r = image.Rect.Rect;
        switch (image.Type)
        {
            case UiImageType.Sliced when textured && sprite!.Border != Vector4.Zero:
                DrawSliced(image, m, color, canvas, textureId, uL, vB, uR, vT);
                break;
            case UiImageType.Filled when image.FillMethod == UiFillMethod.Radial360:
                DrawRadial(image, r, m, color, textureId, uL, vB, uR, vT);
                break;
            case UiImageType.Filled:
                DrawLinearFill(image, r, m, color, textureId, uL, vB, uR, vT);
                break;
            default:
                var d = image.DrawRect();
                BeginQuads(textureId, color, 4);
                Quad(m, d.X, d.Y, d.X + d.Width, d.Y + d.Height, uL, vB, uR, vT);
                EndQuads();
                break;
        }
    }

    /// <summary>Nine quads: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    private static void DrawSliced(UiImage image, in Matrix3x2 m, Color color, Canvas canvas, uint textureId, float uL, float vB, float uR, float vT)
    {
        var sprite = image.Sprite!;
        var border = sprite.Border;
        var k = image.UnitsPerSpritePixel(canvas);
        var r = image.Rect.Rect;
        float left = border.X * k, bottom = border.Y * k, right = border.Z * k, top = border.W * k;

        // A rect smaller than its borders squeezes them rather than overlapping.
        if (left + right > r.Width && left + right > 0f)
        {
            var s = r.Width / (left + right);
            left *= s;
            right *= s;
        }

        if (bottom + top > r.Height && bottom + top > 0f)
        {
            var s = r.Height / (bottom + top);
            bottom *= s;
            top *= s;
        }

        var texW = (float)sprite.Texture.Width;
        var texH = (float)sprite.Texture.Height;
        Span<float> xs = [r.X, r.X + left, r.X + r.Width - right, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + bottom, r.Y + r.Height - top, r.Y + r.Height];
        Span<float> us = [uL, uL + border.X / texW, uR - border.Z / texW, uR];
        Span<float> vs = [vB, vB - border.Y / texH, vT + border.W / texH, vT];
        BeginQuads(textureId, color, 36);
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                {
                    Quad(m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
                }
            }
        }

        EndQuads();
    }

    private static void DrawLinearFill(UiImage image, UiRectangle r, in Matrix3x2 m, Color color, uint textureId, float uL, float vB, float uR, float vT)
    {
        var a = image.FillAmount;
        if (a <= 0f)
        {
            return;
        }

        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        if (image.FillMethod == UiFillMethod.Horizontal)
        {
            if (image.FillOrigin == 1)
            {
                x0 = x1 - r.Width * a;
                uL = uR - (uR - uL) * a;
            }
            else
            {
                x1 = x0 + r.Width * a;
                uR = uL + (uR - uL) * a;
            }
        }
        else if (image.FillOrigin == 1)
        {
            y0 = y1 - r.Height * a;
            vB = vT + (vB - vT) * a;
        }
        else
        {
            y1 = y0 + r.Height * a;
            vT = vB + (vT - vB) * a;
        }

        BeginQuads(textureId, color, 4);
        Quad(m, x0, y0, x1, y1, uL, vB, uR, vT);
        EndQuads();
    }

    /// <summary>A clock-hand sweep: a fan from the centre through the rect corners the sweep passes.</summary>
    private static void DrawRadial(UiImage image, UiRectangle r, in Matrix3x2 m, Color color, uint textureId, float uL, float vB, float uR, float vT)
    {
        var amount = image.FillAmount;
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var start = (image.FillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var direction = image.FillClockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;
        var half = r.Size * 0.5f;
        var center = r.Center;

        Span<float> stops = stackalloc float[6];
        var count = 0;
        stops[count++] = 0f;
        Span<float> corners = [MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X)];
        for (var i = 0; i < corners.Length; i++)
        {
            var along = (corners[i] - start) * direction;
            along -= MathF.Floor(along / MathF.Tau) * MathF.Tau;
            if (along > 0f && along < sweep)
            {
                var at = count++;
                while (at > 0 && stops[at - 1] > along)
                {
                    stops[at] = stops[at - 1];
                    at--;
                }

                stops[at] = along;
            }
        }

        stops[count++] = sweep;
        Rlgl.CheckRenderBatchLimit(count * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < count; i++)
        {
            FanVertex(center, r, m, uL, vB, uR, vT);
            FanVertex(EdgePoint(center, half, start + direction * stops[i]), r, m, uL, vB, uR, vT);
            FanVertex(EdgePoint(center, half, start + direction * stops[i + 1]), r, m, uL, vB, uR, vT);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the rect.</summary>
    private static Vector2 EdgePoint(Vector2 center, Vector2 half, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return center + dir * MathF.Min(tx, ty);
    }

    private static void FanVertex(Vector2 local, UiRectangle r, in Matrix3x2 m, float uL, float vB, float uR, float vT)
    {
        var fx = (local.X - r.X) / r.Width;
        var fy = (local.Y - r.Y) / r.Height;
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(uL + (uR - uL) * fx, vB + (vT - vB) * fy);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void BeginQuads(uint textureId, Color color, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One local-space quad (y up) with its texture corners; emitted top-left, bottom-left, bottom-right, top-right.</summary>
    private static void Quad(in Matrix3x2 m, float x0, float y0, float x1, float y1, float uL, float vB, float uR, float vT)
    {
        Vertex(m, x0, y1, uL, vT);
        Vertex(m, x0, y0, uL, vB);
        Vertex(m, x1, y0, uR, vB);
        Vertex(m, x1, y1, uR, vT);
    }

    private static void Vertex(in Matrix3x2 m, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    #endregion

    #region Text

    private static void DrawText(UiText text, in Matrix3x2 m, Color color)
    {
        if (text.Chars.IsEmpty)
        {
            return;
        }

        // Window pixels per local unit along the text's own axes.
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        var scaleX = xAxis.Length();
        var scaleY = yAxis.Length();
        if (scaleX <= 0f || scaleY <= 0f)
        {
            return;
        }

        var font = Font ?? Raylib.GetFontDefault();
        var pixelSize = text.FontSize * scaleY;
        if (Font == null)
        {
            pixelSize = MathF.Max(DefaultFontStep, MathF.Round(pixelSize / DefaultFontStep) * DefaultFontStep);
        }

        var r = text.Rect.Rect;
        var width = r.Width * scaleX;
        var height = r.Height * scaleY;
        var layout = text.HostData as TextLayout;
        if (layout == null)
        {
            layout = new TextLayout();
            text.HostData = layout;
        }

        layout.Update(text, font, pixelSize, width);

        // Lines run along the text's x axis and stack down its (window) y axis.
        var right = xAxis / scaleX;
        var down = -yAxis / scaleY;
        var topLeft = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var rotation = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        var upright = MathF.Abs(rotation) < 0.01f;
        var (column, row) = Split(text.Alignment);
        var block = layout.LineCount * layout.LineHeight;
        var top = row switch
        {
            0 => 0f,
            1 => (height - block) * 0.5f,
            _ => height - block,
        };

        fixed (byte* bytes = layout.Bytes)
        {
            for (var i = 0; i < layout.LineCount; i++)
            {
                var lineWidth = layout.LineWidths[i];
                var left = column switch
                {
                    0 => 0f,
                    1 => (width - lineWidth) * 0.5f,
                    _ => width - lineWidth,
                };
                var at = topLeft + right * left + down * (top + i * layout.LineHeight);
                if (upright)
                {
                    // Whole pixels keep the bitmap font sharp.
                    at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                }

                Raylib.DrawTextPro(font, (sbyte*)(bytes + layout.LineStarts[i]), at, Vector2.Zero, rotation, layout.PixelSize, layout.Spacing, color);
            }
        }
    }

    private static (int Column, int Row) Split(UiTextAlignment alignment) => ((int)alignment % 3, (int)alignment / 3);

    /// <summary>A text broken into lines at one pixel size and width, as null-terminated UTF-8 for raylib.</summary>
    private sealed class TextLayout
    {
        private int version = -1;
        private float wrapWidth = -1f;
        private uint fontTexture;
        private bool wrap;

        public byte[] Bytes { get; private set; } = new byte[64];

        public int[] LineStarts { get; private set; } = new int[4];

        public float[] LineWidths { get; private set; } = new float[4];

        public int LineCount { get; private set; }

        public float PixelSize { get; private set; }

        public float Spacing { get; private set; }

        public float LineHeight { get; private set; }

        public void Update(UiText text, Font font, float pixelSize, float width)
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
            wrapWidth = width;
            Spacing = pixelSize * LetterSpacingRatio;
            LineHeight = pixelSize * text.LineSpacing;
            Build(text.Chars, font, width);
        }

        private void Build(ReadOnlySpan<char> s, Font font, float maxWidth)
        {
            LineCount = 0;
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
                if (wrap && glyphs > 0 && lineWidth + Spacing + w > maxWidth)
                {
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

                lineWidth += glyphs == 0 ? w : Spacing + w;
                glyphs++;
                i += length;
            }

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
            return (advance == 0 ? font.Recs[index].Width : advance) * scale;
        }

        private static T[] Grow<T>(T[] array)
        {
            var bigger = new T[array.Length * 2];
            array.CopyTo(bigger, 0);
            return bigger;
        }
    }

    #endregion
}
