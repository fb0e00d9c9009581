/*
 * Checks the two leaderboard fetchers by polling TryFetch, which returns true once the load is
 * over and hands out the list, or null when the load failed. The online fetcher runs against a
 * fake platform: each test signs in, queues the score and profile answers, and only then creates
 * the fetcher. Scores arrive first, their player ids go into a profile request, and the two lists
 * are paired by index. The stub fetcher needs no platform, just a row count and a seeded Rng.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.Testing;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Tests.Services.GameServices;

public class OnlineLeaderboardDataFetcherTests
{
    private const string BOARD = "board-of-sixteen";

    [Fact]
    public void Profiles_out_of_order_leave_out_every_index_that_does_not_match()
    {
        var platform = SignedIn();
        platform.QueueScores(Scores(("a", 90), ("b", 80), ("c", 70), ("d", 60)));
        platform.QueueProfiles(Profiles(("a", "Amy"), ("c", "Cal"), ("b", "Bea"), ("d", "Dot")));

        // With the profiles of b and c swapped, indexes 1 and 2 hold different ids in the two
        // lists and both rows drop out. Index 3 matches again, so pairing does not stop at the
        // first mismatch. The id "d" passed here is what marks Dot as the player.
        var data = Finish(new OnlineLeaderboardDataFetcher(platform, BOARD, ScoreTimeSpan.Daily, "d"));

        Assert.Equal([new LeaderboardEntry("Amy", 90, false), new LeaderboardEntry("Dot", 60, true)], data);
        Assert.Equal(["a", "b", "c", "d"], platform.ProfileRequests[0]);
    }

    [Fact]
    public void Fewer_profiles_than_scores_keep_the_matching_front()
    {
        var platform = SignedIn();
        platform.QueueScores(Scores(("a", 9), ("b", 8), ("c", 7)));
        platform.QueueProfiles(Profiles(("a", "Amy"), ("b", "Bea")));

        var data = Finish(new OnlineLeaderboardDataFetcher(platform, BOARD, ScoreTimeSpan.Daily, "x"));

        Assert.Equal(["Amy", "Bea"], data!.ConvertAll(e => e.username));
    }

    [Fact]
    public void A_failed_load_finishes_with_no_list()
    {
        var platform = SignedIn();
        platform.QueueScores(ScoresResult.Failed(ServiceStatus.NetworkError));

        var fetcher = new OnlineLeaderboardDataFetcher(platform, BOARD, ScoreTimeSpan.Daily, "x");

        // True here means finished, not successful: callers tell a failure from an empty board by
        // the null list. With no scores there are no ids to look up, so no profile request goes
        // out.
        Assert.True(fetcher.TryFetch(out var data));
        Assert.Null(data);
        Assert.Empty(platform.ProfileRequests);
    }

    [Fact]
    public void It_asks_for_the_days_global_scores_and_is_not_finished_until_the_names_arrive()
    {
        var platform = SignedIn();
        // Holds callbacks back until Deliver, so the two requests can be watched one at a time.
        // The first Deliver hands over the scores and leads to the profile request; the second
        // hands over the names.
        platform.Callbacks.Timing = CallbackTiming.OnDeliver;
        platform.QueueScores(Scores(("a", 9)));
        platform.QueueProfiles(Profiles(("a", "Amy")));

        var fetcher = new OnlineLeaderboardDataFetcher(platform, BOARD, ScoreTimeSpan.Daily, "a");
        Assert.False(fetcher.TryFetch(out var early));
        Assert.Null(early);
        platform.Callbacks.Deliver();
        Assert.False(fetcher.TryFetch(out _));
        platform.Callbacks.Deliver();

        Assert.True(fetcher.TryFetch(out var data));
        Assert.Equal([new LeaderboardEntry("Amy", 9, true)], data);
        var query = Assert.Single(platform.ScoreQueries);
        Assert.Equal((BOARD, ScoreStart.Top, ScoreTimeSpan.Daily, ScoreCollection.Public), (query.LeaderboardId, query.Start, query.TimeSpan, query.Collection));
    }

    /// <summary>
    /// A negative count must behave like zero: finished on the first poll, with an empty list
    /// rather than null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void The_stub_with_no_rows_is_finished_at_once_and_empty(int count)
    {
        var stub = new StubLeaderboardDataFetcher(count, new Rng(1));
        Assert.True(stub.TryFetch(out var data));
        Assert.Empty(data!);
    }

    [Fact]
    public void The_stub_makes_up_rows_with_exactly_one_player()
    {
        var stub = new StubLeaderboardDataFetcher(12, new Rng(4));
        Assert.True(stub.TryFetch(out var data));

        Assert.Equal(12, data!.Count);
        Assert.Single(data, e => e.isPlayer);
        Assert.All(data, e =>
        {
            // InRange includes both ends, so scores have two digits and names run from 3 to 19
            // letters.
            Assert.InRange(e.score, 10, 99);
            Assert.InRange(e.username.Length, 3, 19);
            Assert.All(e.username, c => Assert.InRange(c, 'a', 'z'));
        });
    }

    private static FakeGameServicesPlatform SignedIn()
    {
        var platform = new FakeGameServicesPlatform();
        platform.SignIn(_ => { });
        return platform;
    }

    /// <summary>
    /// Polls just once, so it suits only a platform that answers during construction; with
    /// OnDeliver timing its assertion would fail.
    /// </summary>
    private static List<LeaderboardEntry>? Finish(ILeaderboardDataFetcher fetcher)
    {
        Assert.True(fetcher.TryFetch(out var data));
        return data;
    }

    /// <summary>
    /// Ranks follow argument order from 1, so pass rows best first. Nothing here sorts them.
    /// </summary>
    private static ScoresResult Scores(params (string Id, long Value)[] rows)
    {
        var entries = new List<ScoreEntry>();
        for (var i = 0; i < rows.Length; i++)
        {
            entries.Add(new ScoreEntry(i + 1, rows[i].Value, rows[i].Id, rows[i].Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        return new ScoresResult(ServiceStatus.Success, entries, null);
    }

    private static ProfilesResult Profiles(params (string Id, string Name)[] rows) =>
        new(ServiceStatus.Success, Array.ConvertAll(rows, r => new PlayerProfile(r.Id, r.Name)));
}
