/*
 * Runs the web service in-process for tests, with a choice of storage and a clock that moves only
 * when a test sets it. A test creates a backend and a clock and hands both to the host. Creating
 * the first client starts the service, and that is when the backend's settings are read and, on
 * PostgreSQL, its schema is created. The host does not dispose the backend, so the caller does
 * that, after the host, because disposal removes the storage the service is using.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Silkfall.Contracts;

namespace Silkfall.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class SetClock(DateTime utc) : TimeProvider
{
    public DateTime Utc { get; set; } = utc;

    /// <summary>
    /// The zero offset requires a UTC or unspecified DateTime; a local one throws wherever the
    /// machine's offset is not zero. Timers and timestamps still follow the system clock.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(Utc, TimeSpan.Zero);
}

/// <summary>Where a test's service keeps its boards: a fresh SQLite file, or a fresh schema on the configured PostgreSQL.</summary>
public abstract class Backend : IDisposable
{
    /// <summary>The variable naming the PostgreSQL the tests may use, as a connection string.</summary>
    public const string PG_VARIABLE = "SILKFALL_TEST_PG";

    public string DataDirectory { get; } = Directory.CreateTempSubdirectory("silkfall-server-").FullName;

    /// <summary>Settings the service is started with.</summary>
    public abstract IEnumerable<KeyValuePair<string, string?>> Settings { get; }

    public virtual void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would make the
        // directory delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
            // A file still held open goes with the machine's temp cleaning.
        }

        GC.SuppressFinalize(this);
    }
}

public sealed class SqliteBackend : Backend
{
    public override IEnumerable<KeyValuePair<string, string?>> Settings => [new("Leaderboard:DataDirectory", DataDirectory)];
}

public sealed class PostgresBackend : Backend
{
    private readonly string? server = Environment.GetEnvironmentVariable(PG_VARIABLE);
    /// <summary>
    /// The leading letter keeps the name valid as an unquoted SQL identifier, since a GUID can
    /// begin with a digit.
    /// </summary>
    private readonly string schema = "t" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Null until the settings are first read; non-null also tells Dispose that there is a schema
    /// to drop.
    /// </summary>
    private string? connection;

    public static string SkipReason => $"no PostgreSQL for tests: set {PG_VARIABLE} to a connection string (.ci/run starts one)";

    /// <summary>
    /// Check this before reading Settings, which opens a connection to the server.
    /// </summary>
    public bool Available => !string.IsNullOrWhiteSpace(server);

    public override IEnumerable<KeyValuePair<string, string?>> Settings
    {
        get
        {
            // The schema is created on the first read only, so later reads return the same one.
            if (connection == null)
            {
                using (var admin = new NpgsqlConnection(server))
                {
                    admin.Open();
                    using var create = admin.CreateCommand();
                    create.CommandText = $"CREATE SCHEMA {schema}";
                    create.ExecuteNonQuery();
                }

                // The search path makes unqualified table names resolve inside this test's schema.
                connection = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
            }

            return [new("Leaderboard:DataDirectory", DataDirectory), new("Leaderboard:Postgres", connection)];
        }
    }

    public override void Dispose()
    {
        if (connection != null)
        {
            NpgsqlConnection.ClearAllPools();
            using var admin = new NpgsqlConnection(server);
            admin.Open();
            using var drop = admin.CreateCommand();
            // CASCADE is needed because PostgreSQL refuses to drop a schema that still holds
            // tables.
            drop.CommandText = $"DROP SCHEMA {schema} CASCADE";
            drop.ExecuteNonQuery();
        }

        base.Dispose();
    }
}

/// <summary>The service in the test host, on a backend, with its clock in the test's hand.</summary>
public sealed class ServiceHost : WebApplicationFactory<Program>
{
    private readonly Backend backend;
    private readonly Dictionary<string, string?> extra;

    private readonly Action<IServiceCollection>? services;

    public ServiceHost(Backend backend, SetClock clock, Dictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        this.backend = backend;
        Clock = clock;
        extra = settings ?? [];
        this.services = services;
    }

    public SetClock Clock { get; }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in backend.Settings)
        {
            builder.UseSetting(key, value);
        }

        builder.UseSetting("Leaderboard:Boards:test-board-0001", "Distance");
        // Applied last, so a test's value replaces a backend or board setting with the same key.
        foreach (var (key, value) in extra)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureTestServices(collection =>
        {
            // Test services are registered after the application's own, so this clock is the one
            // resolved for TimeProvider; the callback below can override it in turn.
            collection.AddSingleton<TimeProvider>(Clock);
            services?.Invoke(collection);
        });
    }

    /// <summary>A new player, signed in: the client carries their token.</summary>
    public async Task<(HttpClient Client, RegisterResponse Player)> SignedInAsync()
    {
        var client = CreateClient();
        var registered = await client.PostAsync("/v1/players", null);
        registered.EnsureSuccessStatusCode();
        var player = (await registered.Content.ReadFromJsonAsync(ContractsJson.Default.RegisterResponse))!;
        var token = await client.PostAsJsonAsync("/v1/tokens", new TokenRequest(player.PlayerId, player.Secret), ContractsJson.Default.TokenRequest);
        token.EnsureSuccessStatusCode();
        var issued = (await token.Content.ReadFromJsonAsync(ContractsJson.Default.TokenResponse))!;
        // Set as a default header, so it goes with every later request from this client but not
        // with the two above.
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", issued.Token);
        return (client, player);
    }
}
