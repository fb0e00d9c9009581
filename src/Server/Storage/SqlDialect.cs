using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Silkfall.Server.Storage;

/// <summary>
/// The little that differs between the two databases: how to connect and how to hold the schema while
/// migrating. Every table and query is written once, in SQL both understand.
/// </summary>
public abstract class SqlDialect : IDisposable
{
    public abstract string Name { get; }

    public abstract DbConnection Open();

    public virtual async Task<DbConnection> OpenAsync()
    {
        await Task.CompletedTask;
        return Open();
    }

    /// <summary>Keeps other service instances from migrating at the same time.</summary>
    public abstract string MigrationLockSql { get; }

    /// <summary>Whether the statements of one command outside a transaction commit or fail together.</summary>
    public virtual bool BatchIsOneTransaction => false;

    /// <summary>Whether a write failed for naming a player the players table does not hold.</summary>
    public abstract bool IsMissingPlayer(DbException error);

    /// <summary>Held around each write where the database takes one writer at a time, so writers queue here rather than spin on a busy file.</summary>
    public virtual SemaphoreSlim? WriteGate => null;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>One file, nothing to install.</summary>
public sealed class SqliteDialect(string path) : SqlDialect
{
    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public override string Name => "sqlite";

    private readonly SemaphoreSlim writeGate = new(1, 1);

    public override string MigrationLockSql => "SELECT 1";

    public override SemaphoreSlim? WriteGate => writeGate;

    // SQLITE_CONSTRAINT_FOREIGNKEY
    public override bool IsMissingPlayer(DbException error) => error is SqliteException { SqliteExtendedErrorCode: 787 };

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // WAL lets readers go on while one writer writes; the busy wait covers writers queueing.
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public override void Dispose()
    {
        writeGate.Dispose();
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}

/// <summary>The one shared store of many service instances.</summary>
public sealed class PostgresDialect(string connectionString) : SqlDialect
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(Prepared(connectionString));

    public override string Name => "postgresql";

    // Any constant: every instance takes the same lock for the length of the migration's transaction.
    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(71900019)";

    // Npgsql sends a command's statements with one Sync, which the server runs as one implicit transaction.
    public override bool BatchIsOneTransaction => true;

    public override bool IsMissingPlayer(DbException error) => error is PostgresException { SqlState: PostgresErrorCodes.ForeignKeyViolation };

    public override DbConnection Open() => source.OpenConnection();

    public override async Task<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    // The service sends a handful of statements over and over: prepared once per connection, they skip
    // parsing and planning. It sets nothing on a session, so a pooled connection needs no reset (which
    // would cost the server a round of statements on every reuse). A connection string that says
    // otherwise wins.
    private static string Prepared(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase))
        {
            builder.MaxAutoPrepare = 32;
            builder.AutoPrepareMinUsages = 2;
        }

        if (!connectionString.Contains("Reset On Close", StringComparison.OrdinalIgnoreCase))
        {
            builder.NoResetOnClose = true;
        }

        return builder.ConnectionString;
    }

    public override void Dispose()
    {
        source.Dispose();
        base.Dispose();
    }
}
