namespace Silkfall.Engine.UI;

/// <summary>An on/off control: a click flips it; its checkmark graphic shows only while on.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    private bool isOn;
    private UiGraphic? checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Setting a new value tells <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on (usually a child image).</summary>
    public UiGraphic? Checkmark
    {
        get => checkmark;
        set
        {
            if (checkmark != null && !ReferenceEquals(checkmark, value))
            {
                checkmark.ControlAlpha = 1f;
            }

            checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>Sets the state without telling listeners (showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    protected internal override void OnDestroy() => OnValueChanged.RemoveAllListeners();

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        ShowCheckmark();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (checkmark != null)
        {
            checkmark.ControlAlpha = isOn ? 1f : 0f;
        }
    }
}
