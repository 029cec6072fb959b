using System.Collections.Immutable;

namespace Ringside.Rules;

/// <summary>What move and manager cards do to the wrestler they are played on, and which wrestlers may take them.</summary>
public static class MoveCards
{
    public const int ExtraAttack = 62, BothPlus30 = 66, SwapNumbers = 70, AttackPlus50 = 93;

    /// <summary>Move cards that may only be played on some wrestlers, parallel to <see cref="SpecificWrestlers"/>.</summary>
    public static readonly ImmutableArray<int> SpecificMoves = [35, 71, 73, 47, 121, 122, 110, 118];

    public static readonly ImmutableArray<ImmutableArray<int>> SpecificWrestlers =
    [
        [5, 36, 82],
        [60, 61, 96, 104],
        [11, 12],
        [60, 61, 96, 104],
        [7, 37],
        [50, 102, 119],
        [13, 98],
        [20, 21, 48, 115],
    ];

    /// <summary>These add their value to the current defence rather than the attack.</summary>
    public static readonly ImmutableArray<int> DefenceMoves = [67, 68];

    /// <summary>Whether a move card may be played on a wrestler: any wrestler unless the move is wrestler-specific.</summary>
    public static bool AllowedOn(int moveId, int wrestlerId)
    {
        int k = SpecificMoves.IndexOf(moveId);
        return k < 0 || SpecificWrestlers[k].Contains(wrestlerId);
    }

    public static bool IsSpecific(int moveId) => SpecificMoves.IndexOf(moveId) >= 0;

    /// <summary>
    /// The effect of a played card on wrestler <paramref name="w"/>. An extra attack and a swap are also noted on
    /// the wrestler, so the attack phase and the next turn switch can honour and undo them.
    /// </summary>
    public static void Apply(int moveId, int abilityValue, ref CardState w)
    {
        switch (moveId)
        {
            case ExtraAttack:
                w.ExtraAttacks++;
                break;
            case BothPlus30:
                w.CurAttack += 30;
                w.CurDefense += 30;
                break;
            case SwapNumbers:
                w.Swapped = true;
                Swap(ref w);
                break;
            case AttackPlus50:
                w.CurAttack += 50;
                break;
            default:
                if (DefenceMoves.Contains(moveId))
                    w.CurDefense += abilityValue;
                else
                    w.CurAttack += abilityValue;
                break;
        }
    }

    public static void Swap(ref CardState w) => (w.CurAttack, w.CurDefense) = (w.CurDefense, w.CurAttack);
}
