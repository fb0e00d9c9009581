using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Services.DistanceLines;

/// <summary>The distance lines' manager and their template, laid out in the UI's canvas units (eight to a world unit).</summary>
public static class DistanceLineTemplates
{
    /// <summary>Under the menus and the HUD, over the level.</summary>
    public const int SORT_ORDER = 10;

    private const int LABEL_FONT = 8;

    /// <summary>Across the whole view: the shaft and its walls.</summary>
    private const float LINE_WIDTH = 180f;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Template<DistanceLine> Line { get; } = new("DistanceLine", BuildLine);

    /// <summary>The manager on its own canvas, which follows the camera so its lines can stand in the world.</summary>
    public static DistanceLineManager AddManager(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("DistanceLineManager");
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = UiRenderMode.ScreenCamera;
        canvas.ReferenceResolution = MenuTemplates.REFERENCE_RESOLUTION;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.ReferencePixelsPerUnit = MenuTemplates.REFERENCE_PIXELS_PER_UNIT;
        canvas.SortOrder = SORT_ORDER;
        var manager = obj.AddComponent<DistanceLineManager>();
        manager.lineTemplate = Line;
        return manager;
    }

    private static void BuildLine(GameObject root)
    {
        root.AddComponent<UiRect>().Set(Center, Center, Vector2.Zero, new Vector2(LINE_WIDTH, 12f), Center);
        var line = Node(root.Transform, "Line", Vector2.Zero, new Vector2(LINE_WIDTH, 1f));
        var image = line.AddComponent<UiImage>();
        image.RaycastTarget = false;

        // The number on the left inside the wall, the name on the right, both just above the line.
        Label(line.Transform, "Distance", new Vector2(-40f, 5f), new Vector2(28f, 9f), UiTextAlignment.MiddleRight);
        Label(line.Transform, "Name", new Vector2(28f, 5f), new Vector2(52f, 9f), UiTextAlignment.MiddleRight);
        var trophy = MenuArt.Get("TROPHY");
        var badge = Node(line.Transform, "Badge", new Vector2(-20f, 5f), new Vector2(trophy.Width, trophy.Height)).AddComponent<UiImage>();
        badge.Sprite = trophy;
        badge.RaycastTarget = false;
        badge.Enabled = false;
        root.AddComponent<DistanceLine>();
    }

    private static void Label(Transform parent, string name, Vector2 position, Vector2 size, UiTextAlignment alignment)
    {
        var obj = Node(parent, name, position, size);
        var text = obj.AddComponent<UiText>();
        text.FontSize = LABEL_FONT;
        text.Alignment = alignment;
        text.Wrap = false;
        text.RaycastTarget = false;
        var shadow = obj.AddComponent<UiShadow>();
        shadow.EffectColor = MenuArt.Ink;
        shadow.EffectDistance = new Vector2(1f, -1f);
        obj.AddComponent<DistanceTextFormatter>();
    }

    private static GameObject Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Set(Center, Center, position, size, Center);
        return obj;
    }
}
