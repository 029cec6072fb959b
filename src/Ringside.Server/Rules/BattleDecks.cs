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
        // The deck's IDs first, in order and each once; only their entries of the collection are read into cards,
        // since a battle begins with every seat and a collection is much larger than a deck.
        var wanted = new List<int>();
        foreach (var range in deckCards.AsSpan().Split('$'))
            if (Int(deckCards.AsSpan()[range], out int userId) && !wanted.Contains(userId))
                wanted.Add(userId);
        var found = new CardState?[wanted.Count];
        int count = 0;
        foreach (var range in cards.AsSpan().Split('_'))
        {
            if (!Entry(cards.AsSpan()[range], out int id, out int level, out int sub, out int userId))
                continue;
            // The first readable entry of a card user ID is the card.
            int place = wanted.IndexOf(userId);
            if (place < 0 || found[place] != null || catalogue.Build(id, userId, level, sub) is not { } card)
                continue;
            found[place] = card;
            count++;
        }
        var deck = new CardState[count];
        int next = 0;
        foreach (var card in found)
            if (card is { } c)
                deck[next++] = c;
        return deck;
    }

    /// <summary>Why <paramref name="deck"/> (card user IDs) cannot be a deck of the collection <paramref name="cards"/>, or null (<see cref="SavedDecks.Refusal"/>).</summary>
    public static string? Refusal(CardCatalogue catalogue, string cards, IReadOnlyList<int> deck)
    {
        var owned = AccountTexts.ReadCards(cards).DistinctBy(c => c.UserId).ToDictionary(c => c.UserId);
        return SavedDecks.Refusal(deck, id => owned.TryGetValue(id, out var card) ? catalogue.TypeOf(card.CardId) ?? -1 : null);
    }

    // An entry "id$level$sublevel$userid": its first four non-empty parts, each a number; later parts are ignored.
    static bool Entry(ReadOnlySpan<char> entry, out int id, out int level, out int sub, out int userId)
    {
        Span<int> values = stackalloc int[4];
        int read = 0;
        foreach (var range in entry.Split('$'))
        {
            var part = entry[range];
            if (part.IsEmpty)
                continue;
            if (!Int(part, out values[read]))
                break;
            if (++read == values.Length)
                break;
        }
        (id, level, sub, userId) = (values[0], values[1], values[2], values[3]);
        return read == values.Length;
    }

    /// <summary>A deck in the cards string's form, in deck order, for the record of a battle.</summary>
    public static string Write(IEnumerable<CardState> deck) =>
        string.Join("_", deck.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.CardId}${c.Level}${c.SubLevel}${c.UserId}")));

    /// <summary>A deck written by <see cref="Write"/>.</summary>
    public static CardState[] ReadWritten(CardCatalogue catalogue, string text) =>
        Read(catalogue, text, string.Join("$", text.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(e => e[(e.LastIndexOf('$') + 1)..])));

    static bool Int(ReadOnlySpan<char> text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
