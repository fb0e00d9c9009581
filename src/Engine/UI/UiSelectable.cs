using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.UI;

public enum UiSelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints a control puts on its target graphic per state.</summary>
public readonly record struct UiColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>A slight darkening under the pointer and when pressed; half-faded when disabled.</summary>
    public static readonly UiColorBlock Default = new(
        Color.White,
        new Color(0.94f, 0.94f, 0.94f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>No tint in any state: for controls whose look is their own (a button sliding onto its shadow).</summary>
    public static readonly UiColorBlock None = new(Color.White, Color.White, Color.White, Color.White);

    public Color For(UiSelectionState state) => state switch
    {
        UiSelectionState.Highlighted => Highlighted,
        UiSelectionState.Pressed => Pressed,
        UiSelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the interactive controls (button, slider, toggle): interactable state, pointer-inside
/// and pointer-down tracking, and the state tint of its target graphic.
/// </summary>
public abstract class UiSelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private UiRect? rect;
    private bool interactable = true;
    private UiGraphic? targetGraphic;
    private UiColorBlock colors = UiColorBlock.Default;

    // IsInteractable as of the UI's state version it was worked out at.
    private bool cachedInteractable;
    private int interactableVersion = -1;

    /// <summary>False refuses presses; the control still stops the pointer.</summary>
    public bool Interactable
    {
        get => interactable;
        set => Change(ref interactable, value);
    }

    /// <summary>The graphic that shows the state tint; the graphic on this object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => targetGraphic;
        set => Change(ref targetGraphic, value);
    }

    public UiColorBlock Colors
    {
        get => colors;
        set => Change(ref colors, value);
    }

    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    /// <summary>The pointer is over this control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>A press that began on this control is still held (wherever the finger is now).</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Chosen with the keyboard: it shows as the pointer's hover does.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Held down with the pointer over it, and interactable: what the player sees as pressed.</summary>
    public bool IsPressed => IsPointerDown && IsPointerInside && IsInteractable();

    /// <summary>The state the tint shows.</summary>
    public UiSelectionState SelectionState =>
        !IsInteractable() ? UiSelectionState.Disabled
        : IsPointerDown && IsPointerInside ? UiSelectionState.Pressed
        : IsPointerInside || IsFocused ? UiSelectionState.Highlighted
        : UiSelectionState.Normal;

    /// <summary>Interactable itself and not inside a non-interactable group.</summary>
    public bool IsInteractable()
    {
        var version = World.Ui.StateVersion;
        if (interactableVersion != version)
        {
            cachedInteractable = FindInteractable();
            interactableVersion = version;
        }

        return cachedInteractable;
    }

    public void SetFocused(bool isFocused)
    {
        if (IsFocused != isFocused)
        {
            IsFocused = isFocused;
            PointerChanged();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPointerDown = true;
        PointerChanged();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        PointerChanged();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        PointerChanged();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        PointerChanged();
    }

    protected internal override void Awake()
    {
        _ = Rect;
        TargetGraphic ??= GetComponent<UiGraphic>();
    }

    protected internal override void OnEnable() => StateChanged();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        PointerChanged();
    }

    /// <summary>Puts the state tint on the target graphic: on every pointer change, and at the next layout pass after anything it depends on changed.</summary>
    internal void ApplyTint()
    {
        if (TargetGraphic != null)
        {
            TargetGraphic.ControlTint = IsActiveAndEnabled ? Colors.For(SelectionState) : Color.White;
        }
    }

    private bool FindInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<UiGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>The tint shows at once; the next pass puts every tint on again, in order, as another control may share the graphic.</summary>
    private void PointerChanged()
    {
        ApplyTint();
        StateChanged();
    }

    private void StateChanged() => GameObject?.World.Ui.OnStateChanged();

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            StateChanged();
        }
    }
}
