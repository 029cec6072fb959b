/*
 * Runs matchmaking end to end: every test starts its own server, joins clients to it, sends queue
 * and invitation requests with the MatchMoves helpers, and checks both the messages that come back
 * and the server's own tally. That tally, Counts(), reads as (players waiting, rooms, players
 * seated), where someone waiting in the random queue counts as seated but has no room. Requests on
 * different connections have no order between them, so a test that needs one waits for a sync, an
 * answer or a log line before the next player acts. The later tests drop that ordering on purpose,
 * let many players act at once, and check that the final state still agrees with itself.
 */
using Ringside.Server.Matches;

namespace Ringside.Server.Tests;

public sealed class MatchmakingTests
{
    [Fact]
    public async Task WaitingPlayersArePairedInArrivalOrderAndShownTheStoredNames()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "Ann");
        using var b = await server.JoinAsync("Player_B", "Bo");
        using var c = await server.JoinAsync("Player_C", "Cy");

        // The sync after each request fixes the arrival order A, B, C; without it the three
        // connections would race and C might be paired instead of waiting.
        await a.RandomAsync();
        await a.SyncAsync();
        await b.RandomAsync();
        await b.SyncAsync();
        await c.RandomAsync();
        await c.SyncAsync();

        var toA = await a.ExpectAsync("opponentinfo");
        var toB = await b.ExpectAsync("opponentinfo");
        Assert.Equal(("Player_B", "Bo"), (toA["id"], toA["name"]));
        Assert.Equal(("Player_A", "Ann"), (toB["id"], toB["name"]));
        await a.ExpectAsync("beginmatch");
        await b.ExpectAsync("beginmatch");
        // C is the one waiting, A and B share the one room, and all three hold a seat.
        Assert.Equal((1, 1, 3), server.Matches.Counts());
    }

    /// <summary>
    /// Time that moves only when a test says so. Timestamps are counted in TimeSpan ticks, so
    /// Advance can add by.Ticks unconverted: 4 seconds adds 40,000,000. Interlocked is needed
    /// because server threads may read the value while the test thread moves it.
    /// </summary>
    sealed class ManualClock : TimeProvider
    {
        long _now;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Interlocked.Read(ref _now);
        public void Advance(TimeSpan by) => Interlocked.Add(ref _now, by.Ticks);
    }

    [Fact]
    public async Task AWaitingPlayerIsToldItsSearchWindowAsItWidens()
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(time: clock);
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");

        await a.RandomAsync();
        Assert.Equal("100", (await a.ExpectAsync("searching"))["window"]);
        // Four seconds are not enough to widen the window and the fifth is. The next "searching"
        // message must say 150, so a tick that announced any other value at 4 seconds would fail
        // the test.
        clock.Advance(TimeSpan.FromSeconds(4));
        server.Matches.Tick();
        clock.Advance(TimeSpan.FromSeconds(1));
        server.Matches.Tick();
        Assert.Equal("150", (await a.ExpectAsync("searching"))["window"]);

        await b.RandomAsync();
        Assert.Equal("Player_B", await a.MetAsync());
        Assert.Equal("Player_A", await b.MetAsync());
    }

    [Fact]
    public async Task APlayerWhoLeftTheQueueIsNotPaired()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        using var c = await server.JoinAsync("Player_C");

        await a.RandomAsync();
        await a.CancelAsync();
        // The cancellation must be handled before B queues, or B could still be paired with A.
        await a.SyncAsync();
        await b.RandomAsync();
        await b.SyncAsync();
        await c.RandomAsync();

        Assert.Equal("Player_C", await b.MetAsync());
        Assert.Equal("Player_B", await c.MetAsync());
        await a.SyncAsync();
    }

    [Fact]
    public async Task AnInvitedFriendGetsTheRoomAndAcceptingItBeginsTheMatchForBoth()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "Ann");
        using var b = await server.JoinAsync("Player_B", "Bo");
        using var stranger = await server.JoinAsync("Player_S");
        await MatchMoves.BefriendAsync(a, b);

        await a.InviteAsync(b);
        var invite = await b.ExpectAsync("gameinvite");
        Assert.Equal("Ann", invite["friendname"]);

        // A stranger who knows the room's number still can't take the seat. Waiting for the log
        // line makes sure this refusal comes while the room is open; if B accepted first, the
        // stranger would be turned away for a different reason and the invitation check would go
        // untested.
        await stranger.SendAsync("type", "acceptinvite", "roomid", invite["roomid"]);
        await server.WaitForLogAsync($"refused \"acceptinvite\": room {invite["roomid"]} did not invite this player");
        await b.SendAsync("type", "acceptinvite", "roomid", invite["roomid"]);

        Assert.Equal("Player_B", await a.MetAsync());
        Assert.Equal("Player_A", await b.MetAsync());
    }

    [Fact]
    public async Task AnInvitationTheFriendDeclinesEndsTheRoomAndTellsTheHostWho()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "Ann");
        using var b = await server.JoinAsync("Player_B", "Bo");
        using var stranger = await server.JoinAsync("Player_S");
        await MatchMoves.BefriendAsync(a, b);
        await a.InviteAsync(b);
        string room = (await b.ExpectAsync("gameinvite"))["roomid"];

        // A stranger's refusal must leave the room standing, which B's own decline then proves by
        // reaching the host.
        await stranger.SendAsync("type", "declineinvite", "roomid", room);
        await server.WaitForLogAsync($"refused \"declineinvite\": room {room} is not waiting for this player");
        await b.SendAsync("type", "declineinvite", "roomid", room);

        Assert.Equal("Bo", (await a.ExpectAsync("invitedeclined"))["friendname"]);
        // Read as soon as the host has the news, so the room and the host's seat must be gone by
        // the time that message arrives.
        Assert.Equal((0, 0, 0), server.Matches.Counts());
        await b.SendAsync("type", "acceptinvite", "roomid", room);
        await server.WaitForLogAsync($"refused \"acceptinvite\": room {room} is not waiting for a player");
    }

    [Fact]
    public async Task InvitingSomeoneWhoIsNotAFriendIsRefused()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");

        await a.InviteAsync(b);

        // The log line shows that the request was handled. Without this wait the zero counts below
        // could pass merely because the server had not got to it yet.
        await server.WaitForLogAsync("refused \"startmatchmaking\": Player_B is not a friend");
        Assert.Equal((0, 0, 0), server.Matches.Counts());
    }

    [Fact]
    public async Task AnInvitationRefusedToAStrangerGoesThroughOnceTheyAreFriends()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        await a.InviteAsync(b);
        await server.WaitForLogAsync("refused \"startmatchmaking\": Player_B is not a friend");

        await MatchMoves.BefriendAsync(a, b);
        await a.InviteAsync(b);

        Assert.False(string.IsNullOrEmpty((await b.ExpectAsync("gameinvite"))["roomid"]));
        // The host has a room and the only seat; the invited friend gets none until accepting. The
        // earlier refusal must leave nothing behind that blocks or doubles this.
        Assert.Equal((0, 1, 1), server.Matches.Counts());
    }

    [Fact]
    public async Task AnInvitationTheHostWithdrewCannotBeAccepted()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        await MatchMoves.BefriendAsync(a, b);
        await a.InviteAsync(b);
        string room = (await b.ExpectAsync("gameinvite"))["roomid"];

        await a.CancelAsync();
        // Makes sure the withdrawal is handled before B, on another connection, tries to accept.
        await a.SyncAsync();
        await b.SendAsync("type", "acceptinvite", "roomid", room);

        await server.WaitForLogAsync($"refused \"acceptinvite\": room {room} is not waiting for a player");
        Assert.Equal((0, 0, 0), server.Matches.Counts());
    }

    [Fact]
    public async Task MatchmakingNamingAnotherPlayerIsRefused()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");

        // Written out by hand because RandomAsync fills in the sender's own ID, and this request
        // has to carry a different one than the connection signed in with.
        await a.SendAsync("type", "startmatchmaking", "roomtype", "0", "ID", "Player_X", "playername", "", "userimage", "", "custommatch", "0", "targetid", "");

        await server.WaitForLogAsync("refused \"startmatchmaking\": it names player \"Player_X\"");
        Assert.Equal((0, 0, 0), server.Matches.Counts());
    }

    [Fact]
    public async Task AFriendWhoIsNotOnlineIsNotSentTheInvitationButTheHostWaits()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        // Not a using declaration, since B has to drop in the middle of the test.
        var b = await server.JoinAsync("Player_B");
        await MatchMoves.BefriendAsync(a, b);
        b.Dispose();
        // The server notices a closed connection in its own time; inviting sooner could find B
        // still listed as online.
        await server.WaitUntilOfflineAsync(b.PlayerId);

        await a.InviteAsync(b);

        await server.WaitForLogAsync("Player_B is not online to receive the invitation");
        Assert.Equal((0, 1, 1), server.Matches.Counts());
    }

    // ----- races -----

    [Fact]
    public async Task PlayersJoiningAtTheSameMomentAreAllPairedAndNobodyTwice()
    {
        await using var server = await TestServer.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 41).Select(i => server.JoinAsync($"Racer_{i}")));
        try
        {
            // One gate opened for all at once; awaiting it (rather than blocking on a barrier) keeps the thread pool
            // free, which the server in this process needs as much as the players.
            var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // ToList starts the tasks now. Select is lazy, so without it they would be created
            // only inside WhenAll, after the gate had opened.
            var joining = players.Select(p => Task.Run(async () =>
            {
                await go.Task;
                await p.RandomAsync();
            })).ToList();
            go.SetResult();
            await Task.WhenAll(joining);
            await Task.WhenAll(players.Select(p => p.SyncAsync()));

            // 41 is odd on purpose: 20 rooms take 40 players and one is left waiting, still
            // seated.
            Assert.Equal((1, 20, 41), server.Matches.Counts());
            var opponents = players.ToDictionary(p => p.PlayerId, p => server.Matches.Describe(p.PlayerId)?.OpponentId);
            Assert.Single(opponents, o => o.Value == null);
            // Opponents must name each other. If two players both had Racer_3 as opponent, Racer_3
            // could name only one of them back, and the other would fail here.
            foreach (var (player, opponent) in opponents.Where(o => o.Value != null))
                Assert.Equal(player, opponents[opponent!]);
        }
        finally
        {
            foreach (var p in players)
                p.Dispose();
        }
    }

    [Fact]
    public async Task TwoPlayersJoiningTogetherAlwaysMeet()
    {
        const int rounds = 30;
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        for (int round = 0; round < rounds; round++)
        {
            // Either request may arrive first, so nothing here depends on who becomes host.
            await Task.WhenAll(a.RandomAsync(), b.RandomAsync());
            Assert.Equal("Player_B", await a.MetAsync());
            Assert.Equal("Player_A", await b.MetAsync());
            await a.CancelAsync();
            // Cancelling after the match has begun leaves it, and the other player is told.
            // Reading that message here keeps it from turning up in the next round, which must
            // start from an empty server.
            await b.ExpectAsync("opponentdc");
            await Task.WhenAll(a.SyncAsync(), b.SyncAsync());
            Assert.Equal((0, 0, 0), server.Matches.Counts());
        }
    }

    [Fact]
    public async Task ChurnOfJoiningLeavingAndAcceptingLeavesNoSeatOrRoomBehind()
    {
        await using var server = await TestServer.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => server.JoinAsync($"Churn_{i}")));
        try
        {
            for (int i = 0; i < players.Length; i += 2)
                await MatchMoves.BefriendAsync(players[i], players[i + 1]);
            // The fixed seed gives each run the same requests, though not the same interleaving.
            // The scripts are drawn up front because a seeded Random must not be shared between
            // the tasks below.
            var random = new Random(7);
            // Steps run 0 to 3 and room numbers 1 to 59, as the upper bound is exclusive. The room
            // is a guess, so an accept may well be refused.
            var scripts = players.Select(_ => Enumerable.Range(0, 20).Select(_ => (Step: random.Next(4), Room: random.Next(1, 60))).ToArray()).ToArray();
            await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
            {
                // Flipping the lowest bit gives the partner befriended above: 6 becomes 7 and 7
                // becomes 6.
                var friend = players[i ^ 1];
                foreach (var (step, room) in scripts[i])
                {
                    await (step switch
                    {
                        0 => p.RandomAsync(),
                        1 => p.InviteAsync(friend),
                        2 => p.SendAsync("type", "acceptinvite", "roomid", room.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                        _ => p.CancelAsync(),
                    });
                }
            })));
            // Each connection is served in order, so once all have answered this, every request of the churn was handled.
            await Task.WhenAll(players.Select(async p =>
            {
                // The scripts never ask for "getdata", so the first one to arrive answers this
                // request; whatever the churn sent before it is read and dropped.
                await p.SendAsync("type", "getdata", "id", p.PlayerId, "name", p.Name);
                while ((await p.ReceiveAsync()).Type != "getdata")
                {
                }
            }));

            var (waiting, rooms, seated) = server.Matches.Counts();
            // Two players left waiting would be a pair the queue missed.
            Assert.True(waiting <= 1, $"{waiting} players wait unpaired");
            var described = players.Select(p => server.Matches.Describe(p.PlayerId)).ToList();
            // Describe gives null for a player in the queue, so those are added back. With two
            // full rooms, one host alone and one player waiting, that is 5 + 1 = 6 seats.
            Assert.Equal(seated, described.Count(d => d != null) + waiting);
            // A host whose friend has not accepted has no opponent yet and is passed over; all
            // others must be paired both ways.
            foreach (var (p, d) in players.Zip(described))
                if (d is { OpponentId: { } opponent })
                    Assert.Equal(p.PlayerId, server.Matches.Describe(opponent)?.OpponentId);
            // A room that outlived its players would be counted by the server but described by
            // nobody, making the first number larger.
            Assert.Equal(rooms, described.Where(d => d != null).Select(d => d!.Value.RoomId).Distinct().Count());
        }
        finally
        {
            foreach (var p in players)
                p.Dispose();
        }
    }
}
