/*
 * Checks the server's limits by lowering one of them and going just past it. The asynchronous
 * tests start a TestServer of their own, usually with limits cut down from TestServer.Roomy, join
 * clients and compare the answers, and often the log, with the cap. The two synchronous tests
 * drive GuessLimits and AddressLimits directly, with StoppedClock or ManualClock deciding the
 * time, so waits and expiry need no sleeping. Requests go out one after another, because which one
 * is refused depends on how many came before it.
 */
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>The caps on what players send each other, on guessing codes and on the connections held.</summary>
public sealed class CapTests
{
    /// <summary>
    /// Sends one friend request and returns the server's verdict. Waiting for the answer here makes
    /// sure this request is counted before the caller sends the next.
    /// </summary>
    static async Task<string> RequestFriendAsync(TestClient from, TestClient to)
    {
        await from.SendAsync("type", "sendfriendrequest", "playerid", from.PlayerId, "targetname", to.PlayerId);
        return (await from.ExpectAsync("friendrequestresult"))["result"];
    }

    [Fact]
    public async Task FriendRequestsAreCappedPerSenderInTheWindowAndPerRecipientWaiting()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { FriendRequestsPerSender = 2, MaxPendingFriendRequests = 2 });
        var players = new List<TestClient>();
        foreach (string id in new[] { "Player_A", "Player_B", "Player_C", "Player_D", "Player_E", "Player_F" })
            players.Add(await server.JoinAsync(id));
        var (a, b, c, d, e, f) = (players[0], players[1], players[2], players[3], players[4], players[5]);

        // A spends its two requests on B and C, so the one to D meets the sender's cap. One
        // request now waits at B: E's makes it two and F's finds the list full. E and F had sent
        // nothing before, so "full" comes from B's side.
        Assert.Equal(["sent", "sent", "toomany"], [await RequestFriendAsync(a, b), await RequestFriendAsync(a, c), await RequestFriendAsync(a, d)]);
        Assert.Equal(["sent", "full"], [await RequestFriendAsync(e, b), await RequestFriendAsync(f, b)]);
        await b.SendAsync("type", "getfriendrequests");
        Assert.Equal(2, (await b.ExpectAsync("friendrequests"))["requests"].Split("$reqsep$").Length);
        Assert.True(server.Logged("Player_A: friend request to \"Player_D\" not sent: toomany"));
        foreach (var p in players)
            p.Dispose();
    }

    /// <summary>
    /// In the first row two gifts use up the day while the inbox has room, so the third is refused.
    /// In the second the day allows ten, but 40 characters hold one stored gift and not two.
    /// </summary>
    [Theory]
    // gifts a player may receive in a day, longest inbox, the gift refused
    [InlineData(2, 16 * 1024, 3)]
    [InlineData(10, 40, 2)]
    public async Task GiftsPastTheRecipientsDailyCapOrItsInboxAreRefusedAndNothingIsWritten(int perDay, int inboxChars, int refusedGift)
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { GiftsReceivedPerDay = perDay, MaxInboxChars = inboxChars });
        using var receiver = await server.JoinAsync("Player_R");
        var givers = new List<TestClient>();
        for (int i = 1; i <= 3; i++)
        {
            var giver = await server.JoinAsync($"Player_{i}");
            await BefriendAsync(giver, receiver);
            givers.Add(giver);
        }

        var results = new List<string>();
        foreach (var giver in givers)
        {
            // The x and y are not what gets stored: the server puts the giver's name and ID there.
            // As sent, two gifts and the separator would take 8 + 16 + 8 = 32 characters and fit
            // into 40.
            await giver.SendAsync("type", "sendusergift", "playerid", giver.PlayerId, "targetid", receiver.PlayerId, "gift", "g200$x$y");
            results.Add((await giver.ExpectAsync("giftresult"))["result"]);
        }

        Assert.Equal("recipientfull", results[refusedGift - 1]);
        // Counted over the three answers, so in the 40-character row the gift after the refused
        // one must fail too.
        Assert.Equal(refusedGift - 1, results.Count(r => r == "sent"));
        Assert.Equal(refusedGift - 1, (await receiver.GetDataAsync())["inbox"].Split("_inboxseparator_", StringSplitOptions.RemoveEmptyEntries).Length);
        foreach (var giver in givers)
            giver.Dispose();
    }

    public static TheoryData<string[], string> OverlongTexts => new()
    {
        { ["type", "updateprofileonserver", "playerid", "Player_A", "profile", "A$psep$Player_A$psep$1$psep$0$psep$0$psep$1$psep$" + new string('x', 600) + "$psep$0"],
            "characters long, more than 512" },
    };

    [Theory]
    [MemberData(nameof(OverlongTexts))]
    public async Task ATextPastItsCapIsRefusedWhereItEnters(string[] request, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");

        await a.SendAsync(request);
        // The refused request brings no answer to wait for, so the account answer shows that the
        // server has got past it before the log is read.
        var account = await a.GetDataAsync();

        Assert.Equal("", account["inbox"]);
        Assert.True(server.Logged(reason));
    }

    [Fact]
    public async Task WrongRedeemCodesPastTheFreeOnesMakeTheAccountAndItsAddressWait()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { FreeCodeGuesses = 2, CodeGuessDelay = TimeSpan.FromMinutes(1) });
        await new Storage.CodeStore(server.Database.Database).AddAsync("REAL", "c500", null);
        using var guesser = await server.JoinAsync("Player_G");
        using var sameAddress = await server.JoinAsync("Player_H");

        var answers = new List<string>();
        // Two wrong codes are free; the third is still answered but starts the one-minute wait.
        // The valid code comes last, so "wait" shows that the wait is checked before the code.
        foreach (string code in new[] { "NOPE1", "NOPE2", "NOPE3", "REAL" })
        {
            await guesser.SendAsync("type", "redeemcode", "playerid", guesser.PlayerId, "code", code);
            answers.Add((await guesser.ExpectAsync("redeemresult"))["prize"]);
        }
        await sameAddress.SendAsync("type", "redeemcode", "playerid", sameAddress.PlayerId, "code", "REAL");

        Assert.Equal(["nocode", "nocode", "nocode", "wait"], answers);
        Assert.Equal("wait", (await sameAddress.ExpectAsync("redeemresult"))["prize"]);
        Assert.True(server.Logged("Player_G: code \"REAL\" not looked at: too many wrong codes, 60 s to wait"));
    }

    /// <summary>
    /// Time stands still, so no part of a wait runs out between calls and exact seconds can be
    /// compared.
    /// </summary>
    sealed class StoppedClock : TimeProvider
    {
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => 1000 * TimeSpan.TicksPerSecond;
    }

    [Fact]
    public void EachWrongGuessPastTheFreeOnesDoublesTheWaitUpToItsMostAndARightOneClearsIt()
    {
        var limits = new ServerLimits { FreeCodeGuesses = 2, CodeGuessDelay = TimeSpan.FromSeconds(2), MaxCodeGuessDelay = TimeSpan.FromSeconds(10) };
        var guesses = new GuessLimits(limits, new StoppedClock());

        var waits = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            guesses.Wrong("account A", "address 1");
            // Account B never guessed wrong, so the wait read here is that of address 1: nothing
            // for guesses 1 and 2, then 2, 4 and 8 seconds, then 16 cut to 10.
            waits.Add(guesses.WaitBefore("account B", "address 1").TotalSeconds);
        }
        // Clears the address alone; account A keeps its 10 seconds.
        guesses.Right("address 1");

        Assert.Equal([0, 0, 2, 4, 8, 10], waits);
        Assert.Equal((10.0, 0.0), (guesses.WaitBefore("account A").TotalSeconds, guesses.WaitBefore("address 1").TotalSeconds));
    }

    sealed class ManualClock : TimeProvider
    {
        public long Now { get; set; }
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Now;
    }

    [Fact]
    public void AddressesThatMadeTheirAccountsLongAgoAreForgottenOnceManyAreCounted()
    {
        var clock = new ManualClock();
        var addresses = new AddressLimits(new ServerLimits { NewAccountsPerAddress = 1 }, clock);
        for (int i = 0; i < 10_001; i++)
            Assert.True(addresses.TryCreateAccount(new System.Net.IPAddress(i + 1)));
        var recent = new System.Net.IPAddress(20_000);
        clock.Now += TimeSpan.FromMinutes(61).Ticks;
        Assert.True(addresses.TryCreateAccount(recent));

        Assert.True(addresses.TryCreateAccount(new System.Net.IPAddress(30_000)));

        // The 10,001 addresses counted at time zero are gone, which leaves 20,000 and 30,000. The
        // first of these has used its one account within the window, so forgetting must not let it
        // make another.
        Assert.Equal(2, addresses.CountedAddresses);
        Assert.False(addresses.TryCreateAccount(recent));
    }

    [Fact]
    public async Task WrongRecoveryCodesPastTheFreeOnesMakeTheAddressWait()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { FreeCodeGuesses = 1, CodeGuessDelay = TimeSpan.FromMinutes(1) });
        using var owner = await server.JoinAsync("Player_1");
        await owner.SendAsync("type", "getrecoverycode");
        string code = (await owner.ExpectAsync("recoverycode"))["code"];
        using var guesser = await server.ConnectRawAsync();

        var kinds = new List<string>();
        // With one free guess the second wrong code starts the wait, so even the owner's real code
        // is held back.
        foreach (string guess in new[] { "AAAA-BBBB", "CCCC-DDDD", code })
        {
            await guesser.SendAsync("type", "recoveraccount", "code", guess);
            kinds.Add((await guesser.ExpectAsync("sessionrefused"))["kind"]);
        }

        Assert.Equal(["wrongcode", "wrongcode", "wait"], kinds);
    }

    [Fact]
    public async Task PastTheGlobalBoundANewConnectionIsToldTheServerIsFullAndClosed()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { MaxConnections = 2 });
        var first = await server.JoinAsync("Player_1");
        using var second = await server.JoinAsync("Player_2");

        using (var refused = await server.ConnectRawAsync())
        {
            var told = await refused.ReceiveAsync();
            Assert.Equal(("sessionrefused", "serverfull"), (told.Type, told["kind"]));
            Assert.True(await refused.EndsAsync());
        }
        Assert.True(server.Logged("refused a connection: the server holds its most, 2"));

        first.Dispose();
        // The server learns of the closed connection a moment later; joining sooner could still
        // find it full.
        await server.WaitUntilOfflineAsync("Player_1");
        using var later = await server.JoinAsync("Player_3");
        Assert.Equal("getdata", (await later.GetDataAsync()).Type);
    }
}
