/*
 * Checks how the manager signs in, looks up the player's score, posts results and opens the
 * leaderboard screen, all against a fake platform. Rig steps one frame, in which the manager signs
 * in and then looks up the online best distance. Answers meant for that first sign-in must
 * therefore be queued before the Rig is made, and answers for a test's own lookup or post after
 * it. When nothing is queued, the fake platform signs in successfully.
 */
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.Testing;
using Silkfall.Game.Data;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Services.GameServices;

public class GameServicesManagerTests
{
    private const string PLAYER = "player-1";

    [Fact]
    public void Signed_out_a_fetch_is_the_stub_and_finishes_at_once_with_no_rows()
    {
        var platform = new FakeGameServicesPlatform();
        // Queued before the Rig exists, because its first frame uses up this answer.
        platform.QueueSignIn(ServiceStatus.Canceled);
        using var rig = new Rig(platform);

        var fetcher = rig.Manager.GetDataFetcher(rig.Manager.Ids.leaderboard_distance, ScoreTimeSpan.Daily);

        Assert.IsType<StubLeaderboardDataFetcher>(fetcher);
        // The stub is done on the first try and gives an empty list, not null, so callers need no
        // special case for being signed out.
        Assert.True(fetcher.TryFetch(out var data));
        Assert.NotNull(data);
        Assert.Empty(data);
    }

    [Fact]
    public void Signed_in_the_first_frame_turns_on_logging_activates_and_signs_in()
    {
        var platform = new FakeGameServicesPlatform();
        using var rig = new Rig(platform);

        Assert.True(platform.DebugLogging);
        Assert.Equal(1, platform.ActivateCount);
        Assert.True(rig.Manager.IsAuthenticated());
        Assert.IsType<OnlineLeaderboardDataFetcher>(rig.Manager.GetDataFetcher(rig.Manager.Ids.leaderboard_distance, ScoreTimeSpan.AllTime));
    }

    /// <summary>
    /// The higher value wins: 40 against 25 keeps 40, 10 against 25 becomes 25. An online value of
    /// 0 means that no score is set, so the local 10 stays.
    /// </summary>
    [Theory]
    [InlineData(40, 25, 40)]
    [InlineData(10, 25, 25)]
    [InlineData(10, 0, 10)]
    public void After_sign_in_the_local_best_takes_the_online_value_only_when_higher(int local, int online, int expected)
    {
        var platform = new FakeGameServicesPlatform();
        // The ids are read from the settings here because the board must be filled before there is
        // a manager to ask.
        var ids = LeaderboardIds.Parse(Silkfall.Game.Content.ContentLoader.ReadText(LeaderboardIds.SETTINGS_PATH));
        if (online > 0)
        {
            platform.SetScore(ids.leaderboard_distance, PLAYER, online);
        }

        var changes = 0;
        using var rig = new Rig(platform, data =>
        {
            data.bestDistance.Set(local);
            // Added after the local value is set, so it counts only what the sign-in changes. An
            // online value that is not higher must not raise a change at all.
            data.bestDistance.AddOnChangeListener(_ => changes++);
        });

        Assert.Equal(expected, rig.Data.bestDistance.Get());
        Assert.Equal(expected == local ? 0 : 1, changes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void No_value_or_a_zero_finds_nothing_and_fails_with_the_status(long value)
    {
        var platform = new FakeGameServicesPlatform();
        using var rig = new Rig(platform);
        // −1 makes an empty page and 0 makes a row for the player with a zero in it; both must
        // count as having no score.
        var rows = value < 0 ? [] : new[] { new ScoreEntry(1, value, PLAYER, "0") };
        platform.QueueScores(new ScoresResult(ServiceStatus.Success, rows, null));

        var found = new List<int>();
        var failed = new List<ServiceStatus>();
        rig.Manager.TryGetLeaderboardScore("board-of-sixteen", ScoreTimeSpan.AllTime, found.Add, failed.Add, 2);

        Assert.Empty(found);
        // The status is Success because the platform did answer. A caller's failure handler
        // therefore also covers "no score yet".
        Assert.Equal([ServiceStatus.Success], failed);
        // Two retries were allowed and none was used: an empty answer is final, and only a failed
        // request is repeated.
        Assert.Single(platform.ScoreQueries, q => q.LeaderboardId == "board-of-sixteen");
    }

    [Fact]
    public void Only_the_players_own_row_is_found()
    {
        var platform = new FakeGameServicesPlatform();
        using var rig = new Rig(platform);
        // The stranger's 90 comes first, so taking the top row of the page would give the wrong
        // score.
        platform.QueueScores(new ScoresResult(ServiceStatus.Success, [new ScoreEntry(1, 90, "someone", "90"), new ScoreEntry(2, 30, PLAYER, "30")], null));

        var found = new List<int>();
        rig.Manager.TryGetLeaderboardScore("board-of-sixteen", ScoreTimeSpan.AllTime, found.Add, _ => { }, 0);

        Assert.Equal([30], found);
    }

    [Fact]
    public void A_failed_lookup_is_tried_again_retry_count_times_then_fails()
    {
        var platform = new FakeGameServicesPlatform();
        using var rig = new Rig(platform);
        // The lookup after sign-in has already added queries, so only the difference belongs to
        // this test.
        var before = platform.ScoreQueries.Count;
        // A retry count of 2 means three requests, the first and two more, and each needs its
        // failure queued.
        for (var i = 0; i < 3; i++)
        {
            platform.QueueScores(ScoresResult.Failed(ServiceStatus.NetworkError));
        }

        var failed = new List<ServiceStatus>();
        rig.Manager.TryGetLeaderboardScore("board-of-sixteen", ScoreTimeSpan.AllTime, _ => Assert.Fail("found"), failed.Add, 2);

        Assert.Equal(3, platform.ScoreQueries.Count - before);
        Assert.Equal([ServiceStatus.NetworkError], failed);
        Assert.All(platform.ScoreQueries, q => Assert.Equal(ScoreStart.PlayerCentered, q.Start));
    }

    [Fact]
    public void A_post_refused_four_times_is_logged_once_and_dropped()
    {
        var platform = new FakeGameServicesPlatform();
        using var rig = new Rig(platform);
        // One refusal more than the attempts expected, so a fifth attempt would be refused as well
        // and show up in the count.
        for (var i = 0; i < 5; i++)
        {
            platform.QueueReport(false);
        }

        using var log = new CapturedLog();
        rig.Manager.PostToLeaderboard(7, "board-of-sixteen", GameServicesManager.POST_RETRIES);
        // Further frames give a late retry or a second log line the chance to appear before
        // counting.
        rig.Step(3);

        Assert.Equal(4, platform.ReportedScores.Count);
        Assert.Equal(1, log.Count(GameServicesManager.POST_FAILED + "board-of-sixteen"));
    }

    [Fact]
    public void A_post_taken_on_a_retry_stops_there_without_a_log_line()
    {
        var platform = new FakeGameServicesPlatform();
        using var rig = new Rig(platform);
        platform.QueueReport(false);
        platform.QueueReport(true);

        using var log = new CapturedLog();
        rig.Manager.PostToLeaderboard(7, "board-of-sixteen", GameServicesManager.POST_RETRIES);

        // The refused attempt and the accepted one; the retries left over are not used.
        Assert.Equal(2, platform.ReportedScores.Count);
        // Counts the message without a board id, so a failure logged for any board would be
        // noticed.
        Assert.Equal(0, log.Count(GameServicesManager.POST_FAILED));
    }

    [Fact]
    public void After_sign_in_every_run_result_and_each_daily_total_is_posted_once()
    {
        var platform = new FakeGameServicesPlatform();
        using var rig = new Rig(platform);
        var ids = rig.Manager.Ids;

        rig.Data.bestScore.UpdateLeaderboard(12);
        // Lower than the 12 before it, yet it is posted too: choosing the best is left to the
        // platform.
        rig.Data.bestScore.UpdateLeaderboard(4);
        rig.Data.dailyCollectedFireflies.Add(6);
        // A second sign-in adds no second set of listeners.
        rig.Manager.Authenticate();
        rig.Data.bestDistance.UpdateLeaderboard(300);

        // The whole list is compared in order, so a doubled listener would show as an extra entry
        // for 300.
        Assert.Equal(
            [new(ids.leaderboard_score, 12), new(ids.leaderboard_score, 4), new(ids.leaderboard_collected_fireflies_today, 6), new(ids.leaderboard_distance, 300)],
            platform.ReportedScores);
    }

    [Fact]
    public void Before_any_sign_in_nothing_is_posted()
    {
        var platform = new FakeGameServicesPlatform();
        platform.QueueSignIn(ServiceStatus.NetworkError);
        using var rig = new Rig(platform);

        // Posting depends on listeners that a good sign-in adds, so after a failed one this result
        // goes nowhere.
        rig.Data.bestScore.UpdateLeaderboard(12);

        Assert.Empty(platform.ReportedScores);
    }

    [Fact]
    public void The_leaderboard_button_signed_out_with_a_failed_sign_in_opens_nothing()
    {
        var platform = new FakeGameServicesPlatform();
        platform.QueueSignIn(ServiceStatus.Canceled);
        using var rig = new Rig(platform);
        // The second refusal is for the sign-in that the button itself starts; the first was used
        // up by the Rig's first frame.
        platform.QueueSignIn(ServiceStatus.Canceled);

        rig.Manager.ShowLeaderboard();

        Assert.Equal(2, platform.SignInCount);
        Assert.Equal(0, platform.LeaderboardsShownCount);
    }

    [Fact]
    public void The_leaderboard_button_signed_out_opens_the_screen_after_a_good_sign_in()
    {
        var platform = new FakeGameServicesPlatform();
        platform.QueueSignIn(ServiceStatus.Canceled);
        using var rig = new Rig(platform);

        rig.Manager.ShowLeaderboard();
        // The first press signs in and then opens the screen; the second finds the player signed
        // in and opens it directly, hence two sign-ins and two openings.
        rig.Manager.ShowLeaderboard();

        Assert.Equal(2, platform.SignInCount);
        Assert.Equal(2, platform.LeaderboardsShownCount);
    }

    /// <summary>A world with its user data and a manager past its first frame.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly TestWorld world;

        /// <summary>
        /// The preparation runs after the user data exists and before the manager is added, so a
        /// test can set local values that the sign-in will then compare.
        /// </summary>
        public Rig(FakeGameServicesPlatform platform, Action<UserDataManager>? prepare = null)
        {
            world = new TestWorld(gameServices: platform);
            Data = UserDataManager.Of(world.World);
            prepare?.Invoke(Data);
            Manager = world.Add<GameServicesManager>();
            world.Step();
        }

        public GameServicesManager Manager { get; }

        public UserDataManager Data { get; }

        public void Step(int frames) => world.Step(frames);

        public void Dispose() => world.Dispose();
    }
}
