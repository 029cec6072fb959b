/*
 * Cuts the game's connection to a real server and checks that the menu comes back online and can
 * still join the random queue. The game's state is static, and the class belongs to a named xUnit
 * collection, whose tests do not run in parallel with one another. The server starts before the
 * game, which needs its port, and is disposed after it.
 */
using System.Diagnostics;
using Ringside.Game;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Server.Tests;

/// <summary>The game's menu against the real server: a connection that drops and comes back leaves the game online.</summary>
[Collection(GameProcessState.Name)]
public sealed class OnlineAgainTests : IAsyncLifetime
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

    static bool Online => GlobalVar.Get("canplayonline", false) && !Menu.connectingIndicator.ActiveSelf;

    void PumpUntil(Func<bool> condition, string what)
    {
        // The condition is tested before the first frame, so one that already holds returns at
        // once. The limit is real time, not a count of frames, and the short sleep leaves the
        // server time to work between frames.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TestServer.Patience)
                throw new TimeoutException("Gave up waiting for " + what + ".");
            _game.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void AfterADroppedConnectionTheMenuIsOnlineAgainAndRandomOpponentFindsTheQueue()
    {
        PumpUntil(() => Online, "the sign-in's sync");
        // This count is the mark that a new sign-in must exceed.
        int connections = _server.Log.Count(l => l.Contains("signed in as", StringComparison.Ordinal));

        Client.DropConnection("the test cuts the line");
        // Seeing the indicator first keeps the later online check from passing on the state before
        // the drop.
        PumpUntil(() => Menu.connectingIndicator.ActiveSelf, "the game to show the drop");
        PumpUntil(() => _server.Log.Count(l => l.Contains("signed in as", StringComparison.Ordinal)) > connections, "the reconnect");
        PumpUntil(() => Online, "the online state after the reconnect");

        _game.Tap("RandomOpponentButton");
        PumpUntil(() => _server.Matches.Counts().Waiting == 1, "the random queue");
        PumpUntil(() => Menu.activeStage == Menu.MatchmakingStage, "the waiting room");
        Assert.Empty(StaticGeneralManager.messages);
    }
}
