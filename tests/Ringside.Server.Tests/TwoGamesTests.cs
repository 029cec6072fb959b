/*
 * Runs two complete headless games against one real server, from signing in through a random match
 * to the final result. The game code keeps its state in statics such as User, GlobalVar and
 * GameManager.Current, so a game's world must be entered, with Enter or World.Inside, before they
 * are read or changed. PumpBoth moves both games forward frame by frame until a condition holds in
 * both worlds, and the test is a chain of such waits with actions in between.
 */
using System.Diagnostics;
using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Server.Tests;

/// <summary>Two games in this one process, each in a world of its own, play each other against one server.</summary>
public sealed class TwoGamesTests : IAsyncLifetime
{
    static readonly TimeSpan BattleLimit = TimeSpan.FromMinutes(3);
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test runs, so the null is not seen
    /// there.
    /// </summary>
    TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Local UDP port 0 lets the system pick a free port, so two games in one process do not
    /// compete for the same one.
    /// </summary>
    HeadlessGame NewPlayer(string name, int seed) =>
        new(GameApp.MainScene, seed: seed, signInAs: name, beforeFirstFrame: MenuStart.Settled,
            configure: o => o with { Server = new ClientSettings { TcpPort = _server.TcpPort, LocalUdpPort = 0 }, StarterDeck = true });

    /// <summary>Steps both games in turn, with real time between the frames for the network, until the condition holds.</summary>
    static void PumpBoth(HeadlessGame a, HeadlessGame b, Func<HeadlessGame, bool> eachHolds, string what, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!(a.World.Inside(() => eachHolds(a)) && b.World.Inside(() => eachHolds(b))))
        {
            // The limit is checked between frames, so a frame already running is not cut short.
            if (clock.Elapsed > limit)
                throw new TimeoutException("Gave up waiting for " + what + ".");
            a.RunFrames(1);
            b.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Reads the messages of the world it is called in and gives null while the battle goes on. A
    /// disconnect also counts as an ending, so it stops the wait and fails the check on the endings
    /// instead of running into the time limit.
    /// </summary>
    static string? Ending() =>
        StaticGeneralManager.messages.FirstOrDefault(m => m.Title is "YOU WIN" or "YOU LOSE" or "OPPONENT DISCONNECTED")?.Title;

    [Fact]
    public void TwoGamesInOneProcessMeetByRandomMatchAndPlayToOneWinAndOneLoss()
    {
        using var ada = NewPlayer("Ada", seed: 11);
        using var bo = NewPlayer("Bo", seed: 22);
        PumpBoth(ada, bo, _ => GlobalVar.Get("canplayonline", false), "both accounts", TestServer.Patience);
        // Today's prize is the server's to give; taking it first keeps its view closed.
        foreach (var game in new[] { ada, bo })
        {
            game.Enter();
            User.RequestChange(User.CollectPrizeRequest);
        }
        PumpBoth(ada, bo, _ => !User.IsWaitingForServer(User.CollectPrizeRequest) && MainManager.Current is { } m && m.randomOpponentButton.Interactable,
            "the day's prize and the random opponent button", TestServer.Patience);
        var ids = new Dictionary<HeadlessGame, string>();
        foreach (var game in new[] { ada, bo })
        {
            game.Enter();
            ids[game] = GlobalVar.Get("userid", "");
            // The loop walks a copy, so the list may change while notices are hidden. The second
            // of frames that follows lets them fade before the button is tapped.
            foreach (var notice in StaticGeneralManager.messages.ToList())
                notice.HideMessage(MessageScript.FadeSpeed);
            game.RunSeconds(1);
            game.Tap(MainManager.Current!.randomOpponentButton);
        }

        PumpBoth(ada, bo, _ => GameManager.Current != null, "both battles", TestServer.Patience);
        foreach (var game in new[] { ada, bo })
        {
            game.Enter();
            GameManager.Current!.Node.AddBehaviour(new AutoPlayer { pause = 0.2f });
        }
        PumpBoth(ada, bo, _ => Ending() != null, "the end of the battle", BattleLimit);

        var tables = new[] { ada, bo }.Select(g => g.World.Inside(() => GameManager.Current!)).ToList();
        // Each table is the other's seen from across: the same lifepoints, one side's at 0.
        Assert.Equal((tables[0].playerHP, tables[0].opponentHP), (tables[1].opponentHP, tables[1].playerHP));
        Assert.Equal(0, Math.Min(tables[0].playerHP, tables[0].opponentHP));
        // Sorting makes the check independent of who won; the wins and losses below are sorted for
        // the same reason.
        var endings = new[] { ada, bo }.Select(g => g.World.Inside(Ending)).Order().ToList();
        Assert.Equal(["YOU LOSE", "YOU WIN"], endings);
        // Each met the other, and each world kept its own account.
        Assert.Equal(ids[bo], ada.World.Inside(() => MatchSetup.Current.OpponentId));
        Assert.Equal(ids[ada], bo.World.Inside(() => MatchSetup.Current.OpponentId));
        // With equal IDs the two crossed checks above would prove nothing.
        Assert.NotEqual(ids[ada], ids[bo]);
        var results = new[] { ada, bo }.Select(g => g.World.Inside(() => (User.wins, User.losses))).Order().ToList();
        Assert.Equal([(0, 1), (1, 0)], results);
    }
}
