/*
 * Couples a world to a manual clock so that tests decide how long a frame lasts.
 */
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests;

/// <summary>A world on a hand-driven clock: advance, run a frame, look.</summary>
internal sealed class EngineHarness : IDisposable
{
    public EngineHarness(int seed = 1, int maxStepsPerFrame = 5)
    {
        Clock = new ManualClock();
        World = new World(new WorldOptions { Clock = Clock, Seed = seed, MaxStepsPerFrame = maxStepsPerFrame });
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public void Frame(double seconds = 1.0 / 120.0)
    {
        // The clock moves first, because the frame takes its length from the time that has passed
        // on it.
        Clock.Advance(seconds);
        World.RunFrame();
    }

    public void Frames(int count, double seconds = 1.0 / 120.0)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(seconds);
        }
    }

    public void Dispose() => World.Dispose();
}
