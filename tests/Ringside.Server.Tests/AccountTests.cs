using Ringside.Server.Rules;

namespace Ringside.Server.Tests;

public sealed class AccountTests
{
    static readonly string[] AccountKeys =
        ["type", "coins", "crystals", "level", "xp", "rtcprogress", "event2progress", "inbox", "cards", "deckcards", "friends", "newaccount", "wins", "losses"];

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task ANewAccountStartsWithALegalStarterCollectionAndIsMarkedNewOnce(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = await server.ConnectRawAsync();
        await client.SendAsync("type", "hello", "id", "Player_new", "token", "");
        Assert.Equal("sessiontoken", (await client.ReceiveAsync()).Type);
        client.PlayerId = "Player_new";
        client.Name = "Newcomer";

        var first = await client.GetDataAsync();
        var second = await client.GetDataAsync();

        Assert.Equal(AccountKeys, first.Select(e => e.Key));
        Assert.Equal(("1", "0"), (first["newaccount"], second["newaccount"]));
        Assert.Equal(("1000", "20", "1", "0", "0", "0_0_0_0_0_0", "", ""),
            (first["coins"], first["crystals"], first["level"], first["xp"], first["rtcprogress"], first["event2progress"], first["inbox"], first["friends"]));

        var cards = first["cards"].Split('_').Select(e => e.Split('$').Select(int.Parse).ToArray()).ToList();
        var typeOf = new Dictionary<int, int>();
        foreach (int type in new[] { CardCatalogue.Red, CardCatalogue.Green, CardCatalogue.Blue, CardCatalogue.Move, CardCatalogue.Manager })
            foreach (int id in TestServer.Catalogue.OfType(type))
                typeOf[id] = type;
        Assert.Equal(25, cards.Count);
        Assert.All(cards, c => Assert.Equal((1, 1), (c[1], c[2])));
        Assert.Equal(Enumerable.Range(0, 25), cards.Select(c => c[3]));
        var counts = cards.GroupBy(c => typeOf[c[0]]).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal((2, 10, 8, 4, 1), (counts[CardCatalogue.Red], counts[CardCatalogue.Green], counts[CardCatalogue.Blue], counts[CardCatalogue.Move], counts[CardCatalogue.Manager]));

        var deck = first["deckcards"].Split('$').Select(int.Parse).ToList();
        Assert.Equal(20, deck.Count);
        Assert.Equal(deck.Count, deck.Distinct().Count());
        Assert.Single(deck, userId => typeOf[cards[userId][0]] == CardCatalogue.Manager);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task EveryUpdateIsWhatTheNextAccountAnswerHoldsAlsoAfterARestart(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = await server.JoinAsync("Player_1");
        string id = client.PlayerId;

        await client.SendAsync("type", "updatemoneyonserver", "playerid", id, "coins", "4321", "crystals", "5");
        await client.SendAsync("type", "updatelevelonserver", "playerid", id, "level", "7", "xp", "150");
        await client.SendAsync("type", "updatecardsonserver", "playerid", id, "cards", "12$3$1$0_40$1$2$1", "deckcards", "0$1");
        await client.SendAsync("type", "updatertconserver", "playerid", id, "rtc", "26");
        await client.SendAsync("type", "updateevent2onserver", "playerid", id, "event2", "1_2_3_0_0_0");
        await client.SendAsync("type", "updateinboxonserver", "playerid", id, "inbox", "0_inboxseparator_3");
        await client.SendAsync("type", "iamalive");
        var expected = new[] { "getdata", "4321", "5", "7", "150", "26", "1_2_3_0_0_0", "0_inboxseparator_3", "12$3$1$0_40$1$2$1", "0$1", "", "0", "0", "0" };

        Assert.Equal(expected, (await client.GetDataAsync()).Select(e => e.Value));

        await server.RestartAsync(backend);
        using var again = await server.ReconnectAsync(client);
        Assert.Equal(expected, (await again.GetDataAsync()).Select(e => e.Value));
    }

    [Fact]
    public async Task AnUpdateThatIsNotANumberIsRefusedAndTheStoredValueStays()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");

        await client.SendAsync("type", "updatemoneyonserver", "playerid", client.PlayerId, "coins", "lots", "crystals", "1");
        await client.SendAsync("type", "updatelevelonserver", "playerid", client.PlayerId, "level", "2");

        Assert.Equal(("1000", "1"), ((await client.GetDataAsync())["coins"], (await client.GetDataAsync())["level"]));
        Assert.True(server.Logged("refused \"updatemoneyonserver\": \"coins\" is not a number"));
        Assert.True(server.Logged("refused \"updatelevelonserver\": it has no \"xp\""));
    }

    [Fact]
    public async Task AnUnknownRequestIsLoggedAndIgnored()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");

        await client.SendAsync("type", "nosuchrequest", "a", "b");

        Assert.Equal("getdata", (await client.GetDataAsync()).Type);
        Assert.True(server.Logged("request \"nosuchrequest\" is not served; ignored"));
    }
}

public sealed class SnapshotTests
{
    // The starter collection's card 0 is a catalogue card; the account owns card user IDs 0 to 24.
    public static TheoryData<string[], string> BadSnapshots => new()
    {
        { ["updatemoneyonserver", "coins", "-1", "crystals", "5"], "\"coins\" is -1" },
        { ["updatemoneyonserver", "coins", "5", "crystals", "2147483647"], "\"crystals\" is 2147483647" },
        { ["updatelevelonserver", "level", "0", "xp", "5"], "\"level\" is 0" },
        { ["updatelevelonserver", "level", "3", "xp", "-20"], "\"xp\" is -20" },
        { ["updatertconserver", "rtc", "500"], "\"rtc\" is 500" },
        { ["updateevent2onserver", "event2", "1_2_3"], "has 3 parts" },
        { ["updateevent2onserver", "event2", "1_2_-3_0_0_0"], "stage \"-3\"" },
        { ["updatecardsonserver", "cards", "-1$-1$-1$-1", "deckcards", ""], "is not four numbers" },
        { ["updatecardsonserver", "cards", "x", "deckcards", ""], "is not four numbers" },
        { ["updatecardsonserver", "cards", "999999$1$1$0", "deckcards", "0"], "not in the catalogue" },
        { ["updatecardsonserver", "cards", "{card}$9$1$0", "deckcards", "0"], "a level that does not exist" },
        { ["updatecardsonserver", "cards", "{card}$1$1$0_{card}$1$1$0", "deckcards", "0"], "given twice" },
        { ["updatecardsonserver", "cards", "{card}$1$1$0", "deckcards", "0$7"], "does not own" },
        { ["updatecardsonserver", "cards", "{card}$1$1$0", "deckcards", "0$0"], "twice" },
    };

    [Theory]
    [MemberData(nameof(BadSnapshots))]
    public async Task ASnapshotOutOfBoundsIsRefusedWholeWithItsReasonAndTheAccountStays(string[] update, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        var before = (await client.GetDataAsync()).Select(e => e.Value).ToList();
        string card = before[8].Split('$')[0];
        var request = new List<string> { "type", update[0], "playerid", client.PlayerId };
        request.AddRange(update.Skip(1).Select(v => v.Replace("{card}", card)));

        await client.SendAsync([.. request]);

        Assert.Equal(before, (await client.GetDataAsync()).Select(e => e.Value));
        Assert.True(server.Logged($"Player_1: refused \"{update[0]}\": the snapshot is refused: "));
        Assert.True(server.Logged(reason));
    }

    [Fact]
    public async Task ASnapshotWithinBoundsIsStored()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        string card = (await client.GetDataAsync())["cards"].Split('$')[0];

        await client.SendAsync("type", "updatecardsonserver", "playerid", client.PlayerId, "cards", $"{card}$5$3$0_{card}$1$1$9", "deckcards", "9$0");

        var after = await client.GetDataAsync();
        Assert.Equal(($"{card}$5$3$0_{card}$1$1$9", "9$0"), (after["cards"], after["deckcards"]));
    }
}
