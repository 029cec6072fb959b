/*
 * Drives friend requests, friend lists and coin gifts through real test clients connected to a
 * test server. Every test starts its own server, joins its players, acts as one of them and then
 * reads the result from the other side: a pushed message, a fresh account load or the server's
 * log. Where a test sends a message without reading its answer, SyncAsync follows, so that the
 * effect is in place before another connection looks for it. OnlyRequestAsync and ReadRequests
 * turn the request list into fields, whose first two are what an accept message has to carry.
 */
using Ringside.Protocol;

namespace Ringside.Server.Tests;

public sealed class FriendTests
{
    /// <summary>The request list read the way the game reads it: brackets dropped, quotes and white space removed.</summary>
    static List<string[]> ReadRequests(string text) =>
        text.Replace(")", "").Replace("(", "").Replace("'", "\"").Split("$reqsep$", StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => entry.Split(',').Select(f => string.Concat(f.Where(c => c != '"' && !char.IsWhiteSpace(c)))).ToArray())
            .ToList();

    /// <summary>
    /// Fetches the client's waiting requests and fails unless there is exactly one. The fields come
    /// back in the order request id, sender's id, recipient's id, sender's name. The sender's
    /// request must have been settled first, or the list is still empty.
    /// </summary>
    static async Task<string[]> OnlyRequestAsync(TestClient client)
    {
        await client.SendAsync("type", "getfriendrequests");
        // This takes the next message rather than skipping ahead to a type, so anything else still
        // unread on the client fails the type check below.
        var answer = await client.ReceiveAsync();
        Assert.Equal("friendrequests", answer.Type);
        return Assert.Single(ReadRequests(answer["requests"]));
    }

    /// <summary>
    /// Runs once for each storage backend, since requests, friendships, gifts and the once-a-day
    /// rule all have to hold whichever one keeps them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task AnAcceptedRequestMakesBothFriendsAndADailyGiftReachesTheInboxNamedByTheSender(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var a = await server.JoinAsync("Player_A", "Ann Lee");
        using var b = await server.JoinAsync("Player_B", "Bo");

        // The recipient is named here by display name; other tests pass a player id in the same
        // key, and the server resolves both.
        await a.SendAsync("type", "sendfriendrequest", "playerid", a.PlayerId, "targetname", "Bo");
        await a.SyncAsync();
        var request = await OnlyRequestAsync(b);
        // The name reads "AnnLee" because ReadRequests strips white space. The server still holds
        // "Ann Lee", as the friends list further down shows.
        Assert.Equal(("Player_A", "Player_B", "AnnLee"), (request[1], request[2], request[3]));

        // An accept carries both the request's id and its sender's id, taken from the entry the
        // recipient was shown.
        await b.SendAsync("type", "acceptfriendrequest", "requestid", request[0], "targetid", request[1]);
        await b.SyncAsync();
        // The sender hears of it unasked, so its open friends view shows the new friend.
        Assert.Equal("#id#Player_B#name#Bo#image#", (await a.ExpectAsync("friends", skipping: "friendrequestresult"))["friends"]);
        // The pushed list could differ from the stored one, so both accounts are loaded as well:
        // the friendship has to be there from either side.
        Assert.Equal("#id#Player_B#name#Bo#image#", (await a.GetDataAsync())["friends"]);
        Assert.Equal("#id#Player_A#name#Ann Lee#image#", (await b.GetDataAsync())["friends"]);

        // The first gift claims another giver's name and id, the second tells the truth. Only the
        // first can go through, because the second falls on the same day.
        await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", b.PlayerId, "gift", "g200$Someone Else$Player_X");
        await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", b.PlayerId, "gift", "g200$Ann Lee$Player_A");
        await a.SyncAsync();

        // One entry, carrying the real sender, shows that the server writes the name and id itself
        // and takes neither from the message.
        Assert.Equal("g200$Ann Lee$Player_A", (await b.GetDataAsync())["inbox"]);
        Assert.True(server.Logged("refused \"sendusergift\": a gift to Player_B is not given: alreadytoday"));
    }

    [Fact]
    public async Task ANameBeyondAsciiReachesFriendsWhole()
    {
        // The name mixes an accented Latin letter, a space and Arabic letters, so loss at any step
        // from greeting to storage to friends list would change the compared text.
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "Zo\u00eb \u0632\u064a\u0646");
        using var b = await server.JoinAsync("Player_B", "Bo");

        await MatchMoves.BefriendAsync(a, b);

        Assert.Equal("#id#Player_A#name#Zo\u00eb \u0632\u064a\u0646#image#", (await b.GetDataAsync())["friends"]);
    }

    [Fact]
    public async Task AGiftJoinsWhatIsAlreadyInTheInbox()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        await MatchMoves.BefriendAsync(a, b);
        // The inbox starts with two entries, "0" and "3", written straight to the account, so the
        // gift has something to be joined to.
        await server.SetAccountAsync(b.PlayerId, r => r with { Inbox = "0_inboxseparator_3" });

        await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", b.PlayerId, "gift", "g200$x$y");
        await a.SyncAsync();

        // The gift goes last, after one more separator, and the earlier entries keep their order.
        // The sent "x$y" is replaced by the sender's name and id.
        Assert.Equal("0_inboxseparator_3_inboxseparator_g200$Player_AName$Player_A", (await b.GetDataAsync())["inbox"]);
    }

    /// <summary>
    /// Each row breaks one rule: a recipient who is no friend, an amount other than 200, and an
    /// amount without its leading "g".
    /// </summary>
    public static TheoryData<string, string> RefusedGifts => new()
    {
        { "Player_C", "g200$A$Player_A" },
        { "Player_B", "g5000$A$Player_A" },
        { "Player_B", "200$A$Player_A" },
    };

    [Theory]
    [MemberData(nameof(RefusedGifts))]
    public async Task AGiftToANonFriendOrOfAnotherAmountIsRefused(string target, string gift)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        using var c = await server.JoinAsync("Player_C");
        await MatchMoves.BefriendAsync(a, b);

        await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", target, "gift", gift);
        await a.SyncAsync();

        // The target differs from row to row, so both possible recipients are checked; a gift
        // landing with the wrong player would show too.
        Assert.Equal("", (await b.GetDataAsync())["inbox"]);
        Assert.Equal("", (await c.GetDataAsync())["inbox"]);
        Assert.True(server.Logged("refused \"sendusergift\""));
    }

    [Fact]
    public async Task OnlyTheRecipientCanAcceptARequest()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        using var c = await server.JoinAsync("Player_C");
        await a.SendAsync("type", "sendfriendrequest", "playerid", a.PlayerId, "targetname", "Player_B");
        await a.SyncAsync();
        var request = await OnlyRequestAsync(b);

        // The request id and the sender's id are both genuine. The only thing wrong is who sends
        // them, so a refusal can rest on nothing else.
        await c.SendAsync("type", "acceptfriendrequest", "requestid", request[0], "targetid", "Player_A");
        await c.SyncAsync();

        Assert.Equal("", (await c.GetDataAsync())["friends"]);
        Assert.Equal("", (await a.GetDataAsync())["friends"]);
        // The request has to survive the failed accept unchanged, so that its real recipient can
        // still answer it.
        Assert.Equal(request, await OnlyRequestAsync(b));
    }

    [Fact]
    public async Task NamesCannotAddEntriesToAnotherPlayersLists()
    {
        await using var server = await TestServer.StartAsync();
        // The name holds the marks that part entries and fields in both lists: "$", "#", commas,
        // quotes and a bracket. Left in, they would read as a second friend or as extra request
        // fields.
        using var a = await server.JoinAsync("Player_A", "Evil$friend#id#Player_X#name#Fake','x','y','z')");
        using var b = await server.JoinAsync("Player_B");
        await a.SendAsync("type", "sendfriendrequest", "playerid", a.PlayerId, "targetname", "Player_B");
        await a.SyncAsync();

        var request = await OnlyRequestAsync(b);
        await b.SendAsync("type", "acceptfriendrequest", "requestid", request[0], "targetid", request[1]);
        await b.SyncAsync();

        // A comma kept in the name would split the entry into more than four fields.
        Assert.Equal(4, request.Length);
        // Letters, digits and the underscore stay while the marks go, so "Evil$friend#id#Player_X"
        // becomes "EvilfriendidPlayer_X" and the list still holds a single friend.
        Assert.Equal("#id#Player_A#name#EvilfriendidPlayer_XnameFakexyz#image#", (await b.GetDataAsync())["friends"]);
    }

    /// <summary>
    /// Pairs a target with the answer it must get, given the relations the test sets up first.
    /// Player_A appears by id and by name, as both must be recognised as the sender.
    /// </summary>
    public static TheoryData<string, string> FriendRequestTargets => new()
    {
        { "Player_A", "self" },
        { "Ann", "self" },
        { "Nobody", "unknown" },
        { "Player_F", "friend" },
        { "Player_W", "waiting" },
        { "Player_I", "incoming" },
        { "Bo", "sent" },
    };

    [Theory]
    [MemberData(nameof(FriendRequestTargets))]
    public async Task AFriendRequestIsAnsweredWithWhetherItWasSentAndARefusalChangesNothing(string target, string result)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "Ann");
        using var friend = await server.JoinAsync("Player_F");
        using var waiting = await server.JoinAsync("Player_W");
        using var incoming = await server.JoinAsync("Player_I");
        using var b = await server.JoinAsync("Player_B", "Bo");
        await MatchMoves.BefriendAsync(a, friend);
        // Leaves a request from Player_A unanswered, which makes a second one to Player_W
        // "waiting"; the next line leaves one the other way, which makes Player_I "incoming".
        await a.SendAsync("type", "sendfriendrequest", "playerid", a.PlayerId, "targetname", "Player_W");
        await incoming.SendAsync("type", "sendfriendrequest", "playerid", incoming.PlayerId, "targetname", "Player_A");
        await incoming.ExpectAsync("friendrequestresult");
        // Reads off the answer to the request to Player_W, so that the next result read belongs to
        // the target under test.
        await a.ExpectAsync("friendrequestresult");

        await a.SendAsync("type", "sendfriendrequest", "playerid", a.PlayerId, "targetname", target);
        var answer = await a.ExpectAsync("friendrequestresult");

        Assert.Equal((target, result), (answer["targetname"], answer["result"]));
        await a.SendAsync("type", "getfriendrequests");
        // The list shows received requests only, so Player_W is absent. Player_I must remain:
        // asking back neither accepts nor drops the request.
        Assert.Equal(["Player_I"], ReadRequests((await a.ExpectAsync("friendrequests"))["requests"]).Select(r => r[1]));
        await b.SendAsync("type", "getfriendrequests");
        // Player_B is the target only in the "sent" row; in the other rows nothing may have
        // reached it.
        Assert.Equal(result == "sent" ? ["Player_A"] : [], ReadRequests((await b.ExpectAsync("friendrequests"))["requests"]).Select(r => r[1]));
        await a.SendAsync("type", "getfriends");
        Assert.Equal("#id#Player_F#name#Player_FName#image#", (await a.ExpectAsync("friends"))["friends"]);
    }

    [Fact]
    public async Task TheGiverIsToldWhetherTheGiftWentOrWasAlreadyGivenToday()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        await MatchMoves.BefriendAsync(a, b);

        var results = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", b.PlayerId, "gift", "g200$x$y");
            var answer = await a.ExpectAsync("giftresult");
            Assert.Equal("Player_B", answer["targetid"]);
            results.Add(answer["result"]);
            // A gift that went is paid: the giver's account follows.
            if (answer["result"] == "sent")
                Assert.Equal("800", (await a.ExpectAsync("accountchange"))["coins"]);
        }

        Assert.Equal(["sent", "alreadytoday"], results);
    }

    [Fact]
    public async Task AGiftIsPaidFromTheSendersCoinsAndCollectedOnceByItsRecipient()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        using var poor = await server.JoinAsync("Player_C");
        await MatchMoves.BefriendAsync(a, b);
        await MatchMoves.BefriendAsync(poor, b);
        // 150 coins is less than the gift's 200. The two are friends, so the lack of coins is the
        // only ground for refusal.
        await server.SetAccountAsync(poor.PlayerId, r => r with { Coins = 150 });

        await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", b.PlayerId, "gift", "g200$x$y");
        Assert.Equal("sent", (await a.ExpectAsync("giftresult"))["result"]);
        var paid = await a.ExpectAsync("accountchange");
        await poor.SendAsync("type", "sendusergift", "playerid", poor.PlayerId, "targetid", b.PlayerId, "gift", "g200$x$y");
        var refused = await poor.ExpectAsync("giftresult");
        // The recipient, online, is told its inbox at once.
        string gift = (await b.ExpectAsync("inbox"))["inbox"];
        // Each attempt has its own request id, so the second is judged afresh instead of being
        // answered as a repeat of the first.
        var collected = await b.ChangeAsync("collectgift", "c-1", "gift", gift);
        var again = await b.ChangeAsync("collectgift", "c-2", "gift", gift);
        var forged = await b.ChangeAsync("collectgift", "c-3", "gift", "g999999$Me$Player_B");

        Assert.Equal(("sendusergift", "800"), (paid["request"], paid["coins"]));
        Assert.Equal("nocoins", refused["result"]);
        Assert.Equal("150", (await poor.GetDataAsync())["coins"]);
        Assert.Equal("g200$Player_AName$Player_A", gift);
        // 1000 coins plus the gift's 200 make 1200, and the inbox is empty because collecting
        // removes the entry.
        Assert.Equal(("done", "1200", "", "200"), (collected["outcome"], collected["coins"], collected["inbox"], collected["giftcoins"]));
        Assert.Equal(("refused", "the inbox holds no such gift", "1200"), (again["outcome"], again["reason"], again["coins"]));
        Assert.Equal(("refused", "1200"), (forged["outcome"], forged["coins"]));
    }
}
