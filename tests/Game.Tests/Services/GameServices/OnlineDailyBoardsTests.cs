/*
 * Checks how the online client loads the daily distance board: the request it sends, the rows and
 * statuses it gives back, and the cases it answers without a request. The client's HTTP traffic
 * passes through DailyBoardStandIn, which answers that one board itself and forwards the rest,
 * sign-in included, to the loopback service. A test sets Answer or Refusal before asking, and
 * afterwards reads Asked and HadToken to see what left the client.
 */
using System.Net;
using System.Net.Http.Json;
using Silkfall.Contracts;
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Tests.Services.GameServices;

/// <summary>The online client asks the service for the daily shaft's board of the day.</summary>
public sealed class OnlineDailyBoardsTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The year followed by the day of the year: 10 June 2026 is day 151 + 10 = 161. It must agree
    /// with the clock above, as the client turns down other days.
    /// </summary>
    private const int Today = 2026161;
    private readonly TestWorld world = new();
    private readonly LoopbackService service = new(new MovableClock(Noon));
    private readonly DailyBoardStandIn daily = new();
    private readonly OnlineGameServices client;

    public OnlineDailyBoardsTests()
    {
        // A DelegatingHandler needs its inner handler before the first forwarded request, and
        // sign-in is one.
        daily.InnerHandler = new HttpClientHandler();
        client = new OnlineGameServices(service.Address, OnlineCredentials.For(service.Address, null), () => service.Clock.Utc, daily);
        client.DeliverThrough(Dispatcher.Of(world.World));
    }

    [Fact]
    public void The_days_daily_depths_come_from_its_board_best_first_with_the_token()
    {
        Assert.Equal(ServiceStatus.Success, Ask<ServiceStatus>(client.SignIn));
        daily.Answer = new BoardPage(DailyBoards.DISTANCE, ApiPaths.SCOPE_TODAY, [new BoardRow(1, "p-1", "Alpha", 640), new BoardRow(2, "p-2", "Beta", 310)], null);

        var result = Ask<ScoresResult>(done => client.LoadDailyDistances(Today, 25, done));

        Assert.True(result.IsSuccess);
        // Pins the whole query: the 25 is the count passed in, and the day itself is not sent,
        // only the scope.
        Assert.Equal("/v1/boards/slkf-daily-depth?scope=today&rows=25&start=top", daily.Asked);
        Assert.True(daily.HadToken, "the request went without the player's token");
        Assert.Equal([640L, 310L], [result.Entries[0].Value, result.Entries[1].Value]);
        Assert.Equal("p-2", result.Entries[1].PlayerId);
    }

    /// <summary>
    /// A 404 means the board is not there, a 503 that the service cannot answer now; the client
    /// must keep the two apart.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NotFound, ServiceStatus.NotAvailable)]
    [InlineData(HttpStatusCode.ServiceUnavailable, ServiceStatus.NetworkError)]
    public void A_service_that_has_no_such_board_answers_a_failure_and_no_rows(HttpStatusCode code, ServiceStatus expected)
    {
        Assert.Equal(ServiceStatus.Success, Ask<ServiceStatus>(client.SignIn));
        daily.Refusal = code;

        var result = Ask<ScoresResult>(done => client.LoadDailyDistances(Today, 25, done));

        Assert.Equal(expected, result.Status);
        Assert.Empty(result.Entries);
    }

    [Fact]
    public void An_earlier_days_shaft_is_not_asked_for_as_the_service_pages_only_today()
    {
        Assert.Equal(ServiceStatus.Success, Ask<ServiceStatus>(client.SignIn));

        var result = Ask<ScoresResult>(done => client.LoadDailyDistances(Today - 1, 25, done));

        Assert.Equal(ServiceStatus.NotAvailable, result.Status);
        // Asked is still null, so the client decided by itself and sent nothing for day 2026160.
        Assert.Null(daily.Asked);
    }

    [Fact]
    public void Signed_out_nothing_is_asked()
    {
        var result = Ask<ScoresResult>(done => client.LoadDailyDistances(Today, 25, done));

        Assert.Equal(ServiceStatus.NotSignedIn, result.Status);
        Assert.Null(daily.Asked);
    }

    public void Dispose()
    {
        // The client goes first, while the service and the world it delivers through still exist.
        client.Dispose();
        service.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Asks, settles, and returns the answer; Assert.Single fails both when no answer came and when
    /// the callback ran twice.
    /// </summary>
    private T Ask<T>(Action<Action<T>> request)
    {
        var answers = new List<T>();
        request(answers.Add);
        OnlineRig.Settle(world, client);
        return Assert.Single(answers);
    }

    /// <summary>The service's daily boards, answered here; every other request goes to the real service.</summary>
    private sealed class DailyBoardStandIn : DelegatingHandler
    {
        /// <summary>
        /// Must be set before the board is asked for, unless Refusal is set.
        /// </summary>
        public BoardPage? Answer { get; set; }

        /// <summary>
        /// Takes precedence over Answer when both are set.
        /// </summary>
        public HttpStatusCode? Refusal { get; set; }

        /// <summary>
        /// Path and query of the last request for the board; null as long as none has come through.
        /// </summary>
        public string? Asked { get; private set; }

        public bool HadToken { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.PathAndQuery;
            if (!path.StartsWith(ApiPaths.VERSION + "/boards/" + DailyBoards.DISTANCE, StringComparison.Ordinal))
            {
                return base.SendAsync(request, cancellationToken);
            }

            Asked = path;
            // False when the header is missing, has another scheme, or carries an empty or null
            // token.
            HadToken = request.Headers.Authorization is { Scheme: "Bearer", Parameter.Length: > 0 };
            var answer = Refusal is { } code
                ? new HttpResponseMessage(code)
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = JsonContent.Create(Answer!, ContractsJson.Default.BoardPage) };
            return Task.FromResult(answer);
        }
    }
}
