/*
 * Holds the login prize table and turns an entry into a payment or a line of text.
 * ForLastCollected picks the entry that follows the stored position, Label words it for the
 * player, and Pay hands it to User according to its kind. Nothing here records that a day was
 * collected, so the caller has to move the stored position on.
 */
using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>
/// The kind decides how a prize's Amount is read: a sum for coins and diamonds, a catalogue card ID
/// for Card, a pack number for Pack. The refills ignore it, and the table gives them 0.
/// </summary>
public enum PrizeKind { Coins, Diamonds, Card, Pack, RefillBoth, RefillEvent }

/// <summary>One day of the login prize cycle: what it pays and the text the player reads.</summary>
public sealed record DailyPrize(PrizeKind Kind, int Amount, string Text)
{
    /// <summary>What the player reads, in their language; a card keeps its name.</summary>
    public Term Label => Kind switch
    {
        PrizeKind.Coins => LocalizedText.Term("daily.coins", Amount),
        PrizeKind.Diamonds => LocalizedText.Term("daily.diamonds", Amount),
        PrizeKind.Card => LocalizedText.Term("daily.card", Text),
        PrizeKind.Pack => LocalizedText.Term("daily.pack." + Amount.ToString(CultureInfo.InvariantCulture)),
        PrizeKind.RefillBoth => LocalizedText.Term("daily.refillboth"),
        _ => LocalizedText.Term("daily.refillevent"),
    };

    /// <summary>
    /// Each call pays again, as no state is kept here. A new kind needs its own case, because a
    /// value without one falls through the switch and pays nothing.
    /// </summary>
    public void Pay()
    {
        switch (Kind)
        {
            case PrizeKind.Coins:
                User.DepositCoins(Amount);
                break;
            case PrizeKind.Diamonds:
                User.DepositDiamonds(Amount);
                break;
            case PrizeKind.Card:
                // Amount is the catalogue ID here, while Label shows Text, so the two must be
                // changed together in the table or the player reads one card's name and receives
                // another.
                User.AddCardToPlayerOwnedCards(new Card(Amount), false);
                break;
            case PrizeKind.Pack:
                User.AddPackToUserOwnedPacks(Amount, false);
                break;
            // Refills both energy bars, where RefillEvent below refills the event bar alone.
            case PrizeKind.RefillBoth:
                User.RefillEnergy(User.EventBar);
                User.RefillEnergy(User.LadderBar);
                break;
            case PrizeKind.RefillEvent:
                User.RefillEnergy(User.EventBar);
                break;
        }
    }
}

/// <summary>The 28 prizes of the login cycle, day 1 first.</summary>
public static class DailyPrizes
{
    /// <summary>
    /// Position is meaning: index 0 is day 1, and a stored position p pays index p + 1. So -1 gives
    /// 40 diamonds, 5 gives index 6 with 200 diamonds, and 26 gives the last entry, the champions
    /// pack; 27 gives null. Inserting or reordering entries changes what players partway through
    /// the cycle get next.
    /// </summary>
    public static readonly IReadOnlyList<DailyPrize> Cycle =
    [
        new(PrizeKind.Diamonds, 40, "40 DIAMONDS"),
        new(PrizeKind.Coins, 400, "400 COINS"),
        new(PrizeKind.Card, 2, "STORM FRONT (GREEN)"),
        new(PrizeKind.Coins, 400, "400 COINS"),
        new(PrizeKind.Diamonds, 60, "60 DIAMONDS"),
        new(PrizeKind.RefillBoth, 0, "ENERGY REFILL FOR RTC AND EVENT"),
        new(PrizeKind.Diamonds, 200, "200 DIAMONDS"),
        new(PrizeKind.Coins, 500, "500 COINS"),
        new(PrizeKind.RefillEvent, 0, "ENERGY REFILL FOR EVENT"),
        new(PrizeKind.Card, 56, "QUENTIN (BLUE)"),
        new(PrizeKind.Coins, 600, "600 COINS"),
        new(PrizeKind.Pack, 0, "A POWERUP PACK"),
        new(PrizeKind.Coins, 600, "600 COINS"),
        new(PrizeKind.Pack, 2, "A MAIN EVENT PACK"),
        new(PrizeKind.Diamonds, 200, "200 DIAMONDS"),
        new(PrizeKind.Coins, 1000, "1000 COINS"),
        new(PrizeKind.Card, 48, "DEVON STRAKE (BLUE)"),
        new(PrizeKind.RefillBoth, 0, "ENERGY REFILL FOR RTC AND EVENT"),
        new(PrizeKind.Card, 109, "HIGH VOLTAGE (RED)"),
        new(PrizeKind.Coins, 1500, "1500 COINS"),
        new(PrizeKind.Diamonds, 600, "600 DIAMONDS"),
        new(PrizeKind.Coins, 3000, "3000 COINS"),
        new(PrizeKind.Pack, 0, "A POWERUP PACK"),
        new(PrizeKind.Card, 119, "ELLIOT FARR (PROMO)"),
        new(PrizeKind.Coins, 6000, "6000 COINS"),
        new(PrizeKind.Diamonds, 300, "300 DIAMONDS"),
        new(PrizeKind.Coins, 10000, "10000 COINS"),
        new(PrizeKind.Pack, 3, "A CHAMPIONS PACK"),
    ];

    /// <summary>The prize paid when "lastdailycollect" holds <paramref name="p"/>; null outside -1 to 26.</summary>
    public static DailyPrize? ForLastCollected(int p) => p >= -1 && p + 1 < Cycle.Count ? Cycle[p + 1] : null;
}
