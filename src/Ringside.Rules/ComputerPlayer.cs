namespace Ringside.Rules;

/// <summary>
/// The computer's choices, made on a battle's state: which card to place, where to play a move card, whom to
/// attack. <see cref="ComputerTurn"/> puts them in the turn's order.
/// </summary>
public static class ComputerPlayer
{
    enum Kind { Wrestler, Move, MoveForAnyWrestler }

    /// <summary>A uniformly random wrestler of the side's hand, as a card place, or -1.</summary>
    public static int ChooseWrestler(BattleState b, int side, IDice dice) => RandomInHand(b, side, dice, Kind.Wrestler);

    /// <summary>A uniformly random move or manager card of the side's hand, or -1.</summary>
    public static int ChooseMove(BattleState b, int side, IDice dice) => RandomInHand(b, side, dice, Kind.Move);

    /// <summary>A uniformly random move or manager card of the side's hand that any wrestler may take, or -1.</summary>
    public static int ChooseMoveForAnyWrestler(BattleState b, int side, IDice dice) => RandomInHand(b, side, dice, Kind.MoveForAnyWrestler);

    static bool Fits(in CardState card, Kind kind) => kind switch
    {
        Kind.Wrestler => card.IsWrestler,
        Kind.Move => !card.IsWrestler,
        _ => !card.IsWrestler && !MoveCards.IsSpecific(card.CardId),
    };

    static int RandomInHand(BattleState b, int side, IDice dice, Kind kind)
    {
        var hand = b.HandOf(side);
        int count = 0;
        foreach (int p in hand)
            if (Fits(b.Cards[p], kind))
                count++;
        if (count == 0)
            return -1;
        int pick = dice.Range(0, count);
        foreach (int p in hand)
            if (Fits(b.Cards[p], kind) && pick-- == 0)
                return p;
        return -1;
    }

    /// <summary>The slot of a uniformly random wrestler of the side's table, or -1.</summary>
    public static int ChooseSlotWithWrestler(BattleState b, int side, IDice dice)
    {
        var table = b.TableOf(side);
        return table.Length == 0 ? -1 : b.Cards[table[dice.Range(0, table.Length)]].Slot;
    }

    /// <summary>
    /// The card to attack, as a card place, or -1 for the opponent's lifepoints when it has no wrestler: at hard
    /// and above the weakest defender (the last of equals), below that a random one.
    /// </summary>
    public static int ChooseTarget(BattleState b, int side, int difficulty, IDice dice)
    {
        var targets = b.TableOf(BattleState.Other(side));
        if (targets.Length == 0)
            return -1;
        if (difficulty < 2)
            return targets[dice.Range(0, targets.Length)];
        int best = targets[0];
        foreach (int t in targets)
            if (b.Cards[t].CurDefense <= b.Cards[best].CurDefense)
                best = t;
        return best;
    }

    /// <summary>Whether the computer places a wrestler this turn: while a slot of its table is free.</summary>
    public static bool PlacesWrestler(BattleState b, int side) => b.Sides[side].TableCount < BattleState.SlotCount;

    /// <summary>How many attacks <see cref="AttackOrder"/> lists for the side.</summary>
    public static int AttackCount(BattleState b, int side)
    {
        int count = b.Sides[side].TableCount;
        foreach (int p in b.TableOf(side))
            count += b.Cards[p].ExtraAttacks;
        return count;
    }

    /// <summary>
    /// The side's attackers in the computer's order, as card places written to <paramref name="attackers"/> (of
    /// <see cref="AttackCount"/> entries): each wrestler on the table once in table order, then once more for each
    /// extra attack it holds.
    /// </summary>
    public static void AttackOrder(BattleState b, int side, Span<int> attackers)
    {
        int count = 0;
        foreach (int p in b.TableOf(side))
            attackers[count++] = p;
        foreach (int p in b.TableOf(side))
            for (int k = 0; k < b.Cards[p].ExtraAttacks; k++)
                attackers[count++] = p;
    }

    /// <summary>Whether the computer plays a move card this turn: every turn from hard up, else every second turn.</summary>
    public static bool PlaysMoveThisTurn(int difficulty, bool everySecondTurnDue) => everySecondTurnDue || difficulty > 1;

    /// <summary>One whole turn of the side at once (<see cref="ComputerTurn"/>); <paramref name="moveDue"/> carries the every-second-turn beat.</summary>
    public static void PlayTurn(BattleState b, int side, int difficulty, ref bool moveDue, IDice dice)
    {
        var turn = new ComputerTurn(side, difficulty, moveDue);
        turn.Play(b, dice);
        moveDue = turn.MoveDue;
    }
}
