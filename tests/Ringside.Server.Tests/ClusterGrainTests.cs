using System.Globalization;
using Ringside.Server.Storage;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>
/// What one member of a cluster changes, another shows: places on the leaderboard, friends, gifts and accounts, and
/// the limits an address is held to.
/// </summary>
public sealed class ClusterGrainTests
{
    static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    static async Task<(long Rank, long Score)> OwnRankAsync(TestClient client)
    {
        await client.SendAsync("type", "getownrank");
        var own = await client.ExpectAsync("ownrank");
        return (Number(own["rank"]), Number(own["score"]));
    }

    [ClusterFact]
    public async Task AScoreWonOnOneMemberMovesThePlacesEveryMemberShows()
    {
        await using var cluster = await Cluster.CreateAsync();
        string tokenA = await cluster.AccountAsync("Player_A"), tokenB = await cluster.AccountAsync("Player_B"), tokenC = await cluster.AccountAsync("Player_C");
        await cluster.Database.ExecuteAsync("UPDATE players SET cards = @cards, deck_cards = @deck WHERE player_id = 'Player_A'",
            ("@cards", ComputerBattles.StrongCards), ("@deck", ComputerBattles.StrongDeck));
        foreach (var (id, score) in new[] { ("Player_B", 300L), ("Player_C", 600L) })
            await cluster.Database.ExecuteAsync("UPDATE players SET score = @s, score_updated_at = 1 WHERE player_id = @id", ("@s", score), ("@id", id));
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.SignInAsync(members[0], "Player_A", tokenA);
        using var b = await Cluster.SignInAsync(members[1], "Player_B", tokenB);
        using var c = await Cluster.SignInAsync(members[1], "Player_C", tokenC);
        Assert.Equal((0, 0), await OwnRankAsync(a));
        Assert.Equal((2, 300), await OwnRankAsync(b));
        await b.SendAsync("type", "getleaderboard");
        await b.ExpectAsync("leaderboard");

        var win = ComputerBattles.Play(ComputerBattles.StrongCards, ComputerBattles.StrongDeck, 1, "specialevent", 0, 2, 0, 5, false)!;
        Assert.Equal("done", (await ComputerBattles.StartAndSendAsync(a, "s-1", win))["outcome"]);

        // The other member's players see the new place at once, and its list within the second it may keep one.
        Assert.Equal((2, 500), await OwnRankAsync(a));
        Assert.Equal((3, 300), await OwnRankAsync(b));
        Assert.Equal((1, 600), await OwnRankAsync(c));
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        string board;
        while (true)
        {
            await b.SendAsync("type", "getleaderboard");
            board = (await b.ExpectAsync("leaderboard"))["leaderboard"];
            if (board.Contains("Player_A", StringComparison.Ordinal) || DateTime.UtcNow > until)
                break;
            // Asked a few times a second, as a player would, not as fast as the connection is let.
            await Task.Delay(250);
        }
        Assert.Equal(["Player_C", "Player_A", "Player_B"], board.Split("$lbsep$").Select(r => r.Split("#id#")[1].Split('#')[0]));
    }

    static async Task<string> FriendsAsync(TestClient client)
    {
        await client.SendAsync("type", "getfriends");
        return (await client.ExpectAsync("friends"))["friends"];
    }

    [ClusterFact]
    public async Task AFriendshipAGiftAndANewNameMadeThroughOneMemberShowToTheFriendOnTheOther()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        using var b = await Cluster.JoinAsync(members[1], "Player_B");
        // Each list is kept once it is asked for.
        Assert.Equal("", await FriendsAsync(a));
        Assert.Equal("", await FriendsAsync(b));

        await BefriendAsync(a, b);
        Assert.Contains("#id#Player_B#", await FriendsAsync(a));
        Assert.Contains("#id#Player_A#", await FriendsAsync(b));

        // The gift reaches the friend's game at once, and the account the other member keeps, which collects it.
        await a.SendAsync("type", "sendusergift", "playerid", a.PlayerId, "targetid", b.PlayerId, "gift", "g200$x$y");
        Assert.Equal("sent", (await a.ExpectAsync("giftresult"))["result"]);
        await a.ExpectAsync("accountchange");
        string gift = (await b.ExpectAsync("inbox"))["inbox"];
        Assert.Equal("g200$Player_AName$Player_A", gift);
        long coins = long.Parse((await b.GetDataAsync())["coins"], CultureInfo.InvariantCulture);
        var collected = await b.ChangeAsync("collectgift", "c-1", "gift", gift);
        Assert.Equal(("done", "200"), (collected["outcome"], collected["giftcoins"]));
        Assert.Equal(coins + 200, long.Parse(collected["coins"], CultureInfo.InvariantCulture));

        // A new name shows in the friend's list kept for the other member.
        b.Name = "Bo";
        await b.SyncAsync();
        Assert.Contains("#id#Player_B#name#Bo#", await FriendsAsync(a));
        var stored = await cluster.Database.QueryAsync("SELECT inbox, coins FROM players WHERE player_id = 'Player_B'", r => (r.GetString(0), r.GetInt64(1)));
        Assert.Equal(("", coins + 200), stored.Single());
    }

    [ClusterFact]
    public async Task ASignInThroughAnotherMemberReadsWhatTheFirstOneChangedOfTheAccount()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        string Profile(string deck) => $"Player_AName$psep$Player_A$psep$30$psep$999999$psep$0$psep$12$psep${deck}$psep$40";
        static async Task<string> ShownAsync(TestClient client)
        {
            await client.SendAsync("type", "getuserprofile", "playerid", client.PlayerId, "targetid", client.PlayerId);
            return (await client.ExpectAsync("userprofile"))["profile"];
        }

        // The profile is written behind; the member taking the player over must not read the row before it is.
        await a.SendAsync("type", "updateprofileonserver", "playerid", a.PlayerId, "profile", Profile("STORM FRONT"));
        await a.SyncAsync();
        using var again = await Cluster.SignInAsync(members[1], "Player_A", a.Token);
        again.Name = a.Name;
        Assert.True(await a.EndsAsync());
        Assert.Contains("$psep$STORM FRONT$psep$", await ShownAsync(again));

        // So too when the first connection was gone before the second came.
        await again.SendAsync("type", "updateprofileonserver", "playerid", a.PlayerId, "profile", Profile("IRON WALL"));
        await again.SyncAsync();
        again.Dispose();
        using var third = await Cluster.SignInAsync(members[0], "Player_A", a.Token);
        Assert.Contains("$psep$IRON WALL$psep$", await ShownAsync(third));
    }

    static async Task<TestClient> ConnectAsync(ServerProcess member)
    {
        var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(System.Net.IPAddress.Loopback, member.Port).WaitAsync(Cluster.Patience);
        return new TestClient(tcp);
    }

    // Taken when the member answers a greeting; a connection refused at the door is closed before any answer.
    static async Task<bool> AnsweredAsync(TestClient client)
    {
        try
        {
            await client.SendAsync("type", "hello", "id", "", "token", "");
            return (await client.ReceiveAsync())["kind"] == Requests.SessionRefusal.BadId;
        }
        catch (IOException)
        {
            return false;
        }
    }

    // A connection's end reaches the count a moment after the connection closes.
    static async Task<bool> TakenSoonAsync(ServerProcess member)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            using var client = await ConnectAsync(member);
            if (await AnsweredAsync(client))
                return true;
            if (DateTime.UtcNow > until)
                return false;
            await Task.Delay(100);
        }
    }

    static async Task<string> RecoverAsync(TestClient client, string code)
    {
        await client.SendAsync("type", "recoveraccount", "code", code);
        return (await client.ExpectAsync("sessionrefused"))["kind"];
    }

    [ClusterFact]
    public async Task AnAddressSpreadOverTheMembersIsHeldToTheLimitsItHasOnOne()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2, true,
            "--max-connections-per-address", "3", "--max-new-accounts-per-address", "2", "--free-code-guesses", "2");

        // Connections: three in all, wherever they are held.
        var open = new List<TestClient> { await ConnectAsync(members[0]), await ConnectAsync(members[0]), await ConnectAsync(members[1]) };
        foreach (var client in open)
            Assert.True(await AnsweredAsync(client));
        using (var fourth = await ConnectAsync(members[1]))
            Assert.False(await AnsweredAsync(fourth));
        open[0].Dispose();
        Assert.True(await TakenSoonAsync(members[1]), "a place given back on one member was not taken on the other");
        foreach (var client in open.Skip(1))
            client.Dispose();
        Assert.True(await TakenSoonAsync(members[0]));

        // New accounts: two in all.
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        using var b = await Cluster.JoinAsync(members[1], "Player_B");
        using var c = await ConnectAsync(members[0]);
        await c.SendAsync("type", "hello", "id", "Player_C", "token", "");
        Assert.Equal(Requests.SessionRefusal.TooManyAccounts, (await c.ExpectAsync("sessionrefused"))["kind"]);

        // Wrong recovery codes: two free in all, then the next waits, on either member.
        string[] kinds = [await RecoverAsync(a, "WRONG-1"), await RecoverAsync(b, "WRONG-2"), await RecoverAsync(a, "WRONG-3"), await RecoverAsync(b, "WRONG-4")];
        Assert.Equal([Requests.SessionRefusal.WrongCode, Requests.SessionRefusal.WrongCode, Requests.SessionRefusal.WrongCode, Requests.SessionRefusal.Wait], kinds);
    }

    [ClusterFact]
    public async Task AnInvitationFindsTheFriendOnWhicheverMemberTheyAreAndIsNotDeliveredWhileTheyAreAway()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        using var a = await Cluster.JoinAsync(members[0], "Player_A");
        var b = await Cluster.JoinAsync(members[1], "Player_B");
        await BefriendAsync(a, b);
        string token = b.Token;

        // Away: the invitation reaches nobody, and the host takes it back.
        b.Dispose();
        await members[1].WaitForLogAsync("Player_B: disconnected", Cluster.Patience);
        await a.InviteAsync(b);
        await members[0].WaitForLogAsync("Player_B is not online to receive the invitation", Cluster.Patience);
        await a.CancelAsync();

        // Back on the host's own member, then on the other one again: the invitation follows.
        foreach (var member in new[] { members[0], members[1] })
        {
            using var back = await Cluster.SignInAsync(member, "Player_B", token);
            await a.InviteAsync(back);
            var invite = await back.ExpectAsync("gameinvite");
            Assert.Equal(a.Name, invite["friendname"]);
            await back.SendAsync("type", "declineinvite", "roomid", invite["roomid"]);
            await a.ExpectAsync("invitedeclined");
        }
    }

    [ClusterFact]
    public async Task APlayerWhoseMemberIsStoppedMidBattleComesBackThroughAnotherAndTheBattleEndsRecordedOnce()
    {
        await using var cluster = await Cluster.CreateAsync();
        var keeper = await cluster.StartKeeperAsync();
        // The room is kept by the first member, so stopping a player's member moves only the player.
        var fronts = await cluster.StartAsync(2, keepRooms: false);
        string tokenA = await cluster.AccountAsync("Player_A", OneBlowDeck), tokenB = await cluster.AccountAsync("Player_B", OneBlowDeck);
        using var a = await Cluster.SignInAsync(fronts[0], "Player_A", tokenA);
        using var b = await Cluster.SignInAsync(fronts[1], "Player_B", tokenB);
        var (first, second, champion) = await PlaceTheFirstChampionAsync(a, b);

        // The second player's member is stopped as an operator stops it; the player signs in on the first member.
        // A room whose directory entry the stopped member held may start again meanwhile, sending the table anew.
        await fronts[second == a ? 0 : 1].DisposeAsync();
        Assert.True(await second.EndsAsync());
        using var back = await Cluster.SignInAsync(keeper, second.PlayerId, second.Token);
        await back.LoadedAsync();
        Protocol.WireMessage heard;
        while ((heard = await first.ReceiveAsync()).Type != "opponentback")
            Assert.Contains(heard.Type, new[] { "opponentreconnecting", "timer", "battlestate" });
        Assert.Contains($"{champion}", (await back.ExpectAsync("battlestate"))["opponenttable"]);

        const string Table = "battlestate";
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, back, Table);
        for (int i = 0; i < 3; i++)
            await AdvanceAsync(back, first, Table);
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, back, Table);
        await first.AttackAsync(champion, -1);
        await back.ExpectAsync("attackcard", Table);
        Assert.Equal("0", (await back.ExpectAsync("battleend", Table))["won"]);
        Assert.Equal("1", (await first.ExpectAsync("battleend", Table))["won"]);
        var recorded = Assert.Single(await new BattleStore(cluster.Database).AllAsync());
        Assert.Equal(first.PlayerId, recorded.WinnerId);
    }
}
