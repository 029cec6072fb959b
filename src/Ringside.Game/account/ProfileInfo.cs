using System.Globalization;

namespace Ringside.Game.Account;

/// <summary>A player's public profile: the local player's, or another player's as the server sent it.</summary>
public sealed record ProfileInfo
{
    public const string Separator = "$psep$";

    public string name = "";
    public string playerID = "";
    /// <summary>What the profile text says for a player who has used no card yet.</summary>
    public const string NoMostUsedCard = "None";

    /// <summary>A card name, or <see cref="NoMostUsedCard"/>.</summary>
    public string mostUsedCard = NoMostUsedCard;
    /// <summary>The player's picture as base64 PNG text.</summary>
    public string profilePictureURL = "";
    public int xp;
    public int wins;
    public int losses;
    public int cardsCollected;
    public int level;
    /// <summary>The ranked rating the server gave with the profile (not part of the profile string); 0 when unknown.</summary>
    public int rating;

    /// <summary>The profile string: name, ID, level, wins, losses, cards collected, most-used card and experience.</summary>
    public string ToProfileString() => string.Join(Separator,
        name, playerID, Decimal(level), Decimal(wins), Decimal(losses), Decimal(cardsCollected), mostUsedCard, Decimal(xp));

    /// <summary>Reads a profile string; empty fields are kept in place.</summary>
    /// <exception cref="FormatException">Fewer than eight fields, or a number that is not one.</exception>
    public static ProfileInfo Parse(string profileString)
    {
        var f = profileString.Split(Separator);
        if (f.Length < 8)
            throw new FormatException("A profile string has eight fields, not " + f.Length + ".");
        return new ProfileInfo
        {
            name = f[0],
            playerID = f[1],
            level = Int(f[2]),
            wins = Int(f[3]),
            losses = Int(f[4]),
            cardsCollected = Int(f[5]),
            mostUsedCard = f[6],
            xp = Int(f[7]),
        };
    }

    static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
