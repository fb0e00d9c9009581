using Silkfall.Engine.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Services.Ads;

namespace Silkfall.Game.Core;

/// <summary>
/// The static initialisers that run once before the first scene, in order: the player's data first so
/// every component finds its entries ready, then the ads, then the persistent dispatcher and pause manager.
/// </summary>
public static class GameStartup
{
    public const int USER_DATA_ORDER = 0;
    public const int ADS_ORDER = 100;
    public const int DISPATCHER_ORDER = 200;
    public const int PAUSE_ORDER = 300;

    /// <summary>Each subsystem with a start-up stage adds its hook here, at its order.</summary>
    public static IReadOnlyList<StartupHook> Hooks { get; } =
    [
        UserDataManager.StartupHook with { Order = USER_DATA_ORDER },
        new StartupHook(ADS_ORDER, "AdManager.Initialize", AdManager.Initialize),
        new StartupHook(DISPATCHER_ORDER, "Dispatcher.Initialize", Dispatcher.Initialize),
        new StartupHook(PAUSE_ORDER, "PauseManager.Initialize", PauseManager.Initialize),
    ];
}
