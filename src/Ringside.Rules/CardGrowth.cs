using System.Collections.Immutable;

namespace Ringside.Rules;

/// <summary>
/// How a card's numbers grow with its level and sublevel. Stats grow in 32-bit floating point and round up, so
/// 1.1 x 100 gives 110, not 111. The game's upgrades and the server's reading of a stored deck both use it.
/// </summary>
public static class CardGrowth
{
    public const int MaxLevel = 5, MaxMoveLevel = 3, MaxSubLevel = 3;
    public const float SubLevelFactor = 1.05f;

    public static readonly ImmutableArray<int> Increase5 = [4, 8, 9, 10, 14, 18, 23, 24, 26, 47, 84, 85];
    public static readonly int[] Increase10 = [35, 67, 71, 73];
    public static readonly int[] Increase20 = [68];

    /// <summary>Level-up price by sublevel row (1 and any other, 2, 3) and current level 1 to 4.</summary>
    static readonly int[][] LevelUpPrices =
    [
        [250, 500, 750, 1000],
        [1250, 1500, 1750, 2000],
        [2250, 2500, 2750, 3000],
    ];

    /// <summary>The coins a paid level-up costs.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The level is not 1 to 4; only those can be bought.</exception>
    public static int LevelUpPrice(int level, int subLevel)
    {
        if (level < 1 || level >= MaxLevel)
            throw new ArgumentOutOfRangeException(nameof(level), level, "Only levels 1 to 4 can be bought.");
        int row = subLevel is 2 or 3 ? subLevel - 1 : 0;
        return LevelUpPrices[row][level - 1];
    }

    /// <summary>Coins for a card: the type's base price, x 1.5 per sublevel above 1, then x 1.1 per level above 1, each rounded up.</summary>
    public static int SellPrice(int cardType, int level, int subLevel)
    {
        int price = cardType switch
        {
            CardState.Red => 500,
            CardState.Green => 100,
            CardState.Blue => 250,
            CardState.Champion => 750,
            CardState.Monster => 1000,
            CardState.Move => 50,
            CardState.Manager => 200,
            _ => 0,
        };
        for (int s = 1; s < subLevel; s++)
            price = Grow(price, 1.5f);
        for (int l = 1; l < level; l++)
            price = Grow(price, 1.1f);
        return price;
    }

    public static float LevelFactor(int cardType) => cardType switch
    {
        CardState.Red or CardState.Champion or CardState.Monster => 1.15f,
        CardState.Green or CardState.Blue => 1.1f,
        _ => 1f,
    };

    /// <summary>The ability value a move card gains per level.</summary>
    public static int MoveStep(int cardId) =>
        Increase5.Contains(cardId) ? 5
        : Array.IndexOf(Increase10, cardId) >= 0 ? 10
        : Array.IndexOf(Increase20, cardId) >= 0 ? 20
        : 0;

    public static int Grow(int value, float factor) => (int)MathF.Ceiling((float)(factor * value));

    /// <summary>
    /// A catalogue card at a stored level and sublevel: every lower sublevel climbed to the top level and fused,
    /// then the levels of the last one, as the game rebuilds a collection.
    /// </summary>
    public static CardState Build(int cardId, int userId, int type, int attack, int defense, int level, int subLevel)
    {
        // A move card's catalogue attack is its ability value; manager cards have none that changes.
        int ability = type == CardState.Move ? attack : 0;
        var card = CardState.IsWrestlerType(type)
            ? CardState.Of(cardId, userId, type, attack, defense, 0)
            : CardState.Of(cardId, userId, type, 0, 0, ability);
        for (int s = 1; s < subLevel; s++)
        {
            for (int l = 0; l < MaxLevel - 1; l++)
                LevelUp(ref card);
            FuseUp(ref card);
        }
        for (int l = 1; l < level; l++)
            LevelUp(ref card);
        return card;
    }

    /// <summary>One level step; a manager card and a move card at its top level stay as they are.</summary>
    public static void LevelUp(ref CardState card)
    {
        if (card.Type == CardState.Manager || (card.Type == CardState.Move && card.Level >= MaxMoveLevel))
            return;
        if (card.Type == CardState.Move)
        {
            card.AbilityValue += MoveStep(card.CardId);
        }
        else
        {
            float factor = LevelFactor(card.Type);
            card.Attack = card.CurAttack = Grow(card.Attack, factor);
            card.Defense = card.CurDefense = Grow(card.Defense, factor);
        }
        card.Level++;
    }

    /// <summary>One fusion step: attack and defence x 1.05, level back to 1, sublevel + 1.</summary>
    public static void FuseUp(ref CardState card)
    {
        card.Attack = card.CurAttack = Grow(card.Attack, SubLevelFactor);
        card.Defense = card.CurDefense = Grow(card.Defense, SubLevelFactor);
        card.Level = 1;
        card.SubLevel++;
    }
}
