using System.Net;
using System.Net.Sockets;

namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// The baseline: a server that pairs consecutive connections and forwards each one's whole frames to its partner,
/// as bytes: no frame is decoded or copied into a message, a read's complete frames go out in one write, and only
/// an unfinished frame's bytes are kept back for the next read.
/// </summary>
sealed class BareRelay : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly List<Task> _tasks = new();
    readonly object _gate = new();
    (NetworkStream Stream, TaskCompletionSource<NetworkStream> Partner)? _waiting;

    public BareRelay()
    {
        _listener.Start();
        _tasks.Add(AcceptAsync());
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                client.NoDelay = true;
                var stream = client.GetStream();
                var own = new TaskCompletionSource<NetworkStream>();
                lock (_gate)
                {
                    if (_waiting is { } first)
                    {
                        _waiting = null;
                        first.Partner.SetResult(stream);
                        own.SetResult(first.Stream);
                    }
                    else
                    {
                        _waiting = (stream, own);
                    }
                }
                lock (_tasks)
                    _tasks.Add(ForwardAsync(stream, own.Task));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    // Each stream is written by its partner's loop alone, so no write needs a lock.
    async Task ForwardAsync(NetworkStream from, Task<NetworkStream> partnerTask)
    {
        var to = await partnerTask;
        var buffer = new byte[64 * 1024];
        int held = 0;
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer.AsMemory(held), _stop.Token)) > 0)
            {
                int filled = held + read;
                int end = buffer.AsSpan(0, filled).LastIndexOf("$eof$"u8);
                if (end < 0)
                {
                    held = filled;
                    if (held == buffer.Length)
                        Array.Resize(ref buffer, buffer.Length * 2);
                    continue;
                }
                end += "$eof$"u8.Length;
                await to.WriteAsync(buffer.AsMemory(0, end), _stop.Token);
                held = filled - end;
                buffer.AsSpan(end, held).CopyTo(buffer);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        Task[] tasks;
        lock (_tasks)
            tasks = _tasks.ToArray();
        await Task.WhenAll(tasks);
    }
}
