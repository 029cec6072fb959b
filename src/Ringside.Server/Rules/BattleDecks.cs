using System.Globalization;
using Ringside.Rules;

namespace Ringside.Server.Rules;

/// <summary>A player's battle deck as the server holds it: the stored deck string's cards, with the numbers of their levels.</summary>
public static class BattleDecks
{
    /// <summary>
    /// The cards of <paramref name="deckCards"/> ("$"-joined card user IDs) found in <paramref name="cards"/> (entries
    /// "id$level$sublevel$userid" joined by "_"), in deck order; entries that cannot be read or are not in the
    /// catalogue are left out, as the game leaves them out of its collection.
    /// </summary>
    public static CardState[] Read(CardCatalogue catalogue, string cards, string deckCards)
    {
        var owned = new Dictionary<int, CardState>();
        foreach (var entry in cards.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('$', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 4 || !Int(parts[0], out int id) || !Int(parts[1], out int level) || !Int(parts[2], out int sub) || !Int(parts[3], out int userId))
                continue;
            if (catalogue.Build(id, userId, level, sub) is { } card)
                owned.TryAdd(userId, card);
        }
        var deck = new List<CardState>();
        var taken = new HashSet<int>();
        foreach (var value in deckCards.Split('$', StringSplitOptions.RemoveEmptyEntries))
            if (Int(value, out int userId) && owned.TryGetValue(userId, out var card) && taken.Add(userId))
                deck.Add(card);
        return deck.ToArray();
    }

    /// <summary>A deck in the cards string's form, in deck order, for the record of a battle.</summary>
    public static string Write(IEnumerable<CardState> deck) =>
        string.Join("_", deck.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.CardId}${c.Level}${c.SubLevel}${c.UserId}")));

    /// <summary>A deck written by <see cref="Write"/>.</summary>
    public static CardState[] ReadWritten(CardCatalogue catalogue, string text) =>
        Read(catalogue, text, string.Join("$", text.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(e => e[(e.LastIndexOf('$') + 1)..])));

    static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
