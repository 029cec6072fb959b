/*
 * Plays battles between two connected clients and checks what the server accepts, relays, refuses
 * and records. StartBattleAsync returns the pair ordered by who has the first turn, and the
 * helpers of MatchMoves then drive the draw, place and attack phases, numbered 0 to 2. Since a
 * move is only judged in its turn and phase, each scenario must advance the battle step by step
 * and read the messages it causes. Other tests shorten the pacing to watch loading and the turn
 * timer. Outcomes are read from the clients' messages, the server's log, its match counts and the
 * database.
 */
using Ringside.Server.Matches;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

public sealed class BattleRoomTests
{
    [Fact]
    public async Task ABattleRunsThroughPhasesAndTurnsAndTheOpponentIsShownOnlyWhatTheServerHolds()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);
        // The server's copy of the test deck, against which the relayed card is compared instead
        // of against anything the client sent.
        var deck = ServerDeck(TestDeck);

        await first.DrawAsync();
        var drawn = await second.ExpectAsync("drawcard");
        // The opponent learns only how many cards are left and held. A key that named the drawn
        // card would break this exact list.
        Assert.Equal(["type", "deckremainingcards", "handcount"], drawn.Select(e => e.Key));
        // 24 left in the deck and 6 in hand make up the deck of 30.
        Assert.Equal(("24", "6"), (drawn["deckremainingcards"], drawn["handcount"]));
        Assert.Equal(("1", "1", "0"), Turn(await AdvanceAsync(first, second)));
        int firstCard = first.Take(wrestler: true);
        await first.PlaceAsync(firstCard, 3);
        var placed = await second.ExpectAsync("placecard");
        Assert.Equal(PlaceKeys, placed.Select(e => e.Key));
        // The card as the server's copy of the deck has it, in the first free slot whatever slot was asked for.
        Assert.Equal(deck.Single(c => c.UserId == firstCard), CardOf(placed));
        Assert.Equal("0", placed["slot"]);
        Assert.Equal(("2", "1", "0"), Turn(await AdvanceAsync(first, second)));

        // The third advance of a turn leaves the attack phase: the phase returns to 0, localturn
        // drops to 0 for the player who advanced, and turnswitch is 1.
        var switched = await AdvanceAsync(first, second);
        Assert.Equal(("0", "0", "1"), Turn(switched));
        await DrawInTurnAsync(second, first);
        await AdvanceAsync(second, first);
        int secondCard = second.Take(wrestler: true);
        await second.PlaceAsync(secondCard);
        await first.ExpectAsync("placecard");
        await AdvanceAsync(second, first);
        // Claims a damage of 9999. The relayed attack holds just the two card IDs, so the claim
        // does not reach the opponent.
        await second.SendAsync("type", "attackcard", "attackercarduserid", N(secondCard), "targetcarduserid", N(firstCard), "damage", "9999");
        var attack = await first.ExpectAsync("attackcard");
        Assert.Equal(["type", "attackercarduserid", "targetcarduserid"], attack.Select(e => e.Key));
        Assert.Equal((N(secondCard), N(firstCard)), (attack["attackercarduserid"], attack["targetcarduserid"]));

        // Both still have lifepoints, so the rules do not confirm the claim: nothing ends and nothing is recorded.
        await second.SendAsync("type", "won", "playerid", second.PlayerId);
        // The refusal is logged on the server's side, so the test waits for the line before it
        // reads the counts and results.
        await server.WaitForLogAsync("the rules do not confirm a win for " + second.PlayerId);
        Assert.Equal("won", (await second.ExpectAsync("moverefused"))["move"]);
        // The battle is still counted after the refused claim; the counts fall to zero only when a
        // battle has ended, as the next test shows.
        Assert.Equal((0, 1, 2), server.Matches.Counts());
        var store = new Storage.PlayerStore(server.Database.Database);
        Assert.Equal((0L, 0L), await store.ResultsAsync(second.PlayerId));
        Assert.Equal((0L, 0L), await store.ResultsAsync(first.PlayerId));
    }

    [Fact]
    public async Task TheRulesEndTheBattleWhenLifepointsReachZeroTellBothRecordItOnceAndTheDealtRecordReplays()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await OneBlowBattleAsync(a, b);

        // The end is told only once its record is stored, so a stop or a crash cannot lose an end the players saw.
        Assert.Single(await new Storage.BattleStore(server.Database.Database).AllAsync());
        await server.WaitForLogAsync("recorded a win for " + first.PlayerId);
        Assert.Equal((0, 0, 0), server.Matches.Counts());
        // The coins of the judged result come from the server, as its account: a random opponent's 200 and 50.
        var (won, lost) = (await first.ExpectAsync("accountchange"), await second.ExpectAsync("accountchange"));
        // Both began with 1000 coins, so the winner holds 1000 + 200 and the loser 1000 + 50.
        Assert.Equal(("battleend", "200", "1200"), (won["request"], won["coinswon"], won["coins"]));
        Assert.Equal(("battleend", "50", "1050"), (lost["request"], lost["coinswon"], lost["coins"]));

        // The winner's own word is taken once; a second one, or the loser's, is refused.
        await first.SendAsync("type", "won", "playerid", first.PlayerId);
        // Syncs before reading the log, since a missing refusal proves nothing until the server
        // has handled the request.
        await first.SyncAsync();
        Assert.False(server.Logged("refused \"won\""));
        await first.SendAsync("type", "won", "playerid", first.PlayerId);
        await second.SendAsync("type", "won", "playerid", second.PlayerId);
        await first.SyncAsync();
        await second.SyncAsync();
        // One refusal for the winner's second claim and one for the loser's; the winner's first
        // claim adds none.
        Assert.Equal(2, server.Log.Count(l => l.Contains("refused \"won\"", StringComparison.Ordinal)));

        var store = new Storage.PlayerStore(server.Database.Database);
        // One win and one loss, although three "won" claims were sent: the claims add nothing to
        // the result the rules gave.
        Assert.Equal((1L, 0L), await store.ResultsAsync(first.PlayerId));
        Assert.Equal((0L, 1L), await store.ResultsAsync(second.PlayerId));
        var recorded = Assert.Single(await new Storage.BattleStore(server.Database.Database).AllAsync());
        Assert.Equal(first.PlayerId, recorded.WinnerId);
        // Replay plays the stored actions again and returns the winner's ID, or null when they do
        // not fit the record's seed.
        Assert.Equal(first.PlayerId, Storage.BattleStore.Replay(recorded, TestServer.Catalogue));
        // The record's draws are the seed's deal: dealt from another seed, the same moves do not replay.
        Assert.Null(Storage.BattleStore.Replay(recorded with { Seed = recorded.Seed + 1 }, TestServer.Catalogue));
    }

    /// <summary>
    /// Picks the three values that place a message in the battle. localturn is relative to the
    /// player who received it.
    /// </summary>
    static (string Phase, string LocalTurn, string TurnSwitch) Turn(Protocol.WireMessage m) => (m["phase"], m["localturn"], m["turnswitch"]);

    /// <summary>
    /// The exact keys of a relayed card, in order. Compared as a sequence, so any further detail
    /// sent to the opponent fails the test.
    /// </summary>
    static readonly string[] PlaceKeys =
    [
        "type", "cardid", "carduserid", "cardlevel", "cardsublevel", "cardturns", "attack", "defense", "curattack", "curdefense",
        "cardtype", "abilityvalue", "slot",
    ];

    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// One value for each forbidden move. The test below uses it to choose how far to play, who
    /// makes the move and which move it is.
    /// </summary>
    public enum Refused
    {
        DrawOutOfTurn, ThirdDrawInATurn, PlaceOutOfTurn, PlaceInDrawPhase, CardNotDrawn, SecondWrestler, SecondMove, AttackInFirstTurn, AttackerNotOnTable,
        TargetDefeated, SecondAttack, NextPhaseOutOfTurn,
    }

    /// <summary>
    /// Each case gives the move, the exact name of the rule and a part of the reason. Only a part
    /// is compared because some reasons also name a card whose ID depends on the deal.
    /// </summary>
    [Theory]
    [InlineData(Refused.DrawOutOfTurn, "NotYourTurn", "it is not this player's turn")]
    [InlineData(Refused.ThirdDrawInATurn, "AlreadyDrew", "the player already drew this turn")]
    [InlineData(Refused.PlaceOutOfTurn, "NotYourTurn", "it is not this player's turn")]
    [InlineData(Refused.PlaceInDrawPhase, "WrongPhase", "it is phase 0, not 1")]
    [InlineData(Refused.CardNotDrawn, "NotInHand", "card 99 is not in the player's hand")]
    [InlineData(Refused.SecondWrestler, "SecondWrestler", "a wrestler card was already played this turn")]
    [InlineData(Refused.SecondMove, "SecondMove", "a move or manager card was already played this turn")]
    [InlineData(Refused.AttackInFirstTurn, "FirstTurn", "nobody attacks in the first turn")]
    [InlineData(Refused.AttackerNotOnTable, "AttackerNotOnTable", "is not a wrestler of this player on the table")]
    [InlineData(Refused.TargetDefeated, "TargetNotOnTable", "is not a wrestler of the opponent on the table")]
    [InlineData(Refused.SecondAttack, "NoAttackLeft", "has no attack left this phase")]
    [InlineData(Refused.NextPhaseOutOfTurn, "NotYourTurn", "it is not this player's turn")]
    public async Task AMoveAgainstTheRulesIsAnsweredWithTheReasonAndTheServersTableAndNotRelayed(Refused move, string rule, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);
        // The player who makes the refused move and gets the answer. The second player acts out of
        // turn in three of these cases, and in its own later turn in the other three.
        var refusedOne = move is Refused.DrawOutOfTurn or Refused.PlaceOutOfTurn or Refused.NextPhaseOutOfTurn or Refused.AttackerNotOnTable
            or Refused.TargetDefeated or Refused.SecondAttack ? second : first;
        // The four excluded moves are already wrong in the opening draw phase, so they are made
        // before anything else happens.
        if (move is not (Refused.DrawOutOfTurn or Refused.PlaceOutOfTurn or Refused.PlaceInDrawPhase or Refused.NextPhaseOutOfTurn))
        {
            await DrawInTurnAsync(first, second);
            await DrawInTurnAsync(first, second);
            // The third draw must be tried while still in the draw phase, so that the refusal is
            // about the number of draws and not about the phase.
            if (move != Refused.ThirdDrawInATurn)
                await AdvanceAsync(first, second);
        }
        // refusedCard stays 0 in the cases that have no card to look for in the hand afterwards.
        int card = 0, otherCard = 0, refusedCard = 0;
        switch (move)
        {
            case Refused.DrawOutOfTurn:
                await second.SendAsync("type", "drawcard");
                break;
            case Refused.ThirdDrawInATurn:
                await first.SendAsync("type", "drawcard");
                break;
            case Refused.PlaceOutOfTurn:
                refusedCard = second.Take(wrestler: true);
                await second.PlaceAsync(refusedCard);
                break;
            case Refused.PlaceInDrawPhase:
                refusedCard = first.Take(wrestler: true);
                await first.PlaceAsync(refusedCard);
                break;
            case Refused.CardNotDrawn:
                await first.PlaceAsync(99);
                break;
            case Refused.SecondWrestler:
                await first.PlaceAsync(first.Take(wrestler: true));
                // Reads the relay of the allowed card, so that it cannot be mistaken later for a
                // relay of the refused one.
                await second.ExpectAsync("placecard");
                refusedCard = first.Take(wrestler: true);
                await first.PlaceAsync(refusedCard);
                break;
            case Refused.SecondMove:
                // A wrestler and one move card may share a turn, and both are relayed. Only the
                // second move card goes against the rule.
                await first.PlaceAsync(first.Take(wrestler: true));
                await first.PlaceAsync(first.Take(wrestler: false));
                await second.ExpectAsync("placecard");
                await second.ExpectAsync("placecard");
                refusedCard = first.Take(wrestler: false);
                await first.PlaceAsync(refusedCard);
                break;
            case Refused.AttackInFirstTurn:
                card = first.Take(wrestler: true);
                await first.PlaceAsync(card);
                await second.ExpectAsync("placecard");
                await AdvanceAsync(first, second);
                // The expected rule is FirstTurn, so the refusal comes from the turn and not from
                // the target -1.
                await first.AttackAsync(card, -1);
                break;
            case Refused.AttackerNotOnTable:
                await first.PlaceAsync(first.Take(wrestler: true));
                await second.ExpectAsync("placecard");
                // Four advances lead from the first player's place phase to the second player's
                // attack phase: 1 to 2, 2 to the other's 0, 0 to 1, and 1 to 2.
                await AdvanceAsync(first, second);
                await AdvanceAsync(first, second);
                await AdvanceAsync(second, first);
                await AdvanceAsync(second, first);
                // The attacker is taken from the hand without having been placed, which is what
                // makes the attack wrong.
                await second.AttackAsync(second.Take(wrestler: true), -1);
                break;
            case Refused.TargetDefeated or Refused.SecondAttack:
                // The second player's wrestler knocks out the first one's, which then is no target any more.
                card = first.Take(wrestler: true);
                await first.PlaceAsync(card);
                await second.ExpectAsync("placecard");
                await AdvanceAsync(first, second);
                await AdvanceAsync(first, second);
                await AdvanceAsync(second, first);
                otherCard = second.Take(wrestler: true);
                await second.PlaceAsync(otherCard);
                await first.ExpectAsync("placecard");
                await AdvanceAsync(second, first);
                await second.AttackAsync(otherCard, card);
                await first.ExpectAsync("attackcard");
                if (move == Refused.SecondAttack)
                {
                    // The same wrestler attacks again in the same phase, right after its accepted
                    // attack.
                    await second.AttackAsync(otherCard, -1);
                    break;
                }
                // Ends the second player's turn, since its wrestler has used its attack and needs
                // a new attack phase before it can try again.
                await AdvanceAsync(second, first);
                await AdvanceAsync(first, second);
                // Gives the first player another wrestler on the table, so the later attack is
                // wrong for naming the defeated one and not for want of any target.
                await first.PlaceAsync(first.Take(wrestler: true));
                await second.ExpectAsync("placecard");
                await AdvanceAsync(first, second);
                await AdvanceAsync(first, second);
                await AdvanceAsync(second, first);
                await AdvanceAsync(second, first);
                // Back in the second player's attack phase after a full round, the attacker may
                // strike again, so the target is the only thing left to refuse.
                await second.AttackAsync(otherCard, card);
                break;
            case Refused.NextPhaseOutOfTurn:
                await second.NextPhaseAsync();
                break;
        }
        var answer = await refusedOne.ExpectAsync("moverefused");
        Assert.Equal(rule, answer["refusal"]);
        Assert.Contains(reason, answer["reason"], StringComparison.Ordinal);
        // The log must give the same move and reason as the answer, so both are built into the
        // expected line.
        Assert.Contains(server.Log, l => l.Contains("refused \"" + answer["move"] + "\": " + answer["reason"], StringComparison.Ordinal));
        // The table as the server has it, for the refused player's side: its dealt cards, a refused card still in its hand.
        var table = Ringside.Rules.BattleSnapshot.Read(key => answer[key]);
        // LocalTurn is from the refused player's side: false for the three moves made out of turn,
        // true for the rest.
        Assert.Equal(move is not (Refused.DrawOutOfTurn or Refused.PlaceOutOfTurn or Refused.NextPhaseOutOfTurn), table.LocalTurn);
        // The client's Dealt list holds what the server dealt it, so with 6 cards dealt the
        // snapshot must show 24 left.
        Assert.Equal(30 - refusedOne.Dealt.Count, table.DeckCount);
        // The first argument is the larger set: what lies in hand and on the table must come from
        // the dealt cards. Equality is not asked, as a defeated wrestler has left the table.
        Assert.Subset(refusedOne.Dealt.Select(c => c.UserId).ToHashSet(), table.Hand.Concat(table.Table).Select(c => c.UserId).ToHashSet());
        if (refusedCard != 0)
            Assert.Contains(table.Hand, c => c.UserId == refusedCard);
        // Nothing was relayed: the next thing either hears is the answer to its own request.
        await AssertNothingButTimersAsync(first);
        await AssertNothingButTimersAsync(second);
    }

    /// <summary>
    /// Sends a harmless request and waits for its answer. Messages reach a client in the order they
    /// were sent, so a relayed move would turn up before the userpp answer.
    /// </summary>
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

        // Ann signs the line as "Bo". Both clients, the sender included, must see the name the
        // server bound to her connection.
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
        // Four ticks of 50 ms leave about 200 ms for loading, enough to see the limit pass without
        // a long wait.
        var pacing = new MatchPacing { Tick = TimeSpan.FromMilliseconds(50), LoadTicks = 4 };
        await using var server = await TestServer.StartAsync(pacing: pacing);
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        await MatchMoves.QueueAsync(a, b);
        await a.MetAsync();
        await b.MetAsync();

        // Only one player reports having loaded, which leaves the other to run out of time.
        await a.LoadedAsync();

        await a.ExpectAsync("opponentdc");
        // The late report comes after the match has been given up, so it is answered with
        // opponentdc instead of starting a battle.
        await b.LoadedAsync();
        await b.ExpectAsync("opponentdc");
        Assert.Equal((0, 0, 0), server.Matches.Counts());
    }

    [Fact]
    public async Task TheTimerTicksEverySecondAndMovesThePhaseOnWhenItRunsOut()
    {
        // Three ticks make a phase of about 150 ms, so the test can wait for the timer to run out
        // by itself.
        var pacing = new MatchPacing { Tick = TimeSpan.FromMilliseconds(50), PhaseTicks = 3, OpeningTicks = 200 };
        await using var server = await TestServer.StartAsync(pacing: pacing);
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);

        var times = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // ReceiveAsync takes the very next message, so anything sent between two ticks would
            // fail the check on its type.
            var tick = await first.ReceiveAsync();
            Assert.Equal(("timer", "3"), (tick.Type, tick["timermax"]));
            times.Add(tick["time"]);
        }
        Assert.Equal(["3", "2", "1"], times);
        // A phase of 3 ticks sends four timer messages, 3, 2, 1 and 0, and the phase moves on only
        // after the 0.
        Assert.Equal("0", (await first.ExpectAsync("timer"))["time"]);
        // Neither client asked for the next phase. The timer moves it from 0 to 1, and localturn 1
        // shows that the same player keeps the turn.
        var moved = await first.ReceiveAsync();
        Assert.Equal(("phaseandturn", "1", "1"), (moved.Type, moved["phase"], moved["localturn"]));
    }
}
