using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

/// <summary>The kinds of pointer event the UI delivers.</summary>
public enum PointerEventKind
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
}

/// <summary>
/// The pointer as the UI sees it during one event. One instance is reused for every event, so a
/// handler reads what it needs and keeps no reference to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Finger id of the touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Game-view pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press, if one is held.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object receiving drag events, if a drag is possible or running.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost UI object under the pointer.</summary>
    public GameObject? PointerCurrent { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>
    /// False lets a drag begin on the first movement instead of after the drag threshold. Drag
    /// targets set it in <see cref="IInitializePotentialDragHandler.OnInitializePotentialDrag"/>.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
}

/// <summary>The pointer came over this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left this object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A press began on this object (or below it, with nothing nearer handling it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The press that went down here was lifted, wherever the finger is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Down and up on the same object, with the up still over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Asked once when a press lands on a drag target, before any drag.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>A press on this drag target moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Each frame the dragging finger moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The drag ended: its finger lifted, or was lost with the window's focus.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>
/// Plain callbacks for pointer events on this object, for code that reacts to a press without being
/// a control (a button that slides onto its shadow while held). It takes only the kinds it has
/// entries for, so it never swallows a click meant for a button above it.
/// </summary>
public sealed class UiEventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly List<Entry> entries = new(2);

    public int EntryCount => entries.Count;

    public void Add(PointerEventKind kind, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries.Add(new Entry(kind, callback));
    }

    public void Clear() => entries.Clear();

    public bool Handles(PointerEventKind kind)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => Run(PointerEventKind.Enter);

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => Run(PointerEventKind.Exit);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Run(PointerEventKind.Down);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Run(PointerEventKind.Up);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Run(PointerEventKind.Click);

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => Run(PointerEventKind.BeginDrag);

    void IDragHandler.OnDrag(PointerEventData eventData) => Run(PointerEventKind.Drag);

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => Run(PointerEventKind.EndDrag);

    private void Run(PointerEventKind kind)
    {
        // Index walk: an entry may add entries; those run from the next event on.
        var count = entries.Count;
        for (var i = 0; i < count && i < entries.Count; i++)
        {
            if (entries[i].Kind != kind)
            {
                continue;
            }

            try
            {
                entries[i].Callback();
            }
            catch (Exception ex)
            {
                World.LogCallbackFailure(this, kind, ex);
            }
        }
    }

    private readonly record struct Entry(PointerEventKind Kind, Action Callback);
}
