using System.Security.Cryptography;
using Silkfall.Server.Storage;

namespace Silkfall.Server.Auth;

/// <summary>
/// Install secrets: 32 random bytes handed out once, kept only as a salted PBKDF2-SHA256 hash and
/// compared in constant time.
/// </summary>
public static class PlayerSecrets
{
    private const int SECRET_BYTES = 32;
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;

    // The secret is random, not a password a person picked: a modest count is enough to make a stolen table useless.
    private const int ITERATIONS = 10_000;

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(SECRET_BYTES));

    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static StoredSecret Protect(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        return new StoredSecret(Convert.ToBase64String(salt), Convert.ToBase64String(Hash(secret, salt)));
    }

    public static bool Matches(string secret, StoredSecret stored)
    {
        byte[] salt;
        byte[] expected;
        try
        {
            salt = Convert.FromBase64String(stored.Salt);
            expected = Convert.FromBase64String(stored.Hash);
        }
        catch (FormatException)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Hash(secret, salt), expected);
    }

    internal static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Hash(string secret, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(secret, salt, ITERATIONS, HashAlgorithmName.SHA256, HASH_BYTES);
}
