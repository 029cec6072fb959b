using Ringside.Protocol;

namespace Ringside.Server.Tests;

/// <summary>What the game sends to make friends, match and battle, for the server tests.</summary>
static class MatchMoves
{
    public const int Wrestler = 0, Move = 5;

    /// <summary>Catalogue cards of the test deck: a green wrestler (35 attack, 25 defence) and a move card (+25 attack).</summary>
    public const int WrestlerCardId = 3, MoveCardId = 4;

    /// <summary>A monster of the test deck at level 5: over 150 attack, so one direct hit ends a battle.</summary>
    public const int Champion = 40, ChampionCardId = 97;

    /// <summary>
    /// The deck every battle test plays: wrestlers 1-5, 11-15 and 30, move cards 6-10 and 16-29, and the champion.
    /// </summary>
    /// <summary>The catalogue card the test deck holds under a card user ID.</summary>
    public static int CardIdOf(int cardUserId) =>
        cardUserId == Champion ? ChampionCardId : cardUserId is (>= 6 and <= 10) or (>= 16 and <= 29) ? MoveCardId : WrestlerCardId;

    public static async Task TakeTestDeckAsync(this TestClient c)
    {
        var ids = Enumerable.Range(1, 30).ToList();
        var cards = ids.Select(id => $"{CardIdOf(id)}$1$1${id}").Append($"{ChampionCardId}$5$1${Champion}");
        await c.Server!.SetAccountAsync(c.PlayerId, a => a with { Cards = string.Join("_", cards), DeckCards = string.Join("$", ids.Append(Champion)) });
    }

    public static Task RandomAsync(this TestClient c) =>
        c.SendAsync("type", "startmatchmaking", "roomtype", "0", "ID", c.PlayerId, "playername", "NOT MY NAME", "userimage", "",
            "custommatch", "0", "targetid", "");

    public static Task InviteAsync(this TestClient c, TestClient friend) =>
        c.SendAsync("type", "startmatchmaking", "roomtype", "0", "ID", c.PlayerId, "playername", c.Name, "userimage", "",
            "custommatch", "1", "targetid", friend.PlayerId);

    public static Task CancelAsync(this TestClient c) => c.SendAsync("type", "cancelmatchmaking");

    public static Task LoadedAsync(this TestClient c) => c.SendAsync("type", "playerloaded");

    public static Task NextPhaseAsync(this TestClient c) => c.SendAsync("type", "requestnextphase");

    public static Task DrawAsync(this TestClient c, int cardUserId, int cardType = Wrestler, int remaining = 10) =>
        c.SendAsync("type", "drawcard", "cardid", N(CardIdOf(cardUserId)), "carduserid", N(cardUserId), "cardlevel", "1", "cardsublevel", "1", "cardturns", "0",
            "attack", "40", "defense", "30", "curattack", "40", "curdefense", "30", "cardtype", N(cardType), "abilityvalue", "0",
            "ability", "", "cardname", "TEST", "deckremainingcards", N(remaining));

    public static Task PlaceAsync(this TestClient c, int cardUserId, int slot = 0) =>
        c.SendAsync("type", "placecard", "carduserid", N(cardUserId), "slot", N(slot));

    public static Task AttackAsync(this TestClient c, int attacker, int target) =>
        c.SendAsync("type", "attackcard", "attackercarduserid", N(attacker), "targetcarduserid", N(target));

    /// <summary>Two friends, as the friends list makes them.</summary>
    public static async Task BefriendAsync(TestClient a, TestClient b)
    {
        await a.SendAsync("type", "sendfriendrequest", "playerid", a.PlayerId, "targetname", b.PlayerId);
        Assert.Equal("sent", (await a.ExpectAsync("friendrequestresult"))["result"]);
        await b.SendAsync("type", "getfriendrequests");
        string requests = (await b.ExpectAsync("friendrequests"))["requests"];
        string id = new string(requests.SkipWhile(ch => !char.IsDigit(ch)).TakeWhile(char.IsDigit).ToArray());
        await b.SendAsync("type", "acceptfriendrequest", "requestid", id, "targetid", a.PlayerId);
        await b.SyncAsync();
    }

    /// <summary>Both are told of each other, then that the match begins; the opponent's ID as each heard it.</summary>
    public static async Task<string> MetAsync(this TestClient c)
    {
        string opponent = (await c.ExpectAsync("opponentinfo"))["id"];
        await c.ExpectAsync("beginmatch");
        return opponent;
    }

    /// <summary>Pairs two players at random, loads both and deals five wrestlers each (IDs 1-5 for a, 11-15 for b).</summary>
    public static async Task<(TestClient First, TestClient Second)> StartBattleAsync(TestClient a, TestClient b)
    {
        await Task.WhenAll(a.TakeTestDeckAsync(), b.TakeTestDeckAsync());
        await a.RandomAsync();
        await a.SyncAsync();
        await b.RandomAsync();
        await a.MetAsync();
        await b.MetAsync();
        await a.LoadedAsync();
        await b.LoadedAsync();
        await a.ExpectAsync("matchgo");
        await b.ExpectAsync("matchgo");
        for (int i = 1; i <= 5; i++)
        {
            await a.DrawAsync(i);
            await b.DrawAsync(10 + i);
        }
        for (int i = 0; i < 5; i++)
        {
            await a.ExpectAsync("drawcard");
            await b.ExpectAsync("drawcard");
        }
        var aTurn = await a.ExpectAsync("phaseandturn");
        var bTurn = await b.ExpectAsync("phaseandturn");
        Assert.Equal(("0", "0", "0"), (aTurn["phase"], aTurn["turnswitch"], bTurn["turnswitch"]));
        Assert.NotEqual(aTurn["localturn"], bTurn["localturn"]);
        return aTurn["localturn"] == "1" ? (a, b) : (b, a);
    }

    /// <summary>The turn's player asks for the next phase; both hear the phase change.</summary>
    public static async Task<WireMessage> AdvanceAsync(TestClient current, TestClient other)
    {
        await current.NextPhaseAsync();
        var heard = await current.ExpectAsync("phaseandturn");
        var otherHeard = await other.ExpectAsync("phaseandturn");
        Assert.Equal(heard["phase"], otherHeard["phase"]);
        return heard;
    }

    /// <summary>
    /// Waits for "opponentdc", passing timer ticks and the countdown of the opponent's return; the seconds that
    /// countdown said, in order.
    /// </summary>
    public static async Task<(List<int> Countdown, bool Won)> OpponentLeftAsync(this TestClient c)
    {
        var countdown = new List<int>();
        while (true)
        {
            var message = await c.ReceiveAsync();
            if (message.Type == "opponentdc")
                return (countdown, message.TryGetValue("won", out var won) && won == "1");
            if (message.Type == "opponentreconnecting")
                countdown.Add(int.Parse(message["seconds"], System.Globalization.CultureInfo.InvariantCulture));
            else
                Assert.True(message.Type == "timer", $"{c.PlayerId} expected \"opponentdc\" but got \"{message.Type}\"");
        }
    }

    static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
