using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Net;

/// <summary>The request builders: each returns the frame text of one request, "type" first, keys in a fixed order.</summary>
public static partial class Client
{
    /// <summary>The outgoing frame text of a wire message.</summary>
    public static string MyDictionaryToJson(WireMessage dict) => FrameWriter.ToObjectFrame(dict);

    /// <summary>A JSON object of text values as a wire message; an empty message, with a log line, when it is not one.</summary>
    public static WireMessage MyJsonToDictionary(string json)
    {
        // Only the parser's format exception becomes an empty message; others reach the caller. An
        // empty message has no "type", so callers must allow for missing keys.
        try
        {
            return FrameParser.ParseObject(json);
        }
        catch (FrameFormatException e)
        {
            Log.Warning("Failed to parse server's response as json. Exception is: " + e.Message);
            return new WireMessage();
        }
    }

    public static string R_STARTMATCHMAKING(string playerID, string roomtype, string customMatch, string targetID)
    {
        var message = new WireMessage
        {
            { WireMessage.TypeKey, ToServer.StartMatchmaking.Name },
            { ToServer.StartMatchmaking.RoomType, roomtype },
            { ToServer.StartMatchmaking.Id, playerID },
            { ToServer.StartMatchmaking.PlayerName, GlobalVar.Get("username", "testuser") },
            { ToServer.StartMatchmaking.UserImage, GlobalVar.Get("userimage", "") },
            { ToServer.StartMatchmaking.CustomMatch, customMatch },
            { ToServer.StartMatchmaking.TargetId, targetID },
        };
        try
        {
            message.Add(ToServer.StartMatchmaking.DeviceModel, DeviceInfo.deviceModel);
            message.Add(ToServer.StartMatchmaking.GpuModel, DeviceInfo.graphicsDeviceName);
            message.Add(ToServer.StartMatchmaking.CpuModel, DeviceInfo.processorType);
            message.Add(ToServer.StartMatchmaking.CpuFrequency, Number(DeviceInfo.processorFrequency));
            message.Add(ToServer.StartMatchmaking.CpuCores, Number(DeviceInfo.processorCount));
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't send device model or gpu model. " + e.Message);
        }
        return MyDictionaryToJson(message);
    }

    public static string R_CANCELMATCHMAKING() => Build(ToServer.CancelMatchmaking.Name);

    public static string R_GETOPPONENTPP() => Build(ToServer.GetOpponentPicture.Name);

    public static string R_GETUSERPP(string userID) => Build(ToServer.GetUserPicture.Name, (ToServer.GetUserPicture.Id, userID));

    public static string R_SENDCHATMESSAGE(string chatMessage) =>
        Build(ToServer.ChatMessage.Name, (ToServer.ChatMessage.SenderName, GlobalVar.Get("username", "player")), (ToServer.ChatMessage.MessageContent, chatMessage));

    public static string R_PLACECARD(int cardUserID, int slot) =>
        Build(ToServer.PlaceCard.Name, (ToServer.PlaceCard.CardUserId, Number(cardUserID)), (ToServer.PlaceCard.Slot, Number(slot)));

    /// <summary>A <paramref name="targetCardUserID"/> of -1 is an attack on the opponent player.</summary>
    public static string R_ATTACKCARD(int attackerCardUserID, int targetCardUserID) =>
        Build(ToServer.AttackCard.Name, (ToServer.AttackCard.AttackerCardUserId, Number(attackerCardUserID)), (ToServer.AttackCard.TargetCardUserId, Number(targetCardUserID)));

    public static string R_PLAYERLOADED() => Build(ToServer.PlayerLoaded.Name);

    public static string R_LATENCY() => Build(ToServer.Latency.Name);

    public static string R_REQUESTNEXTPHASE() => Build(ToServer.RequestNextPhase.Name);

    /// <summary>The account sync request; an empty <paramref name="name"/> is sent as "dummyuser".</summary>
    public static string R_GETDATA(string id, string name)
    {
        string sentName = name.Length == 0 ? "dummyuser" : name;
        Log.Info("GetData called. ID: " + id + ", name: " + sentName);
        return Build(ToServer.GetData.Name, (ToServer.GetData.Id, id), (ToServer.GetData.PlayerName, sentName));
    }

    /// <summary>Asks the server for the next card of the local deck; the server deals it ("carddealt").</summary>
    public static string R_DRAWCARD() => Build(ToServer.DrawCard.Name);

    public static string R_PLAYERLOST() =>
        Build(ToServer.PlayerLost.Name, ("roomID", GlobalVar.Get("roomID", "0")), ("playerID", GlobalVar.Get<string?>("userid", null) ?? ""));

    public static string R_UPDATEIMAGEONSERVER(string image) =>
        Build(ToServer.UpdateImageOnServer.Name, (ToServer.UpdateImageOnServer.Image, image), (ToServer.UpdateImageOnServer.PlayerId, PlayerID()));

    public static string R_SENDUSERGIFT(string giftValue, string targetID) =>
        Build(ToServer.SendUserGift.Name, (ToServer.SendUserGift.PlayerId, PlayerID()), (ToServer.SendUserGift.TargetId, targetID), (ToServer.SendUserGift.Gift, giftValue));

    public static string R_SENDFRIENDREQUEST(string targetName) =>
        Build(ToServer.SendFriendRequest.Name, (ToServer.SendFriendRequest.PlayerId, PlayerID()), (ToServer.SendFriendRequest.TargetName, targetName));

    public static string R_UPDATELEADERBOARD(int highestscore) =>
        Build(ToServer.UpdateLeaderboard.Name, (ToServer.UpdateLeaderboard.PlayerId, PlayerID()), (ToServer.UpdateLeaderboard.HighestScore, Number(highestscore)));

    public static string R_GETFRIENDREQUESTS() => Build(ToServer.GetFriendRequests.Name);

    public static string R_GETLEADERBOARD() => Build(ToServer.GetLeaderboard.Name);

    /// <summary>Asks for the player's own place and score on the leaderboard; answered with "ownrank".</summary>
    public static string R_GETOWNRANK() => Build(ToServer.GetOwnRank.Name);

    /// <summary>Asks for the running ranked season and the player's standing in it; answered with "season".</summary>
    public static string R_GETSEASON() => Build(ToServer.GetSeason.Name);

    /// <summary>Asks for the season's best ratings and the player's own place; answered with "rankedboard".</summary>
    public static string R_GETRANKEDBOARD() => Build(ToServer.GetRankedBoard.Name);

    /// <summary>Asks for the friends list alone; answered with "friends".</summary>
    public static string R_GETFRIENDS() => Build(ToServer.GetFriends.Name);

    public static string R_ACCEPTINVITE(string roomID) => Build(ToServer.AcceptInvite.Name, (ToServer.AcceptInvite.RoomId, roomID));

    /// <summary>Says no to a friend's invitation, so the friend is told rather than left waiting.</summary>
    public static string R_DECLINEINVITE(string roomID) => Build(ToServer.DeclineInvite.Name, (ToServer.DeclineInvite.RoomId, roomID));

    /// <summary>Both IDs are sent with their white space removed.</summary>
    public static string R_ACCEPTFRIENDREQUEST(string requestID, string friendID) =>
        Build(ToServer.AcceptFriendRequest.Name, (ToServer.AcceptFriendRequest.RequestId, requestID.RemoveWhitespace()), (ToServer.AcceptFriendRequest.TargetId, friendID.RemoveWhitespace()));

    public static string R_UPDATEPROFILEONSERVER(string profile) =>
        Build(ToServer.UpdateProfileOnServer.Name, (ToServer.UpdateProfileOnServer.PlayerId, PlayerID()), (ToServer.UpdateProfileOnServer.Profile, profile));

    public static string R_GETPROFILEOFUSER(string userID) =>
        Build(ToServer.GetUserProfile.Name, (ToServer.GetUserProfile.PlayerId, PlayerID()), (ToServer.GetUserProfile.TargetId, userID));

    public static string R_REDEEMCODE(string code) => Build(ToServer.RedeemCode.Name, (ToServer.RedeemCode.PlayerId, PlayerID()), (ToServer.RedeemCode.Code, code));

    public static string R_WON() => Build(ToServer.Won.Name, (ToServer.Won.PlayerId, PlayerID()));

    public static string R_IAMALIVE() => Build(ToServer.IAmAlive.Name);

    public static string R_BATTLETICKET() => Build(ToServer.BattleTicket.Name);

    /// <summary>Asks which friends are in a battle that can be watched; answered with "watchable".</summary>
    public static string R_GETWATCHABLE() => Build(ToServer.GetWatchable.Name);

    /// <summary>Asks to look on at a friend's running battle; answered with "watchresult", then the battle a few seconds late.</summary>
    public static string R_WATCHBATTLE(string friendId) => Build(ToServer.WatchBattle.Name, (ToServer.WatchBattle.TargetId, friendId));

    public static string R_STOPWATCHING() => Build(ToServer.StopWatching.Name);

    /// <summary>Asks for the player's latest recorded online battles; answered with "battles".</summary>
    public static string R_GETBATTLES() => Build(ToServer.GetBattles.Name);

    /// <summary>Asks for one of the player's recorded battles as the player saw it; answered with "replay".</summary>
    public static string R_GETREPLAY(long battleId) => Build(ToServer.GetReplay.Name, (ToServer.GetReplay.BattleId, battleId.ToString(CultureInfo.InvariantCulture)));


    public static string R_BLOCKPLAYER(string targetID) => Build(ToServer.BlockPlayer.Name, (ToServer.BlockPlayer.TargetId, targetID));

    public static string R_UNBLOCKPLAYER(string targetID) => Build(ToServer.UnblockPlayer.Name, (ToServer.UnblockPlayer.TargetId, targetID));

    /// <summary>A report of another player: <paramref name="reason"/> is one of <see cref="ReportReasons.Ids"/>.</summary>
    public static string R_REPORTPLAYER(string targetID, string reason, bool afterBattle) =>
        Build(ToServer.ReportPlayer.Name, (ToServer.ReportPlayer.TargetId, targetID), (ToServer.ReportPlayer.Reason, reason), (ToServer.ReportPlayer.AfterBattle, afterBattle ? "1" : "0"));

    /// <summary>One of the fixed battle emotes, by its id (<see cref="BattleEmotes.Ids"/>).</summary>
    public static string R_EMOTE(string emote) => Build(ToServer.Emote.Name, (ToServer.Emote.Emote, emote));

    public static string R_GETRECOVERYCODE() => Build(ToServer.GetRecoveryCode.Name);

    public static string R_RECOVERACCOUNT(string code) => Build(ToServer.RecoverAccount.Name, (ToServer.RecoverAccount.Code, code));

    static string Build(string type, params (string Key, string Value)[] entries)
    {
        var message = new WireMessage { { WireMessage.TypeKey, type } };
        foreach (var (key, value) in entries)
            message.Add(key, value);
        return MyDictionaryToJson(message);
    }

    /// <summary>
    /// The invariant culture keeps digits and minus sign the same on every device. Some cultures
    /// write the minus with a character outside ASCII, which would spoil the -1 target of
    /// R_ATTACKCARD once the frame is turned into ASCII bytes.
    /// </summary>
    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
