using System.Net;
using System.Net.Sockets;

namespace Ringside.Online.Tests;

/// <summary>
/// A TCP relay on loopback between a game and the server. <see cref="Cut"/> resets every connection open through it,
/// both ways, as a network that drops would; connections made afterwards pass again.
/// </summary>
public sealed class CuttableProxy : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly int _serverPort;
    readonly List<Socket> _open = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _accepting;

    public CuttableProxy(int serverPort)
    {
        _serverPort = serverPort;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Resets every connection open now; returns how many game connections there were.</summary>
    public int Cut()
    {
        lock (_open)
        {
            foreach (var end in _open)
                end.Close(0);
            int cut = _open.Count / 2;
            _open.Clear();
            return cut;
        }
    }

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var game = await _listener.AcceptTcpClientAsync(_stop.Token);
                var server = new TcpClient { NoDelay = true };
                await server.ConnectAsync(IPAddress.Loopback, _serverPort, _stop.Token);
                game.NoDelay = true;
                lock (_open)
                    _open.AddRange([game.Client, server.Client]);
                _ = PipeAsync(game, server);
                _ = PipeAsync(server, game);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    // Either side's end ends both.
    static async Task PipeAsync(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.GetStream().ReadAsync(buffer)) > 0)
                await to.GetStream().WriteAsync(buffer.AsMemory(0, read));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or SocketException)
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
