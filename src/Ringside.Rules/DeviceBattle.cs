namespace Ringside.Rules;

/// <summary>
/// A whole battle against the computer played as a device plays it: the battle's dice choose every draw and every
/// computer move, the player's own choices come from another generator, and every action is recorded. Benches and
/// tests make real records with it for the server's replay check.
/// </summary>
public static class DeviceBattle
{
    /// <summary>Long enough for any battle that ends; a stalemate stops here.</summary>
    public const int MaxTurns = 300;

    /// <summary>Plays the battle to its end and returns its record and winner (<see cref="BattleState.NoWinner"/> when it never ended).</summary>
    public static (List<BattleAction> Record, int Winner) Play(CardState[] playerDeck, int playerLifepoints, ComputerOpponent computer,
        IDice dice, IDice choices)
    {
        var b = BattleState.Create(playerDeck, computer.Deck, playerLifepoints, computer.Lifepoints, strict1: false);
        var record = new List<BattleAction>();
        b.Record = record;
        for (int i = 0; i < BattleState.OpeningHand; i++)
            for (int side = 0; side < 2; side++)
                b.DrawAt(side, dice.Range(0, b.Sides[side].DeckCount));
        b.Start(ComputerBattleCheck.ComputerSide);
        bool due = false;
        while (!b.Over && b.TurnIndex < MaxTurns)
        {
            if (b.Current == ComputerBattleCheck.ComputerSide)
            {
                ComputerPlayer.PlayTurn(b, 1, computer.Difficulty, ref due, dice);
                continue;
            }
            if (b.Sides[0].DeckCount > 0)
                b.DrawAt(0, dice.Range(0, b.Sides[0].DeckCount));
            b.NextPhase(0);
            if (ComputerPlayer.ChooseWrestler(b, 0, choices) is >= 0 and var w)
                b.Place(0, b.Cards[w].UserId, -1);
            b.NextPhase(0);
            foreach (int p in b.TableOf(0).ToArray())
                while (!b.Over && b.Cards[p].Markers > 0 && b.TurnIndex > 0)
                    b.Attack(0, b.Cards[p].UserId, ComputerPlayer.ChooseTarget(b, 0, 2, choices) is >= 0 and var t ? b.Cards[t].UserId : -1);
            if (!b.Over)
                b.NextPhase(0);
        }
        return (record, b.Winner);
    }
}
