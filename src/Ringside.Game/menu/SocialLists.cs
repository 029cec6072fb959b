using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

/// <summary>A friend; <see cref="Image"/> is the reference of their picture (empty for none), null when the list named none.</summary>
public sealed record FriendEntry(string Id, string Name, string? Image = null);

/// <summary>One of the player's recorded online battles: its ID on the server, the opponent's name, whether it was won, when it ended (Unix milliseconds).</summary>
public sealed record PlayedBattleEntry(long BattleId, string Opponent, bool Won, long At);

public sealed record FriendRequestEntry(string RequestId, string SenderId, string SenderName);

/// <summary>One leaderboard row: the score as received, and its value (0 when it is not a number) for ordering.</summary>
public sealed record LeaderboardEntry(string Name, string Id, string Image, string ScoreText, int ScoreValue);

/// <summary>
/// Reads the list texts of the server's friends, friend requests and leaderboard. Empty entries are skipped; an
/// incomplete entry is skipped with a warning, so one bad entry never costs the rest of the list.
/// </summary>
public static class SocialLists
{
    public static List<FriendEntry> Friends(string text)
    {
        var friends = new List<FriendEntry>();
        foreach (var entry in Entries(text, "$friend"))
        {
            int id = entry.IndexOf("#id#", StringComparison.Ordinal);
            int name = id < 0 ? -1 : entry.IndexOf("#name#", id + 4, StringComparison.Ordinal);
            if (name < 0)
            {
                Incomplete("friend", entry);
                continue;
            }
            int image = entry.IndexOf("#image#", name + 6, StringComparison.Ordinal);
            friends.Add(image < 0
                ? new FriendEntry(entry[(id + 4)..name], entry[(name + 6)..])
                : new FriendEntry(entry[(id + 4)..name], entry[(name + 6)..image], entry[(image + 7)..]));
        }
        return friends;
    }

    public static List<FriendRequestEntry> FriendRequests(string text)
    {
        string cleaned = text.Replace(")", "").Replace("(", "").Replace("'", "\"");
        var requests = new List<FriendRequestEntry>();
        foreach (var entry in Entries(cleaned, "$reqsep$"))
        {
            var fields = entry.Split(',');
            if (fields.Length < 4)
            {
                Incomplete("friend request", entry);
                continue;
            }
            requests.Add(new FriendRequestEntry(Field(fields[0]), Field(fields[1]), NameField(fields[3])));
        }
        return requests;
    }

    /// <summary>The rows in the text's order; the panel orders them.</summary>
    public static List<LeaderboardEntry> Leaderboard(string text)
    {
        var rows = new List<LeaderboardEntry>();
        foreach (var entry in Entries(text, "$lbsep$"))
        {
            if (Cut(entry, "#id#", "#image#", "#score#") is not [var name, var id, var image, var scoreText])
            {
                Incomplete("leaderboard", entry);
                continue;
            }
            int value = int.TryParse(scoreText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
            rows.Add(new LeaderboardEntry(name, id, image, scoreText, value));
        }
        return rows;
    }

    /// <summary>The server's list of the player's recorded battles, in its order (newest first).</summary>
    public static List<PlayedBattleEntry> Battles(string text)
    {
        var battles = new List<PlayedBattleEntry>();
        foreach (var entry in Entries(text, "$battle"))
        {
            if (Cut(entry, "#id#", "#opponent#", "#won#", "#at#") is not [_, var id, var opponent, var won, var at]
                || !long.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out long battleId)
                || !long.TryParse(at, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ended))
            {
                Incomplete("battle", entry);
                continue;
            }
            battles.Add(new PlayedBattleEntry(battleId, opponent, won == "1", ended));
        }
        return battles;
    }

    /// <summary>Highest score first; equal scores keep their order.</summary>
    public static List<LeaderboardEntry> Ordered(IEnumerable<LeaderboardEntry> rows) => rows.OrderByDescending(r => r.ScoreValue).ToList();

    /// <summary>
    /// The entry's fields between markers that stand in this order: the text before the first marker, then the
    /// text after each up to the next; null when a marker is missing.
    /// </summary>
    static string[]? Cut(string entry, params string[] markers)
    {
        var fields = new string[markers.Length + 1];
        int start = 0;
        for (int i = 0; i < markers.Length; i++)
        {
            int at = entry.IndexOf(markers[i], start, StringComparison.Ordinal);
            if (at < 0)
                return null;
            fields[i] = entry[start..at];
            start = at + markers[i].Length;
        }
        fields[^1] = entry[start..];
        return fields;
    }

    static IEnumerable<string> Entries(string text, string separator) =>
        text.Split(separator, StringSplitOptions.RemoveEmptyEntries).Where(e => e.Length > 0);

    static string Field(string field) => field.Replace("\"", "").RemoveWhitespace();

    // A name keeps its inner spaces, as it shows everywhere else; only the list's padding goes.
    static string NameField(string field) => field.Replace("\"", "").Trim();

    static void Incomplete(string list, string entry) =>
        Log.Warning("Skipped an incomplete " + list + " entry: " + (entry.Length > 80 ? entry[..80] : entry));
}
