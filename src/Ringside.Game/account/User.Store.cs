using Ringside.Protocol;
using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Account;

/// <summary>
/// The store's purchases on the device's side: each shows its goods at once and asks the server, which takes the
/// price and gives the goods itself; the payment, the goods and the waiting request reach the store in one write.
/// </summary>
public static partial class User
{
    /// <summary>Buys a pack of a type for <paramref name="price"/> coins; false, changing nothing, when the coins are short.</summary>
    public static bool BuyPack(int packID, int price)
    {
        using (PreferenceStore.HoldWrites())
        {
            if (!ConsumeCoins(price))
                return false;
            AddPackToUserOwnedPacks(packID, true);
            StaticGeneralManager.IncreaseObjective(Objective.BuyPack, 1);
            RequestChange(ToServer.BuyPack.Name, (ToServer.BuyPack.Pack, Decimal(packID)));
        }
        return true;
    }

    /// <summary>Buys special-card offer <paramref name="offer"/>, catalogue card <paramref name="cardID"/>; false when the diamonds are short.</summary>
    public static bool BuySpecial(int offer, int cardID, int price)
    {
        using (PreferenceStore.HoldWrites())
        {
            if (!ConsumeDiamonds(price))
                return false;
            AddCardToPlayerOwnedCards(new Card(cardID) { cardUserID = FreeCardUserID() }, true);
            RequestChange(ToServer.BuySpecial.Name, (ToServer.BuySpecial.Offer, Decimal(offer)));
        }
        return true;
    }

    /// <summary>Buys coin offer <paramref name="offer"/>, <paramref name="coinsGiven"/> coins for <paramref name="price"/> diamonds; false when the diamonds are short.</summary>
    public static bool BuyCoins(int offer, int price, int coinsGiven)
    {
        using (PreferenceStore.HoldWrites())
        {
            if (!ConsumeDiamonds(price))
                return false;
            DepositCoins(coinsGiven);
            RequestChange(ToServer.BuyCoins.Name, (ToServer.BuyCoins.Offer, Decimal(offer)));
        }
        return true;
    }

    /// <summary>Asks the server to open one pack of the type: it draws, adds the cards and takes the pack. Returns the request's ID.</summary>
    public static string OpenPackOnServer(int packType) =>
        RequestChange(ToServer.OpenPack.Name, (ToServer.OpenPack.Pack, packType.ToString(CultureInfo.InvariantCulture)));
}
