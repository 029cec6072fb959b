/*
 * Tests a player's account as a client sees it over the wire. The first class creates an account
 * by a raw hello, checks its starter cards and deck, and checks that an unknown request leaves the
 * connection usable. The second sends account updates that must change nothing, then changes the
 * account on the server's side and expects the next getdata to show it, also after a restart. Each
 * test starts its own server, and answers are compared as ordered key and value lists.
 */
using Ringside.Server.Rules;

namespace Ringside.Server.Tests;

public sealed class AccountTests
{
    /// <summary>
    /// The keys of a getdata answer in the order they are sent. The comparison is by sequence, so a
    /// key moved, added or dropped on the server fails the test.
    /// </summary>
    static readonly string[] AccountKeys =
        ["type", "coins", "crystals", "level", "xp", "rtcprogress", "event2progress", "inbox", "cards", "deckcards", "decks", "activedeck", "friends", "newaccount", "wins", "losses", "objectives",
            "lastdailycollect", "dailycollectable", "energyevent", "energyrtc", "energyrtcseconds"];

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task ANewAccountStartsWithALegalStarterCollectionAndIsMarkedNewOnce(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = await server.ConnectRawAsync();
        await client.SendAsync("type", "hello", "id", "Player_new", "token", "");
        Assert.Equal("sessiontoken", (await client.ReceiveAsync()).Type);
        // The hello was sent by hand on a raw connection, so the client's own identity is set by
        // hand too.
        client.PlayerId = "Player_new";
        client.Name = "Newcomer";

        var first = await client.GetDataAsync();
        var second = await client.GetDataAsync();

        Assert.Equal(AccountKeys, first.Select(e => e.Key));
        // The flag belongs to the first answer alone: asking twice gives 1 and then 0, with
        // nothing else sent in between.
        Assert.Equal(("1", "0"), (first["newaccount"], second["newaccount"]));
        Assert.Equal(("1000", "20", "1", "0", "0", "0_0_0_0_0_0", "", ""),
            (first["coins"], first["crystals"], first["level"], first["xp"], first["rtcprogress"], first["event2progress"], first["inbox"], first["friends"]));

        // Cards are joined by "_" and the four numbers of a card by "$": index 0 is the card ID,
        // which is looked up in the catalogue, and index 3 is the user ID, which the deck refers
        // to.
        var cards = first["cards"].Split('_').Select(e => e.Split('$').Select(int.Parse).ToArray()).ToList();
        // Maps each card ID back to its type, because the catalogue is asked here by type. A
        // starter card outside these five types would throw on the lookup below.
        var typeOf = new Dictionary<int, int>();
        foreach (int type in new[] { CardCatalogue.Red, CardCatalogue.Green, CardCatalogue.Blue, CardCatalogue.Move, CardCatalogue.Manager })
            foreach (int id in TestServer.Catalogue.OfType(type))
                typeOf[id] = type;
        Assert.Equal(25, cards.Count);
        Assert.All(cards, c => Assert.Equal((1, 1), (c[1], c[2])));
        // User IDs run from 0 to 24 in list order. The deck check at the end depends on this, as
        // it uses a user ID as an index into the cards.
        Assert.Equal(Enumerable.Range(0, 25), cards.Select(c => c[3]));
        var counts = cards.GroupBy(c => typeOf[c[0]]).ToDictionary(g => g.Key, g => g.Count());
        // The five counts add up to the 25 cards: 2 + 10 + 8 + 4 + 1.
        Assert.Equal((2, 10, 8, 4, 1), (counts[CardCatalogue.Red], counts[CardCatalogue.Green], counts[CardCatalogue.Blue], counts[CardCatalogue.Move], counts[CardCatalogue.Manager]));

        var deck = first["deckcards"].Split('$').Select(int.Parse).ToList();
        Assert.Equal(20, deck.Count);
        Assert.Equal(deck.Count, deck.Distinct().Count());
        // Takes each deck entry's card by position, then its type, and allows exactly one manager
        // among the 20.
        Assert.Single(deck, userId => typeOf[cards[userId][0]] == CardCatalogue.Manager);
    }

    [Fact]
    public async Task AnUnknownRequestIsLoggedAndIgnored()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");

        await client.SendAsync("type", "nosuchrequest", "a", "b");

        // The next answer is the one to getdata, which shows that the unknown request neither
        // closed the connection nor got an answer of its own.
        Assert.Equal("getdata", (await client.GetDataAsync()).Type);
        Assert.True(server.Logged("request \"nosuchrequest\" is not served; ignored"));
    }
}

/// <summary>The account updates a game once sent: each is answered with the server's own account and sets nothing.</summary>
public sealed class AccountUpdateTests
{
    // The cheats a raw client tried; {card} is a catalogue card, {monster} a monster card never bought.
    public static TheoryData<string[]> Cheats => new()
    {
        { ["updatemoneyonserver", "coins", "1000000", "crystals", "1000000"] },
        { ["updatemoneyonserver", "coins", "-1", "crystals", "5"] },
        { ["updatelevelonserver", "level", "1000", "xp", "999999"] },
        { ["updatecardsonserver", "cards", "{monster}$1$1$0_{card}$5$3$1", "deckcards", "0$1"] },
        { ["updatecardsonserver", "cards", "{card}$1$1$0", "deckcards", "0$0"] },
        { ["updateinboxonserver", "inbox", string.Join("_inboxseparator_", Enumerable.Repeat("3", 100))] },
        { ["updateinboxonserver", "inbox", "g999999$Me$Player_1"] },
        { ["updateinboxonserver", "inbox", new string('x', 250_000)] },
        { ["updatertconserver", "rtc", "71"] },
        { ["updateevent2onserver", "event2", "1000_1000_1000_1000_1000_1000"] },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task AnUpdateIsRefusedWithTheServersAccountAndNothingStoredChanges(string[] update)
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        // Leaves out the two entries that may differ without the account having changed: "type"
        // names the message, and "newaccount" drops from 1 to 0 after the first answer.
        var before = (await client.GetDataAsync()).Where(e => e.Key is not ("type" or "newaccount")).ToList();
        // The ID of the first card the player really owns, so that some of the updates mix an
        // owned card with false levels or a repeated deck entry.
        string card = before.Single(e => e.Key == "cards").Value.Split('$')[0];
        string monster = TestServer.Catalogue.OfType(4)[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
        var request = new List<string> { "type", update[0], "playerid", client.PlayerId };
        // The first element of a case is the request type. The rest are keys and values in turn,
        // with the placeholders filled in now because the card IDs are known only once the account
        // exists.
        request.AddRange(update.Skip(1).Select(v => v.Replace("{card}", card).Replace("{monster}", monster)));

        await client.SendAsync([.. request]);
        var answer = await client.ExpectAsync("accountchange");

        Assert.Equal((update[0], "refused", "the server keeps the account itself; an update sets nothing"), (answer["request"], answer["outcome"], answer["reason"]));
        // Compares only the keys both messages hold, since the answer also carries request,
        // outcome and reason. Order counts as well as value.
        Assert.Equal(before.Where(e => answer.TryGetValue(e.Key, out _)), answer.Where(e => before.Any(b => b.Key == e.Key)));
        // Asks again, because a correct answer to the update does not by itself show that the
        // stored account was left alone.
        Assert.Equal(before, (await client.GetDataAsync()).Where(e => e.Key is not ("type" or "newaccount")));
        Assert.True(server.Logged($"Player_1: refused \"{update[0]}\""));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task TheAccountTheServerChangedIsWhatTheNextAnswerHoldsAlsoAfterARestart(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = await server.JoinAsync("Player_1");
        // Sets values that differ from the starter account's, so an answer built from defaults
        // cannot pass.
        await server.SetAccountAsync(client.PlayerId, a => a with
        {
            Coins = 4321,
            Crystals = 5,
            Level = 7,
            Xp = 150,
            Cards = "12$3$1$0_40$1$2$1",
            DeckCards = "0$1",
            RtcProgress = 26,
            Event2Progress = "1_2_3_0_0_0",
            Inbox = "0_inboxseparator_3",
        });
        // The values in the order of the first ten getdata keys, from type to deckcards. Take cuts
        // the answers below to this length.
        var expected = new[] { "getdata", "4321", "5", "7", "150", "26", "1_2_3_0_0_0", "0_inboxseparator_3", "12$3$1$0_40$1$2$1", "0$1" };

        Assert.Equal(expected, (await client.GetDataAsync()).Select(e => e.Value).Take(expected.Length));

        // A change held only in the running server's memory would be lost here, so the second
        // comparison needs the values to have been stored.
        await server.RestartAsync(backend);
        using var again = await server.ReconnectAsync(client);
        Assert.Equal(expected, (await again.GetDataAsync()).Select(e => e.Value).Take(expected.Length));
    }
}
