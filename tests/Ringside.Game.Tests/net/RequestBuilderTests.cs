/*
 * Pins the text frames that the Client.R_ methods build: the type entry first, the other keys in a
 * fixed order, fixed spacing and a closing $eof$ marker. Parse strips the marker and hands the
 * rest to FrameParser, so most tests compare parsed keys and values, while the layout test
 * compares raw text. Some builders take player data from GlobalVar, so the test of defaults has to
 * read the fallbacks before it stores any values.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Net;

public sealed class RequestBuilderTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs again before each theory row.
    /// </summary>
    public RequestBuilderTests() => StaticGeneralManager.EnsureCatalogue();

    public void Dispose() => _game.Dispose();

    static WireMessage Parse(string frame)
    {
        // The marker is five characters long, which is what ^5 cuts off. Checking it first keeps a
        // frame without a marker from losing the end of its object instead.
        Assert.EndsWith("$eof$", frame);
        return FrameParser.ParseObject(frame[..^5]);
    }

    /// <summary>
    /// A row holds the expected type, a delegate that builds the frame, and the keys after type.
    /// The delegate delays the call until the test body, when the constructor has already set up
    /// the game and catalogue. Key case counts: roomID and roomid are different keys here.
    /// </summary>
    public static TheoryData<string, Func<string>, string[]> Builders => new()
    {
        { "cancelmatchmaking", Client.R_CANCELMATCHMAKING, [] },
        { "getopponentpp", Client.R_GETOPPONENTPP, [] },
        { "getuserpp", () => Client.R_GETUSERPP("u"), ["id"] },
        { "chatmessage", () => Client.R_SENDCHATMESSAGE("hi"), ["sendername", "messagecontent"] },
        { "placecard", () => Client.R_PLACECARD(1, 2), ["carduserid", "slot"] },
        { "attackcard", () => Client.R_ATTACKCARD(1, 2), ["attackercarduserid", "targetcarduserid"] },
        { "playerloaded", Client.R_PLAYERLOADED, [] },
        { "latency", Client.R_LATENCY, [] },
        { "requestnextphase", Client.R_REQUESTNEXTPHASE, [] },
        { "getdata", () => Client.R_GETDATA("id", "name"), ["id", "name"] },
        { "drawcard", Client.R_DRAWCARD, [] },
        { "playerlost", Client.R_PLAYERLOST, ["roomID", "playerID"] },
        { "updateimageonserver", () => Client.R_UPDATEIMAGEONSERVER("AAAA"), ["image", "playerid"] },
        { "sendusergift", () => Client.R_SENDUSERGIFT("g200$A$B", "B"), ["playerid", "targetid", "gift"] },
        { "sendfriendrequest", () => Client.R_SENDFRIENDREQUEST("Rival"), ["playerid", "targetname"] },
        { "updateleaderboard", () => Client.R_UPDATELEADERBOARD(5), ["playerid", "highestscore"] },
        { "getfriendrequests", Client.R_GETFRIENDREQUESTS, [] },
        { "getleaderboard", Client.R_GETLEADERBOARD, [] },
        { "acceptinvite", () => Client.R_ACCEPTINVITE("7"), ["roomid"] },
        { "declineinvite", () => Client.R_DECLINEINVITE("7"), ["roomid"] },
        { "acceptfriendrequest", () => Client.R_ACCEPTFRIENDREQUEST("1", "P"), ["requestid", "targetid"] },
        { "updateprofileonserver", () => Client.R_UPDATEPROFILEONSERVER("p"), ["playerid", "profile"] },
        { "getuserprofile", () => Client.R_GETPROFILEOFUSER("P"), ["playerid", "targetid"] },
        { "redeemcode", () => Client.R_REDEEMCODE("CODE"), ["playerid", "code"] },
        { "won", Client.R_WON, ["playerid"] },
        { "iamalive", Client.R_IAMALIVE, [] },
        { "startmatchmaking", () => Client.R_STARTMATCHMAKING("id", "0", "0", ""),
            ["roomtype", "ID", "playername", "userimage", "custommatch", "targetid", "devicemodel", "gpumodel",
             "cpumodel", "cpufreq", "cpucores"] },
        { "hello", Client.R_HELLO, ["id", "token"] },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void EveryBuilderWritesTypeFirstAndItsKeysInOrder(string type, Func<string> build, string[] keys)
    {
        var message = Parse(build());
        // Comparing whole sequences catches a missing, extra, renamed or moved key alike. For
        // placecard the expected sequence is type, carduserid, slot.
        Assert.Equal(new[] { "type" }.Concat(keys), message.Select(e => e.Key));
        Assert.Equal(type, message.Type);
    }

    [Fact]
    public void TheLayoutIsFixedSpacingAroundEveryEntry()
    {
        // Parsing would hide the spacing, so raw text is compared: a space inside each brace and
        // on both sides of a comma, none before a colon.
        Assert.Equal("""{ "type": "cancelmatchmaking" }$eof$""", Client.R_CANCELMATCHMAKING());
        // Numbers go out as quoted strings, negative ones included.
        Assert.Equal("""{ "type": "attackcard" , "attackercarduserid": "3" , "targetcarduserid": "-1" }$eof$""", Client.R_ATTACKCARD(3, -1));
    }

    [Fact]
    public void ValuesComeFromGlobalVarWithTheirDefaults()
    {
        // The fallback depends on the frame, not just on the kind of value: the name is testuser
        // when matchmaking starts but dummyuser in a getdata frame.
        var unnamed = Parse(Client.R_STARTMATCHMAKING("dummyid", "0", "0", ""));
        Assert.Equal(("testuser", ""), (unnamed["playername"], unnamed["userimage"]));
        Assert.Equal("dummyid", Parse(Client.R_WON())["playerid"]);
        Assert.Equal(("0", ""), (Parse(Client.R_PLAYERLOST())["roomID"], Parse(Client.R_PLAYERLOST())["playerID"]));
        Assert.Equal("dummyuser", Parse(Client.R_GETDATA("id", ""))["name"]);

        // Values stored from here on replace the fallbacks in the next frame built.
        GlobalVar.Set("userid", "Player_1");
        GlobalVar.Set("username", "Rival");
        Assert.Equal("Player_1", Parse(Client.R_REDEEMCODE("X"))["playerid"]);
        Assert.Equal("Rival", Parse(Client.R_SENDCHATMESSAGE("x"))["sendername"]);
    }

    [Fact]
    public void QuotesInAValueAreEscapedAndWhiteSpaceLeavesFriendRequestIDs()
    {
        // The text holds quotes, a backslash and the end marker itself. Parse cuts only the last
        // five characters of the frame, so the inner $eof$ must come back as part of the message.
        var chat = Parse(Client.R_SENDCHATMESSAGE("say \"hi\" \\ $eof$"));
        Assert.Equal("say \"hi\" \\ $eof$", chat["messagecontent"]);

        // White space goes from the middle as well as the ends: " 1 2" becomes 12 and "Player 7"
        // with a trailing tab becomes Player7. The chat text above keeps its spaces.
        var accept = Parse(Client.R_ACCEPTFRIENDREQUEST(" 1 2", "Player 7\t"));
        Assert.Equal(("12", "Player7"), (accept["requestid"], accept["targetid"]));
    }
}
