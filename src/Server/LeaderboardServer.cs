/*
 * Assembles the web application in two phases: registrations go into the container first, then the
 * built app gets its schema, middleware and routes. Build runs both in order and returns an app
 * that is not yet listening, which the entry point then runs. Most singletons are factories that
 * read their settings when first resolved, so the caller's hook can still change configuration or
 * put in its own services. Each request passes the body size check, then the rate limits, then its
 * endpoint.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Silkfall.Contracts;
using Silkfall.Server.Api;
using Silkfall.Server.Auth;
using Silkfall.Server.Daily;
using Silkfall.Server.Storage;

namespace Silkfall.Server;

/// <summary>Builds the service: its store, its keys, its limits and its endpoints.</summary>
public static class LeaderboardServer
{
    /// <summary>Largest request body taken: every message is a few hundred bytes.</summary>
    public const int MAX_BODY_BYTES = 4096;

    public const string WRITE_POLICY = "writes";

    public const string REGISTER_POLICY = "register";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Runs before AddServices, so a clock or daily verifier registered here wins over the
        // TryAddSingleton defaults below.
        configure?.Invoke(builder);
        AddServices(builder.Services, builder.Configuration);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MAX_BODY_BYTES);
        var app = builder.Build();
        Configure(app);
        return app;
    }

    public static void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<ServerOptions>(configuration.GetSection(ServerOptions.SECTION));
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<SqlDialect>(provider =>
        {
            var options = provider.GetRequiredService<IOptions<ServerOptions>>().Value;
            // A blank connection string counts as none and selects SQLite.
            if (!string.IsNullOrWhiteSpace(options.Postgres))
            {
                return new PostgresDialect(options.Postgres);
            }

            Directory.CreateDirectory(options.DataDirectory);
            return new SqliteDialect(Path.Combine(options.DataDirectory, "leaderboards.db"));
        });
        services.AddSingleton<BoardStore>();
        services.Configure<DailyOptions>(configuration.GetSection(DailyOptions.SECTION));
        services.TryAddSingleton<IDailyVerifier>(provider =>
        {
            var daily = provider.GetRequiredService<IOptions<DailyOptions>>();
            var time = provider.GetRequiredService<TimeProvider>();
            // Only the thread setting, in any letter case, verifies in this process; every other
            // value, null included, takes the sandbox.
            return string.Equals(daily.Value.Isolation, DailyOptions.THREAD, StringComparison.OrdinalIgnoreCase)
                ? new DailyVerifier(daily, time)
                : new ReplaySandbox(daily, time, provider.GetRequiredService<ILogger<ReplaySandbox>>());
        });
        services.AddSingleton<VerificationPool>();
        // Hands the host the singleton registered above, so the pool the host starts is the same
        // one that other services resolve.
        services.AddHostedService(provider => provider.GetRequiredService<VerificationPool>());
        services.AddSingleton(provider =>
        {
            var options = provider.GetRequiredService<IOptions<ServerOptions>>().Value;
            // Needed here too: with PostgreSQL the dialect factory returns before it creates the
            // directory.
            Directory.CreateDirectory(options.DataDirectory);
            var key = TokenService.LoadKey(options.TokenKey, options.DataDirectory);
            return new TokenService(key, provider.GetRequiredService<TimeProvider>(), TimeSpan.FromMinutes(options.TokenMinutes));
        });
        // A malformed body is the client's error in every environment, never a server fault.
        services.Configure<Microsoft.AspNetCore.Routing.RouteHandlerOptions>(routes => routes.ThrowOnBadRequest = false);
        services.AddProblemDetails();
        // First in the chain, so the contracts' own metadata is asked before the default
        // resolvers.
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ContractsJson.Default));
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Applies to every request on top of an endpoint's own policy: by default the 61st
            // write in a window is refused even if the address has used few of its 600 requests.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var limit = Limits(context).RequestsPerAddressPerMinute;
                return RateLimitPartition.GetFixedWindowLimiter(Address(context), _ => PerMinute(limit));
            });
            limiter.AddPolicy(WRITE_POLICY, context =>
            {
                var limit = Limits(context).WritesPerPlayerPerMinute;
                var tokens = context.RequestServices.GetRequiredService<TokenService>();
                var player = tokens.Check(Endpoints.BearerToken(context));
                // Players are counted by id wherever they connect from; without a valid token the
                // address is counted. The prefixes keep an id and an address from sharing a
                // counter.
                return RateLimitPartition.GetFixedWindowLimiter(player != null ? "p:" + player : "a:" + Address(context), _ => PerMinute(limit));
            });
            limiter.AddPolicy(REGISTER_POLICY, context =>
            {
                var limit = Limits(context).RegistrationsPerAddressPerMinute;
                return RateLimitPartition.GetFixedWindowLimiter(Address(context), _ => PerMinute(limit));
            });
        });
    }

    public static void Configure(WebApplication app)
    {
        var store = app.Services.GetRequiredService<BoardStore>();
        // The schema must be current before the app serves a request that queries it.
        var ran = Migrations.Apply(store.Dialect);
        app.Logger.LogInformation("Leaderboards on {Database}, schema {Version} ({Ran} steps applied now)", store.Dialect.Name, Migrations.Latest, ran);
        // Factory singletons are built on first use; resolving this one now makes a key that fails
        // to load stop the start instead of a request.
        _ = app.Services.GetRequiredService<TokenService>();

        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.Use(async (context, next) =>
        {
            // The test host and proxies do not all apply Kestrel's limit: refuse a declared oversize body here too.
            var limit = context.GetEndpoint()?.Metadata.GetMetadata<BodyLimit>()?.Bytes ?? MAX_BODY_BYTES;
            // The limit can only be changed until reading of the body begins, after which the
            // feature is read-only.
            if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            {
                size.MaxRequestBodySize = limit;
            }

            // With no declared length this compares null and is false, so the request goes on
            // under the limit set above.
            if (context.Request.ContentLength > limit)
            {
                await Results.Problem(statusCode: StatusCodes.Status413PayloadTooLarge, title: "The request body is too large.").ExecuteAsync(context);
                return;
            }

            await next(context);
        });
        // Placed after the size check, so a body refused there uses up no permit.
        app.UseRateLimiter();
        Endpoints.Map(app);
        DailyEndpoints.Map(app);
    }

    private static ServerOptions Limits(HttpContext context) =>
        context.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;

    /// <summary>
    /// Connections without an address all share one counter.
    /// </summary>
    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// A setting of zero or less still allows one request a minute, and with no queue the excess is
    /// rejected at once.
    /// </summary>
    private static FixedWindowRateLimiterOptions PerMinute(int permits) => new()
    {
        PermitLimit = Math.Max(permits, 1),
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
    };
}
