using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Account;

public static partial class User
{
    /// <summary>Coins for a card: the type's base price, x 1.5 per sublevel above 1, then x 1.1 per level above 1, each rounded up.</summary>
    public static int GetCardSellPrice(Card cardToSell) =>
        CardGrowth.SellPrice(cardToSell.GetCardType(), cardToSell.cardLevel, cardToSell.cardSubLevel);

    /// <summary>Sells one owned card (<see cref="SellCards"/>).</summary>
    public static void SellCard(Card cardToSell) => SellCards([cardToSell]);

    /// <summary>
    /// Sells owned cards together, in one request the server performs: shows their coins paid and the cards out
    /// of the collection and the deck at once, and counts each for "SELL A CARD". A card that is not owned (already
    /// sold) pays nothing and the player is told. The lists are not reloaded; the editor refreshes itself.
    /// </summary>
    public static void SellCards(IEnumerable<Card> cardsToSell)
    {
        var sold = new List<int>();
        using (PreferenceStore.HoldWrites())
        {
            foreach (var card in cardsToSell)
            {
                var owned = FindOwnedCard(card.cardUserID);
                if (owned == null)
                {
                    Log.Warning("Couldn't sell card. Exception: no owned card has cardUserID " + card.cardUserID);
                    TryShowInfo(LocalizedText.Text("online.offline.title"), LocalizedText.Text("deck.cantsell"));
                    continue;
                }
                DepositCoins(GetCardSellPrice(owned));
                ownedCards.Remove(owned);
                deckCards.RemoveAll(c => c.cardUserID == owned.cardUserID);
                StaticGeneralManager.IncreaseObjective(Objective.SellCard, 1);
                sold.Add(owned.cardUserID);
            }
            RefreshCardsInPreferenceStore();
            if (sold.Count > 0)
                RequestChange(ToServer.SellCards.Name, (ToServer.SellCards.CardUserIds, string.Join("$", sold.Select(Decimal))));
        }
        if (sold.Count > 0 && !Client.IsConnected)
            ShowWaitingForServer();
    }

    /// <summary>Asks the server to keep the deck as it is now; a waiting older deck is dropped, as this one replaces it.</summary>
    public static void SendDeckToServer() => RequestChange(ToServer.SetDeck.Name, true, (ToServer.SetDeck.DeckCards, GetDeckString()));
}
