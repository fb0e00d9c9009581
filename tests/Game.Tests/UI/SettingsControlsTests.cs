/*
 * Drives the settings controls and checks both ends of each: what the menu shows and what is
 * stored or felt in play. The first class works on the menu through a MenuRig, setting sliders and
 * toggles directly or by keyboard and reading the entries of UserDataManager. The second starts a
 * live run, changes a slider, then feeds pointer input frame by frame and reads the gesture the
 * spider recognised. Pointer and key input takes effect only when frames run, so the helpers step
 * the world after setting it.
 */
using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Input;
using Silkfall.Engine.UI;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Tests.Tutorial;
using Silkfall.Game.Tutorial;
using Silkfall.Game.UI;
using State = Silkfall.Game.Character.InputProcessor.State;

namespace Silkfall.Game.Tests.UI;

public sealed class SettingsControlsTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up from the rig's world, so it holds the very entries that the controls write to.
    /// </summary>
    private UserDataManager Data => UserDataManager.Of(rig.World);

    private UiSlider Slider<T>() where T : SliderHandler => rig.Find<T>().GetComponent<UiSlider>()!;

    private UiToggle Toggle<T>() where T : Engine.Core.Component => rig.Find<T>().GetComponent<UiToggle>()!;

    /// <summary>
    /// A quarter and three quarters are exact in binary, so they are true ties: 2.5 tenths goes to
    /// 2 and 7.5 tenths goes to 8.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "0.2")]
    [InlineData(0.75f, "0.8")]
    [InlineData(0.7f, "0.7")]
    [InlineData(1f, "1")]
    [InlineData(0f, "0")]
    public void The_volume_shows_to_the_tenth_with_halves_going_to_the_even_one(float value, string shown)
    {
        rig.Click<SettingsButton>();
        Slider<VolumeSliderHandler>().Value = value;
        Assert.Equal(shown, rig.Find<VolumeSliderHandler>().textValue!.Text);
        // Only the text is rounded; the entry keeps the full value, so 0.25 shown as 0.2 is still
        // stored as 0.25.
        Assert.Equal(value, Data.volume.Get());
    }

    [Fact]
    public void The_menu_opens_on_the_stored_values_without_writing_them()
    {
        var store = new Engine.Storage.MemoryPreferences();
        store.SetFloat("volume", 0.4f);
        store.SetInt("releaseDistance", 7);
        store.SetInt("tutorials", 0);
        using var reopened = new MenuRig(store);
        // Counted after the rig is built, so that only a write caused by opening the menu can fail
        // the last check.
        var flushes = store.FlushCount;
        reopened.Click<SettingsButton>();

        Assert.Equal(0.4f, reopened.Find<VolumeSliderHandler>().GetComponent<UiSlider>()!.Value);
        Assert.Equal("0.4", reopened.Find<VolumeSliderHandler>().textValue!.Text);
        Assert.Equal("7", reopened.Find<ReleaseDistanceSliderHandler>().textValue!.Text);
        Assert.False(reopened.Find<TutorialsToggleHandler>().GetComponent<UiToggle>()!.IsOn);
        Assert.Equal(flushes, store.FlushCount);
    }

    [Fact]
    public void A_volume_change_reaches_the_next_sound()
    {
        rig.Click<SettingsButton>();
        Slider<VolumeSliderHandler>().Value = 0.5f;
        // The clip is matched by reference below, which keeps the click of the settings button
        // from passing for it. It is asked for at volume 1, so the 0.5 heard comes from the
        // setting alone.
        var clip = new AudioClip("tone", new short[16], 22050);
        SoundManager.PlayAudio(rig.World, clip, 1f);
        rig.Settle(2);
        Assert.Contains(rig.T.Audio.Played, p => ReferenceEquals(p.Clip, clip) && Math.Abs(p.Volume - 0.5f) < 1e-4f);
    }

    [Fact]
    public void The_toggles_store_their_flags_and_the_tutorials_toggle_follows_its_entry()
    {
        rig.Click<SettingsButton>();
        // Taken after the menu has opened, so the click of that button is not counted as the
        // toggle's.
        var clicks = rig.ClicksHeard;
        Toggle<VibrationsToggleHandler>().IsOn = false;
        rig.Settle(2);
        Assert.False(Data.vibrations.Get());
        Assert.False(rig.World.FindObjectOfType<SoundManager>()!.isVibrations);
        Assert.True(rig.ClicksHeard > clicks);

        Toggle<TutorialsToggleHandler>().IsOn = false;
        Assert.False(Data.tutorials.Get());
        // Set on the entry and not on the toggle: the control has to follow a change made
        // elsewhere, with no frame in between.
        Data.tutorials.Set(true);
        Assert.True(Toggle<TutorialsToggleHandler>().IsOn);
    }

    [Fact]
    public void Reset_tutorials_forgets_every_step_even_in_a_scene_without_them()
    {
        foreach (var name in TutorialManager.STEP_NAMES)
        {
            // Marked as done first, since a step that was never set would pass the check without
            // any reset.
            Data.SetBool(name, true);
        }

        rig.Click<SettingsButton>();
        rig.Click<ResetTutorialsButton>();
        foreach (var name in TutorialManager.STEP_NAMES)
        {
            Assert.False(Data.GetBool(name), name);
        }
    }

    [Fact]
    public void The_keyboard_moves_through_the_settings_changes_them_and_esc_closes()
    {
        rig.Click<SettingsButton>();
        var volume = Slider<VolumeSliderHandler>();
        volume.Value = 0.5f;
        // The first press only gives the volume slider the focus; the next one changes it.
        Key(NavigationKey.Down);
        Assert.True(volume.IsFocused);
        Key(NavigationKey.Right);
        // One press to the right is worth a tenth, 0.5 to 0.6, compared to four decimals because
        // of float rounding.
        Assert.Equal(0.6f, Data.volume.Get(), 4);

        // Release distance, double tap, vibration, then tutorials.
        for (var i = 0; i < 4; i++)
        {
            Key(NavigationKey.Next);
        }

        Assert.True(Toggle<TutorialsToggleHandler>().IsFocused);
        Key(NavigationKey.Submit);
        Assert.False(Data.tutorials.Get());

        rig.Back();
        Assert.DoesNotContain("settings", rig.VisibleMenus());
    }

    private void Key(NavigationKey key)
    {
        // The press is only handed to the input here; the frames that follow let the interface act
        // on it.
        rig.World.Input.PressNavigation(key);
        rig.Settle(2);
    }
}

/// <summary>A change in the settings reaches the live spider on its next gesture.</summary>
public sealed class SettingsReachPlayTests : IDisposable
{
    private readonly TutorialRig rig = new(tutorials: false);

    public SettingsReachPlayTests()
    {
        rig.Start();
        // These frames let the slider handlers load their stored values before a test moves a
        // slider.
        rig.T.Step(10);
        MenuTemplatesSettingsOpen();
    }

    public void Dispose() => rig.Dispose();

    private CharacterController Spider => rig.Spider;

    /// <summary>
    /// The finger travels 5% of the screen height. That is beyond a threshold of 1, so it swipes,
    /// and short of a threshold of 10, so it counts as a tap.
    /// </summary>
    [Theory]
    [InlineData(1, State.SWIPE)]
    [InlineData(10, State.TAP)]
    public void The_release_distance_sets_the_next_gestures_swipe_threshold(int percent, State expected)
    {
        Slider<ReleaseDistanceSliderHandler>().Value = percent;
        var from = new Vector2(rig.World.Screen.Width * 0.5f, rig.World.Screen.Height * 0.3f);
        var to = from + new Vector2(0f, rig.World.Screen.Height * 0.05f);
        var seen = State.NONE;
        // Press, move and release each come before a frame of their own, so the travel is seen
        // while the finger is down.
        rig.World.Input.SetPointer(0, true, from);
        rig.T.Step();
        rig.World.Input.SetPointer(0, true, to);
        rig.T.Step();
        rig.World.Input.SetPointer(0, false, to);
        // Stops at the first frame with an action, before a later frame can replace it. After
        // three frames without one, the last state seen goes to the assertion and fails it.
        for (var i = 0; i < 3 && !InputProcessor.IsActionState(seen); i++)
        {
            rig.T.Step();
            seen = Spider.LastGesture;
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Both cases leave the same 96 steps between the taps: the window has closed by then at a
    /// setting of 1 and is still open at 4.
    /// </summary>
    [Theory]
    [InlineData(1, State.TAP)]
    [InlineData(4, State.DOUBLE_TAP)]
    public void The_double_tap_delay_sets_the_next_taps_window(int steps, State expected)
    {
        Spider.Input.SetDoubleTapAvailable();
        Slider<DoubleTapDelaySliderHandler>().Value = steps;
        // Its result is not needed: this tap only opens the window that the second one is measured
        // against.
        Tap();
        rig.T.Step(96);
        Assert.Equal(expected, Tap());
    }

    /// <summary>
    /// Presses and releases on one point, so no travel can turn it into a swipe, and returns the
    /// first action state seen within three frames of the release.
    /// </summary>
    private State Tap()
    {
        var at = new Vector2(rig.World.Screen.Width * 0.5f, rig.World.Screen.Height * 0.3f);
        rig.World.Input.SetPointer(0, true, at);
        rig.T.Step();
        rig.World.Input.SetPointer(0, false, at);
        var seen = State.NONE;
        for (var i = 0; i < 3 && !InputProcessor.IsActionState(seen); i++)
        {
            rig.T.Step();
            seen = Spider.LastGesture;
        }

        return seen;
    }

    /// <summary>
    /// Inactive objects are included so that the slider can be found and changed while the settings
    /// menu is closed during play.
    /// </summary>
    private UiSlider Slider<T>() where T : SliderHandler => rig.World.FindObjectOfType<T>(includeInactive: true)!.GetComponent<UiSlider>()!;

    // The handlers read their stored values on their first frame, which the scene has run by now.
    private void MenuTemplatesSettingsOpen() => Assert.NotNull(rig.World.FindObjectOfType<SettingsMenuDisplay>(includeInactive: true));
}
