/*
 * Walks a run through its phases and checks which moves each phase accepts. A row names its moves
 * as words, which Moves turns into calls on a new RunState: the setup moves come first, then the
 * one under test. That move is judged by its return value, the phase it leads to and the Changed
 * events it raises.
 */
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

public sealed class RunStateTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows cannot hold delegates and name their
    /// moves by these keys instead.
    /// </summary>
    private static readonly Dictionary<string, Func<RunState, bool>> Moves = new()
    {
        ["start"] = s => s.Start(),
        ["die"] = s => s.Die(),
        ["offer"] = s => s.OfferRevive(),
        ["over"] = s => s.GameOver(),
        ["ad"] = s => s.WatchAd(),
        ["revive"] = s => s.Revive(),
        ["menu"] = s => s.ToMenu(),
    };

    // The moves leading up to the phase under test, then the one tried, whether it is allowed and where the run ends up.
    [Theory]
    [InlineData("", "die", false, RunPhase.Menu)]
    [InlineData("", "revive", false, RunPhase.Menu)]
    [InlineData("", "start", true, RunPhase.Running)]
    [InlineData("start", "die", true, RunPhase.Dying)]
    [InlineData("start", "offer", false, RunPhase.Running)]
    [InlineData("start", "revive", false, RunPhase.Running)]
    [InlineData("start die", "die", false, RunPhase.Dying)]
    [InlineData("start die", "ad", false, RunPhase.Dying)]
    [InlineData("start die", "offer", true, RunPhase.ReviveOffer)]
    [InlineData("start die", "over", true, RunPhase.GameOver)]
    [InlineData("start die offer", "ad", true, RunPhase.WatchingAd)]
    [InlineData("start die offer", "over", true, RunPhase.GameOver)]
    [InlineData("start die offer ad", "revive", true, RunPhase.Running)]
    [InlineData("start die offer ad", "over", true, RunPhase.GameOver)]
    [InlineData("start die offer ad revive", "revive", false, RunPhase.Running)]
    [InlineData("start die over", "revive", false, RunPhase.GameOver)]
    [InlineData("start die over", "start", true, RunPhase.Running)]
    [InlineData("start", "start", true, RunPhase.Running)]
    [InlineData("", "menu", false, RunPhase.Menu)]
    [InlineData("start", "menu", true, RunPhase.Menu)]
    [InlineData("start die over", "menu", true, RunPhase.Menu)]
    [InlineData("start menu", "start", true, RunPhase.Running)]
    public void Each_phase_allows_only_its_own_moves(string before, string move, bool allowed, RunPhase after)
    {
        var state = new RunState();
        // Removing empty entries turns "" into no steps, which leaves the run in Menu. Otherwise
        // the split would yield one empty word and the lookup would throw.
        foreach (var step in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A refused setup move would leave the row testing a different phase from the one it
            // names, so it fails here.
            Assert.True(Moves[step](state), $"setting up: {step} from {state.Phase}");
        }

        var changes = new List<(RunPhase From, RunPhase To)>();
        // Subscribed only after the setup, so the list holds nothing but the tested move's events.
        state.Changed += (from, to) => changes.Add((from, to));
        var from = state.Phase;

        Assert.Equal(allowed, Moves[move](state));
        Assert.Equal(after, state.Phase);
        // An accepted move raises exactly one event even if the phase stays the same: start while
        // Running gives (Running, Running). A refused move raises none.
        Assert.Equal(allowed ? [(from, after)] : [], changes);
    }
}
