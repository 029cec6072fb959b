namespace Ringside.Rules;

/// <summary>
/// What every new player starts with, the same on the device and on the server: 25 cards (two red, ten green and
/// eight blue wrestlers, four move cards and one manager card, the lowest catalogue IDs of each type), each card's
/// user ID its place in the collection, and a legal 20-card deck with the one manager. Being the same on both
/// sides, a battle a new player fights before the game first reaches the server is fought with the cards and
/// deck the server then gives that player, so the server can credit it.
/// </summary>
public static class StarterCollection
{
    static readonly (int Type, int Count)[] Parts =
        [(CardState.Red, 2), (CardState.Green, 10), (CardState.Blue, 8), (CardState.Move, 4), (CardState.Manager, 1)];

    // Card user IDs of the deck, in deck order: both red, seven of the green, six of the blue, the moves and the manager.
    static readonly int[] DeckPlaces = [.. Enumerable.Range(0, 2), .. Enumerable.Range(2, 7), .. Enumerable.Range(12, 6), .. Enumerable.Range(20, 5)];

    /// <summary>The collection's catalogue IDs, by card user ID, and the deck's card user IDs in deck order.</summary>
    /// <param name="ofType">The catalogue's card IDs of a card type, in any order.</param>
    /// <exception cref="InvalidOperationException">The catalogue has too few cards of a type.</exception>
    public static (IReadOnlyList<int> Cards, IReadOnlyList<int> Deck) Build(Func<int, IEnumerable<int>> ofType)
    {
        var cards = new List<int>();
        foreach (var (type, count) in Parts)
        {
            var ids = ofType(type).Order().Take(count).ToList();
            if (ids.Count < count)
                throw new InvalidOperationException($"The catalogue has {ids.Count} cards of type {type}; the starter collection needs {count}.");
            cards.AddRange(ids);
        }
        return (cards, DeckPlaces);
    }
}
