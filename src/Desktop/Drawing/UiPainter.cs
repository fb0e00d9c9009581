// Draws the world's UI canvases over the game view with raylib.
//
// The host calls, once per frame after the world is drawn into the game view:
//     UiPainter.Draw(world, viewport, textures);
// viewport  the game view's rectangle in window pixels (the letterboxed area, y down as raylib has it);
// textures  the host's uploads of engine textures (IUiTextureCache below); null draws images as flat colour.
// Text uses the game's own pixel font unless the host sets UiPainter.Font, drawn at whole multiples of
// its glyph height, the sizes it stays crisp at (raylib's built-in font, the fallback, at multiples of
// 10). Nothing here allocates per frame once every text has been laid out (a text is laid out again only when its string, size or width changes).
using System.Numerics;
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

public static partial class UiPainter
{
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
}
