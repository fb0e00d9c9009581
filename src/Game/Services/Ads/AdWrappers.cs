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
/// An interstitial ad: closing it is the success the manager hears; the revive itself waits for the app
/// to come back from the ad.
/// </summary>
public sealed class InterstitialAdWrapper : IAdWrapper
{
    private readonly IAd ad;
    private readonly Action actionSuccess;
    private readonly Action actionLoaded;
    private readonly Action actionFail;
    private readonly Action actionShowFail;

    public InterstitialAdWrapper(IAdsPlatform platform, string adUnitId, Action actionSuccess, Action actionLoaded, Action actionFail, Action actionShowFail)
    {
        ArgumentNullException.ThrowIfNull(platform);
        this.actionSuccess = actionSuccess;
        this.actionLoaded = actionLoaded;
        this.actionFail = actionFail;
        this.actionShowFail = actionShowFail;
        ad = platform.CreateInterstitial(adUnitId);
        ad.Loaded += OnLoaded;
        ad.FailedToLoad += OnFailedToLoad;
        ad.Closed += OnClosed;
        ad.ShowFailed += OnShowFailed;
        ad.Load();
    }

    public string GetId() => ad.AdUnitId;

    public bool IsLoaded() => ad.IsLoaded;

    public void Show() => ad.Show();

    public void Destroy() => ad.Destroy();

    private void OnLoaded() => actionLoaded();

    private void OnFailedToLoad(AdFailure failure)
    {
        AdLog.FailedToLoad(ad.AdUnitId, failure);
        actionFail();
    }

    private void OnClosed() => actionSuccess();

    private void OnShowFailed(AdFailure failure)
    {
        Log.Warning($"=== Ad {ad.AdUnitId} failed to show: {failure.Kind} {failure.Reason}");
        actionShowFail();
    }
}

/// <summary>A rewarded ad: the earned reward is the success; closing it early earns nothing.</summary>
public sealed class RewardedAdWrapper : IAdWrapper
{
    private readonly IAd ad;
    private readonly Action actionSuccess;
    private readonly Action actionLoaded;
    private readonly Action actionFail;
    private readonly Action actionShowFail;

    public RewardedAdWrapper(IAdsPlatform platform, string adUnitId, Action actionSuccess, Action actionLoaded, Action actionFail, Action actionShowFail)
    {
        ArgumentNullException.ThrowIfNull(platform);
        this.actionSuccess = actionSuccess;
        this.actionLoaded = actionLoaded;
        this.actionFail = actionFail;
        this.actionShowFail = actionShowFail;
        ad = platform.CreateRewarded(adUnitId);
        ad.Loaded += OnLoaded;
        ad.FailedToLoad += OnFailedToLoad;
        ad.ShowFailed += OnShowFailed;
        ad.RewardEarned += OnRewardEarned;
        ad.Load();
    }

    public string GetId() => ad.AdUnitId;

    public bool IsLoaded() => ad.IsLoaded;

    public void Show() => ad.Show();

    public void Destroy() => ad.Destroy();

    private void OnLoaded() => actionLoaded();

    private void OnFailedToLoad(AdFailure failure)
    {
        AdLog.FailedToLoad(ad.AdUnitId, failure);
        actionFail();
    }

    private void OnShowFailed(AdFailure failure)
    {
        Log.Warning($"=== Ad {ad.AdUnitId} failed to show: {failure.Kind} {failure.Reason}");
        actionShowFail();
    }

    private void OnRewardEarned(AdReward reward) => actionSuccess();
}
