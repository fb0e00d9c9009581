/*
 * Checks that MainThreadQueue takes work from other threads and runs it, in order, on the thread
 * that drains it. Some tests use a bare queue and call Drain themselves; others go through the
 * harness, where a frame drains the world's queue before its updates. Work posted during a drain
 * waits for the next one, and a callback that throws does not stop those behind it.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.Testing;

namespace Silkfall.Engine.Tests.Core;

[Collection(QuietCollection.Name)]
public class MainThreadQueueTests
{
    [Fact]
    public void Two_threads_posting_at_once_lose_nothing_and_keep_each_threads_order()
    {
        const int PerThread = 20_000;
        var queue = new MainThreadQueue();
        // A plain list without a lock is enough, since the posted actions add to it only while
        // this thread drains.
        var ran = new List<(int Thread, int Index)>(2 * PerThread);
        // Holds both threads until each is ready, so that their posts really overlap.
        using var start = new Barrier(2);

        var posters = new Thread[2];
        for (var t = 0; t < posters.Length; t++)
        {
            // The loop variable is shared by all closures, so each thread needs its own copy;
            // otherwise both could report the same or a wrong number.
            var thread = t;
            posters[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < PerThread; i++)
                {
                    var index = i;
                    queue.Post(() => ran.Add((thread, index)));
                }
            });
        }

        foreach (var poster in posters)
        {
            poster.Start();
        }

        // Drain while they post, as frames would.
        var drained = 0;
        while (posters[0].IsAlive || posters[1].IsAlive)
        {
            drained += queue.Drain();
        }

        // Posts made after the last drain in the loop are still waiting. Both threads have ended
        // by now, so one more drain empties the queue and the total must reach 40,000.
        drained += queue.Drain();

        Assert.Equal(2 * PerThread, drained);
        Assert.Equal(2 * PerThread, ran.Count);
        // Holds the index expected next from each thread, so a lost, repeated or swapped item
        // fails at once.
        var next = new int[2];
        foreach (var (thread, index) in ran)
        {
            Assert.Equal(next[thread], index);
            next[thread]++;
        }
    }

    [Fact]
    public void Work_posted_while_draining_runs_in_the_next_frame()
    {
        using var h = new EngineHarness();
        var log = new List<string>();
        h.World.MainThread.Post(() =>
        {
            log.Add($"outer@{h.World.Time.FrameCount}");
            h.World.MainThread.Post(() => log.Add($"inner@{h.World.Time.FrameCount}"));
        });
        h.World.MainThread.Post(() => log.Add($"second@{h.World.Time.FrameCount}"));

        h.Frame();
        // The queue drains before the frame is counted, hence 0 in the first frame. The inner post
        // waits although the drain that ran its parent was still going.
        Assert.Equal(["outer@0", "second@0"], log);
        Assert.True(h.World.MainThread.HasPending);

        h.Frame();
        Assert.Equal(["outer@0", "second@0", "inner@1"], log);
        Assert.False(h.World.MainThread.HasPending);
    }

    [Fact]
    public void Posted_work_runs_before_the_frames_updates()
    {
        using var h = new EngineHarness();
        var watcher = h.World.CreateObject("watcher").AddComponent<FlagWatcher>();
        // Lets the watcher start first, so the next frame's Update tests only whether the posted
        // work came earlier.
        h.Frame();

        h.World.MainThread.Post(() => watcher.Flag = true);
        h.Frame();

        Assert.True(watcher.SawFlagInUpdate);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_still_run()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var queue = new MainThreadQueue();
            var ran = new List<int>();
            queue.Post(() => ran.Add(1));
            queue.Post(() => throw new InvalidOperationException("queue-boom-7f3a"));
            queue.Post(() => ran.Add(3));

            // The callback that threw counts as drained too, so the answer is 3 although only two
            // numbers were added.
            Assert.Equal(3, queue.Drain());

            Assert.Equal([1, 3], ran);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("queue-boom-7f3a", StringComparison.Ordinal));
            Assert.False(queue.HasPending);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Steady_posting_and_draining_allocates_nothing()
    {
        var queue = new MainThreadQueue();
        var count = 0;
        // One delegate is made up front and reused, because creating one for each post would
        // itself allocate and spoil the measurement.
        Action tick = () => count++;
        // A first round of the same size lets the queue grow its storage before measuring begins.
        for (var i = 0; i < 8; i++)
        {
            queue.Post(tick);
        }

        queue.Drain();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            for (var i = 0; i < 8; i++)
            {
                queue.Post(tick);
            }

            queue.Drain();
            // Draining again covers the empty queue, which must not allocate either.
            queue.Drain();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8 + (8 * 1000), count);
    }

    [Fact]
    public void A_fakes_answer_from_another_thread_lands_on_the_main_thread_in_the_next_frame()
    {
        var services = new FakeGameServicesPlatform();
        // Holds the answer back until the test delivers it, so sign-in cannot complete inside the
        // SignIn call.
        services.Callbacks.Timing = CallbackTiming.OnDeliver;
        using var h = new EngineHarness();
        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<(ServiceStatus Status, int Thread, long Frame)>();

        services.SignIn(status => answers.Add((status, Environment.CurrentManagedThreadId, h.World.Time.FrameCount)));
        // Delivery happens on another thread, whose id is returned, but only posts to the queue;
        // the callback and the signed-in state both wait for the next frame.
        var poster = services.Callbacks.DeliverFromThread(h.World.MainThread);

        Assert.NotEqual(mainThread, poster);
        Assert.Empty(answers);
        Assert.False(services.IsSignedIn);

        h.Frame();

        var answer = Assert.Single(answers);
        Assert.Equal(ServiceStatus.Success, answer.Status);
        Assert.Equal(mainThread, answer.Thread);
        Assert.Equal(0, answer.Frame);
        Assert.True(services.IsSignedIn);
    }

    private sealed class FlagWatcher : Component
    {
        public bool Flag { get; set; }

        public bool SawFlagInUpdate { get; private set; }

        protected internal override void Update() => SawFlagInUpdate |= Flag;
    }
}
