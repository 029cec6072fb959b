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
            { "type", "startmatchmaking" },
            { "roomtype", roomtype },
            { "ID", playerID },
            { "playername", GlobalVar.Get("username", "testuser") },
            { "userimage", GlobalVar.Get("userimage", "") },
            { "custommatch", customMatch },
            { "targetid", targetID },
        };
        try
        {
            message.Add("devicemodel", DeviceInfo.deviceModel);
            message.Add("gpumodel", DeviceInfo.graphicsDeviceName);
            message.Add("cpumodel", DeviceInfo.processorType);
            message.Add("cpufreq", Number(DeviceInfo.processorFrequency));
            message.Add("cpucores", Number(DeviceInfo.processorCount));
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't send device model or gpu model. " + e.Message);
        }
        return MyDictionaryToJson(message);
    }

    public static string R_CANCELMATCHMAKING() => Build("cancelmatchmaking");

    public static string R_GETOPPONENTPP() => Build("getopponentpp");

    public static string R_GETUSERPP(string userID) => Build("getuserpp", ("id", userID));

    public static string R_SENDCHATMESSAGE(string chatMessage) =>
        Build("chatmessage", ("sendername", GlobalVar.Get("username", "player")), ("messagecontent", chatMessage));

    public static string R_PLACECARD(int cardUserID, int slot) =>
        Build("placecard", ("carduserid", Number(cardUserID)), ("slot", Number(slot)));

    /// <summary>A <paramref name="targetCardUserID"/> of -1 is an attack on the opponent player.</summary>
    public static string R_ATTACKCARD(int attackerCardUserID, int targetCardUserID) =>
        Build("attackcard", ("attackercarduserid", Number(attackerCardUserID)), ("targetcarduserid", Number(targetCardUserID)));

    public static string R_PLAYERLOADED() => Build("playerloaded");

    public static string R_LATENCY() => Build("latency");

    public static string R_REQUESTNEXTPHASE() => Build("requestnextphase");

    /// <summary>The account sync request; an empty <paramref name="name"/> is sent as "dummyuser".</summary>
    public static string R_GETDATA(string id, string name)
    {
        string sentName = name.Length == 0 ? "dummyuser" : name;
        Log.Info("GetData called. ID: " + id + ", name: " + sentName);
        return Build("getdata", ("id", id), ("name", sentName));
    }

    /// <summary>Asks the server for the next card of the local deck; the server deals it ("carddealt").</summary>
    public static string R_DRAWCARD() => Build("drawcard");

    public static string R_PLAYERLOST() =>
        Build("playerlost", ("roomID", GlobalVar.Get("roomID", "0")), ("playerID", GlobalVar.Get<string?>("userid", null) ?? ""));

    public static string R_UPDATEIMAGEONSERVER(string image) =>
        Build("updateimageonserver", ("image", image), ("playerid", PlayerID()));

    public static string R_SENDUSERGIFT(string giftValue, string targetID) =>
        Build("sendusergift", ("playerid", PlayerID()), ("targetid", targetID), ("gift", giftValue));

    public static string R_SENDFRIENDREQUEST(string targetName) =>
        Build("sendfriendrequest", ("playerid", PlayerID()), ("targetname", targetName));

    public static string R_UPDATELEADERBOARD(int highestscore) =>
        Build("updateleaderboard", ("playerid", PlayerID()), ("highestscore", Number(highestscore)));

    public static string R_GETFRIENDREQUESTS() => Build("getfriendrequests");

    public static string R_GETLEADERBOARD() => Build("getleaderboard");

    /// <summary>Asks for the player's own place and score on the leaderboard; answered with "ownrank".</summary>
    public static string R_GETOWNRANK() => Build("getownrank");

    /// <summary>Asks for the running ranked season and the player's standing in it; answered with "season".</summary>
    public static string R_GETSEASON() => Build("getseason");

    /// <summary>Asks for the season's best ratings and the player's own place; answered with "rankedboard".</summary>
    public static string R_GETRANKEDBOARD() => Build("getrankedboard");

    /// <summary>Asks for the friends list alone; answered with "friends".</summary>
    public static string R_GETFRIENDS() => Build("getfriends");

    public static string R_ACCEPTINVITE(string roomID) => Build("acceptinvite", ("roomid", roomID));

    /// <summary>Says no to a friend's invitation, so the friend is told rather than left waiting.</summary>
    public static string R_DECLINEINVITE(string roomID) => Build("declineinvite", ("roomid", roomID));

    /// <summary>Both IDs are sent with their white space removed.</summary>
    public static string R_ACCEPTFRIENDREQUEST(string requestID, string friendID) =>
        Build("acceptfriendrequest", ("requestid", requestID.RemoveWhitespace()), ("targetid", friendID.RemoveWhitespace()));

    public static string R_UPDATEPROFILEONSERVER(string profile) =>
        Build("updateprofileonserver", ("playerid", PlayerID()), ("profile", profile));

    public static string R_GETPROFILEOFUSER(string userID) =>
        Build("getuserprofile", ("playerid", PlayerID()), ("targetid", userID));

    public static string R_REDEEMCODE(string code) => Build("redeemcode", ("playerid", PlayerID()), ("code", code));

    public static string R_WON() => Build("won", ("playerid", PlayerID()));

    public static string R_IAMALIVE() => Build("iamalive");

    public static string R_BATTLETICKET() => Build("battleticket");

    /// <summary>Asks which friends are in a battle that can be watched; answered with "watchable".</summary>
    public static string R_GETWATCHABLE() => Build("getwatchable");

    /// <summary>Asks to look on at a friend's running battle; answered with "watchresult", then the battle a few seconds late.</summary>
    public static string R_WATCHBATTLE(string friendId) => Build("watchbattle", ("targetid", friendId));

    public static string R_STOPWATCHING() => Build("stopwatching");

    /// <summary>Asks for the player's latest recorded online battles; answered with "battles".</summary>
    public static string R_GETBATTLES() => Build("getbattles");

    /// <summary>Asks for one of the player's recorded battles as the player saw it; answered with "replay".</summary>
    public static string R_GETREPLAY(long battleId) => Build("getreplay", ("battleid", battleId.ToString(CultureInfo.InvariantCulture)));


    public static string R_BLOCKPLAYER(string targetID) => Build("blockplayer", ("targetid", targetID));

    public static string R_UNBLOCKPLAYER(string targetID) => Build("unblockplayer", ("targetid", targetID));

    /// <summary>A report of another player: <paramref name="reason"/> is one of <see cref="ReportReasons.Ids"/>.</summary>
    public static string R_REPORTPLAYER(string targetID, string reason, bool afterBattle) =>
        Build("reportplayer", ("targetid", targetID), ("reason", reason), ("afterbattle", afterBattle ? "1" : "0"));

    /// <summary>One of the fixed battle emotes, by its id (<see cref="BattleEmotes.Ids"/>).</summary>
    public static string R_EMOTE(string emote) => Build("emote", ("emote", emote));

    public static string R_GETRECOVERYCODE() => Build("getrecoverycode");

    public static string R_RECOVERACCOUNT(string code) => Build("recoveraccount", ("code", code));

    static string Build(string type, params (string Key, string Value)[] entries)
    {
        var message = new WireMessage { { "type", type } };
        foreach (var (key, value) in entries)
            message.Add(key, value);
        return MyDictionaryToJson(message);
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
