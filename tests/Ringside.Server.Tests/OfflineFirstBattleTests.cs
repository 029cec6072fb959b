using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Net;
using Ringside.Testing;

namespace Ringside.Server.Tests;

/// <summary>A new player's first battle, fought before the game has ever heard from the server, is credited by it.</summary>
public sealed class OfflineFirstBattleTests
{
    [Fact]
    public async Task ALadderWinFoughtWithTheStarterDeckBeforeTheFirstSyncIsCreditedOnceTheServerAnswers()
    {
        await using var server = await TestServer.StartAsync();
        // The battle scene straight away, with the device's own starter collection, as a fresh install or
        // "--scene BattleScene --starter-deck" has it: the server's account, made at the sign-in, arrives meanwhile.
        using var game = new HeadlessGame(GameApp.BattleScene, seed: 4,
            configure: o => o with
            {
                Battle = new BattleRequest("rtc", 0, 0),
                AutoPlay = true,
                StarterDeck = true,
                Server = new ClientSettings { TcpPort = server.TcpPort, LocalUdpPort = 0 },
            });
        Ringside.Game.Platform.GameTime.TimeScale = 6;

        game.RunUntil(() => GameManager.Current is { battleOver: true }, 900, "the end of the battle");
        Assert.True(GameManager.Current!.opponentHP == 0, "the starter deck lost the easy bout");
        var end = Ringside.Game.Foundation.StaticGeneralManager.messages.Single(m => m.Title == "YOU WIN");
        Assert.Contains(GameManager.WaitingForServer, end.Content, StringComparison.Ordinal);
        game.PumpUntil(() => User.WaitingForServerCount == 0, "the server's answers", TestServer.Patience);
        // The end dialog, still open, no longer says its rewards wait for the server.
        game.RunFrames(1);
        Assert.DoesNotContain(GameManager.WaitingForServer, end.Content, StringComparison.Ordinal);
        Assert.StartsWith("YOU WON THE BATTLE", end.Content, StringComparison.Ordinal);

        Assert.True(server.Logged("replays and is credited"), string.Join("\n", server.Log.Where(l => l.Contains("refused", StringComparison.Ordinal))));
        // Opponent 0 beaten at easy: opponent 1 is open on the server, and the device shows the server's account.
        Assert.Equal(2, User.GetRTCProgressForServer());
    }
}
