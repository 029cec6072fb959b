using System.Net;
using System.Net.Sockets;
using System.Text;
using Ringside.Protocol;

namespace Ringside.Bench.OnlineRelay;

/// <summary>The baseline: a server that only pairs consecutive connections and forwards each whole frame to the partner.</summary>
sealed class BareRelay : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly List<Task> _tasks = new();
    readonly object _gate = new();
    (NetworkStream Stream, TaskCompletionSource<(NetworkStream, SemaphoreSlim)> Partner)? _waiting;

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
                var own = new TaskCompletionSource<(NetworkStream, SemaphoreSlim)>();
                lock (_gate)
                {
                    if (_waiting is { } first)
                    {
                        _waiting = null;
                        first.Partner.SetResult((stream, new SemaphoreSlim(1, 1)));
                        own.SetResult((first.Stream, new SemaphoreSlim(1, 1)));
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

    async Task ForwardAsync(NetworkStream from, Task<(NetworkStream, SemaphoreSlim)> partnerTask)
    {
        var (to, gate) = await partnerTask;
        var splitter = new FrameSplitter();
        var frames = new List<string>();
        var buffer = new byte[64 * 1024];
        var batch = new MemoryStream();
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, _stop.Token)) > 0)
            {
                frames.Clear();
                splitter.Feed(buffer.AsSpan(0, read), frames);
                if (frames.Count == 0)
                    continue;
                batch.SetLength(0);
                foreach (string frame in frames)
                    batch.Write(Encoding.ASCII.GetBytes(frame + "$eof$"));
                await gate.WaitAsync();
                try
                {
                    await to.WriteAsync(batch.GetBuffer().AsMemory(0, (int)batch.Length), _stop.Token);
                }
                finally
                {
                    gate.Release();
                }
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
