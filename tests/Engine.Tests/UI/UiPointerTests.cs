/*
 * Drives the UI with simulated touches and checks what buttons, sliders, toggles and event
 * triggers report back. Each test builds its own UiFixture, places controls in canvas units around
 * the centre, then presses, moves and releases at points that UiFixture.Screen turns into screen
 * pixels. Listeners count calls or append to lists, so the asserts can check how often and in what
 * order events came, not just the final state.
 */
using System.Numerics;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

[Collection(QuietCollection.Name)]
public class UiPointerTests
{
    private static readonly Vector2 OnButton = UiFixture.Screen(0f, 0f);
    private static readonly Vector2 EdgeOfButton = UiFixture.Screen(90f, 0f);
    private static readonly Vector2 OffButton = UiFixture.Screen(400f, 400f);

    /// <summary>
    /// The two ends of the gesture decide: press and release must both be over the button, and what
    /// the finger does in between does not cancel the click. Starting or ending at OffButton gives
    /// 0, while leaving and coming back still gives 1.
    /// </summary>
    [Theory]
    [InlineData("tap", 1)]
    [InlineData("hold several frames", 1)]
    [InlineData("wobble within the button", 1)]
    [InlineData("slide off and back", 1)]
    [InlineData("slide off and release", 0)]
    [InlineData("press elsewhere, release on it", 0)]
    [InlineData("two taps", 2)]
    public void A_click_is_a_press_and_release_over_the_same_button(string gesture, int expectedClicks)
    {
        using var ui = new UiFixture();
        var button = ui.Button("Start", Vector2.Zero, new Vector2(200f, 100f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        switch (gesture)
        {
            case "tap":
                ui.Tap(OnButton);
                break;
            case "hold several frames":
                ui.Press(OnButton);
                ui.Frame();
                ui.Frame();
                ui.Release();
                break;
            case "wobble within the button":
                ui.Press(OnButton);
                ui.MoveTo(EdgeOfButton);
                ui.MoveTo(OnButton);
                ui.Release();
                break;
            case "slide off and back":
                ui.Press(OnButton);
                ui.MoveTo(OffButton);
                ui.MoveTo(OnButton);
                ui.Release();
                break;
            case "slide off and release":
                ui.Press(OnButton);
                ui.MoveTo(OffButton);
                ui.Release();
                break;
            case "press elsewhere, release on it":
                ui.Press(OffButton);
                ui.MoveTo(OnButton);
                ui.Release();
                break;
            case "two taps":
                ui.Tap(OnButton);
                ui.Tap(OnButton);
                break;
        }

        // Runs one more frame before counting, so a click raised late or twice would show in the
        // total.
        ui.Frame();
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_held_button_reads_as_pressed_only_while_the_finger_is_over_it()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Start", Vector2.Zero, new Vector2(200f, 100f));
        ui.Frame();

        ui.Press(OnButton);
        Assert.True(button.IsPressed);
        Assert.Equal(UiSelectionState.Pressed, button.SelectionState);
        Assert.Equal(UiColorBlock.Default.Pressed, button.TargetGraphic!.ControlTint);

        ui.MoveTo(OffButton);
        // The two flags part here: IsPointerDown holds from press to release wherever the finger
        // is, while IsPressed also needs the finger over the button. Sliding back therefore sets
        // IsPressed again without a new press.
        Assert.False(button.IsPressed);
        Assert.True(button.IsPointerDown);

        ui.MoveTo(OnButton);
        Assert.True(button.IsPressed);

        ui.Release();
        Assert.False(button.IsPressed);
        Assert.False(button.IsPointerDown);
    }

    [Theory]
    [InlineData("group not interactable")]
    [InlineData("button not interactable")]
    public void A_non_interactable_button_takes_the_touch_but_never_clicks(string how)
    {
        using var ui = new UiFixture();
        // A larger button lies under the same point and fails the test if clicked. A disabled
        // control must still absorb the touch instead of being skipped by hit testing.
        ui.Image("Below", Vector2.Zero, new Vector2(400f, 400f)).GameObject.AddComponent<UiButton>()
            .OnClick.AddListener(() => Assert.Fail("the touch must not fall through to the control below"));
        var menu = ui.Rect("Menu", Vector2.Zero, new Vector2(400f, 400f));
        var group = menu.GameObject.AddComponent<UiGroup>();
        var button = ui.Button("Restart", Vector2.Zero, new Vector2(200f, 100f), menu.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (how == "group not interactable")
        {
            group.Interactable = false;
        }
        else
        {
            button.Interactable = false;
        }

        ui.Press(OnButton);
        Assert.False(button.IsPressed);
        Assert.Equal(UiSelectionState.Disabled, button.SelectionState);
        ui.Release();

        Assert.Equal(0, clicks);
        Assert.True(ui.World.Ui.IsPointerOverControl(OnButton));

        // Both flags are set because either may be the one turned off. The tap that now counts
        // shows the listener was connected, so the 0 above came from the disabled state.
        group.Interactable = true;
        button.Interactable = true;
        ui.Tap(OnButton);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_along_a_slider_sets_its_value_and_tells_listeners()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out _);
        var heard = new List<float>();
        var released = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        slider.OnReleased.AddListener(released.Add);
        ui.Frame();

        // The track spans canvas x −200..200: each tenth of the range is 40 units, 20 pixels.
        ui.Press(UiFixture.Screen(-200f + 40f * 3f, 0f));
        // The value goes to the touched point at once: canvas x −80 gives (−80 + 200) / 400 × 10 =
        // 3.
        Assert.Equal(3f, slider.Value);

        // 3.2 rounds to 3, the value already held, so this move raises no event; 7.4 then rounds
        // to 7. The vertical drift plays no part, even though 30 units is outside the 40-unit-high
        // slider.
        ui.MoveTo(UiFixture.Screen(-200f + 40f * 3.2f, 5f));
        ui.MoveTo(UiFixture.Screen(-200f + 40f * 7.4f, 30f));
        Assert.Equal(7f, slider.Value);

        ui.MoveTo(UiFixture.Screen(900f, 0f));
        Assert.Equal(10f, slider.Value);
        Assert.Empty(released);
        ui.Release();

        // One adjustment, one release, with the value it ended on.
        Assert.Equal(new[] { 10f }, released);
        Assert.Equal(new[] { 3f, 7f, 10f }, heard);
        // The value shows through anchors: at 10 of 10 the fraction is 1, so the fill's right
        // anchor and the handle's anchor both sit at the end of the track.
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void Grabbing_a_slider_by_its_handle_moves_it_by_the_drag_without_a_jump()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out var handle);
        // MakeSlider turns whole numbers on, and rounding would hide the 0.25 jump that a grab 10
        // units off centre could cause.
        slider.WholeNumbers = false;
        slider.SetValueWithoutNotify(5f);
        ui.Frame();

        // Handle centre is at canvas x 0; grab it 10 units right of centre, then drag 40 units.
        ui.Press(UiFixture.Screen(10f, 0f));
        Assert.Equal(5f, slider.Value);
        // 40 units of a 400-unit track are a tenth of the range, so 5 becomes 6. Centring the
        // handle under the finger at x 50 would give 6.25 instead, which is why the offset of the
        // grab has to be kept.
        ui.MoveTo(UiFixture.Screen(50f, 0f));
        ui.Release();

        Assert.Equal(6f, slider.Value, 3);
        Assert.NotNull(handle);
    }

    [Fact]
    public void Showing_a_stored_value_on_a_slider_or_toggle_does_not_raise_their_events()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out _);
        var toggle = ui.Image("Vibrations", new Vector2(0f, 300f), new Vector2(80f, 80f)).GameObject.AddComponent<UiToggle>();
        var events = 0;
        slider.OnValueChanged.AddListener(_ => events++);
        toggle.OnValueChanged.AddListener(_ => events++);

        slider.SetValueWithoutNotify(4f);
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(0, events);
        Assert.Equal(4f, slider.Value);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Tapping_a_toggle_flips_it_once_and_shows_its_checkmark_only_while_on()
    {
        using var ui = new UiFixture();
        var toggle = ui.Image("Tutorials", Vector2.Zero, new Vector2(80f, 80f)).GameObject.AddComponent<UiToggle>();
        var check = ui.Image("Check", Vector2.Zero, new Vector2(60f, 60f), toggle.Transform);
        // The check lies on top of the toggle's own image, so it is taken out of hit testing and
        // the tap reaches the toggle.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        Assert.Equal(0f, check.DrawColor.A);

        ui.Tap(OnButton);
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.DrawColor.A);

        ui.Tap(OnButton);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void A_trigger_for_presses_on_a_button_does_not_swallow_its_click()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Store item", Vector2.Zero, new Vector2(200f, 100f));
        var log = new List<string>();
        var trigger = button.GameObject.AddComponent<UiEventTrigger>();
        trigger.Add(PointerEventKind.Down, () => log.Add("down"));
        trigger.Add(PointerEventKind.Up, () => log.Add("up"));
        button.OnClick.AddListener(() => log.Add("click"));

        ui.Tap(OnButton);

        Assert.Equal(new[] { "down", "up", "click" }, log);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_nested_objects()
    {
        using var ui = new UiFixture();
        var panel = ui.Image("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var child = ui.Image("Child", new Vector2(100f, 0f), new Vector2(100f, 100f), panel.Transform);
        var log = new List<string>();
        Watch(panel.GameObject.AddComponent<UiEventTrigger>(), "panel", log);
        Watch(child.GameObject.AddComponent<UiEventTrigger>(), "child", log);

        // The child spans x 50 to 150 inside the panel's −200 to 200, so x −100 is on the panel
        // alone and x 100 is on both. Moving onto the child must not exit the panel, because the
        // child is nested in it; the panel's exit comes at OffButton.
        ui.Press(UiFixture.Screen(-100f, 0f));
        ui.MoveTo(UiFixture.Screen(100f, 0f));
        ui.MoveTo(UiFixture.Screen(-100f, 0f));
        ui.MoveTo(OffButton);

        Assert.Equal(new[] { "panel enter", "child enter", "child exit", "panel exit" }, log);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_other_listeners_still_run()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Start", Vector2.Zero, new Vector2(200f, 100f));
        var ran = 0;
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught per listener.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran++);
        var errors = Log.ErrorCount;

        ui.Tap(OnButton);

        Assert.Equal(1, ran);
        Assert.True(Log.ErrorCount > errors);
    }

    [Fact]
    public void Routing_a_held_drag_and_collecting_the_draw_list_allocate_nothing()
    {
        using var ui = new UiFixture();
        var slider = MakeSlider(ui, out _);
        slider.WholeNumbers = false;
        var menu = ui.Rect("Menu", new Vector2(0f, 500f), new Vector2(400f, 200f));
        menu.GameObject.AddComponent<UiGroup>().Alpha = 0.5f;
        ui.Button("Play", Vector2.Zero, new Vector2(100f, 100f), menu.Transform).GameObject.AddComponent<UiShadow>();
        var items = new List<UiDrawItem>(64);
        ui.Press(UiFixture.Screen(-100f, 0f));
        // Warm-up rounds let first-use costs such as JIT compilation happen before the measured
        // loop.
        for (var i = 0; i < 20; i++)
        {
            Step(ui, i, items);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Step(ui, i, items);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The slider's background, fill and handle plus the Play button account for 4 items, which
        // shows that the measured loop really produced a draw list.
        Assert.Equal(4, items.Count);

        static void Step(UiFixture ui, int i, List<UiDrawItem> items)
        {
            // Feeds the input directly, in frame order: set the pointer, begin the input frame,
            // route it, then collect. The finger moves one canvas unit per step, 0.025 in slider
            // value, so the drag keeps producing new values. Being static, the function captures
            // nothing and adds no closure.
            ui.World.Input.SetPointer(0, true, UiFixture.Screen(-100f + i % 50, 0f));
            ui.World.Input.BeginFrame();
            ui.World.Ui.ProcessPointer();
            ui.World.Ui.CollectDrawList(items);
        }
    }

    /// <summary>A 400×40 slider at the canvas centre over 0..10 in whole numbers, with fill and handle on its track.</summary>
    private static UiSlider MakeSlider(UiFixture ui, out UiRect handle)
    {
        var background = ui.Image("Volume", Vector2.Zero, new Vector2(400f, 40f));
        var slider = background.GameObject.AddComponent<UiSlider>();
        var fillArea = ui.Rect("Fill Area", Vector2.Zero, Vector2.Zero, background.Transform);
        // Anchors from 0 to 1 with no offset stretch the area over the whole slider, so anchor
        // fractions inside it match fractions of the 400-unit track. The handle area below is set
        // up the same way.
        fillArea.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = ui.Image("Fill", Vector2.Zero, Vector2.Zero, fillArea.Transform).Rect;
        var handleArea = ui.Rect("Handle Area", Vector2.Zero, Vector2.Zero, background.Transform);
        handleArea.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        handle = ui.Image("Handle", Vector2.Zero, new Vector2(40f, 0f), handleArea.Transform).Rect;
        // With no size delta the fill's extent comes from its anchors alone, which the slider
        // moves with the value.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        return slider;
    }

    /// <summary>
    /// Tags entries with a name, so two triggers can share one log and their relative order can be
    /// checked.
    /// </summary>
    private static void Watch(UiEventTrigger trigger, string name, List<string> log)
    {
        trigger.Add(PointerEventKind.Enter, () => log.Add(name + " enter"));
        trigger.Add(PointerEventKind.Exit, () => log.Add(name + " exit"));
    }
}
