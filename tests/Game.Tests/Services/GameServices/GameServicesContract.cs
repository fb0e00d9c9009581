/*
 * Poses each question to the platform through Ask, which lets Settle run and then expects exactly
 * one answer. A subclass supplies the platform, the waiting, the clock and the other players.
 * Every test needs a fresh platform that is signed out, with an empty board and its clock at Noon,
 * because the tests build their days and ranks from there. SignIn and Load are short forms of Ask
 * for the common requests.
 */
using Silkfall.Engine.Platform;

namespace Silkfall.Game.Tests.Services.GameServices;

/// <summary>
/// What the game relies on from any game-services provider, written once: the local store runs it now,
/// and an online client runs the same by inheriting it. Each answer must come later than the call, on
/// the main thread.
/// </summary>
public abstract class GameServicesContract
{
    protected const string BOARD = "contract-board-1";
    /// <summary>
    /// Twelve hours from the 07:00 UTC change of day, so moving a few minutes stays in the same day
    /// and moving back a whole day lands in the one before.
    /// </summary>
    protected static readonly DateTime Noon = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);

    protected abstract IGameServicesPlatform Platform { get; }

    /// <summary>Waits for the answers owed and lets the main thread take them.</summary>
    protected abstract void Settle();

    /// <summary>Sets the provider's idea of now.</summary>
    protected abstract void SetTime(DateTime utc);

    /// <summary>Another player, named, with <paramref name="value"/> posted on <paramref name="board"/> at the current time.</summary>
    protected abstract void SeedPlayer(string playerId, string name, string board, long value);

    [Fact]
    public void Signing_in_answers_success_later_with_a_player_id()
    {
        Assert.False(Platform.IsSignedIn);
        Assert.Equal(ServiceStatus.Success, Ask<ServiceStatus>(Platform.SignIn));
        Assert.True(Platform.IsSignedIn);
        Assert.False(string.IsNullOrEmpty(Platform.PlayerId));
    }

    [Fact]
    public void Signed_out_reports_and_loads_are_refused()
    {
        // A refusal is an answer too: it must arrive through the callback like a success, neither
        // thrown nor left out.
        Assert.False(Ask<bool>(done => Platform.ReportScore(BOARD, 5, done)));
        var scores = Ask<ScoresResult>(done => Platform.LoadScores(ScoreQuery.Today(BOARD), done));
        Assert.False(scores.IsSuccess);
        Assert.Empty(scores.Entries);
        Assert.False(Ask<ProfilesResult>(done => Platform.LoadProfiles(["x"], done)).IsSuccess);
    }

    [Fact]
    public void A_report_keeps_the_best_and_a_lower_one_is_still_taken()
    {
        SignIn();
        Assert.True(Ask<bool>(done => Platform.ReportScore(BOARD, 40, done)));
        // True means the report was accepted, not that it became the best; the board still shows
        // 40 afterwards.
        Assert.True(Ask<bool>(done => Platform.ReportScore(BOARD, 15, done)));

        var own = Load(ScoreStart.PlayerCentered, 1, ScoreTimeSpan.AllTime);

        var row = Assert.Single(own.Entries);
        Assert.Equal((40L, Platform.PlayerId, 1), (row.Value, row.PlayerId, row.Rank));
        // The player's row is given twice, in the page and as PlayerScore, and the two must be
        // equal.
        Assert.Equal(row, own.PlayerScore);
    }

    [Fact]
    public void Today_holds_only_todays_bests_and_all_time_every_days()
    {
        SignIn();
        // Yesterday's score is posted first, so the clock only moves forward. The higher value is
        // the old one, which shows that today's board does not fall back on the all-time best.
        SetTime(Noon.AddDays(-1));
        Ask<bool>(done => Platform.ReportScore(BOARD, 80, done));
        SetTime(Noon);
        Ask<bool>(done => Platform.ReportScore(BOARD, 30, done));

        Assert.Equal(30, Assert.Single(Load(ScoreStart.Top, 10, ScoreTimeSpan.Daily).Entries).Value);
        // One row, not two: the all-time board holds one best per player across the days.
        Assert.Equal(80, Assert.Single(Load(ScoreStart.Top, 10, ScoreTimeSpan.AllTime).Entries).Value);
    }

    [Fact]
    public void The_day_turns_at_seven_utc()
    {
        SignIn();
        // 06:59 still belongs to the day before, so two minutes later the daily board is empty
        // although the calendar date is the same.
        SetTime(new DateTime(2026, 6, 10, 6, 59, 0, DateTimeKind.Utc));
        Ask<bool>(done => Platform.ReportScore(BOARD, 50, done));
        SetTime(new DateTime(2026, 6, 10, 7, 1, 0, DateTimeKind.Utc));

        Assert.Empty(Load(ScoreStart.Top, 10, ScoreTimeSpan.Daily).Entries);
    }

    [Fact]
    public void The_board_is_ranked_best_first_and_ties_go_to_who_posted_first()
    {
        // Must be posted before the clock moves, since the time of posting is what puts "early"
        // above "late" at 20 each.
        SeedPlayer("early", "Early", BOARD, 20);
        SetTime(Noon.AddMinutes(5));
        SeedPlayer("late", "Late", BOARD, 20);
        SeedPlayer("top", "Top", BOARD, 99);
        SignIn();
        Ask<bool>(done => Platform.ReportScore(BOARD, 5, done));

        var page = Load(ScoreStart.Top, 3, ScoreTimeSpan.Daily);

        Assert.Equal(["top", "early", "late"], page.Entries.Select(e => e.PlayerId));
        Assert.Equal([1, 2, 3], page.Entries.Select(e => e.Rank));
        // The order is 99, 20, 20, 5, so the player is fourth and outside the page of three. The
        // rank has to come with the page all the same.
        Assert.Equal(4, page.PlayerScore?.Rank);
    }

    [Fact]
    public void A_player_centred_page_holds_the_players_row()
    {
        for (var i = 0; i < 6; i++)
        {
            // The six others hold 100, 90, 80, 70, 60 and 50, so the player's 45 ranks seventh.
            SeedPlayer($"p{i}", $"P{i}", BOARD, 100 - i * 10);
        }

        SignIn();
        Ask<bool>(done => Platform.ReportScore(BOARD, 45, done));

        var row = Assert.Single(Load(ScoreStart.PlayerCentered, 1, ScoreTimeSpan.AllTime).Entries);
        Assert.Equal((Platform.PlayerId, 7), (row.PlayerId, row.Rank));
    }

    [Fact]
    public void Profiles_come_in_the_order_asked_and_unknown_ids_are_left_out()
    {
        SeedPlayer("a", "Amy", BOARD, 1);
        SeedPlayer("b", "Bea", BOARD, 2);
        SignIn();

        var profiles = Ask<ProfilesResult>(done => Platform.LoadProfiles(["b", "nobody", "a", Platform.PlayerId], done));

        Assert.True(profiles.IsSuccess);
        // The unknown id leaves no gap or empty profile, so callers must match by PlayerId and not
        // by position in their request.
        Assert.Equal(["b", "a", Platform.PlayerId], profiles.Profiles.Select(p => p.PlayerId));
        // Only the seeded names are compared; the contract does not fix the signed-in player's own
        // display name.
        Assert.Equal(["Bea", "Amy"], profiles.Profiles.Take(2).Select(p => p.DisplayName));
    }

    [Fact]
    public void A_board_nobody_posted_to_is_an_empty_success()
    {
        SignIn();
        var page = Load(ScoreStart.PlayerCentered, 1, ScoreTimeSpan.AllTime);
        // An empty board must be told apart from a refused load, which is empty as well but not a
        // success.
        Assert.True(page.IsSuccess);
        Assert.Empty(page.Entries);
        Assert.Null(page.PlayerScore);
    }

    protected void SignIn() => Assert.Equal(ServiceStatus.Success, Ask<ServiceStatus>(Platform.SignIn));

    private ScoresResult Load(ScoreStart start, int rows, ScoreTimeSpan span) =>
        Ask<ScoresResult>(done => Platform.LoadScores(new ScoreQuery(BOARD, start, rows, span, ScoreCollection.Public), done));

    /// <summary>Asks, checks the answer is not given inside the call, and returns it once it comes, on this thread.</summary>
    protected T Ask<T>(Action<Action<T>> request)
    {
        // Remembered so that the callback can prove it runs on the asking thread and not on a
        // worker.
        var thread = Environment.CurrentManagedThreadId;
        var answers = new List<T>();
        request(answer =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            answers.Add(answer);
        });
        // Callers may rely on their own code after the request running before the answer, so an
        // answer given inside the call fails here.
        Assert.Empty(answers);
        Settle();
        return Assert.Single(answers);
    }
}
