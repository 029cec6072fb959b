using Ringside.Rules;
using Ringside.Server.Matches;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>
/// What a modified game speaking the protocol cannot do in an online battle: choose its draws, make up its cards'
/// numbers, pass keys of its own to the opponent, or see the opponent's hand and deck.
/// </summary>
public sealed class FairBattleTests
{
    [Fact]
    public async Task ADrawThatNamesACardGetsTheNextCardOfTheSeedsDealAndTheOpponentOnlyACount()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        // The strongest card the player owns sits deep in the stored deck; the draws name it with made-up numbers.
        var deck = TestDeck.Append((40, ChampionCardId, 5)).ToArray();
        await Task.WhenAll(a.TakeDeckAsync(deck), b.TakeDeckAsync(deck));
        await MatchMoves.QueueAsync(a, b);
        await MatchMoves.OpenBattleAsync(a, b);

        var dealt = new List<CardState>();
        var ownCounts = new List<string>();
        var heard = new List<Protocol.WireMessage>();
        for (int i = 0; i < 5; i++)
        {
            await a.SendAsync("type", "drawcard", "cardid", N(ChampionCardId), "carduserid", "40", "cardlevel", "5", "cardsublevel", "1",
                "cardturns", "0", "attack", "9999", "defense", "9999", "curattack", "9999", "curdefense", "9999", "cardtype", "4",
                "abilityvalue", "0", "ability", new string('X', 5000), "cardname", "CHOSEN", "deckremainingcards", "30");
            var card = await a.ExpectAsync("carddealt");
            dealt.Add(a.Dealt(card));
            ownCounts.Add(card["deckremainingcards"]);
            heard.Add(await b.ExpectAsync("drawcard"));
        }

        // The room of the first battle deals from the first seed; a, who queued first, is its host.
        var (host, _) = Dealing.Shuffled(10, ServerDeck(deck), ServerDeck(deck));
        Assert.Equal(host.Take(5), dealt);
        Assert.DoesNotContain(dealt, c => c.Attack == 9999);
        Assert.All(heard, m => Assert.Equal(["type", "deckremainingcards", "handcount"], m.Select(e => e.Key)));
        Assert.Equal(["30", "29", "28", "27", "26"], heard.Select(m => m["deckremainingcards"]));
        // The opponent sees the drawer's deck as the drawer does, never one card short.
        Assert.Equal(ownCounts, heard.Select(m => m["deckremainingcards"]));
        Assert.Equal(["1", "2", "3", "4", "5"], heard.Select(m => m["handcount"]));
    }

    [Fact]
    public async Task APlacementOrAttackIsShownToTheOpponentAsTheServerHoldsItWithNoneOfTheSendersOwnKeys()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        var (first, second) = await StartBattleAsync(a, b);
        await DrawInTurnAsync(first, second);
        await AdvanceAsync(first, second);

        int wrestler = first.Take(wrestler: true);
        int move = first.Take(wrestler: false);
        foreach (var (card, slot) in new[] { (wrestler, 3), (move, 0) })
        {
            await first.SendAsync("type", "placecard", "carduserid", N(card), "slot", N(slot), "cardid", N(ChampionCardId), "attack", "9999",
                "curattack", "9999", "abilityvalue", "500", "ability", new string('X', 5000), "cardname", "FORGED", "extra", "1");
        }
        var shownWrestler = await second.ExpectAsync("placecard");
        var shownMove = await second.ExpectAsync("placecard");

        var stored = ServerDeck(TestDeck);
        foreach (var (shown, card) in new[] { (shownWrestler, wrestler), (shownMove, move) })
        {
            Assert.Equal(stored.Single(c => c.UserId == card), CardOf(shown));
            Assert.DoesNotContain(shown, e => e.Key is "ability" or "cardname" or "extra");
        }
        Assert.Equal(("0", "0"), (shownWrestler["slot"], shownMove["slot"]));

        // The move card took effect by its catalogue value, 25, not the 500 it was sent with.
        await AdvanceAsync(first, second);
        await AdvanceAsync(first, second);
        await AdvanceAsync(second, first);
        int target = second.Take(wrestler: true);
        await second.PlaceAsync(target);
        await first.ExpectAsync("placecard");
        await AdvanceAsync(second, first);
        await AdvanceAsync(second, first);
        await AdvanceAsync(first, second);
        await AdvanceAsync(first, second);
        await first.SendAsync("type", "attackcard", "attackercarduserid", N(wrestler), "targetcarduserid", N(target), "damage", "9999", "lifepoints", "0");
        var attack = await second.ExpectAsync("attackcard");
        Assert.Equal(["type", "attackercarduserid", "targetcarduserid"], attack.Select(e => e.Key));
        // A second attack is refused, answered with the server's table: 60 attack against 25 defence took 35 lifepoints.
        await first.AttackAsync(wrestler, -1);
        var answer = await first.ExpectAsync("moverefused");
        Assert.Equal("NoAttackLeft", answer["refusal"]);
        Assert.Equal(115, BattleSnapshot.Read(key => answer[key]).OpponentLifepoints);
    }

    [Fact]
    public async Task NeitherTheReturnedTableNorASecondConnectionNamesACardOfTheOpponentsHandOrDeck()
    {
        await using var server = await TestServer.StartAsync(pacing: new MatchPacing { PhaseTicks = 600, OpeningTicks = 600, ReconnectTicks = 300 });
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        // The two decks hold different cards, so a card of the other's named anywhere would show.
        var aDeck = TestDeck;
        var bDeck = Enumerable.Range(101, 30).Select(id => (id, CardIdOf(id - 100), 1)).ToArray();
        await Task.WhenAll(a.TakeDeckAsync(aDeck), b.TakeDeckAsync(bDeck));
        var (first, second) = await StartBattleAsync(a, b, testDecks: false);
        Assert.Same(a, first);

        // A second connection of the player, while the first one plays, asks for the battle.
        using var peek = await server.ReconnectAsync(a);
        await peek.LoadedAsync();
        var state = await peek.ExpectAsync("battlestate");
        await b.OpponentBackAsync();

        var theirs = Enumerable.Range(101, 30).Select(N).ToHashSet();
        var snapshot = BattleSnapshot.Read(key => state[key]);
        Assert.Equal((5, 25), (snapshot.OpponentHandCount, snapshot.OpponentDeckCount));
        Assert.Empty(snapshot.OpponentTable);
        Assert.DoesNotContain(state, e => e.Value.Split('_', '$').Any(theirs.Contains) && e.Key != "opponenttable");
        // Its own deck is a count too: the order the server deals in is not told.
        Assert.Equal(25, snapshot.DeckCount);
        Assert.DoesNotContain(state, e => e.Key is "deck" or "opponenthand");

        // The table went to the new connection once: asking again brings no second one.
        await peek.LoadedAsync();
        await peek.SendAsync("type", "getuserpp", "id", "nobody");
        await peek.ExpectAsync("userpp");
    }

    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
