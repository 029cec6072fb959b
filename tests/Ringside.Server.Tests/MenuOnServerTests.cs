/*
 * Runs the game without a window against a server started for each test, and checks that what
 * happens on the server shows in the menu and in a battle. The server starts first, because the
 * game's settings need its port, and the game is disposed before it. Tests tap nodes by name and
 * then pump frames until a condition holds, since the game only moves on while its frames run.
 * Other players are test clients on the same server, and the game's own state is read through
 * static members such as GlobalVar and MainManager.Current.
 */
using System.Diagnostics;
using Ringside.Game;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Server.Tests;

/// <summary>The game's menu against the real server, driven by pointer: what other players do reaches it while it runs.</summary>
public sealed class MenuOnServerTests : IAsyncLifetime
{
    TestServer _server = null!;
    HeadlessGame _game = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _game = new HeadlessGame(GameApp.MainScene, beforeFirstFrame: MenuStart.Settled,
            configure: o => o with { Server = new ClientSettings { TcpPort = _server.TcpPort, LocalUdpPort = 0 }, StarterDeck = true });
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    static MainManager Menu => MainManager.Current ?? throw new InvalidOperationException("No menu.");

    /// <summary>
    /// The flag alone is not enough: the connecting indicator must be hidden too, so a menu that
    /// still shows a reconnect does not count as online.
    /// </summary>
    static bool Online => GlobalVar.Get("canplayonline", false) && !Menu.connectingIndicator.ActiveSelf;

    void PumpUntil(Func<bool> condition, string what) => _game.PumpUntil(condition, what, TestServer.Patience);

    [Fact]
    public void AfterADroppedConnectionTheMenuIsOnlineAgainAndRandomOpponentFindsTheQueue()
    {
        PumpUntil(() => Online, "the sign-in's sync");
        // Counted before the line is cut, so that a higher count later can only come from a new
        // sign-in.
        int connections = _server.Log.Count(l => l.Contains("signed in as", StringComparison.Ordinal));

        Client.DropConnection("the test cuts the line");
        // The drop must be seen first. Without this wait, Online could still be true from the old
        // connection and the later waits would prove nothing.
        PumpUntil(() => Menu.connectingIndicator.ActiveSelf, "the game to show the drop");
        PumpUntil(() => _server.Log.Count(l => l.Contains("signed in as", StringComparison.Ordinal)) > connections, "the reconnect");
        PumpUntil(() => Online, "the online state after the reconnect");

        _game.Tap("RandomOpponentButton");
        // The server's queue is checked first, then the game's own screen, so both ends must agree
        // that the player is waiting.
        PumpUntil(() => _server.Matches.Counts().Waiting == 1, "the random queue");
        PumpUntil(() => Menu.activeStage == Menu.MatchmakingStage, "the waiting room");
        Assert.Empty(StaticGeneralManager.messages);
    }

    [Fact]
    public async Task AFriendsGiftReachesTheInboxWhileTheMenuIsOpen()
    {
        PumpUntil(() => Online, "the sign-in's sync");
        string me = GlobalVar.Get("userid", "");
        using var ann = await _server.JoinAsync("Player_ann", "Ann");
        // The game itself sends the friend request, through the client it shares with the menu;
        // Ann then has to find that request and accept it.
        Client.SendMessageTCP(Client.R_SENDFRIENDREQUEST(ann.PlayerId));
        string requests = await RequestsNaming(ann, me);
        // Takes the first run of digits in the list as the request's id: from "ab12c3" it would
        // take "12". This holds only while the id comes before any other digit in the text.
        string id = new(requests.SkipWhile(ch => !char.IsDigit(ch)).TakeWhile(char.IsDigit).ToArray());
        await ann.SendAsync("type", "acceptfriendrequest", "requestid", id, "targetid", me);
        await ann.SyncAsync();

        // The gift's text carries the sender's name, which the last assertion looks for in the
        // inbox entry.
        await ann.SendAsync("type", "sendusergift", "playerid", ann.PlayerId, "targetid", me, "gift", "g200$Ann$Player_ann");
        Assert.Equal("sent", (await ann.ExpectAsync("giftresult"))["result"]);
        PumpUntil(() => Menu.inboxBadge.ActiveSelf, "the inbox badge");
        Assert.Equal("1", Menu.inboxCountText.PlainText);

        // The game said its own friend request went out; the player closes that first.
        var said = StaticGeneralManager.messages.Single();
        // The tap waits until the dialog has faded in completely.
        PumpUntil(() => said.canvasGroup.Alpha >= 1, "the request dialog");
        _game.Tap(said.Node.FindDescendant("OkButton")!);
        // The dialog must have left the message list and its node must be gone before the inbox
        // button is tapped.
        PumpUntil(() => StaticGeneralManager.messages.Count == 0 && !said.IsAlive, "the dialog to close");
        _game.Tap("InboxButton");
        // The pattern is false for a missing entry as well as for an inactive one, so the wait
        // covers both.
        PumpUntil(() => _game.TryFind("InboxGift0") is { ActiveInHierarchy: true }, "the gift in the inbox");
        Assert.Contains("Ann", ((TextNode)_game.Find("InboxGift0").FindDescendant("EntryDetail")!).PlainText, StringComparison.Ordinal);
    }

    [Fact]
    public async Task InAnOnlineBattleTheOpponentsPictureOpensTheOpponentsProfile()
    {
        PumpUntil(() => Online, "the sign-in's sync");
        using var rival = await _server.JoinAsync("Player_rival", "Rival");
        await rival.TakeTestDeckAsync();
        // The rival queues first, so the game's tap on the random opponent button finds somebody
        // waiting.
        await rival.RandomAsync();
        await rival.SyncAsync();
        _game.Tap("RandomOpponentButton");
        await rival.MetAsync();
        PumpUntil(() => GameManager.Current != null, "the battle");
        // The rival reports that it has loaded only after the game's battle exists, and the test
        // then waits for the match to go.
        await rival.LoadedAsync();
        PumpUntil(() => GlobalVar.Get("matchgo", false), "the match to go");
        _game.RunFrames(10);

        _game.Tap("OpponentPicture");
        // Checked right after the tap, before the profile is waited for: the picture cannot be
        // tapped a second time meanwhile.
        Assert.False(_game.Find<Button>("OpponentPicture").Interactable);
        PumpUntil(() => StaticGeneralManager.profileView is { shown: true }, "the opponent's profile");

        Assert.Equal("Rival", StaticGeneralManager.profileView!.NameText.PlainText);
        _game.Tap(StaticGeneralManager.profileView.closeButton);
        PumpUntil(() => !StaticGeneralManager.profileView.IsAlive, "the profile to close");
    }

    // The game's request goes out from its frames, so the list is asked for again until it names the game's player.
    async Task<string> RequestsNaming(TestClient client, string playerId)
    {
        // The time limit is tested only after an answer that lacks the player, so the list is
        // asked for at least once. The two frames before each question give the game a chance to
        // send its request.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            _game.RunFrames(2);
            await client.SendAsync("type", "getfriendrequests");
            string requests = (await client.ExpectAsync("friendrequests"))["requests"];
            if (requests.Contains(playerId, StringComparison.Ordinal))
                return requests;
            if (clock.Elapsed > TestServer.Patience)
                throw new TimeoutException("Gave up waiting for the game's friend request.");
        }
    }
}
