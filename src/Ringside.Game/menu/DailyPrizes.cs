/*
 * Pairs each day's prize kind and amount from LoginPrizes.Cycle with a display text, giving one
 * read-only table for the login cycle. ForLastCollected turns the last collected index into the
 * next entry of that table; the DailyPrize it returns supplies Label for display and Pay for
 * crediting the player. Collection progress is only passed in, so the caller has to keep and
 * advance it.
 */
using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Menu;

/// <summary>One day of the login prize cycle: what it pays and the text the player reads.</summary>
public sealed record DailyPrize(PrizeKind Kind, int Amount, string Text)
{
    /// <summary>What the player reads, in their language; a card keeps its name.</summary>
    public Term Label => Kind switch
    {
        PrizeKind.Coins => LocalizedText.Term("daily.coins", Amount),
        PrizeKind.Diamonds => LocalizedText.Term("daily.diamonds", Amount),
        PrizeKind.Card => PrizeCardText.Term(Text),
        PrizeKind.Pack => LocalizedText.Term("daily.pack." + Amount.ToString(CultureInfo.InvariantCulture)),
        PrizeKind.RefillBoth => LocalizedText.Term("daily.refillboth"),
        _ => LocalizedText.Term("daily.refillevent"),
    };

    /// <summary>
    /// Credits the prize through User. Nothing here remembers the payment, so a second call pays
    /// again; call it once per collected day.
    /// </summary>
    public void Pay()
    {
        // Amount depends on Kind: a quantity for coins and diamonds, a card ID for a card, a pack
        // number for a pack. Refills ignore it.
        switch (Kind)
        {
            case PrizeKind.Coins:
                User.DepositCoins(Amount);
                break;
            case PrizeKind.Diamonds:
                User.DepositDiamonds(Amount);
                break;
            case PrizeKind.Card:
                User.AddCardToPlayerOwnedCards(new Card(Amount), false);
                break;
            case PrizeKind.Pack:
                User.AddPackToUserOwnedPacks(Amount, false);
                break;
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
    /// Zip pairs by position and stops at the shorter side, so a dropped text would shift later
    /// texts onto the wrong prizes and lose the last day. Index 2 is day 3: a stored value of 1
    /// selects it.
    /// </summary>
    public static readonly IReadOnlyList<DailyPrize> Cycle =
    [
        .. LoginPrizes.Cycle.Zip(new[]
        {
            "40 DIAMONDS", "400 COINS", "STORM FRONT (GREEN)", "400 COINS", "60 DIAMONDS", "ENERGY REFILL FOR RTC AND EVENT",
            "200 DIAMONDS", "500 COINS", "ENERGY REFILL FOR EVENT", "QUENTIN (BLUE)", "600 COINS", "A POWERUP PACK", "600 COINS",
            "A MAIN EVENT PACK", "200 DIAMONDS", "1000 COINS", "DEVON STRAKE (BLUE)", "ENERGY REFILL FOR RTC AND EVENT",
            "HIGH VOLTAGE (RED)", "1500 COINS", "600 DIAMONDS", "3000 COINS", "A POWERUP PACK", "ELLIOT FARR (PROMO)", "6000 COINS",
            "300 DIAMONDS", "10000 COINS", "A CHAMPIONS PACK",
        }, (prize, text) => new DailyPrize(prize.Kind, prize.Amount, text)),
    ];

    /// <summary>The prize paid when "lastdailycollect" holds <paramref name="p"/>; null outside -1 to 26.</summary>
    public static DailyPrize? ForLastCollected(int p) => p >= -1 && p + 1 < Cycle.Count ? Cycle[p + 1] : null;
}
