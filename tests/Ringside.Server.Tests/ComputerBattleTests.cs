/*
 * Plays whole battles locally through ComputerBattles.Play, sends their records to a test server
 * and checks what it credits or refuses. A credited win needs an order of steps: the account holds
 * the cards, "startbattle" pays for the same kind, difficulty, seed and ticket flag, and then
 * "battlerecord" follows. The seed ties the two sides together, as it decides the dice that the
 * server checks the moves against. Change requests carry an ID: a repeated ID gets the first
 * answer again, while a new ID is judged afresh.
 */
using Ringside.Rules;

namespace Ringside.Server.Tests;

/// <summary>The server credits a battle against the computer only for a record that replays to the player's win, once.</summary>
public sealed class ComputerBattleTests
{
    /// <summary>
    /// Joins, then writes the strong cards and deck straight into the stored account. The two must
    /// be set together, because the deck is a list of user IDs, 0 to 19, that have to exist among
    /// the cards.
    /// </summary>
    static async Task<TestClient> StrongPlayerAsync(TestServer server, string id = "Player_1")
    {
        var client = await server.JoinAsync(id);
        await server.SetAccountAsync(client.PlayerId, a => a with { Cards = ComputerBattles.StrongCards, DeckCards = ComputerBattles.StrongDeck });
        return client;
    }

    /// <summary>
    /// Asks the server for a ticket, whose number the caller then uses as the seed of a ticketed
    /// battle.
    /// </summary>
    static async Task<long> TicketAsync(TestClient client)
    {
        await client.SendAsync("type", "battleticket");
        return long.Parse((await client.ExpectAsync("battleticket"))["ticket"], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Plays at level 1, which gives 2 * 1 + 148 = 150 lifepoints, and throws on a loss so that no
    /// test goes on with a null record. The seed fixes both the dice and the player's choices, so
    /// the same arguments give the same battle.
    /// </summary>
    static ComputerBattleRecord Win(string kind, int opponent, int difficulty, long seed, bool ticketed, int progress = 0) =>
        ComputerBattles.Play(ComputerBattles.StrongCards, ComputerBattles.StrongDeck, 1, kind, opponent, difficulty, progress, seed, ticketed)
        ?? throw new InvalidOperationException("The strong deck lost.");

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task ALadderWinIsCreditedOnlyOnceTheServerReplaysItAndOnlyOnce(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = await StrongPlayerAsync(server);
        var before = await client.GetDataAsync();
        long ticket = await TicketAsync(client);
        var record = Win("rtc", 0, 0, ticket, ticketed: true);

        // The start goes out as "b-1-start" and the record as "b-1", so the resend below repeats
        // the record's ID alone.
        var credited = await ComputerBattles.StartAndSendAsync(client, "b-1", record);
        // The same ID again returns the first answer marked as repeated, with the coins unchanged.
        var resent = await client.ChangeAsync("battlerecord", "b-1", ComputerBattles.Pairs(record));
        // A new ID is judged as a new request, and the used seed gets it refused.
        var again = await client.ChangeAsync("battlerecord", "b-2", ComputerBattles.Pairs(record));
        // Dropping the ticket flag does not make it another battle: the seed is still the used
        // one.
        var selfSeeded = await client.ChangeAsync("battlerecord", "b-3", ComputerBattles.Pairs(record with { Ticketed = false }));

        Assert.Equal(("done", ""), (credited["outcome"], credited["reason"]));
        // Opponent 0 at easy, beaten for the first time: 20 coins and 10 experience, and opponent 1 unlocked.
        Assert.Equal(long.Parse(before["coins"]) + 20 + 0, long.Parse(credited["coins"]));
        Assert.Equal(("10", "2"), (credited["xp"], credited["rtcprogress"]));
        Assert.Equal(("done", "1", credited["coins"]), (resent["outcome"], resent["repeated"], resent["coins"]));
        Assert.Equal(("refused", $"the battle of seed {ticket} was sent before"), (again["outcome"], again["reason"]));
        Assert.Equal(("refused", $"the battle of seed {ticket} was sent before"), (selfSeeded["outcome"], selfSeeded["reason"]));
        Assert.Equal(credited["coins"], (await client.GetDataAsync())["coins"]);
        Assert.True(server.Logged("refused \"battlerecord\" b-2"));
        // The pair is wins and losses. Four records were sent, and just one win was counted.
        Assert.Equal((1L, 0L), await server.ResultsAsync(client.PlayerId));
        var account = await client.GetDataAsync();
        await client.SendAsync("type", "getuserprofile", "playerid", client.PlayerId, "targetid", client.PlayerId);
        Assert.Equal(("1", "0"), (account["wins"], account["losses"]));
        Assert.Equal("1", (await client.ExpectAsync("userprofile"))["profile"].Split("$psep$")[3]);
    }

    /// <summary>
    /// Holds, for each case, a label, a part of the expected refusal, and a function that turns an
    /// honest winning record into a forged one. The forged copy differs in one respect, so the
    /// reason shows which check caught it. "startbattle" carries no opponent, so a changed opponent
    /// gets past the payment check and fails on the ladder, while a changed kind, difficulty or
    /// ticket flag matches no paid start. In the first case (Card + 1) % 20 keeps the index within
    /// 0 to 19: card 19 becomes 0, a card of the deck but not the one drawn.
    /// </summary>
    public static TheoryData<string, string, Func<ComputerBattleRecord, ComputerBattleRecord>> Forgeries => new()
    {
        { "swapped draws", "the dice draw card", r => r with { Moves = [.. r.Moves.Select(a => a.Kind == ActionKind.Draw && a.Side == 0 ? a with { Card = (a.Card + 1) % 20 } : a)] } },
        { "a computer that only passes", "but the computer played", r => r with { Moves = [.. r.Moves.Where(a => a.Side == 0 || a.Kind is ActionKind.Draw or ActionKind.NextPhase or ActionKind.Start)] } },
        { "no winning blow", "does not end in the player's win", r => r with { Moves = [.. r.Moves.Take(r.Moves.Count - 1)] } },
        { "a locked ladder opponent", "is not unlocked", r => r with { Opponent = 5 } },
        { "a deck the player does not hold", "the player owns no card with card user ID 99", r => r with { Deck = [.. r.Deck.Take(19), 99] } },
        { "a card twice", "names card user ID 0 twice", r => r with { Deck = [.. r.Deck.Take(19), 0] } },
        { "a short deck", "the deck has 19 cards, fewer than 20", r => r with { Deck = [.. r.Deck.Take(19)] } },
        { "more lifepoints than the level gives", "are not those of level 1", r => r with { Lifepoints = 900 } },
        { "an unknown kind", "no \"startbattle\" paid for this battle (tutorial", r => r with { Kind = "tutorial" } },
        { "a ticket never issued", "no \"startbattle\" paid", r => r with { Ticketed = true } },
        { "a harder battle than the one paid for", "no \"startbattle\" paid for this battle (rtc at difficulty 2", r => r with { Difficulty = 2 } },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task AForgedRecordIsRefusedWithItsReasonAndChangesNothing(string forgery, string reason, Func<ComputerBattleRecord, ComputerBattleRecord> forge)
    {
        await using var server = await TestServer.StartAsync();
        using var client = await StrongPlayerAsync(server);
        var before = await client.GetDataAsync();
        var record = Win("rtc", 0, 0, seed: 17, ticketed: false);
        // Pays for the honest battle first. Without this start, every forgery would be refused as
        // unpaid and the later checks would never be reached.
        await ComputerBattles.StartAsync(client, "f-start", record);

        var answer = await client.ChangeAsync("battlerecord", "f-1", ComputerBattles.Pairs(forge(record)));

        Assert.Equal("refused", answer["outcome"]);
        Assert.Contains(reason, answer["reason"]);
        // The start has already taken energy, so only the values that a win would raise are
        // compared with the state before it.
        Assert.Equal((before["coins"], before["xp"], before["rtcprogress"]), (answer["coins"], answer["xp"], answer["rtcprogress"]));
        Assert.Equal((0L, 0L), await server.ResultsAsync(client.PlayerId));
        // The label only names the case in the test run; the discard counts as a use of the
        // parameter.
        _ = forgery;
    }

    [Fact]
    public async Task AWinIsCreditedOnlyForABattleWhoseEnergyTheServerTookAndAStartIsPaidOnce()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await StrongPlayerAsync(server);
        var before = await client.GetDataAsync();
        var record = Win("rtc", 0, 0, seed: 21, ticketed: false);

        // Sent before any start. This refusal does not spend the battle, as the same record is
        // credited under "c-1" once it is paid for.
        var unpaid = await client.ChangeAsync("battlerecord", "u-1", ComputerBattles.Pairs(record));
        var forgedTicket = await ComputerBattles.StartAsync(client, "t-1", record with { Seed = 12345, Ticketed = true });
        var started = await ComputerBattles.StartAsync(client, "s-1", record);
        var startedTwice = await ComputerBattles.StartAsync(client, "s-2", record);
        var credited = await client.ChangeAsync("battlerecord", "c-1", ComputerBattles.Pairs(record));
        // The credit does not free the seed: it cannot be started a second time, before or after
        // the record is sent.
        var startedAfter = await ComputerBattles.StartAsync(client, "s-3", record);

        Assert.Equal(("refused", "no \"startbattle\" paid for this battle (rtc at difficulty 0, seed 21)"), (unpaid["outcome"], unpaid["reason"]));
        Assert.Equal((before["coins"], before["xp"], "10"), (unpaid["coins"], unpaid["xp"], unpaid["energyrtc"]));
        Assert.True(server.Logged("refused \"battlerecord\" u-1"));
        // An unknown ticket is refused before energy is taken, so the bar still shows 10.
        Assert.Equal(("refused", "ticket 12345 was not issued to this player, or was used", "10"), (forgedTicket["outcome"], forgedTicket["reason"], forgedTicket["energyrtc"]));
        // An easy ladder battle costs one bar, 10 to 9. The later answers stay at 9, so neither
        // the second start nor the credit takes another.
        Assert.Equal(("done", "9"), (started["outcome"], started["energyrtc"]));
        Assert.Equal(("refused", "the battle of seed 21 was started before", "9"), (startedTwice["outcome"], startedTwice["reason"], startedTwice["energyrtc"]));
        Assert.Equal(("done", "9"), (credited["outcome"], credited["energyrtc"]));
        Assert.Equal(("refused", "the battle of seed 21 was started before", "9"), (startedAfter["outcome"], startedAfter["reason"], startedAfter["energyrtc"]));
        Assert.Equal((1L, 0L), await server.ResultsAsync(client.PlayerId));
    }

    [Fact]
    public async Task AWinWithAnotherLegalDeckOfThePlayersCardsIsCreditedForTheStoredDeckMayHaveChangedSince()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await StrongPlayerAsync(server);
        // Adds a twenty-first card with user ID 20, the last field of its entry. DeckCards is left
        // alone, so the stored deck still names 0 to 19.
        string cards = ComputerBattles.StrongCards + "_64$5$3$20";
        await server.SetAccountAsync(client.PlayerId, a => a with { Cards = cards });
        // Fought with cards 1 to 20 while the server still holds the deck of cards 0 to 19.
        var record = ComputerBattles.Play(cards, string.Join("$", Enumerable.Range(1, 20)), 1, "rtc", 0, 0, 0, seed: 31, ticketed: false)!;

        var credited = await ComputerBattles.StartAndSendAsync(client, "d-1", record);

        Assert.Equal(("done", ""), (credited["outcome"], credited["reason"]));
        // The record's deck serves only to judge the battle; crediting it does not replace the
        // stored deck.
        Assert.Equal(ComputerBattles.StrongDeck, credited["deckcards"]);
    }

    [Fact]
    public async Task ARecordThatIsNotOneIsRefused()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await StrongPlayerAsync(server);

        // The seed is not a number and the other fields are missing. The client still gets an
        // ordinary refusal as its answer.
        var answer = await client.ChangeAsync("battlerecord", "x-1", "kind", "rtc", "seed", "nine");

        Assert.Equal("refused", answer["outcome"]);
        Assert.StartsWith("the battle record cannot be read", answer["reason"]);
    }

    [Fact]
    public async Task AScoreEventWinAddsItsPointsToTheLeaderboardAndTheClientCannotSetItsScore()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await StrongPlayerAsync(server);

        var credited = await ComputerBattles.StartAndSendAsync(client, "s-1", Win("specialevent", 0, 2, seed: 5, ticketed: false));
        // Claims the largest 32-bit score. Had the server taken it, the rank below would show that
        // number and not the 500 points of the win.
        await client.SendAsync("type", "updateleaderboard", "playerid", client.PlayerId, "highestscore", "2147483647");
        await client.SendAsync("type", "getownrank");
        var rank = await client.ExpectAsync("ownrank");

        Assert.Equal(("done", "500", "500"), (credited["outcome"], credited["score"], credited["totalscore"]));
        Assert.Equal(("1", "500"), (rank["rank"], rank["score"]));
    }

    [Fact]
    public async Task EveryThirdSixOpponentWinGivesTheOpponentsCard()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await StrongPlayerAsync(server);
        // Holds one win count per opponent, by index from 0: opponent 1 stands at 2, so the next
        // win is the third.
        await server.SetAccountAsync(client.PlayerId, a => a with { Event2Progress = "3_2_0_0_0_0" });

        // The progress of 2 has to match the server's count, since it also goes into building the
        // computer's deck.
        var third = await ComputerBattles.StartAndSendAsync(client, "e-1", Win("specialevent2", 1, 0, seed: 8, ticketed: false, progress: 2));
        // Still says 2 although the win above raised the server's count to 3. Its start is
        // accepted and paid for; the record is what gets refused.
        var stale = await ComputerBattles.StartAndSendAsync(client, "e-2", Win("specialevent2", 1, 0, seed: 9, ticketed: false, progress: 2));

        Assert.Equal(("done", "3_3_0_0_0_0", "1"), (third["outcome"], third["event2progress"], third["prizecard"]));
        // The given card is appended to the list: its first field is 1, as in "prizecard", and its
        // last is the new user ID that the answer names.
        Assert.EndsWith("_1$1$1$" + third["carduserid"], third["cards"]);
        Assert.Contains("the record counts 2 wins against event opponent 1, the server 3", stale["reason"]);
    }
}
