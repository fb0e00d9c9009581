using System.Data.Common;
using System.Globalization;
using Silkfall.Leaderboards;
using static Silkfall.Server.Storage.Migrations;

namespace Silkfall.Server.Storage;

/// <summary>A player's stored proof of their secret.</summary>
public readonly record struct StoredSecret(string Salt, string Hash);

/// <summary>How a submit went: the value was taken (raised or not) or turned down for going past what the run allows.</summary>
public readonly record struct SubmitOutcome(bool Accepted, bool Raised, long Best);

/// <summary>A row as stored, before names are joined.</summary>
public readonly record struct StoredRow(int Rank, string PlayerId, string Name, long Value);

/// <summary>
/// The leaderboards in SQL: every query parameterised, every best kept by an upsert that only raises, so
/// a repeated submit changes nothing.
/// </summary>
public sealed class BoardStore(SqlDialect dialect)
{
    private const string RANK_ORDER = "value DESC, reached_ticks, player_id";

    public SqlDialect Dialect => dialect;

    public bool CreatePlayer(string id, StoredSecret secret, string name, long nowTicks)
    {
        return Write(connection =>
        {
            using var insert = Command(connection, null,
                "INSERT INTO players (id, secret_salt, secret_hash, name, created_ticks) VALUES (@id, @salt, @hash, @name, @t) ON CONFLICT (id) DO NOTHING");
            Parameter(insert, "@id", id);
            Parameter(insert, "@salt", secret.Salt);
            Parameter(insert, "@hash", secret.Hash);
            Parameter(insert, "@name", name);
            Parameter(insert, "@t", nowTicks);
            return insert.ExecuteNonQuery() == 1;
        });
    }

    public StoredSecret? FindSecret(string id)
    {
        using var connection = dialect.Open();
        using var select = Command(connection, null, "SELECT secret_salt, secret_hash FROM players WHERE id = @id");
        Parameter(select, "@id", id);
        using var reader = select.ExecuteReader();
        return reader.Read() ? new StoredSecret(reader.GetString(0), reader.GetString(1)) : null;
    }

    public bool SetName(string id, string name)
    {
        return Write(connection =>
        {
            using var update = Command(connection, null, "UPDATE players SET name = @name WHERE id = @id");
            Parameter(update, "@id", id);
            Parameter(update, "@name", name);
            return update.ExecuteNonQuery() == 1;
        });
    }

    /// <summary>Names of the asked ids, in the order asked; unknown ids are left out.</summary>
    public List<(string Id, string Name)> Profiles(IReadOnlyList<string> ids)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (ids.Count > 0)
        {
            using var connection = dialect.Open();
            using var select = connection.CreateCommand();
            var names = new string[ids.Count];
            for (var i = 0; i < ids.Count; i++)
            {
                names[i] = "@id" + i.ToString(CultureInfo.InvariantCulture);
                Parameter(select, names[i], ids[i]);
            }

            select.CommandText = $"SELECT id, name FROM players WHERE id IN ({string.Join(", ", names)})";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                found[reader.GetString(0)] = reader.GetString(1);
            }
        }

        var profiles = new List<(string, string)>(found.Count);
        foreach (var id in ids)
        {
            if (found.TryGetValue(id, out var name))
            {
                profiles.Add((id, name));
            }
        }

        return profiles;
    }

    /// <summary>
    /// Offers <paramref name="value"/> to the player's row of <paramref name="day"/> and to their all-time row.
    /// A daily total may exceed what the player held when this run first posted by at most
    /// <paramref name="runWorth"/>; beyond that nothing is written.
    /// </summary>
    public SubmitOutcome Submit(string playerId, string runKey, string board, BoardKind kind, int day, long value, long runWorth, long nowTicks)
    {
        return Write(connection =>
        {
            using var transaction = connection.BeginTransaction();
            if (kind == BoardKind.DailyFireflies)
            {
                // The first post of a run fixes what the day held before it; later posts of the same run are measured from there.
                using var mark = Command(connection, transaction,
                    """
                    INSERT INTO run_submissions (player_id, run_key, board, day, base_value)
                    SELECT @p, @r, @b, @d, COALESCE((SELECT value FROM day_scores WHERE board = @b AND day = @d AND player_id = @p), 0)
                    ON CONFLICT (player_id, run_key, board, day) DO NOTHING
                    """);
                Parameters(mark, playerId, board, day);
                Parameter(mark, "@r", runKey);
                mark.ExecuteNonQuery();
                using var read = Command(connection, transaction,
                    "SELECT base_value FROM run_submissions WHERE player_id = @p AND run_key = @r AND board = @b AND day = @d");
                Parameters(read, playerId, board, day);
                Parameter(read, "@r", runKey);
                var baseValue = Convert.ToInt64(read.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (value > baseValue + runWorth)
                {
                    transaction.Rollback();
                    return new SubmitOutcome(false, false, 0);
                }
            }

            var raised = Raise(connection, transaction,
                "INSERT INTO day_scores (board, day, player_id, value, reached_ticks) VALUES (@b, @d, @p, @v, @t) " +
                "ON CONFLICT (board, day, player_id) DO UPDATE SET value = excluded.value, reached_ticks = excluded.reached_ticks " +
                "WHERE excluded.value > day_scores.value",
                playerId, board, day, value, nowTicks);
            raised |= Raise(connection, transaction,
                "INSERT INTO best_scores (board, player_id, value, reached_ticks) VALUES (@b, @p, @v, @t) " +
                "ON CONFLICT (board, player_id) DO UPDATE SET value = excluded.value, reached_ticks = excluded.reached_ticks " +
                "WHERE excluded.value > best_scores.value",
                playerId, board, day, value, nowTicks);
            using var best = Command(connection, transaction, "SELECT value FROM best_scores WHERE board = @b AND player_id = @p");
            Parameters(best, playerId, board, day);
            var kept = Convert.ToInt64(best.ExecuteScalar(), CultureInfo.InvariantCulture);
            transaction.Commit();
            return new SubmitOutcome(true, raised, kept);
        });
    }

    /// <summary>
    /// A page of a board, best first: <paramref name="day"/>'s rows, or the all-time ones when null. With
    /// <paramref name="aroundPlayer"/> the page is centred on the player's row when they have one.
    /// </summary>
    public (List<StoredRow> Rows, StoredRow? Own) Page(string board, int? day, int rows, string? playerId, bool aroundPlayer)
    {
        using var connection = dialect.Open();
        var table = day == null ? "best_scores" : "day_scores";
        var dayFilter = day == null ? "" : " AND day = @d";
        StoredRow? own = null;
        var offset = 0;
        if (playerId != null)
        {
            using var mine = Command(connection, null,
                $"SELECT s.value, s.reached_ticks, p.name FROM {table} s JOIN players p ON p.id = s.player_id WHERE s.board = @b{dayFilter} AND s.player_id = @p");
            Parameters(mine, playerId, board, day ?? 0);
            using var reader = mine.ExecuteReader();
            if (reader.Read())
            {
                var value = reader.GetInt64(0);
                var reached = reader.GetInt64(1);
                var name = reader.GetString(2);
                reader.Close();
                using var ahead = Command(connection, null,
                    $"SELECT COUNT(*) FROM {table} WHERE board = @b{dayFilter} AND (value > @v OR (value = @v AND (reached_ticks < @t OR (reached_ticks = @t AND player_id < @p))))");
                Parameters(ahead, playerId, board, day ?? 0);
                Parameter(ahead, "@v", value);
                Parameter(ahead, "@t", reached);
                var index = Convert.ToInt32(ahead.ExecuteScalar(), CultureInfo.InvariantCulture);
                own = new StoredRow(index + 1, playerId, name, value);
                if (aroundPlayer)
                {
                    using var count = Command(connection, null, $"SELECT COUNT(*) FROM {table} WHERE board = @b{dayFilter}");
                    Parameters(count, playerId, board, day ?? 0);
                    var total = Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
                    offset = BoardRules.PlayerCentredStart(total, index, rows);
                }
            }
        }

        using var select = Command(connection, null,
            $"SELECT s.player_id, p.name, s.value FROM {table} s JOIN players p ON p.id = s.player_id WHERE s.board = @b{dayFilter} " +
            $"ORDER BY s.{RANK_ORDER.Replace(", ", ", s.", StringComparison.Ordinal)} LIMIT @n OFFSET @o");
        Parameters(select, playerId ?? "", board, day ?? 0);
        Parameter(select, "@n", rows);
        Parameter(select, "@o", offset);
        var page = new List<StoredRow>(rows);
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read())
            {
                page.Add(new StoredRow(offset + page.Count + 1, reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            }
        }

        return (page, own);
    }

    /// <summary>The player's all-time best on each board they have a value on.</summary>
    public Dictionary<string, long> Bests(string playerId)
    {
        using var connection = dialect.Open();
        using var select = Command(connection, null, "SELECT board, value FROM best_scores WHERE player_id = @p");
        Parameter(select, "@p", playerId);
        var bests = new Dictionary<string, long>(StringComparer.Ordinal);
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            bests[reader.GetString(0)] = reader.GetInt64(1);
        }

        return bests;
    }

    /// <summary>Whether the database answers.</summary>
    public bool Ping()
    {
        using var connection = dialect.Open();
        using var select = Command(connection, null, "SELECT 1");
        return Convert.ToInt32(select.ExecuteScalar(), CultureInfo.InvariantCulture) == 1;
    }

    private static bool Raise(DbConnection connection, DbTransaction transaction, string sql, string playerId, string board, int day, long value, long ticks)
    {
        using var upsert = Command(connection, transaction, sql);
        Parameters(upsert, playerId, board, day);
        Parameter(upsert, "@v", value);
        Parameter(upsert, "@t", ticks);
        return upsert.ExecuteNonQuery() > 0;
    }

    private static void Parameters(DbCommand command, string playerId, string board, int day)
    {
        Parameter(command, "@p", playerId);
        Parameter(command, "@b", board);
        Parameter(command, "@d", day);
    }

    private T Write<T>(Func<DbConnection, T> work)
    {
        var gate = dialect.WriteGate;
        gate?.Wait();
        try
        {
            using var connection = dialect.Open();
            return work(connection);
        }
        finally
        {
            gate?.Release();
        }
    }
}
