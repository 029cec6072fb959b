/*
 * Checks blocking, emotes, reports and bans through clients connected to a test server, and some
 * stores and moderation commands directly against a database. Refusals that send no answer are
 * found in the server's log, after a SyncAsync that makes sure the earlier requests of that client
 * were handled. Limits such as emotes per minute are lowered for a single test by changing a copy
 * of TestServer.Roomy. The ban test runs the command on the database that the server is using, so
 * the two meet through stored data alone.
 */
using Ringside.Protocol;
using Ringside.Server.Storage;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

public sealed class SafetyTests
{
    static Task BlockAsync(TestClient c, TestClient other) => c.SendAsync("type", "blockplayer", "targetid", other.PlayerId);

    static Task EmoteAsync(TestClient c, string emote) => c.SendAsync("type", "emote", "emote", emote);

    /// <summary>
    /// The battle itself is not named in the request: the flag says that the report follows one,
    /// and the server finds which.
    /// </summary>
    static Task ReportAsync(TestClient c, TestClient other, string reason, bool afterBattle) =>
        c.SendAsync("type", "reportplayer", "targetid", other.PlayerId, "reason", reason, "afterbattle", afterBattle ? "1" : "0");

    [Fact]
    public async Task NoFriendRequestGiftInvitationChatOrEmoteOfABlockedPlayerReachesTheBlocker()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = await server.JoinAsync("Player_Ann", "Ann");
        using var bo = await server.JoinAsync("Player_Bo", "Bo");
        // They start as friends, so the empty friend lists further down show that the block also
        // ended the friendship on both sides.
        await BefriendAsync(ann, bo);

        await BlockAsync(bo, ann);
        var blocked = await bo.ExpectAsync("blockresult");
        Assert.Equal(("Player_Ann", "1"), (blocked["targetid"], blocked["blocked"]));
        await ann.SendAsync("type", "sendusergift", "playerid", ann.PlayerId, "targetid", bo.PlayerId, "gift", "g200$Ann$Player_Ann");
        await ann.InviteAsync(bo);
        await ann.SendAsync("type", "sendfriendrequest", "playerid", ann.PlayerId, "targetname", "Bo");
        // Told as any request that went, so the block does not show.
        Assert.Equal("sent", (await ann.ExpectAsync("friendrequestresult"))["result"]);
        await ann.CancelAsync();
        // Bo's question must come after the server has handled Ann's gift, invitation and friend
        // request, or their absence would prove nothing.
        await ann.SyncAsync();

        // Anything that had reached Bo would come before the answer to his own request.
        await bo.SendAsync("type", "getfriendrequests");
        Assert.Equal("", (await bo.ExpectAsync("friendrequests"))["requests"]);
        var account = await bo.GetDataAsync();
        // The empty inbox shows that the gift was not stored for later either.
        Assert.Equal(("", ""), (account["inbox"], account["friends"]));
        Assert.Equal("", (await ann.GetDataAsync())["friends"]);
        // Bo knows whom he blocked: his own request to Ann says so.
        await bo.SendAsync("type", "sendfriendrequest", "playerid", bo.PlayerId, "targetname", "Ann");
        Assert.Equal("blocked", (await bo.ExpectAsync("friendrequestresult"))["result"]);

        // With nobody else waiting they still meet; in the battle Ann's lines go back to her alone.
        await QueueAsync(ann, bo);
        await OpenBattleAsync(ann, bo);
        await ann.SendAsync("type", "chatmessage", "messagecontent", "from ann");
        await EmoteAsync(ann, "threat");
        Assert.Equal("from ann", (await ann.ExpectAsync("chatmessage"))["messagecontent"]);
        var own = await ann.ExpectAsync("emote");
        Assert.Equal(("threat", "1"), (own["emote"], own["local"]));
        // Ann's chat line and emote are handled before Bo speaks. Had either been relayed, Bo
        // would receive it ahead of his own line and the checks below would fail.
        await ann.SyncAsync();
        await bo.SendAsync("type", "chatmessage", "messagecontent", "from bo");
        await EmoteAsync(bo, "wow");
        Assert.Equal("from bo", (await bo.ExpectAsync("chatmessage"))["messagecontent"]);
        Assert.Equal("wow", (await bo.ExpectAsync("emote"))["emote"]);
        // The block is Bo's: what he sends still reaches Ann.
        Assert.Equal("from bo", (await ann.ExpectAsync("chatmessage"))["messagecontent"]);
        Assert.Equal(("wow", "0"), ((await ann.ExpectAsync("emote"))["emote"], "0"));
        Assert.True(server.Logged("the chat line of Player_Ann is not passed on: Player_Bo blocked them"));
    }

    [Fact]
    public async Task AKeptListOfWhomAPlayerBlockedFollowsEachBlockAndUnblock()
    {
        await using var database = await Backends.CreateAsync(Backends.Sqlite);
        // KeepsLists makes the store remember whom a player blocked instead of leaving that to a
        // fresh read, so blocking and unblocking have to keep the remembered list in step.
        var blocks = new Storage.BlockStore(database.Database, new Storage.FriendStore(database.Database)) { KeepsLists = true };

        // Reading before the first block gives the store an empty list to remember. If BlockAsync
        // did not update it, the next read would still be empty.
        var before = await blocks.BlockedByAsync("Player_Bo");
        await blocks.BlockAsync("Player_Bo", "Player_Ann");
        var blocked = await blocks.BlockedByAsync("Player_Bo");
        await blocks.UnblockAsync("Player_Bo", "Player_Ann");
        var after = await blocks.BlockedByAsync("Player_Bo");

        Assert.Equal(("", "Player_Ann", ""), (string.Join(",", before), string.Join(",", blocked), string.Join(",", after)));
    }

    [Fact]
    public async Task AProfileSaysWhetherTheAskerBlockedItsPlayerAndUnblockingLiftsTheBlock()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = await server.JoinAsync("Player_Ann", "Ann");
        using var bo = await server.JoinAsync("Player_Bo", "Bo");

        // Asks as Bo for Ann's profile, so the flag tells whether Bo blocked Ann and not the other
        // way round.
        async Task<string> BlockedOnProfileAsync()
        {
            await bo.SendAsync("type", "getuserprofile", "playerid", bo.PlayerId, "targetid", ann.PlayerId);
            return (await bo.ExpectAsync("userprofile"))["blocked"];
        }

        Assert.Equal("0", await BlockedOnProfileAsync());
        await BlockAsync(bo, ann);
        await bo.ExpectAsync("blockresult");
        Assert.Equal("1", await BlockedOnProfileAsync());
        await bo.SendAsync("type", "unblockplayer", "targetid", ann.PlayerId);
        // Unblocking is answered with the same message type as blocking, and "blocked" tells the
        // two apart: "1" after a block, "0" after an unblock.
        Assert.Equal("0", (await bo.ExpectAsync("blockresult"))["blocked"]);
        Assert.Equal("0", await BlockedOnProfileAsync());
        // Becoming friends again shows that requests between the two get through once the block is
        // lifted.
        await BefriendAsync(ann, bo);
        Assert.Contains("Player_Bo", (await ann.GetDataAsync())["friends"]);

        foreach (var target in new[] { bo.PlayerId, "Player_Nobody" })
            await bo.SendAsync("type", "blockplayer", "targetid", target);
        // Neither refusal is answered with a "blockresult", so the sync is what tells that both
        // requests were handled before the log is read.
        await bo.SyncAsync();
        Assert.True(server.Logged("refused \"blockplayer\": a player cannot block or report themselves"));
        Assert.True(server.Logged("refused \"blockplayer\": there is no player Player_Nobody"));
    }

    [Fact]
    public async Task EmotesAreRelayedAsTheirIdsWithinTheirLimit()
    {
        // With a limit of three, Ann's five emotes go: "wellplayed" first, the unknown text
        // refused without using up the limit, "oops" second, "thanks" third, "goodgame" over the
        // limit.
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { EmotesPerMinute = 3 });
        using var ann = await server.JoinAsync("Player_Ann");
        using var bo = await server.JoinAsync("Player_Bo");
        await QueueAsync(ann, bo);
        await OpenBattleAsync(ann, bo);

        foreach (var emote in new[] { "wellplayed", "GOOD LUCK <b>", "oops", "thanks", "goodgame" })
            await EmoteAsync(ann, emote);
        // Ann's five are settled before Bo sends, so his own "wow" must come right after the three
        // relayed ones. A "goodgame" let through would take its place.
        await ann.SyncAsync();
        await EmoteAsync(bo, "wow");

        // The pattern "is var m" names the received message so that two fields can be read from
        // one receive. Here "local" is "0" because the emote came from the other player; the
        // sender's own copy carries "1".
        foreach (var emote in new[] { "wellplayed", "oops", "thanks" })
            Assert.Equal((emote, "0"), ((await bo.ExpectAsync("emote")) is var m ? (m["emote"], m["local"]) : default));
        Assert.Equal(("wow", "1"), ((await bo.ExpectAsync("emote")) is var mine ? (mine["emote"], mine["local"]) : default));
        Assert.True(server.Logged("refused \"emote\": \"GOOD LUCK <b>\" is not an emote"));
        Assert.True(server.Logged("refused \"emote\": more than 3 emotes in a minute"));
    }

    [Fact]
    public async Task AReportIsStoredWithTheBattleItFollowsAndLimitedByTheHour()
    {
        // Two reports fit in the hour, so Ann's third, though valid, is answered "toomany" and
        // left out of the store.
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { ReportsPerHour = 2 });
        using var ann = await server.JoinAsync("Player_Ann");
        using var bo = await server.JoinAsync("Player_Bo");
        await QueueAsync(ann, bo);
        await OpenBattleAsync(ann, bo);
        // Bo leaving gives Ann the win, which creates the stored battle that her report is tied
        // to.
        await bo.CancelAsync();
        await ann.ExpectAsync("opponentdc");
        // The opponent's message can arrive before the battle is written, so the log line is
        // awaited before the id is read from the store.
        await server.WaitForLogAsync("recorded a win for Player_Ann");
        long battle = Assert.Single(await new BattleStore(server.Database.Database).AllAsync()).BattleId;

        await ReportAsync(ann, bo, "abusivechat", afterBattle: true);
        // The win's coins come first.
        Assert.Equal("sent", (await ann.ExpectAsync("reportresult", skipping: "accountchange"))["result"]);
        await ReportAsync(ann, bo, "offensivename", afterBattle: false);
        Assert.Equal("sent", (await ann.ExpectAsync("reportresult"))["result"]);
        await ReportAsync(ann, bo, "cheating", afterBattle: true);
        Assert.Equal("toomany", (await ann.ExpectAsync("reportresult"))["result"]);
        // Bo has sent no report yet, so this one is refused for its unknown reason and not for the
        // limit.
        await ReportAsync(bo, ann, "because", afterBattle: false);
        await bo.SyncAsync();

        var open = await new ReportStore(server.Database.Database).OpenAsync();
        // The report marked as following a battle carries that battle's id, and the other carries
        // null although a battle had just been played.
        Assert.Equal([("Player_Bo", "abusivechat", (long?)battle), ("Player_Bo", "offensivename", null)],
            open.Select(r => (r.ReportedId, r.Reason, r.BattleId)));
        Assert.True(server.Logged("refused \"reportplayer\": \"because\" is not a reason for a report"));
    }

    [Fact]
    public async Task ABanEndsTheLiveConnectionAndRefusesTheNextGreetingUntilItIsLifted()
    {
        // The command writes to the database without speaking to the server, which finds the ban
        // when it next checks. Fifty milliseconds keeps that wait short.
        await using var server = await TestServer.StartAsync(limits: TestServer.Roomy with { BanCheckEvery = TimeSpan.FromMilliseconds(50) });
        using var ann = await server.JoinAsync("Player_Ann", "Ann");
        using var bo = await server.JoinAsync("Player_Bo");
        await QueueAsync(ann, bo);
        await OpenBattleAsync(ann, bo);
        await ReportAsync(bo, ann, "abusivechat", afterBattle: false);
        // The report has to be stored before the ban, or the empty list of open reports at the end
        // would show nothing.
        await bo.ExpectAsync("reportresult");
        string db = server.Database.Location;
        var log = new ServerLog(_ => { });

        // The player is given by name here and by id in the later unban; the audit records
        // Player_Ann for both.
        Assert.Equal(0, await ModerationCommands.RunAsync("ban", ["Ann", "--days", "3", "--reason", "abusive chat", "--by", "mod1", "--db", db], log));

        // Nobody deals an opening hand here, so the first turn starts by the room's clock a few seconds after "matchgo":
        // on a slow machine its phase message comes before the ban's, and is passed over.
        var refused = await ann.ExpectAsync("sessionrefused", skipping: "phaseandturn");
        Assert.Equal(("banned", "abusive chat"), (refused["kind"], refused["banreason"]));
        // The expected end is computed a little later than the command computed its own, so the
        // comparison stops after ten characters.
        Assert.Equal(ModerationStore.Moment(DateTimeOffset.UtcNow.AddDays(3).ToUnixTimeMilliseconds())[..10], refused["until"][..10]);
        Assert.True(await ann.EndsAsync());
        // A ban in the middle of a battle ends it in favour of the opponent.
        Assert.Equal("1", (await bo.ExpectAsync("opponentdc", skipping: "phaseandturn"))["won"]);
        using (var again = await server.ReconnectAsync(ann))
        {
            var greeting = await again.ExpectAsync("sessionrefused");
            Assert.Equal(("banned", "abusive chat"), (greeting["kind"], greeting["banreason"]));
        }
        // The ban acted on the reports about Ann.
        Assert.Empty(await new ReportStore(server.Database.Database).OpenAsync());

        Assert.Equal(0, await ModerationCommands.RunAsync("unban", ["Player_Ann", "--by", "mod1", "--db", db], log));
        using var back = await server.ReconnectAsync(ann);
        Assert.Equal("getdata", (await back.GetDataAsync()).Type);
        Assert.Equal([("ban", "Player_Ann", "mod1"), ("unban", "Player_Ann", "mod1")],
            (await new ModerationStore(server.Database.Database).AuditAsync()).Select(a => (a.Act, a.PlayerId, a.Moderator)));
    }

    /// <summary>
    /// Exit code 2 means that the arguments themselves are unusable: no reason, zero days or no
    /// player. Code 1 means that they were understood but matched nothing to act on: an unknown
    /// player, a player who is not banned, or a report that does not exist. Listing the reports of
    /// an empty database succeeds with 0.
    /// </summary>
    [Theory]
    [InlineData("ban", new[] { "Player_Ann", "--days", "3" }, 2)]
    [InlineData("ban", new[] { "Player_Ann", "--days", "0", "--reason", "x" }, 2)]
    [InlineData("ban", new[] { "--reason", "x" }, 2)]
    [InlineData("ban", new[] { "Player_Nobody", "--reason", "x" }, 1)]
    [InlineData("unban", new[] { "Player_Ann" }, 1)]
    [InlineData("reports", new[] { "--close", "7" }, 1)]
    [InlineData("reports", new string[0], 0)]
    public async Task AModerationCommandSaysWhatItRefuses(string command, string[] args, int exitCode)
    {
        await using var database = await Backends.CreateAsync(Backends.Sqlite);
        // No server runs here to create the player by a greeting, so the row is inserted directly.
        // Without it the cases for Player_Ann would be refused for an unknown player instead.
        await database.Database.ExecuteAsync(
            "INSERT INTO players (player_id, token_hash, name, coins, crystals, level, xp, rtc_progress, event2_progress, inbox, cards, deck_cards, profile, image, new_account, created_at) " +
            "VALUES ('Player_Ann', '', 'Ann', 0, 0, 1, 0, 0, '', '', '', '', '', '', 0, 0)");

        Assert.Equal(exitCode, await ModerationCommands.RunAsync(command, [.. args, "--db", database.Location], new ServerLog(_ => { })));
        // A refused command must leave no trace in the audit, and neither does listing reports.
        Assert.Empty(await new ModerationStore(database.Database).AuditAsync());
    }
}
