using System.Globalization;
using Ringside.Protocol;
using Ringside.Server.Storage;

namespace Ringside.Server.Rules;

/// <summary>
/// The list texts the game parses: friends, friend requests and the leaderboard. A list names each player's
/// picture by its reference (<see cref="PictureText.Reference"/>), never carries it: the game asks for a picture
/// it does not hold yet with "getuserpp". Display names are chosen by
/// players, so every marker and character that structures a list is taken out of them first; a name can
/// never add or shift entries in another player's list.
/// </summary>
public static class ListTexts
{
    // Every list marker holds a '#' or a '$'; the rest build the request entries.
    static readonly char[] StructureCharacters = ['#', '$', '(', ')', '\'', '"', ','];

    public static string Friends(IEnumerable<FriendRow> friends) =>
        string.Join("$friend", friends.Select(f => "#id#" + f.PlayerId + "#name#" + CleanName(f.Name) + "#image#" + f.Picture));

    /// <summary>Each request as a parenthesised list of four quoted values: request ID, sender, recipient, sender's name.</summary>
    public static string FriendRequests(IEnumerable<FriendRequestRow> requests) =>
        string.Join("$reqsep$", requests.Select(r =>
            $"('{r.RequestId.ToString(CultureInfo.InvariantCulture)}', '{r.FromPlayer}', '{r.ToPlayer}', '{CleanName(r.FromName)}')"));

    public static string Leaderboard(IEnumerable<ScoreRow> rows) =>
        string.Join("$lbsep$", rows.Select(r =>
            CleanName(r.Name) + "#id#" + r.PlayerId + "#image#" + PictureText.Reference(r.Image) + "#score#" + r.Score.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A player's recorded battles: ID, the opponent's name, 1 for a win, when it ended (Unix milliseconds).</summary>
    public static string Battles(IEnumerable<PlayedBattle> battles) =>
        string.Join("$battle", battles.Select(b => "#id#" + b.BattleId.ToString(CultureInfo.InvariantCulture) + "#opponent#" + CleanName(b.OpponentName)
            + "#won#" + (b.Won ? "1" : "0") + "#at#" + b.EndedAt.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The name without the characters that structure the lists.</summary>
    public static string CleanName(string name) => string.Concat(name.Where(c => Array.IndexOf(StructureCharacters, c) < 0));
}
