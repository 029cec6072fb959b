using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>Clients that misbehave, on purpose or by accident, cost the server bounded memory and others nothing.</summary>
public sealed class AbuseTests
{
    [Fact]
    public async Task AReaderTooSlowForItsQueueIsClosedAndOthersAreServed()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with
        {
            MaxQueuedBytes = 64 * 1024,
            FramesPerSecond = 1e6,
            BurstFrames = 1_000_000,
        });
        using var owner = await server.JoinAsync("Player_Owner");
        await owner.SendAsync("type", "updateimageonserver", "playerid", owner.PlayerId, "image", Pictures.NoisePng(140, 140));
        await owner.SyncAsync();
        using var sleeper = await server.JoinAsync("Player_Sleeper", receiveBufferBytes: 4096);

        // About 20 MB of answers that are never read: more than the kernel buffers and the queue together.
        var ask = string.Concat(Enumerable.Repeat($"{{ \"type\": \"getuserpp\" , \"id\": \"{owner.PlayerId}\" }}$eof$", 200));
        await sleeper.SendRawAsync(ask);

        await server.WaitForLogAsync("Player_Sleeper: reads too slowly");
        Assert.True(await sleeper.EndsAsync());
        Assert.Equal("getdata", (await owner.GetDataAsync()).Type);
    }

    public static TheoryData<string, string> RefusedChat => new()
    {
        { new string('x', 201), "more than 200" },
        { "", "more than 10 chat lines in 10 s" },
    };

    [Theory]
    [MemberData(nameof(RefusedChat))]
    public async Task ChatPastItsLengthOrRateIsRefusedAndNotPassedOn(string line, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        await StartBattleAsync(a, b);
        int allowed = line.Length > 0 ? 0 : 10;

        for (int i = 0; i < allowed; i++)
            await a.SendAsync("type", "chatmessage", "messagecontent", "hi " + i);
        await a.SendAsync("type", "chatmessage", "messagecontent", line.Length > 0 ? line : "one too many");
        await a.SendAsync("type", "chatmessage", "messagecontent", new string('y', 200));
        await a.SyncAsync();

        for (int i = 0; i < allowed; i++)
            Assert.Equal("hi " + i, (await b.ExpectAsync("chatmessage"))["messagecontent"]);
        // The refused line never arrives; a line at the limit does when the rate allows it.
        if (allowed == 0)
            Assert.Equal(new string('y', 200), (await b.ExpectAsync("chatmessage"))["messagecontent"]);
        Assert.True(server.Logged(reason));
    }

    [Fact]
    public async Task ASilentOpponentIsDroppedAndTheOtherToldItLeft()
    {
        // Long enough that a busy test machine does not make the talking player look silent too.
        // A dropped player is waited for a little while before the room ends.
        var pacing = new Matches.MatchPacing { Tick = TimeSpan.FromMilliseconds(100), PhaseTicks = 600, OpeningTicks = 600, ReconnectTicks = 10 };
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { SilenceLimit = TimeSpan.FromSeconds(5) }, pacing: pacing);
        var silent = await server.JoinAsync("Player_Silent");
        using var alive = await server.JoinAsync("Player_Alive");
        await StartBattleAsync(silent, alive);

        // The silent one sends nothing more and reads nothing; the other keeps saying it is there, from a thread of
        // its own so that a busy thread pool in the test process does not make it fall silent too.
        var opponentGone = alive.OpponentLeftAsync();
        var keepAlive = new Thread(() =>
        {
            while (!opponentGone.IsCompleted)
            {
                alive.SendAsync("type", "iamalive").GetAwaiter().GetResult();
                Thread.Sleep(300);
            }
        });
        keepAlive.Start();

        await opponentGone;
        keepAlive.Join();
        Assert.True(server.Logged("Player_Silent: nothing heard for 5 s"));
        Assert.False(server.Logged("Player_Alive: nothing heard"));
        silent.Dispose();
    }

    [Fact]
    public async Task AFrameTrickledSlowerThanTheSilenceLimitIsClosed()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { SilenceLimit = TimeSpan.FromSeconds(1) });
        using var trickler = await server.ConnectRawAsync();

        // Bytes keep coming, but never a whole frame.
        var ended = trickler.EndsAsync();
        try
        {
            for (int i = 0; i < 40 && !ended.IsCompleted; i++)
            {
                await trickler.SendRawAsync("x");
                await Task.WhenAny(ended, Task.Delay(100));
            }
        }
        catch (IOException)
        {
            // Closed while a byte was on its way.
        }

        Assert.True(await ended);
    }

    [Fact]
    public async Task AConnectionThatClosesWithABacklogIsSeenGoneAtOnce()
    {
        await using var server = await TestServer.StartAsync();
        var leaver = await server.JoinAsync("Player_Leaver");
        using var stayer = await server.JoinAsync("Player_Stayer");
        await StartBattleAsync(leaver, stayer);

        // At 30 frames a second this backlog alone would take half a minute to pace out.
        await leaver.SendRawAsync(string.Concat(Enumerable.Repeat("{ \"type\": \"iamalive\" }$eof$", 900)));
        leaver.Dispose();

        // The opponent hears at once that the room waits for the leaver to come back.
        await stayer.ExpectAsync("opponentreconnecting");
    }

    [Fact]
    public async Task AnAddressMayHoldOnlyItsConnectionsAndGetsOneBackWhenOneCloses()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { MaxConnectionsPerAddress = 3 });
        var held = new List<TestClient>();
        for (int i = 0; i < 3; i++)
            held.Add(await server.JoinAsync($"Player_{i}"));

        Assert.True(await RefusedAtTheDoorAsync(server));
        Assert.True(server.Logged("refused a connection: the address already has 3 open"));

        held[0].Dispose();
        await server.WaitForLogAsync("Player_0: disconnected");
        using var again = await server.ReconnectAsync(held[0]);
        Assert.Equal("getdata", (await again.GetDataAsync()).Type);
        foreach (var c in held.Skip(1))
            c.Dispose();
    }

    // The server may close a refused connection before the client has seen it open.
    static async Task<bool> RefusedAtTheDoorAsync(TestServer server)
    {
        try
        {
            using var client = await server.ConnectRawAsync();
            return await client.EndsAsync();
        }
        catch (System.Net.Sockets.SocketException)
        {
            return true;
        }
    }

    [Fact]
    public async Task AnAddressMayCreateOnlyItsAccountsInTheWindowWhileKnownPlayersSignIn()
    {
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { NewAccountsPerAddress = 2 });
        using var first = await server.JoinAsync("Player_1");
        using var second = await server.JoinAsync("Player_2");

        using var third = await server.ConnectRawAsync();
        await third.SendAsync("type", "hello", "id", "Player_3", "token", "");
        var refused = await third.ReceiveAsync();
        using var back = await server.ReconnectAsync(first);

        Assert.Equal(("sessionrefused", "toomanyaccounts"), (refused.Type, refused["kind"]));
        Assert.Null(await new Storage.PlayerStore(server.Database.Database).FindAsync("Player_3"));
        Assert.Equal("getdata", (await back.GetDataAsync()).Type);
    }
}
