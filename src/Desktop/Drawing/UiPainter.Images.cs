/*
 * Turns one UI image into raylib triangles or quads, working in the image's local space (y up) and
 * passing each corner through the matrix to window pixels. DrawImage works out the texture and its
 * corner coordinates, then hands them to the sliced, radial, linear or plain path. Each path opens
 * a batch, emits vertices and closes it again, so no texture binding is left for the next graphic.
 * Mirrored matrices and both fan directions produce either winding, which relies on the caller
 * having turned backface culling off.
 */
using System.Numerics;
using Raylib_cs;
using Silkfall.Engine.UI;

namespace Silkfall.Desktop.Drawing;

// Images as raylib quads: plain, nine-sliced, and filled along an axis or round the clock.
public static partial class UiPainter
{
    private static void DrawImage(UiImage image, in Matrix3x2 m, Color color, Canvas canvas, IUiTextureCache? textures)
    {
        var sprite = image.Sprite;
        uint textureId;
        float uL = 0f, vT = 0f, uR = 1f, vB = 1f;
        // Without a sprite or a texture cache the image still draws, as a flat colour on raylib's
        // default texture.
        var textured = sprite != null && textures != null;
        if (textured)
        {
            textureId = textures!.Get(sprite!.Texture).Id;
            var w = (float)sprite.Texture.Width;
            var h = (float)sprite.Texture.Height;
            // Sprite pixels become 0 to 1 texture coordinates. Texture rows count downward, so
            // sprite.Y is the top edge: a sprite at Y 16, 16 high, in a 64-high sheet gives vT
            // 0.25 and vB 0.5.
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
            // A sliced image with no texture or no border has nothing to slice and falls through
            // to the plain quad.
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
        // Border order is left, bottom, right, top. k scales them from sprite pixels to local
        // units; the texture coordinates below use the unscaled border.
        float left = border.X * k, bottom = border.Y * k, right = border.Z * k, top = border.W * k;

        // A rect smaller than its borders squeezes them rather than overlapping.
        if (left + right > r.Width && left + right > 0f)
        {
            // Both sides shrink by the same factor: borders of 20 and 20 in a width of 30 give
            // 0.75, so 15 each and no middle column.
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
        // Four cut lines per axis bound three columns and three rows. ys climbs from the bottom,
        // so vs starts at vB and runs toward vT to match.
        Span<float> xs = [r.X, r.X + left, r.X + r.Width - right, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + bottom, r.Y + r.Height - top, r.Y + r.Height];
        Span<float> us = [uL, uL + border.X / texW, uR - border.Z / texW, uR];
        Span<float> vs = [vB, vB - border.Y / texH, vT + border.W / texH, vT];
        // Nine quads of four vertices is the worst case.
        BeginQuads(textureId, color, 36);
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Columns or rows squeezed to nothing are skipped.
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                {
                    Quad(m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
                }
            }
        }

        EndQuads();
    }

    /// <summary>
    /// Crops the rectangle and its texture coordinates by the same share, so the picture is
    /// uncovered rather than squashed. Origin 1 keeps the right or top edge fixed, other values the
    /// left or bottom. With width 200, amount 0.25 and origin 0, the quad is 50 wide and shows the
    /// left quarter.
    /// </summary>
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

        // Angles are counter-clockwise from the right with y up, so the default starts at the
        // bottom, 1 right, 2 top and 3 left; the mask wraps larger values.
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

        // Room for the start, at most four corners and the end of the sweep, as distances in
        // radians along the sweep.
        Span<float> stops = stackalloc float[6];
        var count = 0;
        stops[count++] = 0f;
        Span<float> corners = [MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X)];
        for (var i = 0; i < corners.Length; i++)
        {
            // Distance from the start to this corner in the fill direction, wrapped into one turn.
            // On a square filled clockwise from the top by half, the corners lie at 45, 135, 225
            // and 315 degrees; the first two fall inside 180, which makes three triangles.
            var along = (corners[i] - start) * direction;
            along -= MathF.Floor(along / MathF.Tau) * MathF.Tau;
            if (along > 0f && along < sweep)
            {
                // Insertion sort: the corners arrive in angle order, not sweep order, and the fan
                // needs ascending stops.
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
        // The nearer of the vertical and horizontal sides wins. For half size (50, 20) at 45
        // degrees the distances are about 70.7 and 28.3, so the ray leaves through the top at (20,
        // 20). A ray parallel to a side gets MaxValue for it, avoiding a division by zero.
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return center + dir * MathF.Min(tx, ty);
    }

    private static void FanVertex(Vector2 local, UiRectangle r, in Matrix3x2 m, float uL, float vB, float uR, float vT)
    {
        // The texture position follows from the place in the rect, so the picture stays still
        // while the sweep moves. Width and height must be above zero, which DrawRadial checks
        // first.
        var fx = (local.X - r.X) / r.Width;
        var fy = (local.Y - r.Y) / r.Height;
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(uL + (uR - uL) * fx, vB + (vT - vB) * fy);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void BeginQuads(uint textureId, Color color, int vertices)
    {
        // Room is reserved before Begin so that a full batch is flushed between shapes, not inside
        // one. The colour set here holds for each vertex until EndQuads.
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
}
