/*
 * Tests the waiting room for online matches from both sides of the connection. Requests that the
 * stage sends travel to a fake server and are read with NextRequest, while server messages skip
 * the network: Deliver hands them to QueueHelper directly, so they act at once. The constructor
 * sets the player, configures and starts the client, waits for the greeted connection and only
 * then opens the stage. Tests set canplayonline themselves, because without it each way into the
 * room is refused.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Game.Tests.Net;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class MatchmakingStageTests : IDisposable
{
    readonly HeadlessGame _game = new();
    readonly FakeGameServer _server = new();
    readonly FakeConnection _connection;
    readonly MatchmakingStage _stage;

    public MatchmakingStageTests()
    {
        GlobalVar.Set("userid", "Player_me");
        GlobalVar.Set("username", "ME");
        // Configure has to come before Init, so that the client connects to the fake server's
        // port. The local UDP port 0 leaves the choice of a free port to the system.
        Client.Configure(new ClientSettings { TcpPort = _server.Port, LocalUdpPort = 0 });
        Client.Init();
        _connection = _game.AcceptGreeted(_server);
        _stage = MatchmakingStage.Open(_game.Root);
        _game.RunFrames(1);
    }

    public void Dispose()
    {
        _connection.Dispose();
        _server.Dispose();
        _game.Dispose();
    }

    WireMessage NextRequest() => _game.NextMatchRequest(_connection);

    /// <summary>
    /// Takes the message's fields as pairs and processes them on the spot, so a test can assert
    /// right after the call unless the effect needs game time.
    /// </summary>
    void Deliver(params (string Key, string Value)[] entries)
    {
        var message = new WireMessage();
        foreach (var (key, value) in entries)
            message.Add(key, value);
        QueueHelper.ProcessServerMessage(message);
    }

    public static TheoryData<string> EntryOperations => new() { "random", "invite", "accept" };

    void Enter(string operation)
    {
        switch (operation)
        {
            case "random": _stage.StartMatchmakingPN(); break;
            case "invite": _stage.InvitePlayerToMatch("Player_friend", "FRIEND"); break;
            // The default branch is "accept", so a new name in EntryOperations needs its own case
            // here or it would run as an acceptance.
            default: _stage.AcceptGameInvitation("7"); break;
        }
    }

    [Theory]
    [MemberData(nameof(EntryOperations))]
    public void OfflineNoEntryShowsTheRoomOrSendsAnything(string operation)
    {
        Enter(operation);
        _game.RunFrames(2);

        Assert.False(_stage.Node.ActiveSelf);
        Assert.Contains(StaticGeneralManager.messages, m => m.Title == "ERROR");
        GlobalVar.Set("canplayonline", true);
        _stage.StartMatchmakingPN();
        // After going online the first request to arrive must be the new search. Had the refused
        // acceptance sent something, its acceptinvite would be read here instead.
        Assert.Equal("startmatchmaking", NextRequest().Type);
    }

    [Theory]
    [MemberData(nameof(EntryOperations))]
    public void EveryEntryPreparesAnOnlineMatchAndForgetsTheLastBattlesGo(string operation)
    {
        GlobalVar.Set("canplayonline", true);
        // Leftovers of an earlier battle are planted here, a set matchgo and another match kind,
        // to show that entering the room clears them.
        GlobalVar.Set("matchgo", true);
        MatchSetup.Current = MatchSetup.Current with { Kind = "rtc" };

        Enter(operation);

        Assert.True(_stage.Node.ActiveSelf);
        Assert.False(GlobalVar.Get("matchgo", true));
        Assert.Equal(("multi", true, false), (MatchSetup.Current.Kind, MatchSetup.Current.Online, GlobalVar.Get("beginmatch", true)));
        var sent = NextRequest();
        // An acceptance is told by its room id, the other two by custommatch: "1" for an invited
        // friend, "0" for a random opponent.
        Assert.Equal(operation == "accept" ? ("acceptinvite", "7") : ("startmatchmaking", operation == "invite" ? "1" : "0"),
            (sent.Type, operation == "accept" ? sent["roomid"] : sent["custommatch"]));
    }

    [Fact]
    public void ARandomMatchBeginsThreeSecondsAfterTheSignalAndNamesTheOpponentInTheRoomAndAtTheTable()
    {
        GlobalVar.Set("canplayonline", true);
        _stage.StartMatchmakingPN();
        Deliver(("type", "opponentinfo"), ("name", "RIVAL"), ("id", "Player_rival"), ("pp", ""));
        Assert.Equal(("FOUND OPPONENT", "RIVAL", "Player_rival"), (_stage.stateText.PlainText, _stage.opponentName.PlainText, MatchSetup.Current.OpponentId));

        Deliver(("type", "beginmatch"));
        // The two waits enclose the three seconds: after 2.5 the menu must still be there, and
        // after 3.5 in all the battle must have begun.
        _game.RunSeconds(2.5f);
        Assert.Equal(GameApp.MainScene, SceneManager.ActiveSceneName);
        _game.RunSeconds(1f);

        Assert.Equal(GameApp.BattleScene, SceneManager.ActiveSceneName);
        Assert.True(MatchSetup.Current.RandomOpponent);
        Assert.False(MatchSetup.Current.FriendMatch);
        _game.RunFrames(2);
        Assert.Equal("RIVAL", _game.TextOf("OpponentName"));
    }

    [Fact]
    public void AcceptingTheInvitationDialogJoinsTheRoomAndTheFriendMatchBeginsAtOnce()
    {
        GlobalVar.Set("canplayonline", true);
        Deliver(("type", "gameinvite"), ("friendname", "PAL"), ("roomid", "42"));
        _game.RunSeconds(0.5f);
        var dialog = Assert.Single(StaticGeneralManager.messages, m => m.Title == "GAME INVITATION");
        Assert.Contains("YOUR FRIEND <color=red>PAL</color> INVITED YOU", dialog.Content, StringComparison.Ordinal);

        _game.Tap(dialog.YesButton);
        // The pattern names the request inside the tuple, so that one request is read and both its
        // type and its room are compared.
        Assert.Equal(("acceptinvite", "42"), (NextRequest() is var m ? m.Type : "", m["roomid"]));
        Deliver(("type", "beginmatch"));
        // Two frames are enough here, as a match between friends skips the countdown that a random
        // match has.
        _game.RunFrames(2);

        Assert.Equal(GameApp.BattleScene, SceneManager.ActiveSceneName);
        Assert.True(MatchSetup.Current.FriendMatch);
    }

    [Fact]
    public void AnInvitingFriendsNameShowsAsWrittenNotAsMarkup()
    {
        GlobalVar.Set("canplayonline", true);
        Deliver(("type", "gameinvite"), ("friendname", "<color=blue>PAL</color>"), ("roomid", "42"));
        _game.RunSeconds(0.5f);

        var dialog = Assert.Single(StaticGeneralManager.messages, m => m.Title == "GAME INVITATION");
        // PlainText is what remains once the game's own markup is taken away, so tags still
        // visible in it prove that the friend's name was treated as text and not as markup.
        Assert.StartsWith("YOUR FRIEND <color=blue>PAL</color> INVITED YOU", dialog.contentText.PlainText, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRandomRoomShowsTheServersSearchWindowUntilAnOpponentIsFound()
    {
        GlobalVar.Set("canplayonline", true);
        _stage.StartMatchmakingPN();

        Deliver(("type", "searching"), ("window", "100"));
        Assert.Equal("searching (+-100)", _stage.stateText.PlainText);
        Deliver(("type", "searching"), ("window", "150"));
        Assert.Equal("searching (+-150)", _stage.stateText.PlainText);

        Deliver(("type", "opponentinfo"), ("name", "RIVAL"), ("id", "Player_rival"), ("pp", ""));
        // A search window that arrives after the opponent was found must not put the room back to
        // searching.
        Deliver(("type", "searching"), ("window", "200"));
        Assert.Equal("FOUND OPPONENT", _stage.stateText.PlainText);
    }

    [Fact]
    public void LeavingSendsOneCancelAndALaterBeginSignalIsIgnored()
    {
        GlobalVar.Set("canplayonline", true);
        _stage.StartMatchmakingPN();
        Assert.Equal("startmatchmaking", NextRequest().Type);

        _game.Tap(_stage.leaveButton);
        Deliver(("type", "beginmatch"));
        // Longer than the three-second countdown, so a battle started by the late signal would
        // have shown by now.
        _game.RunSeconds(3.5f);

        Assert.Equal("cancelmatchmaking", NextRequest().Type);
        Assert.False(_stage.Node.ActiveSelf);
        Assert.Equal(GameApp.MainScene, SceneManager.ActiveSceneName);
        // A keep-alive is sent as a marker behind anything already on its way. A second cancel
        // would arrive before it and fail the test; passKeepAlive is false because the marker
        // would otherwise be skipped.
        Client.SendMessageTCP(Client.R_IAMALIVE());
        Assert.Equal("iamalive", _game.NextMatchRequest(_connection, passKeepAlive: false).Type);
    }
}
