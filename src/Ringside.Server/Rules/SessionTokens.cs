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

    // Crockford's digits: no I, L, O or U, so a code read back from paper is not mistaken.
    const string RecoveryDigits = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>A new recovery code for the player to write down: 120 random bits as six groups of four letters and digits.</summary>
    public static string IssueRecoveryCode()
    {
        var digits = RandomNumberGenerator.GetBytes(24).Select(b => RecoveryDigits[b % RecoveryDigits.Length]).ToArray();
        return string.Join("-", Enumerable.Range(0, 6).Select(g => new string(digits, g * 4, 4)));
    }

    /// <summary>The hash a recovery code is kept and looked up by, once read as the player might type it (any case, with or without dashes).</summary>
    public static string RecoveryHash(string code)
    {
        var normal = new string(code.ToUpperInvariant().Where(char.IsAsciiLetterOrDigit).Select(c => c switch
        {
            'O' => '0',
            'I' or 'L' => '1',
            _ => c,
        }).ToArray());
        return Hash("recovery:" + normal);
    }

    /// <summary>Whether the token matches the stored hash, in time that does not depend on where they differ.</summary>
    public static bool Matches(string token, string storedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(token)), Encoding.ASCII.GetBytes(storedHash));
}
