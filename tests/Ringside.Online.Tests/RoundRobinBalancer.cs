/*
 * Accepts TCP connections on a loopback port and pairs each with a new connection to one of the
 * given ports. The constructor starts the accept loop, which leaves two copy loops running per
 * pair, one for each direction. Disposal cancels the one token that all these loops wait on.
 */
using System.Net;
using System.Net.Sockets;

namespace Ringside.Online.Tests;

/// <summary>
/// The smallest TCP balancer: one loopback address for the games, each connection made through it carried to the
/// next of the cluster's members in turn, bytes copied both ways until either side closes.
/// </summary>
public sealed class RoundRobinBalancer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read from Port once the listener has
    /// started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly int[] _members;
    readonly CancellationTokenSource _stop = new();
    readonly Task _accepting;
    int _next;

    public RoundRobinBalancer(params int[] memberPorts)
    {
        _members = memberPorts;
        // Start comes before the accept loop, because accepting on a listener that is not started
        // throws.
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var game = await _listener.AcceptSocketAsync(_stop.Token);
                var member = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                // With two members, _next values 0, 1, 2 pick indexes 0, 1, 0.
                await member.ConnectAsync(IPAddress.Loopback, _members[_next++ % _members.Length], _stop.Token);
                _ = CopyAsync(game, member);
                _ = CopyAsync(member, game);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    async Task CopyAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            // A read of 0 bytes means the sender has finished, which ends this direction.
            while ((read = await from.ReceiveAsync(buffer, _stop.Token)) > 0)
                await to.SendAsync(buffer.AsMemory(0, read), _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            // Closing both sockets also fails the opposite copy's pending receive, so the pair
            // ends together.
            from.Close(0);
            to.Close(0);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        // The loop has to be over before the token source it uses is disposed.
        await _accepting;
        _stop.Dispose();
    }
}
