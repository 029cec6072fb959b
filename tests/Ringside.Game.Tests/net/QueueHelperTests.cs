/*
 * Checks how QueueHelper turns queued server messages into calls on the battle, calls on the menu
 * and GlobalVar values. No network is involved: Arrive puts a message on the client's queue, and
 * running a frame makes QueueHelper handle it. The constructor registers a battle target whose
 * callbacks write a line into _calls, so a test compares calls, arguments and order in one list.
 * The menu target is registered only by the tests that need it, and one test relies on its
 * absence.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Net;

public sealed class QueueHelperTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);
    readonly List<string> _calls = new();
    /// <summary>
    /// The two known field cards: the opponent's has user id 6 and the local player's 7. A lookup
    /// of another id gives null.
    /// </summary>
    readonly Card _opponentFieldCard = new(1) { cardUserID = 6 };
    readonly Card _localFieldCard = new(2) { cardUserID = 7 };
    Card? _drawn;
    /// <summary>
    /// Runs inside the OpponentDC callback, which lets a test queue a message while the pump is at
    /// work.
    /// </summary>
    Action? _duringDisconnect;

    public QueueHelperTests()
    {
        StaticGeneralManager.EnsureCatalogue();
        QueueHelper.Create();
        // Looking up a local card leaves a line of its own, while looking up an opponent's card
        // does not. An attack without an attacker prints nothing between the spaces, and one
        // without a target card prints "player".
        QueueHelper.battle = new BattleMessageTarget
        {
            ShowOpponentPicture = pp => _calls.Add("picture " + pp),
            CardDealt = (card, left) => { _drawn = card; _calls.Add("dealt " + left); },
            OpponentDrewCard = left => _calls.Add("opponent drew " + left),
            FindOpponentFieldCard = id => id == _opponentFieldCard.cardUserID ? _opponentFieldCard : null,
            FindLocalFieldCard = id => { _calls.Add("find local " + id); return id == _localFieldCard.cardUserID ? _localFieldCard : null; },
            PlaceOpponentCardOnField = (card, slot) => _calls.Add($"place {card.cardUserID} {slot}"),
            AttackCard = (attacker, target) => _calls.Add($"attack {attacker?.cardUserID} {target?.cardUserID.ToString() ?? "player"}"),
            SetLocalTurn = local => _calls.Add("local " + local),
            ApplyPhase = phase => _calls.Add("phase " + phase),
            SwitchTurn = () => _calls.Add("switch"),
            UpdateTimer = (time, max) => _calls.Add($"timer {time} {max}"),
            AddChatMessage = (who, text) => _calls.Add($"chat {who}: {text}"),
            ShowEmote = (emote, local) => _calls.Add($"emote {emote} {local}"),
            OpponentDC = won => { _calls.Add("dc " + won); _duringDisconnect?.Invoke(); },
            BattleEnd = won => _calls.Add("end " + won),
            OpponentReconnecting = seconds => _calls.Add("away " + seconds),
            OpponentBack = () => _calls.Add("back"),
            RestoreBattle = state => _calls.Add($"restore turn {state.TurnIndex} hand {string.Join(",", state.Hand.Select(c => c.UserId))}"),
            MoveRefused = (move, rule, reason, table) => _calls.Add($"refused {move} {rule} {reason} {table?.TurnIndex.ToString() ?? "no table"}"),
        };
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Takes keys and values in turn, so the number of arguments must be even; a lone last key
    /// would run past the array's end.
    /// </summary>
    static void Arrive(params string[] pairs)
    {
        var message = new WireMessage();
        for (int i = 0; i < pairs.Length; i += 2)
            message.Add(pairs[i], pairs[i + 1]);
        // The client's receive threads share this queue, so access to it goes through the lock.
        lock (Client.queueLock)
            Client.serverRequestsQueue.Enqueue(message);
    }

    /// <summary>
    /// Each row is a message and the calls it must cause, in order; an empty list means it is
    /// dropped. In the attack rows, target -1 goes to the player without a lookup, while 8 is
    /// looked up, not found and also printed as "player". Being a property, it is built on access,
    /// when the PlaceCard field declared below it has already been set.
    /// </summary>
    public static TheoryData<string[], string[]> BattleMessages => new()
    {
        { ["type", "phaseandturn", "localturn", "1", "phase", "2", "turnswitch", "0"], ["local True", "phase 2"] },
        { ["type", "phaseandturn", "localturn", "0", "phase", "1", "turnswitch", "1"], ["local False", "phase 1", "switch"] },
        { ["type", "attackcard", "attackercarduserid", "6", "targetcarduserid", "-1"], ["attack 6 player"] },
        { ["type", "attackcard", "attackercarduserid", "6", "targetcarduserid", "7"], ["find local 7", "attack 6 7"] },
        { ["type", "attackcard", "attackercarduserid", "9", "targetcarduserid", "8"], ["find local 8", "attack  player"] },
        { ["type", "drawcard", "deckremainingcards", "14", "handcount", "6"], ["opponent drew 14"] },
        { [.. PlaceCard, "slot", "2"], ["place 5 2"] },
        // A shown card with a key missing is no card.
        { [.. PlaceCard.SkipLast(2), "slot", "2"], [] },
        { ["type", "timer", "time", "12", "timermax", "30"], ["timer 12 30"] },
        { ["type", "chatmessage", "sendername", "Rival", "messagecontent", "gg"], ["chat Rival: gg"] },
        { ["type", "emote", "emote", "wow", "local", "0"], ["emote wow False"] },
        { ["type", "emote", "emote", "oops", "local", "1"], ["emote oops True"] },
        { ["type", "opponentdc"], ["dc False"] },
        { ["type", "opponentdc", "won", "1"], ["dc True"] },
        { ["type", "battleend", "won", "1"], ["end True"] },
        { ["type", "battleend", "won", "0"], ["end False"] },
        { ["type", "opponentpp", "pp", ""], ["picture "] },
        { ["type", "opponentreconnecting", "seconds", "57"], ["away 57"] },
        { ["type", "opponentback"], ["back"] },
        { BattleStateMessage(), ["restore turn 3 hand 12,14"] },
        { ["type", "moverefused", "move", "placecard", "refusal", "WrongPhase", "reason", "it is phase 2, not 1", .. BattleStateMessage()[2..]],
            ["refused placecard WrongPhase it is phase 2, not 1 3"] },
        { ["type", "moverefused", "move", "drawcard", "refusal", "", "reason", "the player is in no room"], ["refused drawcard  the player is in no room no table"] },
        // A battle message that does not read is dropped whole.
        { [.. BattleStateMessage().Select(v => v.Replace("3$12$", "3$x$", StringComparison.Ordinal))], [] },
        { BattleStateMessage().SkipLast(2).ToArray(), [] },
    };

    /// <summary>
    /// A complete card without its slot, which the rows add. Its last pair is "abilityvalue", so
    /// SkipLast(2) removes exactly that key and its value.
    /// </summary>
    static readonly string[] PlaceCard =
    [
        "type", "placecard", "cardid", "4", "carduserid", "5", "cardlevel", "1", "cardsublevel", "1", "cardturns", "0", "attack", "0",
        "defense", "0", "curattack", "0", "curdefense", "0", "cardtype", "5", "abilityvalue", "25",
    ];

    /// <summary>
    /// Takes its keys from the snapshot's own Fields, so the message follows the format of the
    /// rules library. The hand holds user ids 12 and 14, hence "hand 12,14". Rows reuse it in
    /// parts: [2..] leaves out the type pair so that the table can follow a refusal, and
    /// SkipLast(2) takes away the last field.
    /// </summary>
    static string[] BattleStateMessage()
    {
        var snapshot = new Ringside.Rules.BattleSnapshot
        {
            Started = true,
            TurnIndex = 3,
            Hand = [Ringside.Rules.CardState.Of(3, 12, 1, 35, 25, 0), Ringside.Rules.CardState.Of(4, 14, 5, 0, 0, 25)],
        };
        return ["type", "battlestate", .. snapshot.Fields().SelectMany(f => new[] { f.Key, f.Value })];
    }

    /// <summary>
    /// The whole call list is compared, so an extra call fails a row just as a missing one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(BattleMessages))]
    public void BattleMessagesReachTheBattleAsTheirKeysSay(string[] message, string[] expected)
    {
        Arrive(message);
        _game.RunFrames(1);
        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void MessagesQueuedBeforeAFrameAreHandledInThatFrameInOrderAndLaterOnesInTheNext()
    {
        // The first frame handles the timer, the disconnect and "matchgo". The chat message is
        // queued during the disconnect, behind "matchgo", and must wait for the second frame, so a
        // pump that kept going until the queue was empty would fail here.
        Arrive("type", "timer", "time", "1", "timermax", "9");
        Arrive("type", "opponentdc");
        // A message that arrives while the pump runs.
        _duringDisconnect = () => Arrive("type", "chatmessage", "sendername", "x", "messagecontent", "late");
        Arrive("type", "matchgo");

        _game.RunFrames(1);
        Assert.Equal(new[] { "timer 1 9", "dc False" }, _calls);
        Assert.True(GlobalVar.Get("matchgo", false));

        _game.RunFrames(1);
        Assert.Equal("chat x: late", _calls[^1]);
    }

    [Fact]
    public void ADealtCardTakesItsTextsFromTheCatalogueAndItsLevelAndNumbersFromTheServer()
    {
        // A local card with the same id, to compare the texts with.
        var catalogued = new Card(4);
        // Sends level 2 and ability value 31, which must be taken over, along with a false name
        // and a 5000-character ability text, which must not.
        Arrive("type", "carddealt", "cardid", "4", "carduserid", "3", "cardlevel", "2", "cardsublevel", "1", "cardturns", "0", "attack", "0",
            "defense", "0", "curattack", "0", "curdefense", "0", "cardtype", "5", "abilityvalue", "31", "deckremainingcards", "11",
            "ability", new string('X', 5000), "cardname", "FORGED");

        _game.RunFrames(1);

        Assert.NotNull(_drawn);
        Assert.Equal((4, 3, 2, 5, 31), (_drawn.cardID, _drawn.cardUserID, _drawn.cardLevel, _drawn.GetCardType(), _drawn.GetAbilityValue()));
        Assert.Equal(catalogued.GetCardName(), _drawn.GetCardName());
        // Works because the catalogue's text for this card has no capital X.
        Assert.DoesNotContain("X", _drawn.GetAbility(), StringComparison.Ordinal);
        Assert.Equal("dealt 11", _calls.Single());
    }

    [Fact]
    public void AMessageMissingAKeyOrMeetingNoRegisteredPartIsDroppedWithAWarningAndTheNextStillRuns()
    {
        // This deal lacks "deckremainingcards", so the card must not reach the battle.
        Arrive("type", "carddealt", "cardid", "0", "carduserid", "1", "cardlevel", "1", "cardsublevel", "1", "cardturns", "0",
            "attack", "1", "defense", "1", "curattack", "1", "curdefense", "1", "cardtype", "1", "abilityvalue", "0");
        // No menu target is registered in this test, so the leaderboard has nowhere to go and
        // accounts for the second warning.
        Arrive("type", "leaderboard", "leaderboard", "");
        Arrive("type", "opponentdc");

        _game.RunFrames(1);

        Assert.Null(_drawn);
        Assert.Equal(2, _game.Logs.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Problem handling server request. ")));
        Assert.Equal("dc False", _calls.Single());
    }

    [Fact]
    public void AnUnknownTypeIsDroppedWithoutALog()
    {
        // Counts log lines of every level, so even an informational one would fail the test.
        int before = _game.Logs.Count;
        Arrive("type", "nosuchthing", "a", "b");
        _game.RunFrames(1);
        Assert.Equal(before, _game.Logs.Count);
        // The message must have been taken off the queue, not left there to be met again in each
        // frame.
        lock (Client.queueLock)
            Assert.Empty(Client.serverRequestsQueue);
    }

    [Fact]
    public void GlobalVarMessagesLeaveTheirValues()
    {
        Arrive("type", "logmessage", "message", "welcome");
        // The two room messages spell their key differently, "roomid" and "roomID", and their
        // values end up in separate variables.
        Arrive("type", "joinedroomcustom", "roomid", "r1");
        Arrive("type", "joinedroom", "roomID", "r2");
        Arrive("type", "opponentpp", "pp", "AAAA");

        _game.RunFrames(1);

        Assert.Equal(("welcome", true, true), (GlobalVar.Get("message", ""), GlobalVar.Get("hasmessage", false), GlobalVar.Get("canplayonline", false)));
        Assert.Equal(("r1", "r2", "AAAA"), (GlobalVar.Get("customroomID", ""), GlobalVar.Get("roomID", ""), GlobalVar.Get("opponentimage", "")));
        Assert.True(_game.Logged(LogLevel.Info, "You joined custom room with ID: r1"));
    }

    sealed class FakeMenu
    {
        /// <summary>
        /// The target reads these flags through lambdas at the moment it is asked, so a test can
        /// change them after handing the target over.
        /// </summary>
        public bool random, friend;
        public readonly List<string> calls = new();

        public MenuMessageTarget Target => new()
        {
            InRandomMatchmaking = () => random,
            InFriendMatchmaking = () => friend,
            StartPN = () => calls.Add("PN"),
            StartPAF = () => calls.Add("PAF"),
            FillOpponentInfo = (n, i, p) => calls.Add($"opponent {n} {i} {p}"),
            ShowInvitation = (n, r) => calls.Add($"invite {n} {r}"),
            LoadLeaderboard = t => calls.Add("lb " + t),
            LoadFriendRequests = t => calls.Add("req " + t),
        };
    }

    [Fact]
    public void BeginMatchStartsARandomMatchThreeSecondsLaterAndAFriendMatchAtOnce()
    {
        // An empty builder makes the menu scene current without building the real menu.
        // "beginmatch" is acted on only in that scene.
        SceneManager.Register(GameApp.MainScene, _ => { });
        SceneManager.LoadScene(GameApp.MainScene);
        _game.RunFrames(1);
        var menu = new FakeMenu { random = true };
        QueueHelper.menu = menu.Target;

        Arrive("type", "beginmatch");
        // 2.9 seconds stay just short of the three-second delay, and the next 0.2 bring the total
        // to 3.1, past it.
        _game.RunSeconds(2.9f);
        Assert.Empty(menu.calls);
        _game.RunSeconds(0.2f);
        Assert.Equal(new[] { "PN" }, menu.calls);
        Assert.True(GlobalVar.Get("beginmatch", false));

        // With the friend flag set instead, one frame is enough. The list still holds a single
        // "PN", so the random match was not started again.
        menu.random = false;
        menu.friend = true;
        Arrive("type", "beginmatch");
        _game.RunFrames(1);
        Assert.Equal(new[] { "PN", "PAF" }, menu.calls);
    }

    [Fact]
    public void BeginMatchOutsideTheMenuSceneDoesNothing()
    {
        // Both flags are on, which leaves the missing menu scene as the only thing that can stop
        // the match.
        var menu = new FakeMenu { random = true, friend = true };
        QueueHelper.menu = menu.Target;
        Arrive("type", "beginmatch");
        // Longer than the three-second delay, so a late start would be caught too.
        _game.RunSeconds(4);
        Assert.Empty(menu.calls);
        Assert.False(GlobalVar.Has("beginmatch"));
    }
}
