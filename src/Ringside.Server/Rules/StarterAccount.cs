using System.Globalization;
using Ringside.Server.Storage;

namespace Ringside.Server.Rules;

/// <summary>
/// What a new account starts with: 25 cards (ten green, eight blue and two red wrestlers, four move cards and one
/// manager card), a legal 20-card deck with the one manager card, and some coins and diamonds.
/// </summary>
public static class StarterAccount
{
    public const long Coins = 1000;
    public const long Crystals = 20;

    /// <exception cref="InvalidOperationException">The catalogue has too few cards of a type.</exception>
    public static NewAccount Create(CardCatalogue catalogue)
    {
        var red = Take(catalogue, CardCatalogue.Red, 2);
        var green = Take(catalogue, CardCatalogue.Green, 10);
        var blue = Take(catalogue, CardCatalogue.Blue, 8);
        var moves = Take(catalogue, CardCatalogue.Move, 4);
        var manager = Take(catalogue, CardCatalogue.Manager, 1);

        var owned = red.Concat(green).Concat(blue).Concat(moves).Concat(manager).ToList();
        // The card user IDs are the positions in the collection.
        string cards = string.Join("_", owned.Select((cardID, userID) => $"{Number(cardID)}$1$1${Number(userID)}"));

        var deck = new List<int>();
        deck.AddRange(Enumerable.Range(0, 2));                      // both red
        deck.AddRange(Enumerable.Range(2, 7));                      // seven of the green
        deck.AddRange(Enumerable.Range(12, 6));                     // six of the blue
        deck.AddRange(Enumerable.Range(20, 5));                     // the moves and the manager
        return new NewAccount(Coins, Crystals, cards, string.Join("$", deck.Select(Number)));
    }

    static List<int> Take(CardCatalogue catalogue, int cardType, int count)
    {
        var ids = catalogue.OfType(cardType);
        if (ids.Count < count)
            throw new InvalidOperationException($"The catalogue has {ids.Count} cards of type {cardType}; the starter collection needs {count}.");
        return ids.Take(count).ToList();
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
