using System.Net;
using System.Net.Sockets;
using Ringside.Server.Rules;
using Ringside.Server.Storage;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>A cluster test: needs PostgreSQL, and is skipped unless RINGSIDE_TEST_POSTGRES names one.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (!Backends.HavePostgres)
            Skip = Backends.PostgresVariable + " is not set";
    }
}

/// <summary>
/// Server processes on this machine joined as one cluster over a schema of their own, under a cluster name of their
/// own; players connect to different members.
/// </summary>
sealed class Cluster : IAsyncDisposable
{
    readonly string _name = "test-" + Guid.NewGuid().ToString("N");
    readonly Func<Task> _drop;
    readonly List<ServerProcess> _members = new();

    Database? _database;

    Cluster(string postgres, Func<Task> drop, Database? database)
    {
        Postgres = postgres;
        _drop = drop;
        _database = database;
    }

    public string Postgres { get; }

    /// <summary>The cluster's database, as the test reads and prepares it; opened once the members set it up.</summary>
    public Database Database => _database ?? throw new InvalidOperationException("No member has set up the schema yet.");

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>A cluster on a new schema; unless <paramref name="migrate"/>, the schema is left empty for the members to set up.</summary>
    public static async Task<Cluster> CreateAsync(bool migrate = true)
    {
        var (postgres, drop) = await Backends.CreateSchemaAsync();
        var cluster = new Cluster(postgres, drop, migrate ? await Database.OpenPostgresAsync(postgres) : null);
        return cluster;
    }

    /// <summary>
    /// Starts one member and waits until the cluster's matchmaker is kept there; with the others started as fronts
    /// only, it keeps the rooms too.
    /// </summary>
    public async Task<ServerProcess> StartKeeperAsync()
    {
        var keeper = (await StartAsync(1))[0];
        await keeper.WaitForLogAsync("the cluster's matchmaker is kept here", Patience);
        return keeper;
    }

    /// <summary>
    /// Starts the members at once, each on its own free ports, and waits until each takes players. Members that keep
    /// no rooms are fronts for players only, so a test knows its battles are kept elsewhere. <paramref name="options"/>
    /// come after the wide limits per address the tests start with, so they may set others.
    /// </summary>
    public async Task<ServerProcess[]> StartAsync(int count, bool keepRooms = true, params string[] options)
    {
        var started = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => StartMemberAsync(keepRooms, options)));
        _members.AddRange(started);
        _database ??= await Database.OpenPostgresAsync(Postgres);
        // Members that just joined settle first: players act once each new member's front reaches the matchmaker.
        foreach (var member in started)
            await member.WaitForLogAsync("this front reaches the cluster's matchmaker", Patience);
        return started;
    }

    // A free port may be taken by another process before the member binds it: the member then starts again on another.
    async Task<ServerProcess> StartMemberAsync(bool keepRooms, string[] options)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await ServerProcess.StartAsync(_name,
                    ["--postgres", Postgres, "--cluster", _name, "--silo-port", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
                        "--max-connections-per-address", "1000", "--max-new-accounts-per-address", "1000", "--keeps-rooms", keepRooms ? "yes" : "no", .. options]);
            }
            catch (TimeoutException e) when (attempt < 3 && e.Message.Contains("Address already in use", StringComparison.Ordinal))
            {
            }
        }
    }

    /// <summary>The one of these members that keeps the test's one battle: the one that logged its beginning.</summary>
    public static async Task<ServerProcess> KeeperOfTheBattleAsync(params ServerProcess[] members)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (members.FirstOrDefault(m => m.Logged(" against ")) is { } keeper)
                return keeper;
            await Task.Delay(50);
        }
        throw new TimeoutException("No member logged the battle's beginning.");
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>An account made in the database, its battle deck the given cards; the token to sign in with.</summary>
    public async Task<string> AccountAsync(string playerId, params (int UserId, int CardId, int Level)[] deck)
    {
        string token = SessionTokens.Issue();
        var start = StarterAccount.Create(TestServer.Catalogue);
        if (deck.Length > 0)
            start = start with { Cards = string.Join("_", deck.Select(d => $"{d.CardId}${d.Level}$1${d.UserId}")), DeckCards = string.Join("$", deck.Select(d => d.UserId)) };
        Assert.True(await new PlayerStore(Database).CreateAsync(playerId, SessionTokens.Hash(token), start));
        return token;
    }

    /// <summary>The player signed in on the member, its first account request answered.</summary>
    public static async Task<TestClient> SignInAsync(ServerProcess member, string playerId, string token)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, member.Port).WaitAsync(Patience);
        var client = new TestClient(tcp) { PlayerId = playerId, Token = token, Name = playerId };
        await client.SendAsync("type", "hello", "id", playerId, "token", token);
        await client.SyncAsync();
        return client;
    }

    /// <summary>A new player on the member, whose account the member makes.</summary>
    public static async Task<TestClient> JoinAsync(ServerProcess member, string playerId)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, member.Port).WaitAsync(Patience);
        var client = new TestClient(tcp);
        await client.GreetAsNewAsync(playerId);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // RINGSIDE_CLUSTER_TEST_LOGS names a folder to keep each member's log in, to see why a run failed.
        string? logs = Environment.GetEnvironmentVariable("RINGSIDE_CLUSTER_TEST_LOGS");
        for (int i = 0; i < _members.Count; i++)
        {
            await _members[i].DisposeAsync();
            if (logs is { Length: > 0 })
                await File.WriteAllLinesAsync(Path.Combine(logs, $"{_name}-{i}.log"), _members[i].Log);
        }
        if (_database != null)
            await _database.DisposeAsync();
        await _drop();
    }
}

public sealed class ClusterTests
{
    // What a player may hear besides the battle's own messages while its room moves to another member.
    static readonly string[] AfterAMembersDeath = ["timer", "opponentreconnecting", "opponentback"];

    [ClusterFact]
    public async Task PlayersOnTwoMembersMeetAtRandomAndPlayABattleToItsEndInOrderWithTheResultRecordedOnce()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        string tokenA = await cluster.AccountAsync("Player_A", OneBlowDeck), tokenB = await cluster.AccountAsync("Player_B", OneBlowDeck);
        using var a = await Cluster.SignInAsync(members[0], "Player_A", tokenA);
        using var b = await Cluster.SignInAsync(members[1], "Player_B", tokenB);

        var (first, second) = await PlayOneBlowAsync(a, b);
        var recorded = Assert.Single(await new BattleStore(cluster.Database).AllAsync());
        Assert.Equal(first.PlayerId, recorded.WinnerId);
        Assert.True(Guid.TryParse(recorded.RoomId, out _), recorded.RoomId);
        Assert.Equal(first.PlayerId, BattleStore.Replay(recorded, TestServer.Catalogue));
        // Each is credited by the member that holds the player's account.
        var (won, lost) = (await first.ExpectAsync("accountchange"), await second.ExpectAsync("accountchange"));
        Assert.Equal(("battleend", "200"), (won["request"], won["coinswon"]));
        Assert.Equal(("battleend", "50"), (lost["request"], lost["coinswon"]));
    }

    [ClusterFact]
    public async Task FriendsOnTwoMembersInviteDeclineAndMeetAndASecondSignInOnAnotherMemberClosesTheFirst()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        using var b = await Cluster.JoinAsync(members[1], "Player_B");
        await BefriendAsync(a, b);

        // The invitation reaches the friend on the other member, and so does the answer.
        await a.InviteAsync(b);
        string declined = (await b.ExpectAsync("gameinvite"))["roomid"];
        await b.SendAsync("type", "declineinvite", "roomid", declined);
        Assert.Equal(b.Name, (await a.ExpectAsync("invitedeclined"))["friendname"]);
        await a.InviteAsync(b);
        var invite = await b.ExpectAsync("gameinvite");
        Assert.Equal(a.Name, invite["friendname"]);
        await b.SendAsync("type", "acceptinvite", "roomid", invite["roomid"]);
        Assert.Equal("Player_B", await a.MetAsync());
        Assert.Equal("Player_A", await b.MetAsync());

        // One connection per player in the whole cluster: signing in on the other member closes this one.
        using var again = await Cluster.SignInAsync(members[0], "Player_B", b.Token);
        var farewell = await b.ExpectAsync("sessionrefused", skipping: "opponentdc");
        Assert.Equal(Requests.SessionRefusal.SignedInElsewhere, farewell["kind"]);
        Assert.True(await b.ClosedByServerAsync());
    }

    [ClusterFact]
    public async Task ABlockMadeOnOneMemberKeepsChatAndEmotesFromTheBlockedInARoomKeptElsewhereAlsoWhenItIsRebuiltUntilLifted()
    {
        await using var cluster = await Cluster.CreateAsync();
        // Two members keep rooms, so one is left to rebuild the battle when the other is killed; the players' own
        // members keep none.
        var keepers = new[] { await cluster.StartKeeperAsync(), (await cluster.StartAsync(1))[0] };
        var members = await cluster.StartAsync(2, keepRooms: false);
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        using var b = await Cluster.JoinAsync(members[1], "Player_B");
        await b.SendAsync("type", "blockplayer", "targetid", a.PlayerId);
        await b.ExpectAsync("blockresult");

        // Alone in the queue they still meet; what the blocked player sends goes back to them only.
        await QueueAsync(a, b);
        await OpenBattleAsync(a, b);
        await a.SendAsync("type", "chatmessage", "messagecontent", "blocked line");
        await a.SendAsync("type", "emote", "emote", "threat");
        Assert.Equal("blocked line", (await a.ExpectAsync("chatmessage"))["messagecontent"]);
        Assert.Equal("threat", (await a.ExpectAsync("emote"))["emote"]);
        // A room rebuilt on another member after its keeper died still knows the block.
        // Each player is sent the rebuilt room's table on the way.
        await (await Cluster.KeeperOfTheBattleAsync(keepers)).KillAsync();
        await a.SendAsync("type", "chatmessage", "messagecontent", "still blocked");
        Assert.Equal("still blocked", (await a.ExpectAsync("chatmessage", skipping: "battlestate"))["messagecontent"]);
        // Lifted in the battle, the room follows at once.
        await b.SendAsync("type", "unblockplayer", "targetid", a.PlayerId);
        await b.ExpectAsync("blockresult", skipping: "battlestate");
        await a.SendAsync("type", "chatmessage", "messagecontent", "heard line");
        Assert.Equal("heard line", (await b.ExpectAsync("chatmessage", skipping: "battlestate"))["messagecontent"]);
    }

    [ClusterFact]
    public async Task EveryMemberShowsTheSameLeaderboardAndTheSamePlaces()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        var players = new[] { ("Player_A", 30L), ("Player_B", 50L), ("Player_C", 40L) };
        var tokens = new List<string>();
        foreach (var (id, _) in players)
            tokens.Add(await cluster.AccountAsync(id));
        var clients = new List<TestClient>();
        for (int i = 0; i < players.Length; i++)
            clients.Add(await Cluster.SignInAsync(members[i % 2], players[i].Item1, tokens[i]));
        // Scores written behind both members' backs, as another member's judged wins would be.
        foreach (var (id, score) in players)
            await cluster.Database.ExecuteAsync("UPDATE players SET score = @s, score_updated_at = 1 WHERE player_id = @id", ("@s", score), ("@id", id));

        var boards = new List<string>();
        foreach (var client in clients)
        {
            await client.SendAsync("type", "getleaderboard");
            boards.Add((await client.ExpectAsync("leaderboard"))["leaderboard"]);
            await client.SendAsync("type", "getownrank");
            var own = await client.ExpectAsync("ownrank");
            Assert.Equal(players.Count(p => p.Item2 > players.Single(q => q.Item1 == client.PlayerId).Item2) + 1, int.Parse(own["rank"], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Single(boards.Distinct());
        foreach (var client in clients)
            client.Dispose();
    }

    [ClusterFact]
    public async Task MembersThatStartTogetherMigrateOnceAndALateOneAndAStoppedOneLeaveTheOthersServing()
    {
        await using var cluster = await Cluster.CreateAsync(migrate: false);
        // Three at once on an empty schema: one applies the steps, the others wait for its lock and find them done.
        var members = await cluster.StartAsync(3);
        var versions = await cluster.Database.QueryAsync("SELECT version FROM schema_version ORDER BY version", r => r.GetInt64(0));
        Assert.Equal(versions.Distinct().Count(), versions.Count);

        // A member stopped as an operator stops it leaves the cluster; the others go on matching.
        await members[2].DisposeAsync();
        var late = (await cluster.StartAsync(1))[0];
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        using var b = await Cluster.JoinAsync(late, "Player_B");
        await QueueAsync(a, b);
        Assert.Equal("Player_B", await a.MetAsync());
        Assert.Equal("Player_A", await b.MetAsync());
    }

    [ClusterFact]
    public async Task ABattleGoesOnWithinSecondsWhenTheMemberKeepingItsRoomIsKilledAndNoAnsweredMoveIsLost()
    {
        await using var cluster = await Cluster.CreateAsync();
        // Two members keep rooms, so one is left to rebuild the battle when the other is killed; the players' own
        // members keep none.
        var keepers = new[] { await cluster.StartKeeperAsync(), (await cluster.StartAsync(1))[0] };
        var fronts = await cluster.StartAsync(2, keepRooms: false);
        string tokenA = await cluster.AccountAsync("Player_A", OneBlowDeck), tokenB = await cluster.AccountAsync("Player_B", OneBlowDeck);
        using var a = await Cluster.SignInAsync(fronts[0], "Player_A", tokenA);
        using var b = await Cluster.SignInAsync(fronts[1], "Player_B", tokenB);
        var (first, second, champion) = await PlaceTheFirstChampionAsync(a, b);

        // Every move answered so far was stored before its answer went out; the rebuilt room plays on from there, and
        // each player is sent the table as the rebuilt room has it, the champion placed.
        await (await Cluster.KeeperOfTheBattleAsync(keepers)).KillAsync();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await first.NextPhaseAsync();
        var tables = new Dictionary<TestClient, Protocol.WireMessage>();
        foreach (var player in new[] { first, second })
        {
            Protocol.WireMessage heard;
            while ((heard = await player.ReceiveAsync()).Type != "phaseandturn")
                if (heard.Type == "battlestate")
                    tables[player] = heard;
                else
                    Assert.Contains(heard.Type, AfterAMembersDeath);
            Assert.Equal("2", heard["phase"]);
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the battle moved again after {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var player in new[] { first, second }.Where(p => !tables.ContainsKey(p)))
        {
            Protocol.WireMessage heard;
            while ((heard = await player.ReceiveAsync()).Type != "battlestate")
                Assert.Contains(heard.Type, AfterAMembersDeath);
            tables[player] = heard;
        }
        Assert.Contains($"{champion}", tables[first]["table"]);
        Assert.Contains($"{champion}", tables[second]["opponenttable"]);
        await AdvanceAsync(first, second);
        for (int i = 0; i < 3; i++)
            await AdvanceAsync(second, first);
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, second);
        await first.AttackAsync(champion, -1);

        await second.ExpectAsync("attackcard");
        Assert.Equal("0", (await second.ExpectAsync("battleend"))["won"]);
        Assert.Equal("1", (await first.ExpectAsync("battleend"))["won"]);
        var recorded = Assert.Single(await new BattleStore(cluster.Database).AllAsync());
        Assert.Equal(first.PlayerId, BattleStore.Replay(recorded, TestServer.Catalogue));
    }
    [ClusterFact]
    public async Task ABattleRebuiltWhileLoadingKnowsWhoLoadedAlready()
    {
        await using var cluster = await Cluster.CreateAsync();
        var keepers = new[] { await cluster.StartKeeperAsync(), (await cluster.StartAsync(1))[0] };
        var fronts = await cluster.StartAsync(2, keepRooms: false);
        using var a = await Cluster.JoinAsync(fronts[0], "Player_A");
        using var b = await Cluster.JoinAsync(fronts[1], "Player_B");
        await QueueAsync(a, b);
        await a.MetAsync();
        await b.MetAsync();
        await a.LoadedAsync();
        var until = DateTime.UtcNow + Cluster.Patience;
        while (!(await cluster.Database.QueryAsync("SELECT state FROM cluster_rooms", r => r.GetString(0))).Any(state => state.Contains("\"Loaded\":true", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < until, "the first player's load was never stored");
            await Task.Delay(20);
        }

        // The first player's load was stored with the room: the second one's, on the rebuilt room, begins the match.
        await (await Cluster.KeeperOfTheBattleAsync(keepers)).KillAsync();
        await b.LoadedAsync();
        await UntilAsync(a, "matchgo");
        await UntilAsync(b, "matchgo");
    }

    // The next message of the type, whatever else comes first.
    static async Task<Protocol.WireMessage> UntilAsync(TestClient client, string type)
    {
        Protocol.WireMessage heard;
        while ((heard = await client.ReceiveAsync()).Type != type)
        {
        }
        return heard;
    }

    [ClusterFact]
    public async Task APlayerWhoDropsComesBackThroughAnotherMemberAndAFriendOnAnotherMemberWatchesTheBattleToItsEnd()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        string tokenA = await cluster.AccountAsync("Player_A", OneBlowDeck), tokenB = await cluster.AccountAsync("Player_B", OneBlowDeck);
        using var a = await Cluster.SignInAsync(members[1], "Player_A", tokenA);
        using var b = await Cluster.SignInAsync(members[1], "Player_B", tokenB);
        using var fan = await Cluster.JoinAsync(members[0], "Player_C");
        await BefriendAsync(fan, a);
        var (first, second, champion) = await PlaceTheFirstChampionAsync(a, b);

        // The friend's member keeps neither player: the battle's public moves reach it from wherever the room is.
        await fan.SendAsync("type", "getwatchable");
        Assert.Equal("Player_A", (await fan.ExpectAsync("watchable"))["ids"]);
        await fan.SendAsync("type", "watchbattle", "targetid", "Player_A");
        Assert.Equal("watching", (await fan.ExpectAsync("watchresult", skipping: "spectators"))["result"]);
        await UntilAsync(fan, "watchstart");

        // The first player's connection drops; it comes back through the other member within the grace.
        first.Dispose();
        await UntilAsync(second, "opponentreconnecting");
        using var back = await Cluster.SignInAsync(members[0], first.PlayerId, first.PlayerId == "Player_A" ? tokenA : tokenB);
        await back.LoadedAsync();
        await second.OpponentBackAsync();
        Assert.Contains($"{champion}", (await back.ExpectAsync("battlestate"))["table"]);
        await UntilAsync(fan, "watchaway");
        await UntilAsync(fan, "watchback");

        for (int i = 0; i < 2; i++)
            await AdvanceAsync(back, second);
        for (int i = 0; i < 3; i++)
            await AdvanceAsync(second, back);
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(back, second);
        await back.AttackAsync(champion, -1);
        Assert.Equal("1", (await UntilAsync(back, "battleend"))["won"]);
        Assert.Equal(first == a ? "0" : "1", (await UntilAsync(fan, "watchend"))["winner"]);
        Assert.Equal(first.PlayerId, Assert.Single(await new BattleStore(cluster.Database).AllAsync()).WinnerId);
    }
}

public sealed class ClusterSettingsTests
{
    [Fact]
    public void ClusterOptionsComeFromTheCommandLineOrTheEnvironmentAndAClusterNeedsPostgres()
    {
        var env = new Dictionary<string, string> { ["RINGSIDE_SERVER_CLUSTER"] = "east", ["RINGSIDE_SERVER_POSTGRES"] = "Host=db", ["RINGSIDE_SERVER_SILO_PORT"] = "12000" };
        var settings = ServerSettings.Parse(["--advertise", "10.0.0.5"], env.GetValueOrDefault);
        Assert.Equal(("east", 12000, "10.0.0.5"), (settings.Cluster, settings.SiloPort, settings.Advertise.ToString()));
        Assert.Null(ServerSettings.Parse([], _ => null).Cluster);
        Assert.Contains("--postgres", Assert.Throws<ArgumentException>(() => ServerSettings.Parse(["--cluster", "east"], _ => null)).Message);
        Assert.Throws<ArgumentException>(() => ServerSettings.Parse(["--advertise", "nowhere"], _ => null));
        Assert.True(settings.KeepsRooms);
        Assert.False(ServerSettings.Parse(["--keeps-rooms", "no"], _ => null).KeepsRooms);
        Assert.Throws<ArgumentException>(() => ServerSettings.Parse(["--keeps-rooms", "maybe"], _ => null));
    }
}
