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
    public static readonly MessageType SessionRefused = new("sessionrefused");
    public static readonly MessageType RequestFailed = new("requestfailed");
    public static readonly MessageType InviteDeclined = new("invitedeclined");
    public static readonly MessageType MoveRefused = new("moverefused");
    public static readonly MessageType OpponentDisconnected = new("opponentdc");
    public static readonly MessageType Searching = new("searching");
    public static readonly MessageType OpponentInfo = new("opponentinfo");
    public static readonly MessageType BeginMatch = new("beginmatch");
    public static readonly MessageType MatchGo = new("matchgo");
    public static readonly MessageType OpponentBack = new("opponentback");
    public static readonly MessageType BattleState = new("battlestate");
    public static readonly MessageType OpponentReconnecting = new("opponentreconnecting");
    public static readonly MessageType CardDealt = new("carddealt");
    public static readonly MessageType DrawCard = new("drawcard");
    public static readonly MessageType PlaceCard = new("placecard");
    public static readonly MessageType AttackCard = new("attackcard");
    public static readonly MessageType ChatMessage = new("chatmessage");
    public static readonly MessageType OpponentPicture = new("opponentpp");
    public static readonly MessageType BattleEnd = new("battleend");
    public static readonly MessageType WatchStart = new("watchstart");
    public static readonly MessageType WatchEnd = new("watchend");
    public static readonly MessageType WatchAway = new("watchaway");
    public static readonly MessageType WatchBack = new("watchback");
    public static readonly MessageType Spectators = new("spectators");
    public static readonly MessageType PhaseAndTurn = new("phaseandturn");
    public static readonly MessageType WatchMove = new("watchmove");
    public static readonly MessageType Timer = new("timer");
    public static readonly MessageType AccountChange = new("accountchange");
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
    public static readonly MessageType GameInvite = new("gameinvite");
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
    public static readonly MessageType Season = new("season");
    public static readonly BlockResultMessage BlockResult = new();
    public static readonly ReportResultMessage ReportResult = new();
    public static readonly MessageType Emote = new("emote");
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
    public static readonly MessageType Hello = new("hello");
    public static readonly MessageType GetRecoveryCode = new("getrecoverycode");
    public static readonly MessageType RecoverAccount = new("recoveraccount");
    public static readonly MessageType GetData = new("getdata");
    public static readonly MessageType UpdateMoneyOnServer = new("updatemoneyonserver");
    public static readonly MessageType UpdateLevelOnServer = new("updatelevelonserver");
    public static readonly MessageType UpdateCardsOnServer = new("updatecardsonserver");
    public static readonly MessageType UpdateRTCOnServer = new("updatertconserver");
    public static readonly MessageType UpdateEvent2OnServer = new("updateevent2onserver");
    public static readonly MessageType UpdateInboxOnServer = new("updateinboxonserver");
    public static readonly MessageType BuyCoins = new("buycoins");
    public static readonly MessageType BuyPack = new("buypack");
    public static readonly MessageType BuySpecial = new("buyspecial");
    public static readonly MessageType OpenPack = new("openpack");
    public static readonly MessageType RefillEnergy = new("refillenergy");
    public static readonly MessageType BattleTicket = new("battleticket");
    public static readonly MessageType BattleRecord = new("battlerecord");
    public static readonly MessageType LevelUpCard = new("levelupcard");
    public static readonly MessageType FuseCard = new("fusecard");
    public static readonly MessageType SellCards = new("sellcards");
    public static readonly MessageType SetDeck = new("setdeck");
    public static readonly MessageType SaveDeck = new("savedeck");
    public static readonly MessageType DeleteDeck = new("deletedeck");
    public static readonly MessageType ChooseDeck = new("choosedeck");
    public static readonly MessageType CollectGift = new("collectgift");
    public static readonly MessageType ClaimObjective = new("claimobjective");
    public static readonly MessageType CollectPrize = new("collectprize");
    public static readonly MessageType StartBattle = new("startbattle");
    public static readonly MessageType IAmAlive = new("iamalive");
    public static readonly MessageType GetFriendRequests = new("getfriendrequests");
    public static readonly MessageType GetFriends = new("getfriends");
    public static readonly MessageType SendFriendRequest = new("sendfriendrequest");
    public static readonly MessageType AcceptFriendRequest = new("acceptfriendrequest");
    public static readonly MessageType SendUserGift = new("sendusergift");
    public static readonly MessageType UpdateLeaderboard = new("updateleaderboard");
    public static readonly MessageType GetLeaderboard = new("getleaderboard");
    public static readonly MessageType GetOwnRank = new("getownrank");
    public static readonly MessageType GetSeason = new("getseason");
    public static readonly MessageType GetRankedBoard = new("getrankedboard");
    public static readonly MessageType GetUserPicture = new("getuserpp");
    public static readonly MessageType UpdateImageOnServer = new("updateimageonserver");
    public static readonly MessageType GetUserProfile = new("getuserprofile");
    public static readonly MessageType UpdateProfileOnServer = new("updateprofileonserver");
    public static readonly MessageType RedeemCode = new("redeemcode");
    public static readonly MessageType StartMatchmaking = new("startmatchmaking");
    public static readonly MessageType AcceptInvite = new("acceptinvite");
    public static readonly MessageType DeclineInvite = new("declineinvite");
    public static readonly MessageType CancelMatchmaking = new("cancelmatchmaking");
    public static readonly MessageType PlayerLoaded = new("playerloaded");
    public static readonly MessageType GetOpponentPicture = new("getopponentpp");
    public static readonly MessageType RequestNextPhase = new("requestnextphase");
    public static readonly MessageType DrawCard = new("drawcard");
    public static readonly MessageType PlaceCard = new("placecard");
    public static readonly MessageType AttackCard = new("attackcard");
    public static readonly MessageType ChatMessage = new("chatmessage");
    public static readonly MessageType Won = new("won");
    public static readonly MessageType GetBattles = new("getbattles");
    public static readonly MessageType GetReplay = new("getreplay");
    public static readonly MessageType GetWatchable = new("getwatchable");
    public static readonly MessageType WatchBattle = new("watchbattle");
    public static readonly MessageType StopWatching = new("stopwatching");
    public static readonly MessageType EnergyAd = new("energyad");
    public static readonly MessageType BlockPlayer = new("blockplayer");
    public static readonly MessageType UnblockPlayer = new("unblockplayer");
    public static readonly MessageType ReportPlayer = new("reportplayer");
    public static readonly MessageType Emote = new("emote");
    public static readonly MessageType Latency = new("latency");
    public static readonly MessageType PlayerLost = new("playerlost");

    public static readonly IReadOnlyList<MessageType> All = ToGame.Every(typeof(ToServer));

    /// <summary>Requests the game can build but no flow of it sends, so the server serves none of them.</summary>
    public static readonly IReadOnlyList<MessageType> NeverSent = [Latency, PlayerLost];
}
