using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Silkfall.Leaderboards;
using Silkfall.Server;
using Silkfall.Server.Auth;
using Silkfall.Server.Storage;

namespace Silkfall.Game.Tests.Services.GameServices;

/// <summary>A clock the test moves, read by the service and the client alike.</summary>
internal sealed class MovableClock(DateTime utc) : TimeProvider
{
    public DateTime Utc { get; set; } = utc;

    public override DateTimeOffset GetUtcNow() => new(Utc, TimeSpan.Zero);
}

/// <summary>The real leaderboard service on a free loopback port, on a SQLite file of its own.</summary>
internal sealed class LoopbackService : IDisposable
{
    public const string CONTRACT_BOARD = "contract-board-1";

    private readonly WebApplication app;
    private bool stopped;

    public LoopbackService(MovableClock clock)
    {
        Clock = clock;
        DataDirectory = Directory.CreateTempSubdirectory("silkfall-service-").FullName;
        app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], builder =>
        {
            builder.Configuration["Leaderboard:DataDirectory"] = DataDirectory;
            builder.Configuration[$"Leaderboard:Boards:{CONTRACT_BOARD}"] = nameof(BoardKind.Distance);
            builder.Logging.ClearProviders();
            builder.Services.AddSingleton<TimeProvider>(clock);
        });
        app.StartAsync().GetAwaiter().GetResult();
        Address = new Uri(app.Urls.First() + "/");
    }

    public MovableClock Clock { get; }

    public string DataDirectory { get; }

    public Uri Address { get; }

    public BoardStore Store => app.Services.GetRequiredService<BoardStore>();

    /// <summary>Another player with a value on a board, posted now.</summary>
    public void Seed(string playerId, string name, string board, BoardKind kind, long value)
    {
        var ticks = Clock.Utc.Ticks;
        Store.CreatePlayerAsync(playerId, PlayerSecrets.Protect(PlayerSecrets.NewSecret()), name, ticks).GetAwaiter().GetResult();
        Assert.True(Store.SubmitAsync(playerId, "seed", board, kind, LeaderboardDay.Of(Clock.Utc), value, value, ticks).GetAwaiter().GetResult().Accepted);
    }

    /// <summary>Empties the boards and the players, as a reset database would, and keeps the token key.</summary>
    public void Forget()
    {
        using var connection = Store.Dialect.Open();
        using var wipe = connection.CreateCommand();
        wipe.CommandText = "DELETE FROM run_submissions; DELETE FROM day_scores; DELETE FROM best_scores; DELETE FROM players";
        wipe.ExecuteNonQuery();
    }

    /// <summary>Stops the service (a test may take it away early) and removes its files.</summary>
    public void Dispose()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
            // Left for the temp cleaning.
        }
    }
}
