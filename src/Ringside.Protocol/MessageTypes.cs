namespace Ringside.Protocol;

/// <summary>
/// A kind of message, named by its <see cref="WireMessage.TypeKey"/> entry. A kind with keys is a record of its own
/// whose text properties are its keys, so both ends write and read each key by one name.
/// </summary>
public record MessageType(string Name)
{
    public sealed override string ToString() => Name;
}

/// <summary>A key its receiver may leave unread: it tells logs, tests and other clients what the message is about.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class InformativeAttribute : Attribute;

/// <summary>
/// Every kind of message the server sends the game, in one place for both ends: the server names what it sends
/// from here, and the game's message pump handles each by the same name. A new kind is added here first.
/// </summary>
public static class ToGame
{
    public static readonly SessionRefusedMessage SessionRefused = new();
    public static readonly RequestFailedMessage RequestFailed = new();
    public static readonly InviteDeclinedMessage InviteDeclined = new();
    public static readonly MoveRefusedMessage MoveRefused = new();
    public static readonly OpponentDisconnectedMessage OpponentDisconnected = new();
    public static readonly SearchingMessage Searching = new();
    public static readonly OpponentInfoMessage OpponentInfo = new();
    public static readonly MessageType BeginMatch = new("beginmatch");
    public static readonly MessageType MatchGo = new("matchgo");
    public static readonly MessageType OpponentBack = new("opponentback");
    public static readonly MessageType BattleState = new("battlestate");
    public static readonly OpponentReconnectingMessage OpponentReconnecting = new();
    public static readonly CardDealtMessage CardDealt = new();
    public static readonly DrawCardMessage DrawCard = new();
    public static readonly PlaceCardMessage PlaceCard = new();
    public static readonly AttackCardMessage AttackCard = new();
    public static readonly ChatMessageMessage ChatMessage = new();
    public static readonly OpponentPictureMessage OpponentPicture = new();
    public static readonly BattleEndMessage BattleEnd = new();
    public static readonly MessageType WatchStart = new("watchstart");
    public static readonly WatchEndMessage WatchEnd = new();
    public static readonly WatchAwayMessage WatchAway = new();
    public static readonly WatchBackMessage WatchBack = new();
    public static readonly SpectatorsMessage Spectators = new();
    public static readonly PhaseAndTurnMessage PhaseAndTurn = new();
    public static readonly WatchMoveMessage WatchMove = new();
    public static readonly TimerMessage Timer = new();
    public static readonly AccountChangeMessage AccountChange = new();
    public static readonly MessageType GetData = new("getdata");
    public static readonly RedeemResultMessage RedeemResult = new();
    public static readonly BattleTicketMessage BattleTicket = new();
    public static readonly FriendRequestsMessage FriendRequests = new();
    public static readonly FriendsMessage Friends = new();
    public static readonly FriendRequestResultMessage FriendRequestResult = new();
    public static readonly GiftResultMessage GiftResult = new();
    public static readonly InboxMessage Inbox = new();
    public static readonly LeaderboardMessage Leaderboard = new();
    public static readonly OwnRankMessage OwnRank = new();
    public static readonly GameInviteMessage GameInvite = new();
    public static readonly UserPictureMessage UserPicture = new();
    public static readonly ImageRefusedMessage ImageRefused = new();
    public static readonly UserProfileMessage UserProfile = new();
    public static readonly BattlesMessage Battles = new();
    public static readonly MessageType Replay = new("replay");
    public static readonly RankedBoardMessage RankedBoard = new();
    public static readonly SessionTokenMessage SessionToken = new();
    public static readonly RecoveryCodeMessage RecoveryCode = new();
    public static readonly AccountRecoveredMessage AccountRecovered = new();
    public static readonly WatchableMessage Watchable = new();
    public static readonly WatchResultMessage WatchResult = new();
    public static readonly SeasonMessage Season = new();
    public static readonly BlockResultMessage BlockResult = new();
    public static readonly ReportResultMessage ReportResult = new();
    public static readonly EmoteMessage Emote = new();
    public static readonly MessageType LogMessage = new("logmessage");
    public static readonly MessageType JoinedRoomCustom = new("joinedroomcustom");
    public static readonly MessageType JoinedRoom = new("joinedroom");

    /// <summary>"userpp": a player's picture.</summary>
    public sealed record UserPictureMessage() : MessageType("userpp")
    {
        public string UserId { get; } = "userid";
        public string Picture { get; } = "pp";
    }

    /// <summary>"imagerefused": the player's own picture was refused, and why.</summary>
    public sealed record ImageRefusedMessage() : MessageType("imagerefused")
    {
        public string Reason { get; } = "reason";
    }

    /// <summary>"userprofile": another player's profile, ranked rating, and whether the asker blocked them.</summary>
    public sealed record UserProfileMessage() : MessageType("userprofile")
    {
        public string Profile { get; } = "profile";
        public string Rating { get; } = "rating";
        public string Blocked { get; } = "blocked";
    }

    /// <summary>"battles": the player's recent battles.</summary>
    public sealed record BattlesMessage() : MessageType("battles")
    {
        public string Battles { get; } = "battles";
    }

    /// <summary>"watchable": the friends whose battles may be watched now.</summary>
    public sealed record WatchableMessage() : MessageType("watchable")
    {
        public string Ids { get; } = "ids";
    }

    /// <summary>"watchresult": whether the battle asked for is watched now.</summary>
    public sealed record WatchResultMessage() : MessageType("watchresult")
    {
        public string Result { get; } = "result";
    }

    /// <summary>"leaderboard": the top of the event leaderboard.</summary>
    public sealed record LeaderboardMessage() : MessageType("leaderboard")
    {
        public string Leaderboard { get; } = "leaderboard";
    }

    /// <summary>"ownrank": the asker's own place and score on the event leaderboard.</summary>
    public sealed record OwnRankMessage() : MessageType("ownrank")
    {
        public string Rank { get; } = "rank";
        public string Score { get; } = "score";
    }

    /// <summary>"rankedboard": the top of the ranked season and the asker's place and rating.</summary>
    public sealed record RankedBoardMessage() : MessageType("rankedboard")
    {
        public string Leaderboard { get; } = "leaderboard";
        public string Place { get; } = "place";
        public string Rating { get; } = "rating";
    }

    /// <summary>"redeemresult": what a redeem code gave, or why nothing.</summary>
    public sealed record RedeemResultMessage() : MessageType("redeemresult")
    {
        public string Prize { get; } = "prize";
    }

    /// <summary>"blockresult": whether the asker now blocks that player.</summary>
    public sealed record BlockResultMessage() : MessageType("blockresult")
    {
        public string TargetId { get; } = "targetid";
        public string Blocked { get; } = "blocked";
    }

    /// <summary>"reportresult": whether the report was kept.</summary>
    public sealed record ReportResultMessage() : MessageType("reportresult")
    {
        [Informative]
        public string TargetId { get; } = "targetid";
        public string Result { get; } = "result";
    }

    /// <summary>"friendrequests": the friend requests waiting for the player.</summary>
    public sealed record FriendRequestsMessage() : MessageType("friendrequests")
    {
        public string Requests { get; } = "requests";
    }

    /// <summary>"friends": the player's friends.</summary>
    public sealed record FriendsMessage() : MessageType("friends")
    {
        public string Friends { get; } = "friends";
    }

    /// <summary>"friendrequestresult": what became of a friend request.</summary>
    public sealed record FriendRequestResultMessage() : MessageType("friendrequestresult")
    {
        public string TargetName { get; } = "targetname";
        public string Result { get; } = "result";
    }

    /// <summary>"giftresult": what became of a gift.</summary>
    public sealed record GiftResultMessage() : MessageType("giftresult")
    {
        public string TargetId { get; } = "targetid";
        public string Result { get; } = "result";
    }

    /// <summary>"inbox": the player's inbox as it now stands.</summary>
    public sealed record InboxMessage() : MessageType("inbox")
    {
        public string Inbox { get; } = "inbox";
    }

    /// <summary>"sessiontoken": the token of the session for the next greeting.</summary>
    public sealed record SessionTokenMessage() : MessageType("sessiontoken")
    {
        public string Token { get; } = "token";
    }

    /// <summary>"recoverycode": the account's recovery code.</summary>
    public sealed record RecoveryCodeMessage() : MessageType("recoverycode")
    {
        public string Code { get; } = "code";
    }

    /// <summary>"accountrecovered": the account a recovery code gave back and its session token.</summary>
    public sealed record AccountRecoveredMessage() : MessageType("accountrecovered")
    {
        public string Id { get; } = "id";
        public string Token { get; } = "token";
    }

    /// <summary>"battleticket": the ticket of the next battle against the computer.</summary>
    public sealed record BattleTicketMessage() : MessageType("battleticket")
    {
        public string Ticket { get; } = "ticket";
    }

    /// <summary>"searching": the player waits for a random opponent; the rating window searched now.</summary>
    public sealed record SearchingMessage() : MessageType("searching")
    {
        public string Window { get; } = "window";
    }

    /// <summary>"opponentinfo": who the opponent is.</summary>
    public sealed record OpponentInfoMessage() : MessageType("opponentinfo")
    {
        public string PlayerName { get; } = "name";
        public string Id { get; } = "id";
        public string Picture { get; } = "pp";
    }

    /// <summary>"invitedeclined": the friend said no to the invitation.</summary>
    public sealed record InviteDeclinedMessage() : MessageType("invitedeclined")
    {
        public string FriendName { get; } = "friendname";
    }

    /// <summary>"gameinvite": a friend invites the player to a battle.</summary>
    public sealed record GameInviteMessage() : MessageType("gameinvite")
    {
        public string FriendName { get; } = "friendname";
        public string RoomId { get; } = "roomid";
    }

    /// <summary>"opponentreconnecting": the opponent's connection dropped; the seconds it has to come back.</summary>
    public sealed record OpponentReconnectingMessage() : MessageType("opponentreconnecting")
    {
        public string Seconds { get; } = "seconds";
    }

    /// <summary>"watchaway": a player of the watched battle dropped; its side and the seconds it has.</summary>
    public sealed record WatchAwayMessage() : MessageType("watchaway")
    {
        public string Side { get; } = "side";
        public string Seconds { get; } = "seconds";
    }

    /// <summary>"watchend": the watched battle ended; its winner's side.</summary>
    public sealed record WatchEndMessage() : MessageType("watchend")
    {
        public string Winner { get; } = "winner";
    }

    /// <summary>"spectators": how many look on at the battle.</summary>
    public sealed record SpectatorsMessage() : MessageType("spectators")
    {
        public string Count { get; } = "count";
    }

    /// <summary>"timer": the phase timer: ticks left and its full length.</summary>
    public sealed record TimerMessage() : MessageType("timer")
    {
        public string Time { get; } = "time";
        public string TimerMax { get; } = "timermax";
    }

    /// <summary>"phaseandturn": whose turn and which phase, and whether the turn just passed.</summary>
    public sealed record PhaseAndTurnMessage() : MessageType("phaseandturn")
    {
        public string LocalTurn { get; } = "localturn";
        public string Phase { get; } = "phase";
        public string TurnSwitch { get; } = "turnswitch";
    }

    /// <summary>"chatmessage": a chat line of the battle.</summary>
    public sealed record ChatMessageMessage() : MessageType("chatmessage")
    {
        public string SenderName { get; } = "sendername";
        public string MessageContent { get; } = "messagecontent";
    }

    /// <summary>"battleend": the battle is over; whether this player won.</summary>
    public sealed record BattleEndMessage() : MessageType("battleend")
    {
        public string Won { get; } = "won";
    }

    /// <summary>"opponentpp": the opponent's picture.</summary>
    public sealed record OpponentPictureMessage() : MessageType("opponentpp")
    {
        public string Picture { get; } = "pp";
    }

    /// <summary>"opponentdc": the opponent left; "won" 1 when that gave this player the battle.</summary>
    public sealed record OpponentDisconnectedMessage() : MessageType("opponentdc")
    {
        public string Won { get; } = "won";
    }

    /// <summary>"drawcard": the opponent drew: what is left of its deck and the cards in its hand.</summary>
    public sealed record DrawCardMessage() : MessageType("drawcard")
    {
        public string DeckRemainingCards { get; } = "deckremainingcards";
        [Informative]
        public string HandCount { get; } = "handcount";
    }

    /// <summary>"attackcard": the opponent attacked: its wrestler and the target (-1, the player).</summary>
    public sealed record AttackCardMessage() : MessageType("attackcard")
    {
        public string AttackerCardUserId { get; } = "attackercarduserid";
        public string TargetCardUserId { get; } = "targetcarduserid";
    }

    /// <summary>"sessionrefused": the greeting or the session is refused: its kind, the reason, and for a ban its reason and end.</summary>
    public sealed record SessionRefusedMessage() : MessageType("sessionrefused")
    {
        public string Kind { get; } = "kind";
        public string Reason { get; } = "reason";
        public string BanReason { get; } = "banreason";
        public string Until { get; } = "until";
    }

    /// <summary>"requestfailed": a request the server could not serve: its type, its own ID (or empty) and why.</summary>
    public sealed record RequestFailedMessage() : MessageType("requestfailed")
    {
        public string Request { get; } = "request";
        public string RequestId { get; } = "requestid";
        public string Reason { get; } = "reason";
    }

    /// <summary>"watchback": the dropped player of the watched battle is back; its side.</summary>
    public sealed record WatchBackMessage() : MessageType("watchback")
    {
        [Informative]
        public string Side { get; } = "side";
    }

    /// <summary>"moverefused": a battle move the server refused, and with a running battle the table as it stands (the snapshot's keys).</summary>
    public sealed record MoveRefusedMessage() : MessageType("moverefused")
    {
        public string Move { get; } = "move";
        public string Refusal { get; } = "refusal";
        public string Reason { get; } = "reason";
    }

    /// <summary>"emote": an emote of the battle: "local" for its players (1 in the sender's own game), "side" for onlookers.</summary>
    public sealed record EmoteMessage() : MessageType("emote")
    {
        public string Emote { get; } = "emote";
        public string Local { get; } = "local";
        public string Side { get; } = "side";
    }

    /// <summary>A card as the server's battle holds it; "carddealt", "placecard" and a watched placement show it by the same keys.</summary>
    public record ShownCardMessage(string Name) : MessageType(Name)
    {
        public string CardId { get; } = "cardid";
        public string CardUserId { get; } = "carduserid";
        public string CardLevel { get; } = "cardlevel";
        public string CardSubLevel { get; } = "cardsublevel";
        public string CardTurns { get; } = "cardturns";
        public string Attack { get; } = "attack";
        public string Defense { get; } = "defense";
        public string CurAttack { get; } = "curattack";
        public string CurDefense { get; } = "curdefense";
        public string CardType { get; } = "cardtype";
        public string AbilityValue { get; } = "abilityvalue";
    }

    /// <summary>"carddealt": the card of the player's draw, and what is left of the deck.</summary>
    public sealed record CardDealtMessage() : ShownCardMessage("carddealt")
    {
        public string DeckRemainingCards { get; } = "deckremainingcards";
    }

    /// <summary>"placecard": the card the opponent placed, and its slot.</summary>
    public sealed record PlaceCardMessage() : ShownCardMessage("placecard")
    {
        public string Slot { get; } = "slot";
    }

    /// <summary>"watchmove": one public move of the watched battle, with the placed card's face for a placement.</summary>
    public sealed record WatchMoveMessage() : ShownCardMessage("watchmove")
    {
        public string Move { get; } = "move";
    }

    /// <summary>"season": the running ranked season, its time left, the player's rating, rated battles and place, and its place and rating in the season before.</summary>
    public sealed record SeasonMessage() : MessageType("season")
    {
        public string Season { get; } = "season";
        public string SecondsLeft { get; } = "secondsleft";
        public string Rating { get; } = "rating";
        public string Games { get; } = "games";
        public string Place { get; } = "place";
        public string EndedSeason { get; } = "endedseason";
        public string EndedPlace { get; } = "endedplace";
        public string EndedRating { get; } = "endedrating";
    }

    /// <summary>"accountchange": the answer to a change request: its type and ID, "done" or "refused" with the reason, "repeated" 1 for a request applied before, then the change's own result and the whole account.</summary>
    public sealed record AccountChangeMessage() : MessageType("accountchange")
    {
        public string Request { get; } = "request";
        public string RequestId { get; } = "requestid";
        public string Outcome { get; } = "outcome";
        public string Reason { get; } = "reason";
        [Informative]
        public string Repeated { get; } = "repeated";
    }

    public static readonly IReadOnlyList<MessageType> All = Every(typeof(ToGame));

    /// <summary>Messages the game handles but this server does not send (it joins rooms and logs by other means).</summary>
    public static readonly IReadOnlyList<MessageType> NeverSent = [LogMessage, JoinedRoomCustom, JoinedRoom];

    internal static IReadOnlyList<MessageType> Every(Type catalogue) =>
        [.. catalogue.GetFields().Where(f => f.FieldType.IsAssignableTo(typeof(MessageType))).Select(f => (MessageType)f.GetValue(null)!)];
}

/// <summary>
/// Every kind of request the game sends the server, in one place for both ends: the game's request builders name
/// what they send from here, and the server's request table serves each by the same name. A new kind is added
/// here first.
/// </summary>
public static class ToServer
{
    public static readonly HelloMessage Hello = new();
    public static readonly MessageType GetRecoveryCode = new("getrecoverycode");
    public static readonly RecoverAccountMessage RecoverAccount = new();
    public static readonly GetDataMessage GetData = new();
    public static readonly MessageType UpdateMoneyOnServer = new("updatemoneyonserver");
    public static readonly MessageType UpdateLevelOnServer = new("updatelevelonserver");
    public static readonly MessageType UpdateCardsOnServer = new("updatecardsonserver");
    public static readonly MessageType UpdateRTCOnServer = new("updatertconserver");
    public static readonly MessageType UpdateEvent2OnServer = new("updateevent2onserver");
    public static readonly MessageType UpdateInboxOnServer = new("updateinboxonserver");
    public static readonly OfferMessage BuyCoins = new("buycoins");
    public static readonly BuyPackMessage BuyPack = new();
    public static readonly OfferMessage BuySpecial = new("buyspecial");
    public static readonly OpenPackMessage OpenPack = new();
    public static readonly RefillEnergyMessage RefillEnergy = new();
    public static readonly MessageType BattleTicket = new("battleticket");
    public static readonly MessageType BattleRecord = new("battlerecord");
    public static readonly LevelUpCardMessage LevelUpCard = new();
    public static readonly FuseCardMessage FuseCard = new();
    public static readonly SellCardsMessage SellCards = new();
    public static readonly DeckCardsMessage SetDeck = new("setdeck");
    public static readonly SaveDeckMessage SaveDeck = new();
    public static readonly DeleteDeckMessage DeleteDeck = new();
    public static readonly ChooseDeckMessage ChooseDeck = new();
    public static readonly CollectGiftMessage CollectGift = new();
    public static readonly ClaimObjectiveMessage ClaimObjective = new();
    public static readonly MessageType CollectPrize = new("collectprize");
    public static readonly StartBattleMessage StartBattle = new();
    public static readonly MessageType IAmAlive = new("iamalive");
    public static readonly MessageType GetFriendRequests = new("getfriendrequests");
    public static readonly MessageType GetFriends = new("getfriends");
    public static readonly SendFriendRequestMessage SendFriendRequest = new();
    public static readonly AcceptFriendRequestMessage AcceptFriendRequest = new();
    public static readonly SendUserGiftMessage SendUserGift = new();
    public static readonly UpdateLeaderboardMessage UpdateLeaderboard = new();
    public static readonly MessageType GetLeaderboard = new("getleaderboard");
    public static readonly MessageType GetOwnRank = new("getownrank");
    public static readonly MessageType GetSeason = new("getseason");
    public static readonly MessageType GetRankedBoard = new("getrankedboard");
    public static readonly GetUserPictureMessage GetUserPicture = new();
    public static readonly UpdateImageOnServerMessage UpdateImageOnServer = new();
    public static readonly GetUserProfileMessage GetUserProfile = new();
    public static readonly UpdateProfileOnServerMessage UpdateProfileOnServer = new();
    public static readonly RedeemCodeMessage RedeemCode = new();
    public static readonly StartMatchmakingMessage StartMatchmaking = new();
    public static readonly AcceptInviteMessage AcceptInvite = new();
    public static readonly DeclineInviteMessage DeclineInvite = new();
    public static readonly MessageType CancelMatchmaking = new("cancelmatchmaking");
    public static readonly MessageType PlayerLoaded = new("playerloaded");
    public static readonly MessageType GetOpponentPicture = new("getopponentpp");
    public static readonly MessageType RequestNextPhase = new("requestnextphase");
    public static readonly MessageType DrawCard = new("drawcard");
    public static readonly PlaceCardMessage PlaceCard = new();
    public static readonly AttackCardMessage AttackCard = new();
    public static readonly ChatMessageMessage ChatMessage = new();
    public static readonly WonMessage Won = new();
    public static readonly MessageType GetBattles = new("getbattles");
    public static readonly GetReplayMessage GetReplay = new();
    public static readonly MessageType GetWatchable = new("getwatchable");
    public static readonly WatchBattleMessage WatchBattle = new();
    public static readonly MessageType StopWatching = new("stopwatching");
    public static readonly MessageType EnergyAd = new("energyad");
    public static readonly BlockingMessage BlockPlayer = new("blockplayer");
    public static readonly BlockingMessage UnblockPlayer = new("unblockplayer");
    public static readonly ReportPlayerMessage ReportPlayer = new();
    public static readonly EmoteMessage Emote = new();
    public static readonly MessageType Latency = new("latency");
    public static readonly MessageType PlayerLost = new("playerlost");

    /// <summary>"getuserpp": a player's picture, answered with "userpp".</summary>
    public sealed record GetUserPictureMessage() : MessageType("getuserpp")
    {
        public string Id { get; } = "id";
    }

    /// <summary>"updateimageonserver": the player's new picture.</summary>
    public sealed record UpdateImageOnServerMessage() : MessageType("updateimageonserver")
    {
        public string Image { get; } = "image";
        public string PlayerId { get; } = "playerid";
    }

    /// <summary>"getuserprofile": another player's profile, answered with "userprofile".</summary>
    public sealed record GetUserProfileMessage() : MessageType("getuserprofile")
    {
        public string PlayerId { get; } = "playerid";
        public string TargetId { get; } = "targetid";
    }

    /// <summary>"updateprofileonserver": the player's own profile.</summary>
    public sealed record UpdateProfileOnServerMessage() : MessageType("updateprofileonserver")
    {
        public string PlayerId { get; } = "playerid";
        public string Profile { get; } = "profile";
    }

    /// <summary>"redeemcode": a redeem code, answered with "redeemresult".</summary>
    public sealed record RedeemCodeMessage() : MessageType("redeemcode")
    {
        public string PlayerId { get; } = "playerid";
        public string Code { get; } = "code";
    }

    /// <summary>"sendfriendrequest": a friend request to a player by ID or name.</summary>
    public sealed record SendFriendRequestMessage() : MessageType("sendfriendrequest")
    {
        public string PlayerId { get; } = "playerid";
        public string TargetName { get; } = "targetname";
    }

    /// <summary>"acceptfriendrequest": the player takes a friend request.</summary>
    public sealed record AcceptFriendRequestMessage() : MessageType("acceptfriendrequest")
    {
        public string RequestId { get; } = "requestid";
        public string TargetId { get; } = "targetid";
    }

    /// <summary>"sendusergift": a gift to a friend.</summary>
    public sealed record SendUserGiftMessage() : MessageType("sendusergift")
    {
        public string PlayerId { get; } = "playerid";
        public string TargetId { get; } = "targetid";
        public string Gift { get; } = "gift";
    }

    /// <summary>"watchbattle": to look on at a friend's battle, answered with "watchresult".</summary>
    public sealed record WatchBattleMessage() : MessageType("watchbattle")
    {
        public string TargetId { get; } = "targetid";
    }

    /// <summary>"getreplay": one recorded battle, answered with "replay".</summary>
    public sealed record GetReplayMessage() : MessageType("getreplay")
    {
        public string BattleId { get; } = "battleid";
    }

    /// <summary>"reportplayer": a report of another player, answered with "reportresult".</summary>
    public sealed record ReportPlayerMessage() : MessageType("reportplayer")
    {
        public string TargetId { get; } = "targetid";
        public string Reason { get; } = "reason";
        public string AfterBattle { get; } = "afterbattle";
    }

    /// <summary>"recoveraccount": a recovery code, answered with "accountrecovered" or "sessionrefused".</summary>
    public sealed record RecoverAccountMessage() : MessageType("recoveraccount")
    {
        public string Code { get; } = "code";
    }

    /// <summary>"acceptinvite": the player takes a friend's invitation.</summary>
    public sealed record AcceptInviteMessage() : MessageType("acceptinvite")
    {
        public string RoomId { get; } = "roomid";
    }

    /// <summary>"declineinvite": the player says no to a friend's invitation.</summary>
    public sealed record DeclineInviteMessage() : MessageType("declineinvite")
    {
        public string RoomId { get; } = "roomid";
    }

    /// <summary>"emote": one of the battle emotes.</summary>
    public sealed record EmoteMessage() : MessageType("emote")
    {
        public string Emote { get; } = "emote";
    }

    /// <summary>"getdata": the player's account, answered with "getdata".</summary>
    public sealed record GetDataMessage() : MessageType("getdata")
    {
        public string Id { get; } = "id";
        public string PlayerName { get; } = "name";
    }

    /// <summary>"updateleaderboard": the game's word on its best score, which the server refuses (the score is its own).</summary>
    public sealed record UpdateLeaderboardMessage() : MessageType("updateleaderboard")
    {
        public string PlayerId { get; } = "playerid";
        [Informative]
        public string HighestScore { get; } = "highestscore";
    }

    /// <summary>"won": the player says it won the running battle.</summary>
    public sealed record WonMessage() : MessageType("won")
    {
        public string PlayerId { get; } = "playerid";
    }

    /// <summary>"chatmessage": a chat line to the opponent; the server names the sender itself.</summary>
    public sealed record ChatMessageMessage() : MessageType("chatmessage")
    {
        [Informative]
        public string SenderName { get; } = "sendername";
        public string MessageContent { get; } = "messagecontent";
    }

    /// <summary>"blockplayer" and "unblockplayer": the player to block or unblock; the two share their keys.</summary>
    public sealed record BlockingMessage(string Name) : MessageType(Name)
    {
        public string TargetId { get; } = "targetid";
    }

    /// <summary>"levelupcard": one level up for an owned card.</summary>
    public sealed record LevelUpCardMessage() : MessageType("levelupcard")
    {
        public string CardUserId { get; } = "carduserid";
    }

    /// <summary>"fusecard": two owned copies fused into one.</summary>
    public sealed record FuseCardMessage() : MessageType("fusecard")
    {
        public string CardUserId { get; } = "carduserid";
        public string PartnerUserId { get; } = "partneruserid";
    }

    /// <summary>"sellcards": owned cards sold.</summary>
    public sealed record SellCardsMessage() : MessageType("sellcards")
    {
        public string CardUserIds { get; } = "carduserids";
    }

    /// <summary>"buypack": a pack bought for coins.</summary>
    public sealed record BuyPackMessage() : MessageType("buypack")
    {
        public string Pack { get; } = "pack";
    }

    /// <summary>"openpack": a pack of the inbox opened.</summary>
    public sealed record OpenPackMessage() : MessageType("openpack")
    {
        public string Pack { get; } = "pack";
    }

    /// <summary>"refillenergy": an energy bar filled for diamonds.</summary>
    public sealed record RefillEnergyMessage() : MessageType("refillenergy")
    {
        public string Bar { get; } = "bar";
    }

    /// <summary>"collectgift": a friend's gift of the inbox taken.</summary>
    public sealed record CollectGiftMessage() : MessageType("collectgift")
    {
        public string Gift { get; } = "gift";
    }

    /// <summary>"claimobjective": the prize of a met daily objective.</summary>
    public sealed record ClaimObjectiveMessage() : MessageType("claimobjective")
    {
        public string Index { get; } = "index";
    }

    /// <summary>"startbattle": a battle against the computer begins and is paid for.</summary>
    public sealed record StartBattleMessage() : MessageType("startbattle")
    {
        public string Kind { get; } = "kind";
        public string Difficulty { get; } = "difficulty";
        public string Seed { get; } = "seed";
        public string Ticketed { get; } = "ticketed";
    }

    /// <summary>"deletedeck": one of the saved decks goes.</summary>
    public sealed record DeleteDeckMessage() : MessageType("deletedeck")
    {
        public string Deck { get; } = "deck";
    }

    /// <summary>"choosedeck": the deck battles use from now on.</summary>
    public sealed record ChooseDeckMessage() : MessageType("choosedeck")
    {
        public string Deck { get; } = "deck";
    }

    /// <summary>"buycoins" and "buyspecial": the offer bought, by its place in the store's list; the two share their keys.</summary>
    public sealed record OfferMessage(string Name) : MessageType(Name)
    {
        public string Offer { get; } = "offer";
    }

    /// <summary>"setdeck": the active deck's cards; a saved deck (<see cref="SaveDeckMessage"/>) names its cards the same way.</summary>
    public record DeckCardsMessage(string Name) : MessageType(Name)
    {
        public string DeckCards { get; } = "deckcards";
    }

    /// <summary>"savedeck": a named deck, made, copied, imported or renamed.</summary>
    public sealed record SaveDeckMessage() : DeckCardsMessage("savedeck")
    {
        public string Deck { get; } = "deck";
        public string DeckName { get; } = "name";
    }

    /// <summary>"placecard": a card of the hand placed, in a slot (-1: the first free one) or on a wrestler's slot.</summary>
    public sealed record PlaceCardMessage() : MessageType("placecard")
    {
        public string CardUserId { get; } = "carduserid";
        public string Slot { get; } = "slot";
    }

    /// <summary>"attackcard": an attack of a wrestler on a wrestler (-1: on the lifepoints).</summary>
    public sealed record AttackCardMessage() : MessageType("attackcard")
    {
        public string AttackerCardUserId { get; } = "attackercarduserid";
        public string TargetCardUserId { get; } = "targetcarduserid";
    }

    /// <summary>"hello": the greeting: the player's ID and its session token (empty at the first greeting).</summary>
    public sealed record HelloMessage() : MessageType("hello")
    {
        public string Id { get; } = "id";
        public string Token { get; } = "token";
    }

    /// <summary>"startmatchmaking": a search for a random opponent, or with "custommatch" 1 an invitation of the friend "targetid"; the server takes the name and picture from the account and keeps no device details.</summary>
    public sealed record StartMatchmakingMessage() : MessageType("startmatchmaking")
    {
        [Informative]
        public string RoomType { get; } = "roomtype";
        public string Id { get; } = "ID";
        [Informative]
        public string PlayerName { get; } = "playername";
        [Informative]
        public string UserImage { get; } = "userimage";
        public string CustomMatch { get; } = "custommatch";
        public string TargetId { get; } = "targetid";
        [Informative]
        public string DeviceModel { get; } = "devicemodel";
        [Informative]
        public string GpuModel { get; } = "gpumodel";
        [Informative]
        public string CpuModel { get; } = "cpumodel";
        [Informative]
        public string CpuFrequency { get; } = "cpufreq";
        [Informative]
        public string CpuCores { get; } = "cpucores";
    }

    public static readonly IReadOnlyList<MessageType> All = ToGame.Every(typeof(ToServer));

    /// <summary>Requests the game can build but no flow of it sends, so the server serves none of them.</summary>
    public static readonly IReadOnlyList<MessageType> NeverSent = [Latency, PlayerLost];
}
