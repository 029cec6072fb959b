namespace Ringside.Rules;

/// <summary>
/// The computer's whole turn as the actions it takes, in order: draw; to placing; a wrestler while a slot of its
/// table is free, and then maybe a move card (<see cref="ComputerPlayer.PlaysMoveThisTurn"/>); to attacking; an
/// attack by each wrestler that may, in <see cref="ComputerPlayer.AttackOrder"/> (never in the battle's first
/// turn); the pass, unless an attack ended the battle. Each action is chosen on the battle as the one before left it, so the caller applies it (at
/// once, or after a pause of its own) before it asks for the next. A null stands for a choice that found nothing
/// to play, which a paced caller still gives its beat.
/// </summary>
public sealed class ComputerTurn(int side, int difficulty, bool moveDue)
{
    public int Side { get; } = side;

    /// <summary>The every-second-turn beat: before the turn the one given, after it the one for the side's next turn.</summary>
    public bool MoveDue { get; private set; } = moveDue;

    public IEnumerable<BattleAction?> Actions(BattleState b, IDice dice)
    {
        if (b.Sides[Side].DeckCount > 0 && b.MayDraw(Side) == Refusal.None)
            yield return new BattleAction(ActionKind.Draw, Side, b.Cards[b.DeckOf(Side)[dice.Range(0, b.Sides[Side].DeckCount)]].UserId);
        yield return new BattleAction(ActionKind.NextPhase, Side);
        if (ComputerPlayer.PlacesWrestler(b, Side))
        {
            int wrestler = ComputerPlayer.ChooseWrestler(b, Side, dice);
            yield return wrestler < 0 ? null : new BattleAction(ActionKind.Place, Side, b.Cards[wrestler].UserId, -1);
            if (ComputerPlayer.PlaysMoveThisTurn(difficulty, MoveDue))
            {
                int move = ComputerPlayer.ChooseMove(b, Side, dice);
                MoveDue = false;
                yield return move >= 0 && b.Sides[Side].TableCount > 0
                    ? new BattleAction(ActionKind.Place, Side, b.Cards[move].UserId, ComputerPlayer.ChooseSlotWithWrestler(b, Side, dice))
                    : null;
            }
            else
            {
                MoveDue = true;
            }
        }
        yield return new BattleAction(ActionKind.NextPhase, Side);
        if (b.TurnIndex <= 0)
        {
            yield return new BattleAction(ActionKind.NextPhase, Side);
            yield break;
        }
        // Known by ID, since the table changes between the attacks.
        var order = new int[ComputerPlayer.AttackCount(b, Side)];
        ComputerPlayer.AttackOrder(b, Side, order);
        foreach (int id in order.Select(p => b.Cards[p].UserId).ToList())
        {
            // The battle's end halts the computer, pass and all.
            if (b.Over)
                yield break;
            int place = b.Find(b.TableOf(Side), id);
            // A wrestler knocked out meanwhile has nothing left to do.
            if (place < 0 || b.Cards[place].Turns <= 0)
                continue;
            int target = ComputerPlayer.ChooseTarget(b, Side, difficulty, dice);
            yield return new BattleAction(ActionKind.Attack, Side, id, target < 0 ? -1 : b.Cards[target].UserId);
        }
        if (!b.Over)
            yield return new BattleAction(ActionKind.NextPhase, Side);
    }

    /// <summary>Plays the whole turn at once; the beat for the side's next turn is left in <see cref="MoveDue"/>.</summary>
    public void Play(BattleState b, IDice dice)
    {
        foreach (var action in Actions(b, dice))
            if (action is { } a)
                b.Apply(a);
    }
}
