using Ringside.Rules;
using Ringside.Server.Rules;

namespace Ringside.Server.Tests;

/// <summary>
/// Battles against the computer as a device fights them: the battle's dice build the computer's deck and choose
/// every draw and every computer move; the player's own choices come from another generator.
/// </summary>
static class ComputerBattles
{
    /// <summary>A strong deck of 20 wrestlers, user IDs 0 to 19, as the cards and deck strings; wins any offline battle.</summary>
    public const string StrongCards = "64$5$3$0_64$5$3$1_64$5$3$2_64$5$3$3_64$5$3$4_64$5$3$5_64$5$3$6_64$5$3$7_64$5$3$8_64$5$3$9_"
        + "64$5$3$10_64$5$3$11_64$5$3$12_64$5$3$13_64$5$3$14_64$5$3$15_64$5$3$16_64$5$3$17_64$5$3$18_64$5$3$19";

    public static readonly string StrongDeck = string.Join("$", Enumerable.Range(0, 20));

    static readonly ComputerDecks Decks = new(id => TestServer.Catalogue.Build(id, 0, 1, 1)!.Value, TestServer.Catalogue.OfType(CardCatalogue.Move));

    /// <summary>The record of a battle played with the account's deck; null when the player lost it.</summary>
    public static ComputerBattleRecord? Play(string cards, string deck, long level, string kind, int opponent, int difficulty, int progress,
        long seed, bool ticketed)
    {
        var playerDeck = BattleDecks.Read(TestServer.Catalogue, cards, deck);
        var dice = new SeededDice(seed);
        var computer = Decks.For(kind, opponent, difficulty, progress, dice)!;
        var choices = new SeededDice(seed ^ 0x5555);
        int lifepoints = (int)(2 * level + 148);
        var (record, winner) = DeviceBattle.Play(playerDeck, lifepoints, computer, dice, choices);
        if (winner != ComputerBattleCheck.PlayerSide)
            return null;
        return new ComputerBattleRecord(kind, opponent, difficulty, progress, seed, ticketed, lifepoints, [.. playerDeck.Select(c => c.UserId)], record);
    }

    /// <summary>The request's keys and values after its type and ID.</summary>
    public static string[] Pairs(ComputerBattleRecord record) => [.. record.Fields().SelectMany(f => new[] { f.Key, f.Value })];

    /// <summary>"startbattle" for the record's battle, as the game sends it when the battle begins: its answer.</summary>
    public static Task<Protocol.WireMessage> StartAsync(TestClient client, string requestId, ComputerBattleRecord record) =>
        client.ChangeAsync("startbattle", requestId, "kind", record.Kind, "difficulty", record.Difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "seed", record.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "ticketed", record.Ticketed ? "1" : "0");

    /// <summary>The record's battle started and paid for, then the record sent: the record's answer.</summary>
    public static async Task<Protocol.WireMessage> StartAndSendAsync(TestClient client, string requestId, ComputerBattleRecord record)
    {
        var started = await StartAsync(client, requestId + "-start", record);
        Assert.Equal(("done", ""), (started["outcome"], started["reason"]));
        return await client.ChangeAsync("battlerecord", requestId, Pairs(record));
    }
}
