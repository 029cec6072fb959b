using System.Globalization;

namespace Ringside.Server.Rules;

/// <summary>
/// The public profile string: name, player ID, level, wins, losses, cards collected, most-used card, experience,
/// joined by "$psep$". Other players' games read it field by field, so it must have that shape.
/// </summary>
public static class ProfileText
{
    public const string Separator = "$psep$";

    /// <summary>Null when <paramref name="profile"/> is a well-formed profile of <paramref name="playerId"/>, else why not.</summary>
    public static string? Problem(string profile, string playerId)
    {
        string[] fields = profile.Split(Separator);
        if (fields.Length != 8)
            return $"it has {fields.Length} fields, not 8";
        if (fields[1] != playerId)
            return $"it describes player {fields[1]}";
        foreach (int i in new[] { 2, 3, 4, 5, 7 })
            if (!int.TryParse(fields[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                return $"field {i} is not a number";
        return null;
    }

    /// <summary>
    /// The profile others are shown: every number is the server's own (level, the wins and losses it judged,
    /// the cards it holds, experience); only the most-used card comes from the player's own profile, "None" without one.
    /// </summary>
    public static string Judged(string sent, string name, string playerId, long level, long wins, long losses, int cardCount, long xp)
    {
        string[] fields = sent.Split(Separator);
        string mostUsed = fields.Length == 8 ? fields[6] : "None";
        return string.Join(Separator, name, playerId, Number(level), Number(wins), Number(losses), Number(cardCount), mostUsed, Number(xp));
    }

    static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
