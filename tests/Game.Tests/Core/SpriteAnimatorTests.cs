/*
 * Checks which sprite is shown, and on which frame, by the components that switch, loop and
 * traverse sprites. World and Ui build an object with a display and the component under test, and
 * FramesUntilChange steps the world until the display changes, so timing is asserted as a count of
 * frames. At 1/120 s a frame, the shared duration of 0.105 s is 12.6 frames long, so a change
 * normally lands on the 13th.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

public sealed class SpriteAnimatorTests : IDisposable
{
    // Thresholds chosen to fall between 1/120 s frames, so the frame a change lands on is exact.
    private const float DURATION = 0.105f;

    private readonly TestWorld t = new();
    private readonly Sprite[] frames = MakeFrames(4);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The sprites share a one-pixel texture and are told apart by reference, which is why the
    /// tests use Assert.Same.
    /// </summary>
    private static Sprite[] MakeFrames(int count)
    {
        var texture = new Texture("frames", 1, 1, [255, 255, 255, 255]);
        var sprites = new Sprite[count];
        for (var i = 0; i < count; i++)
        {
            sprites[i] = new Sprite($"frame{i}", texture, 16f);
        }

        return sprites;
    }

    /// <summary>
    /// Shows frame 0 and fills in sprites and duration before any step, so the component's first
    /// update already has them.
    /// </summary>
    private (SpriteRenderer Display, T Animator) World<T>() where T : SpriteSwitcher, new()
    {
        var obj = t.World.CreateObject(typeof(T).Name);
        var display = obj.AddComponent<SpriteRenderer>();
        display.Sprite = frames[0];
        var animator = obj.AddComponent<T>();
        animator.sprites = frames;
        animator.spriteDuration = DURATION;
        return (display, animator);
    }

    /// <summary>
    /// The constraint is just Component, so the caller has to set sprites and duration itself
    /// before stepping.
    /// </summary>
    private (UiImage Image, T Animator) Ui<T>() where T : Component, new()
    {
        var obj = t.World.CreateObject(typeof(T).Name);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = frames[0];
        return (image, obj.AddComponent<T>());
    }

    /// <summary>Steps until <paramref name="shown"/> changes and returns the frames it took.</summary>
    private int FramesUntilChange(Func<Sprite?> shown, int max = 60)
    {
        // Compared by reference, so a switch to the sprite already on show does not count as a
        // change.
        var before = shown();
        return t.RunUntil(() => !ReferenceEquals(shown(), before), max);
    }

    [Fact]
    public void A_burst_of_three_requests_plays_at_a_third_a_half_and_the_whole_duration()
    {
        var (display, switcher) = World<SpriteSwitcher>();
        // All three requests are queued before any step. Each wait is the duration divided by the
        // requests still queued: 0.105 / 3, / 2 and / 1 last 4.2, 6.3 and 12.6 frames, each
        // rounded up to a whole frame.
        switcher.SetSprite(1);
        switcher.SetSprite(2);
        switcher.SetSprite(3);

        // 0.035 s, 0.0525 s and 0.105 s: the 5th, 7th and 13th frame after the one before.
        Assert.Equal(5, FramesUntilChange(() => display.Sprite));
        Assert.Same(frames[1], display.Sprite);
        Assert.Equal(7, FramesUntilChange(() => display.Sprite));
        Assert.Same(frames[2], display.Sprite);
        Assert.Equal(13, FramesUntilChange(() => display.Sprite));
        Assert.Same(frames[3], display.Sprite);
    }

    [Fact]
    public void A_repeated_request_is_dropped_before_it_shows_and_frame_zero_is_dropped_first()
    {
        var (display, switcher) = World<SpriteSwitcher>();
        display.Sprite = frames[3];
        switcher.SetSprite(0);
        switcher.SetSprite(2);
        switcher.SetSprite(2);
        // There are only four frames, so 7 is ignored and leaves no trace: previousSprite still
        // ends at 2.
        switcher.SetSprite(7);

        // Sixty frames outlast four full durations (52 frames), so anything queued would have been
        // shown by now.
        t.Step(60);
        Assert.Same(frames[2], display.Sprite);
        Assert.Equal(2, switcher.previousSprite);
    }

    [Fact]
    public void The_iterator_loops_and_freezes_while_paused()
    {
        var (display, iterator) = World<SpriteIterator>();
        var seen = new List<Sprite?>();
        // Five changes are one more than the four frames, enough to see the step from the last
        // frame to 0 and on to 1.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(13, FramesUntilChange(() => display.Sprite));
            seen.Add(display.Sprite);
        }

        // currentIndex 0 is the authored frame, so the loop starts at frame 1 and wraps.
        Assert.Equal([frames[1], frames[2], frames[3], frames[0], frames[1]], seen);

        PauseManager.SetPause(t.World, true);
        var held = display.Sprite;
        // Time enough for nine changes if the loop were still running.
        t.Step(120);
        Assert.Same(held, display.Sprite);
    }

    [Fact]
    public void The_traversal_shows_each_frame_for_the_duration_then_calls_back_once()
    {
        var (image, traversal) = Ui<SpriteTraversal>();
        traversal.sprites = frames;
        traversal.spriteDuration = DURATION;
        t.Step();
        var calls = 0;
        var callFrame = 0L;
        traversal.TraverseForward(() =>
        {
            calls++;
            callFrame = t.World.Time.FrameCount;
        });

        // Starts at 1 because frame 0 is already on show.
        for (var i = 1; i < frames.Length; i++)
        {
            // The duration ends between the 12th and 13th frame, so a change may land on either.
            Assert.InRange(FramesUntilChange(() => image.Sprite), 12, 13);
            Assert.Same(frames[i], image.Sprite);
        }

        var lastShown = t.World.Time.FrameCount;
        t.Step(30);
        Assert.Equal(1, calls);
        // The callback comes one frame after the last sprite appears, not a full duration later;
        // the 30 extra steps show that it is not repeated.
        Assert.Equal(lastShown + 1, callFrame);

        // And back down to the first frame.
        traversal.TraverseBackward(() => calls++);
        // Three changes of at most 13 frames take 39, so 60 leave room for the callback, which
        // raises the shared count from 1 to 2.
        t.Step(60);
        Assert.Same(frames[0], image.Sprite);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_traversal_started_from_its_own_callback_is_notified_too()
    {
        var (image, traversal) = Ui<SpriteTraversal>();
        traversal.sprites = frames;
        traversal.spriteDuration = DURATION;
        t.Step();
        var backAtStart = false;
        // The backward traversal is requested while the forward callback is still running.
        // Clearing the stored callback after invoking it would wipe out the new one, and
        // backAtStart would stay false.
        traversal.TraverseForward(() => traversal.TraverseBackward(() => backAtStart = true));

        // Both ways together are six changes, about 78 frames.
        t.Step(150);
        Assert.True(backAtStart);
        Assert.Same(frames[0], image.Sprite);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_loading_loop_runs_through_a_pause_only_on_real_time(bool isPlayedPaused, bool advances)
    {
        var (image, loading) = Ui<LoadingSpriteIterator>();
        loading.sprites = frames;
        loading.spriteDuration = DURATION;
        // Has to be set before the first step, since the test never calls SetPlay.
        loading.isPlayingFromStart = true;
        loading.isPlayedPaused = isPlayedPaused;
        t.Step();
        PauseManager.SetPause(t.World, true);

        // Forty frames last just over three durations, short of the four that bring the loop back
        // to frame 0, where it would look as if it had never moved.
        t.Step(40);
        Assert.Equal(advances, !ReferenceEquals(frames[0], image.Sprite));
    }

    [Fact]
    public void Restarting_the_loading_loop_drops_what_was_still_queued()
    {
        var (image, loading) = Ui<LoadingSpriteIterator>();
        loading.sprites = frames;
        loading.spriteDuration = DURATION;
        loading.isPlayingFromStart = true;
        t.Step();

        // The first cycle queues 1, 2, 3 (0 equals the starting request); stop once frame 1 shows.
        FramesUntilChange(() => image.Sprite);
        Assert.Same(frames[1], image.Sprite);
        loading.SetPlay(false);
        // Long enough for both queued frames to appear if stopping had kept them.
        t.Step(60);
        Assert.Same(frames[1], image.Sprite);

        // 2 and 3 are gone: the new cycle starts over from 0, which now differs from the last request.
        loading.SetPlay(true);
        var order = new List<Sprite?>();
        for (var i = 0; i < 4; i++)
        {
            // The first change goes from the held frame 1 back to 0, so four changes make a whole
            // cycle, each after a full duration.
            Assert.Equal(13, FramesUntilChange(() => image.Sprite));
            order.Add(image.Sprite);
        }

        Assert.Equal([frames[0], frames[1], frames[2], frames[3]], order);
    }
}
