using System.Text.Json;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Account;

public static partial class User
{
    /// <summary>Every card the player owns, in the order acquired; <c>cardUserID</c> is unique among them.</summary>
    public static ref List<Card> ownedCards => ref S.ownedCards;

    /// <summary>The deck. After a load each entry that is owned is the owned card object itself.</summary>
    public static ref List<Card> deckCards => ref S.deckCards;

    /// <summary>How often the player placed each catalogue card in online battles, in first-counted order.</summary>
    public static ref Dictionary<int, int> cardUsages => ref S.cardUsages;

    /// <summary>Owned cards that are not in the deck, in owned order; derived afresh on every read.</summary>
    public static IReadOnlyList<Card> inventoryCards
    {
        get
        {
            var inDeck = deckCards.Select(c => c.cardUserID).ToHashSet();
            return ownedCards.Where(c => !inDeck.Contains(c.cardUserID)).ToList();
        }
    }

    /// <summary>
    /// Replaces the owned cards and the deck with fresh objects read from the store. The deck keeps the first
    /// entry of each <c>cardUserID</c>, and its owned entries become the owned objects. Unreadable stored
    /// text is logged and the lists keep what the steps before the failure made of them.
    /// </summary>
    public static void LoadPlayerOwnedCards()
    {
        try
        {
            ownedCards = StoredJson.ReadList<Card>(PreferenceStore.GetString("playercards", "[]"));
            deckCards = StoredJson.ReadList<Card>(PreferenceStore.GetString("deckcards", "[]"))
                .DistinctBy(c => c.cardUserID)
                .ToList();
            var ownedById = ownedCards.DistinctBy(c => c.cardUserID).ToDictionary(c => c.cardUserID);
            for (int i = 0; i < deckCards.Count; i++)
                if (ownedById.TryGetValue(deckCards[i].cardUserID, out var owned))
                    deckCards[i] = owned;
        }
        catch (JsonException e)
        {
            Log.Warning("WARNING: Conflict happened in Deck and Inventory. " + e.Message);
        }
    }

    /// <summary>
    /// The smallest <c>cardUserID</c> from 0 to count - 1 that no owned card holds. Call it once the new card
    /// is the last owned card: when every number is taken the new card's own number is already unique.
    /// </summary>
    public static int GenerateCardUserID()
    {
        var taken = ownedCards.Select(c => c.cardUserID).ToHashSet();
        for (int id = 0; id < ownedCards.Count; id++)
            if (!taken.Contains(id))
                return id;
        return ownedCards.Count > 0 ? ownedCards[^1].cardUserID : 0;
    }

    /// <summary>The smallest <c>cardUserID</c> no owned card holds: the number the server gives a card it adds.</summary>
    public static int FreeCardUserID()
    {
        var taken = ownedCards.Select(c => c.cardUserID).ToHashSet();
        int id = 0;
        while (taken.Contains(id))
            id++;
        return id;
    }

    /// <summary>
    /// Adds a card to the collection. The player's own gains (<paramref name="addedByServer"/> false) get a
    /// new <c>cardUserID</c> and reload the collection; the server's own cards keep theirs.
    /// </summary>
    public static void AddCardToPlayerOwnedCards(Card cardToAdd, bool addedByServer)
    {
        ownedCards.Add(cardToAdd);
        if (!addedByServer)
            ownedCards[^1].cardUserID = GenerateCardUserID();
        SaveOwnedCards();
        if (!addedByServer)
            LoadPlayerOwnedCards();
    }

    /// <summary>Appends an owned card to the deck and saves it; the deck rules are the editor's.</summary>
    public static void AddCardToPlayerDeck(Card cardToAdd, bool addByServer)
    {
        deckCards.Add(cardToAdd);
        SaveDeckCards();
        if (!addByServer)
            LoadPlayerOwnedCards();
    }

    /// <summary>Takes the deck entry with the card's <c>cardUserID</c> out of the deck.</summary>
    public static void RemoveCardFromPlayerDeck(Card cardToRemove)
    {
        int index = deckCards.FindIndex(c => c.cardUserID == cardToRemove.cardUserID);
        if (index < 0)
        {
            Log.Warning("Didn't remove card from player deck. You probably dragged card from deck and back to deck, or inventory. \n + Exception: "
                + "no deck card has cardUserID " + cardToRemove.cardUserID);
            return;
        }
        deckCards.RemoveAt(index);
        SaveDeckCards();
        LoadPlayerOwnedCards();
    }

    /// <summary>Saves the owned cards and the deck as they are in memory.</summary>
    public static void RefreshCardsInPreferenceStore()
    {
        SaveOwnedCards();
        SaveDeckCards();
    }

    /// <summary>Stores <see cref="cardUsages"/>; the battle calls it after counting a placed card.</summary>
    public static void SaveCardUsages() => PreferenceStore.SetString("cardusages", StoredJson.Write(cardUsages));

    /// <summary>The owned card with that <c>cardUserID</c>, or null.</summary>
    public static Card? FindOwnedCard(int cardUserID) => ownedCards.Find(c => c.cardUserID == cardUserID);

    static void SaveOwnedCards() => PreferenceStore.SetString("playercards", StoredJson.Write(ownedCards));

    static void SaveDeckCards() => PreferenceStore.SetString("deckcards", StoredJson.Write(deckCards));
}
