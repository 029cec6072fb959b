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
        var (record, _) = DeviceBattle.Play(playerDeck, 150, computer, dice, choices);
        return new ComputerBattleRecord(ComputerDecks.Ladder, 0, 0, 0, seed, false, 150, [.. playerDeck.Select(c => c.UserId)], record);
    }
}
