using System.Security.Cryptography;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// Who this install is to the leaderboards: a player id, and the secret that proves it to the online
/// service. Kept in a file of their own in the data directory, readable by the user alone; the secret is
/// never logged, and <see cref="ToString"/> leaves it out.
/// </summary>
public sealed class InstallCredentials
{
    public const string FILE_NAME = "credentials";

    private const string PLAYER_KEY = "player=";
    private const string SECRET_KEY = "secret=";
    private const int ID_BYTES = 16;
    private const int SECRET_BYTES = 32;

    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private InstallCredentials(string playerId, string secret)
    {
        PlayerId = playerId;
        Secret = secret;
    }

    public string PlayerId { get; }

    /// <summary>For the online service's sign-in only.</summary>
    public string Secret { get; }

    /// <summary>New credentials that live in memory only (headless runs, tests).</summary>
    public static InstallCredentials CreateEphemeral() => new(NewId(), NewSecret());

    /// <summary>
    /// Reads this install's credentials from <paramref name="dataDirectory"/>, making them on the first
    /// launch. A file that cannot be read is kept aside, never overwritten, and new credentials are made;
    /// a directory that cannot be written gives credentials for this session only.
    /// </summary>
    /// <param name="writable">False while another instance holds the directory: read what is there, write nothing.</param>
    public static InstallCredentials LoadOrCreate(string dataDirectory, bool writable = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(dataDirectory, FILE_NAME);
        try
        {
            if (File.Exists(path))
            {
                if (TryRead(path) is { } found)
                {
                    if (writable)
                    {
                        RestrictToUser(path);
                    }

                    return found;
                }

                if (!writable)
                {
                    return CreateEphemeral();
                }

                var aside = path + ".unreadable";
                Log.Warning($"The leaderboard credentials file '{path}' is unreadable; it is kept as '{aside}' and new credentials are made.");
                File.Move(path, aside, overwrite: true);
            }

            var made = CreateEphemeral();
            if (writable)
            {
                Write(path, made);
            }

            return made;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep leaderboard credentials in '{dataDirectory}' ({ex.GetType().Name}); this session plays as a new local player.");
            return CreateEphemeral();
        }
    }

    public override string ToString() => $"player {PlayerId}";

    private static InstallCredentials? TryRead(string path)
    {
        string? player = null;
        string? secret = null;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith(PLAYER_KEY, StringComparison.Ordinal))
            {
                player = line[PLAYER_KEY.Length..].Trim();
            }
            else if (line.StartsWith(SECRET_KEY, StringComparison.Ordinal))
            {
                secret = line[SECRET_KEY.Length..].Trim();
            }
        }

        return IsId(player) && !string.IsNullOrEmpty(secret) ? new InstallCredentials(player!, secret!) : null;
    }

    private static void Write(string path, InstallCredentials credentials)
    {
        var temp = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            // Made private, not tightened after: the secret is never readable by others, even for a moment.
            options.UnixCreateMode = USER_ONLY;
        }

        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write($"{PLAYER_KEY}{credentials.PlayerId}\n{SECRET_KEY}{credentials.Secret}\n");
        }

        RestrictToUser(temp);
        File.Move(temp, path, overwrite: true);
    }

    // A file copied in from elsewhere may have come with wider permissions.
    private static void RestrictToUser(string path)
    {
        if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != USER_ONLY)
        {
            File.SetUnixFileMode(path, USER_ONLY);
        }
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(ID_BYTES));

    private static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(SECRET_BYTES));

    private static bool IsId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }
}
