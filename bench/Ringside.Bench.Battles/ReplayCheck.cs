using Ringside.Rules;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Bench.Battles;

/// <summary>
/// The server's check of a ladder battle a player won against the computer: one win is played once as a device
/// plays it (the battle's dice for the computer's deck, every draw and every computer move; the player's own choices
/// from another generator), then judged again and again by the server's judge from its record.
/// </summary>
sealed class ReplayCheck
{
    // 20 copies of one wrestler; with the seed used the battle played is a win (the bench checks it first).
    static readonly string Cards = string.Join("_", Enumerable.Range(0, 20).Select(i => $"64$1$1${i}"));
    static readonly string Deck = string.Join("$", Enumerable.Range(0, 20));

    readonly ComputerBattleJudge _judge;
    readonly PlayerRecord _account = new("Player_bench", "", "Bench", 0, 0, 1, 0, 0, "0_0_0_0_0_0", "", Cards, Deck, "", "", null);

    public ReplayCheck(CardCatalogue catalogue, long seed)
    {
        _judge = new ComputerBattleJudge(catalogue);
        Record = Play(catalogue, seed);
    }

    public ComputerBattleRecord Record { get; }

    /// <summary>The server's verdict on the record: null for a win.</summary>
    public string? Judge() => _judge.Problem(Record, _account);

    ComputerBattleRecord Play(CardCatalogue catalogue, long seed)
    {
        var playerDeck = BattleDecks.Read(catalogue, Cards, Deck);
        var dice = new SeededDice(seed);
        var decks = new ComputerDecks(id => catalogue.Build(id, 0, 1, 1)!.Value, catalogue.OfType(CardCatalogue.Move));
        var computer = decks.LadderOpponent(0, 0, dice);
        var choices = new SeededDice(seed + 1);
        var b = BattleState.Create(playerDeck, computer.Deck, 150, computer.Lifepoints, strict1: false);
        b.Record = new List<BattleAction>();
        for (int i = 0; i < BattleState.OpeningHand; i++)
            for (int side = 0; side < 2; side++)
                b.DrawAt(side, dice.Range(0, b.Sides[side].DeckCount));
        b.Start(ComputerBattleCheck.ComputerSide);
        bool due = false;
        while (!b.Over)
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
        return new ComputerBattleRecord(ComputerDecks.Ladder, 0, 0, 0, seed, false, 150, [.. playerDeck.Select(c => c.UserId)], b.Record);
    }
}
