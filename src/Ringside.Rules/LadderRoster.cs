namespace Ringside.Rules;

/// <summary>One-time coins per difficulty, and crystals and XP the same at every difficulty.</summary>
public readonly record struct OneTimeBonus(int[] Coins, int Crystals, int Xp);

/// <summary>A ladder opponent: its wrestler, coins per difficulty and repeat, XP per difficulty and repeat, energy (null: not given) and one-time bonus.</summary>
public readonly record struct LadderOpponent(int Card, int Coins, int CoinsRepeat, int[] Xp, int XpRepeat, int?[]? Energy, OneTimeBonus? OneTime);

/// <summary>
/// The ladder's 24 opponents at three difficulties, and the unlock rule. The game stores a copy of the rewards
/// on the device; the server pays from this table.
/// </summary>
public static class LadderRoster
{
    public const int OpponentCount = 24, DifficultyCount = 3;

    static readonly int[] EarlyXP = [10, 30, 50];
    static readonly int[] LateXP = [20, 40, 60];

    public static readonly IReadOnlyList<LadderOpponent> Opponents =
    [
        new(19, 20, 20, EarlyXP, 5, null, null),
        new(16, 30, 30, EarlyXP, 5, null, null),
        new(0, 40, 40, EarlyXP, 5, [null, 2, 3, 1], null),
        new(64, 50, 50, EarlyXP, 5, null, new([100, 150, 150], 25, 50)),
        new(30, 60, 60, EarlyXP, 5, null, null),
        new(81, 70, 70, EarlyXP, 15, [null, 2, 3, 1], null),
        new(75, 80, 80, EarlyXP, 15, null, null),
        new(72, 90, 90, EarlyXP, 15, null, new([250, 250, 250], 50, 75)),
        new(55, 100, 100, EarlyXP, 20, null, null),
        new(25, 110, 100, EarlyXP, 20, [null, 2, 3, 2], null),
        new(56, 120, 120, EarlyXP, 20, null, null),
        new(76, 130, 130, EarlyXP, 20, null, new([200, 400, 400], 75, 100)),
        new(34, 140, 140, EarlyXP, 25, null, null),
        new(3, 150, 150, EarlyXP, 25, [null, 3, 3, 2], null),
        new(17, 160, 160, EarlyXP, 25, null, null),
        new(63, 170, 170, EarlyXP, 25, null, new([250, 500, 500], 100, 125)),
        new(7, 200, 200, LateXP, 5, null, null),
        new(22, 225, 225, LateXP, 30, [0, 3, 4, 2], null),
        new(28, 250, 250, LateXP, 30, null, null),
        new(20, 275, 275, LateXP, 30, null, new([300, 750, 750], 150, 150)),
        new(5, 300, 300, LateXP, 35, null, null),
        new(50, 325, 325, LateXP, 35, [null, 3, 4, 3], null),
        new(12, 350, 350, LateXP, 35, null, null),
        new(61, 400, 400, LateXP, 20, null, new([400, 1000, 1000], 200, 175)),
    ];

    /// <summary>The opponent a win unlocks: the next one at that difficulty, after the last the first one a difficulty higher (hard stays hard).</summary>
    public static (int Difficulty, int Opponent) NextUnlock(int opponent, int difficulty) =>
        opponent >= OpponentCount - 1 ? (Math.Min(difficulty + 1, DifficultyCount - 1), 0) : (difficulty, opponent + 1);

    /// <summary>The factor of a win's coins and crystals, and of its one-time bonus, by difficulty.</summary>
    public static double WinFactor(int difficulty) => difficulty == 1 ? 1.5 : difficulty == 2 ? 2.0 : 1.0;

    public static double OneTimeFactor(int difficulty) => difficulty == 1 ? 1.2 : difficulty == 2 ? 1.5 : 1.0;

    /// <summary>A win against an opponent beaten before at that difficulty pays half.</summary>
    public static double RepeatFactor(bool beatenBefore) => beatenBefore ? 0.5 : 1.0;

    /// <summary>Rewards are rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static int Round(double amount) => (int)Math.Round(amount, MidpointRounding.ToEven);

    /// <summary>The percentage below which a ladder win also pays <see cref="BonusCrystals"/>.</summary>
    public const int BonusChance = 15, BonusCrystals = 10;
}
