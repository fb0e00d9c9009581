/*
 * Drives the tutorial's hand image through queued sub-actions and reads its alpha and position
 * frame by frame. The constructor builds a canvas with the hand at a known rest position and runs
 * one frame. Each test then pushes a sequence, calls StartPlaying and steps the world at 1/120 s,
 * so durations turn into frame counts.
 */
using System.Numerics;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Tutorial;

namespace Silkfall.Game.Tests.Tutorial;

public sealed class TutorialActionTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly TutorialAction hand;
    private readonly UiImage image;

    public TutorialActionTests()
    {
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = t.World.CreateObject("Hand", canvas.Transform);
        obj.AddComponent<UiRect>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(8f, 8f));
        image = obj.AddComponent<UiImage>();
        hand = obj.AddComponent<TutorialAction>();
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Distance from rest; the subtracted vector must stay equal to the anchored position set in
    /// the constructor.
    /// </summary>
    private Vector2 Offset => hand.GetComponent<UiRect>()!.AnchoredPosition - new Vector2(10f, 20f);

    [Fact]
    public void The_tap_demonstration_repeats_until_stopped_and_stopping_hides_the_hand_at_once()
    {
        hand.PushSetRelativePosition(0f, 0f).PushPress().PushSleep(0.25f).PushRelease().PushSleep(0.5f);
        hand.StartPlaying();

        // A loop is a press (1/8 s), a quarter second, a release and half a second; watch three of them.
        var shown = 0;
        for (var i = 0; i < 3 * 120; i++)
        {
            // Counts upward crossings to full alpha, not frames at full alpha, because the hand
            // stays shown through the quarter-second sleep and would be counted many times per
            // loop.
            var before = image.Alpha;
            t.Step();
            if (before < 1f && image.Alpha >= 1f)
            {
                shown++;
            }
        }

        Assert.InRange(shown, 3, 4);
        Assert.True(hand.IsPlaying);

        hand.StopPlayingAndClear();
        Assert.Equal(0f, image.Alpha);
        Assert.Equal(0, hand.SubActionCount);
        // Half a second more shows that no leftover sub-action brings the hand back.
        t.Step(60);
        Assert.Equal(0f, image.Alpha);
    }

    [Fact]
    public void A_press_starts_from_nothing_even_when_the_hand_shows()
    {
        image.SetAlpha(1f);
        hand.PushPress().PushSleep(5f);
        hand.StartPlaying();
        Assert.Equal(0f, image.Alpha);
    }

    [Fact]
    public void A_swipe_slides_through_its_rest_to_the_far_side_at_the_hands_speed()
    {
        hand.maxOffset = 2f;
        hand.movementSpeed = 4f;
        // At 1000 per second alpha gains about 8 in a 1/120 s frame, so the press is over in one
        // frame and barely delays the slide.
        hand.deltaAlpha = 1000f;
        hand.PushRandomSwipe();
        hand.StartPlaying();
        var start = Offset;
        Assert.Equal(2f, start.Length(), 3);

        // Past the press's fade (a frame), one second of slide.
        t.Step(1);
        t.Step(120);
        var end = Offset;
        // Speed 4 for one second covers 4 units, from 2 on one side of the rest to 2 on the other.
        // The direction is random, so the end is compared with the negated start. One decimal
        // leaves room for a frame's travel, 4/120 or about 0.03.
        Assert.Equal(4f, Vector2.Distance(start, end), 1);
        Assert.Equal(-start.X, end.X, 1);
        Assert.Equal(-start.Y, end.Y, 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_hand_plays_through_the_tutorial_pause_and_stands_still_in_the_game_pause(bool gamePause, bool moves)
    {
        PauseManager.SetTutorialPause(t.World, true);
        PauseManager.SetPause(t.World, gamePause);
        hand.PushPress().PushSleep(1f);
        hand.StartPlaying();
        // Six frames are 0.05 s, inside the 1/8 s press, so a hand that plays is partly faded in
        // and one that stands still is at zero.
        t.Step(6);
        Assert.Equal(moves, image.Alpha > 0f);
    }
}
