using System.Numerics;

namespace Silkfall.Engine.UI;

/// <summary>Where a slider's minimum sits and which way its value grows.</summary>
public enum UiSliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along its track. The fill rect stretches from the start to the value and the handle rect sits on
/// it; the track is the handle's parent rect (else the fill's parent, else the slider's own rect).
/// </summary>
public sealed class UiSlider : UiSelectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private UiRect? fillRect;
    private UiRect? handleRect;
    private Vector2 grabOffset;
    private bool held;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The finger that pressed or dragged the slider lifted, with the value it left: the end of one adjustment.</summary>
    public UiEvent<float> OnReleased { get; } = new();

    public UiSliderDirection Direction { get; set; } = UiSliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Reapply();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Reapply();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Reapply();
        }
    }

    /// <summary>Setting a new value clamps (and rounds) it and tells <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public UiRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public UiRect? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    private bool IsVertical => Direction is UiSliderDirection.BottomToTop or UiSliderDirection.TopToBottom;

    private bool IsReversed => Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;

    private UiRect TrackRect =>
        handleRect?.Transform.Parent?.GameObject.GetComponent<UiRect>()
        ?? fillRect?.Transform.Parent?.GameObject.GetComponent<UiRect>()
        ?? Rect;

    /// <summary>Sets the value without telling listeners (showing a stored setting).</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        held = true;

        // Grabbing the handle keeps it under the finger instead of jumping its centre there.
        grabOffset = Vector2.Zero;
        if (handleRect != null && handleRect.ContainsScreenPoint(eventData.Position)
            && TrackRect.ScreenToLocalPoint(eventData.Position, out var pointer)
            && TrackRect.ScreenToLocalPoint(handleRect.LocalToScreenPoint(handleRect.Rect.Center), out var handleCenter))
        {
            grabOffset = pointer - handleCenter;
        }
        else
        {
            FollowPointer(eventData.Position);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (held)
        {
            held = false;
            OnReleased.Invoke(value);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable() && IsPointerDown)
        {
            FollowPointer(eventData.Position);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnDestroy()
    {
        OnValueChanged.RemoveAllListeners();
        OnReleased.RemoveAllListeners();
    }

    /// <summary>The range or rounding changed: the value is clamped again (telling listeners if it moved).</summary>
    private void Reapply()
    {
        Set(value, notify: true);
        UpdateVisuals();
    }

    private void FollowPointer(Vector2 screen)
    {
        var track = TrackRect;
        if (!track.ScreenToLocalPoint(screen, out var local))
        {
            return;
        }

        local -= grabOffset;
        var r = track.Rect;
        var length = IsVertical ? r.Height : r.Width;
        if (length <= 0f)
        {
            return;
        }

        var t = IsVertical ? (local.Y - r.Y) / length : (local.X - r.X) / length;
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    private void Set(float newValue, bool notify)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        var clamped = float.IsNaN(newValue) ? low : Math.Clamp(newValue, low, high);
        if (wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == value)
        {
            return;
        }

        value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var along = IsReversed ? 1f - n : n;
        if (fillRect != null)
        {
            var image = fillRect.GetComponent<UiImage>();
            if (image != null && image.Type == UiImageType.Filled)
            {
                image.FillAmount = n;
                fillRect.AnchorMin = Vector2.Zero;
                fillRect.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (IsVertical)
                {
                    if (IsReversed)
                    {
                        min.Y = along;
                    }
                    else
                    {
                        max.Y = along;
                    }
                }
                else if (IsReversed)
                {
                    min.X = along;
                }
                else
                {
                    max.X = along;
                }

                fillRect.AnchorMin = min;
                fillRect.AnchorMax = max;
            }
        }

        if (handleRect != null)
        {
            handleRect.AnchorMin = IsVertical ? new Vector2(0f, along) : new Vector2(along, 0f);
            handleRect.AnchorMax = IsVertical ? new Vector2(1f, along) : new Vector2(along, 1f);
        }
    }
}
