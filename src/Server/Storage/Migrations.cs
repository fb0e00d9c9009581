/*
 * Brings a database's schema up to date by running the numbered SQL steps it has not recorded yet.
 * Apply opens one connection and one transaction, takes the dialect's lock, reads the highest
 * recorded version, then runs and records each later step before a single commit. A failure before
 * that commit leaves nothing committed, so tables and version rows move together. Command and
 * Parameter build the ADO.NET commands for this.
 */
using System.Data.Common;

namespace Silkfall.Server.Storage;

/// <summary>The schema, as numbered steps applied once each at start, in order.</summary>
public static class Migrations
{
    /// <summary>
    /// A step's version is its array position plus one, and the database remembers only that
    /// number. An applied step is not run again when its text changes, so schema changes go in as a
    /// new step at the end.
    /// </summary>
    private static readonly string[] Steps =
    [
        // 1: players, the day's bests and the all-time bests, and the runs already taken.
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            secret_salt TEXT NOT NULL,
            secret_hash TEXT NOT NULL,
            name TEXT NOT NULL,
            created_ticks BIGINT NOT NULL
        );
        CREATE TABLE day_scores (
            board TEXT NOT NULL,
            day INTEGER NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            value BIGINT NOT NULL,
            reached_ticks BIGINT NOT NULL,
            PRIMARY KEY (board, day, player_id)
        );
        CREATE INDEX day_scores_rank ON day_scores (board, day, value DESC, reached_ticks, player_id);
        CREATE TABLE best_scores (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            value BIGINT NOT NULL,
            reached_ticks BIGINT NOT NULL,
            PRIMARY KEY (board, player_id)
        );
        CREATE INDEX best_scores_rank ON best_scores (board, value DESC, reached_ticks, player_id);
        CREATE TABLE run_submissions (
            player_id TEXT NOT NULL REFERENCES players(id),
            run_key TEXT NOT NULL,
            board TEXT NOT NULL,
            day INTEGER NOT NULL,
            base_value BIGINT NOT NULL,
            PRIMARY KEY (player_id, run_key, board, day)
        );
        """,
    ];

    /// <summary>The newest step this build knows.</summary>
    public static int Latest => Steps.Length;

    /// <summary>Applies the steps the database has not had yet; returns how many ran.</summary>
    public static int Apply(SqlDialect dialect)
    {
        using var connection = dialect.Open();
        using var transaction = connection.BeginTransaction();
        // The lock must come before the version is read: on PostgreSQL a second instance waits
        // here until the first commits, then reads the new version and has nothing to run.
        Execute(connection, transaction, dialect.MigrationLockSql);
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY)");
        var applied = 0L;
        // MAX over an empty table is NULL; COALESCE makes it 0, so a fresh database begins at step
        // 1.
        using (var read = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"))
        {
            applied = Convert.ToInt64(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        // Tables made by steps this build does not know may not fit its queries, so it stops
        // before changing anything.
        if (applied > Steps.Length)
        {
            throw new InvalidOperationException($"The database is at schema {applied}, newer than this service's {Steps.Length}.");
        }

        var ran = 0;
        // With one step, applied 0 runs Steps[0] and returns 1; applied 1 skips the loop and
        // returns 0.
        for (var version = (int)applied + 1; version <= Steps.Length; version++)
        {
            Execute(connection, transaction, Steps[version - 1]);
            using var mark = Command(connection, transaction, "INSERT INTO schema_migrations (version) VALUES (@v)");
            Parameter(mark, "@v", version);
            mark.ExecuteNonQuery();
            ran++;
        }

        transaction.Commit();
        return ran;
    }

    internal static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    internal static void Parameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    private static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }
}
