using System.Data.Common;
using System.Globalization;
using Silkfall.Leaderboards;
using static Silkfall.Server.Storage.Migrations;

namespace Silkfall.Server.Storage;

/// <summary>A player's stored proof of their secret.</summary>
public readonly record struct StoredSecret(string Salt, string Hash);

/// <summary>
/// How a submit went: the value was taken (raised or not), turned down for going past what the run
/// allows, or turned down because the player is not on record.
/// </summary>
public readonly record struct SubmitOutcome(bool Accepted, bool Raised, long Best, bool UnknownPlayer = false);

/// <summary>A row as stored, before names are joined.</summary>
public readonly record struct StoredRow(int Rank, string PlayerId, string Name, long Value);

/// <summary>
/// The leaderboards in SQL: every query parameterised, every best kept by an upsert that only raises, so
/// a repeated submit changes nothing.
/// </summary>
public sealed class BoardStore(SqlDialect dialect, TimeProvider time)
{
    private const string RANK_ORDER = "value DESC, reached_ticks, player_id";

    private readonly BoardPageCache pages = new(time);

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
            var changed = await update.ExecuteNonQueryAsync() == 1;
            pages.Clear();
            return changed;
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
    public async Task<SubmitOutcome> SubmitAsync(string playerId, string runKey, string board, BoardKind kind, int day, long value, long runWorth, long nowTicks)
    {
        SubmitOutcome outcome;
        try
        {
            outcome = await WriteAsync(connection => OfferAsync(connection, dialect.BatchIsOneTransaction, playerId, runKey, board, kind, day, value, runWorth, nowTicks));
        }
        catch (DbException ex) when (dialect.IsMissingPlayer(ex))
        {
            return new SubmitOutcome(false, false, 0, UnknownPlayer: true);
        }

        if (outcome.Raised)
        {
            pages.Raised(board, day, value, playerId);
        }

        return outcome;
    }

    /// <summary>
    /// A page of a board, best first: <paramref name="day"/>'s rows, or the all-time ones when null. With
    /// <paramref name="aroundPlayer"/> the page is centred on the player's row when they have one.
    /// </summary>
    public async Task<(IReadOnlyList<StoredRow> Rows, StoredRow? Own)> PageAsync(string board, int? day, int rows, string? playerId, bool aroundPlayer)
    {
        var around = aroundPlayer ? playerId : null;
        var seen = pages.Version;
        var havePage = pages.TryGet(board, day, rows, around, out var page, out var own);
        if (havePage && around != null)
        {
            return (page, own);
        }

        var haveOwn = playerId == null || (around == null && pages.TryGetOwn(board, day, playerId, out own));
        if (havePage && haveOwn)
        {
            return (page, own);
        }

        var table = day == null ? "best_scores" : "day_scores";
        var dayFilter = day == null ? "" : " AND s.day = @d";
        var centred = around != null;
        await using var connection = await dialect.OpenAsync();
        // What is not kept, in one round trip: the player's row (with how many rows are ahead of it) and,
        // unless it waits on that row, the page.
        var sql = "";
        if (!haveOwn)
        {
            sql = $"SELECT s.value, p.name, (SELECT COUNT(*) FROM {table} a WHERE a.board = @b{dayFilter.Replace("s.", "a.", StringComparison.Ordinal)} " +
                "AND (a.value > s.value OR (a.value = s.value AND (a.reached_ticks < s.reached_ticks OR (a.reached_ticks = s.reached_ticks AND a.player_id < s.player_id)))))" +
                (centred ? $", (SELECT COUNT(*) FROM {table} c WHERE c.board = @b{dayFilter.Replace("s.", "c.", StringComparison.Ordinal)})" : "") +
                $" FROM {table} s JOIN players p ON p.id = s.player_id WHERE s.board = @b{dayFilter} AND s.player_id = @p";
        }

        if (!havePage && !centred)
        {
            sql += (sql.Length > 0 ? "; " : "") + PageSql(table, dayFilter);
        }

        var offset = 0;
        using (var command = Command(connection, null, sql))
        {
            Parameters(command, playerId ?? "", board, day ?? 0);
            Parameter(command, "@n", rows);
            Parameter(command, "@o", 0);
            await using var reader = await command.ExecuteReaderAsync();
            if (!haveOwn)
            {
                own = null;
                if (await reader.ReadAsync())
                {
                    var ahead = Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture);
                    own = new StoredRow(ahead + 1, playerId!, reader.GetString(1), reader.GetInt64(0));
                    if (centred)
                    {
                        offset = BoardRules.PlayerCentredStart(Convert.ToInt32(reader.GetValue(3), CultureInfo.InvariantCulture), ahead, rows);
                    }
                }

                if (!centred)
                {
                    pages.KeepOwn(board, day, playerId!, own, seen);
                }

                if (!havePage && !centred)
                {
                    await reader.NextResultAsync();
                }
            }

            if (!havePage && !centred)
            {
                page = await ReadPageAsync(reader, 0, rows);
                pages.Keep(board, day, rows, null, page, null, seen);
            }
        }

        if (centred)
        {
            using var select = Command(connection, null, PageSql(table, dayFilter));
            Parameters(select, playerId!, board, day ?? 0);
            Parameter(select, "@n", rows);
            Parameter(select, "@o", offset);
            await using var rest = await select.ExecuteReaderAsync();
            page = await ReadPageAsync(rest, offset, rows);
            pages.Keep(board, day, rows, around, page, own, seen);
        }

        return (page, own);
    }

    private static string PageSql(string table, string dayFilter) =>
        $"SELECT s.player_id, p.name, s.value FROM {table} s JOIN players p ON p.id = s.player_id WHERE s.board = @b{dayFilter} " +
        $"ORDER BY s.{RANK_ORDER.Replace(", ", ", s.", StringComparison.Ordinal)} LIMIT @n OFFSET @o";

    private static async Task<List<StoredRow>> ReadPageAsync(DbDataReader reader, int offset, int rows)
    {
        var page = new List<StoredRow>(rows);
        while (await reader.ReadAsync())
        {
            page.Add(new StoredRow(offset + page.Count + 1, reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }

        return page;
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

    private static async Task<SubmitOutcome> OfferAsync(DbConnection connection, bool batchIsOneTransaction, string playerId, string runKey, string board, BoardKind kind, int day, long value, long runWorth, long nowTicks)
    {
        // Where the offer's statements already commit or fail together, it needs no transaction of its own
        // and saves the round trip of a commit.
        await using var transaction = kind == BoardKind.DailyFireflies || !batchIsOneTransaction ? await connection.BeginTransactionAsync() : null;
        if (transaction != null && kind == BoardKind.DailyFireflies)
        {
            // The first post of a run fixes what the day held before it; later posts of the same run are
            // measured from there. The no-op update on a repeat makes the row come back either way.
            using var mark = Command(connection, transaction,
                """
                INSERT INTO run_submissions (player_id, run_key, board, day, base_value)
                SELECT @p, @r, @b, @d, COALESCE((SELECT value FROM day_scores WHERE board = @b AND day = @d AND player_id = @p), 0)
                ON CONFLICT (player_id, run_key, board, day) DO UPDATE SET base_value = run_submissions.base_value
                RETURNING base_value
                """);
            Parameters(mark, playerId, board, day);
            Parameter(mark, "@r", runKey);
            var baseValue = Convert.ToInt64(await mark.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
            if (value > baseValue + runWorth)
            {
                await transaction.RollbackAsync();
                return new SubmitOutcome(false, false, 0);
            }
        }

        // Both raises and the kept best in one round trip; each raise answers a row only when it raised.
        using var offer = Command(connection, transaction,
            "INSERT INTO day_scores (board, day, player_id, value, reached_ticks) VALUES (@b, @d, @p, @v, @t) " +
            "ON CONFLICT (board, day, player_id) DO UPDATE SET value = excluded.value, reached_ticks = excluded.reached_ticks " +
            "WHERE excluded.value > day_scores.value RETURNING value; " +
            "INSERT INTO best_scores (board, player_id, value, reached_ticks) VALUES (@b, @p, @v, @t) " +
            "ON CONFLICT (board, player_id) DO UPDATE SET value = excluded.value, reached_ticks = excluded.reached_ticks " +
            "WHERE excluded.value > best_scores.value RETURNING value; " +
            "SELECT value FROM best_scores WHERE board = @b AND player_id = @p");
        Parameters(offer, playerId, board, day);
        Parameter(offer, "@v", value);
        Parameter(offer, "@t", nowTicks);
        bool raised;
        long kept;
        await using (var reader = await offer.ExecuteReaderAsync())
        {
            raised = await reader.ReadAsync();
            await reader.NextResultAsync();
            raised |= await reader.ReadAsync();
            await reader.NextResultAsync();
            await reader.ReadAsync();
            kept = reader.GetInt64(0);
        }

        if (transaction != null)
        {
            await transaction.CommitAsync();
        }

        return new SubmitOutcome(true, raised, kept);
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
