using System.Globalization;
using System.Security.Cryptography;

namespace Ringside.Game.Account;

/// <summary>What is wrong with a pasted deck code, or <see cref="None"/>.</summary>
public enum DeckCodeProblem { None, Empty, Foreign, OtherVersion, Damaged, UnknownCards }

/// <summary>
/// A deck as a short text to share: "RSD", the format's version, "-", then base64url (no padding) of the
/// deck and a check. The deck is, for each catalogue card in ascending order, its ID and how many copies,
/// each a little-endian base-128 number; the check is the first <see cref="CheckBytes"/> bytes of the
/// SHA-256 of the version byte and the deck, so a code cut short or mistyped is told from a real one.
/// Levels are not in it: a code says which cards, and the importer uses the copies it owns.
/// </summary>
public static class DeckCode
{
    public const string Prefix = "RSD";
    public const int Version = 1;
    public const int CheckBytes = 3;
    /// <summary>Longer text is no code of ours; it is not decoded.</summary>
    public const int MaxLength = 2000;
    const int MaxCopies = 1000;

    /// <summary>The code of a deck given as its cards' catalogue IDs, a card once per copy.</summary>
    public static string Write(IEnumerable<int> cardIds)
    {
        var body = new List<byte>();
        foreach (var group in cardIds.GroupBy(id => id).OrderBy(g => g.Key))
        {
            PutNumber(body, group.Key);
            PutNumber(body, group.Count());
        }
        var bytes = body.Concat(Check(Version, body.ToArray())).ToArray();
        return Prefix + Version.ToString(CultureInfo.InvariantCulture) + "-" + Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// Reads a code: the catalogue cards and their counts in ascending order, or what is wrong with it. Space
    /// around the code is ignored; a code whose check holds but which names a card <paramref name="known"/>
    /// does not know is <see cref="DeckCodeProblem.UnknownCards"/>.
    /// </summary>
    public static (DeckCodeProblem Problem, IReadOnlyList<(int CardId, int Count)> Cards) Read(string text, Func<int, bool> known)
    {
        var none = Array.Empty<(int, int)>();
        string code = text.Trim();
        if (code.Length == 0)
            return (DeckCodeProblem.Empty, none);
        if (code.Length > MaxLength || !code.StartsWith(Prefix, StringComparison.Ordinal))
            return (DeckCodeProblem.Foreign, none);
        int dash = code.IndexOf('-', Prefix.Length);
        if (dash < 0 || !int.TryParse(code.AsSpan(Prefix.Length, dash - Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            return (DeckCodeProblem.Foreign, none);
        if (version != Version)
            return (DeckCodeProblem.OtherVersion, none);
        if (Bytes(code[(dash + 1)..]) is not { Length: >= CheckBytes } bytes)
            return (DeckCodeProblem.Damaged, none);
        var body = bytes[..^CheckBytes];
        if (!Check(version, body).SequenceEqual(bytes[^CheckBytes..]))
            return (DeckCodeProblem.Damaged, none);
        var cards = new List<(int, int)>();
        int at = 0, last = -1;
        while (at < body.Length)
        {
            if (!TakeNumber(body, ref at, out int id) || !TakeNumber(body, ref at, out int count) || id <= last || count is < 1 or > MaxCopies)
                return (DeckCodeProblem.Damaged, none);
            last = id;
            cards.Add((id, count));
        }
        return cards.Exists(c => !known(c.Item1)) ? (DeckCodeProblem.UnknownCards, none) : (DeckCodeProblem.None, cards);
    }

    static byte[] Check(int version, byte[] body)
    {
        var hashed = new byte[body.Length + 1];
        hashed[0] = (byte)version;
        body.CopyTo(hashed, 1);
        return SHA256.HashData(hashed)[..CheckBytes];
    }

    static byte[]? Bytes(string base64Url)
    {
        string base64 = base64Url.Replace('-', '+').Replace('_', '/');
        base64 += new string('=', (4 - base64.Length % 4) % 4);
        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static void PutNumber(List<byte> into, int value)
    {
        uint v = (uint)value;
        while (v >= 0x80)
        {
            into.Add((byte)(v | 0x80));
            v >>= 7;
        }
        into.Add((byte)v);
    }

    static bool TakeNumber(byte[] from, ref int at, out int value)
    {
        value = 0;
        for (int shift = 0; shift < 32 && at < from.Length; shift += 7)
        {
            byte b = from[at++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value >= 0;
        }
        return false;
    }
}
