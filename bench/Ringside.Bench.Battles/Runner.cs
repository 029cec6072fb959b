using Ringside.Rules;

namespace Ringside.Bench.Battles;

/// <summary>A catalogue entry as the card file has it.</summary>
sealed record CatalogueCard(int cardID, int cardType, int cardAttack, int cardDefense);

static class Decks
{
    /// <summary>A computer's ladder deck: 15 copies of a random wrestler, 5 of another, and 10 random move cards, all at level 1.</summary>
    public static CardState[] Ladder(List<CatalogueCard> catalogue, IDice dice)
    {
        var wrestlers = catalogue.Where(c => CardState.IsWrestlerType(c.cardType)).ToList();
        var moves = catalogue.Where(c => c.cardType == CardState.Move && !MoveCards.IsSpecific(c.cardID)).ToList();
        var w = wrestlers[dice.Range(0, wrestlers.Count)];
        var partner = wrestlers[dice.Range(0, wrestlers.Count)];
        var deck = new List<CardState>();
        for (int i = 0; i < 20; i++)
        {
            var c = i < 15 ? w : partner;
            deck.Add(CardGrowth.Build(c.cardID, i, c.cardType, c.cardAttack, c.cardDefense, 1, 1));
        }
        for (int i = 0; i < 10; i++)
        {
            var m = moves[dice.Range(0, moves.Count)];
            deck.Add(CardGrowth.Build(m.cardID, 20 + i, m.cardType, m.cardAttack, m.cardDefense, 1, 1));
        }
        return deck.ToArray();
    }
}

/// <summary>Plays one offline-style battle: both deal five, the second side moves first, turns until the end or the cap.</summary>
sealed class Runner(BattleState battle, CardState[][] decks, int difficulty)
{
    /// <summary>Two decks of wrestlers that cannot hurt each other would play for ever; a battle stops here.</summary>
    public const int TurnCap = 500;

    /// <summary>Plays a battle to its end; the number of turns it took.</summary>
    public int Play(IDice dice)
    {
        battle.Reset(decks[0], decks[1], strict0: false, strict1: false);
        for (int i = 0; i < BattleState.OpeningHand; i++)
            for (int side = 0; side < BattleState.SideCount; side++)
                battle.DrawAt(side, dice.Range(0, battle.Sides[side].DeckCount));
        battle.Start(1);
        bool due0 = false, due1 = false;
        while (!battle.Over && battle.TurnIndex < TurnCap)
        {
            if (battle.Current == 0)
                ComputerPlayer.PlayTurn(battle, 0, difficulty, ref due0, dice);
            else
                ComputerPlayer.PlayTurn(battle, 1, difficulty, ref due1, dice);
        }
        return battle.TurnIndex;
    }
}
