using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Account;

/// <summary>
/// The server's forms of the collection. Cards string: "cardID$level$sublevel$cardUserID" per owned card,
/// joined by "_". Deck string: the deck's <c>cardUserID</c>s joined by "$".
/// </summary>
public static partial class User
{
    /// <summary>The cards string of the owned cards, in owned order.</summary>
    public static string GetCardsString() =>
        string.Join("_", ownedCards.Select(c => string.Join("$", Decimal(c.cardID), Decimal(c.cardLevel), Decimal(c.cardSubLevel), Decimal(c.cardUserID))));

    /// <summary>The deck string, in deck order.</summary>
    public static string GetDeckString() => string.Join("$", deckCards.Select(c => Decimal(c.cardUserID)));

    /// <summary>
    /// Replaces the collection and the deck with the server's forms. Each card is made from the catalogue and
    /// grown by the same level and fusion steps the player's card went through. Entries that cannot be read,
    /// and deck numbers that match no card or repeat one, are skipped; the rest is still rebuilt.
    /// </summary>
    public static void SetCardsWithString(string cardsString, string deckCardsString)
    {
        ownedCards.Clear();
        deckCards.Clear();
        RefreshCardsInPreferenceStore();
        foreach (var entry in cardsString.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                AddCardToPlayerOwnedCards(CardFromEntry(entry), true);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Error("One card couldn't be set by server. cardValue: " + entry + " \n Exception: " + e.Message);
            }
        }
        foreach (var value in deckCardsString.Split('$', StringSplitOptions.RemoveEmptyEntries))
        {
            var owned = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? FindOwnedCard(id) : null;
            // A number named twice would put one card object in the deck twice.
            if (owned != null && !deckCards.Contains(owned))
                AddCardToPlayerDeck(owned, true);
        }
    }

    /// <summary>The owned cards a cards string names, in its order (a pack's cards as the server drew them); entries not owned are left out.</summary>
    public static List<Card> CardsOfEntries(string cardsString) =>
        cardsString.Split('_', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split('$'))
            .Where(parts => parts.Length == 4)
            .Select(parts => int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? FindOwnedCard(id) : null)
            .OfType<Card>()
            .ToList();

    /// <exception cref="FormatException">The entry has fewer than four numbers, or names no catalogue card.</exception>
    static Card CardFromEntry(string entry)
    {
        var parts = entry.Split('$', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 4)
            throw new FormatException("A card entry needs four numbers.");
        int cardID = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int cardLevel = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int cardSubLevel = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int cardUserID = int.Parse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture);
        // A blank card would come back as catalogue card 0, a card the player never had.
        if (StaticGeneralManager.FindCardInfo(cardID) == null)
            throw new FormatException("Card ID " + cardID + " is not in the catalogue.");
        var card = new Card(cardID);
        for (int s = 1; s < cardSubLevel; s++)
        {
            for (int l = 0; l < MaxCardLevel - 1; l++)
                UpgradeCardLevel(card, false);
            UpgradeCardSublevel(card, false);
        }
        for (int l = 1; l < cardLevel; l++)
            UpgradeCardLevel(card, false);
        card.cardUserID = cardUserID;
        return card;
    }

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
