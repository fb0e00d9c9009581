/*
 * Checks the queue that carries callbacks from any thread to a world's main thread.
 * RunOnMainThread stores an action for one world, and that world's next Step runs what was queued
 * before it, in order. The tests cover threads, nesting, exceptions, a disposed world and memory
 * use.
 */
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

[Collection(QuietCollection.Name)]
public sealed class DispatcherTests
{
    [Fact]
    public void Callbacks_queued_from_other_threads_run_on_the_next_frame_in_order()
    {
        using var t = new TestWorld();
        t.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var threads = new List<int>();

        // One producer thread per lane; the order within each lane must survive.
        var lanes = new Thread[4];
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            // The loop variable is shared by the closures, so each thread needs its own copy of
            // the lane number.
            var l = lane;
            lanes[lane] = new Thread(() =>
            {
                for (var i = 0; i < 250; i++)
                {
                    // The value holds both lane and position: lane 2, item 7 is 2007, and dividing
                    // by 1000 gives the lane back.
                    var value = l * 1000 + i;
                    Dispatcher.RunOnMainThread(t.World, () =>
                    {
                        ran.Add(value);
                        threads.Add(Environment.CurrentManagedThreadId);
                    });
                }
            });
            lanes[lane].Start();
        }

        foreach (var thread in lanes)
        {
            thread.Join();
        }

        // The producers have finished, yet nothing has run: queuing must not execute the action on
        // the calling thread. That is also why the plain lists need no lock.
        Assert.Empty(ran);
        t.Step();

        Assert.Equal(1000, ran.Count);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            var own = ran.FindAll(v => v / 1000 == lane);
            Assert.Equal(Enumerable.Range(lane * 1000, 250), own);
        }
    }

    [Fact]
    public void A_callback_queued_inside_a_callback_waits_for_the_following_frame()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        Dispatcher.RunOnMainThread(t.World, () =>
        {
            log.Add($"outer@{t.World.Time.FrameCount}");
            Dispatcher.RunOnMainThread(t.World, () => log.Add($"inner@{t.World.Time.FrameCount}"));
        });
        Dispatcher.RunOnMainThread(t.World, () => log.Add($"second@{t.World.Time.FrameCount}"));

        t.Step();
        Assert.Equal(["outer@1", "second@1"], log);
        t.Step();
        Assert.Equal(["outer@1", "second@1", "inner@2"], log);
    }

    [Fact]
    public void A_failing_callback_does_not_stop_the_others()
    {
        using var t = new TestWorld();
        var ran = false;
        Dispatcher.RunOnMainThread(t.World, () => throw new InvalidOperationException("boom"));
        Dispatcher.RunOnMainThread(t.World, () => ran = true);

        // The exception must neither leave Step nor end the pass over the queue.
        t.Step();
        Assert.True(ran);
    }

    [Fact]
    public void Work_queued_for_a_finished_world_is_dropped()
    {
        var ran = false;
        using (var old = new TestWorld())
        {
            // The first world is disposed without a step, so its callback is still waiting when it
            // ends and must not reach the next world.
            Dispatcher.RunOnMainThread(old.World, () => ran = true);
        }

        using var next = new TestWorld();
        next.Step(2);
        Assert.False(ran);
    }

    [Fact]
    public void Dispatching_allocates_nothing_once_warm()
    {
        using var t = new TestWorld();
        var count = 0;
        // One delegate is created up front and reused, because a new closure in the loop would
        // itself allocate and spoil the measurement.
        Action tick = () => count++;
        for (var i = 0; i < 64; i++)
        {
            Dispatcher.RunOnMainThread(t.World, tick);
            t.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Dispatcher.RunOnMainThread(t.World, tick);
            Dispatcher.RunOnMainThread(t.World, tick);
            t.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames did real work: 64 warm-up calls plus 200 frames with two
        // calls each, 464 in all.
        Assert.Equal(64 + 400, count);
    }
}
