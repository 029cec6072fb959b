namespace Ringside.Protocol;

/// <summary>A kind of message, named by its <see cref="WireMessage.TypeKey"/> entry.</summary>
public sealed record MessageType(string Name)
{
    public override string ToString() => Name;
}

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
    public static readonly MessageType RedeemResult = new("redeemresult");
    public static readonly MessageType BattleTicket = new("battleticket");
    public static readonly MessageType FriendRequests = new("friendrequests");
    public static readonly MessageType Friends = new("friends");
    public static readonly MessageType FriendRequestResult = new("friendrequestresult");
    public static readonly MessageType GiftResult = new("giftresult");
    public static readonly MessageType Inbox = new("inbox");
    public static readonly MessageType Leaderboard = new("leaderboard");
    public static readonly MessageType OwnRank = new("ownrank");
    public static readonly MessageType GameInvite = new("gameinvite");
    public static readonly MessageType UserPicture = new("userpp");
    public static readonly MessageType ImageRefused = new("imagerefused");
    public static readonly MessageType UserProfile = new("userprofile");
    public static readonly MessageType Battles = new("battles");
    public static readonly MessageType Replay = new("replay");
    public static readonly MessageType RankedBoard = new("rankedboard");
    public static readonly MessageType SessionToken = new("sessiontoken");
    public static readonly MessageType RecoveryCode = new("recoverycode");
    public static readonly MessageType AccountRecovered = new("accountrecovered");
    public static readonly MessageType Watchable = new("watchable");
    public static readonly MessageType WatchResult = new("watchresult");
    public static readonly MessageType Season = new("season");
    public static readonly MessageType BlockResult = new("blockresult");
    public static readonly MessageType ReportResult = new("reportresult");
    public static readonly MessageType Emote = new("emote");
    public static readonly MessageType LogMessage = new("logmessage");
    public static readonly MessageType JoinedRoomCustom = new("joinedroomcustom");
    public static readonly MessageType JoinedRoom = new("joinedroom");

    public static readonly IReadOnlyList<MessageType> All = Every(typeof(ToGame));

    /// <summary>Messages the game handles but this server does not send (it joins rooms and logs by other means).</summary>
    public static readonly IReadOnlyList<MessageType> NeverSent = [LogMessage, JoinedRoomCustom, JoinedRoom];

    internal static IReadOnlyList<MessageType> Every(Type catalogue) =>
        [.. catalogue.GetFields().Where(f => f.FieldType == typeof(MessageType)).Select(f => (MessageType)f.GetValue(null)!)];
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
