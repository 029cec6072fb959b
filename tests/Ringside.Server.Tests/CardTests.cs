/*
 * Sends card changes to a real server and checks the account that comes back. StartAsync gives the
 * player a known wallet, collection and deck, a test sends one change through ChangeAsync, and
 * both the answer and a fresh account request are compared with what is expected. The Done rows
 * must alter exactly the coins, cards and deck they list, while the Cheats rows must be refused
 * with their reason and leave the account as it was.
 */
using Ringside.Protocol;

namespace Ringside.Server.Tests;

/// <summary>Level-ups, fusions, sales and the deck, performed by the server with the card rules and refused whole when against them.</summary>
public sealed class CardTests
{
    // Red card 11 (a level-1 one, two level-5 ones), managers 29 and 44, green 0 at the top twice, move card 4.
    const string Cards = "11$1$1$0_11$5$1$1_11$5$1$2_29$1$1$3_44$1$1$4_0$5$3$5_4$1$1$6_0$5$3$7";

    /// <summary>
    /// Overwrites the account only after the join, since the join is what creates it. The deck
    /// names card user IDs 0, 3 and 2, so a sale or fusion of one of them shows in the deck as
    /// well.
    /// </summary>
    static async Task<(TestServer Server, TestClient Client)> StartAsync(long coins = 10000, string cards = Cards)
    {
        var server = await TestServer.StartAsync();
        var client = await server.JoinAsync("Player_1");
        await server.SetAccountAsync(client.PlayerId, a => a with { Coins = coins, Cards = cards, DeckCards = "0$3$2" });
        return (server, client);
    }

    /// <summary>
    /// An entry reads card, level, a number that fusion raises, card user ID. Fusing 1 with 2
    /// leaves one card at level 1 that keeps ID 1, its third number going from 1 to 2, and partner
    /// 2 drops out of the deck. Selling 0, 3 and 6 adds 500 + 200 + 50 and leaves only 2 in the
    /// deck.
    /// </summary>
    public static TheoryData<string[], string, string, string> Done => new()
    {
        // The change, then the coins, cards and deck after it.
        { ["levelupcard", "carduserid", "0"], "9750", Cards.Replace("11$1$1$0", "11$2$1$0"), "0$3$2" },
        { ["fusecard", "carduserid", "1", "partneruserid", "2"], "10000", Cards.Replace("11$5$1$1_11$5$1$2", "11$1$2$1"), "0$3" },
        // Red level 1: 500; manager: 200; move card: 50.
        { ["sellcards", "carduserids", "0$3$6"], "10750", "11$5$1$1_11$5$1$2_44$1$1$4_0$5$3$5_0$5$3$7", "2" },
        { ["setdeck", "deckcards", "5$4$0"], "10000", Cards, "5$4$0" },
        { ["setdeck", "deckcards", ""], "10000", Cards, "" },
    };

    [Theory]
    [MemberData(nameof(Done))]
    public async Task AChangeWithinTheRulesIsStored(string[] change, string coins, string cards, string deck)
    {
        var (server, client) = await StartAsync();
        await using var _ = server;
        // Declared after the server so that it is disposed before it.
        using var __ = client;

        var answer = await client.ChangeAsync(change[0], "c-1", change[1..]);

        Assert.Equal(("done", coins, cards, deck), (answer["outcome"], answer["coins"], answer["cards"], answer["deckcards"]));
        var stored = await client.GetDataAsync();
        Assert.Equal((coins, cards, deck), (stored["coins"], stored["cards"], stored["deckcards"]));
    }

    /// <summary>
    /// The rows start from the same account. Cards 5 and 7 are both at level 5, but their third
    /// number, 3, is already the top; 1 and 5 are both at level 5 but are different cards. In
    /// "0$99" the first card is owned, so the row also shows that no part of a list is carried out
    /// when a later ID fails.
    /// </summary>
    public static TheoryData<string[], string> Cheats => new()
    {
        { ["levelupcard", "carduserid", "6"], "is not a wrestler card" },
        { ["levelupcard", "carduserid", "5"], "is at level 5; only levels 1 to 4 can be bought" },
        { ["levelupcard", "carduserid", "99"], "owns no card with card user ID 99" },
        { ["levelupcard", "carduserid", "x"], "\"carduserid\" is not a number" },
        { ["fusecard", "carduserid", "1", "partneruserid", "1"], "cannot fuse with itself" },
        { ["fusecard", "carduserid", "0", "partneruserid", "1"], "both cards must be at level 5" },
        { ["fusecard", "carduserid", "5", "partneruserid", "7"], "below the top" },
        { ["fusecard", "carduserid", "1", "partneruserid", "5"], "the partner is card 0, not card 11" },
        { ["fusecard", "carduserid", "3", "partneruserid", "4"], "is not a wrestler card" },
        { ["fusecard", "carduserid", "1"], "it has no \"partneruserid\"" },
        { ["sellcards", "carduserids", "0$0"], "names card user ID 0 twice" },
        { ["sellcards", "carduserids", "0$99"], "owns no card with card user ID 99" },
        { ["sellcards", "carduserids", "-1"], "is not a card user ID" },
        { ["sellcards", "carduserids", ""], "no card is named" },
        { ["setdeck", "deckcards", "0$3$4"], "the deck holds 2 manager cards; a deck holds at most one" },
        { ["setdeck", "deckcards", "0$0"], "names card user ID 0 twice" },
        { ["setdeck", "deckcards", "0$99"], "owns no card with card user ID 99" },
        { ["setdeck", "deckcards", "0$x"], "is not a card user ID" },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task AChangeAgainstTheRulesIsRefusedWithItsReasonAndNothingStoredChanges(string[] change, string reason)
    {
        var (server, client) = await StartAsync();
        await using var _ = server;
        using var __ = client;
        var before = Account(await client.GetDataAsync());

        var answer = await client.ChangeAsync(change[0], "c-1", change[1..]);

        Assert.Equal("refused", answer["outcome"]);
        Assert.Contains(reason, answer["reason"], StringComparison.Ordinal);
        Assert.Equal(before, Account(answer));
        Assert.Equal(before, Account(await client.GetDataAsync()));
    }

    [Theory]
    [InlineData(0, "at level 0; only levels 1 to 4")]
    [InlineData(5, "at level 5; only levels 1 to 4")]
    [InlineData(6, "at level 6; only levels 1 to 4")]
    public async Task ALevelUpIsBoundToTheLevelsThatCanBeBought(int level, string reason)
    {
        var (server, client) = await StartAsync(cards: $"11${level}$1$0");
        await using var _ = server;
        using var __ = client;

        var answer = await client.ChangeAsync("levelupcard", "c-1", "carduserid", "0");

        Assert.Equal(("refused", "10000", $"11${level}$1$0"), (answer["outcome"], answer["coins"], answer["cards"]));
        Assert.Contains(reason, answer["reason"], StringComparison.Ordinal);
    }

    [Fact]
    public async Task ALevelUpTheWalletCannotPayIsRefused()
    {
        // One coin less than the 250 a level-up from level 1 costs.
        var (server, client) = await StartAsync(coins: 249);
        await using var _ = server;
        using var __ = client;

        var answer = await client.ChangeAsync("levelupcard", "c-1", "carduserid", "0");

        Assert.Equal(("refused", "not enough coins", "249", Cards), (answer["outcome"], answer["reason"], answer["coins"], answer["cards"]));
    }

    /// <summary>
    /// Drops fields such as the outcome and reason, which would make a change's answer differ from
    /// an account answer. The lists are compared pair by pair, so both messages must give these
    /// fields in the same order.
    /// </summary>
    static List<KeyValuePair<string, string>> Account(WireMessage message) =>
        message.Where(e => e.Key is "coins" or "crystals" or "level" or "xp" or "inbox" or "cards" or "deckcards").ToList();
}
