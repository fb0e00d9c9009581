using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Storage;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests;

/// <summary>
/// A headless world on a hand-driven clock, with the game's start-up hooks run, recording audio and
/// vibration. Step it at 1/120 s frames and look.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public const double FRAME = 1.0 / 120.0;

    public TestWorld(int seed = 1, IPreferences? preferences = null, bool runStartupHooks = true, DateTime? utcStart = null, IGameServicesPlatform? gameServices = null, IAdsPlatform? ads = null)
    {
        Clock = new ManualClock(utcStart);
        Audio = new RecordingAudioBackend();
        Vibration = new RecordingVibration();
        Preferences = preferences ?? new MemoryPreferences();
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Seed = seed,
            Audio = Audio,
            Vibration = Vibration,
            Preferences = Preferences,
            GameServices = gameServices,
            Ads = ads,
        });
        if (runStartupHooks)
        {
            World.RunStartupHooks(GameStartup.Hooks);
        }
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public RecordingAudioBackend Audio { get; }

    public RecordingVibration Vibration { get; }

    public IPreferences Preferences { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(int frames = 1, double seconds = FRAME)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(seconds);
            World.RunFrame();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds and returns the frames it took; fails the test past <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, double seconds = FRAME)
    {
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames < maxFrames)
            {
                Step(1, seconds);
            }
        }

        Assert.Fail($"Condition not met within {maxFrames} frames.");
        return maxFrames;
    }

    /// <summary>A root object carrying a new <typeparamref name="T"/>.</summary>
    public T Add<T>(string? name = null) where T : Component, new() =>
        World.CreateObject(name ?? typeof(T).Name).AddComponent<T>();

    public void Dispose() => World.Dispose();
}
