using System.Numerics;
using System.Runtime.CompilerServices;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

// Hit tests: root canvases topmost first, then each hierarchy in reverse draw order.
public sealed partial class UiSystem
{
    /// <summary>True when any UI raycast target is under <paramref name="screenPosition"/> (game-view pixels).</summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => Raycast(screenPosition) != null;

    /// <summary>
    /// True when the topmost UI hit at <paramref name="screenPosition"/> is an interactive control
    /// (button, slider, toggle) or lies inside one or inside an opacity group: a touch there belongs
    /// to the interface, not to the game. Decorative graphics outside groups, and any graphic with
    /// raycasts off, let the touch through.
    /// </summary>
    public bool IsPointerOverControl(Vector2 screenPosition)
    {
        var hit = Raycast(screenPosition, out var root);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (IsLive(obj.GetComponent<UiSelectable>()) || IsLive(obj.GetComponent<UiGroup>()))
            {
                return true;
            }

            if (root != null && ReferenceEquals(obj, root.GameObject))
            {
                break;
            }
        }

        return false;
    }

    /// <summary>The topmost UI object under <paramref name="screenPosition"/>, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition) => Raycast(screenPosition, out _);

    private GameObject? Raycast(Vector2 screenPosition, out Canvas? root)
    {
        RefreshRoots();
        if (TryCachedHit(screenPosition, out var cached, out root))
        {
            return cached;
        }

        BeginNoting();
        GameObject? hit = null;
        root = null;
        for (var i = roots.Count - 1; i >= 0 && hit == null; i--)
        {
            var canvas = roots[i];
            var worldToScreen = canvas.WorldToScreenMatrix;
            var tested = testedTransforms.Count;
            hit = HitNode(canvas.Transform, canvas, worldToScreen, screenPosition, blocks: true);
            NoteRoot(canvas, worldToScreen, tested);
            root = hit != null ? canvas : null;
        }

        EndNoting(screenPosition, hit, root);
        return hit;
    }

    /// <summary>Reverse draw order: later children first (recursively), then the node itself.</summary>
    private GameObject? HitNode(Transform transform, Canvas root, Matrix3x2 worldToScreen, Vector2 screen, bool blocks)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        // A hit test that runs walks the whole interface: one look through each object's components.
        var parts = HitParts.Of(obj);
        if (parts.Canvas != null && !ReferenceEquals(parts.Canvas, root) && !parts.Canvas.Enabled)
        {
            return null;
        }

        if (IsLive(parts.Group))
        {
            blocks = parts.Group!.IgnoreParentGroups ? parts.Group.BlocksRaycasts : blocks && parts.Group.BlocksRaycasts;
        }

        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitNode(transform.GetChild(i), root, worldToScreen, screen, blocks);
            if (hit != null)
            {
                return hit;
            }
        }

        if (!blocks || !((IsLive(parts.Graphic) && parts.Graphic!.RaycastTarget) || IsLive(parts.Selectable)))
        {
            return null;
        }

        var rect = parts.Rect;
        if (rect == null)
        {
            return null;
        }

        var world = transform.WorldMatrix;
        NoteTested(transform);
        if (!Matrix3x2.Invert(world * worldToScreen, out var toLocal))
        {
            return null;
        }

        return rect.Rect.Contains(Vector2.Transform(screen, toLocal)) ? obj : null;
    }

    /// <summary>The first live component of each kind a hit test reads, as GetComponent would find them.</summary>
    private struct HitParts
    {
        public Canvas? Canvas;
        public UiGroup? Group;
        public UiGraphic? Graphic;
        public UiSelectable? Selectable;
        public UiRect? Rect;

        private const byte Unknown = 0;
        private const byte Other = 1;
        private const byte RectKind = 2;
        private const byte GraphicKind = 3;
        private const byte SelectableKind = 4;
        private const byte GroupKind = 5;
        private const byte CanvasKind = 6;

        public static HitParts Of(GameObject obj)
        {
            var parts = default(HitParts);
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                var component = obj.ComponentAt(i);
                if (component.State.Destroyed)
                {
                    continue;
                }

                switch (KindOf(component))
                {
                    case RectKind:
                        parts.Rect ??= Unsafe.As<UiRect>(component);
                        break;
                    case GraphicKind:
                        parts.Graphic ??= Unsafe.As<UiGraphic>(component);
                        break;
                    case SelectableKind:
                        parts.Selectable ??= Unsafe.As<UiSelectable>(component);
                        break;
                    case GroupKind:
                        parts.Group ??= Unsafe.As<UiGroup>(component);
                        break;
                    case CanvasKind:
                        parts.Canvas ??= Unsafe.As<UI.Canvas>(component);
                        break;
                }
            }

            return parts;
        }

        /// <summary>A rect, canvas, group or control: what makes an object part of the interface's state.</summary>
        public static bool IsRectOrState(Component component) => KindOf(component) is RectKind or SelectableKind or GroupKind or CanvasKind;

        /// <summary>A component's type never changes: its kind is looked up once, not at every question.</summary>
        private static byte KindOf(Component component)
        {
            if (component.HitKind == Unknown)
            {
                component.HitKind = LookUpKind(component);
            }

            return component.HitKind;
        }

        private static byte LookUpKind(Component component) => component switch
        {
            UiRect => RectKind,
            UiGraphic => GraphicKind,
            UiSelectable => SelectableKind,
            UiGroup => GroupKind,
            UI.Canvas => CanvasKind,
            _ => Other,
        };
    }
}
