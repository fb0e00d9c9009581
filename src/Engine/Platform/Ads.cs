namespace Silkfall.Engine.Platform;

/// <summary>
/// The device's advertising service: full-screen ads for an ad unit id. Callbacks and ad events reach
/// the game on the main thread; an implementation that hears from its service on another thread hands
/// them over through the world's <see cref="Core.MainThreadQueue"/>.
/// </summary>
public interface IAdsPlatform
{
    /// <summary>Settings for every later ad request. Call before <see cref="Initialize"/>.</summary>
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Starts the service; <paramref name="onDone"/> runs once with the outcome, even when there is no service.</summary>
    void Initialize(Action<AdsInitResult> onDone);

    /// <summary>A new, unloaded ad shown between screens.</summary>
    IAd CreateInterstitial(string adUnitId);

    /// <summary>A new, unloaded ad that grants a reward when watched.</summary>
    IAd CreateRewarded(string adUnitId);
}

/// <summary>
/// One full-screen ad: created unloaded, then loading, loaded, shown and spent. Events fire on the main
/// thread; a destroyed ad fires none.
/// </summary>
public interface IAd
{
    string AdUnitId { get; }

    AdKind Kind { get; }

    /// <summary>Whether the ad is loaded and not yet shown.</summary>
    bool IsLoaded { get; }

    /// <summary>The ad finished loading and can be shown.</summary>
    event Action? Loaded;

    /// <summary>The ad could not load; it stays unloaded until loaded again.</summary>
    event Action<AdFailure>? FailedToLoad;

    /// <summary>The ad covers the screen.</summary>
    event Action? Opened;

    /// <summary>The player closed the ad.</summary>
    event Action? Closed;

    /// <summary>The ad could not be shown (not loaded, already shown, or the service refused).</summary>
    event Action<AdFailure>? ShowFailed;

    /// <summary>A rewarded ad was watched far enough to grant its reward.</summary>
    event Action<AdReward>? RewardEarned;

    /// <summary>Asks for the ad's content with a default request; the outcome comes as an event.</summary>
    void Load();

    /// <summary>Shows a loaded ad over the game; a failure comes as <see cref="ShowFailed"/>.</summary>
    void Show();

    /// <summary>Lets go of the ad; it fires no more events.</summary>
    void Destroy();
}

/// <summary>Which kind of full-screen ad.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>Why an ad did not load or show.</summary>
public enum AdFailureKind
{
    /// <summary>There is no ad service on this device or build.</summary>
    NotAvailable,

    /// <summary>The service had no ad to offer.</summary>
    NoFill,

    NetworkError,

    /// <summary>Shown before it loaded, or shown a second time.</summary>
    NotReady,

    InternalError,
}

/// <summary>Settings for every ad request.</summary>
/// <param name="SameAppKey">Whether requests may share an identifier across this publisher's apps.</param>
public readonly record struct AdRequestConfiguration(bool SameAppKey);

/// <summary>How starting the ad service went.</summary>
public readonly record struct AdsInitResult(bool IsReady, string Message)
{
    public static AdsInitResult Ready => new(true, "");

    public static AdsInitResult NotAvailable => new(false, "no ad service on this platform");
}

/// <summary>A failed load or show, with the service's reason for the log.</summary>
public readonly record struct AdFailure(AdFailureKind Kind, string Reason);

/// <summary>What a rewarded ad grants.</summary>
public readonly record struct AdReward(string Type, int Amount);
