using Silkfall.Game.Core;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// A game-services provider whose work runs off the main thread and whose leaderboard screen the game
/// draws itself: the local store now, the online service later. The game hands it its dispatcher, and
/// opens its own screen when the provider asks.
/// </summary>
public interface IHostedGameServices
{
    /// <summary>From now on every answer reaches the game through <paramref name="dispatcher"/>; answers held until now go first.</summary>
    void DeliverThrough(Dispatcher dispatcher);

    /// <summary>Raised on the main thread when the provider's leaderboard screen should open.</summary>
    event Action? LeaderboardsRequested;
}
