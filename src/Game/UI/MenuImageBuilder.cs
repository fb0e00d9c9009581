using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;

namespace Silkfall.Game.UI;

/// <summary>
/// Frames a menu panel at run time from four small sprites: the fill over the panel's rect, four edge
/// strips and four corners just outside it, so any panel size gets the same crisp border.
/// </summary>
public sealed class MenuImageBuilder : Component
{
    public const string MAIN_PATH = "Images/Menu/Main";
    public const string SIDE_PATH = "Images/Menu/Side";
    public const string SIDE_V_PATH = "Images/Menu/SideV";
    public const string CORNER_PATH = "Images/Menu/Corner";

    /// <summary>Thickness of the border strips and corners, in canvas units.</summary>
    public float width = 6f;

    // The world's resources keep each sprite once; a frame is built only when a panel starts.
    public Sprite? GetMainSprite() => LoadSprite(MAIN_PATH);

    public Sprite? GetSideSprite() => LoadSprite(SIDE_PATH);

    public Sprite? GetSideVerticalSprite() => LoadSprite(SIDE_V_PATH);

    public Sprite? GetCornerSprite() => LoadSprite(CORNER_PATH);

    public Sprite? LoadSprite(string resourceName) => World.Resources.Load<Sprite>(resourceName);

    protected override void Start()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null)
        {
            return;
        }

        var r = rect.Rect;
        var image = CreateImage("Image", Transform, GetMainSprite());
        image.Type = UiImageType.Sliced;
        image.Rect.SizeDelta = new Vector2(-2f * r.X, -2f * r.Y);
        image.Transform.LocalPosition = Vector3.Zero;
        MoveToFront(image.Transform);

        var t = image.Transform;
        Strip(t, GetSideSprite(), UiEdge.Left, new Vector2(1f, 1f), -2f * r.Y);
        Strip(t, GetSideSprite(), UiEdge.Right, new Vector2(-1f, 1f), -2f * r.Y);
        Strip(t, GetSideVerticalSprite(), UiEdge.Top, new Vector2(1f, 1f), -2f * r.X);
        Strip(t, GetSideVerticalSprite(), UiEdge.Bottom, new Vector2(1f, -1f), -2f * r.X);
        Corner(t, top: true, left: true);
        Corner(t, top: true, left: false);
        Corner(t, top: false, left: true);
        Corner(t, top: false, left: false);
    }

    private static UiImage CreateImage(string name, Transform parent, Sprite? sprite)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<UiRect>();
        var image = obj.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        obj.Transform.LocalScale = Vector3.One;
        return image;
    }

    private void Strip(Transform parent, Sprite? sprite, UiEdge edge, Vector2 scale, float length)
    {
        var image = CreateImage("Side", parent, sprite);
        image.Transform.LocalScale = new Vector3(scale, 1f);
        var rect = image.Rect;
        rect.SetInsetAndSizeFromParentEdge(edge, -width, width);
        var along = edge is UiEdge.Left or UiEdge.Right ? UiAxis.Vertical : UiAxis.Horizontal;
        rect.SetSizeWithCurrentAnchors(along, length);
    }

    private void Corner(Transform parent, bool top, bool left)
    {
        var image = CreateImage("Corner", parent, GetCornerSprite());
        image.Transform.LocalScale = new Vector3(left ? 1f : -1f, top ? 1f : -1f, 1f);
        var rect = image.Rect;
        rect.SetInsetAndSizeFromParentEdge(top ? UiEdge.Top : UiEdge.Bottom, -width, width);
        rect.SetInsetAndSizeFromParentEdge(left ? UiEdge.Left : UiEdge.Right, -width, width);
    }

    /// <summary>Puts <paramref name="child"/> first among its siblings, so the frame draws beneath the panel's content.</summary>
    private static void MoveToFront(Transform child)
    {
        var parent = child.Parent!;
        var others = parent.ChildCount - 1;
        for (var i = 0; i < others; i++)
        {
            var sibling = parent.GetChild(0);
            sibling.SetParent(null);
            sibling.SetParent(parent);
        }
    }
}
