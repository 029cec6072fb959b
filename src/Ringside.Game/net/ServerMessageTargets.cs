using Ringside.Game.Foundation;
using Ringside.Protocol;

namespace Ringside.Game.Net;

/// <summary>
/// What the battle does with the server's battle messages. The battle controller registers one with
/// <see cref="QueueHelper.battle"/> while its scene runs and removes it when the scene ends.
/// </summary>
public sealed class BattleMessageTarget
{
    /// <summary>The opponent's picture as base64 text; empty means the default picture.</summary>
    public required Action<string> ShowOpponentPicture;
    /// <summary>The server dealt the local player this card; the number is the local deck's count after it.</summary>
    public required Action<Card, int> CardDealt;
    /// <summary>The opponent drew a card, face down; the number is the opponent's deck count after it.</summary>
    public required Action<int> OpponentDrewCard;
    /// <summary>The first opponent card on the field with that cardUserID, or null.</summary>
    public required Func<int, Card?> FindOpponentFieldCard;
    /// <summary>The first local card on the field with that cardUserID, or null.</summary>
    public required Func<int, Card?> FindLocalFieldCard;
    /// <summary>The opponent placed this card, shown by the server, from its hand into the slot with that index.</summary>
    public required Action<Card, int> PlaceOpponentCardOnField;
    /// <summary>AttackCard(attacker, target); a null target is an attack on the local player.</summary>
    public required Action<Card?, Card?> AttackCard;
    public required Action<bool> SetLocalTurn;
    public required Action<int> ApplyPhase;
    public required Action SwitchTurn;
    /// <summary>UpdateTimer(time, timermax).</summary>
    public required Action<int, int> UpdateTimer;
    /// <summary>AddChatMessage(sendername, messagecontent).</summary>
    public required Action<string, string> AddChatMessage;
    /// <summary>ShowEmote(emote, local): one of the fixed emotes, by the local player's panel when local.</summary>
    public required Action<string, bool> ShowEmote;
    /// <summary>The opponent left; true when the server judged the battle won by the one who stayed.</summary>
    public required Action<bool> OpponentDC;
    /// <summary>The opponent's connection dropped; the server waits this many more seconds for it to come back.</summary>
    public required Action<int> OpponentReconnecting;
    /// <summary>The opponent is back in the battle.</summary>
    public required Action OpponentBack;
    /// <summary>The battle as the server's rules have it, after this game came back from a lost connection.</summary>
    public required Action<Ringside.Rules.BattleSnapshot> RestoreBattle;
    /// <summary>
    /// The server refused a local move (request type, the rule that refused it or empty, the reason); with the
    /// server's table when the battle runs, which the table goes back to.
    /// </summary>
    public required Action<string, string, string, Ringside.Rules.BattleSnapshot?> MoveRefused;
    /// <summary>The server's rules ended the battle; true when the local player won.</summary>
    public required Action<bool> BattleEnd;
    /// <summary>How many look on at the battle ("spectators").</summary>
    public Action<int>? Spectators;
    /// <summary>The server's answer to a request to watch a friend's battle ("watchresult").</summary>
    public Action<string>? WatchAnswered;
    /// <summary>The watched battle so far ("watchstart").</summary>
    public Action<WireMessage>? WatchStarted;
    /// <summary>One public move of the watched battle, with the placed card's face for a placement ("watchmove").</summary>
    public Action<Ringside.Rules.BattleAction, Card?>? WatchMoved;
    /// <summary>The watched battle ended with this side's win ("watchend").</summary>
    public Action<int>? WatchEnded;
    /// <summary>An emote in the watched battle, sent by this side.</summary>
    public Action<string, int>? WatchEmoted;
    /// <summary>WatchedPlayerAway(side, seconds) of a "watchaway": that side's player dropped, and the server waits this many more seconds.</summary>
    public Action<int, int>? WatchedPlayerAway;
    /// <summary>The watched player who was away is back ("watchback").</summary>
    public Action? WatchedPlayerBack;
}

/// <summary>
/// What the main menu does with the server's menu messages. The menu controller registers one with
/// <see cref="QueueHelper.menu"/> while its scene runs and removes it when the scene ends.
/// </summary>
public sealed class MenuMessageTarget
{
    public required Func<bool> InRandomMatchmaking;
    public required Func<bool> InFriendMatchmaking;
    /// <summary>Starts the random match once "beginmatch" is set.</summary>
    public required Action StartPN;
    /// <summary>Starts the friend match once "beginmatch" is set.</summary>
    public required Action StartPAF;
    /// <summary>FillOpponentInfo(name, id, pp).</summary>
    public required Action<string, string, string> FillOpponentInfo;
    /// <summary>ShowSearchWindow(window) of a "searching": the rating points either way the random queue now reaches.</summary>
    public Action<int>? ShowSearchWindow;
    /// <summary>ShowInvitation(friendname, roomid).</summary>
    public required Action<string, string> ShowInvitation;
    /// <summary>InvitationDeclined(friendname) of an "invitedeclined": the invited friend said no.</summary>
    public Action<string>? InvitationDeclined;
    public required Action<string> LoadLeaderboard;
    public required Action<string> LoadFriendRequests;
    /// <summary>After the server's account was applied: refreshes the wallet display and loads the friends list from the "friends" text.</summary>
    public Action<string>? RefreshAfterServerData;
    /// <summary>The server's account was adopted after a change request: the shown wallet, inbox and lists follow.</summary>
    public Action? AccountAdopted;
    /// <summary>Shows the six-opponent event's progress (stage numbers "0" to "5") on the event screen.</summary>
    public Action<System.Text.Json.Nodes.JsonObject>? SetIronPactEventProgress;
    /// <summary>Makes the redeem button usable again once a redeem answer arrived.</summary>
    public Action? EnableRedeemButton;
    /// <summary>The friends text of a "friends" answer.</summary>
    public Action<string>? LoadFriends;
    /// <summary>FriendRequestAnswered(targetname, result) of a "friendrequestresult".</summary>
    public Action<string, string>? FriendRequestAnswered;
    /// <summary>GiftAnswered(targetid, result) of a "giftresult".</summary>
    public Action<string, string>? GiftAnswered;
    /// <summary>LoadOwnRank(rank, score) of an "ownrank": the player's own place, "0" without a score.</summary>
    public Action<string, string>? LoadOwnRank;
    /// <summary>LoadRankedBoard(leaderboard, place, rating) of a "rankedboard": the season's best ratings and the player's own place.</summary>
    public Action<string, string, string>? LoadRankedBoard;
    /// <summary>ShowWatchable(ids) of a "watchable": the friends whose running battle can be watched, "$"-joined.</summary>
    public Action<string>? ShowWatchable;
    /// <summary>The inbox changed by the server's word (a friend's gift arrived): the lists that show it are rebuilt.</summary>
    public Action? InboxChanged;
}

/// <summary>What the account does with the server's account messages; registered with <see cref="QueueHelper.account"/>.</summary>
public sealed class AccountMessageTarget
{
    /// <summary>Applies the server's "getdata" answer.</summary>
    public required Action<WireMessage> LoadDataFromServerResponse;
    /// <summary>Adopts the account of an "accountchange" answer and shows the outcome.</summary>
    public required Action<WireMessage> AccountChangeAnswered;
    /// <summary>Gives the prize text of a redeemed code.</summary>
    public required Action<string> RedeemResultHandler;
}

/// <summary>
/// What the account does with the server's word on the session and the player's own records; registered with
/// <see cref="QueueHelper.session"/>. Apart from <see cref="AccountMessageTarget"/>, which hosts replace to listen in.
/// </summary>
public sealed class SessionMessageTarget
{
    /// <summary>"season": the ranked season and its standing.</summary>
    public required Action<WireMessage> SeasonArrived;
    /// <summary>"inbox": the server's inbox text.</summary>
    public required Action<string> InboxArrived;
    /// <summary>"requestfailed": a request the server could not serve.</summary>
    public required Action<WireMessage> RequestFailed;
    /// <summary>"battleticket": the ticket of the next battle against the computer.</summary>
    public required Action<string> BattleTicketArrived;
    /// <summary>SessionRefused(kind, reason, banreason, until): the greeting was refused.</summary>
    public required Action<string, string, string, string> SessionRefused;
    /// <summary>"recoverycode": the account's recovery code.</summary>
    public required Action<string> RecoveryCodeArrived;
    /// <summary>AccountRecovered(id, token): a recovery code gave this installation its account back.</summary>
    public required Action<string, string> AccountRecovered;
}

/// <summary>What the recent battles view does with its answers; registered with <see cref="QueueHelper.history"/> while it is shown.</summary>
public sealed class HistoryMessageTarget
{
    /// <summary>"battles": the recent battles' text.</summary>
    public required Action<string> Battles;
    /// <summary>"replay": one battle's record to play again.</summary>
    public required Action<WireMessage> Replay;
}

/// <summary>What the picture and profile service does with the server's messages; registered with <see cref="QueueHelper.pictures"/>.</summary>
public sealed class PictureMessageTarget
{
    /// <summary>AddImageToMemory(userid, pp): caches another player's picture.</summary>
    public required Action<string, string> AddImageToMemory;
    /// <summary>
    /// ShowProfileOfOtherPlayer(profile, rating, blocked): reads the profile string, prepares the profile view for another
    /// player and shows it; blocked when the local player blocked them.
    /// </summary>
    public required Action<string, string, bool> ShowProfileOfOtherPlayer;
    /// <summary>BlockAnswered(targetid, blocked): the server's word on a block or an unblock from a profile.</summary>
    public Action<string, bool>? BlockAnswered;
    /// <summary>ReportAnswered(result): the server's word on a report.</summary>
    public Action<string>? ReportAnswered;
}
