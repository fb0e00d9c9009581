/*
 * Checks the fake game services: sign-in, score reports, score pages and profiles. A queued answer
 * is used for one request, and after that the fake answers from the scores and names it keeps.
 * Most tests start from SignedIn, because reports and loads are refused while nobody is signed in.
 * Requests are also logged, so a test can compare what was asked with what was answered.
 */
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.Testing;

namespace Silkfall.Engine.Tests.Platform;

public class FakeGameServicesPlatformTests
{
    private const string Board = "distance-board-1";

    [Theory]
    [InlineData(ServiceStatus.Success, true, "player-1")]
    [InlineData(ServiceStatus.Canceled, false, "")]
    [InlineData(ServiceStatus.InternalError, false, "")]
    public void A_queued_sign_in_answer_decides_who_is_signed_in(ServiceStatus status, bool signedIn, string playerId)
    {
        var services = new FakeGameServicesPlatform();
        // The queued status replaces the default success for the next sign-in; the player id is
        // filled in only when that status is Success.
        services.QueueSignIn(status);
        ServiceStatus? heard = null;

        services.SignIn(s => heard = s);

        Assert.Equal(status, heard);
        Assert.Equal(signedIn, services.IsSignedIn);
        Assert.Equal(playerId, services.PlayerId);
    }

    [Fact]
    public void Reports_keep_the_best_and_a_player_centred_load_finds_the_players_row()
    {
        var services = SignedIn();
        services.SetScore(Board, "rival-a", 90);
        services.SetScore(Board, "rival-b", 40);
        var taken = new List<bool>();

        // Both reports are accepted, but the later 30 does not replace the 50. ReportedScores logs
        // both in call order, while BestScore gives only the higher one.
        services.ReportScore(Board, 50, taken.Add);
        services.ReportScore(Board, 30, taken.Add);
        ScoresResult? loaded = null;
        // The kept scores are 90, 50 and 40, so the player ranks second. With room for one row, a
        // page centred on the player holds just that row, where a page from the top would hold
        // rival-a.
        services.LoadScores(new ScoreQuery(Board, ScoreStart.PlayerCentered, 1, ScoreTimeSpan.AllTime, ScoreCollection.Public), r => loaded = r);

        Assert.Equal([true, true], taken);
        Assert.Equal(50, services.BestScore(Board, "player-1"));
        Assert.Equal([new ReportedScore(Board, 50), new ReportedScore(Board, 30)], services.ReportedScores);
        var result = loaded!.Value;
        Assert.True(result.IsSuccess);
        var row = Assert.Single(result.Entries);
        Assert.Equal(new ScoreEntry(2, 50, "player-1", "50"), row);
        Assert.Equal(row, result.PlayerScore);
    }

    [Fact]
    public void Todays_top_page_is_best_first()
    {
        var services = SignedIn();
        services.SetScore(Board, "b", 20);
        services.SetScore(Board, "a", 70);
        services.SetScore(Board, "c", 20);
        ScoresResult? loaded = null;

        services.LoadScores(ScoreQuery.Today(Board, rowCount: 2), r => loaded = r);

        // The scores are set out of order, so the page must be sorted. Players b and c tie at 20,
        // and the limit of two rows leaves c out.
        Assert.Equal(
            [new ScoreEntry(1, 70, "a", "70"), new ScoreEntry(2, 20, "b", "20")],
            loaded!.Value.Entries);
        // The signed-in player has no score on this board, so the load succeeds with no player
        // row.
        Assert.Null(loaded.Value.PlayerScore);
        Assert.Equal(ScoreTimeSpan.Daily, Assert.Single(services.ScoreQueries).TimeSpan);
    }

    [Fact]
    public void A_signed_out_player_is_refused_and_nothing_is_kept()
    {
        var services = new FakeGameServicesPlatform();
        var answers = new List<string>();

        services.ReportScore(Board, 10, ok => answers.Add($"report {ok}"));
        services.LoadScores(ScoreQuery.Today(Board), r => answers.Add($"scores {r.Status}"));
        services.LoadProfiles(["a"], r => answers.Add($"profiles {r.Status}"));

        Assert.Equal(["report False", "scores NotSignedIn", "profiles NotSignedIn"], answers);
        Assert.Null(services.BestScore(Board, ""));
        // The refused report is still logged: ReportedScores shows what was asked for, BestScore
        // what was kept.
        Assert.Single(services.ReportedScores);
    }

    [Fact]
    public void A_refused_report_keeps_nothing()
    {
        var services = SignedIn();
        services.QueueReport(false);
        var taken = new List<bool>();

        services.ReportScore(Board, 10, taken.Add);
        // The refusal was used up by the first report. A best of 5 proves that the refused 10 was
        // not kept, since 10 would have won.
        services.ReportScore(Board, 5, taken.Add);

        Assert.Equal([false, true], taken);
        Assert.Equal(5, services.BestScore(Board, "player-1"));
    }

    [Fact]
    public void Profiles_come_for_known_ids_in_the_order_asked()
    {
        var services = SignedIn();
        services.SetDisplayName("b", "Bea");
        services.SetDisplayName("a", "Ann");
        ProfilesResult? loaded = null;

        // The names were set as b, then a, so the result can only take its order from the request.
        // The unknown id is left out without failing the load, yet it stays in the logged request.
        services.LoadProfiles(["a", "unknown", "b"], r => loaded = r);

        Assert.Equal([new PlayerProfile("a", "Ann"), new PlayerProfile("b", "Bea")], loaded!.Value.Profiles);
        Assert.Equal(["a", "unknown", "b"], Assert.Single(services.ProfileRequests));
    }

    [Fact]
    public void A_queued_answer_wins_over_the_kept_scores()
    {
        var services = SignedIn();
        services.SetScore(Board, "player-1", 99);
        var scripted = ScoresResult.Failed(ServiceStatus.NetworkError);
        services.QueueScores(scripted);
        var loaded = new List<ScoresResult>();

        // The first load takes the scripted failure and the second falls back to the kept 99, so a
        // queued answer hides the scores without removing them.
        services.LoadScores(ScoreQuery.Today(Board), loaded.Add);
        services.LoadScores(ScoreQuery.Today(Board), loaded.Add);

        Assert.Equal(scripted, loaded[0]);
        Assert.Equal(99, Assert.Single(loaded[1].Entries).Value);
    }

    [Fact]
    public void Held_answers_arrive_in_order_when_delivered()
    {
        var services = new FakeGameServicesPlatform();
        services.Callbacks.Timing = CallbackTiming.OnDeliver;
        var answers = new List<string>();

        services.SignIn(s => answers.Add($"sign-in {s}"));
        services.ReportScore(Board, 10, ok => answers.Add($"report {ok}"));
        Assert.Empty(answers);
        Assert.Equal(2, services.Callbacks.Count);

        // Delivery runs the held answers in the order of the requests, and only the first of them
        // signs the player in.
        services.Callbacks.Deliver();

        // The report was asked for before sign-in had answered, so it was refused.
        Assert.Equal(["sign-in Success", "report False"], answers);
        Assert.True(services.IsSignedIn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_query_needs_at_least_one_row(int rowCount)
    {
        // The row count is checked when the query is made, so a bad one throws before any service
        // sees it.
        Assert.Throws<ArgumentOutOfRangeException>(() => ScoreQuery.Today(Board, rowCount));
    }

    /// <summary>
    /// Sign-in with nothing queued succeeds inside the call, so the returned services are already
    /// signed in as "player-1" and the callback has nothing to do.
    /// </summary>
    private static FakeGameServicesPlatform SignedIn()
    {
        var services = new FakeGameServicesPlatform();
        services.SignIn(_ => { });
        return services;
    }
}
