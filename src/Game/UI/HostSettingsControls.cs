/*
 * Ties menu rows to the settings of a desktop host, found as IHostSettings in the world's
 * services. The section switches its own object off when there is no host. The toggle and slider
 * handlers copy the host's value to their control in Start without notifying, then subscribe, so
 * later changes of the control are written to the host until OnDestroy unsubscribes. A handler
 * that finds no control or no host in Start stays idle, its onChanged left null.
 */
using System.Globalization;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>The window's settings the menu shows: they exist only with a desktop host.</summary>
public enum HostSetting
{
    FULLSCREEN,
    VSYNC,
    REDUCED_SHAKE,
    FRAME_CAP,
    WINDOW_SCALE,
}

/// <summary>The rows of the host's settings: shown only when the world has a host that keeps them.</summary>
public sealed class HostSettingsSection : Component
{
    protected override void Start()
    {
        if (World.Services.Find<IHostSettings>() == null)
        {
            GameObject.SetActive(false);
        }
    }
}

/// <summary>An on/off setting of the host, read when the menu starts and set at every flip.</summary>
public sealed class HostToggleHandler : Component
{
    /// <summary>
    /// FULLSCREEN and VSYNC are matched by name; any other value reads and writes ReducedShake.
    /// </summary>
    public HostSetting setting;

    private UiToggle? toggle;
    /// <summary>
    /// Kept so OnDestroy removes the same delegate Start added; null means Start never subscribed.
    /// </summary>
    private Action<bool>? onChanged;

    protected override void Start()
    {
        toggle = GetComponent<UiToggle>();
        if (toggle == null || World.Services.Find<IHostSettings>() is not { } host)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(setting switch
        {
            HostSetting.FULLSCREEN => host.Fullscreen,
            HostSetting.VSYNC => host.Vsync,
            _ => host.ReducedShake,
        });
        onChanged = OnChanged;
        toggle.OnValueChanged.AddListener(onChanged);
    }

    protected override void Update()
    {
        // Fullscreen also follows F11 and Alt+Enter: show what the window is now.
        if (toggle != null && onChanged != null && setting == HostSetting.FULLSCREEN
            && World.Services.Find<IHostSettings>() is { } host && toggle.IsOn != host.Fullscreen)
        {
            // Without notifying, or OnChanged would play the click and write the host's own value
            // back to it.
            toggle.SetIsOnWithoutNotify(host.Fullscreen);
        }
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
        // Heard only for flips that notify, as Start and Update set the toggle silently.
        OnClickAction.PlaySound(World);
        if (World.Services.Find<IHostSettings>() is not { } host)
        {
            return;
        }

        switch (setting)
        {
            case HostSetting.FULLSCREEN:
                host.Fullscreen = value;
                break;
            case HostSetting.VSYNC:
                host.Vsync = value;
                break;
            default:
                host.ReducedShake = value;
                break;
        }
    }
}

/// <summary>A slider over a short list of choices (frame caps, window sizes): its whole-number value is the choice's index.</summary>
public sealed class HostChoiceSliderHandler : Component
{
    public HostSetting setting = HostSetting.FRAME_CAP;

    public UiText? textValue;

    private UiSlider? slider;
    private Action<float>? onChanged;

    /// <summary>
    /// The slider holds only an index, so its range, its caption and the value written must all
    /// come from this one list.
    /// </summary>
    private IReadOnlyList<int> Choices => setting == HostSetting.WINDOW_SCALE ? HostSettingChoices.WINDOW_SCALES : HostSettingChoices.FRAME_CAPS;

    /// <summary>
    /// WINDOW_SCALE with 150 gives "150%"; FRAME_CAP with 60 gives "60" and with 0 gives "none".
    /// </summary>
    public static string Format(HostSetting setting, int value) => setting == HostSetting.WINDOW_SCALE
        ? value.ToString(CultureInfo.InvariantCulture) + "%"
        : value == 0 ? "none" : value.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        slider = GetComponent<UiSlider>();
        if (slider == null || World.Services.Find<IHostSettings>() is not { } host)
        {
            return;
        }

        slider.MinValue = 0f;
        // The last valid index: four choices give a range of 0 to 3.
        slider.MaxValue = Choices.Count - 1;
        slider.WholeNumbers = true;
        var current = setting == HostSetting.WINDOW_SCALE ? host.WindowScale : host.FrameCap;
        // The host's value need not be in the list, so the slider takes the index NearestIndex
        // picks. The host keeps its own value until the slider is moved.
        slider.SetValueWithoutNotify(HostSettingChoices.NearestIndex(Choices, current));
        // The silent set above does not reach OnChanged, so the first caption is written here.
        SetText((int)slider.Value);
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

    private void OnChanged(float value)
    {
        // Keeps the index inside the list, which must not be empty: a maximum of -1 would make
        // Math.Clamp throw.
        var index = Math.Clamp((int)value, 0, Choices.Count - 1);
        SetText(index);
        if (World.Services.Find<IHostSettings>() is not { } host)
        {
            return;
        }

        if (setting == HostSetting.WINDOW_SCALE)
        {
            host.WindowScale = Choices[index];
        }
        else
        {
            host.FrameCap = Choices[index];
        }
    }

    private void SetText(int index)
    {
        if (textValue != null)
        {
            textValue.Text = Format(setting, Choices[index]);
        }
    }
}
