using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

/// <summary>An edge of a parent rectangle.</summary>
public enum UiEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>One axis of a rect, for sizing along it.</summary>
public enum UiAxis
{
    Horizontal,
    Vertical,
}

/// <summary>An axis-aligned rectangle in some local space: min corner and size, y up.</summary>
public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X <= X + Width && point.Y <= Y + Height;
}

/// <summary>
/// Where a UI object sits inside its parent's rectangle. Anchors are fractions of the parent (0..1,
/// bottom-left origin); equal anchors pin a point, different ones stretch. The object's transform
/// origin is its pivot, so <see cref="Transform.LocalPosition"/> and <see cref="AnchoredPosition"/>
/// are two views of one value and game code may move either. When the parent's size or this rect's
/// anchors change, the object moves so that its anchored position is kept.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    // The anchor reference point last used to place the transform, and under which parent.
    private Vector2 cachedReference;
    private Transform? cachedParent;
    private bool hasReference;

    // The size as of the UI's layout version it was worked out at: sizes change only through layout edits.
    private Vector2 cachedSize;
    private int sizeVersion = -1;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => ChangeLayout(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => ChangeLayout(ref anchorMax, value);
    }

    /// <summary>The point (fractions of this rect) the object's transform sits on, and rotates and scales about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => ChangeLayout(ref pivot, value);
    }

    /// <summary>Size beyond what the anchors span: the whole size for pinned anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => ChangeLayout(ref sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - cachedReference;
        }
        set
        {
            Sync();
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(cachedReference + value, p.Z);
        }
    }

    /// <summary>Width and height in this object's local units (before its own scale).</summary>
    public Vector2 Size
    {
        get
        {
            var version = World.Ui.LayoutVersion;
            if (sizeVersion != version)
            {
                cachedSize = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
                sizeVersion = version;
            }

            return cachedSize;
        }
    }

    /// <summary>The rectangle in this object's local space; its origin is the pivot.</summary>
    public UiRectangle Rect
    {
        get
        {
            var size = Size;
            return new UiRectangle(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>
    /// Pins the rect to one edge of its parent: anchored to that edge, <paramref name="inset"/> units
    /// in from it (negative lies outside) and <paramref name="size"/> units across.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(UiEdge edge, float inset, float size)
    {
        var vertical = edge is UiEdge.Top or UiEdge.Bottom;
        var far = edge is UiEdge.Top or UiEdge.Right;
        var anchor = far ? 1f : 0f;
        var axisPivot = vertical ? pivot.Y : pivot.X;
        var position = far ? -inset - size * (1f - axisPivot) : inset + size * axisPivot;
        var anchored = AnchoredPosition;
        if (vertical)
        {
            AnchorMin = anchorMin with { Y = anchor };
            AnchorMax = anchorMax with { Y = anchor };
            SizeDelta = sizeDelta with { Y = size };
            AnchoredPosition = anchored with { Y = position };
        }
        else
        {
            AnchorMin = anchorMin with { X = anchor };
            AnchorMax = anchorMax with { X = anchor };
            SizeDelta = sizeDelta with { X = size };
            AnchoredPosition = anchored with { X = position };
        }
    }

    /// <summary>Makes the rect <paramref name="size"/> units along an axis, whatever its anchors span.</summary>
    public void SetSizeWithCurrentAnchors(UiAxis axis, float size)
    {
        var span = ParentSize() * (anchorMax - anchorMin);
        SizeDelta = axis == UiAxis.Horizontal ? sizeDelta with { X = size - span.X } : sizeDelta with { Y = size - span.Y };
    }

    /// <summary>Sets all four layout values at once (a template's usual line).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        if (pivot is { } p)
        {
            Pivot = p;
        }

        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>From this rect's local space to game-view pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            var canvas = FindRootCanvas();
            return canvas == null ? Transform.WorldMatrix : Transform.WorldMatrix * canvas.WorldToScreenMatrix;
        }
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>A screen point in this rect's local space; false when the rect is collapsed (zero scale).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>The nearest canvas at or above this object that has no canvas above it.</summary>
    public Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                found = canvas;
            }
        }

        return found;
    }

    /// <summary>Something above moved or changed so that the next layout pass reaching this rect must sync it.</summary>
    internal bool SyncPending { get; set; }

    /// <summary>In the UI's queue of rects to sync.</summary>
    internal bool QueuedForSync { get; set; }

    /// <summary>True when a sync now would change nothing: placed under its current parent and reference point.</summary>
    internal bool IsSynced => hasReference && ReferenceEquals(cachedParent, Transform.Parent) && cachedReference == AnchorReference();

    protected internal override void Awake() => Sync();

    protected internal override void OnEnable()
    {
        // It left the sync queue while inactive; a full pass would reach it again from now on.
        if (SyncPending)
        {
            World.Ui.QueueSync(this);
        }
    }

    /// <summary>
    /// Moves the transform by however far the anchor reference point moved since it was last placed,
    /// so the anchored position holds through parent resizes and anchor edits. A new parent (or a
    /// first look) only records the point: the transform keeps what reparenting gave it.
    /// </summary>
    internal void Sync()
    {
        var parent = Transform.Parent;
        var reference = AnchorReference();
        if (hasReference && ReferenceEquals(parent, cachedParent))
        {
            if (reference != cachedReference)
            {
                var p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(p.X + reference.X - cachedReference.X, p.Y + reference.Y - cachedReference.Y, p.Z);
            }
        }

        cachedReference = reference;
        cachedParent = parent;
        hasReference = true;
        SyncPending = false;
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        Sync();
        field = value;
        World.Ui.OnLayoutChanged();
        Sync();
        SyncChildren(Transform);
    }

    /// <summary>Children follow a size change at once, not only at the next layout pass.</summary>
    private static void SyncChildren(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            var rect = child.GameObject.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.Sync();
                SyncChildren(child);
            }
        }
    }

    /// <summary>Where the anchors put the pivot, in the parent's local space (whose origin is the parent's pivot).</summary>
    private Vector2 AnchorReference()
    {
        var parentRect = ParentRect();
        if (parentRect == null)
        {
            return Vector2.Zero;
        }

        var r = parentRect.Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return r.Min + r.Size * anchor;
    }

    private Vector2 ParentSize() => ParentRect()?.Size ?? Vector2.Zero;

    private UiRect? ParentRect() => Transform.Parent?.GameObject.GetComponent<UiRect>();
}
