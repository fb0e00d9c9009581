using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Core;

/// <summary>Where a run stands. Pauses hold a run without changing its phase.</summary>
public enum RunPhase
{
    /// <summary>Before the first run, or back at the title screen: no character, no level.</summary>
    Menu,

    /// <summary>A character exists: after a start, a restart or a revive.</summary>
    Running,

    /// <summary>The character is gone; the wait before the death screen counts down.</summary>
    Dying,

    /// <summary>The revive offer is up (once per run).</summary>
    ReviveOffer,

    /// <summary>The revive's advertisement is playing; the run resumes when it is over.</summary>
    WatchingAd,

    /// <summary>The game-over menu is up until a restart.</summary>
    GameOver,
}

/// <summary>
/// The run's phase and every move between phases, in one place. A move that the current phase does not
/// allow is refused with a warning, so a late or doubled call (a second death in one step, a resume with
/// no ad playing) cannot knock the run into a state it has no way out of.
/// </summary>
public sealed class RunState
{
    public RunPhase Phase { get; private set; } = RunPhase.Menu;

    /// <summary>Every move, with the phase it left: for the HUD, tests and tools.</summary>
    public event Action<RunPhase, RunPhase>? Changed;

    /// <summary>Start or restart: from any phase, a fresh run is running.</summary>
    public bool Start() => Move(RunPhase.Running, true);

    public bool Die() => Move(RunPhase.Dying, Phase == RunPhase.Running);

    public bool OfferRevive() => Move(RunPhase.ReviveOffer, Phase == RunPhase.Dying);

    /// <summary>The death screen without an offer, or the offer turned down, or an ad that paid nothing.</summary>
    public bool GameOver() => Move(RunPhase.GameOver, Phase is RunPhase.Dying or RunPhase.ReviveOffer or RunPhase.WatchingAd);

    /// <summary>The offer was taken: the advertisement plays.</summary>
    public bool WatchAd() => Move(RunPhase.WatchingAd, Phase is RunPhase.ReviveOffer or RunPhase.GameOver);

    /// <summary>Back to the title screen, from any run.</summary>
    public bool ToMenu() => Move(RunPhase.Menu, Phase != RunPhase.Menu);

    public bool Revive() => Move(RunPhase.Running, Phase == RunPhase.WatchingAd);

    private bool Move(RunPhase to, bool allowed)
    {
        var from = Phase;
        if (!allowed)
        {
            Log.Warning($"=== Run: no move from {from} to {to}, ignored");
            return false;
        }

        Phase = to;
        Changed?.Invoke(from, to);
        return true;
    }
}
