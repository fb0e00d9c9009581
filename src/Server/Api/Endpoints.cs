/*
 * Maps the API's routes and answers them, turning what the store and the checks return into status
 * codes. A client registers once for an id and secret, trades them for a bearer token, and sends
 * that token with each call that acts for a player. Handlers check the token first where they
 * require one, then the input, and only then touch the store. They keep no state of their own: the
 * store, token service, clock and options are handed in per request.
 */
using Microsoft.Extensions.Options;
using Silkfall.Contracts;
using Silkfall.Leaderboards;
using Silkfall.Server.Auth;
using Silkfall.Server.Storage;

namespace Silkfall.Server.Api;

/// <summary>The versioned HTTP API: JSON in and out, problem details for every error.</summary>
public static class Endpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", async (BoardStore store) =>
        {
            try
            {
                // A ping that returns false and one that throws a database error both end as 503,
                // so a probe needs to look at the status alone.
                return await store.PingAsync() ? Results.Ok("ok") : Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            }
            catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException)
            {
                return Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "The database does not answer.");
            }
        });

        // The health route stays outside this group, so its path does not change with the API
        // version.
        var v1 = app.MapGroup(ApiPaths.VERSION);
        v1.MapPost("/players", Register).RequireRateLimiting(LeaderboardServer.REGISTER_POLICY);
        v1.MapPost("/tokens", IssueToken).RequireRateLimiting(LeaderboardServer.WRITE_POLICY);
        v1.MapPut("/players/me/name", SetName).RequireRateLimiting(LeaderboardServer.WRITE_POLICY);
        v1.MapGet("/players/me/bests", Bests);
        v1.MapPost("/scores", Submit).RequireRateLimiting(LeaderboardServer.WRITE_POLICY);
        v1.MapGet("/boards/{board}", Board);
        v1.MapGet("/profiles", Profiles);
    }

    /// <summary>The bearer token of the request, if it carries one.</summary>
    public static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        // The scheme matches in any case, and a missing header reads as an empty string, giving
        // null. TokenService.Check turns null into null, so callers need no separate test for a
        // missing token.
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : null;
    }

    private static async Task<IResult> Register(BoardStore store, TimeProvider time)
    {
        var id = PlayerSecrets.NewPlayerId();
        var secret = PlayerSecrets.NewSecret();
        // The store receives the salted hash; the plain secret leaves only in the response below
        // and cannot be read back later. After a 409 the client can simply call again, which draws
        // a new id and secret.
        if (!await store.CreatePlayerAsync(id, PlayerSecrets.Protect(secret), PlayerNames.DEFAULT_NAME, time.GetUtcNow().UtcTicks))
        {
            return Results.Problem(statusCode: StatusCodes.Status409Conflict, title: "Try again.");
        }

        return Results.Created($"{ApiPaths.VERSION}/profiles?ids={id}", new RegisterResponse(id, secret));
    }

    private static async Task<IResult> IssueToken(TokenRequest request, BoardStore store, TokenService tokens)
    {
        // The lengths are bounded before the lookup and the costly hash. Issued values fit well
        // inside: an id is 32 hex characters and a secret 43 of base64url.
        if (string.IsNullOrEmpty(request.PlayerId) || string.IsNullOrEmpty(request.Secret) || request.PlayerId.Length > 64 || request.Secret.Length > 128)
        {
            return Unauthorized();
        }

        // Ids are public on every board, so saying one is unknown gives nothing away; it lets an install
        // whose player was lost with a reset register anew.
        if (await store.FindSecretAsync(request.PlayerId) is not { } stored)
        {
            return UnknownPlayer();
        }

        if (!PlayerSecrets.Matches(request.Secret, stored))
        {
            return Unauthorized();
        }

        var (token, expires) = tokens.Issue(request.PlayerId);
        return Results.Ok(new TokenResponse(token, expires, (int)tokens.Lifetime.TotalSeconds));
    }

    private static async Task<IResult> SetName(HttpContext context, NameRequest request, BoardStore store, TokenService tokens)
    {
        // The player comes from the signed token, not from the body, so a caller can rename only
        // the player the token was issued to.
        if (tokens.Check(BearerToken(context)) is not { } player)
        {
            return Unauthorized();
        }

        // The reply carries the cleaned name, so the client shows what was kept: "  Moth   King "
        // comes back as "Moth King", and a blank name as "Player".
        var name = RunChecks.CleanName(request.Name);
        return await store.SetNameAsync(player, name) ? Results.Ok(new ProfileDto(player, name)) : UnknownPlayer();
    }

    private static async Task<IResult> Bests(HttpContext context, BoardStore store, TokenService tokens)
    {
        if (tokens.Check(BearerToken(context)) is not { } player)
        {
            return Unauthorized();
        }

        return Results.Ok(new BestsResponse(await store.BestsAsync(player)));
    }

    private static async Task<IResult> Submit(HttpContext context, ScoreSubmission submission, BoardStore store, TokenService tokens, TimeProvider time, IOptions<ServerOptions> options)
    {
        if (tokens.Check(BearerToken(context)) is not { } player)
        {
            return Unauthorized();
        }

        // The null test must come first, since a dictionary lookup throws on a null key. The
        // lookup also yields the board's kind, which the checks and the store both need.
        if (submission.Board == null || !options.Value.Boards.TryGetValue(submission.Board, out var kind))
        {
            return Results.Problem(statusCode: StatusCodes.Status404NotFound, title: "No such board.");
        }

        // Runs before any write. A run of 10 seconds may show a distance of 10 × 12 + 20 = 140, so
        // 141 is answered with 422 here.
        if (RunChecks.Problem(submission, kind) is { } problem)
        {
            return Results.Problem(statusCode: StatusCodes.Status422UnprocessableEntity, title: "Impossible result.", detail: problem);
        }

        // The clock is read once, so the day a score is filed under and the moment it was reached
        // cannot fall on different sides of the day's start.
        var now = time.GetUtcNow().UtcDateTime;
        var outcome = await store.SubmitAsync(player, submission.RunKey, submission.Board, kind, LeaderboardDay.Of(now), submission.Value, submission.Fireflies, now.Ticks);
        // Tested before acceptance, so a lost player gets the 404 whose type tells the client to
        // register anew, not a 422 about the run.
        if (outcome.UnknownPlayer)
        {
            return UnknownPlayer();
        }

        if (!outcome.Accepted)
        {
            return Results.Problem(statusCode: StatusCodes.Status422UnprocessableEntity, title: "Impossible result.", detail: "The day's total jumps by more than one run holds.");
        }

        // A run that does not raise the best is still a success: the reply is 200, with the raised
        // flag as the store reports it.
        return Results.Ok(new SubmitResponse(outcome.Raised, outcome.Best));
    }

    private static async Task<IResult> Board(HttpContext context, string board, string? scope, int? rows, string? start, BoardStore store, TokenService tokens, TimeProvider time, IOptions<ServerOptions> options)
    {
        // The id's shape is checked before either lookup. Daily boards pass here though they are
        // not in the configured list that Submit uses.
        if (!RunChecks.IsBoardId(board) || !(options.Value.Boards.ContainsKey(board) || Daily.DailyEndpoints.IsDailyBoard(context, board)))
        {
            return Results.Problem(statusCode: StatusCodes.Status404NotFound, title: "No such board.");
        }

        scope ??= ApiPaths.SCOPE_TODAY;
        if (scope != ApiPaths.SCOPE_TODAY && scope != ApiPaths.SCOPE_ALL_TIME)
        {
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: $"The scope is '{ApiPaths.SCOPE_TODAY}' or '{ApiPaths.SCOPE_ALL_TIME}'.");
        }

        // A missing count means 25, while 0 or a count above the maximum is refused, not clamped.
        var count = rows ?? 25;
        if (count < 1 || count > ApiPaths.MAX_PAGE)
        {
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: $"A page holds 1 to {ApiPaths.MAX_PAGE} rows.");
        }

        // The token is optional here: without a valid one the player is null and the page is still
        // served.
        var player = tokens.Check(BearerToken(context));
        // A null day stands for all time. Today follows the leaderboard's day, so at 06:59 UTC it
        // is still the previous one, and at 07:00 the new one begins.
        int? day = scope == ApiPaths.SCOPE_TODAY ? LeaderboardDay.Of(time.GetUtcNow().UtcDateTime) : null;
        var (page, own) = await store.PageAsync(board, day, count, player, start == "me");
        var list = new List<BoardRow>(page.Count);
        foreach (var row in page)
        {
            list.Add(new BoardRow(row.Rank, row.PlayerId, row.Name, row.Value));
        }

        // Stays null when the store returns no row for the caller.
        BoardRow? mine = own is { } o ? new BoardRow(o.Rank, o.PlayerId, o.Name, o.Value) : null;
        return Results.Ok(new BoardPage(board, scope, list, mine));
    }

    private static async Task<IResult> Profiles(string[]? ids, BoardStore store)
    {
        // No ids at all is a valid request and goes on as an empty list; too many are refused
        // before the store is asked.
        ids ??= [];
        if (ids.Length > ApiPaths.MAX_PROFILE_IDS)
        {
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: $"At most {ApiPaths.MAX_PROFILE_IDS} ids a request.");
        }

        var profiles = new List<ProfileDto>(ids.Length);
        foreach (var (id, name) in await store.ProfilesAsync(ids))
        {
            profiles.Add(new ProfileDto(id, name));
        }

        return Results.Ok(new ProfilesResponse(profiles));
    }

    /// <summary>
    /// One answer serves a missing, malformed or expired token and a wrong secret alike, so the
    /// caller is not told which it was.
    /// </summary>
    private static IResult Unauthorized() =>
        Results.Problem(statusCode: StatusCodes.Status401Unauthorized, title: "Sign in first.");

    // A signed token can outlive its player when the boards are reset under the same key.
    private static IResult UnknownPlayer() =>
        Results.Problem(statusCode: StatusCodes.Status404NotFound, title: "No such player.", type: ApiPaths.UNKNOWN_PLAYER);
}
