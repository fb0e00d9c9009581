using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;

namespace Silkfall.Game.Services.Ads;

internal static class AdLog
{
    // No ad service at all (headless runs, the benchmark) is how that platform is, not a fault.
    public static void FailedToLoad(string adUnitId, AdFailure failure)
    {
        if (failure.Kind == AdFailureKind.NotAvailable)
        {
            Log.Info($"Ad {adUnitId}: {failure.Reason}; the revive will report a failed load");
        }
        else
        {
            Log.Warning($"=== Ad {adUnitId} failed to load: {failure.Kind} {failure.Reason}");
        }
    }
}

/// <summary>
/// What both kinds of ad share: one platform ad, loaded at once, its load and show failures logged and
/// passed on. A kind says which of the ad's events is the success.
/// </summary>
public abstract class AdWrapperBase : IAdWrapper
{
    private readonly Action actionLoaded;
    private readonly Action actionFail;
    private readonly Action actionShowFail;

    protected AdWrapperBase(IAd ad, Action actionSuccess, Action actionLoaded, Action actionFail, Action actionShowFail)
    {
        ArgumentNullException.ThrowIfNull(ad);
        Ad = ad;
        ActionSuccess = actionSuccess;
        this.actionLoaded = actionLoaded;
        this.actionFail = actionFail;
        this.actionShowFail = actionShowFail;
        ad.Loaded += OnLoaded;
        ad.FailedToLoad += OnFailedToLoad;
        ad.ShowFailed += OnShowFailed;
    }

    protected IAd Ad { get; }

    protected Action ActionSuccess { get; }

    public string GetId() => Ad.AdUnitId;

    public bool IsLoaded() => Ad.IsLoaded;

    public void Show() => Ad.Show();

    public void Destroy() => Ad.Destroy();

    private void OnLoaded() => actionLoaded();

    private void OnFailedToLoad(AdFailure failure)
    {
        AdLog.FailedToLoad(Ad.AdUnitId, failure);
        actionFail();
    }

    private void OnShowFailed(AdFailure failure)
    {
        Log.Warning($"=== Ad {Ad.AdUnitId} failed to show: {failure.Kind} {failure.Reason}");
        actionShowFail();
    }
}

/// <summary>
/// An interstitial ad: closing it is the success the manager hears; the revive itself waits for the app
/// to come back from the ad.
/// </summary>
public sealed class InterstitialAdWrapper : AdWrapperBase
{
    public InterstitialAdWrapper(IAdsPlatform platform, string adUnitId, Action actionSuccess, Action actionLoaded, Action actionFail, Action actionShowFail)
        : base(Create(platform, adUnitId), actionSuccess, actionLoaded, actionFail, actionShowFail)
    {
        Ad.Closed += OnClosed;
        Ad.Load();
    }

    private static IAd Create(IAdsPlatform platform, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(platform);
        return platform.CreateInterstitial(adUnitId);
    }

    private void OnClosed() => ActionSuccess();
}

/// <summary>A rewarded ad: the earned reward is the success; closing it early earns nothing.</summary>
public sealed class RewardedAdWrapper : AdWrapperBase
{
    public RewardedAdWrapper(IAdsPlatform platform, string adUnitId, Action actionSuccess, Action actionLoaded, Action actionFail, Action actionShowFail)
        : base(Create(platform, adUnitId), actionSuccess, actionLoaded, actionFail, actionShowFail)
    {
        Ad.RewardEarned += OnRewardEarned;
        Ad.Load();
    }

    private static IAd Create(IAdsPlatform platform, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(platform);
        return platform.CreateRewarded(adUnitId);
    }

    private void OnRewardEarned(AdReward reward) => ActionSuccess();
}
