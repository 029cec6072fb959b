/*
 * Sends purchases, pack openings and energy refills over a real connection and checks the answers
 * against the account the server stores. A test joins a player on a fresh server, adjusts the
 * account with SetAccountAsync where the starting wallet will not do, then calls ChangeAsync,
 * which returns the "accountchange" answer. The request ID links the steps: after success the same
 * ID must bring back the first result marked as repeated, while after a refusal it stays usable.
 * Refusals are checked by their reason and by what the account holds afterwards. FullInboxTests
 * works the same way under a small inbox cap, with redeemed codes too.
 */
namespace Ringside.Server.Tests;

/// <summary>Purchases the server performs: each debits and credits in one transaction, once per request ID.</summary>
public sealed class StoreTests
{
    // A new account has 1000 coins and 20 crystals; coin offer 0 costs 20 crystals for 1000 coins.
    static readonly string[] Wallet = ["coins", "crystals"];

    /// <summary>
    /// The values stay strings as they came over the wire, so they are compared with "2000", not
    /// with a number.
    /// </summary>
    static (string, string) WalletOf(Protocol.WireMessage m) => (m[Wallet[0]], m[Wallet[1]]);

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task APurchaseIsAnsweredWithTheAccountAndARepeatedRequestIsAppliedOnceAlsoAfterARestart(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = await server.JoinAsync("Player_1");

        var bought = await client.ChangeAsync("buycoins", "r-1", "offer", "0");
        var again = await client.ChangeAsync("buycoins", "r-1", "offer", "0");

        Assert.Equal(("buycoins", "r-1", "done", "0"), (bought["request"], bought["requestid"], bought["outcome"], bought["repeated"]));
        Assert.Equal(("2000", "0"), WalletOf(bought));
        Assert.Equal(("done", "1", "2000", "0"), (again["outcome"], again["repeated"], again["coins"], again["crystals"]));
        // The restart ends the old connection and the server's memory but keeps the database, so
        // the "repeated" expected below has to come from stored data. The old client's token is
        // presented again on a new connection.
        await server.RestartAsync(backend);
        using var back = await server.ReconnectAsync(client);
        Assert.Equal(("2000", "0"), WalletOf(await back.GetDataAsync()));
        Assert.Equal("1", (await back.ChangeAsync("buycoins", "r-1", "offer", "0"))["repeated"]);
        // A third debit would show here: the wallet must still be what the single purchase left,
        // 1000 + 1000 coins and 20 - 20 crystals.
        Assert.Equal(("2000", "0"), WalletOf(await back.GetDataAsync()));
    }

    [Fact]
    public async Task ABoughtPackLandsInTheInboxAndItsOpeningIsDrawnByTheServerOnce()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        string starter = (await client.GetDataAsync())["cards"];

        // Exactly the price of pack 3, so the purchase must leave 0 coins and a second one could
        // not be paid.
        await server.SetAccountAsync(client.PlayerId, a => a with { Coins = 4000 });
        var bought = await client.ChangeAsync("buypack", "buy-1", "pack", "3");
        var opened = await client.ChangeAsync("openpack", "open-1", "pack", "3");
        var again = await client.ChangeAsync("openpack", "open-1", "pack", "3");
        var another = await client.ChangeAsync("openpack", "open-2", "pack", "3");

        Assert.Equal(("0", "3"), (bought["coins"], bought["inbox"]));
        // Cards are joined by "_" and their fields by "$". Field 0 tells which card it is and
        // field 3 is its card user ID, the number that sets a player's copies apart.
        var won = opened["woncards"].Split('_').Select(e => e.Split('$').Select(int.Parse).ToArray()).ToList();
        Assert.Equal(5, won.Select(c => c[0]).Distinct().Count());
        Assert.Contains(won[0][0], TestServer.Catalogue.OfType(Server.Rules.CardCatalogue.Champion));
        // The second argument of Range is a count: the five cards must carry IDs 25 to 29, in the
        // order won.
        Assert.Equal(Enumerable.Range(25, 5), won.Select(c => c[3]));
        Assert.Equal((starter + "_" + opened["woncards"], ""), (opened["cards"], opened["inbox"]));
        // The same cards under the same request ID show that the repeat returned the stored draw
        // instead of drawing again.
        Assert.Equal((opened["woncards"], opened["cards"], "1"), (again["woncards"], again["cards"], again["repeated"]));
        // A fresh request ID counts as a new opening, and the one pack bought is already gone, so
        // this is refused.
        Assert.Equal(("refused", "the inbox holds no unopened pack of type 3"), (another["outcome"], another["reason"]));
        Assert.Equal(opened["cards"], another["cards"]);
    }

    [Fact]
    public async Task ASpecialCardIsAddedWithTheNextFreeCardUserId()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        // The two cards hold IDs 0 and 2, which leaves a gap at 1. The new card must fill that gap
        // rather than take 3, and the price is 100 - 20 = 80 crystals.
        await server.SetAccountAsync(client.PlayerId, a => a with { Crystals = 100, Cards = "1$1$1$0_1$1$1$2" });

        var bought = await client.ChangeAsync("buyspecial", "s-1", "offer", "1");

        Assert.Equal(("20", "1$1$1$0_1$1$1$2_101$1$1$1", "1"), (bought["crystals"], bought["cards"], bought["carduserid"]));
    }

    [Fact]
    public async Task AnEnergyRefillCostsItsDiamondsAndTheEventBarCostsMoreAfterTwoLadderRefillsThatDay()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        await server.SetAccountAsync(client.PlayerId, a => a with { Crystals = 500 });

        var prices = new List<string>();
        // Bar "0" is the event bar and "1" the ladder bar. The first event refill costs 50, and
        // after the two ladder refills the next costs 100.
        foreach (string bar in new[] { "0", "1", "1", "0" })
            prices.Add((await client.ChangeAsync("refillenergy", "e-" + prices.Count, "bar", bar))["price"]);

        Assert.Equal(["50", "50", "50", "100"], prices);
        // 500 - (50 + 50 + 50 + 100) = 250, so the prices quoted are also the amounts debited.
        Assert.Equal("250", (await client.GetDataAsync())["crystals"]);
    }

    /// <summary>
    /// Each row is a request (type, request ID, then key and value pairs) and a fragment of the
    /// expected reason. They run against a new account's 1000 coins and 20 crystals, which is what
    /// makes the "not enough" rows fail. The last three break the request ID itself: empty, with a
    /// space, and 65 characters long.
    /// </summary>
    public static TheoryData<string[], string> BadPurchases => new()
    {
        { ["buycoins", "r-2", "offer", "1"], "not enough crystals" },
        { ["buycoins", "r-2", "offer", "3"], "\"offer\" 3 is not one of the 3 offers" },
        { ["buycoins", "r-2", "offer", "-1"], "\"offer\" -1 is not one of" },
        { ["buycoins", "r-2", "offer", "lots"], "\"offer\" is not a number" },
        { ["buycoins", "r-2"], "it has no \"offer\"" },
        { ["buypack", "r-2", "pack", "2"], "not enough coins" },
        { ["buypack", "r-2", "pack", "4"], "\"pack\" 4 is not a pack on sale" },
        { ["buyspecial", "r-2", "offer", "0"], "not enough crystals" },
        { ["buyspecial", "r-2", "offer", "5"], "\"offer\" 5 is not one of the 5 offers" },
        { ["openpack", "r-2", "pack", "0"], "the inbox holds no unopened pack of type 0" },
        { ["openpack", "r-2", "pack", "4"], "\"pack\" 4 is not a pack that holds cards" },
        { ["refillenergy", "r-2", "bar", "1"], "not enough crystals" },
        { ["refillenergy", "r-2", "bar", "2"], "\"bar\" 2 is not an energy bar" },
        { ["buycoins", "", "offer", "0"], "\"requestid\" must be" },
        { ["buycoins", "a b", "offer", "0"], "\"requestid\" must be" },
        { ["buycoins", new string('x', 65), "offer", "0"], "\"requestid\" must be" },
    };

    [Theory]
    [MemberData(nameof(BadPurchases))]
    public async Task AnUnacceptablePurchaseIsRefusedWithItsReasonAndNothingStoredChanges(string[] request, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        var before = (await client.GetDataAsync()).Where(e => e.Key != "newaccount").ToList();

        // For the row without an "offer" the slice is empty, so the request goes out with its type
        // and ID alone.
        var answer = await client.ChangeAsync(request[0], request[1], request[2..]);

        Assert.Equal("refused", answer["outcome"]);
        Assert.Contains(reason, answer["reason"], StringComparison.Ordinal);
        // The answer's account (and daily state, when it carries one) is the stored one, unchanged.
        Assert.Equal(before.Where(b => b.Key != "type" && answer.ContainsKey(b.Key)), answer.Where(e => e.Key != "type" && before.Any(b => b.Key == e.Key)));
        // The comparison above covers just the keys both messages share and would pass on an
        // answer without account data; this makes sure the account was there.
        Assert.True(answer.ContainsKey("deckcards"));
        Assert.Equal(before, (await client.GetDataAsync()).Where(e => e.Key != "newaccount"));
        // Logged does not wait, so the refusal must already be in the log once the account request
        // above has been answered.
        Assert.True(server.Logged($"refused \"{request[0]}\""));
    }

    /// <summary>
    /// The second attempt reuses the ID with a different offer and must count as new ("repeated" is
    /// "0"): a refusal does not use up the ID.
    /// </summary>
    [Fact]
    public async Task ARefusedRequestLeavesItsIdFreeForALaterAttempt()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");

        Assert.Equal("refused", (await client.ChangeAsync("buycoins", "r-3", "offer", "1"))["outcome"]);
        var later = await client.ChangeAsync("buycoins", "r-3", "offer", "0");

        Assert.Equal(("done", "0", "2000"), (later["outcome"], later["repeated"], later["coins"]));
    }
}

/// <summary>Packs that would not fit the inbox's size cap are refused whole, as gifts are.</summary>
public sealed class FullInboxTests
{
    // Two packs fill an inbox of this cap: a third does not fit.
    static readonly ServerLimits TwoPacks = TestServer.Roomy with { MaxInboxChars = 30 };
    /// <summary>
    /// 18 characters: two one-character packs and a 16-character separator. A third pack would add
    /// 17 more and make 35, over the cap of 30.
    /// </summary>
    const string FullInbox = "1_inboxseparator_1";

    [Fact]
    public async Task APackBoughtOrRedeemedIntoAFullInboxIsRefusedAndTakesNothingWhileOpeningStillWorks()
    {
        await using var server = await TestServer.StartAsync(limits: TwoPacks);
        // The code goes straight into the server's database, with one pack of type 1 as its prize.
        Assert.True(await new Storage.CodeStore(server.Database.Database).AddAsync("PACK", "p1", null));
        using var client = await server.JoinAsync("Player_1");
        await server.SetAccountAsync(client.PlayerId, a => a with { Inbox = FullInbox });
        var before = await client.GetDataAsync();

        var bought = await client.ChangeAsync("buypack", "b-1", "pack", "0");
        await client.SendAsync("type", "redeemcode", "playerid", client.PlayerId, "code", "PACK");
        // A refused code answers in the same "prize" field, with "inboxfull" in place of a prize.
        var redeemed = (await client.ExpectAsync("redeemresult"))["prize"];
        var afterRefusals = await client.GetDataAsync();
        var opened = await client.ChangeAsync("openpack", "o-1", "pack", "1");
        await client.SendAsync("type", "redeemcode", "playerid", client.PlayerId, "code", "PACK");
        var redeemedWithRoom = (await client.ExpectAsync("redeemresult"))["prize"];

        Assert.Equal(("refused", "the inbox is full", before["coins"], FullInbox), (bought["outcome"], bought["reason"], bought["coins"], bought["inbox"]));
        Assert.Equal("inboxfull", redeemed);
        // Objectives are compared as well, so a refused purchase that still counted towards the
        // day's goals would fail here.
        Assert.Equal((before["coins"], before["inbox"], before["objectives"]), (afterRefusals["coins"], afterRefusals["inbox"], afterRefusals["objectives"]));
        Assert.True(server.Logged("refused \"buypack\" b-1: the inbox is full"));
        // Opening takes a pack out, so it goes on; the code left unspent gives its pack once there is room.
        Assert.Equal(("done", "1"), (opened["outcome"], opened["inbox"]));
        Assert.Equal("p1", redeemedWithRoom);
    }
}
