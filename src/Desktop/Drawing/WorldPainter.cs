/*
 * Paints a world's renderers in sorted order into the bound render target. Draw first derives the
 * camera values for the frame, which ToPixels and the drawing methods then read, so they mean
 * nothing before the first Draw. Each renderer goes to the method for its kind, which converts
 * world positions to target pixels and emits raylib geometry. Sprites, lines and meshes wrap their
 * drawing in BeginMaterial and EndMaterial; particles are plain squares. Sprites and meshes also
 * take their place from RenderPose, so they follow interpolated motion.
 */
using System.Numerics;
using Raylib_cs;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using EngineColor = Silkfall.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Silkfall.Desktop.Drawing;

/// <summary>
/// Draws the world through its camera into a render target of the camera's pixel size: sprites, lines,
/// meshes and particles in sorting order. Coordinates inside are target pixels, y down, with the
/// camera's centre snapped to a whole pixel so still things never shimmer as the camera moves.
/// </summary>
internal sealed class WorldPainter
{
    /// <summary>Lines thinner than this many target pixels are drawn as one-pixel lines: a strip that
    /// thin would break into gaps on diagonals.</summary>
    private const float ThinLinePixels = 1.5f;

    /// <summary>A joint sharper than this stretches the strip's corner at most this many widths.</summary>
    private const float MaxMiter = 2f;

    private readonly TextureCache textures;
    private readonly ShaderCache shaders;
    private readonly List<Renderer> sorted = new(256);
    /// <summary>
    /// Remembers the types already warned about, so the log gets one line per type rather than one
    /// per frame.
    /// </summary>
    private readonly HashSet<Type> unknownReported = [];
    /// <summary>
    /// Scratch for the line being drawn: its points in target pixels and the distance along it to
    /// each. Only the first DrawnCount entries are current, and Normal reads them too.
    /// </summary>
    private Vector2[] points = new Vector2[64];
    private float[] lengths = new float[64];

    /// <summary>
    /// In world units, but already rounded to the pixel grid.
    /// </summary>
    private Vector2 cameraCentre;
    private float pixelsPerUnit;
    private Vector2 half;
    private float time;

    public WorldPainter(TextureCache textures, ShaderCache shaders)
    {
        this.textures = textures;
        this.shaders = shaders;
    }

    /// <summary>Draws into whatever target is bound, <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Draw(World world, Camera camera, int width, int height)
    {
        // OrthographicSize is half the visible height: 180 pixels at size 5 gives 18 pixels per
        // unit.
        pixelsPerUnit = height / (camera.OrthographicSize * 2f);
        var centre = camera.Transform.Position2D;
        // Round in pixels, then go back to units: at 18 pixels per unit a centre of 1.23 is 22.14
        // pixels, becomes 22, and is stored as about 1.222.
        cameraCentre = new Vector2(MathF.Round(centre.X * pixelsPerUnit), MathF.Round(centre.Y * pixelsPerUnit)) / pixelsPerUnit;
        half = new Vector2(width / 2f, height / 2f);
        // Taken once, so shaders in the same frame share one time.
        time = (float)world.Time.Time;

        Raylib.ClearBackground(camera.Background.ToRay());

        // Meshes and strips may come wound either way (a mirrored object flips them).
        Rlgl.DisableBackfaceCulling();
        // List order is paint order: later renderers land on top of earlier ones.
        world.Renderers.CollectSorted(sorted);
        for (var i = 0; i < sorted.Count; i++)
        {
            var renderer = sorted[i];
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            switch (renderer)
            {
                case SpriteRenderer sprite:
                    DrawSprite(world, sprite);
                    break;
                case LineRenderer line:
                    DrawLine(world, line);
                    break;
                case MeshRenderer mesh:
                    DrawMesh(world, mesh);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles);
                    break;
                default:
                    if (unknownReported.Add(renderer.GetType()))
                    {
                        Log.Warning($"No drawing for {renderer.GetType().Name}; it stays invisible");
                    }

                    break;
            }
        }

        // Flush while culling is still off; queued mirrored geometry would otherwise be drawn with
        // it on and vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Emptied so the list keeps no renderers alive between frames.
        sorted.Clear();
    }

    /// <summary>World units to target pixels (y down).</summary>
    public Vector2 ToPixels(Vector2 world) => new(
        (world.X - cameraCentre.X) * pixelsPerUnit + half.X,
        half.Y - (world.Y - cameraCentre.Y) * pixelsPerUnit);

    private void DrawSprite(World world, SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite == null)
        {
            return;
        }

        var transform = renderer.Transform;
        var (position, rotation) = RenderPose(renderer);
        var scale = transform.LossyScale;
        // A negative scale and a flip flag cancel out. The size below uses absolute scale, so
        // mirroring is carried by these two flags alone.
        var flipX = renderer.FlipX ^ (scale.X < 0f);
        var flipY = renderer.FlipY ^ (scale.Y < 0f);
        var size = (renderer.Size ?? sprite.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
        if (size.X < 0.01f || size.Y < 0.01f)
        {
            return;
        }

        // Mirroring turns about the pivot, as scaling by -1 would.
        var pivot = sprite.Pivot;
        // The pivot's distance from the top-left corner in pixels. Pivots count up from the
        // bottom, hence 1 - pivot.Y: pivot (0.25, 0) on a 40 by 20 sprite gives (10, 20), or (30,
        // 20) when flipped in x.
        var origin = new Vector2((flipX ? 1f - pivot.X : pivot.X) * size.X, (flipY ? pivot.Y : 1f - pivot.Y) * size.Y);
        var at = ToPixels(position);
        var upright = MathF.Abs(rotation % 360f) < 0.01f;
        if (upright)
        {
            // The corner is snapped, not the pivot, so texels line up with target pixels: a pivot
            // at 100.3 with origin 10 has its corner at 90.3, which goes to 90 and puts the pivot
            // at 100.
            at = Snap(at - origin) + origin;
        }

        var gpu = textures.Get(sprite.Texture);
        var tint = renderer.Color.ToRay();
        var shader = BeginMaterial(world, renderer);
        if (renderer.Tiled && renderer.Size != null)
        {
            DrawTiled(gpu, sprite, at - origin, size, scale, flipX, flipY, tint);
        }
        else
        {
            // raylib mirrors the texture when the source width or height is negative.
            var source = new Rectangle(sprite.X, sprite.Y, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
            // raylib places the origin at the given position and turns about it. Its angles run
            // clockwise on screen, the world's counter-clockwise, hence the minus sign.
            Raylib.DrawTexturePro(gpu, source, new Rectangle(at.X, at.Y, size.X, size.Y), origin, -rotation, tint);
        }

        EndMaterial(shader);
    }

    /// <summary>Repeats the sprite over <paramref name="size"/> pixels from the top-left corner, axis-aligned.</summary>
    private void DrawTiled(Texture2D gpu, Sprite sprite, Vector2 topLeft, Vector2 size, Vector3 scale, bool flipX, bool flipY, RayColor tint)
    {
        var tileWidth = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) * pixelsPerUnit;
        var tileHeight = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * pixelsPerUnit;
        // Tiles under a pixel would hardly be visible, and a step of zero would never end the
        // loops below.
        if (tileWidth < 1f || tileHeight < 1f)
        {
            return;
        }

        for (var y = 0f; y < size.Y; y += tileHeight)
        {
            // The last row and column are cut to what is left, and the source shrinks in
            // proportion: 50 pixels of 20-pixel tiles draws 20, 20 and 10, the last showing half
            // the sprite.
            var h = MathF.Min(tileHeight, size.Y - y);
            for (var x = 0f; x < size.X; x += tileWidth)
            {
                var w = MathF.Min(tileWidth, size.X - x);
                var sw = sprite.Width * (w / tileWidth);
                var sh = sprite.Height * (h / tileHeight);
                var source = new Rectangle(sprite.X, sprite.Y, flipX ? -sw : sw, flipY ? -sh : sh);
                Raylib.DrawTexturePro(gpu, source, new Rectangle(topLeft.X + x, topLeft.Y + y, w, h), Vector2.Zero, 0f, tint);
            }
        }
    }

    private void DrawLine(World world, LineRenderer line)
    {
        var count = line.DrawnCount;
        if (count < 2)
        {
            return;
        }

        // Both arrays grow together, to twice the need, so a line gaining points doesn't
        // reallocate each time.
        if (points.Length < count)
        {
            points = new Vector2[count * 2];
            lengths = new float[count * 2];
        }

        var source = line.Points;
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = new Vector2(source[i].X, source[i].Y);
            points[i] = ToPixels(line.UseWorldSpace ? p : line.Transform.TransformPoint(p));
            // Running length in pixels. Divided by the total it gives the 0 to 1 position that
            // picks colour, width and texture u.
            total += i == 0 ? 0f : Vector2.Distance(points[i - 1], points[i]);
            lengths[i] = total;
        }

        // All points fall on one spot: nothing to draw, and the divisions by total below would
        // fail.
        if (total <= 0f)
        {
            return;
        }

        var texture = line.Material?.Texture;
        Rlgl.SetTexture(texture != null ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault());
        var shader = BeginMaterial(world, line);
        var materialColor = line.Material?.Color ?? EngineColor.White;
        // The wider end decides for the whole line. At 18 pixels per unit a width of 0.05 is 0.9
        // pixels, so it is drawn with thin lines.
        var widest = MathF.Max(line.StartWidth, line.EndWidth) * pixelsPerUnit;
        if (widest < ThinLinePixels)
        {
            Rlgl.Begin(DrawMode.Lines);
            for (var i = 1; i < count; i++)
            {
                Vertex(points[i - 1], line.ColorAt(lengths[i - 1] / total) * materialColor, lengths[i - 1] / total, 0.5f);
                Vertex(points[i], line.ColorAt(lengths[i] / total) * materialColor, lengths[i] / total, 0.5f);
            }

            Rlgl.End();
        }
        else
        {
            Rlgl.Begin(DrawMode.Triangles);
            var previousLeft = Vector2.Zero;
            var previousRight = Vector2.Zero;
            for (var i = 0; i < count; i++)
            {
                var t = lengths[i] / total;
                // Half the width to each side of the point.
                var offset = Normal(i, count) * (line.WidthAt(t) * pixelsPerUnit * 0.5f);
                var left = points[i] + offset;
                var right = points[i] - offset;
                // The first point only sets up the edge. From the second on, the previous and
                // current edges are joined by two triangles, with v 0 on the left side and 1 on
                // the right.
                if (i > 0)
                {
                    var t0 = lengths[i - 1] / total;
                    var c0 = line.ColorAt(t0) * materialColor;
                    var c1 = line.ColorAt(t) * materialColor;
                    Vertex(previousLeft, c0, t0, 0f);
                    Vertex(previousRight, c0, t0, 1f);
                    Vertex(right, c1, t, 1f);
                    Vertex(previousLeft, c0, t0, 0f);
                    Vertex(right, c1, t, 1f);
                    Vertex(left, c1, t, 0f);
                }

                previousLeft = left;
                previousRight = right;
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        EndMaterial(shader);
    }

    /// <summary>The strip's unit sideways direction at point <paramref name="i"/>, mitred between its segments.</summary>
    private Vector2 Normal(int i, int count)
    {
        // A missing neighbour counts as no direction, so the ends of the line take that of their
        // only segment.
        var before = i > 0 ? Direction(points[i - 1], points[i]) : Vector2.Zero;
        var after = i < count - 1 ? Direction(points[i], points[i + 1]) : Vector2.Zero;
        var along = before + after;
        // Two opposite segments cancel out; the outgoing one then sets the direction.
        if (along.LengthSquared() < 1e-8f)
        {
            along = after != Vector2.Zero ? after : before;
        }

        along = Vector2.Normalize(along);
        // A quarter turn in pixel space: a line running right, (1, 0), gives (0, 1), which points
        // down the screen.
        var normal = new Vector2(-along.Y, along.X);
        var reference = after != Vector2.Zero ? after : before;
        var cos = MathF.Abs(Vector2.Dot(normal, new Vector2(-reference.Y, reference.X)));
        // Dividing by the cosine of half the bend keeps the strip's width through a corner. A
        // right-angle bend gives 0.707, so a length of about 1.41; the floor of 0.5 holds sharper
        // ones to MaxMiter.
        return normal / MathF.Max(cos, 1f / MaxMiter);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        // Points closer than 0.0001 pixels have no direction; normalizing a zero vector would give
        // NaN.
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private void DrawMesh(World world, MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.Triangles.Length < 3)
        {
            return;
        }

        var material = renderer.Material;
        var tint = renderer.Color * (material?.Color ?? EngineColor.White);
        var matrix = renderer.Transform.WorldMatrix;
        var (position, _) = RenderPose(renderer);
        // How far interpolation has moved the object from its simulated place. It is added after
        // the world matrix, in world units.
        var shift = position - renderer.Transform.Position2D;
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;

        var shader = BeginMaterial(world, renderer);
        Rlgl.CheckRenderBatchLimit(triangles.Length);
        Rlgl.SetTexture(material?.Texture != null ? textures.Get(material.Texture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // One or two indices left over at the end form no triangle and are ignored.
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[i + k];
                if ((uint)v >= (uint)vertices.Length)
                {
                    continue;
                }

                // Colours and texture coordinates may be shorter than the vertices: the missing
                // ones fall back to the tint alone and to (0, 0).
                var color = v < colors.Length ? colors[v] * tint : tint;
                var uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
                Vertex(ToPixels(Vector2.Transform(vertices[v], matrix) + shift), color, uv.X, uv.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        EndMaterial(shader);
    }

    private void DrawParticles(ParticleSystem system)
    {
        var particles = system.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var age = ParticleSystem.Age(p);
            // Size slides from Size at age 0 to Size times EndSizeFactor at age 1, in whole pixels
            // and never below one. Size 0.5 with factor 0.2 at age 0.5 and 18 pixels per unit is
            // 5.4, so 5.
            var side = MathF.Max(1f, MathF.Round(p.Size * (1f + (system.EndSizeFactor - 1f) * age) * pixelsPerUnit));
            var centre = ToPixels(p.Position);
            // Fades slowly at first, then faster: half way through, three quarters of the alpha
            // remains.
            var color = p.Color.WithAlpha(p.Color.A * (1f - age * age));
            Raylib.DrawRectangle(
                (int)MathF.Round(centre.X - side / 2f),
                (int)MathF.Round(centre.Y - side / 2f),
                (int)side,
                (int)side,
                color.ToRay());
        }
    }

    /// <summary>Starts the renderer's shader with its uniforms set, or returns null for the default shader.</summary>
    private ShaderCache.Entry? BeginMaterial(World world, Renderer renderer)
    {
        var material = renderer.Material;
        if (material == null)
        {
            return null;
        }

        var entry = shaders.Get(world, material.Shader);
        // A shader the cache can't supply leaves the renderer on the default one. The null result
        // also tells EndMaterial there is nothing to end.
        if (entry == null)
        {
            return null;
        }

        // Uniforms apply at once but vertices wait in the batch: draw what is queued before changing them.
        Raylib.BeginShaderMode(entry.Shader);
        Rlgl.DrawRenderBatchActive();
        entry.SetFloat(ShaderCache.TimeUniform, time);
        // Defaults go first, so a renderer's own property wins where both set the same uniform.
        entry.Apply(material.Defaults);
        entry.Apply(renderer.Properties);
        return entry;
    }

    private static void EndMaterial(ShaderCache.Entry? entry)
    {
        if (entry != null)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>Where to draw the renderer: moved with the interpolated pose of the nearest body at or above it.</summary>
    private static (Vector2 Position, float Rotation) RenderPose(Renderer renderer)
    {
        var transform = renderer.Transform;
        var render = transform.RenderMatrix;
        var world = transform.WorldMatrix;
        // Equal matrices mean no interpolation applies, so the transform's own values serve.
        if (render == world)
        {
            return (transform.Position2D, transform.Rotation);
        }

        // The correction is a rigid motion: its turn is the difference of the two matrices' x axes.
        var turn = MathF.Atan2(render.M12, render.M11) - MathF.Atan2(world.M12, world.M11);
        // The turn is in radians and the rotation in degrees. A world axis at 10 degrees and a
        // render axis at 14 add 4; a wrap past 180 shifts the sum by a full turn, which draws the
        // same.
        return (render.Translation, transform.Rotation + turn * (180f / MathF.PI));
    }

    private static void Vertex(Vector2 at, EngineColor color, float u, float v)
    {
        var c = color.ToRay();
        // Colour and texture coordinate come before the position, because Vertex2f stores the
        // vertex with whatever is current.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static Vector2 Snap(Vector2 pixels) => new(MathF.Round(pixels.X), MathF.Round(pixels.Y));
}
