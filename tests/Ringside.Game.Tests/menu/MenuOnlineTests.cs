using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Tests.Net;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>The menu's way into online matches, against a stand-in server.</summary>
public sealed class MenuOnlineTests : IDisposable
{
    readonly FakeGameServer _server = new();
    readonly MenuHarness _menu;
    readonly FakeConnection _connection;

    public MenuOnlineTests()
    {
        _menu = new MenuHarness(server: new ClientSettings { TcpPort = _server.Port, LocalUdpPort = 0 }, prepare: MenuStart.Settled);
        _connection = _menu.Game.AcceptGreeted(_server);
        GlobalVar.Set("canplayonline", true);
        _menu.Game.RunFrames(2);
    }

    public void Dispose()
    {
        _menu.Dispose();
        _connection.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void RandomOpponentOpensTheWaitingRoomAndGoingBackLeavesItWithOneCancel()
    {
        var m = _menu.M;
        _menu.TapAndSettle("RandomOpponentButton");

        Assert.Same(m.MatchmakingStage, m.activeStage);
        Assert.Equal("WAITING FOR OPPONENT", m.waitingRoom.stateText.PlainText);
        var request = _menu.Game.NextMatchRequest(_connection);
        Assert.Equal(("startmatchmaking", "0"), (request.Type, request["custommatch"]));

        _menu.TapAndSettle("LeaveButton");

        Assert.Same(m.MainStage, m.activeStage);
        Assert.False(m.waitingRoom.matchmakingPN);
        Assert.Equal("cancelmatchmaking", _menu.Game.NextMatchRequest(_connection).Type);
        // Going back was the only way out: the next request is a new search, not a second cancel.
        _menu.TapAndSettle("MultiplayerButton");
        Assert.Equal("startmatchmaking", _menu.Game.NextMatchRequest(_connection).Type);
    }

    [Theory]
    [InlineData("NoButton")]
    [InlineData("CloseButton")]
    public void SayingNoToAnInvitationTellsTheServerWhichRoomWasDeclined(string button)
    {
        _connection.Send("""["type","gameinvite","friendname","Bo","roomid","12"]$eof$""");
        _menu.Game.PumpUntil(() => StaticGeneralManager.messages.Count == 1, "the invitation");
        _menu.Answer(button);

        var request = _menu.Game.NextMatchRequest(_connection);
        Assert.Equal(("declineinvite", "12"), (request.Type, request["roomid"]));
        Assert.Same(_menu.M.MainStage, _menu.M.activeStage);
    }

    [Fact]
    public void AFriendWhoDeclinesTheInvitationSendsTheInviterBackWithAWord()
    {
        var m = _menu.M;
        m.InvitePlayerToMatch("Player_B", "Bo");
        _menu.Game.RunUntil(() => !m.staging && m.activeStage == m.MatchmakingStage, 3, "the waiting room");
        Assert.Equal("startmatchmaking", _menu.Game.NextMatchRequest(_connection).Type);

        _connection.Send("""["type","invitedeclined","friendname","Bo"]$eof$""");
        _menu.Game.PumpUntil(() => StaticGeneralManager.messages.Count == 1, "the word from the server");
        _menu.Game.RunUntil(() => !m.staging, 3, "the way back");

        Assert.Same(m.MainStage, m.activeStage);
        Assert.False(m.waitingRoom.matchmakingPAF);
        Assert.Equal("Bo DECLINED YOUR INVITATION", MenuHarness.Newest.Content.Replace("<color=red>", "").Replace("</color>", ""));
        Assert.Equal("cancelmatchmaking", _menu.Game.NextMatchRequest(_connection).Type);
    }

    [Fact]
    public void PlayAFriendOpensTheFriendsListAndAsksForIt()
    {
        _menu.Game.Tap("PlayFriendButton");
        _menu.Game.RunFrames(40);

        Assert.True(_menu.M.shownFriends);
        Assert.Same(_menu.M.MainStage, _menu.M.activeStage);
        Assert.Equal("getfriends", _menu.Game.NextMatchRequest(_connection).Type);
    }
}
