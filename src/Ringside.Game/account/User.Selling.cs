using Ringside.Rules;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Account;

public static partial class User
{
    const float SellSubLevelFactor = 1.5f;
    const float SellLevelFactor = 1.1f;

    /// <summary>Coins for a card: the type's base price, x 1.5 per sublevel above 1, then x 1.1 per level above 1, each rounded up.</summary>
    public static int GetCardSellPrice(Card cardToSell)
    {
        int price = cardToSell.GetCardType() switch
        {
            CardType.Red => 500,
            CardType.Green => 100,
            CardType.Blue => 250,
            CardType.Champion => 750,
            CardType.Monster => 1000,
            CardType.Move => 50,
            CardType.Manager => 200,
            _ => 0,
        };
        for (int s = 1; s < cardToSell.cardSubLevel; s++)
            price = CardGrowth.Grow(price, SellSubLevelFactor);
        for (int l = 1; l < cardToSell.cardLevel; l++)
            price = CardGrowth.Grow(price, SellLevelFactor);
        return price;
    }

    /// <summary>
    /// Sells the owned card with the card's <c>cardUserID</c>: pays its price, takes it out of the collection
    /// and the deck, counts for "SELL A CARD", saves and sends. A card that is not owned (already sold) pays
    /// nothing and the player is told. The lists are not reloaded; the editor refreshes itself.
    /// </summary>
    public static void SellCard(Card cardToSell)
    {
        var owned = FindOwnedCard(cardToSell.cardUserID);
        if (owned == null)
        {
            Log.Warning("Couldn't sell card. Exception: no owned card has cardUserID " + cardToSell.cardUserID);
            TryShowInfo(LocalizedText.Text("online.offline.title"), LocalizedText.Text("deck.cantsell"));
        }
        else
        {
            DepositCoins(GetCardSellPrice(cardToSell));
            ownedCards.Remove(owned);
            SendCardsToServer();
            int inDeck = deckCards.FindIndex(c => c.cardUserID == cardToSell.cardUserID);
            if (inDeck >= 0)
                deckCards.RemoveAt(inDeck);
            StaticGeneralManager.IncreaseObjective(Objective.SellCard, 1);
        }
        // The server's last copy must hold the final deck too.
        RefreshCardsInPreferenceStore();
        SendCardsToServer();
    }
}
