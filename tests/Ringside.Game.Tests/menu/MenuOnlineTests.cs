/*
 * Follows a player from the main menu into online matches and back, with the menu and the server's
 * end of the connection both supplied by the base class. Messages are sent as raw text through
 * that connection, so they arrive in their own time: PumpUntil waits for their effect, while
 * RunUntil waits for stage transitions. Requests are then read one by one, so a surplus request
 * would show up as the next one.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Tests.Net;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>The menu's way into online matches, against a stand-in server.</summary>
public sealed class MenuOnlineTests : StandInServerMenu
{

    public MenuOnlineTests()
    {
        // The menu already exists when the flag is set, so it gets two frames to take notice
        // before a test presses anything.
        GlobalVar.Set("canplayonline", true);
        Menu.Game.RunFrames(2);
    }

    [Fact]
    public void RandomOpponentOpensTheWaitingRoomAndGoingBackLeavesItWithOneCancel()
    {
        var m = Menu.M;
        Menu.TapAndSettle("RandomOpponentButton");

        Assert.Same(m.MatchmakingStage, m.activeStage);
        Assert.Equal("WAITING FOR OPPONENT", m.waitingRoom.stateText.PlainText);
        var request = Menu.Game.NextMatchRequest(Connection);
        Assert.Equal(("startmatchmaking", "0"), (request.Type, request["custommatch"]));

        Menu.TapAndSettle("LeaveButton");

        Assert.Same(m.MainStage, m.activeStage);
        Assert.False(m.waitingRoom.matchmakingPN);
        Assert.Equal("cancelmatchmaking", Menu.Game.NextMatchRequest(Connection).Type);
        // Going back was the only way out: the next request is a new search, not a second cancel.
        Menu.TapAndSettle("MultiplayerButton");
        Assert.Equal("startmatchmaking", Menu.Game.NextMatchRequest(Connection).Type);
    }

    [Theory]
    [InlineData("NoButton")]
    [InlineData("CloseButton")]
    public void SayingNoToAnInvitationTellsTheServerWhichRoomWasDeclined(string button)
    {
        // The wire form is one flat array in which keys and values alternate, closed by the $eof$
        // mark.
        Connection.Send("""["type","gameinvite","friendname","Bo","roomid","12"]$eof$""");
        Menu.Game.PumpUntil(() => StaticGeneralManager.messages.Count == 1, "the invitation");
        Menu.Answer(button);

        // Closing the dialog counts as a refusal just like the No button, and the room id from the
        // invitation must come back so that the server knows which one is meant.
        var request = Menu.Game.NextMatchRequest(Connection);
        Assert.Equal(("declineinvite", "12"), (request.Type, request["roomid"]));
        Assert.Same(Menu.M.MainStage, Menu.M.activeStage);
    }

    [Fact]
    public void AFriendWhoDeclinesTheInvitationSendsTheInviterBackWithAWord()
    {
        var m = Menu.M;
        m.InvitePlayerToMatch("Player_B", "Bo");
        Menu.Game.RunUntil(() => !m.staging && m.activeStage == m.MatchmakingStage, 3, "the waiting room");
        Assert.Equal("startmatchmaking", Menu.Game.NextMatchRequest(Connection).Type);

        Connection.Send("""["type","invitedeclined","friendname","Bo"]$eof$""");
        Menu.Game.PumpUntil(() => StaticGeneralManager.messages.Count == 1, "the word from the server");
        // The message starts the way back by itself, without a tap, so the test only waits for the
        // transition to end.
        Menu.Game.RunUntil(() => !m.staging, 3, "the way back");

        Assert.Same(m.MainStage, m.activeStage);
        Assert.False(m.waitingRoom.matchmakingPAF);
        // The dialog colours the friend's name, so the tags are removed before the wording is
        // compared.
        Assert.Equal("Bo DECLINED YOUR INVITATION", MenuHarness.Newest.Content.Replace("<color=red>", "").Replace("</color>", ""));
        // The inviter's client also withdraws its own search, although it was the friend who ended
        // the match.
        Assert.Equal("cancelmatchmaking", Menu.Game.NextMatchRequest(Connection).Type);
    }

    [Fact]
    public void PlayAFriendOpensTheFriendsListAndAsksForIt()
    {
        Menu.Game.Tap("PlayFriendButton");
        Menu.Game.RunFrames(40);

        Assert.True(Menu.M.shownFriends);
        // The friends list opens over the main stage and does not replace it, so activeStage stays
        // the same.
        Assert.Same(Menu.M.MainStage, Menu.M.activeStage);
        Assert.Equal("getfriends", Menu.Game.NextMatchRequest(Connection).Type);
    }
}
