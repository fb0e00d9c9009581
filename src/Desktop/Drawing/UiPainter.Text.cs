using System.Numerics;
using Raylib_cs;
using Silkfall.Engine.UI;

namespace Silkfall.Desktop.Drawing;

// Text placed in its rect by alignment, drawn line by line from its cached layout.
public static unsafe partial class UiPainter
{
    /// <summary>Letter spacing as a share of the pixel size: what raylib's own text drawing uses.</summary>
    private const float LetterSpacingRatio = 0.1f;

    /// <summary>The built-in font is a 10-pixel bitmap: whole multiples of it scale without blur.</summary>
    private const float DefaultFontStep = 10f;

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

        var font = CurrentFont(out var sizeStep, out var spacingRatio);
        var pixelSize = text.FontSize * scaleY;
        if (sizeStep > 0f)
        {
            pixelSize = MathF.Max(sizeStep, MathF.Round(pixelSize / sizeStep) * sizeStep);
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

        layout.Update(text, font, pixelSize, spacingRatio, width);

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
}
