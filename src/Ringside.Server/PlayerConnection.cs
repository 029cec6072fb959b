using System.Threading.Channels;
using Ringside.Protocol;

namespace Ringside.Server;

/// <summary>One client's TCP connection and the player it is bound to once its greeting was accepted.</summary>
public sealed class PlayerConnection(Stream stream, string peer, RateLimit rate)
{
    // Big enough to carry a burst of battle frames in one write, small enough to keep a slow reader's backlog bounded per write.
    const int MaxBatchBytes = 64 * 1024;

    readonly SemaphoreSlim _writeGate = new(1, 1);
    readonly Channel<byte[]> _posted = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    int _writerStarted;

    /// <summary>The remote address, for the log.</summary>
    public string Peer { get; } = peer;

    /// <summary>The player this connection speaks for; null until the greeting is accepted.</summary>
    public string? PlayerId { get; internal set; }

    /// <summary>Who the log names: the player when known, else the address.</summary>
    public string Who => PlayerId ?? Peer;

    internal RateLimit Rate { get; } = rate;

    internal long ThrottledFrames { get; set; }

    /// <summary>Writes one message in the server's array form; writes from several tasks never interleave.</summary>
    public async Task SendAsync(WireMessage message)
    {
        byte[] bytes = FrameWriter.ToArrayFrameBytes(message);
        await _writeGate.WaitAsync();
        try
        {
            await stream.WriteAsync(bytes);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Queues one message without waiting. Posted messages go out in the order they were posted, so a caller that
    /// posts under its own lock gives every connection the same order of events as that lock.
    /// </summary>
    public void Post(WireMessage message)
    {
        _posted.Writer.TryWrite(FrameWriter.ToAsciiBytes(FrameWriter.ToArrayFrame(message)));
        if (Interlocked.Exchange(ref _writerStarted, 1) == 0)
            _ = Task.Run(WritePostedAsync);
    }

    /// <summary>Stops the posted writer once what is queued is written; later posts are dropped.</summary>
    public void Close() => _posted.Writer.TryComplete();

    async Task WritePostedAsync()
    {
        var reader = _posted.Reader;
        var batch = new MemoryStream();
        try
        {
            while (await reader.WaitToReadAsync())
            {
                batch.SetLength(0);
                while (batch.Length < MaxBatchBytes && reader.TryRead(out var frame))
                    batch.Write(frame);
                await _writeGate.WaitAsync();
                try
                {
                    await stream.WriteAsync(batch.GetBuffer().AsMemory(0, (int)batch.Length));
                }
                finally
                {
                    _writeGate.Release();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or System.Net.Sockets.SocketException)
        {
            // The connection is gone; its read loop ends the session.
        }
    }
}
