namespace Ringside.Rules;

/// <summary>
/// Plays a battle against the computer again from its record, to learn whether the player really won it. The
/// record is trusted for nothing the rules can work out: every draw must be the card the battle's dice give,
/// every turn of the computer is played here by the computer player with the same dice and must match the
/// record, and every move of the player must be one the rules take. The player is side 0 and the computer,
/// which begins, side 1, as the game plays them.
/// </summary>
public static class ComputerBattleCheck
{
    public const int PlayerSide = 0, ComputerSide = 1;

    /// <summary>Null when the record replays to a win of the player; otherwise why not.</summary>
    /// <param name="dice">The battle's dice, after the computer's deck was built from them.</param>
    public static string? Replay(CardState[] playerDeck, int playerLifepoints, ComputerOpponent computer, IReadOnlyList<BattleAction> moves, IDice dice)
    {
        var battle = BattleState.Create(playerDeck, computer.Deck, playerLifepoints, computer.Lifepoints, strict1: false);
        var replayed = new List<BattleAction>(moves.Count);
        battle.Record = replayed;
        bool moveDue = false;
        int i = 0;
        while (i < moves.Count)
        {
            if (battle.Over)
                return $"move {i} comes after the battle's end";
            if (battle.Started && battle.Current == ComputerSide)
            {
                int from = replayed.Count;
                ComputerPlayer.PlayTurn(battle, ComputerSide, computer.Difficulty, ref moveDue, dice);
                for (int k = from; k < replayed.Count; k++, i++)
                {
                    if (i >= moves.Count)
                        return Verdict(battle);
                    if (moves[i] != replayed[k])
                        return $"move {i} is {moves[i]}, but the computer played {replayed[k]}";
                }
                continue;
            }
            var move = moves[i];
            if (move.Kind == ActionKind.Start)
            {
                if (move.Side != ComputerSide || battle.Start(ComputerSide) != Refusal.None)
                    return $"move {i} ({move}) is not the computer beginning";
            }
            else if (move.Kind == ActionKind.Draw)
            {
                if (DrawProblem(battle, move, dice) is { } problem)
                    return $"move {i} ({move}): {problem}";
            }
            else if (move.Side != PlayerSide)
            {
                return $"move {i} ({move}) is the computer's outside its turn";
            }
            else if (battle.Apply(move) is not Refusal.None and var refusal)
            {
                return $"move {i} ({move}) is refused: {refusal}";
            }
            i++;
        }
        return Verdict(battle);
    }

    static string? Verdict(BattleState battle) =>
        battle.Over && battle.Winner == PlayerSide ? null : "the battle does not end in the player's win";

    // The dice choose every draw; a record only repeats which card that was.
    static string? DrawProblem(BattleState battle, BattleAction move, IDice dice)
    {
        if ((uint)move.Side >= BattleState.SideCount)
            return "no such side";
        if (move.Side == ComputerSide && battle.Started)
            return "the computer draws only in its turn";
        if (battle.MayDraw(move.Side) is not Refusal.None and var refused)
            return refused.ToString();
        int index = dice.Range(0, battle.Sides[move.Side].DeckCount);
        int drawn = battle.Cards[battle.DeckOf(move.Side)[index]].UserId;
        if (drawn != move.Card)
            return $"the dice draw card {drawn}";
        battle.DrawAt(move.Side, index);
        return null;
    }
}
