namespace Ringside.Rules;

/// <summary>
/// One card of a battle as the rules see it: what it is, its numbers now, and what it may still do this turn.
/// A plain value, so a whole battle copies with its arrays.
/// </summary>
public struct CardState
{
    public const int Red = 0, Green = 1, Blue = 2, Champion = 3, Monster = 4, Move = 5, Manager = 6;

    public int CardId;
    public int UserId;
    public int Type;
    public int Level;
    public int SubLevel;
    public int Attack;
    public int Defense;
    public int CurAttack;
    public int CurDefense;
    public int AbilityValue;
    /// <summary>Turn switches spent on the table.</summary>
    public int Turns;
    /// <summary>Attacks left in the current attack phase.</summary>
    public int Markers;
    /// <summary>Extra attacks pending (card 62), each used up by an attack on a card.</summary>
    public int ExtraAttacks;
    /// <summary>Attack and defence are swapped until the next turn switch (card 70).</summary>
    public bool Swapped;
    /// <summary>The table slot, or -1 off the table.</summary>
    public int Slot;

    public readonly bool IsWrestler => IsWrestlerType(Type);

    /// <summary>The catalogue ID and type of a card whose face this side has not been shown.</summary>
    public const int HiddenCardId = -1, HiddenType = -1;

    /// <summary>Per-player IDs of hidden cards count down from here, clear of every real ID and of -1 (no card).</summary>
    public const int FirstHiddenUserId = -1000;

    public readonly bool IsHidden => CardId == HiddenCardId;

    /// <summary>A card in a hand or deck known only to be there: the opponent's hand, or a draw the server has yet to name.</summary>
    public static CardState Hidden(int userId) => new() { CardId = HiddenCardId, UserId = userId, Type = HiddenType, Slot = -1 };

    public static bool IsWrestlerType(int type) => type is >= Red and <= Monster;

    /// <summary>A fresh card as a deck holds it: current numbers equal to the base ones.</summary>
    public static CardState Of(int cardId, int userId, int type, int attack, int defense, int abilityValue, int level = 1, int subLevel = 1) => new()
    {
        CardId = cardId,
        UserId = userId,
        Type = type,
        Level = level,
        SubLevel = subLevel,
        Attack = attack,
        Defense = defense,
        CurAttack = attack,
        CurDefense = defense,
        AbilityValue = abilityValue,
        Slot = -1,
    };
}
