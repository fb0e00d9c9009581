using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>The small builders every menu is made of: nodes, images, texts, buttons, panels.</summary>
public static partial class MenuTemplates
{
    private enum ButtonStyle
    {
        AMBER,
        PURPLE,
    }

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    // Hover brightens from a slightly dimmed rest; the press itself shows as the slide onto the shadow.
    private static readonly UiColorBlock ButtonColors = new(
        new Color(0.86f, 0.86f, 0.86f),
        Color.White,
        Color.White,
        new Color(0.55f, 0.55f, 0.55f, 0.7f));

    /// <summary>A UI object pinned at <paramref name="anchor"/> of its parent, its centre <paramref name="position"/> from there.</summary>
    private static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Set(anchor, anchor, position, size, Center);
        return obj;
    }

    /// <summary>A UI object that fills its parent.</summary>
    private static GameObject Fill(Transform parent, string name)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Center);
        return obj;
    }

    private static UiImage Image(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Node(parent, name, anchor, position, size).AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An icon drawn one sprite pixel per canvas unit, so it sits on the UI's pixel grid.</summary>
    private static UiImage Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Color? color = null)
    {
        var s = MenuArt.Get(sprite);
        return Image(parent, name, s, anchor, position, new Vector2(s.Width, s.Height), color);
    }

    private static UiText Text(
        Transform parent,
        string name,
        string text,
        int fontSize,
        Color color,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        UiTextAlignment alignment = UiTextAlignment.MiddleCenter,
        bool shadow = false)
    {
        var obj = Node(parent, name, anchor, position, size);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Wrap = false;
        if (shadow)
        {
            var drop = obj.AddComponent<UiShadow>();
            drop.EffectColor = MenuArt.Ink;
            drop.EffectDistance = new Vector2(1f, -1f);
        }

        return label;
    }

    /// <summary>
    /// Rings a HUD graphic in ink: the play field behind it runs from dark rock to white cloud, and a drop
    /// shadow alone left white figures unreadable on a cloud.
    /// </summary>
    private static T Outlined<T>(T graphic)
        where T : Component
    {
        var outline = graphic.GameObject.AddComponent<SquareOutline>();
        outline.EffectColor = MenuArt.Ink;
        outline.EffectDistance = new Vector2(1f, 1f);
        return graphic;
    }

    /// <summary>
    /// A framed button that rests on a hard pixel shadow and slides onto it while held. The
    /// <typeparamref name="T"/> on it is its action.
    /// </summary>
    private static T Button<T>(Transform parent, string name, ButtonStyle style, Vector2 anchor, Vector2 position, Vector2 size)
        where T : OnClickAction, new()
    {
        var obj = Node(parent, name, anchor, position, size);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = MenuArt.Get(style == ButtonStyle.AMBER ? "BUTTON_AMBER" : "BUTTON_PURPLE");
        image.Type = UiImageType.Sliced;
        var button = obj.AddComponent<UiButton>();
        button.Colors = ButtonColors;
        var shadow = obj.AddComponent<UiShadow>();
        shadow.EffectColor = MenuArt.Ink;
        shadow.EffectDistance = new Vector2(0f, -BUTTON_DEPTH);
        shadow.UseGraphicAlpha = true;
        return obj.AddComponent<T>();
    }

    private static T LabelButton<T>(Transform parent, string name, string label, ButtonStyle style, Vector2 anchor, Vector2 position, Vector2 size)
        where T : OnClickAction, new()
    {
        var button = Button<T>(parent, name, style, anchor, position, size);
        var color = style == ButtonStyle.AMBER ? MenuArt.LabelOnAmber : MenuArt.TextWhite;
        Text(button.Transform, "Label", label, LABEL_FONT, color, Center, new Vector2(0f, 1f), size);
        return button;
    }

    private static T IconButton<T>(Transform parent, string name, string icon, Vector2 anchor, Vector2 position)
        where T : OnClickAction, new()
    {
        var button = Button<T>(parent, name, ButtonStyle.PURPLE, anchor, position, new Vector2(ICON_BUTTON, ICON_BUTTON));
        Icon(button.Transform, "Icon", icon, Center, new Vector2(0f, 1f));
        return button;
    }

    /// <summary>A full-screen menu root: its own draw switch (a nested canvas) and fade (an opacity group).</summary>
    private static T Menu<T>(Transform parent, string name) where T : MenuDisplay, new()
    {
        var obj = Fill(parent, name);
        obj.AddComponent<Canvas>();
        obj.AddComponent<UiGroup>();
        return obj.AddComponent<T>();
    }

    /// <summary>Darkens the game behind a menu and keeps the pointer off it.</summary>
    private static void Backdrop(Transform menu)
    {
        var image = Fill(menu, "Backdrop").AddComponent<UiImage>();
        image.Color = MenuArt.Backdrop;
        image.RaycastTarget = true;
    }

    /// <summary>A framed panel; the frame is built around its rect on its first frame.</summary>
    private static Transform Panel(Transform menu, Vector2 position, Vector2 size)
    {
        var panel = Node(menu, "Panel", Center, position, size);
        panel.AddComponent<MenuImageBuilder>();
        return panel.Transform;
    }

    /// <summary>A looping loading animation with its caption beneath it.</summary>
    private static void LoadingSpinner(Transform parent, Vector2 position)
    {
        var frames = MenuArt.LoadingFrames();
        var image = Image(parent, "Spinner", frames[0], Center, position, new Vector2(frames[0].Width, frames[0].Height));
        var iterator = image.GameObject.AddComponent<LoadingSpriteIterator>();
        iterator.sprites = frames;
        iterator.isPlayedPaused = true;
        iterator.spriteDuration = 0.08f;
        Text(image.Transform, "Caption", "", LABEL_FONT, MenuArt.TextWhite, Center, new Vector2(0f, -18f), new Vector2(160f, 12f), shadow: true);
    }
}
