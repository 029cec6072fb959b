using System.Globalization;

namespace Ringside.Server.Rules;

/// <summary>One owned card as the cards string holds it.</summary>
public readonly record struct OwnedCard(int CardId, int Level, int SubLevel, int UserId);

/// <summary>
/// The account's card and inbox strings, read and written by the server's own changes. Cards string: entries
/// "cardID$level$sublevel$cardUserID" joined by "_"; inbox: pack types
/// and gifts ("g" coins "$" name "$" id) joined by <see cref="InboxSeparator"/>.
/// </summary>
public static class AccountTexts
{
    public const string InboxSeparator = "_inboxseparator_";

    /// <summary>The owned cards in order; an entry that is not four numbers is left out, as the game leaves it out.</summary>
    public static List<OwnedCard> ReadCards(string cards)
    {
        var owned = new List<OwnedCard>();
        foreach (var entry in cards.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('$');
            if (parts.Length == 4 && Int(parts[0], out int id) && Int(parts[1], out int level) && Int(parts[2], out int sub) && Int(parts[3], out int userId))
                owned.Add(new OwnedCard(id, level, sub, userId));
        }
        return owned;
    }

    public static string WriteCards(IEnumerable<OwnedCard> cards) =>
        string.Join("_", cards.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.CardId}${c.Level}${c.SubLevel}${c.UserId}")));

    /// <summary>The smallest card user ID no owned card holds, as the game numbers a new card.</summary>
    public static int NewUserId(IEnumerable<OwnedCard> owned)
    {
        var taken = owned.Select(c => c.UserId).ToHashSet();
        int id = 0;
        while (taken.Contains(id))
            id++;
        return id;
    }

    /// <summary>The cards string with a new card at level 1, sublevel 1 added at the end, and the card's user ID.</summary>
    public static (string Cards, int UserId) AddCard(string cards, int cardId, int level = 1)
    {
        var owned = ReadCards(cards);
        int userId = NewUserId(owned);
        owned.Add(new OwnedCard(cardId, level, 1, userId));
        return (WriteCards(owned), userId);
    }

    public static List<string> ReadInbox(string inbox) => inbox.Split(InboxSeparator, StringSplitOptions.RemoveEmptyEntries).ToList();

    public static string WriteInbox(IEnumerable<string> elements) => string.Join(InboxSeparator, elements);

    public static string AddPack(string inbox, int packType) => WriteInbox(ReadInbox(inbox).Append(Number(packType)));

    /// <summary>The inbox without its first pack of that type, or null when it holds none.</summary>
    public static string? TakePack(string inbox, int packType)
    {
        var elements = ReadInbox(inbox);
        int at = elements.IndexOf(Number(packType));
        if (at < 0)
            return null;
        elements.RemoveAt(at);
        return WriteInbox(elements);
    }

    static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
