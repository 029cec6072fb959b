using Ringside.Rules;
using Ringside.Server.Matches;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>A player whose connection drops mid-battle may come back to it; one who leaves, or stays away, ends it.</summary>
public sealed class ReconnectTests
{
    // A grace and a phase long enough for a loaded machine to reconnect in; the tick is short only so the countdown shows.
    static readonly MatchPacing Patient = new() { Tick = TimeSpan.FromMilliseconds(100), PhaseTicks = 600, OpeningTicks = 600, ReconnectTicks = 300 };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APlayerWhoComesBackOnANewConnectionGetsTheBattleAsTheRulesHaveItAndPlaysOn(bool dropSeenFirst)
    {
        await using var server = await TestServer.StartAsync(pacing: Patient);
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);
        await DrawInTurnAsync(first, second);
        await AdvanceAsync(first, second);
        int card = first.Take(wrestler: true);
        await first.PlaceAsync(card);
        await second.ExpectAsync("placecard");

        if (dropSeenFirst)
        {
            first.Dispose();
            Assert.Equal("300", (await second.ExpectAsync("opponentreconnecting"))["seconds"]);
            // The phase timer stands still: nothing but the countdown comes while the player is away.
            var next = await second.ReceiveAsync();
            Assert.Equal(("opponentreconnecting", "299"), (next.Type, next["seconds"]));
        }
        // Otherwise the player comes back on a new connection before the server saw the old one go.
        using var back = await server.ReconnectAsync(first);
        await back.LoadedAsync();
        await second.OpponentBackAsync();
        var sent = await back.ExpectAsync("battlestate");
        var state = BattleSnapshot.Read(key => sent[key]);
        if (!dropSeenFirst)
        {
            // The old connection speaks for the player no more: it is told so and closed.
            Ringside.Protocol.WireMessage told;
            do
                told = await first.ReceiveAsync();
            while (told.Type != "sessionrefused");
            Assert.Equal("signedinelsewhere", told["kind"]);
            Assert.True(await first.EndsAsync());
            await server.WaitForLogAsync(first.PlayerId + ": disconnected");
        }

        Assert.Equal((true, true, BattleState.PlacingPhase, 0, 600), (state.Started, state.LocalTurn, state.Phase, state.TurnIndex, state.TimeMax));
        Assert.InRange(state.TimeLeft, 1, 600);
        Assert.Equal((150, 150), (state.Lifepoints, state.OpponentLifepoints));
        Assert.Equal(first.Hand.Select(c => c.UserId), state.Hand.Select(c => c.UserId));
        var placed = Assert.Single(state.Table);
        // The wrestler as the server's deck has it, in the first slot.
        var stored = ServerDeck(TestDeck).Single(c => c.UserId == card);
        Assert.Equal((card, stored.CardId, 0, stored.Attack, stored.Defense), (placed.UserId, placed.CardId, placed.Slot, placed.CurAttack, placed.CurDefense));
        // The opponent's hand and both decks are counts: no card of them is named, nor the deck's order.
        Assert.Equal((5, 24, 25), (state.OpponentHandCount, state.DeckCount, state.OpponentDeckCount));
        Assert.Empty(state.OpponentTable);
        Assert.DoesNotContain(sent, e => e.Key is "opponenthand" or "deck");
        Assert.Equal((5, 1, true, false), (state.OpeningDraws, state.DrawsThisTurn, state.WrestlerPlayed, state.MovePlayed));

        // The battle goes on, judged as before: a second wrestler is refused, the move card lands on the wrestler.
        await back.PlaceAsync(back.Take(first, wrestler: true));
        Assert.Equal("SecondWrestler", (await back.ExpectAsync("moverefused"))["refusal"]);
        int move = back.Take(first, wrestler: false);
        await back.PlaceAsync(move, 0);
        var moved = await second.ExpectAsync("placecard");
        Assert.Equal(N(move), moved["carduserid"]);
        Assert.Equal("2", (await AdvanceAsync(back, second))["phase"]);
        // The table goes to the returning connection once: asking again brings no second one.
        await back.LoadedAsync();
        await back.SendAsync("type", "getuserpp", "id", "nobody");
        await back.ExpectAsync("userpp");
        Assert.Equal((0, 1, 2), server.Matches.Counts());
    }

    public enum Leaving { Quits, StaysAway, DropsWhileLoading, QuitsWhileComingBack }

    [Theory]
    [InlineData(Leaving.Quits)]
    [InlineData(Leaving.StaysAway)]
    [InlineData(Leaving.DropsWhileLoading)]
    [InlineData(Leaving.QuitsWhileComingBack)]
    public async Task APlayerWhoLeavesOrStaysAwayEndsTheRoomAndIsNotTakenBackAndTheOneWhoStayedWins(Leaving how)
    {
        var pacing = how == Leaving.QuitsWhileComingBack
            ? Patient
            : new MatchPacing { Tick = TimeSpan.FromMilliseconds(50), PhaseTicks = 1000, OpeningTicks = 1000, LoadTicks = 1000, ReconnectTicks = 6 };
        await using var server = await TestServer.StartAsync(pacing: pacing);
        using var stays = await server.JoinAsync("Player_Stays");
        var leaves = await server.JoinAsync("Player_Leaves");
        if (how == Leaving.DropsWhileLoading)
        {
            await Task.WhenAll(stays.TakeTestDeckAsync(), leaves.TakeTestDeckAsync());
            await stays.RandomAsync();
            await stays.SyncAsync();
            await leaves.RandomAsync();
            await stays.MetAsync();
            await stays.LoadedAsync();
        }
        else
        {
            await StartBattleAsync(stays, leaves);
        }

        if (how == Leaving.Quits)
            await leaves.CancelAsync();
        else
            leaves.Dispose();
        if (how == Leaving.QuitsWhileComingBack)
        {
            // The game's quit waited for the new connection: it leaves the seat the dropped one held.
            await stays.ExpectAsync("opponentreconnecting");
            using var again = await server.ReconnectAsync(leaves);
            await again.CancelAsync();
        }

        var (countdown, won) = await stays.OpponentLeftAsync();
        if (how == Leaving.StaysAway)
            Assert.Equal([6, 5, 4, 3, 2, 1], countdown);
        else if (how == Leaving.QuitsWhileComingBack)
            Assert.True(countdown.Count == 0 || countdown[^1] > 150, $"the room waited through the countdown {string.Join(", ", countdown)}");
        else
            Assert.Empty(countdown);
        await stays.SyncAsync();
        Assert.Equal((0, 0, 0), server.Matches.Counts());
        // A battle that ran is won by the one who stayed; one that never began is nobody's.
        bool ran = how != Leaving.DropsWhileLoading;
        Assert.Equal(ran, won);
        var store = new Storage.PlayerStore(server.Database.Database);
        if (ran)
            await server.WaitForLogAsync("recorded a win for " + stays.PlayerId);
        Assert.Equal(ran ? (1L, 0L) : (0L, 0L), await store.ResultsAsync(stays.PlayerId));
        Assert.Equal(ran ? (0L, 1L) : (0L, 0L), await store.ResultsAsync(leaves.PlayerId));

        // Coming back later finds no battle to return to.
        leaves.Dispose();
        using var late = await server.ReconnectAsync(leaves);
        await late.LoadedAsync();
        // The loss's coins may be told first, as the account the server now holds.
        await late.ExpectAsync("opponentdc", skipping: "accountchange");
    }

    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
