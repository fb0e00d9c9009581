using System.Globalization;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Data;
using Silkfall.Game.Tutorial;

namespace Silkfall.Game.UI;

/// <summary>
/// A settings slider bound to one stored entry: it shows the stored value on its first frame (without
/// raising a change) and writes every change straight back, so the entry's listeners hear at once.
/// </summary>
public abstract class SliderHandler : Component
{
    /// <summary>The text that shows the value; set by the template.</summary>
    public UiText? textValue;

    private UiSlider? slider;
    private Action<float>? onChanged;

    protected UserDataManager Data => UserDataManager.Of(World);

    protected abstract float Stored { get; }

    protected abstract void Store(float value);

    protected abstract string Show(float value);

    protected override void Start()
    {
        slider = GetComponent<UiSlider>();
        if (slider == null)
        {
            return;
        }

        slider.SetValueWithoutNotify(Stored);
        SetText(slider.Value);
        onChanged = OnChanged;
        slider.OnValueChanged.AddListener(onChanged);
    }

    protected override void OnDestroy()
    {
        if (slider != null && onChanged != null)
        {
            slider.OnValueChanged.RemoveListener(onChanged);
        }
    }

    protected void SetText(float value)
    {
        if (textValue != null)
        {
            textValue.Text = Show(value);
        }
    }

    private void OnChanged(float value)
    {
        Store(value);
        SetText(value);
    }
}

/// <summary>Sound volume, 0 to 1, shown to a tenth (a half goes to the even tenth).</summary>
public sealed class VolumeSliderHandler : SliderHandler
{
    public static string Format(float value) =>
        (Math.Round(value * 10.0, MidpointRounding.ToEven) / 10.0).ToString(CultureInfo.InvariantCulture);

    protected override float Stored => Data.volume.Get();

    protected override void Store(float value) => Data.volume.Set(value);

    protected override string Show(float value) => Format(value);
}

/// <summary>How far a drag must travel to be a swipe, in percent of the screen height.</summary>
public sealed class ReleaseDistanceSliderHandler : SliderHandler
{
    protected override float Stored => Data.releaseDistance.Get();

    protected override void Store(float value) => Data.releaseDistance.Set((int)value);

    protected override string Show(float value) => ((int)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The double-tap window in steps of half a second.</summary>
public sealed class DoubleTapDelaySliderHandler : SliderHandler
{
    protected override float Stored => Data.doubleTapDelay.Get();

    protected override void Store(float value) => Data.doubleTapDelay.Set((int)value);

    protected override string Show(float value) => ((int)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>A settings toggle bound to one stored flag; a flip clicks and is stored at once.</summary>
public abstract class ToggleHandler : Component
{
    private UiToggle? toggle;
    private Action<bool>? onChanged;

    protected UiToggle? Toggle => toggle;

    protected abstract BoolUserDataEntry Entry { get; }

    protected override void Start()
    {
        toggle = GetComponent<UiToggle>();
        if (toggle == null)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(Entry.Get());
        onChanged = OnChanged;
        toggle.OnValueChanged.AddListener(onChanged);
    }

    protected override void OnDestroy()
    {
        if (toggle != null && onChanged != null)
        {
            toggle.OnValueChanged.RemoveListener(onChanged);
        }
    }

    private void OnChanged(bool value)
    {
        OnClickAction.PlaySound(World);
        Entry.Set(value);
    }
}

/// <summary>Whether the day's best run plays beside a daily run as a ghost.</summary>
public sealed class GhostToggleHandler : ToggleHandler
{
    private BoolUserDataEntry? entry;

    protected override BoolUserDataEntry Entry => entry ??= new BoolUserDataEntry(UserDataManager.Of(World).Saves, Replays.DailyGhost.SETTING_KEY, true);
}

public sealed class VibrationsToggleHandler : ToggleHandler
{
    protected override BoolUserDataEntry Entry => UserDataManager.Of(World).vibrations;
}

/// <summary>Also follows the entry itself, so the toggle is right when something else switches tutorials.</summary>
public sealed class TutorialsToggleHandler : ToggleHandler
{
    private Action<bool>? onEntry;

    protected override BoolUserDataEntry Entry => UserDataManager.Of(World).tutorials;

    protected override void Start()
    {
        base.Start();
        onEntry = value => Toggle?.SetIsOnWithoutNotify(value);
        Entry.AddOnChangeListener(onEntry);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onEntry != null)
        {
            UserDataManager.Find(World)?.tutorials.RemoveOnChangeListener(onEntry);
        }
    }
}

/// <summary>Every tutorial runs again from the next run.</summary>
public sealed class ResetTutorialsButton : OnClickAction
{
    public override void OnClick() => TutorialManager.ResetTutorials(World);
}
