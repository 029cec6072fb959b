using Ringside.Protocol;

namespace Ringside.Server;

/// <summary>One client's TCP connection and the player it is bound to once its greeting was accepted.</summary>
public sealed class PlayerConnection(Stream stream, string peer, RateLimit rate)
{
    readonly SemaphoreSlim _writeGate = new(1, 1);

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
}
