/*
 * Tests what the game's buttons share: the click sound, the pressed look and the click itself.
 * Most tests call the button's methods or its click event directly, and the last sends a pointer
 * press and release through the input. Sounds are counted through the rig, which recognises its
 * own click clip among the played ones. Position checks compare with the place recorded before the
 * press.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class OnClickActionTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Each_click_sounds_once_on_the_next_frame_at_the_click_volume()
    {
        var settings = rig.Find<SettingsButton>();
        var before = rig.ClicksHeard;

        settings.Button!.OnClick.Invoke();
        // The sound waits for a frame, so nothing is heard straight after the click.
        Assert.Equal(before, rig.ClicksHeard);
        rig.Settle(frames: 1);
        Assert.Equal(before + 1, rig.ClicksHeard);

        // Two clicks without a frame between them must both be heard, which brings the total to
        // three.
        settings.Button.OnClick.Invoke();
        settings.Button.OnClick.Invoke();
        rig.Settle(frames: 3);
        Assert.Equal(before + 3, rig.ClicksHeard);
        var (_, volume) = rig.T.Audio.Played[^1];
        Assert.Equal(OnClickAction.CLICK_VOLUME, volume, 4);
    }

    /// <summary>
    /// CountingButton proves that the click still arrived, so the silence cannot come from a dead
    /// button.
    /// </summary>
    [Fact]
    public void A_silent_button_clicks_without_a_sound()
    {
        // Set before the button wakes, as a template does.
        var template = new Template("Silent", root =>
        {
            root.AddComponent<UiButton>();
            root.AddComponent<CountingButton>().isSoundButton = false;
        });
        var action = rig.World.Instantiate(template, rig.Screens.Transform).GetComponent<CountingButton>()!;
        var before = rig.ClicksHeard;

        action.Button!.OnClick.Invoke();
        rig.Settle(frames: 2);

        Assert.Equal(1, action.clicks);
        Assert.Equal(before, rig.ClicksHeard);
    }

    /// <summary>
    /// The press moves the button by the shadow's offset and turns the shadow off, so it seems to
    /// sink onto it. The release must restore both exactly, or repeated presses would make the
    /// button drift.
    /// </summary>
    [Fact]
    public void A_held_button_slides_onto_its_shadow_and_back()
    {
        var play = rig.Find<StartButton>();
        var rect = play.GetComponent<UiRect>()!;
        var shadow = play.GetComponent<UiShadow>()!;
        var rest = rect.AnchoredPosition;

        play.SetToggleDownPosition();
        Assert.Equal(rest + shadow.EffectDistance, rect.AnchoredPosition);
        Assert.False(shadow.Enabled);
        Assert.True(play.IsToggleDown);

        play.SetToggleUpPosition();
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.True(shadow.Enabled);
        Assert.False(play.IsToggleDown);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_does_not_move()
    {
        var play = rig.Find<StartButton>();
        var rect = play.GetComponent<UiRect>()!;
        var rest = rect.AnchoredPosition;
        // With Interactable off, the press is ignored entirely, so neither the position nor the
        // toggle state changes.
        play.Button!.Interactable = false;

        play.SetToggleDownPosition();

        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.False(play.IsToggleDown);
    }

    /// <summary>
    /// While the press is forced, an ordinary press must not add the offset a second time, and its
    /// release must not lift the button. It returns to rest once the force is taken away.
    /// </summary>
    [Fact]
    public void A_forced_press_outlasts_the_pointer()
    {
        var play = rig.Find<StartButton>();
        var rect = play.GetComponent<UiRect>()!;
        var shadow = play.GetComponent<UiShadow>()!;
        var rest = rect.AnchoredPosition;
        var pressed = rest + shadow.EffectDistance;

        play.ForceToggleDown(true);
        Assert.Equal(pressed, rect.AnchoredPosition);
        play.SetToggleDownPosition();
        play.SetToggleUpPosition();
        Assert.Equal(pressed, rect.AnchoredPosition);
        Assert.False(shadow.Enabled);

        play.ForceToggleDown(false);
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.True(shadow.Enabled);
    }

    /// <summary>
    /// The back key opens the quit menu first, as the Stay button closes the menu it belongs to.
    /// </summary>
    [Fact]
    public void A_close_button_hides_its_own_menu()
    {
        rig.Back();
        var quit = rig.Find<QuitMenuDisplay>();
        Assert.True(quit.IsVisible());

        rig.Press(rig.StayButton);

        Assert.False(quit.IsVisible());
    }

    [Fact]
    public void A_mouse_press_on_play_looks_pressed_and_its_release_starts_the_run()
    {
        var play = rig.Find<StartButton>();
        var rect = play.GetComponent<UiRect>()!;
        var rest = rect.AnchoredPosition;
        // The pointer works in screen coordinates, so the centre of the button's own rectangle is
        // converted.
        var centre = rect.LocalToScreenPoint(rect.Rect.Center);
        var before = rig.ClicksHeard;

        // Holding the pointer down shows the press but must not start the run yet.
        rig.World.Input.SetPointer(0, true, centre);
        rig.Settle(frames: 2);
        Assert.True(play.IsToggleDown);
        Assert.NotEqual(rest, rect.AnchoredPosition);
        Assert.Null(rig.GameManager.character);

        // The release at the same point completes the click: the button rises, the run starts and
        // one sound is heard.
        rig.World.Input.SetPointer(0, false, centre);
        rig.Settle(frames: 2);
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.NotNull(rig.GameManager.character);
        Assert.Equal(before + 1, rig.ClicksHeard);
    }

    /// <summary>
    /// Counts clicks without side effects, so the silent-button test does not depend on a menu
    /// action.
    /// </summary>
    private sealed class CountingButton : OnClickAction
    {
        public int clicks;

        public override void OnClick() => clicks++;
    }
}
