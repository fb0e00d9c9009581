/*
 * Paints the house ad over the game view while the network has one showing, and nothing otherwise.
 * Draw takes a unit scale and a centre from the view and places the whole ad from those two, so it
 * follows the window's size. It works back to front: the dimming, the card, the animated scene,
 * the text, then either the close button or the countdown. The animation keeps no state between
 * frames, since the scene's positions are computed from the ad's elapsed time.
 */
using System.Numerics;
using Raylib_cs;
using Silkfall.Engine.Platform.House;
using Silkfall.Game.UI;
using EngineSprite = Silkfall.Engine.Rendering.Sprite;

namespace Silkfall.Desktop.Drawing;

/// <summary>
/// The house ad, over a dimmed game: a card with the spider swinging down a cave past fireflies, a line
/// about the game, a countdown, then a close button. Laid out in the interface's 180x320 units, every
/// shape on whole units so it reads as the game's own pixel art.
/// </summary>
internal sealed unsafe class HouseAdPainter(HouseAdNetwork network)
{
    /// <summary>
    /// The view's height divided by this gives the pixels per unit: a view 960 pixels high has 3,
    /// which makes the card 450x708.
    /// </summary>
    private const float LAYOUT_HEIGHT = 320f;

    // In layout units, around the view's centre.
    private static readonly Vector2 CardSize = new(150f, 236f);
    private static readonly Vector2 SceneSize = new(134f, 124f);
    private static readonly Vector2 CloseSize = new(64f, 20f);
    /// <summary>
    /// Half of CardSize.Y, negated, which centres the card; a new card height needs a new value
    /// here.
    /// </summary>
    private const float CARD_TOP = -118f;
    /// <summary>
    /// With SceneSize.Y this spans -88 to 36, clear of the first line of text at 46.
    /// </summary>
    private const float SCENE_TOP = -88f;
    /// <summary>
    /// The button's middle, not its top: 20 units high, it spans 84 to 104.
    /// </summary>
    private const float CLOSE_Y = 94f;

    private static readonly Color Dim = new(13, 8, 24, 205);
    private static readonly Color Ink = new(23, 15, 41, 255);
    private static readonly Color Frame = new(77, 53, 120, 255);
    private static readonly Color FrameLight = new(122, 91, 176, 255);
    private static readonly Color Panel = new(27, 19, 48, 255);
    private static readonly Color Rock = new(46, 32, 80, 255);
    private static readonly Color RockLight = new(70, 48, 110, 255);
    private static readonly Color Thread = new(246, 242, 255, 170);
    private static readonly Color Glow = new(217, 242, 107, 150);
    private static readonly Color Core = new(255, 240, 179, 255);
    private static readonly Color Amber = new(245, 184, 65, 255);
    private static readonly Color AmberShade = new(196, 115, 44, 255);
    private static readonly Color White = new(246, 242, 255, 255);
    private static readonly Color Soft = new(181, 154, 224, 255);
    private static readonly Color OnAmber = new(43, 29, 69, 255);

    // The cave's walls, one jag per 8 units down: how far each side juts in.
    private static readonly int[] LeftWall = [10, 14, 8, 18, 12, 6, 16, 10, 20, 12, 8, 14, 10, 16, 12, 8, 18];
    /// <summary>
    /// Must be as long as LeftWall, because DrawScene reads both with one index wrapped at
    /// LeftWall's length.
    /// </summary>
    private static readonly int[] RightWall = [12, 8, 16, 10, 20, 14, 8, 12, 16, 6, 14, 18, 10, 8, 14, 20, 10];

    // Fireflies in the scene: x, y in scene units, and a phase so they do not bob together.
    private static readonly Vector3[] Fireflies = [new(30f, 40f, 0f), new(104f, 62f, 1.7f), new(44f, 104f, 3.1f), new(96f, 116f, 4.4f)];

    // Every line as raylib takes it, encoded once: the card draws each frame it is up.
    private static readonly byte[] HouseAdText = Utf8("HOUSE AD");
    private static readonly byte[] TitleText = Utf8("SILKFALL");
    private static readonly byte[] Line1Text = Utf8("Swing deeper.");
    private static readonly byte[] Line2Text = Utf8("Catch every firefly.");
    private static readonly byte[] CloseText = Utf8("Close");
    private static readonly byte[] EscText = Utf8("Esc closes too");
    /// <summary>
    /// Indexed by seconds left, 0 to 29; Draw clamps to that range.
    /// </summary>
    private static readonly byte[][] CountdownTexts = BuildCountdowns(30);

    /// <summary>
    /// May be null, in which case DrawScene hangs a plain disc on the rope.
    /// </summary>
    private readonly EngineSprite? spider = MenuArt.Spider();

    /// <summary>The close button, in window pixels.</summary>
    public static Rectangle CloseButton(GameView view)
    {
        var u = Unit(view);
        var centre = Centre(view);
        // In the same window pixels as the mouse position, so Draw uses this one rectangle for
        // both the picture and the hover test.
        return new Rectangle(centre.X - CloseSize.X / 2f * u, centre.Y + (CLOSE_Y - CloseSize.Y / 2f) * u, CloseSize.X * u, CloseSize.Y * u);
    }

    public void Draw(GameView view, TextureCache textures)
    {
        if (network.Showing is not { } ad)
        {
            return;
        }

        var u = Unit(view);
        var centre = Centre(view);
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, Dim);

        var card = Box(centre, new Vector2(-CardSize.X / 2f, CARD_TOP), CardSize, u);
        FramedBox(card, u, Panel);
        DrawText(HouseAdText, new Vector2(card.X + 6f * u, card.Y + 5f * u), 7f, u, Soft, centred: false);
        DrawText(TitleText, new Vector2(centre.X, card.Y + 14f * u), 12f, u, Amber, centred: true);

        var scene = Box(centre, new Vector2(-SceneSize.X / 2f, SCENE_TOP), SceneSize, u);
        DrawScene(scene, u, (float)ad.Elapsed, textures);
        FrameOnly(scene, u);

        DrawText(Line1Text, new Vector2(centre.X, centre.Y + 46f * u), 8f, u, White, centred: true);
        DrawText(Line2Text, new Vector2(centre.X, centre.Y + 58f * u), 8f, u, White, centred: true);

        if (ad.CanClose)
        {
            var close = CloseButton(view);
            var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), close);
            Raylib.DrawRectangleRec(Offset(close, 0f, 3f * u), Ink);
            FramedBox(close, u, hover ? Core : Amber, AmberShade);
            DrawText(CloseText, new Vector2(close.X + close.Width / 2f, close.Y + 6f * u), 8f, u, OnAmber, centred: true, shadow: false);
            DrawText(EscText, new Vector2(centre.X, centre.Y + 110f * u), 7f, u, Soft, centred: true);
        }
        else
        {
            // Held to the prepared texts, so 45 seconds left would read "Close in 29" rather than
            // index past the end.
            var left = Math.Clamp(ad.SecondsLeft, 0, CountdownTexts.Length - 1);
            DrawText(CountdownTexts[left], new Vector2(centre.X, centre.Y + 88f * u), 8f, u, Soft, centred: true);
        }
    }

    private void DrawScene(Rectangle scene, float u, float t, TextureCache textures)
    {
        Raylib.DrawRectangleRec(scene, Ink);
        // The wall rows start above the scene and run past its bottom, so they are clipped to it.
        // Box has already rounded the rectangle, so the casts drop no fraction.
        Raylib.BeginScissorMode((int)scene.X, (int)scene.Y, (int)scene.Width, (int)scene.Height);

        // The walls scroll up: the spider is falling through the shaft.
        var scroll = t * 14f % 8f;
        // One row more than the table: 18 rows are 144 units, and shifted up by as much as 8 they
        // still cover the scene's 124.
        for (var i = 0; i < LeftWall.Length + 1; i++)
        {
            // The table index moves on by one just as scroll wraps from 8 to 0, so the walls never
            // jump. At t = 1 they have moved 14 units: the top row uses entry 1 and sits 6 units
            // above the scene.
            var jag = (i + (int)(t * 14f / 8f)) % LeftWall.Length;
            var y = scene.Y + (i * 8f - scroll) * u;
            Raylib.DrawRectangleRec(new Rectangle(scene.X, y, LeftWall[jag] * u, 8f * u), Rock);
            Raylib.DrawRectangleRec(new Rectangle(scene.X + (LeftWall[jag] - 2) * u, y, 2f * u, 8f * u), RockLight);
            var rightX = scene.X + scene.Width - RightWall[jag] * u;
            Raylib.DrawRectangleRec(new Rectangle(rightX, y, RightWall[jag] * u, 8f * u), Rock);
            Raylib.DrawRectangleRec(new Rectangle(rightX, y, 2f * u, 8f * u), RockLight);
        }

        for (var i = 0; i < Fireflies.Length; i++)
        {
            var f = Fireflies[i];
            var x = scene.X + Snap(f.X, u);
            // Bobs 3 units either way, rounded to whole units before scaling so that the firefly
            // steps on the pixel grid instead of sliding between its pixels.
            var y = scene.Y + Snap(f.Y + MathF.Sin(t * 2.2f + f.Z) * 3f, u);
            // A plus of glow around a bright core, as the game's fireflies are drawn.
            Raylib.DrawRectangleRec(new Rectangle(x - u, y, 3f * u, u), Glow);
            Raylib.DrawRectangleRec(new Rectangle(x, y - u, u, 3f * u), Glow);
            Raylib.DrawRectangleRec(new Rectangle(x, y, u, u), Core);
        }

        // The rope hangs from a ledge above the card's top edge; the spider swings on its end.
        var anchor = new Vector2(scene.X + scene.Width / 2f, scene.Y);
        // In radians from straight down, up to 0.55 (about 31 degrees) to each side; positive
        // swings right.
        var angle = 0.55f * MathF.Sin(t * 1.9f);
        var length = 78f * u;
        var end = anchor + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * length;
        Raylib.DrawLineEx(anchor, end, MathF.Max(1f, u * 0.75f), Thread);
        if (spider != null)
        {
            var texture = textures.Get(spider.Texture);
            var source = new Rectangle(spider.X, spider.Y, spider.Width, spider.Height);
            var size = new Vector2(spider.Width * u, spider.Height * u);
            // The origin passed below is the sprite's middle, so this places that middle 0.3 of
            // its height under the rope's end.
            var dest = new Rectangle(end.X, end.Y + size.Y * 0.3f, size.X, size.Y);
            // Raylib turns clockwise for positive degrees, so the sign is flipped to keep the
            // spider in line with the rope.
            Raylib.DrawTexturePro(texture, source, dest, size / 2f, -angle * 180f / MathF.PI, Color.White);
        }
        else
        {
            Raylib.DrawCircleV(end, 4f * u, Ink);
        }

        // Must end before Draw goes on, or the scene's frame, the text and the button, which lie
        // outside the scene, would be cut away.
        Raylib.EndScissorMode();
    }

    private static void DrawText(byte[] text, Vector2 at, float units, float u, Color color, bool centred, bool shadow = true)
    {
        var font = UiPainter.HostFont(out var step);
        var size = units * u;
        if (step > 0f)
        {
            // A font with a step is drawn only at whole multiples of it, and at least one: with a
            // step of 8, a wanted size of 18 becomes 16.
            size = MathF.Max(step, MathF.Round(size / step) * step);
        }

        var spacing = step > 0f ? 0f : size * 0.1f;
        // Pinned so the array cannot move while raylib reads it through the pointer.
        fixed (byte* bytes = text)
        {
            DrawText((sbyte*)bytes, font, at, size, spacing, color, centred, shadow, u);
        }
    }

    private static void DrawText(sbyte* text, Font font, Vector2 at, float size, float spacing, Color color, bool centred, bool shadow, float u)
    {
        var width = Raylib.MeasureTextEx(font, text, size, spacing).X;
        var x = centred ? at.X - width / 2f : at.X;
        if (shadow)
        {
            // The shadow falls one unit down and right, in whole pixels and never less than one,
            // so it still shows in a tiny view.
            var drop = MathF.Max(1f, MathF.Round(u));
            Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x) + drop, MathF.Round(at.Y) + drop), size, spacing, Ink);
        }

        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(at.Y)), size, spacing, color);
    }

    /// <summary>
    /// Without a shade the box gets a light line along its top; with one, it gets a thicker lower
    /// edge, like a raised button.
    /// </summary>
    private static void FramedBox(Rectangle box, float u, Color fill, Color? shade = null)
    {
        Raylib.DrawRectangleRec(box, Ink);
        var inner = Inset(box, u);
        Raylib.DrawRectangleRec(inner, shade ?? Frame);
        var face = Inset(inner, u);
        // One unit shorter when shaded, which leaves two units of shade visible at the bottom
        // against one on the other sides.
        Raylib.DrawRectangleRec(new Rectangle(face.X, face.Y, face.Width, face.Height - (shade != null ? u : 0f)), fill);
        if (shade == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(inner.X, inner.Y, inner.Width, u), FrameLight);
        }
    }

    private static void FrameOnly(Rectangle box, float u)
    {
        // A negative inset grows the box, so both rings lie outside the scene and cover none of
        // it.
        Raylib.DrawRectangleLinesEx(Inset(box, -u), u, Frame);
        Raylib.DrawRectangleLinesEx(Inset(box, -2f * u), u, Ink);
    }

    private static Rectangle Box(Vector2 centre, Vector2 topLeft, Vector2 size, float u) =>
        new(MathF.Round(centre.X + topLeft.X * u), MathF.Round(centre.Y + topLeft.Y * u), MathF.Round(size.X * u), MathF.Round(size.Y * u));

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2f * by, r.Height - 2f * by);

    private static Rectangle Offset(Rectangle r, float x, float y) => new(r.X + x, r.Y + y, r.Width, r.Height);

    private static float Snap(float units, float u) => MathF.Round(units) * u;

    private static float Unit(GameView view) => view.Height / LAYOUT_HEIGHT;

    private static Vector2 Centre(GameView view) => new(view.X + view.Width / 2f, view.Y + view.Height / 2f);

    private static byte[][] BuildCountdowns(int count)
    {
        var texts = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            texts[i] = Utf8(i == 0 ? "Close" : $"Close in {i}");
        }

        return texts;
    }

    private static byte[] Utf8(string text)
    {
        // The extra byte stays zero and ends the string, which raylib needs because it is given no
        // length.
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
