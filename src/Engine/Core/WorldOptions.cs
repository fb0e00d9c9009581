using Silkfall.Engine.Audio;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Storage;

namespace Silkfall.Engine.Core;

/// <summary>What a host hands a new world. Every field has a headless default.</summary>
public sealed record WorldOptions
{
    public int Seed { get; init; }

    public IClock? Clock { get; init; }

    public float FixedDeltaTime { get; init; } = GameTime.DefaultFixedDeltaTime;

    /// <summary>Physics steps one frame may run before the rest of the debt is dropped.</summary>
    public int MaxStepsPerFrame { get; init; } = 5;

    public IAudioBackend? Audio { get; init; }

    public IPreferences? Preferences { get; init; }

    public IVibration? Vibration { get; init; }

    /// <summary>The ad service; none given means <see cref="NoAds"/>.</summary>
    public IAdsPlatform? Ads { get; init; }

    /// <summary>The game-services provider; none given means <see cref="NoGameServices"/>.</summary>
    public IGameServicesPlatform? GameServices { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}

/// <summary>Draws a finished frame: the desktop window, or nothing when headless.</summary>
public interface IFramePresenter
{
    void Present(World world);
}
