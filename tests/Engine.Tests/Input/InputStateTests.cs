/*
 * Checks how InputState turns pointer changes, which can arrive several to a frame, into touches
 * read once per frame. Tests queue changes with SetPointer, call BeginFrame and read the phases.
 * Changes that can't share a frame wait for later ones, so a short press is still seen as Began
 * and then Ended. Menu keys wait in the same way, one per frame.
 */
using System.Numerics;
using Silkfall.Engine.Input;

namespace Silkfall.Engine.Tests.Input;

[Collection(QuietCollection.Name)]
public class InputStateTests
{
    private static readonly Vector2 A = new(10f, 20f);
    private static readonly Vector2 B = new(40f, 50f);

    /// <summary>Runs one frame and lists finger 0's phase, or "-" when it has no touch.</summary>
    private static string Frame(InputState input)
    {
        // Moves the input on by one frame, so the order in which a test calls this helper matters.
        // Several callers list the calls in an array, which C# evaluates left to right.
        input.BeginFrame();
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == 0)
            {
                return $"{touch.Phase}@{touch.Position.X:0},{touch.Position.Y:0}";
            }
        }

        return "-";
    }

    [Fact]
    public void A_press_and_release_between_two_frames_begin_in_one_frame_and_end_in_the_next()
    {
        var input = new InputState();
        input.SetPointer(0, true, A);
        input.SetPointer(0, false, A);

        Assert.Equal(["Began@10,20", "Ended@10,20", "-"], new[] { Frame(input), Frame(input), Frame(input) });
    }

    [Fact]
    public void Two_quick_clicks_in_one_gap_are_two_whole_touches_in_order_where_each_happened()
    {
        var input = new InputState();
        input.SetPointer(0, true, A);
        input.SetPointer(0, false, A);
        input.SetPointer(0, true, B);
        input.SetPointer(0, false, B);

        // Four changes need four frames, and the fifth shows that nothing is left. The two
        // positions tell the clicks apart.
        var frames = new[] { Frame(input), Frame(input), Frame(input), Frame(input), Frame(input) };

        Assert.Equal(["Began@10,20", "Ended@10,20", "Began@40,50", "Ended@40,50", "-"], frames);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_gap_end_the_held_touch_before_the_new_one_begins()
    {
        var input = new InputState();
        input.SetPointer(0, true, A);
        // The press is consumed here, so the gap below starts with a touch already held.
        Frame(input);

        input.SetPointer(0, false, A);
        input.SetPointer(0, true, B);

        Assert.Equal(["Ended@10,20", "Began@40,50", "Stationary@40,50"], new[] { Frame(input), Frame(input), Frame(input) });
    }

    [Fact]
    public void A_press_held_across_frames_follows_the_pointer_as_before()
    {
        var input = new InputState();
        input.SetPointer(0, true, A);
        // The press hasn't been seen yet, so this moves it and it begins at B. A similar call
        // after the first frame gives Moved.
        input.SetPointer(0, true, B);
        var began = Frame(input);
        input.SetPointer(0, true, A);
        var moved = Frame(input);
        // Ended keeps the last held position, (10, 20), and not the zero passed with the release.
        input.SetPointer(0, false, Vector2.Zero);

        Assert.Equal(["Began@40,50", "Moved@10,20", "Ended@10,20", "-"], new[] { began, moved, Frame(input), Frame(input) });
    }

    [Fact]
    public void A_waiting_release_does_not_hold_back_another_finger()
    {
        var input = new InputState();
        input.SetPointer(0, true, A);
        input.SetPointer(0, false, A);
        input.SetPointer(1, true, B);

        // Finger 0's release waits behind its press, while finger 1 begins in this same frame.
        input.BeginFrame();

        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(new Touch(1, TouchPhase.Began, B, Vector2.Zero), input.GetTouch(1));
    }

    [Fact]
    public void Focus_lost_right_after_a_quick_press_still_lets_the_press_be_seen()
    {
        var input = new InputState();
        input.SetPointer(0, true, A);
        // The release this causes waits a frame, as one from SetPointer would.
        input.ReleaseAll();

        Assert.Equal(["Began@10,20", "Ended@10,20", "-"], new[] { Frame(input), Frame(input), Frame(input) });
    }

    [Fact]
    public void A_flood_of_clicks_beyond_the_queue_never_leaves_a_finger_stuck_down()
    {
        var input = new InputState();
        for (var i = 0; i < InputState.MaxQueuedChanges * 3; i++)
        {
            // Even i presses and odd i releases, with three times as many changes as the queue's
            // limit.
            input.SetPointer(0, i % 2 == 0, A);
        }

        var last = "";
        // Bounded, so a finger stuck down fails the test and does not hang it.
        for (var f = 0; f < InputState.MaxQueuedChanges * 3 && last != "-"; f++)
        {
            last = Frame(input);
        }

        Assert.Equal("-", last);
        Assert.Equal("-", Frame(input));
    }

    [Fact]
    public void Queued_clicks_allocate_nothing_once_running()
    {
        var input = new InputState();
        Frame(input);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            input.SetPointer(0, true, A);
            input.SetPointer(0, false, B);
            // BeginFrame is called directly because the Frame helper builds a string. Two frames
            // use up the press and the release, so nothing piles up from round to round.
            input.BeginFrame();
            input.BeginFrame();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Each_key_shows_for_exactly_one_frame(bool back, bool pause)
    {
        var input = new InputState();
        if (back)
        {
            input.PressBack();
        }

        if (pause)
        {
            input.PressPause();
        }

        input.BeginFrame();
        // Copied before the second BeginFrame, which clears both flags.
        var first = (input.BackPressed, input.PausePressed);
        input.BeginFrame();

        Assert.Equal((back, pause), first);
        Assert.Equal((false, false), (input.BackPressed, input.PausePressed));
    }

    [Fact]
    public void Menu_keys_pressed_between_two_frames_come_one_a_frame_in_order()
    {
        var input = new InputState();
        input.PressNavigation(NavigationKey.Down);
        input.PressNavigation(NavigationKey.Submit);
        var seen = new List<NavigationKey>();
        for (var i = 0; i < 3; i++)
        {
            input.BeginFrame();
            seen.Add(input.NavigationPressed);
        }

        Assert.Equal([NavigationKey.Down, NavigationKey.Submit, NavigationKey.None], seen);
    }
}
