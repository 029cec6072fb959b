using Ringside.Game.Battle;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Net;

/// <summary>The server closes a connection silent for 15 s, so the battle keeps saying it is alive while its clock stands still.</summary>
public sealed class KeepAliveTests : IDisposable
{
    readonly FakeGameServer _server = new();
    readonly HeadlessGame _game;
    readonly FakeConnection _connection;

    public KeepAliveTests()
    {
        _game = new HeadlessGame(GameApp.BattleScene, configure: o => o with
        {
            Battle = new BattleRequest("rtc", 0, 0),
            StarterDeck = true,
            Server = new ClientSettings { TcpPort = _server.Port, LocalUdpPort = 0 },
        });
        _connection = _game.AcceptGreeted(_server);
    }

    public void Dispose()
    {
        _game.Dispose();
        _connection.Dispose();
        _server.Dispose();
    }

    static GameManager Gm => GameManager.Current ?? throw new InvalidOperationException("No battle.");

    [Theory]
    [InlineData("pause")]
    [InlineData("end")]
    public void TheBattleSaysIAmAliveEveryFiveSecondsUnderADialogThatStopsItsClock(string dialog)
    {
        _game.RunUntil(() => Gm.turnIndex >= 1, 20, "the first turns");
        if (dialog == "pause")
            _game.Tap("PauseButton");
        else
            Gm.DamageOpponent(10000);
        _game.RunSeconds(1);
        Assert.Equal(0, GameTime.TimeScale);
        double stoppedAt = GameTime.Time;

        _game.RunSeconds(11);

        Assert.Equal(stoppedAt, GameTime.Time);
        Assert.True(AliveFramesWritten() >= 2);
    }

    // What the battle wrote is already in the socket; reading stops when nothing more comes for a moment.
    int AliveFramesWritten()
    {
        int alive = 0;
        while (true)
        {
            var read = _connection.ReadAsync();
            if (!read.Wait(TimeSpan.FromMilliseconds(500)))
                return alive;
            if (read.Result.Type == "iamalive")
                alive++;
        }
    }
}
