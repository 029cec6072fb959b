using Ringside.Game.Foundation;
using Ringside.Rules;

namespace Ringside.Game.Account;

public static partial class User
{
    /// <summary>
    /// Gives a player without cards the starter collection and deck every new player has, the same the server
    /// gives a new account (<see cref="StarterCollection"/>): a battle fought with it before the game first reaches
    /// the server is then one the server can credit. Saved like any other change.
    /// </summary>
    /// <returns>False, changing nothing, when the player already owns cards.</returns>
    public static bool GiveStarterCollection()
    {
        if (ownedCards.Count > 0)
            return false;
        var (cards, deck) = StarterCollection.Build(type => (StaticGeneralManager.ListForType(type) ?? []).Select(c => c.cardID));
        var owned = cards.Select((cardID, userID) => new Card(cardID) { cardUserID = userID }).ToList();
        ownedCards.AddRange(owned);
        deckCards = [.. deck.Select(userID => owned[userID])];
        RefreshCardsInPreferenceStore();
        LoadPlayerOwnedCards();
        return true;
    }
}
