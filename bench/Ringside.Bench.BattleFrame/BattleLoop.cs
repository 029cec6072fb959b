using System.Net;
using System.Net.Sockets;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Battle;
using Ringside.Game.Platform;

namespace Ringside.Bench.BattleFrame;

/// <summary>
/// The game's way: a ladder battle booted as the window would boot it, each frame one engine step and the
/// node tree drawn by the desktop renderer.
/// </summary>
public sealed class BattleLoop
{
    readonly RaylibRenderer _renderer;
    readonly SceneDrawer _drawer;
    double _last;

    public BattleLoop(RaylibRenderer renderer, string dataDir)
    {
        _renderer = renderer;
        _drawer = new SceneDrawer(renderer);
        // A signed-in player, so no first-start prompt covers the table.
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{"strings":{"gamesservicename":"BENCH"},"ints":{}}""");
        GameApp.Boot(new GameOptions
        {
            DataDir = dataDir,
            StartScene = GameApp.BattleScene,
            Battle = new BattleRequest("rtc", 0, 0),
            StarterDeck = true,
            // Nothing answers there: the battle is offline, and the bench must not meet a server.
            Server = new Ringside.Game.Net.ClientSettings { TcpPort = UnusedPort(), ServerUdpPort = UnusedPort(), LocalUdpPort = UnusedPort() },
        });
    }

    /// <summary>Steps and draws frames of a fixed length until the deal is over and the table is still.</summary>
    public void Deal(double gameSeconds)
    {
        for (var t = 0.0; t < gameSeconds; t += 1 / 60.0)
            Frame(1 / 60f);
    }

    /// <summary>
    /// From now on the computer's routine plays the player's side too, so cards are placed, attack and fall every
    /// turn; the frames' clock starts again, for a loop of its own.
    /// </summary>
    public void SetInMotion()
    {
        SceneManager.ActiveRoot!.AddBehaviour(new AutoPlayer());
        _last = 0;
    }

    public void DrawFrame(double secondsElapsed, string? screenshot = null)
    {
        var step = (float)Math.Clamp(secondsElapsed - _last, 0, 0.1);
        _last = secondsElapsed;
        Frame(step, screenshot);
    }

    void Frame(float seconds, string? screenshot = null)
    {
        Engine.Step(seconds);
        _renderer.BeginFrame();
        _drawer.Draw(Engine.Roots, Letterbox.Fit(_renderer.WindowSize, Engine.DesignSize));
        if (screenshot != null)
            _renderer.SaveScreenshot(screenshot);
        _renderer.EndFrame();
        Engine.EndFrame();
    }

    static int UnusedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
