/*
 * Tests the login prize, the day's objectives and the energy bars as the server keeps them. A test
 * joins a player, often writes a known account or known objectives straight into the server, sends
 * change requests under distinct IDs and reads the answers. A refusal also carries the account's
 * values, which lets a test show that nothing changed. Objectives unpacks the JSON list in such a
 * message, CountedAsync polls for counts that arrive late, and SetClock lets one test cross
 * midnight.
 */
using System.Text.Json;
using Ringside.Rules;

namespace Ringside.Server.Tests;

/// <summary>The day's objectives and login prize on the server's clock: counted from judged events and paid by the server.</summary>
public sealed class DailyTests
{
    /// <summary>
    /// Keeps the order of the JSON array, which is the order that the "index" of a claim refers to:
    /// index 0 is the first tuple.
    /// </summary>
    static List<(int Kind, int Progress, bool Claimed)> Objectives(Protocol.WireMessage m) =>
        [.. JsonDocument.Parse(m["objectives"]).RootElement.EnumerateArray()
            .Select(o => (o.GetProperty("objectiveType").GetInt32(), o.GetProperty("progress").GetInt32(), o.GetProperty("claimed").GetBoolean()))];

    [Fact]
    public async Task TheLoginPrizeIsPaidByTheServerOnceADay()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        var before = await client.GetDataAsync();

        var first = await client.ChangeAsync("collectprize", "p-1");
        var again = await client.ChangeAsync("collectprize", "p-2");

        // Before the first collection the last collected day is -1 and the prize is open; a new
        // player already has three objectives.
        Assert.Equal(("-1", "1", 3), (before["lastdailycollect"], before["dailycollectable"], Objectives(before).Count));
        // Day 1 of the cycle: 40 diamonds.
        Assert.Equal(("done", "Diamonds", "40", "60"), (first["outcome"], first["prize"], first["amount"], first["crystals"]));
        Assert.Equal(("0", "0"), (first["lastdailycollect"], first["dailycollectable"]));
        // The refused answer still shows 60 crystals, the 20 of a new account plus one prize of
        // 40, so nothing was paid twice.
        Assert.Equal(("refused", "today's prize was collected", "60"), (again["outcome"], again["reason"], again["crystals"]));
    }

    [Fact]
    public async Task ObjectivesCountWhatTheServerJudgedAndAreClaimedOnceWithTheDaysBonus()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        await server.SetAccountAsync(client.PlayerId, a => a with { Cards = ComputerBattles.StrongCards, DeckCards = ComputerBattles.StrongDeck });
        // Replaces the day's own objectives with three known ones, each with a goal of 1, so that
        // indexes 0 to 2 mean the same in every run.
        await server.SetObjectivesAsync(client.PlayerId,
            (DailyObjectives.PlayAnyMatch, 1), (DailyObjectives.PlayEventMatch, 1), (DailyObjectives.PlayRandomMultiplayerMatch, 1));

        // Claimed before any battle, so it is refused at 0 of 1; this does not stop the claim of
        // the same index once it is met.
        var early = await client.ChangeAsync("claimobjective", "c-0", "index", "0");
        var ladder = ComputerBattles.Play(ComputerBattles.StrongCards, ComputerBattles.StrongDeck, 1, "rtc", 0, 0, 0, 3, false)!;
        var won = await ComputerBattles.StartAndSendAsync(client, "b-1", ladder);
        var score = ComputerBattles.Play(ComputerBattles.StrongCards, ComputerBattles.StrongDeck, 1, "specialevent", 0, 0, 0, 4, false)!;
        var evented = await ComputerBattles.StartAndSendAsync(client, "b-2", score);
        var claimed = await client.ChangeAsync("claimobjective", "c-1", "index", "0");
        var twice = await client.ChangeAsync("claimobjective", "c-2", "index", "0");
        var second = await client.ChangeAsync("claimobjective", "c-3", "index", "1");
        var unplayed = await client.ChangeAsync("claimobjective", "c-4", "index", "2");

        Assert.Equal(("refused", "objective 0 is at 0 of 1"), (early["outcome"], early["reason"]));
        // A ladder win is any match; a score-event win is any match and an event match; neither is a random multiplayer match.
        Assert.Equal([(2, 1, false), (5, 0, false), (8, 0, false)], Objectives(won));
        // Progress runs on past the goal: the first objective stands at 2 of 1, and stays
        // unclaimed until the player asks.
        Assert.Equal([(2, 2, false), (5, 1, false), (8, 0, false)], Objectives(evented));
        // Compared with the coins after the second battle, because the wins pay coins too and only
        // the claim's share is meant here.
        Assert.Equal(long.Parse(evented["coins"]) + DailyObjectives.ClaimCoins, long.Parse(claimed["coins"]));
        Assert.Equal(("refused", "objective 0 was claimed"), (twice["outcome"], twice["reason"]));
        // The third objective is still open, so this claim does not complete the set and "all" is
        // 0.
        Assert.Equal(("done", "0"), (second["outcome"], second["all"]));
        Assert.Equal(("refused", "objective 2 is at 0 of 1"), (unplayed["outcome"], unplayed["reason"]));
    }

    [Fact]
    public async Task ARandomMatchCountsAsOneAndAFriendsMatchDoesNot()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        using var c = await server.JoinAsync("Player_C");
        using var d = await server.JoinAsync("Player_D");
        // Only a and c have their counts read at the end; b and d are there as opponents.
        foreach (var player in new[] { a, c })
            await server.SetObjectivesAsync(player.PlayerId,
                (DailyObjectives.PlayRandomMultiplayerMatch, 1), (DailyObjectives.PlayFriend, 1), (DailyObjectives.PlayMultiplayerMatch, 1));
        // The two must be friends before the match, as the test expects it to count towards the
        // objective for playing a friend.
        await MatchMoves.BefriendAsync(a, b);

        await a.InviteAsync(b);
        var invite = await b.ExpectAsync("gameinvite");
        await b.SendAsync("type", "acceptinvite", "roomid", invite["roomid"]);
        await a.MetAsync();
        // With a and b already in their match, c and d are the two players left to be paired at
        // random.
        await c.RandomAsync();
        await d.RandomAsync();
        await c.MetAsync();

        // The friend's match: a friend and a multiplayer match. The random one: a random and a multiplayer match.
        Assert.Equal([(8, 0, false), (3, 1, false), (4, 1, false)], await CountedAsync(a));
        Assert.Equal([(8, 1, false), (3, 0, false), (4, 1, false)], await CountedAsync(c));
    }

    // A battle's start is counted in the background, so the test asks until both steps show.
    static async Task<List<(int Kind, int Progress, bool Claimed)>> CountedAsync(TestClient client)
    {
        List<(int Kind, int Progress, bool Claimed)> seen = [];
        // Each match counts towards two of the three objectives, so a progress sum of 2 means that
        // both steps have arrived. For a that is 0 + 1 + 1.
        for (var wait = System.Diagnostics.Stopwatch.StartNew(); wait.Elapsed < TestServer.Patience; await Task.Delay(20))
            if ((seen = Objectives(await client.GetDataAsync())).Sum(o => o.Progress) == 2)
                break;
        // When the wait runs out, this returns the last list read, so the caller's assertion shows
        // the counts that were reached.
        return seen;
    }

    [Fact]
    public async Task ABattlesEnergyIsTakenFromTheServersBarsAndADiamondRefillFillsThem()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        // Gives the player diamonds to pay for the refill further down.
        await server.SetAccountAsync(client.PlayerId, a => a with { Crystals = 100 });

        var starts = new List<(string Outcome, string Ladder, string Event)>();
        foreach (var (kind, difficulty) in new[] { ("rtc", 2), ("rtc", 2), ("rtc", 2), ("rtc", 2), ("specialevent", 3), ("rtc", 0) })
        {
            // The count so far serves as request ID and as seed, which makes each start a new
            // battle. A repeated ID would bring back the earlier answer, and a repeated seed would
            // be refused as already started.
            var answer = await client.ChangeAsync("startbattle", "s-" + starts.Count, "kind", kind, "difficulty", difficulty.ToString(), "seed", starts.Count.ToString(), "ticketed", "0");
            // A refused start changes nothing, and its answer says so with the bars as they are.
            starts.Add((answer["outcome"], answer["energyrtc"], answer["energyevent"]));
        }
        // Bar "1" is the ladder bar, which goes from 0 back to 10.
        var refilled = await client.ChangeAsync("refillenergy", "r-1", "bar", "1");
        // Seed 99 was not used in the loop, and the hard battle takes 3 of the refilled 10,
        // leaving 7.
        var after = await client.ChangeAsync("startbattle", "s-after", "kind", "rtc", "difficulty", "2", "seed", "99", "ticketed", "0");

        // Hard takes 3 ladder bars: 10, 7, 4, 1, then refused; an event takes one event bar; easy takes the last one.
        Assert.Equal([("done", "7", "8"), ("done", "4", "8"), ("done", "1", "8"), ("refused", "1", "8"), ("done", "1", "7"), ("done", "0", "7")], starts);
        Assert.Equal(("done", "10"), (refilled["outcome"], refilled["energyrtc"]));
        Assert.Equal(("done", "7"), (after["outcome"], after["energyrtc"]));
    }

    /// <summary>The server's wall clock, set by the test; its timestamps stay the system's.</summary>
    sealed class SetClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// A test moves time by assigning this; the clock stands still in between, so exact values
        /// such as 600 seconds can be expected.
        /// </summary>
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task ThePrizeTheObjectivesAndTheLadderBarFollowTheServersClock()
    {
        // Ten minutes before midnight UTC, so that a short step forward reaches the next day.
        var clock = new SetClock(new DateTimeOffset(2027, 5, 4, 23, 50, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(time: clock);
        using var client = await server.JoinAsync("Player_1");
        // Three known objectives, so that the next day's set can be told apart from them.
        await server.SetObjectivesAsync(client.PlayerId, (DailyObjectives.BuyPack, 1), (DailyObjectives.SellCard, 1), (DailyObjectives.AddFriend, 1));
        await client.ChangeAsync("collectprize", "p-1");
        var started = await client.ChangeAsync("startbattle", "s-1", "kind", "rtc", "difficulty", "2", "seed", "1", "ticketed", "0");

        // 25 minutes hold two whole intervals of 10, so 7 bars become 9, and 5 minutes of the
        // third, so 300 seconds remain.
        clock.Now += TimeSpan.FromMinutes(25);
        var later = await client.GetDataAsync();
        var nextDay = await client.ChangeAsync("collectprize", "p-2");

        // Hard takes 3 of 10 bars and a bar comes back every 10 minutes; 00:15 is the next UTC day: day 2's 400 coins,
        // and that day's objectives.
        Assert.Equal(("7", "600"), (started["energyrtc"], started["energyrtcseconds"]));
        Assert.Equal(("9", "300"), (later["energyrtc"], later["energyrtcseconds"]));
        Assert.Equal(("done", "Coins", "400"), (nextDay["outcome"], nextDay["prize"], nextDay["amount"]));
        Assert.NotEqual([DailyObjectives.BuyPack, DailyObjectives.SellCard, DailyObjectives.AddFriend], Objectives(nextDay).Select(o => o.Kind));
    }

    [Fact]
    public async Task AWatchedAdvertisementGivesOneLadderBarBelowFullAtMostEveryTenMinutes()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");

        // Refused because the bar is full. This does not start the ten-minute wait, as the next
        // request is granted at once.
        var full = await client.ChangeAsync("energyad", "a-1");
        await client.ChangeAsync("startbattle", "s-1", "kind", "rtc", "difficulty", "2", "seed", "1", "ticketed", "0");
        var gained = await client.ChangeAsync("energyad", "a-2");
        // At 8 of 10 the bar has room, so the wait since the last advertisement is the only ground
        // for refusing.
        var soon = await client.ChangeAsync("energyad", "a-3");

        Assert.Equal(("refused", "the ladder bar is full", "10"), (full["outcome"], full["reason"], full["energyrtc"]));
        Assert.Equal(("done", "8"), (gained["outcome"], gained["energyrtc"]));
        Assert.Equal(("refused", "an advertisement gave a bar less than 10 minutes ago", "8"), (soon["outcome"], soon["reason"], soon["energyrtc"]));
    }

    [Fact]
    public async Task ALevelUpFillsTheServersLadderBarWhicheverChangeBringsIt()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_1");
        // Leaves the player one point short of what level 1 needs, so the 10 experience of an easy
        // first win is enough to reach level 2.
        await server.SetAccountAsync(client.PlayerId, a => a with
        {
            Cards = ComputerBattles.StrongCards,
            DeckCards = ComputerBattles.StrongDeck,
            Xp = Experience.NeededForLevel(1) - 1,
        });
        var win = ComputerBattles.Play(ComputerBattles.StrongCards, ComputerBattles.StrongDeck, 1, "rtc", 0, 0, 0, 6, false)!;

        // Start and record are sent separately, not through StartAndSendAsync, because the test
        // needs the bar's value between them.
        var started = await ComputerBattles.StartAsync(client, "s-1", win);
        var won = await client.ChangeAsync("battlerecord", "b-1", ComputerBattles.Pairs(win));

        // Easy takes one bar; the win's experience passes level 1's need, and the level-up fills the bar again.
        Assert.Equal(("done", "9"), (started["outcome"], started["energyrtc"]));
        Assert.Equal(("done", "2", "10"), (won["outcome"], won["level"], won["energyrtc"]));
        // Read once more in a separate request, to show that the full bar was kept and not just
        // reported in the win's answer.
        Assert.Equal("10", (await client.GetDataAsync())["energyrtc"]);
    }
}
