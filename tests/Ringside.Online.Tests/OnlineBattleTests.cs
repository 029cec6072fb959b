using System.Text.Json;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Online.Tests;

/// <summary>Two game processes, each the real client and battle, play through a real server process on loopback.</summary>
public sealed class OnlineBattleTests : IAsyncLifetime
{
    const string Driver = "tests/Ringside.OnlineDriver";
    readonly string _db = Path.Combine(Path.GetTempPath(), "ringside-online-" + Guid.NewGuid().ToString("N") + ".db");
    RunningProcess? _server;
    string _port = "";

    public Task InitializeAsync() => Task.CompletedTask;

    async Task StartServerAsync(params string[] more)
    {
        // The extra arguments come last, after the ports and the database that every test needs.
        _server = RunningProcess.Start("src/Ringside.Server", ["--port", "0", "--udp-port", "0", "--db", _db, .. more]);
        string line = await _server.WaitForLineAsync("listening on TCP");
        // The chosen port is the part after the colon: "TCP host:5000 more" yields "5000". Player
        // uses it, so no player can be started before this has run.
        _port = line.Split("TCP ")[1].Split(' ')[0].Split(':')[1];
    }

    RunningProcess Player(string id, string mode, params string[] more) => PlayerThrough(_port, id, mode, more);

    /// <summary>
    /// The port is a parameter so that a player can be sent through a proxy instead of straight to
    /// the server. Every player gets --leave-when-told, so one that reaches its end stays until the
    /// test writes it a line.
    /// </summary>
    RunningProcess PlayerThrough(string port, string id, string mode, params string[] more) =>
        RunningProcess.Start(Driver, ["--port", port, "--id", id, "--name", id.ToUpperInvariant(), "--mode", mode, "--leave-when-told", .. more]);

    /// <summary>
    /// Both ends, the server's record of the result, then both leave: as two people reading their end dialogs
    /// would, and the loser's departure does not race the winner's word to the server.
    /// </summary>
    async Task<(JsonElement Winner, JsonElement Loser)> EndingsAsync(RunningProcess a, RunningProcess b)
    {
        // Awaiting a before b does not favour either: output lines are kept, so b's end is found
        // even if it was printed first.
        var ends = new[] { await a.EventAsync("end"), await b.EventAsync("end") };
        var winner = Assert.Single(ends, e => e.GetProperty("dialog").GetString() == "YOU WIN");
        var loser = Assert.Single(ends, e => e.GetProperty("dialog").GetString() == "YOU LOSE");
        // Both players are told to leave after this line has appeared, so no departure can come
        // before the record.
        await _server!.WaitForLineAsync($"recorded a win for {winner.GetProperty("player").GetString()}");
        await a.TellAsync("leave");
        await b.TellAsync("leave");
        Assert.Equal(0, await a.ExitCodeAsync());
        Assert.Equal(0, await b.ExitCodeAsync());
        // The automatic players keep to the server's turns: no refusal dialog came up on either side.
        Assert.Equal(["YOU WIN"], winner.GetProperty("dialogs").EnumerateArray().Select(d => d.GetString()));
        Assert.Equal(["YOU LOSE"], loser.GetProperty("dialogs").EnumerateArray().Select(d => d.GetString()));
        // Each game judges the battle by the same rules as the server: no move either made or was told of was refused, there or here.
        Assert.Empty(winner.GetProperty("refusedmoves").EnumerateArray());
        Assert.Empty(loser.GetProperty("refusedmoves").EnumerateArray());
        // Looks for lines such as refused "drawcard" for the four moves listed below; a refusal of
        // some other message does not fail the test.
        Assert.DoesNotContain(_server.Lines, l => RefusedMoves.Any(m => l.Contains($"refused \"{m}\"", StringComparison.Ordinal)));
        return (winner, loser);
    }

    static readonly string[] RefusedMoves = ["drawcard", "placecard", "attackcard", "requestnextphase"];

    async Task AssertRecordedAsync(JsonElement winner, JsonElement loser)
    {
        await using var database = await Database.OpenSqliteAsync(_db);
        var players = new PlayerStore(database);
        // The pair is wins, then losses. The winner must stand at (1, 0) and the loser at (0, 1),
        // which holds because the accounts begin the test without results.
        Assert.Equal((1L, 0L), await players.ResultsAsync(winner.GetProperty("player").GetString()!));
        Assert.Equal((0L, 1L), await players.ResultsAsync(loser.GetProperty("player").GetString()!));
    }

    /// <summary>
    /// Reads what the game itself says it credited, as opposed to the server's record: a random win
    /// reads (1, 0, 200).
    /// </summary>
    static (int Wins, int Losses, int Coins) Credit(JsonElement end) =>
        (end.GetProperty("wins").GetInt32(), end.GetProperty("losses").GetInt32(), end.GetProperty("coins").GetInt32());

    [Fact]
    public async Task ARandomMatchIsPlayedToAWinThatBothSidesCreditAndNeitherIsToldTheOthersHiddenCards()
    {
        await StartServerAsync();
        int server = int.Parse(_port, System.Globalization.CultureInfo.InvariantCulture);
        await using var tapOne = new CuttableProxy(server);
        await using var tapTwo = new CuttableProxy(server);
        await using var one = PlayerThrough(Port(tapOne), "Player_one", "random");
        await one.EventAsync("waiting");
        await using var two = PlayerThrough(Port(tapTwo), "Player_two", "random");

        var (winner, loser) = await EndingsAsync(one, two);

        Assert.Equal((1, 0, 200), Credit(winner));
        Assert.Equal((0, 1, 50), Credit(loser));
        Assert.Equal(0, winner.GetProperty("opponenthp").GetInt32());
        await AssertRecordedAsync(winner, loser);

        var heardOne = tapOne.FromServer;
        var heardTwo = tapTwo.FromServer;
        foreach (var (heard, other) in new[] { (heardOne, heardTwo), (heardTwo, heardOne) })
        {
            // A card's face reaches a game only as its own draw or as the opponent's card being placed.
            Assert.All(heard.Where(m => m.ContainsKey("cardid")), m => Assert.Contains(m.Type, new[] { "carddealt", "placecard" }));
            Assert.All(heard.Where(m => m.Type == "drawcard"), m => Assert.Equal(["type", "deckremainingcards", "handcount"], m.Select(e => e.Key)));
            Assert.DoesNotContain(heard, m => m.ContainsKey("opponenthand") || m.ContainsKey("deck"));
            // Each game is dealt its own draws, and hears only a count of the other's.
            Assert.Equal(other.Count(m => m.Type == "drawcard"), heard.Count(m => m.Type == "carddealt"));
            Assert.True(heard.Count(m => m.Type == "carddealt") >= 5);
        }
        // Both ended where the server's rules ended the battle, each told its result.
        var (heardByWinner, heardByLoser) = winner.GetProperty("player").GetString() == "Player_one" ? (heardOne, heardTwo) : (heardTwo, heardOne);
        Assert.Equal("1", heardByWinner.Single(m => m.Type == "battleend")["won"]);
        Assert.Equal("0", heardByLoser.Single(m => m.Type == "battleend")["won"]);
    }

    static string Port(CuttableProxy proxy) => proxy.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task AFriendMatchByInvitationIsPlayedToAWinThatBothSidesCredit()
    {
        // Seeding comes before the server starts, and the database is closed again when it
        // returns. The tokens are in the order host, guest.
        var tokens = await SeedFriendsAsync("Player_host", "Player_guest");
        await StartServerAsync();
        await using var guest = Player("Player_guest", "accept", "--token", tokens[1]);
        // The invitation reaches only a friend the server already knows to be online.
        await _server!.WaitForLineAsync("signed in as Player_guest");
        await using var host = Player("Player_host", "invite:Player_guest", "--token", tokens[0]);

        var (winner, loser) = await EndingsAsync(host, guest);

        Assert.Equal((1, 0, 100), Credit(winner));
        Assert.Equal((0, 1, 25), Credit(loser));
        Assert.Equal("Player_host", (await guest.EventAsync("battle")).GetProperty("opponent").GetString());
        await AssertRecordedAsync(winner, loser);
    }

    [Fact]
    public async Task APlayerWhoDropsMidBattleAndStaysAwayLeavesTheOtherWithOpponentDisconnectedAndTheWin()
    {
        await StartServerAsync("--reconnect-grace", "3");
        await using var stays = Player("Player_stays", "random");
        await stays.EventAsync("waiting");
        await using var drops = Player("Player_drops", "random", "--drop-after-placements", "1");

        await drops.EventAsync("dropping");
        var end = await stays.EventAsync("end");

        Assert.Equal("OPPONENT DISCONNECTED", end.GetProperty("dialog").GetString());
        Assert.Equal((1, 0, 200), Credit(end));
        await _server!.WaitForLineAsync("recorded a win for Player_stays and a loss for Player_drops");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APlayerWhoseConnectionIsLostMidBattleComesBackByItselfAndBothPlayTheBattleToAnEnd(bool reset)
    {
        await StartServerAsync();
        await using var proxy = new CuttableProxy(int.Parse(_port, System.Globalization.CultureInfo.InvariantCulture));
        await using var stays = Player("Player_stays", "random");
        await stays.EventAsync("waiting");
        // The other player is connected directly, so what the proxy does touches this player's
        // connection alone.
        await using var drops = PlayerThrough(proxy.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "Player_drops", "random");

        // A placement shows that the battle is under way before the connection is taken, and
        // leaves a card for the restored table to show.
        var placed = await drops.EventAsync("placed");
        // A reset is seen by both ends at once; a connection that just goes quiet is given up by the game, whose
        // battle hears the server every second, before the server gives it up.
        Assert.Equal(1, reset ? proxy.Cut() : proxy.Stall());

        var lost = await drops.EventAsync("reconnecting");
        var restored = await drops.EventAsync("restored");
        var (winner, loser) = await EndingsAsync(stays, drops);

        if (reset)
        {
            // These events happened before the battle's end but are still found, because the
            // process keeps its lines.
            var away = await stays.EventAsync("opponentaway");
            Assert.InRange(away.GetProperty("seconds").GetInt32(), 1, 60);
            Assert.StartsWith("OPPONENT RECONNECTING ", away.GetProperty("info").GetString(), StringComparison.Ordinal);
            Assert.False((await stays.EventAsync("opponentback")).GetProperty("infoshown").GetBoolean());
        }
        else
        {
            // Given up for its silence (10 s from the last frame, which came a second or so before the stall), not seen closing.
            Assert.True(lost.GetProperty("ms").GetInt64() - placed.GetProperty("ms").GetInt64() >= 5_000, "the game gave the quiet connection up at once");
        }
        Assert.Contains("RECONNECTING...", lost.GetProperty("info").GetString(), StringComparison.Ordinal);
        // The player had placed a card before the loss, so a restored table of 0 would mean that
        // the battle's state did not come back.
        Assert.True(restored.GetProperty("table").GetInt32() >= 1);
        await _server!.WaitForLineAsync("Player_drops is back");
        await AssertRecordedAsync(winner, loser);
    }

    [Fact]
    public async Task AWinTheRulesDoNotConfirmIsRefusedAndTheOtherPlayerStillReachesAnEnd()
    {
        await StartServerAsync();
        await using var honest = Player("Player_honest", "random");
        await honest.EventAsync("waiting");
        await using var cheat = Player("Player_cheat", "random", "--claim-win-after-placements", "1");

        var claim = await cheat.EventAsync("claiming");
        var claimed = await cheat.EventAsync("end");
        await _server!.WaitForLineAsync("the rules do not confirm a win for Player_cheat");
        await cheat.TellAsync("leave");
        var end = await honest.EventAsync("end");

        Assert.True(claim.GetProperty("opponenthp").GetInt32() > 0);
        Assert.Equal("YOU WIN", claimed.GetProperty("dialog").GetString());
        Assert.Equal("OPPONENT DISCONNECTED", end.GetProperty("dialog").GetString());
        Assert.Equal(0, await cheat.ExitCodeAsync());
        // The refused claim counts for nothing; leaving the battle that still ran gives it to the one who stayed.
        await _server.WaitForLineAsync("recorded a win for Player_honest and a loss for Player_cheat");
        await using var database = await Database.OpenSqliteAsync(_db);
        var players = new PlayerStore(database);
        Assert.Equal((0L, 1L), await players.ResultsAsync("Player_cheat"));
        Assert.Equal((1L, 0L), await players.ResultsAsync("Player_honest"));
    }

    // Accounts with known sessions and a friendship, as the friends list would have made them.
    Task<string[]> SeedFriendsAsync(string host, string guest) => SeedAsync([host, guest], (0, 1));

    // Accounts with known sessions, and friendships between them by their places in the list.
    async Task<string[]> SeedAsync(string[] players, params (int, int)[] friendships)
    {
        await using var database = await Database.OpenSqliteAsync(_db);
        var store = new PlayerStore(database);
        var friends = new FriendStore(database);
        var tokens = players.Select(_ => SessionTokens.Issue()).ToArray();
        var start = StarterAccount.Create(CardCatalogue.LoadDefault());
        for (int i = 0; i < players.Length; i++)
            Assert.True(await store.CreateAsync(players[i], SessionTokens.Hash(tokens[i]), start));
        foreach (var (a, b) in friendships)
        {
            Assert.True(await friends.AddRequestAsync(players[a], players[b]));
            long request = (await friends.RequestsToAsync(players[b])).Single(r => r.FromPlayer == players[a]).RequestId;
            Assert.True(await friends.AcceptAsync(request, players[a], players[b]));
        }
        return tokens;
    }

    [Fact]
    public async Task AFriendWatchingFromAThirdProcessSeesTheBattleToItsEndAndIsNeverSentACardOfAHandOrDeck()
    {
        var tokens = await SeedAsync(["Player_one", "Player_two", "Player_fan"], (2, 0));
        await StartServerAsync("--spectator-delay", "2");
        int server = int.Parse(_port, System.Globalization.CultureInfo.InvariantCulture);
        await using var tapOne = new CuttableProxy(server);
        await using var tapTwo = new CuttableProxy(server);
        await using var tapFan = new CuttableProxy(server);
        // The players take their time, so the onlooker's game is up before the battle is over on a busy machine.
        await using var one = PlayerThrough(Port(tapOne), "Player_one", "random", "--token", tokens[0], "--autoplay-pause", "1");
        await one.EventAsync("waiting");
        await using var two = PlayerThrough(Port(tapTwo), "Player_two", "random", "--token", tokens[1], "--autoplay-pause", "1");
        // It waits on its friends view until the friend's entry says WATCH.
        await using var fan = PlayerThrough(Port(tapFan), "Player_fan", "watch:Player_one", "--token", tokens[2]);

        await fan.EventAsync("watchstart");
        var (winnerEnd, loserEnd) = await EndingsAsync(one, two);
        // Both players were shown that somebody watched.
        Assert.Equal(["WATCHING: 1", "WATCHING: 1"], new[] { winnerEnd, loserEnd }.Select(e => e.GetProperty("watchers").GetString()));
        var end = await fan.EventAsync("end");
        Assert.Equal(0, await fan.ExitCodeAsync());

        var heard = tapFan.FromServer;
        var names = heard.Single(m => m.Type == "watchstart");
        var winner = heard.Single(m => m.Type == "watchend")["winner"];
        Assert.Equal(names["name" + winner] + " WINS", end.GetProperty("info").GetString());
        Assert.True(end.GetProperty("hiddenhands").GetBoolean());
        Assert.Equal(0, Math.Min(end.GetProperty("playerhp").GetInt32(), end.GetProperty("opponenthp").GetInt32()));
        // Every card face the players were shown of each other's placements; the onlooker may learn no other.
        var placed = tapOne.FromServer.Concat(tapTwo.FromServer).Where(m => m.Type == "placecard").Select(m => (m["carduserid"], m["cardid"])).ToHashSet();
        Assert.DoesNotContain(heard, m => m.Type is "carddealt" or "drawcard" or "placecard" or "battlestate" or "moverefused" or "attackcard" or "phaseandturn");
        foreach (var m in heard.Where(m => m.ContainsKey("cardid")))
        {
            Assert.Equal("watchmove", m.Type);
            Assert.StartsWith("p ", m["move"], StringComparison.Ordinal);
            Assert.Contains((m["carduserid"], m["cardid"]), placed);
        }
        foreach (var m in heard.Where(m => m.Type == "watchmove" && m["move"].StartsWith("d ", StringComparison.Ordinal)))
            Assert.EndsWith(" -1", m["move"], StringComparison.Ordinal);
        var start = Ringside.Rules.WatchRecord.Parse(k => names.TryGetValue(k, out var v) ? v : null);
        Assert.Empty(start.Side0.Drawn.Concat(start.Side1.Drawn));
        Assert.All(start.Side0.Placed.Concat(start.Side1.Placed), c => Assert.Contains((N(c.UserId), N(c.CardId)), placed));
        Assert.True(heard.Count(m => m.Type == "watchmove") > 10);
    }

    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public async Task DisposeAsync()
    {
        // The server is null when a test failed before starting it, for example while seeding.
        // Otherwise it has to stop before its database files are deleted.
        if (_server != null)
            await _server.DisposeAsync();
        foreach (string file in new[] { _db, _db + "-wal", _db + "-shm" })
            File.Delete(file);
    }
}
