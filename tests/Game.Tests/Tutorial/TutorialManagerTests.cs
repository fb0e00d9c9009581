/*
 * Runs the tutorial steps inside the real game scene and checks when each one starts, what ends it
 * and what is remembered. A typical test marks the steps it does not want as complete, starts the
 * run, waits until the wanted step holds the game, then makes a gesture or sends an event and lets
 * the step settle. Results are read from the current step, the tutorial hold on the game, and the
 * preference store, where a finished step reads 1 under its own name. Steps must be marked
 * complete before the run starts, or they may take the place of the one under test.
 */
using Silkfall.Engine.Storage;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Tutorial;
using Event = Silkfall.Game.Tutorial.TutorialManager.Event;

namespace Silkfall.Game.Tests.Tutorial;

public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// Kept outside the rig so that tests can read what the game saved and hand the same data to a
    /// second rig. xUnit creates the class anew for each test, so nothing carries over between
    /// tests.
    /// </summary>
    private readonly MemoryPreferences store = new();
    private readonly TutorialRig rig;

    public TutorialManagerTests() => rig = new TutorialRig(store);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_first_run_teaches_the_tap_then_the_swipe_and_only_the_awaited_gesture_acts_under_the_hold()
    {
        // The first fireflies are close at the start; their step would come between.
        Complete("Tutorial_Firefly");
        rig.Start();
        rig.WaitForStep("Tutorial_Tap");
        Assert.Equal("Tap on screen to release your webs", rig.Text);
        Assert.True(rig.Menu.IsVisible());
        Assert.True(rig.Manager.Components!.action.IsPlaying);
        // The hold stops game time, while input and the hand's animation go on.
        Assert.Equal(0f, rig.World.Time.TimeScale);

        // The safestop ropes are out; a swipe is not what the step waits for, so it is dropped.
        var ropes = rig.Spider.WebCount;
        rig.Swipe();
        Assert.Equal(ropes, rig.Spider.WebCount);
        Assert.Equal("Tutorial_Tap", rig.Current);

        rig.Tap();
        Assert.Equal(0, rig.Spider.WebCount);
        rig.Settle();
        Assert.Equal(1, store.GetInt("Tutorial_Tap", 0));
        Assert.False(rig.Menu.IsVisible());

        // The tap queued the swipe step; its gesture launches a rope at once, with no physics step.
        rig.WaitForStep("Tutorial_Swipe");
        Assert.Equal("Swipe to launch a new string", rig.Text);
        // The mirror of the dropped swipe above: a tap does not end the step that waits for a
        // swipe.
        rig.Tap();
        Assert.Equal("Tutorial_Swipe", rig.Current);
        rig.Swipe();
        Assert.Equal(1, rig.Spider.WebCount);
        rig.Settle();
        Assert.False(rig.IsHeld);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(1, store.GetInt("Tutorial_Swipe", 0));
        Assert.Null(rig.Current);
    }

    [Fact]
    public void A_tap_on_the_lessons_own_text_counts_as_a_tap_on_the_screen()
    {
        rig.Start();
        rig.WaitForStep("Tutorial_Tap");
        // The tap has to land on the text itself, so the centre of its rectangle is converted to
        // screen coordinates instead of using the rig's usual open spot.
        var text = rig.Manager.Components!.text.GetComponent<Engine.UI.UiRect>()!;
        rig.TapAt(text.LocalToScreenPoint(text.Rect.Center));
        rig.Settle();
        Assert.Equal(1, store.GetInt("Tutorial_Tap", 0));
    }

    [Fact]
    public void A_completed_step_is_not_offered_again_in_a_new_run_or_a_new_launch()
    {
        rig.Start();
        rig.WaitForStep("Tutorial_Tap");
        rig.Tap();
        rig.Settle();

        rig.Game.Restart();
        rig.T.Step(TutorialRig.STARTUP_FRAMES);
        // Only the tap step is ruled out, since other steps are not yet complete and may be
        // showing in this run.
        Assert.NotEqual("Tutorial_Tap", rig.Current);

        // A new world on the same store stands in for closing and reopening the game: only the
        // saved preferences connect the two.
        using var relaunch = new TutorialRig(store);
        relaunch.Start();
        relaunch.T.Step(TutorialRig.STARTUP_FRAMES);
        Assert.Null(relaunch.Current);
        Assert.False(relaunch.IsHeld);
    }

    [Fact]
    public void The_pause_dialog_covers_the_lesson_and_its_ring()
    {
        Complete("Tutorial_Tap", "Tutorial_Swipe");
        rig.Start();
        rig.WaitForStep("Tutorial_Firefly");
        var screens = rig.World.FindObjectOfType<Silkfall.Game.UI.RunScreens>()!;
        screens.SetPauseMenuVisible(true);
        rig.Settle();

        // Drawn in list order: the dialog's backdrop comes after everything the lesson shows.
        var items = new List<Engine.UI.UiDrawItem>();
        rig.World.Ui.CollectDrawList(items);
        var backdrop = items.FindIndex(i => i.Graphic.GetComponentInParent<Silkfall.Game.UI.PauseMenuDisplay>() != null);
        var lastLesson = items.FindLastIndex(i => i.Graphic.GetComponentInParent<TutorialManager>() != null);
        // Both searches give -1 when nothing is found. Without this check a missing lesson would
        // pass the order test below, as -1 is less than any valid backdrop index.
        Assert.True(backdrop >= 0 && lastLesson >= 0, $"dialog at {backdrop}, lesson at {lastLesson}");
        Assert.True(lastLesson < backdrop, $"the lesson's last graphic ({lastLesson}) is drawn over the dialog ({backdrop})");
    }

    [Fact]
    public void Each_step_starts_on_its_event_only_once_until_the_next_run()
    {
        // The first fireflies come close as the run starts.
        Complete("Tutorial_Tap", "Tutorial_Swipe");
        rig.Start();
        rig.WaitForStep("Tutorial_Firefly");
        Assert.Equal("Catch fireflies with your body or your strings", rig.Text);
        var ring = rig.Manager.Components!.ring;
        Assert.True(ring.IsFlashing);

        // Over the nearest firefly as the camera shows it (the game is held, so it has not moved).
        var firefly = rig.World.FindObjectOfType<FireflyManager>()!.GetClosestFirefly(rig.Spider.Transform.Position2D, FireflyObject.FireflyType.NORMAL)!;
        var camera = rig.World.FindObjectOfType<Engine.Rendering.Camera>()!;
        var ringRect = ring.GetComponent<Engine.UI.UiRect>()!;
        var onScreen = ringRect.LocalToScreenPoint(ringRect.Rect.Center);
        // Both points are in screen coordinates, and up to 4 units of difference is accepted.
        Assert.True(System.Numerics.Vector2.Distance(camera.WorldToScreenPoint(firefly.Transform.Position2D), onScreen) < 4f, $"ring at {onScreen}");
        rig.Tap();
        rig.Settle();
        Assert.Null(rig.Current);

        // The same event again in the same run: a whole start-up's worth of frames must pass with
        // no step and no hold.
        TutorialManager.NewEvent(rig.World, Event.FIREFLY_CLOSE);
        rig.T.Step(TutorialRig.STARTUP_FRAMES);
        Assert.Null(rig.Current);
        Assert.False(rig.IsHeld);
    }

    [Fact]
    public void Two_start_events_together_run_their_steps_one_after_the_other()
    {
        Complete("Tutorial_Tap", "Tutorial_Swipe");
        rig.Start();
        TutorialManager.NewEvent(rig.World, Event.FIREFLY_CLOSE);
        // Sent before a frame has run, so the laser step has to wait in the queue behind the
        // firefly step. A swipe ends the first and a tap the second.
        TutorialManager.NewEvent(rig.World, Event.LASER_ABILITY);
        rig.WaitForStep("Tutorial_Firefly");
        rig.Swipe();
        rig.WaitForStep("Tutorial_Laser");
        Assert.Equal("Use a laser to aim", rig.Text);
        rig.Tap();
        rig.Settle();
        Assert.Null(rig.Current);
        Assert.Equal(1, store.GetInt("Tutorial_Firefly", 0));
        Assert.Equal(1, store.GetInt("Tutorial_Laser", 0));
    }

    [Fact]
    public void A_stop_gesture_during_the_start_up_is_not_lost_but_one_while_queued_is()
    {
        Complete("Tutorial_Tap", "Tutorial_Swipe");
        rig.Start();
        TutorialManager.NewEvent(rig.World, Event.FIREFLY_CLOSE);
        // No frame has run since the firefly event, so the step is only queued and this swipe must
        // not count towards it.
        TutorialManager.NewEvent(rig.World, Event.SWIPE);
        rig.T.Step();
        Assert.Equal("Tutorial_Firefly", rig.Current);

        // Now current, still starting up: the gesture is kept and the step ends once its start-up is done.
        TutorialManager.NewEvent(rig.World, Event.TAP);
        // No further gesture is made, so only the tap kept from the start-up can end the step
        // within these frames.
        rig.T.RunUntil(() => rig.Current == null, TutorialRig.STARTUP_FRAMES);
        Assert.Equal(1, store.GetInt("Tutorial_Firefly", 0));
        Assert.False(rig.IsHeld);
    }

    [Fact]
    public void A_death_during_a_step_finishes_it_releases_the_hold_and_keeps_it_complete()
    {
        rig.Start();
        rig.WaitForStep("Tutorial_Tap");
        // No gesture was made, yet the step is saved as complete: dying during a lesson counts as
        // having seen it.
        rig.Game.Death();
        rig.Settle();
        Assert.False(rig.IsHeld);
        Assert.False(rig.Menu.IsVisible());
        Assert.Equal("", rig.Text);
        Assert.False(rig.Manager.Components!.action.IsPlaying);
        Assert.Equal(1, store.GetInt("Tutorial_Tap", 0));
    }

    [Fact]
    public void A_restart_during_a_step_finishes_it_and_the_new_run_does_not_show_it_again()
    {
        Complete("Tutorial_Firefly");
        rig.Start();
        rig.WaitForStep("Tutorial_Tap");
        // Restarting while held must clear the hold as well, or the new run would begin frozen.
        rig.Game.Restart();
        rig.T.Step(TutorialRig.STARTUP_FRAMES);
        Assert.Equal(1, store.GetInt("Tutorial_Tap", 0));
        Assert.NotEqual("Tutorial_Tap", rig.Current);
        Assert.False(rig.IsHeld);
    }

    [Fact]
    public void With_tutorials_off_no_step_runs_and_switching_them_on_waits_for_the_next_run()
    {
        // This rig gets a store of its own, separate from the one the other tests read.
        using var off = new TutorialRig(tutorials: false);
        off.Start();
        TutorialManager.NewEvent(off.World, Event.FIREFLY_CLOSE);
        off.T.Step(TutorialRig.STARTUP_FRAMES);
        Assert.Null(off.Current);
        Assert.False(off.IsHeld);

        // Switched on mid-run, a step waits for its own start event: a firefly coming close may start
        // the firefly step now, but the tap step waits for the next run's start.
        UserDataManager.Of(off.World).tutorials.Set(true);
        off.T.Step(TutorialRig.STARTUP_FRAMES);
        Assert.NotEqual("Tutorial_Tap", off.Current);
        off.Game.Restart();
        off.WaitForStep("Tutorial_Tap");
    }

    [Fact]
    public void Switching_tutorials_off_mid_step_finishes_it()
    {
        rig.Start();
        rig.WaitForStep("Tutorial_Tap");
        // The setting acts on the step in progress, not just on later ones: it must close the menu
        // and let go of the game.
        UserDataManager.Of(rig.World).tutorials.Set(false);
        rig.Settle();
        Assert.Null(rig.Current);
        Assert.False(rig.IsHeld);
        Assert.False(rig.Menu.IsVisible());
    }

    [Fact]
    public void Reset_tutorials_forgets_all_eight_and_offers_them_again()
    {
        Complete([.. TutorialManager.STEP_NAMES]);
        rig.Start();
        rig.T.Step(TutorialRig.STARTUP_FRAMES);
        Assert.Null(rig.Current);

        TutorialManager.ResetTutorials(rig.World);
        foreach (var name in TutorialManager.STEP_NAMES)
        {
            // The fallback of -1 tells a stored 0 from a missing key, so the test requires the
            // reset to write 0 for each name, not delete the entry.
            Assert.Equal(0, store.GetInt(name, -1));
        }

        // The tap step starts with a run, so the reset shows its effect only after a restart.
        rig.Game.Restart();
        rig.WaitForStep("Tutorial_Tap");
    }

    [Fact]
    public void An_ability_step_keeps_its_icon_blinking_until_a_gesture_ends_it()
    {
        Complete("Tutorial_Tap", "Tutorial_Swipe", "Tutorial_Firefly");
        rig.Start();
        var upgrades = (UpgradeManager)rig.Game.upgradeManager!;
        // Reaches the laser level through real upgrades and sends no event by hand, so the test
        // also covers the upgrade starting the step.
        while (upgrades.currentLevel < (int)UpgradeManager.UpgradeLevel.LASER)
        {
            upgrades.Upgrade();
        }

        rig.WaitForStep("Tutorial_Laser");
        // The search includes inactive objects so that the icon is found whether or not it is
        // showing.
        var icon = rig.World.FindObjectOfType<LaserAbilityIcon>(includeInactive: true)!;
        Assert.True(icon.flashIndefinitely);
        rig.Tap();
        rig.Settle();
        Assert.False(icon.flashIndefinitely);
        Assert.Null(rig.Current);
    }

    [Fact]
    public void The_double_tap_step_ends_only_on_a_double_tap()
    {
        Complete("Tutorial_Tap", "Tutorial_Swipe", "Tutorial_Firefly");
        rig.Start();
        TutorialManager.NewEvent(rig.World, Event.DOUBLE_TAP_ABILITY);
        // Returns on the first held frame, whereas WaitForStep would run 200 frames more. The tap
        // and swipe below are therefore sent while input is still blocked.
        rig.T.RunUntil(() => rig.Current == "Tutorial_Double_Tap" && rig.IsHeld, TutorialRig.STARTUP_FRAMES);
        Assert.Equal("Double tap to lock yourself in place", rig.Text);
        TutorialManager.NewEvent(rig.World, Event.TAP);
        TutorialManager.NewEvent(rig.World, Event.SWIPE);
        // One second outlasts the half second of blocked input, so a wrong gesture that had been
        // kept would have ended the step by now.
        rig.T.Step(120);
        Assert.Equal("Tutorial_Double_Tap", rig.Current);
        TutorialManager.NewEvent(rig.World, Event.DOUBLE_TAP);
        rig.Settle();
        Assert.Null(rig.Current);
    }

    [Fact]
    public void A_firefly_step_with_no_firefly_of_its_kind_shows_its_text_without_the_ring()
    {
        Complete("Tutorial_Tap", "Tutorial_Swipe", "Tutorial_Firefly");
        rig.Start();
        // The event is sent by hand with no shield firefly in the level, so the ring has nothing
        // to surround. The step must still start and show its text.
        TutorialManager.NewEvent(rig.World, Event.SHIELD_FIREFLY_CLOSE);
        rig.WaitForStep("Tutorial_Shield_Firefly");
        Assert.Equal("Catch blue fireflies to get a shield", rig.Text);
        Assert.False(rig.Manager.Components!.ring.IsFlashing);
    }

    /// <summary>
    /// Acts on the shared rig's world only. Call it before Start, so that the run's first events
    /// find these steps already done.
    /// </summary>
    private void Complete(params string[] names)
    {
        foreach (var name in names)
        {
            UserDataManager.Of(rig.World).SetBool(name, true);
        }
    }
}
