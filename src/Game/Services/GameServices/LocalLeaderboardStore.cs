using Microsoft.Data.Sqlite;
using Silkfall.Leaderboards;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// The leaderboards kept on this machine, in one SQLite file: each player's best of each day on each
/// board, and the players' display names. All-time bests are the best of a player's days. Safe to call
/// from any thread: one connection, one caller at a time.
/// </summary>
public sealed class LocalLeaderboardStore : IDisposable
{
    public const string FILE_NAME = "leaderboards.db";

    private readonly object gate = new();
    private readonly SqliteConnection connection;

    private LocalLeaderboardStore(SqliteConnection connection)
    {
        this.connection = connection;
    }

    /// <summary>Opens (making it if new) the store at <paramref name="path"/>. Throws when the file is not a store.</summary>
    public static LocalLeaderboardStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Create(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
    }

    /// <summary>A store that lives in memory only: tests and headless runs.</summary>
    public static LocalLeaderboardStore OpenInMemory() =>
        Create(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());

    private static LocalLeaderboardStore Create(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = """
                CREATE TABLE IF NOT EXISTS scores (
                    board TEXT NOT NULL,
                    player TEXT NOT NULL,
                    day INTEGER NOT NULL,
                    value INTEGER NOT NULL,
                    reached INTEGER NOT NULL,
                    PRIMARY KEY (board, player, day));
                CREATE TABLE IF NOT EXISTS profiles (
                    player TEXT PRIMARY KEY NOT NULL,
                    name TEXT NOT NULL);
                """;
            command.ExecuteNonQuery();
            return new LocalLeaderboardStore(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Keeps <paramref name="value"/> as the player's best of the day of <paramref name="utcNow"/> when it beats it; answers whether it did.</summary>
    public bool Report(string board, string playerId, long value, DateTime utcNow) =>
        Report(board, playerId, value, utcNow, LeaderboardDay.Of(utcNow));

    /// <summary>The same, for the given leaderboard <paramref name="day"/>: a daily shaft's run counts for the day whose shaft it played.</summary>
    public bool Report(string board, string playerId, long value, DateTime utcNow, int day)
    {
        ArgumentException.ThrowIfNullOrEmpty(board);
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        lock (gate)
        {
            using var transaction = connection.BeginTransaction();
            long? kept = null;
            using (var read = connection.CreateCommand())
            {
                read.Transaction = transaction;
                read.CommandText = "SELECT value FROM scores WHERE board = $board AND player = $player AND day = $day";
                read.Parameters.AddWithValue("$board", board);
                read.Parameters.AddWithValue("$player", playerId);
                read.Parameters.AddWithValue("$day", day);
                if (read.ExecuteScalar() is long found)
                {
                    kept = found;
                }
            }

            if (!BoardRules.Beats(value, kept))
            {
                return false;
            }

            using (var write = connection.CreateCommand())
            {
                write.Transaction = transaction;
                write.CommandText = """
                    INSERT INTO scores (board, player, day, value, reached) VALUES ($board, $player, $day, $value, $reached)
                    ON CONFLICT (board, player, day) DO UPDATE SET value = excluded.value, reached = excluded.reached
                    """;
                write.Parameters.AddWithValue("$board", board);
                write.Parameters.AddWithValue("$player", playerId);
                write.Parameters.AddWithValue("$day", day);
                write.Parameters.AddWithValue("$value", value);
                write.Parameters.AddWithValue("$reached", utcNow.Ticks);
                write.ExecuteNonQuery();
            }

            transaction.Commit();
            return true;
        }
    }

    /// <summary>Each player's best on <paramref name="board"/>, unordered: of the given days only, or of all days when <paramref name="days"/> is null.</summary>
    public List<BoardScore> Read(string board, IReadOnlyCollection<int>? days)
    {
        ArgumentException.ThrowIfNullOrEmpty(board);
        var rows = new List<BoardScore>();
        lock (gate)
        {
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT player, day, value, reached FROM scores WHERE board = $board";
            read.Parameters.AddWithValue("$board", board);
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (days == null || days.Contains(reader.GetInt32(1)))
                {
                    rows.Add(new BoardScore(reader.GetString(0), reader.GetInt64(2), reader.GetInt64(3)));
                }
            }
        }

        return BoardRules.BestOfEach(rows);
    }

    /// <summary>The player's display name, or null for a player this store has never seen.</summary>
    public string? FindName(string playerId)
    {
        lock (gate)
        {
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT name FROM profiles WHERE player = $player";
            read.Parameters.AddWithValue("$player", playerId);
            return read.ExecuteScalar() as string;
        }
    }

    /// <summary>Sets the player's display name, cleaned to what a name may be; answers the name kept.</summary>
    public string SetName(string playerId, string? name)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        var clean = PlayerNames.Clean(name);
        lock (gate)
        {
            using var write = connection.CreateCommand();
            write.CommandText = "INSERT INTO profiles (player, name) VALUES ($player, $name) ON CONFLICT (player) DO UPDATE SET name = excluded.name";
            write.Parameters.AddWithValue("$player", playerId);
            write.Parameters.AddWithValue("$name", clean);
            write.ExecuteNonQuery();
        }

        return clean;
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }
}
