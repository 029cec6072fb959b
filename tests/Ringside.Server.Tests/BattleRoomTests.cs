using Ringside.Server.Matches;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

public sealed class BattleRoomTests
{
    [Fact]
    public async Task ABattleRunsThroughPhasesAndTurnsRelaysMovesWithTheirKeysAndRecordsTheResult()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);
        int firstCard = first == a ? 1 : 11, secondCard = first == a ? 11 : 1;

        await first.DrawAsync(firstCard + 5, Move, remaining: 9);
        var drawn = await second.ExpectAsync("drawcard");
        Assert.Equal(DrawKeys, drawn.Select(e => e.Key));
        Assert.Equal((N(firstCard + 5), "5", "TEST", "9"), (drawn["carduserid"], drawn["cardtype"], drawn["cardname"], drawn["deckremainingcards"]));
        Assert.Equal(("1", "1", "0"), Turn(await AdvanceAsync(first, second)));
        await first.PlaceAsync(firstCard, 3);
        var placed = await second.ExpectAsync("placecard");
        Assert.Equal((N(firstCard), "3"), (placed["carduserid"], placed["slot"]));
        Assert.Equal(("2", "1", "0"), Turn(await AdvanceAsync(first, second)));

        var switched = await AdvanceAsync(first, second);
        Assert.Equal(("0", "0", "1"), Turn(switched));
        await second.DrawAsync(secondCard + 5);
        await first.ExpectAsync("drawcard");
        await AdvanceAsync(second, first);
        await second.PlaceAsync(secondCard);
        await first.ExpectAsync("placecard");
        await AdvanceAsync(second, first);
        await second.AttackAsync(secondCard, firstCard);
        var attack = await first.ExpectAsync("attackcard");
        Assert.Equal((N(secondCard), N(firstCard)), (attack["attackercarduserid"], attack["targetcarduserid"]));

        // Both still have lifepoints, so the rules do not confirm the claim: nothing ends and nothing is recorded.
        await second.SendAsync("type", "won", "playerid", second.PlayerId);
        await server.WaitForLogAsync("the rules do not confirm a win for " + second.PlayerId);
        await second.SyncAsync();
        Assert.Equal((0, 1, 2), server.Matches.Counts());
        var store = new Storage.PlayerStore(server.Database.Database);
        Assert.Equal((0L, 0L), await store.ResultsAsync(second.PlayerId));
        Assert.Equal((0L, 0L), await store.ResultsAsync(first.PlayerId));
    }

    [Fact]
    public async Task TheRulesEndTheBattleWhenLifepointsReachZeroTellBothRecordItOnceAndTheRecordReplays()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);

        await first.DrawAsync(Champion);
        await second.ExpectAsync("drawcard");
        await AdvanceAsync(first, second);
        await first.PlaceAsync(Champion);
        await second.ExpectAsync("placecard");
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, second);
        for (int i = 0; i < 3; i++)
            await AdvanceAsync(second, first);
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, second);
        await first.AttackAsync(Champion, -1);

        await second.ExpectAsync("attackcard");
        Assert.Equal("0", (await second.ExpectAsync("battleend"))["won"]);
        Assert.Equal("1", (await first.ExpectAsync("battleend"))["won"]);
        await server.WaitForLogAsync("recorded a win for " + first.PlayerId);
        Assert.Equal((0, 0, 0), server.Matches.Counts());
        // The coins of the judged result come from the server, as its account: a random opponent's 200 and 50.
        var (won, lost) = (await first.ExpectAsync("accountchange"), await second.ExpectAsync("accountchange"));
        Assert.Equal(("battleend", "200", "1200"), (won["request"], won["coinswon"], won["coins"]));
        Assert.Equal(("battleend", "50", "1050"), (lost["request"], lost["coinswon"], lost["coins"]));

        // The winner's own word is taken once; a second one, or the loser's, is refused.
        await first.SendAsync("type", "won", "playerid", first.PlayerId);
        await first.SyncAsync();
        Assert.False(server.Logged("refused \"won\""));
        await first.SendAsync("type", "won", "playerid", first.PlayerId);
        await second.SendAsync("type", "won", "playerid", second.PlayerId);
        await first.SyncAsync();
        await second.SyncAsync();
        Assert.Equal(2, server.Log.Count(l => l.Contains("refused \"won\"", StringComparison.Ordinal)));

        var store = new Storage.PlayerStore(server.Database.Database);
        Assert.Equal((1L, 0L), await store.ResultsAsync(first.PlayerId));
        Assert.Equal((0L, 1L), await store.ResultsAsync(second.PlayerId));
        var recorded = Assert.Single(await new Storage.BattleStore(server.Database.Database).AllAsync());
        Assert.Equal(first.PlayerId, recorded.WinnerId);
        Assert.Equal(first.PlayerId, Storage.BattleStore.Replay(recorded, TestServer.Catalogue));
    }

    static (string Phase, string LocalTurn, string TurnSwitch) Turn(Protocol.WireMessage m) => (m["phase"], m["localturn"], m["turnswitch"]);

    static readonly string[] DrawKeys =
    [
        "type", "cardid", "carduserid", "cardlevel", "cardsublevel", "cardturns", "attack", "defense", "curattack", "curdefense",
        "cardtype", "abilityvalue", "ability", "cardname", "deckremainingcards",
    ];

    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public enum Refused
    {
        DrawOutOfTurn, DrawNotInDeck, PlaceOutOfTurn, PlaceInDrawPhase, CardNotDrawn, SecondWrestler, SecondMove, AttackInFirstTurn, AttackerNotOnTable,
        TargetDefeated, SecondAttack, NextPhaseOutOfTurn,
    }

    [Theory]
    [InlineData(Refused.DrawOutOfTurn, "it is not this player's turn")]
    [InlineData(Refused.DrawNotInDeck, "card 77 is not in the player's deck")]
    [InlineData(Refused.PlaceOutOfTurn, "it is not this player's turn")]
    [InlineData(Refused.PlaceInDrawPhase, "it is phase 0, not 1")]
    [InlineData(Refused.CardNotDrawn, "card 99 is not in the player's hand")]
    [InlineData(Refused.SecondWrestler, "a wrestler card was already played this turn")]
    [InlineData(Refused.SecondMove, "a move or manager card was already played this turn")]
    [InlineData(Refused.AttackInFirstTurn, "nobody attacks in the first turn")]
    [InlineData(Refused.AttackerNotOnTable, "card 2 is not a wrestler of this player on the table")]
    [InlineData(Refused.TargetDefeated, "is not a wrestler of the opponent on the table")]
    [InlineData(Refused.SecondAttack, "has no attack left this phase")]
    [InlineData(Refused.NextPhaseOutOfTurn, "it is not this player's turn")]
    public async Task AMoveAgainstTheRulesIsLoggedAndNotRelayed(Refused move, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);
        int card = first == a ? 1 : 11;
        int otherCard = first == a ? 11 : 1;
        if (move is not (Refused.DrawOutOfTurn or Refused.DrawNotInDeck or Refused.PlaceOutOfTurn or Refused.PlaceInDrawPhase or Refused.NextPhaseOutOfTurn))
        {
            await first.DrawAsync(20, Move);
            await first.DrawAsync(21, Move);
            await second.ExpectAsync("drawcard");
            await second.ExpectAsync("drawcard");
            await AdvanceAsync(first, second);
        }
        switch (move)
        {
            case Refused.DrawOutOfTurn:
                await second.DrawAsync(30);
                break;
            case Refused.DrawNotInDeck:
                await first.DrawAsync(77);
                break;
            case Refused.PlaceOutOfTurn:
                await second.PlaceAsync(otherCard);
                break;
            case Refused.PlaceInDrawPhase:
                await first.PlaceAsync(card);
                break;
            case Refused.CardNotDrawn:
                await first.PlaceAsync(99);
                break;
            case Refused.SecondWrestler:
                await first.PlaceAsync(card);
                await second.ExpectAsync("placecard");
                await first.PlaceAsync(card + 1);
                break;
            case Refused.SecondMove:
                await first.PlaceAsync(card);
                await first.PlaceAsync(20);
                await second.ExpectAsync("placecard");
                await second.ExpectAsync("placecard");
                await first.PlaceAsync(21);
                break;
            case Refused.AttackInFirstTurn:
                await first.PlaceAsync(card);
                await second.ExpectAsync("placecard");
                await AdvanceAsync(first, second);
                await first.AttackAsync(card, -1);
                break;
            case Refused.AttackerNotOnTable:
                await first.PlaceAsync(card);
                await second.ExpectAsync("placecard");
                await AdvanceAsync(first, second);
                await AdvanceAsync(first, second);
                await AdvanceAsync(second, first);
                await AdvanceAsync(second, first);
                await second.AttackAsync(2, -1);
                break;
            case Refused.TargetDefeated or Refused.SecondAttack:
                // The second player's wrestler knocks out the first one's, which then is no target any more.
                await first.PlaceAsync(card);
                await second.ExpectAsync("placecard");
                await AdvanceAsync(first, second);
                await AdvanceAsync(first, second);
                await AdvanceAsync(second, first);
                await second.PlaceAsync(otherCard);
                await first.ExpectAsync("placecard");
                await AdvanceAsync(second, first);
                await second.AttackAsync(otherCard, card);
                await first.ExpectAsync("attackcard");
                if (move == Refused.SecondAttack)
                {
                    await second.AttackAsync(otherCard, -1);
                    break;
                }
                await AdvanceAsync(second, first);
                await AdvanceAsync(first, second);
                await first.PlaceAsync(card + 1);
                await second.ExpectAsync("placecard");
                await AdvanceAsync(first, second);
                await AdvanceAsync(first, second);
                await AdvanceAsync(second, first);
                await AdvanceAsync(second, first);
                await second.AttackAsync(otherCard, card);
                break;
            case Refused.NextPhaseOutOfTurn:
                await second.NextPhaseAsync();
                break;
        }
        await server.WaitForLogAsync("refused \"");
        Assert.Contains(server.Log, l => l.Contains(reason, StringComparison.Ordinal));
        // Nothing was relayed: the next thing either hears is the answer to its own sync.
        await first.SyncAsync();
        await second.SyncAsync();
        await AssertNothingButTimersAsync(first);
        await AssertNothingButTimersAsync(second);
    }

    static async Task AssertNothingButTimersAsync(TestClient c)
    {
        await c.SendAsync("type", "getuserpp", "id", "nobody");
        await c.ExpectAsync("userpp");
    }

    [Fact]
    public async Task ChatGoesToBothNamedByTheBoundPlayer()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "Ann");
        using var b = await server.JoinAsync("Player_B", "Bo");
        var (first, second) = await StartBattleAsync(a, b);

        await a.SendAsync("type", "chatmessage", "sendername", "Bo", "messagecontent", "GOOD LUCK");

        foreach (var c in new[] { a, b })
        {
            var line = await c.ExpectAsync("chatmessage");
            Assert.Equal(("Ann", "GOOD LUCK"), (line["sendername"], line["messagecontent"]));
        }
    }

    [Fact]
    public async Task APlayerWhoNeverLoadsHasLeftAndALateLoaderIsToldAtOnce()
    {
        var pacing = new MatchPacing { Tick = TimeSpan.FromMilliseconds(50), LoadTicks = 4 };
        await using var server = await TestServer.StartAsync(pacing: pacing);
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        await a.RandomAsync();
        await a.SyncAsync();
        await b.RandomAsync();
        await a.MetAsync();
        await b.MetAsync();

        await a.LoadedAsync();

        await a.ExpectAsync("opponentdc");
        await b.LoadedAsync();
        await b.ExpectAsync("opponentdc");
        Assert.Equal((0, 0, 0), server.Matches.Counts());
    }

    [Fact]
    public async Task TheTimerTicksEverySecondAndMovesThePhaseOnWhenItRunsOut()
    {
        var pacing = new MatchPacing { Tick = TimeSpan.FromMilliseconds(50), PhaseTicks = 3, OpeningTicks = 200 };
        await using var server = await TestServer.StartAsync(pacing: pacing);
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);

        var times = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var tick = await first.ReceiveAsync();
            Assert.Equal(("timer", "3"), (tick.Type, tick["timermax"]));
            times.Add(tick["time"]);
        }
        Assert.Equal(["3", "2", "1"], times);
        Assert.Equal("0", (await first.ExpectAsync("timer"))["time"]);
        var moved = await first.ReceiveAsync();
        Assert.Equal(("phaseandturn", "1", "1"), (moved.Type, moved["phase"], moved["localturn"]));
    }
}
