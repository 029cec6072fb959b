namespace Ringside.Protocol;

/// <summary>
/// The fixed emotes a player may send in an online battle. Only these ids travel, never a text of the sender's,
/// so an emote can carry nothing a player could abuse; each game shows its own words for an id.
/// </summary>
public static class BattleEmotes
{
    public static readonly IReadOnlyList<string> Ids = ["wellplayed", "oops", "thanks", "goodgame", "wow", "threat"];

    public static bool IsKnown(string id) => Ids.Contains(id, StringComparer.Ordinal);
}

/// <summary>The reasons a player may give for a report; the server stores the id.</summary>
public static class ReportReasons
{
    public static readonly IReadOnlyList<string> Ids = ["cheating", "abusivechat", "offensivename", "other"];

    public static bool IsKnown(string id) => Ids.Contains(id, StringComparer.Ordinal);
}
