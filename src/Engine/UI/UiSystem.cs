using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Input;

namespace Silkfall.Engine.UI;

/// <summary>One graphic to draw: where its local rect lands in game-view pixels and the opacity its groups give it.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, Matrix3x2 LocalToScreen, float GroupAlpha, Canvas Canvas);

/// <summary>
/// The UI of one world: keeps the canvases, lays them out over the game view, answers hit tests and
/// routes the first finger to pointer handlers (enter, exit, down, up, click, drag) on the topmost
/// object hit or its nearest parent that handles the event. Hit tests see controls and graphics
/// that are raycast targets, topmost first: canvases by sort order, then hierarchy order, later
/// siblings over earlier ones and children over their parent.
/// </summary>
public sealed class UiSystem
{
    /// <summary>A press must travel this share of the view height before it counts as a drag: a tap wobbles a few pixels.</summary>
    private const float DragThresholdFraction = 0.01f;

    private readonly List<Canvas> canvases = new(8);
    private readonly List<Canvas> roots = new(8);

    // Rects whose next layout pass may move them (reparented, or a rect above them came or went).
    // Everything else is already where the last change put it: layout edits sync their subtree at once.
    private readonly List<UiRect> pendingSyncs = new(32);
    private int rootsVersion = -1;
    private int tintedVersion = -1;
    private readonly PointerEventData eventData = new();
    private List<GameObject> hovered = new(8);
    private List<GameObject> nextHovered = new(8);
    private int pressFinger = -1;
    private GameObject? pressObject;
    private GameObject? clickObject;
    private GameObject? dragObject;
    private bool eligibleForClick;

    internal UiSystem(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Enabled canvases, nested ones included.</summary>
    public int CanvasCount => canvases.Count;

    /// <summary>The object holding the current press, if any.</summary>
    public GameObject? PressedObject => pressObject;

    /// <summary>The topmost object under the pointer at the last pointer pass.</summary>
    public GameObject? HoveredObject => hovered.Count > 0 ? hovered[0] : null;

    public float DragThresholdPixels => World.Screen.Height * DragThresholdFraction;

    /// <summary>Bumped by every change that can alter a rect's size: cached sizes are valid while it holds.</summary>
    internal int LayoutVersion { get; private set; }

    /// <summary>
    /// Bumped by every change that can alter which canvases are roots, which controls are
    /// interactable or what tint a control shows: hierarchy, activation, groups, control state.
    /// </summary>
    internal int StateVersion { get; private set; }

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

    /// <summary>
    /// Sizes root canvases to the game view, re-anchors rects and refreshes control tints. Only what
    /// changed since the last pass is redone, so a still interface costs next to nothing.
    /// </summary>
    public void UpdateLayout()
    {
        RefreshRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].FitRoot();
        }

        SyncPendingRects();
        if (tintedVersion != StateVersion)
        {
            tintedVersion = StateVersion;
            for (var i = 0; i < roots.Count; i++)
            {
                TintNode(roots[i].Transform);
            }
        }
    }

    /// <summary>Fills <paramref name="items"/> with every visible graphic in draw order.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        RefreshRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            Collect(root.Transform, root, root.WorldToScreenMatrix, 1f, items);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }

        StateVersion++;
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        StateVersion++;
    }

    internal void OnLayoutChanged() => LayoutVersion++;

    internal void OnStateChanged() => StateVersion++;

    /// <summary>The next layout pass that reaches <paramref name="rect"/> syncs it.</summary>
    internal void QueueSync(UiRect rect)
    {
        rect.SyncPending = true;
        if (!rect.QueuedForSync)
        {
            rect.QueuedForSync = true;
            pendingSyncs.Add(rect);
        }
    }

    /// <summary>From the scene graph: <paramref name="transform"/> moved from <paramref name="oldParent"/> to its current parent.</summary>
    internal void OnParentChanged(Transform transform, Transform? oldParent)
    {
        var rect = transform.GameObject.GetComponent<UiRect>();
        if (rect != null)
        {
            // Its reference point is now under another parent, and its size (so its children's) may differ.
            LayoutVersion++;
            StateVersion++;
            QueueChain(transform, rect);
            return;
        }

        // A plain object moving between plain objects carries its UI along unchanged.
        if (HasUiAtOrAbove(transform) || HasUiAtOrAbove(oldParent))
        {
            StateVersion++;
        }
    }

    /// <summary>From the scene graph: a component was added to an object.</summary>
    internal void OnComponentAttached(Component component)
    {
        if (component is UiRect rect)
        {
            LayoutVersion++;
            StateVersion++;
            QueueChain(rect.Transform, rect);
        }
        else if (IsUiState(component))
        {
            StateVersion++;
        }
    }

    /// <summary>From the scene graph: a destroyed component left an object that lives on.</summary>
    internal void OnComponentDetached(Component component)
    {
        if (component is UiRect rect)
        {
            LayoutVersion++;
            StateVersion++;
            QueueChildren(rect.Transform);
        }
        else if (IsUiState(component))
        {
            StateVersion++;
        }
    }

    /// <summary>Once a frame, after input and before updates.</summary>
    internal void ProcessPointer()
    {
        UpdateLayout();
        var input = World.Input;
        var hasTouch = FindTouch(input, out var touch);
        var position = hasTouch ? touch.Position : input.PointerPosition;
        var hit = Raycast(position);
        eventData.PointerId = hasTouch ? touch.FingerId : 0;
        eventData.Position = position;
        eventData.Delta = hasTouch ? touch.DeltaPosition : Vector2.Zero;
        eventData.PointerCurrent = hit;
        UpdateHover(hit);

        if (!hasTouch)
        {
            if (pressFinger >= 0)
            {
                // The finger vanished without an end (focus lost mid-press): no click.
                Release(hit, allowClick: false);
            }

            return;
        }

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (pressFinger < 0)
                {
                    Press(hit, touch);
                }

                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (pressFinger == touch.FingerId)
                {
                    Move(touch);
                }

                break;
            case TouchPhase.Ended:
                if (pressFinger == touch.FingerId)
                {
                    Release(hit, allowClick: true);
                }

                break;
            case TouchPhase.Canceled:
                if (pressFinger == touch.FingerId)
                {
                    Release(hit, allowClick: false);
                }

                break;
        }
    }

    private bool FindTouch(InputState input, out Touch touch)
    {
        if (pressFinger < 0)
        {
            if (input.TouchCount > 0)
            {
                touch = input.GetTouch(0);
                return true;
            }

            touch = default;
            return false;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            touch = input.GetTouch(i);
            if (touch.FingerId == pressFinger)
            {
                return true;
            }
        }

        touch = default;
        return false;
    }

    private void Press(GameObject? hit, Touch touch)
    {
        pressFinger = touch.FingerId;
        eventData.PressPosition = touch.Position;
        eventData.Dragging = false;
        eventData.UseDragThreshold = true;
        eligibleForClick = true;

        pressObject = FindHandler(PointerEventKind.Down, hit);
        clickObject = FindHandler(PointerEventKind.Click, hit);
        dragObject = FindHandler(PointerEventKind.Drag, hit);
        eventData.PointerPress = pressObject ?? clickObject;
        eventData.PointerDrag = dragObject;
        if (pressObject != null)
        {
            Send(PointerEventKind.Down, pressObject);
        }

        pressObject ??= clickObject;
        if (dragObject != null)
        {
            SendInitializeDrag(dragObject);
        }
    }

    private void Move(Touch touch)
    {
        if (dragObject == null)
        {
            return;
        }

        var moving = touch.DeltaPosition != Vector2.Zero;
        if (!eventData.Dragging && moving
            && (!eventData.UseDragThreshold || Vector2.Distance(touch.Position, eventData.PressPosition) >= DragThresholdPixels))
        {
            eventData.Dragging = true;
            Send(PointerEventKind.BeginDrag, dragObject);

            // A drag taken by something else (a panel behind a button) ends the press without a click.
            if (pressObject != null && !ReferenceEquals(pressObject, dragObject))
            {
                Send(PointerEventKind.Up, pressObject);
                pressObject = null;
                eventData.PointerPress = null;
                eligibleForClick = false;
            }
        }

        if (eventData.Dragging && moving)
        {
            Send(PointerEventKind.Drag, dragObject);
        }
    }

    private void Release(GameObject? hit, bool allowClick)
    {
        if (pressObject != null)
        {
            Send(PointerEventKind.Up, pressObject);
        }

        if (allowClick && eligibleForClick && clickObject != null
            && ReferenceEquals(FindHandler(PointerEventKind.Click, hit), clickObject))
        {
            Send(PointerEventKind.Click, clickObject);
        }

        if (eventData.Dragging && dragObject != null)
        {
            Send(PointerEventKind.EndDrag, dragObject);
        }

        pressFinger = -1;
        pressObject = null;
        clickObject = null;
        dragObject = null;
        eligibleForClick = false;
        eventData.Dragging = false;
        eventData.PointerPress = null;
        eventData.PointerDrag = null;
    }

    /// <summary>Exits go to objects no longer under the pointer (deepest first), enters to new ones (outermost first).</summary>
    private void UpdateHover(GameObject? hit)
    {
        nextHovered.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            nextHovered.Add(t.GameObject);
        }

        for (var i = 0; i < hovered.Count; i++)
        {
            if (!nextHovered.Contains(hovered[i]))
            {
                Send(PointerEventKind.Exit, hovered[i]);
            }
        }

        for (var i = nextHovered.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(nextHovered[i]))
            {
                Send(PointerEventKind.Enter, nextHovered[i]);
            }
        }

        (hovered, nextHovered) = (nextHovered, hovered);
        nextHovered.Clear();
    }

    /// <summary><paramref name="from"/> or its nearest parent with a live handler of <paramref name="kind"/>.</summary>
    private static GameObject? FindHandler(PointerEventKind kind, GameObject? from)
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                var component = obj.ComponentAt(i);
                if (component.IsActiveAndEnabled && Handles(component, kind))
                {
                    return obj;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component component, PointerEventKind kind)
    {
        if (component is UiEventTrigger trigger)
        {
            return trigger.Handles(kind);
        }

        return kind switch
        {
            PointerEventKind.Enter => component is IPointerEnterHandler,
            PointerEventKind.Exit => component is IPointerExitHandler,
            PointerEventKind.Down => component is IPointerDownHandler,
            PointerEventKind.Up => component is IPointerUpHandler,
            PointerEventKind.Click => component is IPointerClickHandler,
            PointerEventKind.BeginDrag => component is IBeginDragHandler,
            PointerEventKind.Drag => component is IDragHandler,
            PointerEventKind.EndDrag => component is IEndDragHandler,
            _ => false,
        };
    }

    /// <summary>Delivers one event to every live handler on <paramref name="obj"/>; a throwing handler is logged.</summary>
    private void Send(PointerEventKind kind, GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Handlers may add components; those hear from the next event on.
        var count = obj.ComponentCount;
        for (var i = 0; i < count && i < obj.ComponentCount; i++)
        {
            var component = obj.ComponentAt(i);
            if (!component.IsActiveAndEnabled || !Handles(component, kind))
            {
                continue;
            }

            try
            {
                Deliver(component, kind);
            }
            catch (Exception ex)
            {
                World.LogCallbackFailure(component, kind, ex);
            }
        }
    }

    private void Deliver(Component component, PointerEventKind kind)
    {
        switch (kind)
        {
            case PointerEventKind.Enter:
                ((IPointerEnterHandler)component).OnPointerEnter(eventData);
                break;
            case PointerEventKind.Exit:
                ((IPointerExitHandler)component).OnPointerExit(eventData);
                break;
            case PointerEventKind.Down:
                ((IPointerDownHandler)component).OnPointerDown(eventData);
                break;
            case PointerEventKind.Up:
                ((IPointerUpHandler)component).OnPointerUp(eventData);
                break;
            case PointerEventKind.Click:
                ((IPointerClickHandler)component).OnPointerClick(eventData);
                break;
            case PointerEventKind.BeginDrag:
                ((IBeginDragHandler)component).OnBeginDrag(eventData);
                break;
            case PointerEventKind.Drag:
                ((IDragHandler)component).OnDrag(eventData);
                break;
            case PointerEventKind.EndDrag:
                ((IEndDragHandler)component).OnEndDrag(eventData);
                break;
        }
    }

    private void SendInitializeDrag(GameObject obj)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.ComponentAt(i) is IInitializePotentialDragHandler handler && obj.ComponentAt(i).IsActiveAndEnabled)
            {
                try
                {
                    handler.OnInitializePotentialDrag(eventData);
                }
                catch (Exception ex)
                {
                    World.LogCallbackFailure(obj.ComponentAt(i), "InitializePotentialDrag", ex);
                }
            }
        }
    }

    private static bool IsUiState(Component component) => component is Canvas or UiGroup or UiSelectable;

    private static bool HasUiAtOrAbove(Transform? transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                var component = obj.ComponentAt(i);
                if (component is UiRect || IsUiState(component))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Queues <paramref name="rect"/> and every rect whose size hangs on it (children with rects, and theirs).</summary>
    private void QueueChain(Transform transform, UiRect rect)
    {
        QueueSync(rect);
        QueueChildren(transform);
    }

    private void QueueChildren(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            var rect = child.GameObject.GetComponent<UiRect>();
            if (rect != null)
            {
                QueueChain(child, rect);
            }
        }
    }

    /// <summary>
    /// Syncs the queued rects that a full pass over the root canvases would reach (active ones under
    /// a root). A sync depends only on the rect and the sizes above it, so order does not matter.
    /// Inactive rects leave the queue and come back when they are enabled; a rect outside every root
    /// canvas waits in it.
    /// </summary>
    private void SyncPendingRects()
    {
        for (var i = pendingSyncs.Count - 1; i >= 0; i--)
        {
            var rect = pendingSyncs[i];
            bool done;
            if (rect.IsDestroyed || !rect.SyncPending)
            {
                done = true;
            }
            else if (!rect.GameObject.ActiveInHierarchy)
            {
                // An enabled rect hears OnEnable when its object comes back and queues itself again.
                done = rect.Enabled;
            }
            else if (IsUnderRoot(rect))
            {
                rect.Sync();
                done = true;
            }
            else
            {
                done = false;
            }

            if (done)
            {
                rect.QueuedForSync = false;
                var last = pendingSyncs.Count - 1;
                pendingSyncs[i] = pendingSyncs[last];
                pendingSyncs.RemoveAt(last);
            }
        }
    }

    private bool IsUnderRoot(UiRect rect)
    {
        var canvas = rect.FindRootCanvas();
        return canvas != null && roots.Contains(canvas);
    }

    private GameObject? Raycast(Vector2 screenPosition, out Canvas? root)
    {
        RefreshRoots();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var canvas = roots[i];
            var hit = HitNode(canvas.Transform, canvas, canvas.WorldToScreenMatrix, screenPosition, blocks: true);
            if (hit != null)
            {
                root = canvas;
                return hit;
            }
        }

        root = null;
        return null;
    }

    /// <summary>Reverse draw order: later children first (recursively), then the node itself.</summary>
    private static GameObject? HitNode(Transform transform, Canvas root, Matrix3x2 worldToScreen, Vector2 screen, bool blocks)
    {
        var obj = transform.GameObject;
        if (!IsShown(obj, root))
        {
            return null;
        }

        var group = obj.GetComponent<UiGroup>();
        if (IsLive(group))
        {
            blocks = group!.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitNode(transform.GetChild(i), root, worldToScreen, screen, blocks);
            if (hit != null)
            {
                return hit;
            }
        }

        if (!blocks || !IsHitCandidate(obj))
        {
            return null;
        }

        var rect = obj.GetComponent<UiRect>();
        if (rect == null || !Matrix3x2.Invert(transform.WorldMatrix * worldToScreen, out var toLocal))
        {
            return null;
        }

        return rect.Rect.Contains(Vector2.Transform(screen, toLocal)) ? obj : null;
    }

    private static bool IsHitCandidate(GameObject obj)
    {
        var graphic = obj.GetComponent<UiGraphic>();
        return (IsLive(graphic) && graphic!.RaycastTarget) || IsLive(obj.GetComponent<UiSelectable>());
    }

    private static void Collect(Transform transform, Canvas root, Matrix3x2 worldToScreen, float alpha, List<UiDrawItem> items)
    {
        var obj = transform.GameObject;
        if (!IsShown(obj, root))
        {
            return;
        }

        var group = obj.GetComponent<UiGroup>();
        if (IsLive(group))
        {
            alpha = group!.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        var graphic = obj.GetComponent<UiGraphic>();
        if (IsLive(graphic))
        {
            items.Add(new UiDrawItem(graphic!, transform.WorldMatrix * worldToScreen, alpha, root));
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i), root, worldToScreen, alpha, items);
        }
    }

    /// <summary>Puts the state tints on in hierarchy order, so where two controls share a graphic the later one wins.</summary>
    private static void TintNode(Transform transform)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.GetComponent<UiSelectable>()?.ApplyTint();
        for (var i = 0; i < transform.ChildCount; i++)
        {
            TintNode(transform.GetChild(i));
        }
    }

    /// <summary>Active, and not under a switched-off nested canvas (the root itself is known to be on).</summary>
    private static bool IsShown(GameObject obj, Canvas root)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var canvas = obj.GetComponent<Canvas>();
        return canvas == null || ReferenceEquals(canvas, root) || canvas.Enabled;
    }

    private static bool IsLive(Component? component) => component != null && component.IsActiveAndEnabled;

    /// <summary>Enabled root canvases by sort order, ties by creation; an insertion sort, as there are only a few.</summary>
    private void RefreshRoots()
    {
        if (rootsVersion == StateVersion)
        {
            return;
        }

        rootsVersion = StateVersion;
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            var at = roots.Count;
            while (at > 0 && Before(canvas, roots[at - 1]))
            {
                at--;
            }

            roots.Insert(at, canvas);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.GameObject.Id < b.GameObject.Id;
}
