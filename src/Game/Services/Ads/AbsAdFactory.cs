using Silkfall.Engine.Platform;

namespace Silkfall.Game.Services.Ads;

/// <summary>
/// Makes the ads the manager keeps loaded, and hands each the manager's handlers. Which kind of ad the
/// revive plays is decided by which factory the manager is built with.
/// </summary>
public abstract class AbsAdFactory(IAdsPlatform platform, string adUnitId)
{
    private static readonly Action Nothing = () => { };

    protected readonly IAdsPlatform platform = platform ?? throw new ArgumentNullException(nameof(platform));
    protected readonly string adUnitId = adUnitId ?? "";

    protected Action actionSuccess = Nothing;
    protected Action actionDiscard = Nothing;
    protected Action actionLoaded = Nothing;
    protected Action actionFail = Nothing;

    /// <summary>The ad could not cover the screen: told apart from a finished ad, so the revive is not left waiting.</summary>
    protected Action actionShowFail = Nothing;

    public string AdUnitId => adUnitId;

    public void SetCallbacks(Action actionSuccess, Action actionDiscard, Action actionLoaded, Action actionFail, Action actionShowFail)
    {
        this.actionSuccess = actionSuccess ?? Nothing;
        this.actionDiscard = actionDiscard ?? Nothing;
        this.actionLoaded = actionLoaded ?? Nothing;
        this.actionFail = actionFail ?? Nothing;
        this.actionShowFail = actionShowFail ?? Nothing;
    }

    /// <summary>A new ad, already asked to load.</summary>
    public abstract IAdWrapper LoadAd();
}

/// <summary>Full-screen ads between screens: the kind the revive plays.</summary>
public sealed class InterstitialAdFactory(IAdsPlatform platform, string adUnitId) : AbsAdFactory(platform, adUnitId)
{
    public override IAdWrapper LoadAd() => new InterstitialAdWrapper(platform, adUnitId, actionSuccess, actionLoaded, actionFail, actionShowFail);
}

/// <summary>Ads that grant a reward once watched; kept ready beside the interstitial kind.</summary>
public sealed class RewardedAdFactory(IAdsPlatform platform, string adUnitId) : AbsAdFactory(platform, adUnitId)
{
    public override IAdWrapper LoadAd() => new RewardedAdWrapper(platform, adUnitId, actionSuccess, actionLoaded, actionFail, actionShowFail);
}
