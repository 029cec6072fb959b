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

    /// <summary>The profile of a player who never sent one, from what the server knows.</summary>
    public static string Fallback(string name, string playerId, long level, long xp, int cardCount) =>
        string.Join(Separator, name, playerId, level.ToString(CultureInfo.InvariantCulture), "0", "0",
            cardCount.ToString(CultureInfo.InvariantCulture), "None", xp.ToString(CultureInfo.InvariantCulture));
}
