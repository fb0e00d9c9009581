/*
 * Turns the frame's touch into pointer events. `ProcessPointer` runs at frame start: it brings
 * layout up to date, picks a touch, finds the object under it, updates hover and then lets the
 * touch phase start, move or end a press. The press state lives in the fields below and lasts
 * across frames, from `Press` to `Release`, and while it lasts only the finger that began it is
 * followed. Targets come from `FindHandler`, which climbs from the hit object, and `Send` delivers
 * to the components of the one object it is given.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Input;

namespace Silkfall.Engine.UI;

// Pointer routing: the first finger (or the one holding a press) becomes hover, press, click and drag
// events, sent to the topmost object hit or its nearest parent that handles them.
public sealed partial class UiSystem
{
    /// <summary>A press must travel this share of the view height before it counts as a drag: a tap wobbles a few pixels.</summary>
    private const float DragThresholdFraction = 0.01f;

    /// <summary>
    /// One instance serves every event, and its fields are overwritten on each pass, so a handler
    /// that needs a value later must copy the value, not keep the reference.
    /// </summary>
    private readonly PointerEventData eventData = new();
    private List<GameObject> hovered = new(8);
    private List<GameObject> nextHovered = new(8);
    /// <summary>
    /// Negative means no press. A press on empty space still sets it, with the three objects below
    /// left null, so other fingers stay ignored until that one is released.
    /// </summary>
    private int pressFinger = -1;
    /// <summary>
    /// The three targets are resolved separately at press time and may differ: a button can take
    /// the press and click while a panel around it takes the drag.
    /// </summary>
    private GameObject? pressObject;
    private GameObject? clickObject;
    private GameObject? dragObject;
    private bool eligibleForClick;

    /// <summary>The object holding the current press, if any.</summary>
    public GameObject? PressedObject => pressObject;

    /// <summary>The topmost object under the pointer at the last pointer pass.</summary>
    public GameObject? HoveredObject => hovered.Count > 0 ? hovered[0] : null;

    /// <summary>
    /// Scales with the view: a height of 1080 gives 10.8 pixels.
    /// </summary>
    public float DragThresholdPixels => World.Screen.Height * DragThresholdFraction;

    void IWorldSystem.OnFrameStart() => ProcessPointer();

    /// <summary>Once a frame, after input and before updates.</summary>
    internal void ProcessPointer()
    {
        // Must come before the raycast, which tests the pointer against the rects this call
        // places.
        UpdateLayout();
        var input = World.Input;
        var hasTouch = FindTouch(input, out var touch);
        var position = hasTouch ? touch.Position : input.PointerPosition;
        var hit = Raycast(position);
        eventData.PointerId = hasTouch ? touch.FingerId : 0;
        eventData.Position = position;
        eventData.Delta = hasTouch ? touch.DeltaPosition : Vector2.Zero;
        eventData.PointerCurrent = hit;
        // Hover goes first, so on a touch's first frame an object hears Enter before Down, and a
        // finger lifted outside an object gives it Exit before Up.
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

        // Only Began starts a press. A finger already down when the previous press ended can move
        // hover, but its later phases match no press and do nothing.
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
        // With no press held the first touch leads. During a press only the holding finger counts,
        // and if it is missing the result is false even when other fingers are down.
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
        // Set again at each press because the event data is reused; a handler that clears it in
        // OnInitializePotentialDrag makes the drag begin at the first movement.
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

        // Done after Down is sent: an object that handles only clicks gets no Down, yet it still
        // holds the press and is the target for Up.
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
        // Measured in a straight line from the press point, not summed along the path. With a 10.8
        // pixel threshold, moves of 6 and then 5 pixels the same way reach 11 and start the drag,
        // and BeginDrag and the first Drag go out in the same pass.
        if (!eventData.Dragging && moving
            && (!eventData.UseDragThreshold || Vector2.Distance(touch.Position, eventData.PressPosition) >= DragThresholdPixels))
        {
            eventData.Dragging = true;
            Send(PointerEventKind.BeginDrag, dragObject);

            // A drag taken by something else (a panel behind a button) ends the press without a click.
            if (pressObject != null && !ReferenceEquals(pressObject, dragObject))
            {
                Send(PointerEventKind.Up, pressObject);
                // Cleared so that `Release` does not send a second Up. When one object takes both
                // press and drag, this block is skipped and a click remains possible.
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

        // The handler is looked up again from the object now under the finger, so pressing a
        // button's label and releasing on its icon still clicks the button, while releasing
        // elsewhere does not.
        if (allowClick && eligibleForClick && clickObject != null
            && ReferenceEquals(FindHandler(PointerEventKind.Click, hit), clickObject))
        {
            Send(PointerEventKind.Click, clickObject);
        }

        if (eventData.Dragging && dragObject != null)
        {
            Send(PointerEventKind.EndDrag, dragObject);
        }

        // State is reset only after Up, Click and EndDrag, so their handlers can still read the
        // press and drag it belonged to.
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
        // Lists the hit object and all its parents, innermost first. Going from label, button,
        // panel to icon, button, panel sends Exit to the label and Enter to the icon only.
        // `hovered` keeps the old chain until the events are out.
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
                // A disabled handler does not stop the search, which goes on to the next component
                // and then the parent.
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
        // A trigger answers for itself which kinds it wants, whatever interfaces it implements.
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
        // A hovered or pressed object may have been destroyed since it was stored, even by the
        // event just before this one.
        if (obj.IsDestroyed)
        {
            return;
        }

        // Handlers may add components; those hear from the next event on.
        var count = obj.ComponentCount;
        // The second bound is read afresh because a handler may also remove components.
        for (var i = 0; i < count && i < obj.ComponentCount; i++)
        {
            var component = obj.ComponentAt(i);
            if (!component.IsActiveAndEnabled || !Handles(component, kind))
            {
                continue;
            }

            // Caught per component, so the remaining handlers still hear the event and the caller
            // still finishes its state changes.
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

    /// <summary>
    /// The casts are unchecked and rely on `Send` having asked `Handles` first; a new kind needs a
    /// case in both switches.
    /// </summary>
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

    /// <summary>
    /// Runs at press time, before any movement is judged, and reaches handlers by interface instead
    /// of by event kind.
    /// </summary>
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
}
