using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Services.GameServices;

/// <summary>Opens the local game services of a data directory, as the desktop host starts them.</summary>
public static class LocalGameServicesFactory
{
    /// <summary>
    /// The install's credentials and leaderboard store in <paramref name="dataDirectory"/>, the store opened by
    /// the first request. A store that cannot be opened is left as it is on disk and the session keeps its
    /// boards in memory; a build whose SQLite cannot start plays on signed out.
    /// </summary>
    /// <param name="writable">False while another instance holds the directory: nothing is written there.</param>
    public static LocalGameServices Open(string dataDirectory, Func<DateTime> utcNow, bool writable = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var credentials = InstallCredentials.LoadOrCreate(dataDirectory, writable);
        var path = Path.Combine(dataDirectory, LocalLeaderboardStore.FILE_NAME);
        return new LocalGameServices(() => OpenStore(path, writable), credentials.PlayerId, utcNow);
    }

    private static LocalLeaderboardStore OpenStore(string path, bool writable)
    {
        try
        {
            return writable ? LocalLeaderboardStore.Open(path) : LocalLeaderboardStore.OpenInMemory();
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot open the leaderboards in '{path}' ({ex.Message}); this session keeps them in memory and the file is left as it is.");
            return LocalLeaderboardStore.OpenInMemory();
        }
        catch (Exception ex) when (ex is TypeInitializationException or DllNotFoundException or BadImageFormatException)
        {
            // Without SQLite's native library not even memory will do: every request fails and the game plays on.
            Log.Warning($"The local leaderboards cannot start ({ex.GetBaseException().Message}); playing without them.");
            throw;
        }
    }
}
