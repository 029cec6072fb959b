using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.ScreenTour;

/// <summary>
/// A game server of a tour's own, on a port and a database file of its own, which performs what is worth
/// something (purchases, pack draws, level-ups) as it does for a player.
/// </summary>
sealed class TourServer : IDisposable
{
    readonly string _db = Path.Combine(Path.GetTempPath(), "ringside-tour-" + Guid.NewGuid().ToString("N") + ".db");
    readonly Ringside.Server.Storage.Database _database;
    readonly Ringside.Server.GameServer _server;

    public TourServer()
    {
        _database = Ringside.Server.Storage.Database.OpenSqliteAsync(_db).GetAwaiter().GetResult();
        _server = new Ringside.Server.GameServer(
            new Ringside.Server.ServerSettings { Bind = System.Net.IPAddress.Loopback, Port = 0, UdpPort = 0 }, _database,
            Ringside.Server.Rules.CardCatalogue.LoadDefault(), new Ringside.Server.ServerLog(_ => { }));
        _server.Start();
    }

    public int Port => _server.TcpEndPoint.Port;

    /// <summary>A redeem code the tour's player types in the store to be given <paramref name="prize"/> by the server.</summary>
    public void AddCode(string code, string prize) =>
        new Ringside.Server.Storage.CodeStore(_database).AddAsync(code, prize, null).GetAwaiter().GetResult();

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _database.DisposeAsync().AsTask().GetAwaiter().GetResult();
        foreach (string file in new[] { _db, _db + "-wal", _db + "-shm" })
            File.Delete(file);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; the server answers in real time, whatever the frames' game time.</summary>
    public static void WaitFor(HeadlessGame game, Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("Gave up waiting for " + what + ".");
            game.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames until every change sent to the server is answered.</summary>
    public static void WaitForAnswers(HeadlessGame game, string what) => WaitFor(game, () => User.WaitingForServerCount == 0, what);

    /// <summary>Types <paramref name="code"/> into the store's redeem field, redeems it and closes the server's answer.</summary>
    public static void Redeem(HeadlessGame game, string code)
    {
        int before = StaticGeneralManager.messages.Count;
        game.Tap("RedeemField");
        game.TypeText(code);
        game.Tap("RedeemButton");
        WaitFor(game, () => StaticGeneralManager.messages.Count > before, "the answer to code " + code);
        game.RunSeconds(0.4f);
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant("OkButton")!);
        game.RunSeconds(0.4f);
        game.Find<InputField>("RedeemField").Text = "";
    }
}
