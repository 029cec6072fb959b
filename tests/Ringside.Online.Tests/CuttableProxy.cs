using System.Net;
using System.Net.Sockets;
using Ringside.Protocol;

namespace Ringside.Online.Tests;

/// <summary>
/// A TCP relay on loopback between a game and the server. <see cref="Cut"/> resets every connection open through it,
/// both ways, as a network that drops would; <see cref="Stall"/> leaves them open but carries nothing more, as a
/// network that went away without a word would. Connections made afterwards pass again. Every message the server
/// sent the game through it is kept (<see cref="FromServer"/>), so a test can check what the game was told.
/// </summary>
public sealed class CuttableProxy : IAsyncDisposable
{
    sealed class Relay(Socket game, Socket server)
    {
        public Socket Game { get; } = game;
        public Socket Server { get; } = server;
        public volatile bool Stalled;
    }

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly int _serverPort;
    readonly List<Relay> _open = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _accepting;
    readonly List<WireMessage> _fromServer = new();

    public CuttableProxy(int serverPort)
    {
        _serverPort = serverPort;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The messages the server sent through the proxy so far, in order, over every connection.</summary>
    public IReadOnlyList<WireMessage> FromServer
    {
        get
        {
            lock (_fromServer)
                return _fromServer.ToList();
        }
    }

    /// <summary>Resets every connection open now; returns how many there were.</summary>
    public int Cut()
    {
        lock (_open)
        {
            foreach (var relay in _open)
            {
                relay.Game.Close(0);
                relay.Server.Close(0);
            }
            int cut = _open.Count;
            _open.Clear();
            return cut;
        }
    }

    /// <summary>Every connection open now carries nothing more, either way, and stays open; returns how many there were.</summary>
    public int Stall()
    {
        lock (_open)
        {
            foreach (var relay in _open)
                relay.Stalled = true;
            int stalled = _open.Count;
            _open.Clear();
            return stalled;
        }
    }

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var game = await _listener.AcceptSocketAsync(_stop.Token);
                var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await server.ConnectAsync(IPAddress.Loopback, _serverPort, _stop.Token);
                game.NoDelay = true;
                var relay = new Relay(game, server);
                lock (_open)
                    _open.Add(relay);
                _ = PipeAsync(relay, game, server, null);
                _ = PipeAsync(relay, server, game, _fromServer);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    // Either side's end ends both; a stalled relay reads on and forwards nothing.
    static async Task PipeAsync(Relay relay, Socket from, Socket to, List<WireMessage>? heard)
    {
        var buffer = new byte[16 * 1024];
        var splitter = new FrameSplitter(16 * 1024 * 1024);
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer)) > 0)
            {
                if (relay.Stalled)
                    continue;
                if (heard != null)
                {
                    var messages = splitter.Feed(buffer.AsSpan(0, read)).Select(FrameParser.ParseArray).ToList();
                    lock (heard)
                        heard.AddRange(messages);
                }
                await to.SendAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
        }
        from.Close();
        to.Close();
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        Cut();
        await _accepting;
        _stop.Dispose();
    }
}
