using Microsoft.Extensions.Options;
using Silkfall.Contracts;
using Silkfall.Game.Replays;
using Silkfall.Server.Api;
using Silkfall.Server.Auth;

namespace Silkfall.Server.Daily;

/// <summary>A request body larger than the service's usual limit, for the one endpoint that needs it.</summary>
public sealed record BodyLimit(long Bytes);

/// <summary>
/// Daily runs: submitted with their replay, answered "pending" at once, and put on the day's boards only
/// once a worker has played the replay to the result it claims.
/// </summary>
public static class DailyEndpoints
{
    /// <summary>Seconds a client is asked to wait before it submits again to a full queue.</summary>
    public const int RETRY_SECONDS = 5;

    public static void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var limits = app.Services.GetRequiredService<IOptions<DailyOptions>>().Value;
        app.MapPost(DailyStates.PATH, Submit)
            .RequireRateLimiting(LeaderboardServer.WRITE_POLICY)
            .WithMetadata(new BodyLimit(limits.MaxBodyBytes));
        app.MapGet(DailyStates.PATH + "/{runKey}", Status);
    }

    /// <summary>Whether <paramref name="board"/> is one of the day's boards.</summary>
    public static bool IsDailyBoard(HttpContext context, string board) =>
        context.RequestServices.GetRequiredService<IOptions<DailyOptions>>().Value.Boards.ContainsKey(board);

    private static IResult Submit(HttpContext context, DailySubmission submission, VerificationPool pool, TokenService tokens, IOptions<DailyOptions> options)
    {
        if (tokens.Check(Endpoints.BearerToken(context)) is not { } player)
        {
            return Unauthorized();
        }

        if (!IsRunKey(submission.RunKey))
        {
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "The run key is missing or malformed.");
        }

        var replay = submission.Replay;
        if (replay == null || replay.Length == 0)
        {
            return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "A daily run carries its replay.");
        }

        var limits = options.Value;
        if (replay.Length > limits.MaxReplayBytes)
        {
            return Results.Problem(statusCode: StatusCodes.Status413PayloadTooLarge, title: "The replay is too large.",
                detail: $"the replay is {replay.Length} bytes, over the {limits.MaxReplayBytes} a daily run may send");
        }

        // A repeat gets the first answer; only a run the service failed on is taken again.
        if (pool.Find(player, submission.RunKey) is { } known && known.State != DailyStates.FAILED)
        {
            return Answer(known);
        }

        // What the header alone rules out never takes a place in the queue.
        string? refusal;
        if (!ReplayFile.TryRead(replay, out var parsed, out var error))
        {
            refusal = error;
        }
        else
        {
            refusal = DailyVerifier.Unplayable(parsed!.Header, limits);
        }

        if (refusal != null)
        {
            return Answer(pool.Refuse(player, submission.RunKey, refusal));
        }

        if (!pool.TryQueue(player, submission.RunKey, replay))
        {
            context.Response.Headers.RetryAfter = RETRY_SECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Too many runs are waiting to be verified.",
                detail: $"submit the run again in {RETRY_SECONDS} s");
        }

        return Answer(pool.Find(player, submission.RunKey) ?? new DailyStatus(submission.RunKey, DailyStates.PENDING, 0, 0, 0, null));
    }

    private static IResult Status(HttpContext context, string runKey, VerificationPool pool, TokenService tokens)
    {
        if (tokens.Check(Endpoints.BearerToken(context)) is not { } player)
        {
            return Unauthorized();
        }

        return pool.Find(player, runKey) is { } status
            ? Results.Ok(status)
            : Results.Problem(statusCode: StatusCodes.Status404NotFound, title: "No such daily run here.", detail: "submit the run again");
    }

    // Pending is "accepted for later"; a refusal is the run's fault, a failure the service's.
    private static IResult Answer(DailyStatus status) => status.State switch
    {
        DailyStates.PENDING => Results.Accepted($"{DailyStates.PATH}/{Uri.EscapeDataString(status.RunKey)}", status),
        DailyStates.REJECTED => Results.Problem(statusCode: StatusCodes.Status422UnprocessableEntity, title: "The replay does not prove the run.", detail: status.Reason),
        DailyStates.FAILED => Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "The run could not be verified now.", detail: status.Reason),
        _ => Results.Ok(status),
    };

    private static bool IsRunKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > RunChecks.MAX_RUN_KEY)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    private static IResult Unauthorized() =>
        Results.Problem(statusCode: StatusCodes.Status401Unauthorized, title: "Sign in first.");
}
