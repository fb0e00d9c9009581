/*
 * Feeds scripted touches to an InputProcessor and checks the gesture state it returns frame by
 * frame. Step and Lift set the pointer, run one frame and only then call ProcessMovementInput, so
 * the processor sees the input of the frame just stepped; Tap is one Step and one Lift. The
 * processor remembers the gesture and the last tap between calls, so each test builds its own
 * through NewProcessor.
 */
using System.Numerics;
using Silkfall.Engine.UI;
using Silkfall.Game.Character;
using State = Silkfall.Game.Character.InputProcessor.State;

namespace Silkfall.Game.Tests.Character;

public class InputProcessorTests
{
    /// <summary>
    /// Travel from the press point at which a drag turns from a tap into a swipe; 10 itself already
    /// counts as a swipe.
    /// </summary>
    private const float THRESHOLD = 10f;
    private static readonly Vector2 Start = new(200f, 300f);

    [Theory]
    [InlineData(0f, State.TAP)]
    [InlineData(9.9f, State.TAP)]
    [InlineData(10f, State.SWIPE)]
    [InlineData(150f, State.SWIPE)]
    public void A_release_is_a_swipe_once_the_travel_reaches_the_threshold(float travel, State expected)
    {
        using var rig = new CharacterRig();
        var input = NewProcessor(rig);

        Step(rig, input, Start);
        // The finger moves down the screen, so the reported movement is negative in Y.
        var held = Step(rig, input, Start + new Vector2(0f, -travel));
        var released = Lift(rig, input, out var movement);

        // While the finger is down the answer is only AIMING or NONE; TAP and SWIPE come on
        // release.
        Assert.Equal(expected == State.SWIPE ? State.AIMING : State.NONE, held);
        Assert.Equal(expected, released);
        Assert.Equal(-travel, movement.Y, 3);
    }

    [Fact]
    public void A_drag_that_comes_back_before_release_is_a_tap()
    {
        using var rig = new CharacterRig();
        var input = NewProcessor(rig);

        Step(rig, input, Start);
        Assert.Equal(State.AIMING, Step(rig, input, Start + new Vector2(40f, 0f)));
        // Travel is the distance from the press point to where the finger is now. Here that is 2,
        // although the finger has covered 40 + 38 = 78 along its way, so the aim is dropped again.
        Assert.Equal(State.NONE, Step(rig, input, Start + new Vector2(2f, 0f)));
        Assert.Equal(State.TAP, Lift(rig, input, out _));
    }

    /// <summary>Taps released after the given gaps (seconds) with a 0.5 s window.</summary>
    [Theory]
    [InlineData(false, new[] { 0.1 }, new[] { State.TAP, State.TAP })]
    [InlineData(true, new[] { 0.4 }, new[] { State.TAP, State.DOUBLE_TAP })]
    [InlineData(true, new[] { 0.6 }, new[] { State.TAP, State.TAP })]
    [InlineData(true, new[] { 0.4, 0.2 }, new[] { State.TAP, State.DOUBLE_TAP, State.FALSE_DOUBLE_TAP })]
    [InlineData(true, new[] { 0.4, 0.3 }, new[] { State.TAP, State.DOUBLE_TAP, State.TAP })]
    // The false double tap is not recorded: the next window still counts from the double tap.
    [InlineData(true, new[] { 0.4, 0.1, 0.2 }, new[] { State.TAP, State.DOUBLE_TAP, State.FALSE_DOUBLE_TAP, State.TAP })]
    public void Quick_taps_become_double_taps_within_the_window(bool available, double[] gaps, State[] expected)
    {
        using var rig = new CharacterRig();
        var input = NewProcessor(rig);
        if (available)
        {
            // Without this call even taps 0.1 s apart stay plain taps, as the first row shows.
            input.SetDoubleTapAvailable();
        }

        var results = new List<State> { Tap(rig, input) };
        // In the last row the taps after the double tap come 0.1 s and 0.3 s after it. The second
        // of them is a TAP, just as in the row with gaps 0.4 and 0.3; measured from the false
        // double tap it would be only 0.2 s away and count as false too.
        foreach (var gap in gaps)
        {
            // A tap is down for two frames; the rest of the gap passes with the finger up.
            rig.Clock.Advance(gap - 2 * CharacterRig.FRAME);
            results.Add(Tap(rig, input));
        }

        Assert.Equal(expected, results);
    }

    [Fact]
    public void A_tap_right_after_a_swipe_is_a_plain_tap()
    {
        using var rig = new CharacterRig();
        var input = NewProcessor(rig);
        input.SetDoubleTapAvailable();

        Step(rig, input, Start);
        Step(rig, input, Start + new Vector2(50f, 0f));
        Assert.Equal(State.SWIPE, Lift(rig, input, out _));
        // The tap is released two frames after the swipe, well inside the double-tap window, so a
        // swipe must not count as the first tap of a pair.
        Assert.Equal(State.TAP, Tap(rig, input));
    }

    [Fact]
    public void A_touch_that_began_over_a_control_is_ignored_to_its_release()
    {
        using var rig = new CharacterRig();
        var input = NewProcessor(rig);

        // A pause button at the top of a 540×960 view, 100 pixels square around (100, 900).
        var canvas = rig.World.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        var button = rig.World.CreateObject("Pause", canvas.Transform);
        var rect = button.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(100f, 100f);
        // The anchored position is measured from the middle of the view, so half of 540 × 960 is
        // taken off: (100, 900) becomes (-170, 420).
        rect.AnchoredPosition = new Vector2(100f - 270f, 900f - 480f);
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        // The layout is worked out by hand because no frame has run yet, and the button needs its
        // rectangle before the first touch is tested against it.
        rig.World.Ui.UpdateLayout();

        // The finger presses on the button, drags 400 pixels off it and lets go. That is far past
        // the swipe threshold, so a NONE at each step can only come from where the touch began.
        var states = new List<State>
        {
            Step(rig, input, new Vector2(100f, 900f)),
            Step(rig, input, new Vector2(100f, 500f)),
            Lift(rig, input, out _),
        };

        Assert.All(states, s => Assert.Equal(State.NONE, s));

        // The next touch, away from the control, counts again.
        Assert.Equal(State.TAP, Tap(rig, input));
    }

    [Fact]
    public void Only_the_first_finger_steers_and_the_gesture_ends_with_the_last()
    {
        using var rig = new CharacterRig();
        var input = NewProcessor(rig);

        Step(rig, input, Start);
        // A second finger lands while the first is down. The first has moved just 3, under the
        // threshold, so the state stays NONE.
        rig.World.Input.SetPointer(1, true, Start + new Vector2(4f, 0f));
        Assert.Equal(State.NONE, Step(rig, input, Start + new Vector2(3f, 0f)));
        rig.Lift();
        rig.Frame();
        // The first finger is up but the second still rests on the screen, so the gesture has not
        // ended and no tap is reported yet.
        Assert.Equal(State.NONE, input.ProcessMovementInput(out _));
        rig.World.Input.SetPointer(1, false, Vector2.Zero);
        rig.Frame();
        Assert.Equal(State.TAP, input.ProcessMovementInput(out _));
    }

    private static InputProcessor NewProcessor(CharacterRig rig)
    {
        var input = new InputProcessor(rig.World);
        input.SetReleaseThreshold(THRESHOLD);
        // A multiplier of 1 keeps the window at the 0.5 s for which the gaps in the double-tap
        // rows are chosen.
        input.SetDoubleTapMultiplier(1f);
        return input;
    }

    private static State Step(CharacterRig rig, InputProcessor input, Vector2 at)
    {
        rig.Touch(at);
        rig.Frame();
        return input.ProcessMovementInput(out _);
    }

    private static State Lift(CharacterRig rig, InputProcessor input, out Vector2 movement)
    {
        rig.Lift();
        rig.Frame();
        return input.ProcessMovementInput(out movement);
    }

    private static State Tap(CharacterRig rig, InputProcessor input)
    {
        Step(rig, input, Start);
        return Lift(rig, input, out _);
    }
}
