using Ringside.Game.Net;
using Ringside.Game.Tests.Net;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>
/// The fixture of the menu's tests against a stand-in server: a settled menu whose client is connected and greeted.
/// Each test class gets its own server, game and world, so these classes run in parallel too.
/// </summary>
public abstract class StandInServerMenu : IDisposable
{
    protected StandInServerMenu()
    {
        Menu = new MenuHarness(server: new ClientSettings { TcpPort = Server.Port, LocalUdpPort = 0 }, prepare: MenuStart.Settled);
        Connection = Menu.Game.AcceptGreeted(Server);
    }

    protected FakeGameServer Server { get; } = new();
    protected MenuHarness Menu { get; }
    protected FakeConnection Connection { get; }
    protected HeadlessGame Game => Menu.Game;

    public virtual void Dispose()
    {
        Menu.Dispose();
        Connection.Dispose();
        Server.Dispose();
        GC.SuppressFinalize(this);
    }
}
