using System.Security.Cryptography;
using System.Text;

namespace Ringside.Server.Rules;

/// <summary>The secrets that bind a device's connections to its player. Only their hashes are stored.</summary>
public static class SessionTokens
{
    /// <summary>A new token: 32 random bytes as URL-safe base64, which is plain ASCII on the wire.</summary>
    public static string Issue() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The SHA-256 of the token, as lower-case hex.</summary>
    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Whether the token matches the stored hash, in time that does not depend on where they differ.</summary>
    public static bool Matches(string token, string storedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(token)), Encoding.ASCII.GetBytes(storedHash));
}
