using System.Diagnostics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

public class CallbackTimingTests
{
    /// <summary>Takes at least a few milliseconds in each update and each step.</summary>
    private sealed class Slow : Component
    {
        public const int MILLISECONDS = 3;

        protected internal override void Update() => Thread.Sleep(MILLISECONDS);

        protected internal override void FixedUpdate() => Thread.Sleep(MILLISECONDS);
    }

    [Fact]
    public void A_timed_component_s_updates_and_steps_are_counted_and_an_untimed_one_s_are_not()
    {
        using var h = new EngineHarness();
        var timed = h.World.CreateObject("timed").AddComponent<Slow>();
        h.World.CreateObject("untimed").AddComponent<Slow>();
        var steps = h.World.Time.StepCount;
        h.World.TimeCallbacks(timed);

        var start = Stopwatch.GetTimestamp();
        h.Frames(6, 1.0 / 50.0);
        var whole = Stopwatch.GetTimestamp() - start;

        // Six updates and six steps of the timed one at the least; the untimed one's as many again left out.
        var calls = 6 + (int)(h.World.Time.StepCount - steps);
        Assert.InRange(calls, 11, 12);
        Assert.True(h.World.TimedCallbackTicks >= calls * Slow.MILLISECONDS * Stopwatch.Frequency / 1000);
        Assert.True(h.World.TimedCallbackTicks < whole - (calls * Slow.MILLISECONDS * Stopwatch.Frequency / 1000) + 1);
    }

    [Fact]
    public void Nothing_is_timed_until_asked()
    {
        using var h = new EngineHarness();
        h.World.CreateObject("untimed").AddComponent<Slow>();

        h.Frames(3, 1.0 / 50.0);

        Assert.Equal(0, h.World.TimedCallbackTicks);
    }
}
