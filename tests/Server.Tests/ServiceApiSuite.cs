/*
 * Holds the HTTP tests of the score service in an abstract class, which a subclass runs by passing
 * its database backend to the constructor. A test reaches the service through Host, which skips
 * when the database is unavailable and otherwise starts one service on first use, with a clock the
 * test can move. Tests sign players in, send scores with Submission and Submit, and read boards
 * back with Page. Since xUnit builds a new instance per test, each test has its own backend and
 * host.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Silkfall.Contracts;

namespace Silkfall.Server.Tests;

/// <summary>The service's HTTP behaviour, written once and run on each database.</summary>
public abstract class ServiceApiSuite : IDisposable
{
    /// <summary>
    /// The three boards are bounded by different figures of a run: this one by its fireflies, the
    /// next by its distance, and the last by the sum of what the day's runs caught.
    /// </summary>
    protected const string LEVEL = "slkf-score-00001";
    protected const string DEPTH = "slkf-depth-00001";
    protected const string FLIES = "slkf-flies-today";

    /// <summary>
    /// Twelve hours after the daily boards turn at 07:00 UTC, so moving the clock by minutes stays
    /// within one board day.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);

    private readonly Backend backend;
    private ServiceHost? host;

    protected ServiceApiSuite(Backend backend) => this.backend = backend;

    /// <summary>Null when this database can be used; else why not.</summary>
    protected abstract string? Unavailable { get; }

    protected ServiceHost Host
    {
        get
        {
            // Comes before the host is built, so a missing database skips the test instead of
            // failing at start-up. Tests that use Host need a Skippable attribute for this to
            // count as a skip.
            Skip.If(Unavailable != null, Unavailable);
            return host ??= new ServiceHost(backend, new SetClock(Noon), Settings);
        }
    }

    /// <summary>
    /// Extra configuration for the host. Null adds nothing, and a subclass can override it.
    /// </summary>
    protected virtual Dictionary<string, string?>? Settings => null;

    public void Dispose()
    {
        // The host goes before the backend it runs on, and may be null when the test was skipped.
        host?.Dispose();
        backend.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Method, path and body of calls that need a signed-in player. The bests are a read, but they
    /// belong to the caller, so they need a token too.
    /// </summary>
    public static TheoryData<string, string, string?> Writes => new()
    {
        { "POST", "/v1/scores", Submission(DEPTH, 10, "r1", 60, 5, 10) },
        { "PUT", "/v1/players/me/name", """{"name":"Mallory"}""" },
        { "GET", "/v1/players/me/bests", null },
    };

    [SkippableTheory]
    [MemberData(nameof(Writes))]
    public async Task A_write_without_a_valid_token_is_refused(string method, string path, string? body)
    {
        var (signedIn, _) = await Host.SignedInAsync();
        var token = signedIn.DefaultRequestHeaders.Authorization!.Parameter!;
        // No token, a malformed one, one with its last two characters changed, and the real one.
        // The ending is chosen so that the last character differs: a token ending in A gets BB,
        // any other gets AA.
        string?[] tokens = [null, "garbage", token[..^2] + (token[^1] == 'A' ? "BB" : "AA"), token];

        var answers = new List<HttpStatusCode>();
        foreach (var given in tokens)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (given != null)
            {
                request.Headers.Authorization = new("Bearer", given);
            }

            if (body != null)
            {
                request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            }

            // The real token has to come last, because the clock is not set back and the altered
            // token would otherwise be tried after expiry as well.
            if (given == token)
            {
                // The real token, after it has run out.
                Host.Clock.Utc += TimeSpan.FromMinutes(16);
            }

            answers.Add((await Host.CreateClient().SendAsync(request)).StatusCode);
        }

        Assert.All(answers, status => Assert.Equal(HttpStatusCode.Unauthorized, status));
        // The read succeeds although this client's token has expired, so board pages do not need a
        // valid one. The empty page shows that no refused score was stored.
        Assert.Empty((await Page(signedIn, DEPTH, "all")).Rows);
    }

    [SkippableFact]
    public async Task A_wrong_secret_gets_no_token()
    {
        var (_, player) = await Host.SignedInAsync();
        var client = Host.CreateClient();

        var wrong = await client.PostAsJsonAsync("/v1/tokens", new TokenRequest(player.PlayerId, player.Secret + "x"), ContractsJson.Default.TokenRequest);
        var stranger = await client.PostAsJsonAsync("/v1/tokens", new TokenRequest("nobody", player.Secret), ContractsJson.Default.TokenRequest);

        // A known player with a wrong secret gets 401, while an unknown id gets 404 even with a
        // secret that exists. The problem type checked below lets a client recognise the second
        // case.
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.NotFound), (wrong.StatusCode, stranger.StatusCode));
        Assert.Equal("application/problem+json", wrong.Content.Headers.ContentType?.MediaType);
        Assert.Equal(ApiPaths.UNKNOWN_PLAYER, (await stranger.Content.ReadFromJsonAsync(ContractsJson.Default.ProblemAnswer))?.Type);
    }

    [SkippableFact]
    public async Task A_player_lost_with_the_boards_is_told_so_on_each_write_and_nothing_is_kept()
    {
        var (client, player) = await Host.SignedInAsync();
        // The boards are reset under the same key: the token still checks out, its player is gone.
        await using (var connection = await Host.Services.GetRequiredService<Storage.BoardStore>().Dialect.OpenAsync())
        {
            using var wipe = connection.CreateCommand();
            wipe.CommandText = "DELETE FROM run_submissions; DELETE FROM day_scores; DELETE FROM best_scores; DELETE FROM players";
            await wipe.ExecuteNonQueryAsync();
        }

        // The calls run in order with the token issued before the wipe: a score on each of two
        // boards, a rename, and a request for a new token with the old secret.
        HttpResponseMessage[] answers =
        [
            await Submit(client, Submission(DEPTH, 10, "r1", 60, 5, 10)),
            await Submit(client, Submission(FLIES, 5, "r1", 60, 5, 10)),
            await client.PutAsJsonAsync("/v1/players/me/name", new NameRequest("Ghost"), ContractsJson.Default.NameRequest),
            await client.PostAsJsonAsync("/v1/tokens", new TokenRequest(player.PlayerId, player.Secret), ContractsJson.Default.TokenRequest),
        ];

        foreach (var answer in answers)
        {
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
            Assert.Equal(ApiPaths.UNKNOWN_PLAYER, (await answer.Content.ReadFromJsonAsync(ContractsJson.Default.ProblemAnswer))?.Type);
        }

        // The 404 alone would not show that the scores were dropped, so both boards are read as
        // well.
        Assert.Empty((await Page(client, DEPTH, "all")).Rows);
        Assert.Empty((await Page(client, FLIES, "today")).Rows);
    }

    [SkippableFact]
    public async Task A_submit_that_fails_halfway_leaves_neither_board_raised()
    {
        var (client, _) = await Host.SignedInAsync();
        var store = Host.Services.GetRequiredService<Storage.BoardStore>();
        // The all-time table turns the value down after the day's has taken it.
        var refuse = store.Dialect.Name == "sqlite"
            ? "CREATE TRIGGER refuse BEFORE INSERT ON best_scores WHEN NEW.value >= 1000 BEGIN SELECT RAISE(ABORT, 'refused'); END"
            : "CREATE FUNCTION refuse() RETURNS trigger AS $$ BEGIN IF NEW.value >= 1000 THEN RAISE EXCEPTION 'refused'; END IF; RETURN NEW; END $$ LANGUAGE plpgsql; " +
              "CREATE TRIGGER refuse BEFORE INSERT ON best_scores FOR EACH ROW EXECUTE FUNCTION refuse()";
        await using (var connection = await store.Dialect.OpenAsync())
        {
            using var create = connection.CreateCommand();
            create.CommandText = refuse;
            await create.ExecuteNonQueryAsync();
        }

        // The value equals the distance and fits the run's time, so it passes the checks on
        // impossible scores and reaches the trigger. That is why the answer is 500 and not 422.
        var answer = await Submit(client, Submission(DEPTH, 1500, "run-a", 200, 10, 1500));

        Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        // An empty daily board shows that the day's row went together with the refused all-time
        // row.
        Assert.Empty((await Page(client, DEPTH, "today")).Rows);
    }

    [SkippableFact]
    public async Task A_kept_page_or_own_row_shows_a_raise_or_a_new_name_on_the_next_read()
    {
        var (first, _) = await Host.SignedInAsync();
        var (second, rival) = await Host.SignedInAsync();
        await Submit(first, Submission(DEPTH, 50, "run-a", 100, 10, 50));
        // These three reads come before the rival's score so that any page or own row the service
        // keeps is already filled. Without them the later reads could not show a stale answer.
        Assert.Equal(1, (await Page(first, DEPTH, "today", rows: 2)).Own?.Rank);
        Assert.Single((await Page(first, DEPTH, "all", rows: 2)).Rows);
        Assert.Equal(50, Assert.Single((await Page(first, DEPTH, "today", rows: 1, start: "me")).Rows).Value);

        // The rival's 70 pushes the first player's 50 from rank 1 to rank 2, which has to show in
        // the page, the own row and the centred page.
        await Submit(second, Submission(DEPTH, 70, "run-a", 100, 10, 70));
        var today = await Page(first, DEPTH, "today", rows: 2);
        var all = await Page(first, DEPTH, "all", rows: 2);
        var centred = await Page(first, DEPTH, "today", rows: 1, start: "me");
        // Renaming follows the reads above, so the last page must pick up the new name with no new
        // score to prompt it.
        await second.PutAsJsonAsync("/v1/players/me/name", new NameRequest("Rival"), ContractsJson.Default.NameRequest);
        var renamed = await Page(first, DEPTH, "today", rows: 2);

        Assert.Equal([70L, 50L], today.Rows.Select(r => r.Value));
        Assert.Equal(2, today.Own?.Rank);
        // With one row and start at the player, the page holds the player's own row, now at rank
        // 2.
        Assert.Equal((2, 50L), (centred.Rows[0].Rank, centred.Rows[0].Value));
        Assert.Equal([70L, 50L], all.Rows.Select(r => r.Value));
        Assert.Equal((rival.PlayerId, "Rival"), (renamed.Rows[0].PlayerId, renamed.Rows[0].Name));
    }

    [SkippableFact]
    public async Task The_same_submit_twice_changes_nothing_the_second_time()
    {
        var (client, _) = await Host.SignedInAsync();

        var first = await Submit(client, Submission(FLIES, 8, "run-a", 120, 8, 30));
        // Same board, value and run key. It must answer 200, so a client may send a score again
        // when it did not see the first answer.
        var again = await Submit(client, Submission(FLIES, 8, "run-a", 120, 8, 30));

        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal((true, 8L), Parse(first));
        // Raised is false the second time and the best stays 8, so the repeat is not added to the
        // daily total as 16.
        Assert.Equal((false, 8L), Parse(again));
        Assert.Equal(8, Assert.Single((await Page(client, FLIES, "today")).Rows).Value);
    }

    [SkippableFact]
    public async Task A_board_keeps_the_best_and_a_lower_submit_is_still_taken()
    {
        var (client, _) = await Host.SignedInAsync();

        await Submit(client, Submission(DEPTH, 50, "run-a", 100, 10, 50));
        var lower = await Submit(client, Submission(DEPTH, 30, "run-b", 100, 10, 30));

        // The lower score is answered with the standing best of 50, not with the 30 just sent.
        Assert.Equal((false, 50L), Parse(lower));
        Assert.Equal(50, Assert.Single((await Page(client, DEPTH, "today")).Rows).Value);
        var bests = await client.GetFromJsonAsync("/v1/players/me/bests", ContractsJson.Default.BestsResponse);
        Assert.Equal(50, bests!.Bests[DEPTH]);
    }

    [SkippableFact]
    public async Task Today_turns_at_seven_utc_and_all_time_keeps_every_day()
    {
        var (client, _) = await Host.SignedInAsync();
        // One minute before the turn, so the 70 belongs to the board day that began the morning
        // before.
        Host.Clock.Utc = new DateTime(2026, 6, 10, 6, 59, 0, DateTimeKind.Utc);
        await Submit(client, Submission(DEPTH, 70, "run-a", 100, 10, 70));
        // A fresh token: the old one would have run out overnight in a longer gap.
        Host.Clock.Utc = new DateTime(2026, 6, 10, 7, 1, 0, DateTimeKind.Utc);

        // Read before the new day has any score, so the page and the player's own row must both be
        // empty. This also catches a daily page kept from before the turn.
        var today = await Page(client, DEPTH, "today");
        await Submit(client, Submission(DEPTH, 20, "run-b", 100, 10, 20));
        var after = await Page(client, DEPTH, "today");

        Assert.Empty(today.Rows);
        Assert.Null(today.Own);
        Assert.Equal(20, Assert.Single(after.Rows).Value);
        // The all-time board still holds 70, as the 20 of the new day is lower.
        Assert.Equal(70, Assert.Single((await Page(client, DEPTH, "all")).Rows).Value);
    }

    [SkippableFact]
    public async Task A_page_is_ranked_and_carries_the_players_own_row()
    {
        // Four players score 100, 90, 80 and 70. They share the run key "r", which must therefore
        // count per player.
        for (var i = 0; i < 4; i++)
        {
            var (other, _) = await Host.SignedInAsync();
            await Submit(other, Submission(DEPTH, 100 - i * 10, "r", 100, 10, 100 - i * 10));
        }

        var (client, player) = await Host.SignedInAsync();
        // A score of 5 puts this player fifth, outside the two-row page read below, so the own row
        // has to be looked up apart from the page.
        await Submit(client, Submission(DEPTH, 5, "r", 100, 5, 5));

        var top = await Page(client, DEPTH, "today", rows: 2);
        var around = await Page(client, DEPTH, "all", rows: 1, start: "me");

        Assert.Equal([100L, 90L], top.Rows.Select(r => r.Value));
        Assert.Equal([1, 2], top.Rows.Select(r => r.Rank));
        Assert.Equal((5, player.PlayerId), (top.Own?.Rank, top.Own?.PlayerId));
        // Starting at the player gives a one-row page whose rank is still 5, counted over the
        // whole board and not from the top of the page.
        Assert.Equal((5, player.PlayerId), (Assert.Single(around.Rows).Rank, around.Rows[0].PlayerId));
    }

    [SkippableFact]
    public async Task A_name_is_cleaned_and_shown_in_profiles_in_the_order_asked()
    {
        var (a, amy) = await Host.SignedInAsync();
        var (_, bea) = await Host.SignedInAsync();
        // The control character, the line break and the double space must come out as single
        // spaces or nothing, and the rest is cut at 16 characters: "Amy the very lon".
        var set = await a.PutAsJsonAsync("/v1/players/me/name", new NameRequest("Amy\u0007\nthe  very long-named"), ContractsJson.Default.NameRequest);
        set.EnsureSuccessStatusCode();

        // The ids are asked for in the reverse of sign-in order, with an unknown one between them.
        // The answer keeps the order asked and leaves the unknown one out.
        var profiles = await a.GetFromJsonAsync($"/v1/profiles?ids={bea.PlayerId}&ids=nobody&ids={amy.PlayerId}", ContractsJson.Default.ProfilesResponse);

        Assert.Equal([bea.PlayerId, amy.PlayerId], profiles!.Profiles.Select(p => p.PlayerId));
        // The player who set no name is shown as "Player".
        Assert.Equal(["Player", "Amy the very lon"], profiles.Profiles.Select(p => p.Name));
    }

    /// <summary>Each impossible or malformed request: what is sent, and the status it must get.</summary>
    public static TheoryData<string, string, int> BadRequests => new()
    {
        { "negative value", Submission(DEPTH, -1, "r", 100, 5, 10), 422 },
        { "negative fireflies", Submission(LEVEL, 1, "r", 100, -5, 10), 422 },
        { "negative distance", Submission(DEPTH, 0, "r", 100, 5, -10), 422 },
        { "negative time", Submission(DEPTH, 5, "r", -1, 5, 10), 422 },
        { "a day past the longest run", Submission(DEPTH, 5, "r", 100_000, 5, 10), 422 },
        { "level above the run's fireflies", Submission(LEVEL, 30, "r", 600, 29, 200), 422 },
        { "fireflies the depth cannot hold", Submission(LEVEL, 100, "r", 600, 100, 50), 422 },
        { "deeper than the time allows", Submission(DEPTH, 400, "r", 30, 5, 400), 422 },
        { "distance above the run's depth", Submission(DEPTH, 90, "r", 600, 5, 80), 422 },
        { "daily total beyond a run's worth", Submission(FLIES, 50, "r", 600, 20, 200), 422 },
        { "no run key", Submission(DEPTH, 5, "", 100, 5, 10), 422 },
        { "a run key too long", Submission(DEPTH, 5, new string('k', 65), 100, 5, 10), 422 },
        { "no such board", Submission("made-up-board-01", 5, "r", 100, 5, 10), 404 },
        { "not JSON", "{value: 5", 400 },
        { "a body past the limit", Submission(DEPTH, 5, "r", 100, 5, 10)[..^1] + ",\"pad\":\"" + new string(' ', 5000) + "\"}", 413 },
    };

    /// <summary>
    /// Each row breaks one rule, often by the smallest step: level 30 with 29 fireflies, or a run
    /// key of 65 characters. The oversized body is still valid JSON, padded with 5000 spaces, so
    /// its 413 comes from the length and not from parsing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public async Task An_impossible_submit_is_refused_and_changes_nothing(string why, string body, int status)
    {
        // The label is there to name the row in the test output; the discard keeps it from being
        // an unused parameter.
        _ = why;
        var (client, _) = await Host.SignedInAsync();
        // A valid score comes first, so that "changes nothing" is checked against a stored value
        // and not against an empty player.
        await Submit(client, Submission(FLIES, 10, "earlier", 300, 10, 100));

        var answer = await Submit(client, body);

        Assert.Equal(status, (int)answer.StatusCode);
        var bests = await client.GetFromJsonAsync("/v1/players/me/bests", ContractsJson.Default.BestsResponse);
        // Compares the whole dictionary, so a refused score that added another board or altered
        // the 10 would fail.
        Assert.Equal(new Dictionary<string, long> { [FLIES] = 10 }, bests!.Bests);
    }

    [SkippableFact]
    public async Task A_run_cannot_add_more_to_the_day_than_it_caught_however_often_it_posts()
    {
        var (client, _) = await Host.SignedInAsync();
        // This board takes the day's running total, not the catch of one run. Run-a brings it to
        // 10.
        await Submit(client, Submission(FLIES, 10, "run-a", 300, 10, 100));

        // Run-b caught 15, so 10 + 15 = 25 is the highest total it can claim.
        var second = await Submit(client, Submission(FLIES, 25, "run-b", 300, 15, 100));
        // A total of 40 would need 30 from run-b, twice its catch, although it is just 15 above
        // the current 25. The service must remember what the run has already added.
        var again = await Submit(client, Submission(FLIES, 40, "run-b", 300, 15, 100));

        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, again.StatusCode);
        // The refused total leaves the 25 standing.
        Assert.Equal(25, Assert.Single((await Page(client, FLIES, "today")).Rows).Value);
    }

    [SkippableTheory]
    [InlineData("?rows=0")]
    [InlineData("?rows=101")]
    [InlineData("?scope=week")]
    public async Task A_page_asked_out_of_bounds_is_a_bad_request(string query)
    {
        // The request is sent directly, because Page would throw on the 400 this test expects.
        var (client, _) = await Host.SignedInAsync();
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync($"/v1/boards/{DEPTH}{query}")).StatusCode);
    }

    [SkippableFact]
    public async Task Too_many_profile_ids_are_a_bad_request()
    {
        // Builds 101 different ids, p0 to p100. None of them exists, so the 400 must come from
        // their number, as unknown ids are otherwise just left out.
        var ids = string.Join("&", Enumerable.Range(0, 101).Select(i => $"ids=p{i}"));
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.CreateClient().GetAsync($"/v1/profiles?{ids}")).StatusCode);
    }

    [SkippableFact]
    public async Task The_health_probe_answers_when_the_database_does()
    {
        // Sent without signing in: the probe must answer a caller that has no token.
        var answer = await Host.CreateClient().GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    /// <summary>
    /// Serialises with the contract's own JSON metadata, so the field names match what the service
    /// reads. Nothing is validated here, which lets tests build impossible scores.
    /// </summary>
    protected static string Submission(string board, long value, string run, double seconds, int fireflies, int distance) =>
        System.Text.Json.JsonSerializer.Serialize(new ScoreSubmission(board, value, run, seconds, fireflies, distance), ContractsJson.Default.ScoreSubmission);

    /// <summary>
    /// Takes the body as text and not as an object, so that broken JSON can be sent too.
    /// </summary>
    protected static Task<HttpResponseMessage> Submit(HttpClient client, string body) =>
        client.PostAsync("/v1/scores", new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// GetFromJsonAsync throws on a status that is not a success, so a test that gets a page back
    /// knows the read was answered. Start "top" begins at rank 1, and "me" at the signed-in player.
    /// </summary>
    protected static async Task<BoardPage> Page(HttpClient client, string board, string scope, int rows = 10, string start = "top")
    {
        var page = await client.GetFromJsonAsync($"/v1/boards/{board}?scope={scope}&rows={rows}&start={start}", ContractsJson.Default.BoardPage);
        return page!;
    }

    private static (bool, long) Parse(HttpResponseMessage answer)
    {
        // Blocks on the read so that the result can be used directly inside an assertion. The pair
        // is whether the board was raised and the player's best after the submit.
        var body = answer.Content.ReadFromJsonAsync(ContractsJson.Default.SubmitResponse).GetAwaiter().GetResult()!;
        return (body.Raised, body.Best);
    }
}

/// <summary>
/// Runs the inherited tests on SQLite, which needs no outside server and so is never skipped.
/// </summary>
public sealed class SqliteServiceApiTests() : ServiceApiSuite(new SqliteBackend())
{
    protected override string? Unavailable => null;
}

public sealed class PostgresServiceApiTests : ServiceApiSuite
{
    /// <summary>
    /// Read once for the class. An unset, empty or blank variable counts as no database.
    /// </summary>
    private static readonly bool Available = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Backend.PG_VARIABLE));

    /// <summary>
    /// The backend is created even when no database is configured, since the skip comes later, when
    /// a test first asks for Host.
    /// </summary>
    public PostgresServiceApiTests()
        : base(new PostgresBackend())
    {
    }

    /// <summary>
    /// The reason given here becomes the skip message of each inherited test.
    /// </summary>
    protected override string? Unavailable => Available ? null : PostgresBackend.SkipReason;
}
