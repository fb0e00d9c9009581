using Silkfall.Engine.Core;
using Silkfall.Engine.Input;

namespace Silkfall.Engine.UI;

/// <summary>
/// Moves a keyboard focus through the controls under some roots: up, down, Tab and Shift+Tab go from
/// control to control in reading order (top to bottom, then left to right), left and right move a
/// focused slider by a step, and Enter presses a button or flips a toggle. Any menu can use it: hand it
/// the roots that take input and the key of the frame. Allocates nothing once its list has grown.
/// </summary>
public sealed class UiNavigator
{
    /// <summary>A slider without whole numbers moves this much of its range per key.</summary>
    public const float SLIDER_STEP = 0.1f;

    private readonly List<UiSelectable> controls = new(32);
    private readonly List<UiSelectable> scratch = new(32);
    private UiSelectable? focused;

    public UiSelectable? Focused => focused is { IsDestroyed: false } ? focused : null;

    /// <summary>Starts collecting the controls of a frame; then <see cref="AddRoot"/> each root and <see cref="Apply"/> the key.</summary>
    public void Begin() => controls.Clear();

    public void AddRoot(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].IsActiveAndEnabled && scratch[i].IsInteractable())
            {
                controls.Add(scratch[i]);
            }
        }

        scratch.Clear();
    }

    /// <summary>Acts on <paramref name="key"/> among the collected controls. The focus is dropped when its control is gone.</summary>
    public void Apply(NavigationKey key)
    {
        controls.Sort(ReadingOrder);
        var index = focused == null ? -1 : controls.IndexOf(focused);
        if (index < 0)
        {
            Focus(null);
        }

        switch (key)
        {
            case NavigationKey.Down or NavigationKey.Next:
                Focus(controls.Count == 0 ? null : controls[(index + 1) % controls.Count]);
                break;
            case NavigationKey.Up or NavigationKey.Previous:
                Focus(controls.Count == 0 ? null : controls[index <= 0 ? controls.Count - 1 : index - 1]);
                break;
            case NavigationKey.Left or NavigationKey.Right when index >= 0 && controls[index] is UiSlider slider:
                var step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) * SLIDER_STEP;
                slider.Value += key == NavigationKey.Right ? step : -step;
                slider.OnReleased.Invoke(slider.Value);
                break;
            case NavigationKey.Submit when index >= 0:
                Press(controls[index]);
                break;
        }
    }

    /// <summary>Lets go of the focus (the screen it was on went away).</summary>
    public void Clear() => Focus(null);

    private static void Press(UiSelectable control)
    {
        switch (control)
        {
            case UiButton button:
                button.OnClick.Invoke();
                break;
            case UiToggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private void Focus(UiSelectable? control)
    {
        if (focused is { IsDestroyed: false } old && !ReferenceEquals(old, control))
        {
            old.SetFocused(false);
        }

        focused = control;
        control?.SetFocused(true);
    }

    // Screen y grows upward: the higher control reads first; a row reads left to right.
    private static readonly Comparison<UiSelectable> ReadingOrder = static (a, b) =>
    {
        var pa = a.Rect.LocalToScreenPoint(a.Rect.Rect.Center);
        var pb = b.Rect.LocalToScreenPoint(b.Rect.Rect.Center);
        if (MathF.Abs(pa.Y - pb.Y) > 2f)
        {
            return pb.Y.CompareTo(pa.Y);
        }

        return pa.X.CompareTo(pb.X);
    };
}
