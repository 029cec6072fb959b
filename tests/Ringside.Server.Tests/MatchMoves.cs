using Ringside.Protocol;
using Ringside.Rules;

namespace Ringside.Server.Tests;

/// <summary>What the game sends to make friends, match and battle, for the server tests.</summary>
static class MatchMoves
{
    public const int Wrestler = 0, Move = 5;

    /// <summary>Catalogue cards of the test deck: a green wrestler (35 attack, 25 defence) and a move card (+25 attack).</summary>
    public const int WrestlerCardId = 3, MoveCardId = 4;

    /// <summary>A monster at level 5: over 150 attack, so one direct hit ends a battle.</summary>
    public const int ChampionCardId = 97;

    /// <summary>
    /// The catalogue card the deck every battle test plays holds under a card user ID: wrestlers 1-5, 11-15 and 30,
    /// move cards 6-10 and 16-29.
    /// </summary>
    public static int CardIdOf(int cardUserId) => cardUserId is (>= 6 and <= 10) or (>= 16 and <= 29) ? MoveCardId : WrestlerCardId;

    public static Task TakeTestDeckAsync(this TestClient c) => c.TakeDeckAsync(TestDeck);

    /// <summary>The player's collection and battle deck become these cards, in this order.</summary>
    public static async Task TakeDeckAsync(this TestClient c, params (int UserId, int CardId, int Level)[] deck)
    {
        await c.Server!.SetAccountAsync(c.PlayerId, a => a with { Cards = CardsText(deck), DeckCards = string.Join("$", deck.Select(d => N(d.UserId))) });
    }

    /// <summary>The deck as the server reads it from the stored strings.</summary>
    public static CardState[] ServerDeck(params (int UserId, int CardId, int Level)[] deck) =>
        Rules.BattleDecks.Read(TestServer.Catalogue, CardsText(deck), string.Join("$", deck.Select(d => N(d.UserId))));

    public static (int, int, int)[] TestDeck => Enumerable.Range(1, 30).Select(id => (id, CardIdOf(id), 1)).ToArray();

    static string CardsText((int UserId, int CardId, int Level)[] deck) => string.Join("_", deck.Select(d => $"{d.CardId}${d.Level}$1${d.UserId}"));

    public static Task RandomAsync(this TestClient c) =>
        c.SendAsync("type", "startmatchmaking", "roomtype", "0", "ID", c.PlayerId, "playername", "NOT MY NAME", "userimage", "",
            "custommatch", "0", "targetid", "");

    public static Task InviteAsync(this TestClient c, TestClient friend) =>
        c.SendAsync("type", "startmatchmaking", "roomtype", "0", "ID", c.PlayerId, "playername", c.Name, "userimage", "",
            "custommatch", "1", "targetid", friend.PlayerId);

    public static Task CancelAsync(this TestClient c) => c.SendAsync("type", "cancelmatchmaking");

    public static Task LoadedAsync(this TestClient c) => c.SendAsync("type", "playerloaded");

    public static Task NextPhaseAsync(this TestClient c) => c.SendAsync("type", "requestnextphase");

    /// <summary>Asks for the next card and takes it into <see cref="TestClient.Hand"/>; the card as the server dealt it.</summary>
    public static async Task<CardState> DrawAsync(this TestClient c)
    {
        await c.SendAsync("type", "drawcard");
        return c.Dealt(await c.ExpectAsync("carddealt"));
    }

    /// <summary><see cref="Take(TestClient, bool)"/> from the hand dealt to <paramref name="earlier"/>, the same player on an older connection.</summary>
    public static int Take(this TestClient c, TestClient earlier, bool wrestler)
    {
        c.Hand.AddRange(earlier.Hand);
        earlier.Hand.Clear();
        return c.Take(wrestler);
    }

    /// <summary>A "carddealt" the player was sent, taken into its hand.</summary>
    public static CardState Dealt(this TestClient c, WireMessage dealt)
    {
        var card = CardOf(dealt);
        c.Hand.Add(card);
        c.Dealt.Add(card);
        return card;
    }

    /// <summary>A card as a server message shows it.</summary>
    public static CardState CardOf(WireMessage m) =>
        CardState.Of(Int(m, "cardid"), Int(m, "carduserid"), Int(m, "cardtype"), Int(m, "attack"), Int(m, "defense"), Int(m, "abilityvalue"),
            Int(m, "cardlevel"), Int(m, "cardsublevel")) with
        { CurAttack = Int(m, "curattack"), CurDefense = Int(m, "curdefense") };

    /// <summary>
    /// The card user ID of the first card of the player's hand that is a wrestler (or a move card that fits any
    /// wrestler), taken out of <see cref="TestClient.Hand"/> to be placed.
    /// </summary>
    public static int Take(this TestClient c, bool wrestler)
    {
        int i = c.Hand.FindIndex(card => card.IsWrestler == wrestler && (wrestler || !MoveCards.IsSpecific(card.CardId)));
        Assert.True(i >= 0, $"{c.PlayerId} holds no {(wrestler ? "wrestler" : "move card")}: {string.Join(", ", c.Hand.Select(h => h.UserId))}");
        int id = c.Hand[i].UserId;
        c.Hand.RemoveAt(i);
        return id;
    }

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
        // The sender is told its new list unasked.
        Assert.Contains("#id#" + b.PlayerId + "#", (await a.ExpectAsync("friends"))["friends"]);
    }

    /// <summary>Both are told of each other, then that the match begins; the opponent's ID as each heard it.</summary>
    public static async Task<string> MetAsync(this TestClient c)
    {
        string opponent = (await c.ExpectAsync("opponentinfo"))["id"];
        await c.ExpectAsync("beginmatch");
        return opponent;
    }

    /// <summary>Puts both players in the random queue, a first, so that a is the host.</summary>
    public static async Task QueueAsync(TestClient a, TestClient b)
    {
        await a.RandomAsync();
        await a.SyncAsync();
        await b.RandomAsync();
    }

    /// <summary>Takes two paired players through the match's opening: both meet, load and hear "matchgo".</summary>
    public static async Task OpenBattleAsync(TestClient a, TestClient b)
    {
        await a.MetAsync();
        await b.MetAsync();
        await a.LoadedAsync();
        await b.LoadedAsync();
        await a.ExpectAsync("matchgo");
        await b.ExpectAsync("matchgo");
    }

    /// <summary>
    /// Pairs two players at random (a the host), loads both and deals each its opening hand, a first; both decks are
    /// the test deck unless the players took others.
    /// </summary>
    public static async Task<(TestClient First, TestClient Second)> StartBattleAsync(TestClient a, TestClient b, bool testDecks = true)
    {
        if (testDecks)
            await Task.WhenAll(a.TakeTestDeckAsync(), b.TakeTestDeckAsync());
        await QueueAsync(a, b);
        await OpenBattleAsync(a, b);
        for (int i = 0; i < 5; i++)
            await a.DrawAsync();
        for (int i = 0; i < 5; i++)
            await b.ExpectAsync("drawcard");
        for (int i = 0; i < 5; i++)
            await b.DrawAsync();
        for (int i = 0; i < 5; i++)
            await a.ExpectAsync("drawcard");
        var aTurn = await a.ExpectAsync("phaseandturn");
        var bTurn = await b.ExpectAsync("phaseandturn");
        Assert.Equal(("0", "0", "0"), (aTurn["phase"], aTurn["turnswitch"], bTurn["turnswitch"]));
        Assert.NotEqual(aTurn["localturn"], bTurn["localturn"]);
        return aTurn["localturn"] == "1" ? (a, b) : (b, a);
    }

    /// <summary>Champions only, so whatever is dealt one direct hit ends the battle.</summary>
    public static readonly (int, int, int)[] OneBlowDeck = Enumerable.Range(1, 8).Select(id => (id, ChampionCardId, 5)).ToArray();

    /// <summary>
    /// The opening of a battle of <see cref="OneBlowDeck"/>s: both have drawn, and the first to act has placed a
    /// champion in its first turn, which the other has heard.
    /// </summary>
    public static async Task<(TestClient First, TestClient Second, int Champion)> PlaceTheFirstChampionAsync(TestClient a, TestClient b)
    {
        var (first, second) = await StartBattleAsync(a, b, testDecks: false);
        await DrawInTurnAsync(first, second);
        await AdvanceAsync(first, second);
        int champion = first.Take(wrestler: true);
        await first.PlaceAsync(champion);
        await second.ExpectAsync("placecard");
        return (first, second, champion);
    }

    /// <summary>
    /// A whole battle between two players who hold <see cref="OneBlowDeck"/>s: the first to act places a champion in
    /// its first turn and hits with it in its second. Both have heard the end; the winner is the first.
    /// </summary>
    public static async Task<(TestClient First, TestClient Second)> PlayOneBlowAsync(TestClient a, TestClient b)
    {
        var (first, second, champion) = await PlaceTheFirstChampionAsync(a, b);
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, second);
        for (int i = 0; i < 3; i++)
            await AdvanceAsync(second, first);
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, second);
        await first.AttackAsync(champion, -1);
        await second.ExpectAsync("attackcard");
        Assert.Equal("0", (await second.ExpectAsync("battleend"))["won"]);
        Assert.Equal("1", (await first.ExpectAsync("battleend"))["won"]);
        return (first, second);
    }

    /// <summary><see cref="PlayOneBlowAsync"/> after giving both players a <see cref="OneBlowDeck"/>.</summary>
    public static async Task<(TestClient First, TestClient Second)> OneBlowBattleAsync(TestClient a, TestClient b)
    {
        await Task.WhenAll(a.TakeDeckAsync(OneBlowDeck), b.TakeDeckAsync(OneBlowDeck));
        return await PlayOneBlowAsync(a, b);
    }

    /// <summary>The player to act draws its turn's card; the other hears that a card was drawn.</summary>
    public static async Task<CardState> DrawInTurnAsync(TestClient current, TestClient other)
    {
        var card = await current.DrawAsync();
        await other.ExpectAsync("drawcard");
        return card;
    }

    /// <summary>The turn's player asks for the next phase; both hear the phase change (past messages of the type <paramref name="skipping"/> names).</summary>
    public static async Task<WireMessage> AdvanceAsync(TestClient current, TestClient other, string? skipping = null)
    {
        await current.NextPhaseAsync();
        var heard = await current.ExpectAsync("phaseandturn", skipping);
        var otherHeard = await other.ExpectAsync("phaseandturn", skipping);
        Assert.Equal(heard["phase"], otherHeard["phase"]);
        return heard;
    }

    /// <summary>
    /// Waits for "opponentback". Signing in on a new connection signs the old one out, so the server may see the old
    /// one drop, and say so, before the player is back; a cluster's room that started again elsewhere meanwhile
    /// sends its table.
    /// </summary>
    public static async Task OpponentBackAsync(this TestClient c)
    {
        WireMessage heard;
        do
            heard = await c.ReceiveAsync();
        while (heard.Type is "opponentreconnecting" or "timer" or "battlestate");
        Assert.Equal("opponentback", heard.Type);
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

    static int Int(WireMessage m, string key) => int.Parse(m[key], System.Globalization.CultureInfo.InvariantCulture);
}
