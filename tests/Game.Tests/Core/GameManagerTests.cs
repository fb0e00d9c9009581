using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.Tests.Core;

/// <summary>
/// The test framework creates a new instance for each test case, so the world, the manager and both
/// lists start fresh and Dispose ends that world.
/// </summary>
public sealed class GameManagerTests : IDisposable
{
    private const float WAIT = 1f;

    private readonly TestWorld t = new();
    private readonly GameManager gm;
    private readonly StandInScreens screens;
    private readonly StandInDistanceText distanceText;
    /// <summary>
    /// Only the fireflies of results that are marked as counting. The results list keeps the others
    /// too, so a test can tell a result that was recorded from one that was paid.
    /// </summary>
    private readonly List<int> earned = [];
    private readonly List<RunResult> results = [];

    public GameManagerTests()
    {
        screens = t.Add<StandInScreens>("Menus");
        distanceText = t.Add<StandInDistanceText>("DistanceText");
        t.Add<SoundManager>();
        gm = t.Add<GameManager>();
        gm.GameObject.AddComponent<RunRecords>();
        // The templates must be set before StartGame, which builds the run's objects from them.
        // The x of 2 lets a test see that the template's position is kept when the height is
        // replaced.
        gm.characterTemplate = StandInCharacter.Template(x: 2f);
        gm.upgradeManagerTemplate = StandInScore.Template;
        gm.levelGeneratorTemplate = StandInLevel.Template;
        gm.waitBeforeDeathScreen = WAIT;
        gm.RunResultRecorded += r =>
        {
            results.Add(r);
            if (r.CountsFireflies)
            {
                earned.Add(r.Fireflies);
            }
        };
    }

    public void Dispose() => t.Dispose();

    /// <summary>The scene's first frame: the manager finds the texts and the web source.</summary>
    private void Boot() => t.Step();

    /// <summary>
    /// Read anew on each use, because a revive or restart creates another character. Between a
    /// death and the next start it is null, so a test that needs the old body must keep it
    /// beforehand.
    /// </summary>
    private StandInCharacter Character => (StandInCharacter)gm.character!;

    private StandInScore Score => (StandInScore)gm.upgradeManager!;

    /// <summary>
    /// Moves the character straight to a height, without physics, and steps once so that the
    /// manager notices. Ten units down make one unit of distance and the remainder is dropped: -55
    /// shows as 5.
    /// </summary>
    private void Fall(float y)
    {
        Character.Transform.Position = Character.Transform.Position with { Y = y };
        t.Step();
    }

    private void Die()
    {
        gm.Death();
        t.Step();
    }

    /// <summary>
    /// Returns the number of frames until either screen after a death appears. The limit of 600
    /// frames is five seconds, well above the 120 frames of the configured wait.
    /// </summary>
    private int FramesUntilDeathScreen() => t.RunUntil(() => screens.reviveOffered || screens.gameOverVisible, 600);

    [Fact]
    public void A_run_from_start_through_revive_to_game_over_and_restart()
    {
        Boot();
        // The menu: nothing exists and the distance texts are left alone.
        Assert.Null(gm.character);
        Assert.Empty(distanceText.shown);
        Assert.Equal(GameManager.TARGET_FRAME_RATE, t.World.Time.TargetFrameRate);

        // Start: the character appears at height 0, keeping the template's x and depth; the first frame shows 0.
        gm.StartGame();
        Assert.Equal(new Vector3(2f, 0f, 1f), Character.Transform.Position);
        t.Step();
        Assert.Equal([0], distanceText.shown);

        Fall(-55f);
        Assert.Equal([0, 5], distanceText.shown);
        Score.level = 3;

        // Death: the character goes, the results are shown, the phone buzzes once.
        var firstBody = Character.GameObject;
        Die();
        Assert.Null(gm.character);
        Assert.True(firstBody.IsDestroyed);
        Assert.False(screens.hudVisible);
        Assert.Equal([(3, 5)], screens.finalResults);
        Assert.Equal(3, UserDataManager.Of(t.World).bestScore.Get());
        Assert.Equal(5, UserDataManager.Of(t.World).bestDistance.Get());
        Assert.Equal([Vibrator.LONG_MILLISECONDS], t.Vibration.Calls);

        // The wait is game time; a pause holds it.
        t.Step(30);
        PauseManager.SetPause(t.World, true);
        t.Step(240);
        Assert.False(screens.reviveOffered);
        PauseManager.SetPause(t.World, false);
        var frames = FramesUntilDeathScreen();
        // The 30 frames before the pause and those after it must add up to the wait of about 120,
        // so the 240 paused frames count for nothing. Two frames of slack cover the step inside
        // Die and rounding.
        Assert.InRange(30 + frames, WAIT * 120 - 2, WAIT * 120 + 2);
        Assert.True(screens.reviveOffered);
        Assert.False(screens.gameOverVisible);

        // The ad pauses the app; coming back revives where the character died, the level carried on.
        screens.AcceptAd();
        // While the ad plays, losing the app must not open a game pause, or the revived run would
        // begin frozen. The resume that follows is what revives the character.
        t.World.NotifyPause(true);
        Assert.False(PauseManager.IsPause(t.World));
        t.World.NotifyPause(false);
        Assert.NotNull(gm.character);
        Assert.Equal(-55f, Character.Transform.Position.Y);
        Assert.Equal(1, Character.explodingShields);
        Assert.True(screens.hudVisible);
        Assert.Equal(3, Score.level);

        // A second death in the same run goes straight to game over.
        Score.level = 5;
        Fall(-80f);
        Die();
        FramesUntilDeathScreen();
        Assert.True(screens.gameOverVisible);
        Assert.False(screens.reviveOffered);

        // Restart: a fresh run with a fresh level, and the revive is back.
        var oldObjects = gm.ResettableObjects.ToArray();
        gm.Restart();
        t.Step();
        Assert.All(oldObjects, o => Assert.True(o.IsDestroyed));
        Assert.Equal(2, gm.ResettableObjects.Count);
        Assert.Equal(0f, Character.Transform.Position.Y);
        Assert.Equal(0, Score.level);
        Assert.True(screens.IsReviveAvailable());
        Assert.False(screens.gameOverVisible);
        Assert.True(screens.hudVisible);
    }

    [Fact]
    public void Each_firefly_of_a_run_is_counted_once()
    {
        Boot();
        gm.StartGame();
        t.Step();
        Score.level = 4;
        Die();
        Assert.Equal([4], earned);
        Assert.Equal(4, UserDataManager.Of(t.World).dailyCollectedFireflies.Get());

        // Revive, then two more before dying again: only the two are new.
        FramesUntilDeathScreen();
        screens.AcceptAd();
        t.World.NotifyPause(true);
        t.World.NotifyPause(false);
        // The score goes on from 4 after the revive, so dying at 6 earns 6 - 4 = 2. Paying the
        // full score again would give 4 + 6 = 10 fireflies instead of 6.
        Score.level = 6;
        Die();
        Assert.Equal([4, 2], earned);

        // Restart from the game-over menu offers the bests again but adds nothing.
        gm.Restart();
        Assert.Equal([4, 2], earned);
        Assert.Equal(6, UserDataManager.Of(t.World).dailyCollectedFireflies.Get());
        // Two deaths and one restart make three sets of final results, although the last one paid
        // nothing.
        Assert.Equal(3, screens.finalResults.Count);

        // Restart from the pause menu ends a live run: its fireflies count.
        Score.level = 7;
        gm.Restart();
        Assert.Equal([4, 2, 7], earned);
        // The daily total is 4 + 2 + 7 = 13, while the best score is the highest single value, 7.
        Assert.Equal(13, UserDataManager.Of(t.World).dailyCollectedFireflies.Get());
        Assert.Equal(7, UserDataManager.Of(t.World).bestScore.Get());
    }

    [Fact]
    public void Focus_loss_pauses_only_a_live_run()
    {
        Boot();
        t.World.NotifyFocus(false);
        Assert.False(PauseManager.IsPause(t.World));

        gm.StartGame();
        t.Step();
        t.World.NotifyFocus(false);
        Assert.True(PauseManager.IsGamePause(t.World));
        Assert.True(screens.pauseMenuVisible);
        Assert.Equal(0f, t.World.Time.TimeScale);
        PauseManager.SetPause(t.World, false);

        // With no character alive, neither a lost focus nor an app pause may set the game pause:
        // it would hold the wait before the death screen.
        Die();
        t.World.NotifyFocus(false);
        t.World.NotifyPause(true);
        Assert.False(PauseManager.IsPause(t.World));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_to_the_title_screen_counts_the_run_once_and_leaves_nothing_of_it(bool deadFirst)
    {
        Boot();
        gm.StartGame();
        t.Step();
        Fall(-55f);
        Score.level = 3;
        // Taken before the return to the menu, which empties the list.
        var level = gm.ResettableObjects[0];
        var body = Character.GameObject;
        if (deadFirst)
        {
            Die();
            FramesUntilDeathScreen();
        }

        // The title is reached from a paused game. The pause has to be lifted on the way, or the
        // next run would start with time stopped.
        PauseManager.SetPause(t.World, true);
        gm.ReturnToMenu();
        t.Step();

        Assert.Equal(RunPhase.Menu, gm.State.Phase);
        Assert.Null(gm.character);
        Assert.True(body.IsDestroyed && level.IsDestroyed, "the run's objects outlived it");
        Assert.Empty(gm.ResettableObjects);
        Assert.False(PauseManager.IsPause(t.World));
        Assert.False(screens.hudVisible || screens.gameOverVisible || screens.pauseMenuVisible);
        // One payment in both cases: a dead run was already paid at its death, a live one is paid
        // by the return itself. Further results may be recorded, but they must carry the same
        // level and distance.
        Assert.Equal([3], earned);
        Assert.All(results, r => Assert.Equal((3, 5), (r.Level, r.Distance)));

        // The title's Play starts afresh.
        gm.StartGame();
        Assert.Equal(RunPhase.Running, gm.State.Phase);
        Assert.NotNull(gm.character);
        Assert.Equal(2, gm.ResettableObjects.Count);
    }

    [Fact]
    public void Restart_clears_both_pauses_and_the_slowdown()
    {
        Boot();
        gm.StartGame();
        // Three separate brakes on time are set at once. Restart has to release them all, since
        // any one left over would keep the time scale from returning to 1.
        PauseManager.ApplySlowdown(t.World, true);
        PauseManager.SetTutorialPause(t.World, true);
        PauseManager.SetPause(t.World, true);

        gm.Restart();
        Assert.False(PauseManager.IsPause(t.World));
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void A_web_chosen_between_runs_waits_for_the_next_character()
    {
        var source = t.Add<StandInWebSource>();
        var silk = new StandInWebStyle("silk");
        // Set without raising a selection, so the manager must read the current choice itself on
        // its first frame. Later choices reach it through Select.
        source.selected = silk;
        Boot();
        Assert.Same(silk, gm.selectedWeb);

        var lace = new StandInWebStyle("lace");
        source.Select(lace);
        Assert.Same(lace, gm.selectedWeb);

        gm.StartGame();
        // The character receives only the latest choice, not the silk that was selected before it.
        // Once a character lives, a new choice goes to it at once, as the dew web shows.
        Assert.Equal([lace], Character.webs);

        var dew = new StandInWebStyle("dew");
        source.Select(dew);
        Assert.Equal([lace, dew], Character.webs);
    }

    [Fact]
    public void The_camera_follows_each_new_character_and_carries_the_run_score()
    {
        var camera = t.Add<CameraController>("Camera");
        gm.mainCamera = camera;
        Boot();

        gm.StartGame();
        Assert.Same(Character.Transform, camera.FollowedObject);
        Assert.Same(camera.Transform, Score.Transform.Parent);
        var level = Assert.Single(gm.ResettableObjects, o => o.GetComponent<StandInLevel>() != null);
        // The level follows the camera but is a child of the manager, so it does not move along
        // with the camera as the score object does.
        Assert.Same(camera.Transform, level.GetComponent<StandInLevel>()!.follow);
        Assert.Same(gm.Transform, level.Transform.Parent);

        Fall(-40f);
        Die();
        Assert.Null(camera.FollowedObject);

        FramesUntilDeathScreen();
        screens.AcceptAd();
        t.World.NotifyPause(false);
        Assert.Same(Character.Transform, camera.FollowedObject);
        // No frame is stepped between the revive and this check, so the camera must jump to its
        // place at once rather than glide there from where it was.
        Assert.Equal(-40f - camera.verticalOffset, camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void Start_listeners_hear_every_run_start_once_each()
    {
        Boot();
        var starts = 0;
        Action listener = () => starts++;
        // Adding the same listener twice must still give one call for each start, and the
        // registration has to outlast a restart.
        gm.AddOnStartListener(listener);
        gm.AddOnStartListener(listener);

        gm.StartGame();
        Assert.Equal(1, starts);
        gm.Restart();
        Assert.Equal(2, starts);

        // A revive resumes the run; it is not a new start.
        Die();
        FramesUntilDeathScreen();
        screens.AcceptAd();
        t.World.NotifyPause(false);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void A_second_death_in_the_same_step_is_ignored()
    {
        Boot();
        gm.StartGame();
        t.Step();
        Score.level = 2;
        // Two hits can land before a frame has passed. The second call must find the run already
        // ended, or the fireflies, the buzz and the results would be doubled.
        gm.Death();
        gm.Death();
        t.Step();

        Assert.Equal([2], earned);
        Assert.Single(t.Vibration.Calls);
        Assert.Single(screens.finalResults);
    }

    [Fact]
    public void A_run_set_to_start_deep_begins_there_and_a_revive_comes_back_where_it_died()
    {
        gm.setup = new RunSetup(StartLevel: 0, StartDepth: 300);
        Boot();
        gm.StartGame();
        // A distance of 300 is a height of -3000. The restart further down must return to this
        // start depth, while the revive uses the death height of -3500.
        Assert.Equal(DistanceUtils.DistanceToY(300), Character.Transform.Position.Y);
        Assert.True(Level().startsDeep, "the level was told the run starts deep");
        t.Step();
        Assert.Equal(300, gm.DistanceTravelled);

        Fall(-3500f);
        Die();
        FramesUntilDeathScreen();
        screens.AcceptAd();
        t.World.NotifyPause(true);
        t.World.NotifyPause(false);
        Assert.Equal(-3500f, Character.Transform.Position.Y);

        gm.Restart();
        Assert.Equal(-3000f, Character.Transform.Position.Y);
        Assert.True(Level().startsDeep, "the restarted run's new level was told too");
    }

    [Fact]
    public void A_run_from_the_top_leaves_its_level_as_it_is()
    {
        Boot();
        gm.StartGame();
        Assert.False(Level().startsDeep);
    }

    /// <summary>
    /// Fails unless exactly one level is in the list, so it also shows that a restart has dropped
    /// the old level before the new one is used.
    /// </summary>
    private StandInLevel Level() =>
        Assert.Single(gm.ResettableObjects, o => o.GetComponent<StandInLevel>() != null).GetComponent<StandInLevel>()!;

    [Fact]
    public void Every_death_and_restart_leaves_one_result_with_what_the_run_had()
    {
        gm.setup = new RunSetup(StartLevel: 5, StartDepth: 0);
        Boot();
        Assert.Equal(RunPhase.Menu, gm.State.Phase);
        gm.StartGame();
        Assert.Equal(RunPhase.Running, gm.State.Phase);
        // These 119 frames and the one inside Fall make 120, the 1.0 second of game time expected
        // in the result.
        t.Step(119);
        Fall(-30f);
        Score.level = 4;
        Die();
        Assert.Equal(RunPhase.Dying, gm.State.Phase);

        var first = Assert.Single(results);
        // The tuple reads run 1, level 4, distance 3 from a height of -30, four fireflies,
        // counted, no revive used.
        Assert.Equal((1, 4, 3, 4, true, false), (first.RunId, first.Level, first.Distance, first.Fireflies, first.CountsFireflies, first.ReviveUsed));
        Assert.Equal(1.0, first.GameTime, 2);
        Assert.Equal((t.World.Random.Seed, 5, 0), (first.Seed, first.StartLevel, first.StartDepth));

        FramesUntilDeathScreen();
        Assert.Equal(RunPhase.ReviveOffer, gm.State.Phase);
        screens.AcceptAd();
        Assert.Equal(RunPhase.WatchingAd, gm.State.Phase);
        t.World.NotifyPause(true);
        t.World.NotifyPause(false);
        Assert.Equal(RunPhase.Running, gm.State.Phase);

        // The revived run keeps its id and counts only what it caught since.
        Score.level = 6;
        Die();
        FramesUntilDeathScreen();
        Assert.Equal(RunPhase.GameOver, gm.State.Phase);
        gm.Restart();
        Assert.Equal(RunPhase.Running, gm.State.Phase);
        // The second death has 6 - 4 = 2 new fireflies. Restarting from game over records the same
        // run once more with 0 fireflies and no payment, and both results remember the revive.
        Assert.Equal(
            [(1, 6, 2, true, true), (1, 6, 0, false, true)],
            results.Skip(1).Select(r => (r.RunId, r.Level, r.Fireflies, r.CountsFireflies, r.ReviveUsed)));

        // A restart from a live run pays it; the next run has a new id and no revive.
        Score.level = 1;
        gm.Restart();
        var last = results[^1];
        Assert.Equal((2, 1, 1, true, false), (last.RunId, last.Level, last.Fireflies, last.CountsFireflies, last.ReviveUsed));
    }

    [Fact]
    public void A_resume_with_no_ad_playing_revives_nobody()
    {
        Boot();
        gm.StartGame();
        t.Step();
        Die();
        // Pausing and resuming the app looks the same as coming back from an ad. The phase tells
        // them apart: it is still Dying, so nobody is revived.
        t.World.NotifyPause(true);
        t.World.NotifyPause(false);
        Assert.Null(gm.character);
        Assert.Equal(RunPhase.Dying, gm.State.Phase);

        // The reward called directly is also ignored, since no ad was accepted in this run.
        gm.RewardContinue();
        Assert.Null(gm.character);
    }
}
