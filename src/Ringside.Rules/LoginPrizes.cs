namespace Ringside.Rules;

public enum PrizeKind { Coins, Diamonds, Card, Pack, RefillBoth, RefillEvent }

/// <summary>One day of the login prize cycle: what it pays (coins, diamonds, a card's ID, a pack's type).</summary>
public readonly record struct LoginPrize(PrizeKind Kind, int Amount);

/// <summary>The 28 prizes of the daily login cycle, day 1 first.</summary>
public static class LoginPrizes
{
    public static readonly IReadOnlyList<LoginPrize> Cycle =
    [
        new(PrizeKind.Diamonds, 40), new(PrizeKind.Coins, 400), new(PrizeKind.Card, 2), new(PrizeKind.Coins, 400),
        new(PrizeKind.Diamonds, 60), new(PrizeKind.RefillBoth, 0), new(PrizeKind.Diamonds, 200), new(PrizeKind.Coins, 500),
        new(PrizeKind.RefillEvent, 0), new(PrizeKind.Card, 56), new(PrizeKind.Coins, 600), new(PrizeKind.Pack, 0),
        new(PrizeKind.Coins, 600), new(PrizeKind.Pack, 2), new(PrizeKind.Diamonds, 200), new(PrizeKind.Coins, 1000),
        new(PrizeKind.Card, 48), new(PrizeKind.RefillBoth, 0), new(PrizeKind.Card, 109), new(PrizeKind.Coins, 1500),
        new(PrizeKind.Diamonds, 600), new(PrizeKind.Coins, 3000), new(PrizeKind.Pack, 0), new(PrizeKind.Card, 119),
        new(PrizeKind.Coins, 6000), new(PrizeKind.Diamonds, 300), new(PrizeKind.Coins, 10000), new(PrizeKind.Pack, 3),
    ];

    /// <summary>The last collected prize's place after collecting the one after <paramref name="last"/>: day 28 starts the cycle again.</summary>
    public static int After(int last) => last + 1 < Cycle.Count - 1 ? last + 1 : -1;
}
