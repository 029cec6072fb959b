/*
 * Drains the queue that Client fills with server messages and turns each message into a call on
 * the part of the game that registered for it. Update takes messages out under Client.queueLock
 * and passes them to ProcessServerMessage, which finds the handler for the message's type in one
 * shared table. The handler reads the text fields, converts them and calls a delegate of the
 * battle, menu, account, session, picture or history target. Those targets are held per world and
 * set from outside through the ref properties, so a handler looks its target up at the moment it
 * runs. A missing target or an unreadable field surfaces as an exception, which is logged and
 * costs only that message.
 */
using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Net;

/// <summary>
/// The message pump: once per frame, on the main thread, hands every queued server message by its "type" to
/// the part of the game it is for. It lives on the persistent "queueHelper" node and so serves every scene.
/// A message for a part that is not registered (the battle during the menu, say) is logged and dropped.
/// </summary>
public sealed class QueueHelper : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        /// <summary>
        /// Set by Awake and cleared by OnDestroy; Create reads it to decide whether a new pump is
        /// needed.
        /// </summary>
        public QueueHelper? instance;
        public BattleMessageTarget? battle;
        public MenuMessageTarget? menu;
        public AccountMessageTarget? account;
        /// <summary>
        /// The one target ResetForTests leaves in place, because the world registers it at its own
        /// start and nothing would put it back.
        /// </summary>
        public SessionMessageTarget? session;
        public PictureMessageTarget? pictures;
        public HistoryMessageTarget? history;
    }

    /// <summary>
    /// Fetched at each access instead of being kept in a static field, so the names below follow
    /// World.Current when another world becomes the current one.
    /// </summary>
    static WorldState S => World.Current.Part<WorldState>();

    public const string NodeName = "queueHelper";

    /// <summary>
    /// Returned by reference, like the targets below, so that an assignment such as "battle = null"
    /// writes straight into the current world's state and no setter is needed.
    /// </summary>
    public static ref QueueHelper? instance => ref S.instance;

    /// <summary>The running battle, or null.</summary>
    public static ref BattleMessageTarget? battle => ref S.battle;
    /// <summary>The running main menu, or null.</summary>
    public static ref MenuMessageTarget? menu => ref S.menu;
    public static ref AccountMessageTarget? account => ref S.account;
    public static ref SessionMessageTarget? session => ref S.session;
    /// <summary>
    /// Serves other players' pictures and profiles, and also the answers to block and report
    /// requests.
    /// </summary>
    public static ref PictureMessageTarget? pictures => ref S.pictures;
    /// <summary>The recent battles view while it is shown; its answers are dropped otherwise.</summary>
    public static ref HistoryMessageTarget? history => ref S.history;

    /// <summary>
    /// Keyed by the exact, case-sensitive type text. The table is shared by all worlds, so an entry
    /// must not capture a target: it goes through Battle, Menu and the like when it runs. Optional
    /// delegates are called with "?.", which ignores the message silently when nobody listens,
    /// while a missing target throws and is logged. Fields read with TryGetValue may be absent and
    /// have a fallback. The index syntax accepts a repeated key without complaint, the later entry
    /// replacing the earlier one, so each Name must differ.
    /// </summary>
    static readonly Dictionary<string, Action<WireMessage>> _handlers = new(StringComparer.Ordinal)
    {
        [ToGame.UserProfile.Name] = m => Pictures.ShowProfileOfOtherPlayer(m[ToGame.UserProfile.Profile], m.TryGetValue(ToGame.UserProfile.Rating, out var rating) ? rating : "",
            m.TryGetValue(ToGame.UserProfile.Blocked, out var blocked) && blocked == "1"),
        [ToGame.BlockResult.Name] = m => Pictures.BlockAnswered?.Invoke(m[ToGame.BlockResult.TargetId], m[ToGame.BlockResult.Blocked] == "1"),
        [ToGame.ReportResult.Name] = m => Pictures.ReportAnswered?.Invoke(m[ToGame.ReportResult.Result]),
        [ToGame.Emote.Name] = Emote,
        [ToGame.UserPicture.Name] = m => Pictures.AddImageToMemory(m[ToGame.UserPicture.UserId], m[ToGame.UserPicture.Picture]),
        [ToGame.LogMessage.Name] = LogMessage,
        [ToGame.JoinedRoomCustom.Name] = JoinedRoomCustom,
        [ToGame.JoinedRoom.Name] = m => GlobalVar.Set("roomID", m["roomID"]),
        [ToGame.MatchGo.Name] = _ => GlobalVar.Set("matchgo", true),
        [ToGame.BeginMatch.Name] = _ => BeginMatch(),
        [ToGame.OpponentInfo.Name] = m => Menu.FillOpponentInfo(m[ToGame.OpponentInfo.PlayerName], m[ToGame.OpponentInfo.Id], m[ToGame.OpponentInfo.Picture]),
        [ToGame.Searching.Name] = m => Menu.ShowSearchWindow?.Invoke(Int(m, ToGame.Searching.Window)),
        [ToGame.GameInvite.Name] = m => Menu.ShowInvitation(m[ToGame.GameInvite.FriendName], m[ToGame.GameInvite.RoomId]),
        [ToGame.InviteDeclined.Name] = m => Menu.InvitationDeclined?.Invoke(m[ToGame.InviteDeclined.FriendName]),
        [ToGame.OpponentPicture.Name] = OpponentPicture,
        [ToGame.CardDealt.Name] = m => Battle.CardDealt(CardFrom(m), Int(m, ToGame.CardDealt.DeckRemainingCards)),
        [ToGame.DrawCard.Name] = m => Battle.OpponentDrewCard(Int(m, ToGame.DrawCard.DeckRemainingCards)),
        [ToGame.PlaceCard.Name] = OpponentPlacedCard,
        [ToGame.AttackCard.Name] = OpponentAttacked,
        [ToGame.PhaseAndTurn.Name] = PhaseAndTurn,
        [ToGame.Timer.Name] = m => Battle.UpdateTimer(Int(m, ToGame.Timer.Time), Int(m, ToGame.Timer.TimerMax)),
        [ToGame.ChatMessage.Name] = m => Battle.AddChatMessage(m[ToGame.ChatMessage.SenderName], m[ToGame.ChatMessage.MessageContent]),
        [ToGame.OpponentDisconnected.Name] = m => Battle.OpponentDC(m.TryGetValue(ToGame.OpponentDisconnected.Won, out var won) && won == "1"),
        [ToGame.OpponentReconnecting.Name] = m => Battle.OpponentReconnecting(Int(m, ToGame.OpponentReconnecting.Seconds)),
        [ToGame.OpponentBack.Name] = _ => Battle.OpponentBack(),
        [ToGame.BattleState.Name] = m => Battle.RestoreBattle(Ringside.Rules.BattleSnapshot.Read(key => m[key])),
        [ToGame.MoveRefused.Name] = m => Battle.MoveRefused(m[ToGame.MoveRefused.Move], m[ToGame.MoveRefused.Refusal], m[ToGame.MoveRefused.Reason],
            m.ContainsKey("phase") ? Ringside.Rules.BattleSnapshot.Read(key => m[key]) : null),
        [ToGame.BattleEnd.Name] = m => Battle.BattleEnd(m[ToGame.BattleEnd.Won] == "1"),
        [ToGame.Leaderboard.Name] = m => Menu.LoadLeaderboard(m[ToGame.Leaderboard.Leaderboard]),
        [ToGame.FriendRequests.Name] = m => Menu.LoadFriendRequests(m[ToGame.FriendRequests.Requests]),
        [ToGame.Friends.Name] = m => Menu.LoadFriends?.Invoke(m[ToGame.Friends.Friends]),
        [ToGame.FriendRequestResult.Name] = m => Menu.FriendRequestAnswered?.Invoke(m[ToGame.FriendRequestResult.TargetName], m[ToGame.FriendRequestResult.Result]),
        [ToGame.GiftResult.Name] = m => Menu.GiftAnswered?.Invoke(m[ToGame.GiftResult.TargetId], m[ToGame.GiftResult.Result]),
        [ToGame.OwnRank.Name] = m => Menu.LoadOwnRank?.Invoke(m[ToGame.OwnRank.Rank], m[ToGame.OwnRank.Score]),
        [ToGame.RankedBoard.Name] = m => Menu.LoadRankedBoard?.Invoke(m[ToGame.RankedBoard.Leaderboard], m[ToGame.RankedBoard.Place], m[ToGame.RankedBoard.Rating]),
        [ToGame.Season.Name] = m => Session.SeasonArrived(m),
        [ToGame.GetData.Name] = m => Account.LoadDataFromServerResponse(m),
        [ToGame.Inbox.Name] = m => Session.InboxArrived(m[ToGame.Inbox.Inbox]),
        [ToGame.AccountChange.Name] = m => Account.AccountChangeAnswered(m),
        [ToGame.RequestFailed.Name] = m => Session.RequestFailed(m),
        [ToGame.RedeemResult.Name] = m => Account.RedeemResultHandler(m[ToGame.RedeemResult.Prize]),
        [ToGame.Spectators.Name] = m => Battle.Spectators?.Invoke(Int(m, ToGame.Spectators.Count)),
        [ToGame.WatchResult.Name] = m => Battle.WatchAnswered?.Invoke(m[ToGame.WatchResult.Result]),
        [ToGame.WatchStart.Name] = m => Battle.WatchStarted?.Invoke(m),
        [ToGame.WatchMove.Name] = WatchMove,
        [ToGame.WatchEnd.Name] = m => Battle.WatchEnded?.Invoke(Int(m, ToGame.WatchEnd.Winner)),
        [ToGame.WatchAway.Name] = m => Battle.WatchedPlayerAway?.Invoke(Int(m, ToGame.WatchAway.Side), Int(m, ToGame.WatchAway.Seconds)),
        [ToGame.WatchBack.Name] = _ => Battle.WatchedPlayerBack?.Invoke(),
        [ToGame.Watchable.Name] = m => Menu.ShowWatchable?.Invoke(m[ToGame.Watchable.Ids]),
        [ToGame.Battles.Name] = m => history?.Battles(m[ToGame.Battles.Battles]),
        [ToGame.Replay.Name] = m => history?.Replay(m),
        [ToGame.BattleTicket.Name] = m => Session.BattleTicketArrived(m[ToGame.BattleTicket.Ticket]),
        [ToGame.SessionToken.Name] = m => Client.StoreSessionToken(m[ToGame.SessionToken.Token]),
        [ToGame.ImageRefused.Name] = m => Log.Warning("The server refused this player's picture: " + m[ToGame.ImageRefused.Reason]),
        [ToGame.SessionRefused.Name] = m => Session.SessionRefused(m.TryGetValue(ToGame.SessionRefused.Kind, out var kind) ? kind : "", m[ToGame.SessionRefused.Reason],
            m.TryGetValue(ToGame.SessionRefused.BanReason, out var ban) ? ban : "", m.TryGetValue(ToGame.SessionRefused.Until, out var until) ? until : ""),
        [ToGame.RecoveryCode.Name] = m => Session.RecoveryCodeArrived(m[ToGame.RecoveryCode.Code]),
        [ToGame.AccountRecovered.Name] = m => Session.AccountRecovered(m[ToGame.AccountRecovered.Id], m[ToGame.AccountRecovered.Token]),
    };

    /// <summary>The message types the pump hands on.</summary>
    public static IEnumerable<string> HandledTypes => _handlers.Keys;

    /// <summary>
    /// The non-null view of the target for handlers. Throwing here is how a battle message outside
    /// a battle gets dropped: ProcessServerMessage catches the exception and logs its text. Code
    /// running outside that catch should test the nullable property instead, as the delayed part of
    /// BeginMatch does.
    /// </summary>
    static BattleMessageTarget Battle => battle ?? throw new InvalidOperationException("No battle is running.");
    static MenuMessageTarget Menu => menu ?? throw new InvalidOperationException("The main menu is not running.");
    static AccountMessageTarget Account => account ?? throw new InvalidOperationException("The account is not loaded.");
    static SessionMessageTarget Session => session ?? throw new InvalidOperationException("The account is not loaded.");
    static PictureMessageTarget Pictures => pictures ?? throw new InvalidOperationException("The picture service is not running.");

    /// <summary>The pump, created on first call; it survives scene loads.</summary>
    public static QueueHelper Create()
    {
        // A pump that is still referenced but no longer alive does not count, so a new one is made
        // in that case.
        if (instance is { IsAlive: true })
            return instance;
        // The new pump is not stored here; its Awake does that.
        return new Node(NodeName).AddBehaviour(new QueueHelper());
    }

    protected internal override void Awake()
    {
        // The latest pump to awake takes the place of any earlier one.
        instance = this;
        Engine.DontDestroyOnLoad(Node);
    }

    protected internal override void OnDestroy()
    {
        // Only the registered pump clears the reference; an older one destroyed late must not
        // unregister its successor.
        if (instance == this)
            instance = null;
    }

    /// <summary>Handles the messages queued before this frame, in arrival order; later ones wait for the next frame.</summary>
    protected internal override void Update()
    {
        try
        {
            int waiting;
            // The count is fixed before the first message is handled, which bounds the frame's
            // work. With 3 messages waiting and a fourth arriving while the first is handled, the
            // loop still runs 3 times and the fourth is left for the next frame.
            lock (Client.queueLock)
                waiting = Client.serverRequestsQueue.Count;
            for (int i = 0; i < waiting; i++)
            {
                // Declared outside the try so that the catch can describe the message; it is still
                // null when the dequeuing itself failed.
                WireMessage? message = null;
                try
                {
                    // The lock covers the dequeue alone. Holding it while the handler runs would
                    // make other threads that add messages wait for game code.
                    lock (Client.queueLock)
                    {
                        // A handler may have started the client again, which empties the queue.
                        if (!Client.serverRequestsQueue.TryDequeue(out message))
                            break;
                    }
                    // Exceptions from the handler are already caught inside this call. The catch
                    // below is for the steps around it, and sits within the loop so that the
                    // remaining messages still get their turn.
                    ProcessServerMessage(message);
                }
                catch (Exception e)
                {
                    Log.Warning("Problem processing a server message or dequeuing message. \n request: " + Describe(message) + " \n Exception: " + e.Message);
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("Problem dequeuing requests. Exception: " + e.Message);
        }
    }

    /// <summary>Handles one message; an unknown type is ignored, a failure is logged and the message dropped.</summary>
    public static void ProcessServerMessage(WireMessage serverResponseDict)
    {
        // A message without a type takes the same silent way out as one whose type has no entry.
        if (serverResponseDict.Type is not { } type || !_handlers.TryGetValue(type, out var handle))
            return;
        try
        {
            handle(serverResponseDict);
        }
        catch (Exception e)
        {
            Log.Warning("Problem handling server request. " + e.Message);
        }
    }

    /// <summary>
    /// Leaves the text in GlobalVar under "message" and raises "hasmessage" for code that looks
    /// there. Whatever the text says, its arrival also sets "canplayonline".
    /// </summary>
    static void LogMessage(WireMessage m)
    {
        string text = m["message"];
        GlobalVar.Set("message", text);
        GlobalVar.Set("hasmessage", true);
        Log.Info("Server: " + text);
        GlobalVar.Set("canplayonline", true);
    }

    /// <summary>
    /// Stores the room under "customroomID", apart from the "roomID" that a plain joined room sets.
    /// </summary>
    static void JoinedRoomCustom(WireMessage m)
    {
        string room = m["roomid"];
        GlobalVar.Set("customroomID", room);
        Log.Info("You joined custom room with ID: " + room);
    }

    /// <summary>
    /// Starts the match the menu is waiting for: a random one after three seconds, a friend match
    /// at once. If the menu is in neither kind of matchmaking, the message has no effect.
    /// </summary>
    static void BeginMatch()
    {
        // Checked before Menu is touched, so that a late message in another scene ends quietly
        // instead of throwing.
        if (SceneManager.ActiveSceneName != GameApp.MainScene)
            return;
        if (Menu.InRandomMatchmaking())
        {
            StaticGeneralManager.SuperInvoke(() =>
            {
                // The menu may have gone in the three seconds.
                if (menu is not { } stillShown)
                    return;
                // Set before StartPN, which starts the match only once this flag is there; the
                // friend branch keeps the same order.
                GlobalVar.Set("beginmatch", true);
                stillShown.StartPN();
            }, 3, false);
        }
        else if (Menu.InFriendMatchmaking())
        {
            GlobalVar.Set("beginmatch", true);
            Menu.StartPAF();
        }
    }

    static void OpponentPicture(WireMessage m)
    {
        string picture = m[ToGame.OpponentPicture.Picture];
        // Stored before Battle is asked for. If the picture comes before a battle is registered,
        // Battle throws and the display is skipped, but the picture stays available in GlobalVar.
        GlobalVar.Set("opponentimage", picture);
        Battle.ShowOpponentPicture(picture);
    }

    /// <summary>
    /// A card the server shows: its texts from the catalogue, its level and numbers from the message, whatever
    /// else the message holds.
    /// </summary>
    static Card CardFrom(WireMessage m)
    {
        // The field names are those of a dealt card, yet placements and watched placements are
        // read here too, so their messages must use the same names. A number that fails to parse
        // throws before the caller's delegate runs, so the battle never receives a half-filled
        // card.
        var card = new Card(Int(m, ToGame.CardDealt.CardId))
        {
            cardUserID = Int(m, ToGame.CardDealt.CardUserId),
            cardLevel = Int(m, ToGame.CardDealt.CardLevel),
            cardSubLevel = Int(m, ToGame.CardDealt.CardSubLevel),
            cardTurns = Int(m, ToGame.CardDealt.CardTurns),
        };
        card.SetAttack(Int(m, ToGame.CardDealt.Attack));
        card.SetDefense(Int(m, ToGame.CardDealt.Defense));
        card.SetCurAttack(Int(m, ToGame.CardDealt.CurAttack));
        card.SetCurDefense(Int(m, ToGame.CardDealt.CurDefense));
        card._cardType = Int(m, ToGame.CardDealt.CardType);
        card.SetAbilityValue(Int(m, ToGame.CardDealt.AbilityValue));
        return card;
    }

    // A player is told whether the emote is its own; an onlooker, which side sent it.
    static void Emote(WireMessage m)
    {
        // The presence of the side field alone decides which form this is; its value is only
        // passed on.
        if (m.ContainsKey(ToGame.Emote.Side))
            Battle.WatchEmoted?.Invoke(m[ToGame.Emote.Emote], Int(m, ToGame.Emote.Side));
        else
            Battle.ShowEmote(m[ToGame.Emote.Emote], m[ToGame.Emote.Local] == "1");
    }

    // A watched placement carries the card's face; nothing else of a watched move does.
    static void WatchMove(WireMessage m)
    {
        // The move is parsed before the battle is looked up. The card is built only when a card id
        // is present, since CardFrom needs all the card's numbers; other moves pass null.
        var move = Ringside.Rules.BattleAction.Parse(m[ToGame.WatchMove.Move]);
        Battle.WatchMoved?.Invoke(move, m.ContainsKey(ToGame.WatchMove.CardId) ? CardFrom(m) : null);
    }

    static void OpponentPlacedCard(WireMessage m) => Battle.PlaceOpponentCardOnField(CardFrom(m), Int(m, ToGame.PlaceCard.Slot));

    static void OpponentAttacked(WireMessage m)
    {
        // Fetched once, so that both lookups and the attack go to the same battle, and a missing
        // battle ends the method before anything is read.
        var target = Battle;
        var attacker = target.FindOpponentFieldCard(Int(m, ToGame.AttackCard.AttackerCardUserId));
        int targetID = Int(m, ToGame.AttackCard.TargetCardUserId);
        // The id -1 stands for an attack on the player and becomes a null defender; an id of 7
        // looks for the local field card whose cardUserID is 7. The sides are seen from this game:
        // the attacker is the opponent's, the defender local.
        var defender = targetID == -1 ? null : target.FindLocalFieldCard(targetID);
        target.AttackCard(attacker, defender);
    }

    /// <summary>
    /// Applies the turn, then the phase, then the switch. The two flags are read differently: any
    /// local turn value but "0" means the local player's turn, while only "1" triggers SwitchTurn.
    /// </summary>
    static void PhaseAndTurn(WireMessage m)
    {
        var target = Battle;
        target.SetLocalTurn(m[ToGame.PhaseAndTurn.LocalTurn] != "0");
        target.ApplyPhase(Int(m, ToGame.PhaseAndTurn.Phase));
        if (m[ToGame.PhaseAndTurn.TurnSwitch] == "1")
            target.SwitchTurn();
    }

    /// <summary>
    /// Reads whole numbers the same way whatever the machine's language settings. A leading sign is
    /// accepted, which the -1 of an attack relies on; empty text, "1.5" or a number beyond the int
    /// range throws, and the message is dropped by ProcessServerMessage.
    /// </summary>
    static int Int(WireMessage m, string key) => int.Parse(m[key], NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// One line for the log, such as "type: timer, time: 20", or "none" when no message had been
    /// taken out yet.
    /// </summary>
    static string Describe(WireMessage? message) =>
        message == null ? "none" : string.Join(", ", message.Select(e => e.Key + ": " + e.Value));

    /// <summary>No registered parts but the session's, which its world registers at its start (tests).</summary>
    internal static void ResetForTests()
    {
        // These assignments reach only the world that is current at the call. The pump's node is
        // not destroyed, merely forgotten, so the next Create makes another.
        battle = null;
        menu = null;
        account = null;
        pictures = null;
        history = null;
        instance = null;
    }
}
