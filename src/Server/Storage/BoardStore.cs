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

    public Task<bool> CreatePlayerAsync(string id, StoredSecret secret, string name, long nowTicks)
    {
        return WriteAsync(async connection =>
        {
            using var insert = Command(connection, null,
                "INSERT INTO players (id, secret_salt, secret_hash, name, created_ticks) VALUES (@id, @salt, @hash, @name, @t) ON CONFLICT (id) DO NOTHING");
            Parameter(insert, "@id", id);
            Parameter(insert, "@salt", secret.Salt);
            Parameter(insert, "@hash", secret.Hash);
            Parameter(insert, "@name", name);
            Parameter(insert, "@t", nowTicks);
            return await insert.ExecuteNonQueryAsync() == 1;
        });
    }

    public async Task<StoredSecret?> FindSecretAsync(string id)
    {
        await using var connection = await dialect.OpenAsync();
        using var select = Command(connection, null, "SELECT secret_salt, secret_hash FROM players WHERE id = @id");
        Parameter(select, "@id", id);
        await using var reader = await select.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new StoredSecret(reader.GetString(0), reader.GetString(1)) : null;
    }

    public Task<bool> SetNameAsync(string id, string name)
    {
        return WriteAsync(async connection =>
        {
            using var update = Command(connection, null, "UPDATE players SET name = @name WHERE id = @id");
            Parameter(update, "@id", id);
            Parameter(update, "@name", name);
            return await update.ExecuteNonQueryAsync() == 1;
        });
    }

    /// <summary>Names of the asked ids, in the order asked; unknown ids are left out.</summary>
    public async Task<List<(string Id, string Name)>> ProfilesAsync(IReadOnlyList<string> ids)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (ids.Count > 0)
        {
            await using var connection = await dialect.OpenAsync();
            using var select = connection.CreateCommand();
            var names = new string[ids.Count];
            for (var i = 0; i < ids.Count; i++)
            {
                names[i] = "@id" + i.ToString(CultureInfo.InvariantCulture);
                Parameter(select, names[i], ids[i]);
            }

            select.CommandText = $"SELECT id, name FROM players WHERE id IN ({string.Join(", ", names)})";
            await using var reader = await select.ExecuteReaderAsync();
            while (await reader.ReadAsync())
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
    public Task<SubmitOutcome> SubmitAsync(string playerId, string runKey, string board, BoardKind kind, int day, long value, long runWorth, long nowTicks)
    {
        return WriteAsync(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync();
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
                await mark.ExecuteNonQueryAsync();
                using var read = Command(connection, transaction,
                    "SELECT base_value FROM run_submissions WHERE player_id = @p AND run_key = @r AND board = @b AND day = @d");
                Parameters(read, playerId, board, day);
                Parameter(read, "@r", runKey);
                var baseValue = Convert.ToInt64(await read.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
                if (value > baseValue + runWorth)
                {
                    await transaction.RollbackAsync();
                    return new SubmitOutcome(false, false, 0);
                }
            }

            var raised = await RaiseAsync(connection, transaction,
                "INSERT INTO day_scores (board, day, player_id, value, reached_ticks) VALUES (@b, @d, @p, @v, @t) " +
                "ON CONFLICT (board, day, player_id) DO UPDATE SET value = excluded.value, reached_ticks = excluded.reached_ticks " +
                "WHERE excluded.value > day_scores.value",
                playerId, board, day, value, nowTicks);
            raised |= await RaiseAsync(connection, transaction,
                "INSERT INTO best_scores (board, player_id, value, reached_ticks) VALUES (@b, @p, @v, @t) " +
                "ON CONFLICT (board, player_id) DO UPDATE SET value = excluded.value, reached_ticks = excluded.reached_ticks " +
                "WHERE excluded.value > best_scores.value",
                playerId, board, day, value, nowTicks);
            using var best = Command(connection, transaction, "SELECT value FROM best_scores WHERE board = @b AND player_id = @p");
            Parameters(best, playerId, board, day);
            var kept = Convert.ToInt64(await best.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
            await transaction.CommitAsync();
            return new SubmitOutcome(true, raised, kept);
        });
    }

    /// <summary>
    /// A page of a board, best first: <paramref name="day"/>'s rows, or the all-time ones when null. With
    /// <paramref name="aroundPlayer"/> the page is centred on the player's row when they have one.
    /// </summary>
    public async Task<(List<StoredRow> Rows, StoredRow? Own)> PageAsync(string board, int? day, int rows, string? playerId, bool aroundPlayer)
    {
        await using var connection = await dialect.OpenAsync();
        var table = day == null ? "best_scores" : "day_scores";
        var dayFilter = day == null ? "" : " AND day = @d";
        StoredRow? own = null;
        var offset = 0;
        if (playerId != null)
        {
            // The player's row and how many rows are ahead of it, in one round trip.
            using var mine = Command(connection, null,
                $"SELECT s.value, p.name, (SELECT COUNT(*) FROM {table} a WHERE a.board = @b{dayFilter.Replace("day", "a.day", StringComparison.Ordinal)} " +
                "AND (a.value > s.value OR (a.value = s.value AND (a.reached_ticks < s.reached_ticks OR (a.reached_ticks = s.reached_ticks AND a.player_id < s.player_id))))) " +
                $"FROM {table} s JOIN players p ON p.id = s.player_id WHERE s.board = @b{dayFilter.Replace("day", "s.day", StringComparison.Ordinal)} AND s.player_id = @p");
            Parameters(mine, playerId, board, day ?? 0);
            int? index = null;
            await using (var reader = await mine.ExecuteReaderAsync())
            {
                if (await reader.ReadAsync())
                {
                    index = Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture);
                    own = new StoredRow(index.Value + 1, playerId, reader.GetString(1), reader.GetInt64(0));
                }
            }

            if (index is { } at && aroundPlayer)
            {
                using var count = Command(connection, null, $"SELECT COUNT(*) FROM {table} WHERE board = @b{dayFilter}");
                Parameters(count, playerId, board, day ?? 0);
                var total = Convert.ToInt32(await count.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
                offset = BoardRules.PlayerCentredStart(total, at, rows);
            }
        }

        using var select = Command(connection, null,
            $"SELECT s.player_id, p.name, s.value FROM {table} s JOIN players p ON p.id = s.player_id WHERE s.board = @b{dayFilter} " +
            $"ORDER BY s.{RANK_ORDER.Replace(", ", ", s.", StringComparison.Ordinal)} LIMIT @n OFFSET @o");
        Parameters(select, playerId ?? "", board, day ?? 0);
        Parameter(select, "@n", rows);
        Parameter(select, "@o", offset);
        var page = new List<StoredRow>(rows);
        await using (var reader = await select.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                page.Add(new StoredRow(offset + page.Count + 1, reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            }
        }

        return (page, own);
    }

    /// <summary>The player's all-time best on each board they have a value on.</summary>
    public async Task<Dictionary<string, long>> BestsAsync(string playerId)
    {
        await using var connection = await dialect.OpenAsync();
        using var select = Command(connection, null, "SELECT board, value FROM best_scores WHERE player_id = @p");
        Parameter(select, "@p", playerId);
        var bests = new Dictionary<string, long>(StringComparer.Ordinal);
        await using var reader = await select.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            bests[reader.GetString(0)] = reader.GetInt64(1);
        }

        return bests;
    }

    /// <summary>Whether the database answers.</summary>
    public async Task<bool> PingAsync()
    {
        await using var connection = await dialect.OpenAsync();
        using var select = Command(connection, null, "SELECT 1");
        return Convert.ToInt32(await select.ExecuteScalarAsync(), CultureInfo.InvariantCulture) == 1;
    }

    private static async Task<bool> RaiseAsync(DbConnection connection, DbTransaction transaction, string sql, string playerId, string board, int day, long value, long ticks)
    {
        using var upsert = Command(connection, transaction, sql);
        Parameters(upsert, playerId, board, day);
        Parameter(upsert, "@v", value);
        Parameter(upsert, "@t", ticks);
        return await upsert.ExecuteNonQueryAsync() > 0;
    }

    private static void Parameters(DbCommand command, string playerId, string board, int day)
    {
        Parameter(command, "@p", playerId);
        Parameter(command, "@b", board);
        Parameter(command, "@d", day);
    }

    private async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work)
    {
        var gate = dialect.WriteGate;
        if (gate != null)
        {
            await gate.WaitAsync();
        }

        try
        {
            await using var connection = await dialect.OpenAsync();
            return await work(connection);
        }
        finally
        {
            gate?.Release();
        }
    }
}
