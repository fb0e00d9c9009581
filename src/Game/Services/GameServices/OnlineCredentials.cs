using System.Security.Cryptography;
using System.Text;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// Who this install is to one leaderboard service, as that service issued it: a file per service in the
/// data directory, readable by the user alone. The secret is never logged.
/// </summary>
public sealed class OnlineCredentials
{
    private const string PLAYER_KEY = "player=";
    private const string SECRET_KEY = "secret=";
    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string? path;
    private readonly object gate = new();
    private (string PlayerId, string Secret)? held;

    // Whether the file holds what is held, so a replacement may put the file aside.
    private bool heldOnFile;

    private OnlineCredentials(string? path) => this.path = path;

    /// <summary>Credentials for <paramref name="service"/> kept in <paramref name="dataDirectory"/>; null keeps them for this session only.</summary>
    public static OnlineCredentials For(Uri service, string? dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (dataDirectory == null)
        {
            return new OnlineCredentials(null);
        }

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(service.AbsoluteUri));
        return new OnlineCredentials(Path.Combine(dataDirectory, $"online-{Convert.ToHexStringLower(hash)[..16]}.credentials"));
    }

    /// <summary>The kept player and secret, or null before the first registration.</summary>
    public (string PlayerId, string Secret)? Load()
    {
        lock (gate)
        {
            if (held != null || path == null || !File.Exists(path))
            {
                return held;
            }

            try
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

                if (!string.IsNullOrEmpty(player) && !string.IsNullOrEmpty(secret))
                {
                    held = (player, secret);
                    heldOnFile = true;
                }
                else
                {
                    Log.Warning($"The leaderboard credentials in '{path}' are damaged; this session registers anew and leaves the file as it is.");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot read the leaderboard credentials in '{path}' ({ex.Message}).");
            }

            return held;
        }
    }

    /// <summary>Keeps newly issued credentials; a file that cannot be written leaves them for this session.</summary>
    public void Save(string playerId, string secret)
    {
        lock (gate)
        {
            held = (playerId, secret);
            heldOnFile = false;
            if (path == null || File.Exists(path))
            {
                // An existing file (perhaps damaged) is never overwritten: nothing the player owns is lost.
                return;
            }

            Write(path, playerId, secret);
        }
    }

    /// <summary>
    /// Swaps credentials the service says it no longer knows for newly issued ones. The old file is put
    /// aside (".forgotten"), not deleted; a file holding anything else is left alone.
    /// </summary>
    public void Replace(string forgottenId, string playerId, string secret)
    {
        lock (gate)
        {
            var setAside = path != null && heldOnFile && held?.PlayerId == forgottenId && File.Exists(path);
            held = (playerId, secret);
            heldOnFile = false;
            if (path == null)
            {
                return;
            }

            if (setAside)
            {
                try
                {
                    File.Move(path, path + ".forgotten", true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Cannot put the forgotten leaderboard credentials in '{path}' aside ({ex.Message}); the new ones last this session.");
                    return;
                }
            }

            if (!File.Exists(path))
            {
                Write(path, playerId, secret);
            }
        }
    }

    private void Write(string file, string playerId, string secret)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = USER_ONLY;
            }

            using (var writer = new StreamWriter(file, Encoding.UTF8, options))
            {
                writer.Write($"{PLAYER_KEY}{playerId}\n{SECRET_KEY}{secret}\n");
            }

            heldOnFile = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the leaderboard credentials in '{file}' ({ex.Message}); they last this session.");
        }
    }

    public override string ToString() => path ?? "(this session)";
}
