using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Silkfall.Server.Auth;

/// <summary>
/// Short-lived bearer tokens: the player id and an expiry, signed with HMAC-SHA256 under the server's key.
/// Any instance holding the same key checks any other's tokens, so instances stay stateless.
/// </summary>
public sealed class TokenService(byte[] key, TimeProvider time, TimeSpan lifetime)
{
    public const int MIN_KEY_BYTES = 32;

    public TimeSpan Lifetime => lifetime;

    public (string Token, DateTime ExpiresAtUtc) Issue(string playerId)
    {
        var expires = time.GetUtcNow().UtcDateTime + lifetime;
        var body = playerId + "." + expires.Ticks.ToString(CultureInfo.InvariantCulture);
        return (body + "." + Sign(body), expires);
    }

    /// <summary>The player a token speaks for, or null when it is malformed, forged or expired.</summary>
    public string? Check(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256)
        {
            return null;
        }

        var lastDot = token.LastIndexOf('.');
        if (lastDot <= 0)
        {
            return null;
        }

        var body = token[..lastDot];
        var expected = Encoding.ASCII.GetBytes(Sign(body));
        var given = Encoding.ASCII.GetBytes(token[(lastDot + 1)..]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return null;
        }

        var idEnd = body.IndexOf('.', StringComparison.Ordinal);
        if (idEnd <= 0 || !long.TryParse(body.AsSpan(idEnd + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
        {
            return null;
        }

        return ticks > time.GetUtcNow().UtcDateTime.Ticks ? body[..idEnd] : null;
    }

    /// <summary>
    /// The signing key: the configured one (base64), else the one kept in <paramref name="dataDirectory"/>,
    /// made there on first start and readable by the service's user alone.
    /// </summary>
    public static byte[] LoadKey(string? configured, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            var given = Convert.FromBase64String(configured.Trim());
            if (given.Length < MIN_KEY_BYTES)
            {
                throw new InvalidOperationException($"The token key must be at least {MIN_KEY_BYTES} bytes.");
            }

            return given;
        }

        var path = Path.Combine(dataDirectory, "token.key");
        if (File.Exists(path))
        {
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }

        var key = RandomNumberGenerator.GetBytes(MIN_KEY_BYTES);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var file = new StreamWriter(path, Encoding.ASCII, options))
        {
            file.Write(Convert.ToBase64String(key));
        }

        return key;
    }

    private string Sign(string body) => PlayerSecrets.Base64Url(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));
}
