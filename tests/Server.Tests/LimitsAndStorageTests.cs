/*
 * Runs the whole service over SQLite to check its request limits and what survives a restart. Each
 * test builds a ServiceHost on the shared backend with a fixed clock, passing lowered limits as
 * configuration keys where it needs them. The restart test opens two hosts in turn on one backend,
 * then reads the database file directly. Post() sends a valid score and Dump() reads back what is
 * stored of a player.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Silkfall.Server.Tests;

public sealed class LimitsAndStorageTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Held by the test instance and not by a host, so the data outlives a host disposed in the
    /// middle of a test.
    /// </summary>
    private readonly SqliteBackend backend = new();

    public void Dispose() => backend.Dispose();

    [Fact]
    public async Task Writes_past_a_players_limit_answer_429_and_other_players_go_on()
    {
        using var host = new ServiceHost(backend, new SetClock(Noon), new() { ["Leaderboard:WritesPerPlayerPerMinute"] = "3" });
        var (greedy, _) = await host.SignedInAsync();
        var (other, _) = await host.SignedInAsync();

        var statuses = new List<HttpStatusCode>();
        // Four writes against a limit of three: runs 0 to 2 pass and run 3 gets 429.
        for (var i = 0; i < 4; i++)
        {
            statuses.Add((await Post(greedy, i)).StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // The second player writes after the first has been cut off, so the count must be kept per
        // player and not for the service as a whole.
        Assert.Equal(HttpStatusCode.OK, (await Post(other, 0)).StatusCode);
    }

    [Fact]
    public async Task Requests_past_an_addresss_limit_answer_429()
    {
        using var host = new ServiceHost(backend, new SetClock(Noon), new() { ["Leaderboard:RequestsPerAddressPerMinute"] = "5" });
        var client = host.CreateClient();

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            statuses.Add((await client.GetAsync("/health")).StatusCode);
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // The first five requests must pass, so the sixth was refused by the limit of five and not
        // by a service that refuses everything.
        Assert.All(statuses[..5], s => Assert.Equal(HttpStatusCode.OK, s));
    }

    [Fact]
    public async Task The_secret_is_kept_hashed_and_a_restart_keeps_boards_and_tokens()
    {
        HttpClient client;
        string secret;
        // The block disposes the first host before the second opens, which makes this a restart
        // and not two services side by side.
        using (var host = new ServiceHost(backend, new SetClock(Noon)))
        {
            (client, var player) = await host.SignedInAsync();
            secret = player.Secret;
            Assert.Equal(HttpStatusCode.OK, (await Post(client, 0)).StatusCode);
        }

        using var again = new ServiceHost(backend, new SetClock(Noon));
        var reused = again.CreateClient();
        // Only the header is taken from the old client, whose host is gone. The new host must
        // accept a token it did not issue itself.
        reused.DefaultRequestHeaders.Authorization = client.DefaultRequestHeaders.Authorization;
        var page = await reused.GetStringAsync("/v1/boards/test-board-0001?scope=all");

        Assert.Contains("\"value\":10", page, StringComparison.Ordinal);
        // Looks for the secret's plain text in the stored id, salt and hash of the player.
        Assert.DoesNotContain(secret, Dump(Path.Combine(backend.DataDirectory, "leaderboards.db")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the run key changes between calls, so repeated posts count as separate runs with the
    /// same score.
    /// </summary>
    private static Task<HttpResponseMessage> Post(HttpClient client, int run) =>
        client.PostAsync("/v1/scores", new StringContent(
            $$"""{"board":"test-board-0001","value":10,"runKey":"run-{{run}}","gameSeconds":60,"fireflies":1,"distance":10}""",
            Encoding.UTF8, "application/json"));

    /// <summary>
    /// ExecuteScalar returns the first column of the first row, so this covers one player; the
    /// restart test signs in just one.
    /// </summary>
    private static string Dump(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path}");
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT id || ' ' || secret_salt || ' ' || secret_hash FROM players";
        return (string)select.ExecuteScalar()!;
    }
}
