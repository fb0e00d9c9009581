/*
 * Runs the shaft scene on a manual clock and measures what one frame of it costs in time and
 * managed memory. Run builds the world, plays a warm-up that stays out of the figures, then times
 * each measured frame and holds the p99 and the allocated bytes against their targets. The exit
 * code is 0 when both targets are met and 1 otherwise, so a script can act on it.
 */
using System.Diagnostics;
using Silkfall.Engine.Core;

namespace Silkfall.Bench;

/// <summary>Times physics steps of the shaft scene and counts the managed bytes they allocate.</summary>
internal static class PhysicsBench
{
    private const int WarmupSteps = 500;
    private const int MeasuredSteps = 5000;
    private const double P99TargetMicroseconds = 1000;

    public static int Run((int Velocity, int Position)? iterations)
    {
        var clock = new ManualClock();
        using var world = new World(new WorldOptions { Clock = clock });
        if (iterations is { } it)
        {
            world.Physics.VelocityIterations = it.Velocity;
            world.Physics.PositionIterations = it.Position;
        }

        var spider = PhysicsScene.Shaft(world);
        Console.WriteLine($"bodies {world.Physics.BodyCount}, joints {world.Physics.JointCount}, iterations {world.Physics.VelocityIterations}/{world.Physics.PositionIterations}");

        for (var i = 0; i < WarmupSteps; i++)
        {
            Frame(world, clock);
        }

        // Allocated before the byte counter is first read, so the array itself does not count
        // against the zero-byte target.
        var times = new double[MeasuredSteps];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            // Kick the spider now and then so contacts begin and end throughout.
            if (i % 250 == 0)
            {
                spider.AddImpulse(new System.Numerics.Vector2(i % 500 == 0 ? 8f : -8f, 4f));
            }

            var start = Stopwatch.GetTimestamp();
            Frame(world, clock);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        var mean = times.Average();
        // 5000 * 0.99 gives index 4950 of the ascending times, so 49 samples come after the
        // reported one.
        var p99 = times[(int)(MeasuredSteps * 0.99)];
        var bytesPerStep = allocated / (double)MeasuredSteps;
        Console.WriteLine($"steps {MeasuredSteps} at {GameTime.DefaultFixedDeltaTime} s: mean {mean:F1} us, p99 {p99:F1} us, max {times[^1]:F1} us");
        Console.WriteLine($"allocated {allocated} bytes, {bytesPerStep:F2} bytes per step");
        Console.WriteLine($"spider at {spider.Position}, contacts {world.Physics.ContactPairCount}");
        var ok = p99 <= P99TargetMicroseconds && allocated == 0;
        Console.WriteLine(ok ? "within target (p99 <= 1000 us, 0 bytes)" : "OUTSIDE target (p99 <= 1000 us, 0 bytes)");
        return ok ? 0 : 1;
    }

    private static void Frame(World world, ManualClock clock)
    {
        // One fixed step of time is added before the frame, so each frame has one physics step's
        // worth to simulate.
        clock.Advance(GameTime.DefaultFixedDeltaTime);
        world.RunFrame();
    }
}
