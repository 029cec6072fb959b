using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ringside.Game.Foundation;

/// <summary>Small stateless helpers on texts, numbers, lists, maps, time spans and bytes.</summary>
public static class CoreExtensions
{
    /// <summary>One element chosen uniformly with the game's generator; the list must not be empty.</summary>
    public static T GetRandomListElement<T>(this IReadOnlyList<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>The span in hours from its day, hour, minute and second parts (milliseconds ignored), in 32-bit floating point.</summary>
    public static float AllHours(this TimeSpan ts) =>
        ts.Seconds / 3600f + ts.Minutes / 60f + ts.Hours + ts.Days * 24f;

    public static string RemoveWhitespace(this string input) =>
        string.Concat(input.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>Short form of a large number: 1.5K, 1.23M, 2.147B (invariant culture, rounded half away from zero).</summary>
    public static string ToKMB(this int num)
    {
        long abs = Math.Abs((long)num);
        return abs switch
        {
            < 1_000 => num.ToString(CultureInfo.InvariantCulture),
            < 1_000_000 => Scaled(num, 1_000m, 1, "K"),
            < 1_000_000_000 => Scaled(num, 1_000_000m, 2, "M"),
            _ => Scaled(num, 1_000_000_000m, 3, "B"),
        };

        static string Scaled(int n, decimal unit, int decimals, string suffix) =>
            Math.Round(n / unit, decimals, MidpointRounding.AwayFromZero)
                .ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Random capital letters (or small ones when <paramref name="lowerCase"/>), from the game's generator.</summary>
    public static string RandomString(int size, bool lowerCase)
    {
        var sb = new StringBuilder(size);
        for (int i = 0; i < size; i++)
            sb.Append((char)(int)Math.Floor(65 + GameRandom.Value() * 26));
        var s = sb.ToString();
        return lowerCase ? s.ToLowerInvariant() : s;
    }

    /// <summary>Every decimal digit of any script becomes the Arabic-Indic digit of the same value.</summary>
    public static string ConvertToEasternArabicNumerals(this string input)
    {
        var sb = new StringBuilder(input.Length);
        foreach (var c in input)
            sb.Append(char.IsDigit(c) ? (char)(0x0660 + (int)char.GetNumericValue(c)) : c);
        return sb.ToString();
    }

    /// <exception cref="ArgumentException">The text is empty or absent.</exception>
    public static string FirstLetterToUpperCase(this string? s)
    {
        if (string.IsNullOrEmpty(s))
            throw new ArgumentException("There is no first letter");
        return char.ToUpper(s[0], CultureInfo.CurrentCulture) + s[1..];
    }

    /// <exception cref="FormatException">A part is not a whole number.</exception>
    public static int[] toIntArray(this string str) =>
        str.Split(',').Select(p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    public static string[] toStrArray(this string str) =>
        str.Split(',').Select(p => p.Replace("\"", "")).ToArray();

    /// <exception cref="ArgumentException">The array is shorter than <paramref name="length"/>.</exception>
    public static byte[] TakeOnly(this byte[] instance, int length)
    {
        if (length > instance.Length)
            throw new ArgumentException($"Cannot take {length} bytes from {instance.Length}.", nameof(length));
        return instance.AsSpan(0, length).ToArray();
    }

    public static T GetDefault<T>(this IDictionary<string, T> instance, string key, T val) =>
        instance.TryGetValue(key, out var v) ? v : val;

    public static void SetDefault<T>(this IDictionary<string, T> instance, string key, T val) => instance[key] = val;

    public static bool Contains<T>(this T[] arr, T item) => Array.IndexOf(arr, item) >= 0;

    /// <summary>AES-CBC with PKCS#7 and a fresh random IV per call; returns the IV followed by the cipher text.</summary>
    public static byte[] EncryptStringToBytes_Aes(string plainText, byte[] Key)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        aes.GenerateIV();
        var cipher = aes.EncryptCbc(new UTF8Encoding(false).GetBytes(plainText), aes.IV, PaddingMode.PKCS7);
        return [.. aes.IV, .. cipher];
    }

    /// <exception cref="CryptographicException">Wrong key or damaged data (bad padding).</exception>
    public static string DecryptStringFromBytes_Aes(byte[] cipherTextCombined, byte[] Key)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        var iv = cipherTextCombined.AsSpan(0, 16);
        var plain = aes.DecryptCbc(cipherTextCombined.AsSpan(16), iv, PaddingMode.PKCS7);
        return new UTF8Encoding(false).GetString(plain);
    }
}
