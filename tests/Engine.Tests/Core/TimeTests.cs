/*
 * Checks the world's clock, fixed steps and scheduler by driving an EngineHarness by hand. A test
 * sets the time scale, frame cap or timers, runs frames of a known length and compares counts with
 * the time that passed, at 0.02 s a step. A default harness frame lasts 1/120 s, so 120 frames
 * make one second. Two tests measure allocated bytes instead and need warm-up rounds before the
 * measurement.
 */
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

[Collection(QuietCollection.Name)]
public class TimeTests
{
    [Theory]
    [InlineData(60, 120, 100)]
    [InlineData(120, 240, 100)]
    [InlineData(144, 288, 100)]
    [InlineData(30, 60, 100)]
    public void Two_seconds_of_frames_at_any_rate_run_one_hundred_steps(int hz, int frames, int expectedSteps)
    {
        using var h = new EngineHarness();
        var counter = h.World.CreateObject("c").AddComponent<Counter>();

        // Each row lasts two seconds, such as 288 frames at 144 Hz, and 2 / 0.02 gives 100 steps.
        h.Frames(frames, 1.0 / hz);

        // One step may still be owed to float rounding at the very end.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, counter.Updates);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_step_cap_and_drops_the_rest()
    {
        using var h = new EngineHarness(maxStepsPerFrame: 5);
        var counter = h.World.CreateObject("c").AddComponent<Counter>();
        // Raised above 2 s so the frame cap doesn't shorten the stall and the step cap is what
        // limits it.
        h.World.Time.MaximumDeltaTime = 10f;

        h.Frame(2.0);

        Assert.Equal(5, counter.Steps);
        // The stall owed 100 steps and ran 5. Had the other 95 been kept, this frame would run 5
        // more and not 1.
        h.Frame(0.02);
        Assert.Equal(6, counter.Steps);
    }

    // A zero cap would freeze every frame at no time; a negative one would throw in every frame.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_cap_that_would_stop_time_is_refused_and_the_old_one_kept(float cap)
    {
        using var h = new EngineHarness();

        Assert.Throws<ArgumentOutOfRangeException>(() => h.World.Time.MaximumDeltaTime = cap);

        // The one-second frame is longer than the default cap, so the delta shows which cap is in
        // force.
        h.Frame(1.0);
        Assert.Equal(GameTime.DefaultMaximumDeltaTime, h.World.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Time_scale_zero_stops_steps_and_scaled_timers_but_not_unscaled_ones()
    {
        using var h = new EngineHarness();
        var counter = h.World.CreateObject("c").AddComponent<Counter>();
        var scaledFired = 0;
        var unscaledFired = 0;
        h.World.Scheduler.After(0.5f, () => scaledFired++);
        h.World.Scheduler.After(0.5f, () => unscaledFired++, unscaled: true);

        h.World.Time.TimeScale = 0f;
        // One second of real time: past 0.5 s for the unscaled timer, while scaled time stands
        // still.
        h.Frames(120);

        Assert.Equal(0, counter.Steps);
        Assert.Equal(120, counter.Updates);
        Assert.Equal(0, scaledFired);
        Assert.Equal(1, unscaledFired);
        Assert.Equal(0f, h.World.Time.DeltaTime);
        Assert.True(h.World.Time.UnscaledDeltaTime > 0f);

        h.World.Time.TimeScale = 1f;
        // 61 frames are about 0.508 s, one frame beyond the wait, which leaves room for rounding.
        h.Frames(61);
        Assert.Equal(1, scaledFired);
    }

    [Fact]
    public void Half_time_scale_halves_the_steps()
    {
        using var h = new EngineHarness();
        var counter = h.World.CreateObject("c").AddComponent<Counter>();
        h.World.Time.TimeScale = 0.5f;

        // Two real seconds at half scale are one scaled second, or 50 steps, with one allowed for
        // rounding.
        h.Frames(240);

        Assert.InRange(counter.Steps, 49, 50);
    }

    [Fact]
    public void Delta_time_inside_a_step_is_the_fixed_step()
    {
        using var h = new EngineHarness();
        var probe = h.World.CreateObject("p").AddComponent<DeltaProbe>();

        // Long enough for two steps of 0.02 s with 0.01 s left over, so DeltaTime has to change
        // value between FixedUpdate and Update.
        h.Frame(0.05);

        Assert.Equal(0.02f, probe.StepDelta);
        Assert.Equal(0.05f, probe.FrameDelta, 5);
    }

    [Fact]
    public void Repeating_timers_fire_on_their_beat_and_stop_with_their_owner()
    {
        using var h = new EngineHarness();
        var owner = h.World.CreateObject("owner").AddComponent<Counter>();
        var beats = 0;
        h.World.Scheduler.Every(0.25f, () => beats++, owner);

        h.Frames(120);
        Assert.Equal(4, beats);

        h.World.Destroy(owner.GameObject);
        h.Frames(120);
        Assert.Equal(4, beats);
        Assert.Equal(0, h.World.Scheduler.PendingCount);
    }

    [Fact]
    public void Delayed_destroy_happens_after_its_wait()
    {
        using var h = new EngineHarness();
        var obj = h.World.CreateObject("doomed");
        h.World.Destroy(obj, 1f);

        // 100 frames are about 0.83 s and 130 about 1.08 s, either side of the one-second wait.
        h.Frames(100);
        Assert.False(obj.IsDestroyed);
        h.Frames(30);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Scheduling_with_a_cached_delegate_allocates_nothing_in_steady_state()
    {
        using var h = new EngineHarness();
        Action tick = static () => { };
        // 64 timers pending at once make the scheduler grow up front. At 1 ms each is due by the
        // next frame, so the measured loop holds one at a time.
        for (var i = 0; i < 64; i++)
        {
            h.World.Scheduler.After(0.001f, tick);
        }

        h.Frames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            h.World.Scheduler.After(0.001f, tick);
            h.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_crowd_of_timers_ending_together_allocates_nothing_once_the_slots_exist()
    {
        using var h = new EngineHarness();
        Action tick = static () => { };
        // One timer is pending at a time here, against 24 together below, so the number ending in
        // one frame is new when measured.
        for (var i = 0; i < 8; i++)
        {
            h.World.Scheduler.After(0.001f, tick);
            h.Frames(2);
        }

        // More timers end in one frame than ever before, all within the first slots.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 24; i++)
        {
            h.World.Scheduler.After(0.001f, tick);
        }

        h.Frames(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, h.World.Scheduler.PendingCount);
    }

    private sealed class DeltaProbe : Component
    {
        public float StepDelta { get; private set; }

        public float FrameDelta { get; private set; }

        protected internal override void FixedUpdate() => StepDelta = Time.DeltaTime;

        protected internal override void Update() => FrameDelta = Time.DeltaTime;
    }
}
