using Silkfall.Engine.Core;

namespace Silkfall.Game.Services.Ads;

/// <summary>
/// The ad unit identifiers the revive asks the ad network for. The host puts its own in the world's
/// services before the ad manager starts; a world without them gets the house network's slots.
/// </summary>
public sealed record AdSettings
{
    public static AdSettings Default { get; } = new();

    public string InterstitialAdUnitId { get; init; } = "house/revive/interstitial";

    public string RewardedAdUnitId { get; init; } = "house/revive/rewarded";

    public static AdSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Find<AdSettings>() ?? Default;
    }
}
