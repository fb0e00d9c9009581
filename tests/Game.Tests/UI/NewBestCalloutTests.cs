/*
 * Checks when the new-best callout appears on the death screen. The constructor adds the run
 * records and starts a run; DieAt then sets the level reached and ends it. The stored best carries
 * over from run to run, so the order of deaths and restarts decides the result.
 */
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Tests.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class NewBestCalloutTests : IDisposable
{
    private readonly MenuRig rig = new();
    private readonly NewBestCallout callout;

    public NewBestCalloutTests()
    {
        rig.GameManager.GameObject.AddComponent<RunRecords>();
        callout = rig.Find<NewBestCallout>();
        rig.Settle();
        rig.Click<StartButton>();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A tie with the stored best does not count: 4 against 4 stays hidden, 5 shows.
    /// </summary>
    [Theory]
    [InlineData(4, 3, false)]
    [InlineData(4, 4, false)]
    [InlineData(4, 5, true)]
    [InlineData(0, 1, true)]
    public void Shows_only_when_the_run_beat_the_stored_best(int best, int reached, bool shown)
    {
        UserDataManager.Find(rig.World)!.bestScore.Set(best);
        // The constructor has already started a run, so a new one begins after the best is stored.
        rig.GameManager.Restart();
        DieAt(reached);

        Assert.Equal(shown, callout.IsShown);
        Assert.Equal(shown, callout.GetComponent<Engine.UI.UiText>()!.Alpha > 0f);
    }

    [Fact]
    public void The_next_run_starts_without_it()
    {
        DieAt(6);
        Assert.True(callout.IsShown);

        rig.GameManager.Restart();
        Assert.False(callout.IsShown);
        // The first death made 6 the best, so the same level now just ties it.
        DieAt(6);
        Assert.False(callout.IsShown);
    }

    [Fact]
    public void A_best_beaten_before_a_revive_still_counts_at_the_final_death()
    {
        DieAt(5);
        // Closing the ad and resuming the app revive the run, which must be running before the
        // second death.
        rig.GameManager.WaitCloseAdUnpause();
        rig.World.NotifyPause(false);
        rig.Settle();
        Assert.Equal(RunPhase.Running, rig.GameManager.State.Phase);

        DieAt(5);
        Assert.True(callout.IsShown);
    }

    /// <summary>
    /// Sets the level on the current run's score, so call it after any restart. It then waits 60
    /// frames for the death screen and 24 for the fades.
    /// </summary>
    private void DieAt(int level)
    {
        ((StandInScore)rig.GameManager.upgradeManager!).level = level;
        rig.GameManager.Death();
        rig.Settle((int)(MenuRig.DEATH_WAIT * 120) + MenuRig.SETTLE_FRAMES);
    }
}
