/*
 * Checks where UiRect places a rectangle from its anchors, pivot, offsets and parent size, and
 * where that lands on the screen under a canvas scale or a camera. Tests set the layout of a
 * child, then compare either its rectangle in the parent's space, worked out by RectInParent, or a
 * screen point. Those comparisons use tolerances, since float layout maths is not exact.
 */
using System.Numerics;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

public class UiRectTests
{
    /// <summary>A 400×200 parent with its pivot in the middle: its rect runs from (−200, −100) to (200, 100).</summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta => rect min and size in the parent's space
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, -190f, -80f, 30f, 40f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, -190f, -90f, 380f, 180f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 30f, -200f, 65f, 400f, 30f)]
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 0.5f, -10f, 0f, 50f, 20f, 140f, -10f, 50f, 20f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 5f, 0f, 0f, -100f, -95f, -100f, 200f, 100f)]
    public void Anchors_pivot_and_offsets_place_the_rect_inside_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expectX, float expectY, float expectWidth, float expectHeight)
    {
        using var ui = new UiFixture();
        var parent = ui.Rect("Parent", Vector2.Zero, new Vector2(400f, 200f));
        var child = ui.Rect("Child", Vector2.Zero, Vector2.One, parent.Transform);

        // In the fourth row the anchors span the parent's top edge, so the width is 400 + 0 and
        // the height 30. The pivot is the top middle, 5 below y 100, which puts the bottom at 95 −
        // 30 = 65. A negative size delta shrinks a stretched rect: −20 on a span of 400 leaves
        // 380.
        child.Set(new(minX, minY), new(maxX, maxY), new(posX, posY), new(sizeX, sizeY), new Vector2(pivotX, pivotY));

        var inParent = RectInParent(child);
        Assert.Equal(new UiRectangle(expectX, expectY, expectWidth, expectHeight), inParent, Near);
        Assert.Equal(new Vector2(posX, posY), child.AnchoredPosition, NearVector);
    }

    [Fact]
    public void A_parent_resize_keeps_anchored_positions_and_stretches_stretched_children()
    {
        using var ui = new UiFixture();
        var parent = ui.Rect("Parent", Vector2.Zero, new Vector2(400f, 200f));
        var corner = ui.Rect("Corner", Vector2.Zero, new Vector2(30f, 30f), parent.Transform);
        corner.Set(Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), new Vector2(30f, 30f), Vector2.Zero);
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, parent.Transform);
        fill.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -20f));

        // The parent now runs from (−300, −150) to (300, 150). The corner keeps its size and its
        // offset of 10 from the lower left; the fill keeps its margins and grows to 580 by 280.
        parent.SizeDelta = new Vector2(600f, 300f);

        Assert.Equal(new UiRectangle(-290f, -140f, 30f, 30f), RectInParent(corner), Near);
        Assert.Equal(new UiRectangle(-290f, -140f, 580f, 280f), RectInParent(fill), Near);
        Assert.Equal(new Vector2(10f, 10f), corner.AnchoredPosition, NearVector);
    }

    [Theory]
    [InlineData(UiEdge.Left, -56f, -25f, 6f, 50f)]
    [InlineData(UiEdge.Right, 50f, -25f, 6f, 50f)]
    [InlineData(UiEdge.Top, -50f, 25f, 100f, 6f)]
    [InlineData(UiEdge.Bottom, -50f, -31f, 100f, 6f)]
    public void A_strip_set_from_a_parent_edge_lies_just_outside_it(UiEdge edge, float x, float y, float width, float height)
    {
        using var ui = new UiFixture();
        var parent = ui.Rect("Panel", Vector2.Zero, new Vector2(100f, 50f));
        var strip = ui.Rect("Side", Vector2.Zero, Vector2.Zero, parent.Transform);
        var vertical = edge is UiEdge.Left or UiEdge.Right;

        // A negative inset moves the strip outward. For Left the edge is x −50, so the strip
        // starts at −56 and its width of 6 ends at the edge. The next call gives the length along
        // the edge.
        strip.SetInsetAndSizeFromParentEdge(edge, -6f, 6f);
        strip.SetSizeWithCurrentAnchors(vertical ? UiAxis.Vertical : UiAxis.Horizontal, vertical ? 50f : 100f);

        Assert.Equal(new UiRectangle(x, y, width, height), RectInParent(strip), Near);
    }

    [Fact]
    public void The_canvas_scales_its_reference_layout_to_the_view_and_follows_a_resize()
    {
        using var ui = new UiFixture();
        var corner = ui.Rect("TopRight", Vector2.Zero, new Vector2(100f, 100f));
        corner.Set(Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(100f, 100f), Vector2.One);
        ui.Frame();

        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 4);
        // The corner sits 20 reference units in from the top right. At scale 0.5 that is 10 pixels
        // from (540, 960); after the resize it is the full 20. Local zero is the pivot, here the
        // top-right corner itself.
        Assert.Equal(new Vector2(530f, 950f), corner.LocalToScreenPoint(Vector2.Zero), NearVector);

        ui.World.Screen.Resize(1080, 1920);
        ui.Frame();

        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1060f, 1900f), corner.LocalToScreenPoint(Vector2.Zero), NearVector);
        Assert.Equal(new Vector2(960f, 1800f), corner.LocalToScreenPoint(corner.Rect.Min), NearVector);
    }

    [Fact]
    public void On_a_camera_canvas_a_UI_object_moved_to_a_world_point_shows_where_the_camera_sees_that_point()
    {
        using var ui = new UiFixture();
        var cameraObject = ui.World.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Silkfall.Engine.Rendering.Camera>();
        camera.OrthographicSize = 12f;
        cameraObject.Transform.Position = new Vector3(2f, -30f, 0f);
        ui.Canvas.RenderMode = UiRenderMode.ScreenCamera;
        var ring = ui.Rect("Ring", Vector2.Zero, new Vector2(50f, 50f));
        ui.Frame();

        ring.Transform.Position = new Vector3(5f, -27f, 0f);

        var expected = camera.WorldToScreenPoint(new Vector2(5f, -27f));
        Assert.Equal(expected, ring.LocalToScreenPoint(Vector2.Zero), NearVector);
        // The canvas root must stay at the screen centre although the camera is away from the
        // world origin.
        Assert.Equal(new Vector2(UiFixture.Width / 2f, UiFixture.Height / 2f), ui.Root.LocalToScreenPoint(Vector2.Zero), NearVector);
    }

    private static UiRectangle RectInParent(UiRect rect)
    {
        // Rect is measured from its own pivot, and the local position is where that pivot lies in
        // the parent, so the sum is in the parent's space. Rotation and scale are not taken into
        // account.
        var r = rect.Rect;
        var p = rect.Transform.LocalPosition;
        return r with { X = r.X + p.X, Y = r.Y + p.Y };
    }

    private static readonly IEqualityComparer<UiRectangle> Near = new RectComparer();

    private static readonly IEqualityComparer<Vector2> NearVector = new VectorComparer();

    private sealed class RectComparer : IEqualityComparer<UiRectangle>
    {
        public bool Equals(UiRectangle a, UiRectangle b) =>
            Math.Abs(a.X - b.X) < 1e-3f && Math.Abs(a.Y - b.Y) < 1e-3f
            && Math.Abs(a.Width - b.Width) < 1e-3f && Math.Abs(a.Height - b.Height) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal yet can differ, so hashing the fields could
        /// give equal items different codes. A constant avoids that.
        /// </summary>
        public int GetHashCode(UiRectangle obj) => 0;
    }

    private sealed class VectorComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-2f;

        public int GetHashCode(Vector2 obj) => 0;
    }
}
