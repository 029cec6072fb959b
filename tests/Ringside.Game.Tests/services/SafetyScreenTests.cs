/*
 * Follows blocking, reporting and refused sessions from the player's click or the server's message
 * to what the screen shows. Block and report tests feed server answers straight into the message
 * handler and read the client's requests from the connection. The refusal tests instead send a
 * framed message over the connection, then close it, because they also check that the client's
 * receive thread ends. Dialog checks read the last entry of the shared message list, so the
 * expected dialog must be the newest.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Game.Tests.Menu;
using Ringside.Game.Tests.Net;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

/// <summary>BLOCK, REPORT and a ban as a player meets them in the menu, against a stand-in server.</summary>
public sealed class SafetyScreenTests : StandInServerMenu
{
    /// <summary>
    /// Fields are joined by the $psep$ separator, name first and player id second; the tests expect
    /// that id back in requests and that name in the report title.
    /// </summary>
    const string AnnsProfile = "Ann$psep$Player_1$psep$35$psep$4$psep$2$psep$40$psep$FLYING DROP$psep$390";


    public SafetyScreenTests()
    {
        Menu.Game.RunFrames(2);
    }

    /// <summary>Presses and releases at the node's centre, through the same input queue the window feeds, and lets a frame pass.</summary>
    void ClickAt(Node node)
    {
        Game.Tap(node);
        Game.RunFrames(1);
    }

    /// <summary>
    /// Account traffic and keep-alives are passed over, as they could arrive between a click and
    /// the request it causes.
    /// </summary>
    WireMessage Next() => Game.NextRequest(Connection, request => !Frames.IsAccountTraffic(request) && request.Type != "iamalive", "a request");

    static void Deliver(params string[] pairs)
    {
        var message = new WireMessage();
        // Even positions are keys and odd ones values, so the arguments must come in pairs; an odd
        // count would index past the end.
        for (int i = 0; i < pairs.Length; i += 2)
            message.Add(pairs[i], pairs[i + 1]);
        QueueHelper.ProcessServerMessage(message);
    }

    ProfileUIHandler AnnsProfileShown(bool blocked)
    {
        Deliver("type", "userprofile", "profile", AnnsProfile, "blocked", blocked ? "1" : "0");
        Game.RunUntil(() => StaticGeneralManager.profileView is { shown: true }, 2, "the profile");
        return StaticGeneralManager.profileView!;
    }

    [Fact]
    public void BlockOnAProfileAsksTheServerAndTheButtonFollowsItsAnswer()
    {
        var view = AnnsProfileShown(blocked: false);
        Assert.True(view.safetyObject.ActiveSelf);
        Assert.Equal("BLOCK", view.blockButton.Label!.PlainText);

        ClickAt(view.blockButton);
        var asked = Next();
        Assert.Equal(("blockplayer", "Player_1"), (asked.Type, asked["targetid"]));
        Deliver("type", "blockresult", "targetid", "Player_1", "blocked", "1");
        // The label is checked after the answer is delivered, and the next click must then ask for
        // the opposite action.
        Assert.Equal("UNBLOCK", view.blockButton.Label!.PlainText);
        Assert.StartsWith("BLOCKED:", view.safetyStatusText.PlainText);

        ClickAt(view.blockButton);
        // The var pattern matches whatever Next returns, so it only names the request, letting one
        // call supply both the type and the target.
        Assert.Equal(("unblockplayer", "Player_1"), Next() is var m ? (m.Type, m["targetid"]) : default);
    }

    [Fact]
    public void AProfileOfAPlayerBlockedEarlierOffersUnblock() =>
        Assert.Equal("UNBLOCK", AnnsProfileShown(blocked: true).blockButton.Label!.PlainText);

    [Theory]
    [InlineData("sent", "REPORT SENT")]
    [InlineData("toomany", "NOT SENT")]
    public void ReportOnAProfileSendsTheChosenReasonAndSaysWhatCameOfIt(string result, string said)
    {
        var view = AnnsProfileShown(blocked: false);
        ClickAt(view.reportButton);
        Assert.Equal("REPORT Ann", Game.TextOf("ReportTitle"));

        ClickAt(Game.Find("ReportReason_abusivechat"));
        var report = Next();
        Assert.Equal(("reportplayer", "Player_1", "abusivechat", "0"), (report.Type, report["targetid"], report["reason"], report["afterbattle"]));
        // Choosing a reason both sends the report and closes the dialog, before the server has
        // answered.
        Assert.Null(Game.TryFind(ReportDialog.NodeName));
        Deliver("type", "reportresult", "targetid", "Player_1", "result", result);
        Game.RunFrames(2);
        Assert.Equal(said, StaticGeneralManager.messages[^1].titleText.PlainText);
    }

    [Fact]
    public void ABannedAccountIsToldWhyAndUntilWhenAndStopsConnecting()
    {
        Connection.Send(FrameWriter.ToArrayFrame(new WireMessage
        {
            { "type", "sessionrefused" }, { "reason", "the account is banned" }, { "kind", "banned" },
            { "banreason", "<b>abusive chat</b>" }, { "until", "2027-01-08 12:00 UTC" },
        }));
        Game.PumpUntil(() => StaticGeneralManager.messages.Count > 0, "the ban dialog");
        // Closed only once the dialog is up, so the refusal has been handled before the connection
        // drops.
        Connection.Dispose();

        var dialog = StaticGeneralManager.messages[^1];
        Assert.Equal("ACCOUNT BANNED", dialog.titleText.PlainText);
        Assert.Contains("UNTIL 2027-01-08 12:00 UTC", dialog.contentText.PlainText);
        // The tags must survive in the plain text, which shows that the server's reason is
        // displayed literally and not read as markup.
        Assert.Contains("REASON: <b>abusive chat</b>", dialog.contentText.PlainText);
        // A finished thread shows that the client has stopped trying, where an ordinary lost
        // connection could be retried.
        Game.PumpUntil(() => Client.clientReceiveThread is { IsAlive: false }, "the connection loop to end");
    }

    [Theory]
    [InlineData("banned")]
    [InlineData("signedinelsewhere")]
    public void ARefusalThatEndsConnectingTakesAwayTheConnectingPill(string kind)
    {
        // Establishes that the pill is showing beforehand; otherwise the final check could pass
        // without anything having removed it.
        Assert.True(Menu.M.connectingIndicator.ActiveSelf);
        Connection.Send(FrameWriter.ToArrayFrame(new WireMessage
        {
            { "type", "sessionrefused" }, { "reason", "refused" }, { "kind", kind }, { "banreason", "" }, { "until", "" },
        }));
        Game.PumpUntil(() => StaticGeneralManager.messages.Count > 0, "the refusal's dialog");
        Connection.Dispose();
        Game.PumpUntil(() => Client.clientReceiveThread is { IsAlive: false }, "the connection loop to end");
        Game.RunFrames(2);
        Assert.False(Menu.M.connectingIndicator.ActiveSelf);
    }
}
