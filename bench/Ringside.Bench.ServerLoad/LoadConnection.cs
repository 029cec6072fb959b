/*
 * Acts as one client of the load bench on a TCP socket bound to a chosen loopback address. After
 * OpenAsync connects, answers are read either as a count of raw bytes, for the echo, or as whole
 * frames, for the game server. Both ways of reading fill the same buffer, so a connection may have
 * only one receive in progress; the bench's round trips keep to this by awaiting each answer
 * before sending again.
 */
using System.Net;
using System.Net.Sockets;
using Ringside.Protocol;

namespace Ringside.Bench.ServerLoad;

/// <summary>One client connection from a chosen 127.0.0.x source address: writes frames, reads answers.</summary>
sealed class LoadConnection : IDisposable
{
    readonly Socket _socket;
    readonly NetworkStream _stream;
    readonly FrameSplitter _splitter = new();
    readonly Queue<string> _frames = new();
    readonly byte[] _buffer = new byte[8192];

    LoadConnection(Socket socket)
    {
        _socket = socket;
        // The stream owns the socket, so disposing the stream closes both.
        _stream = new NetworkStream(socket, ownsSocket: true);
    }

    public string PlayerId { get; set; } = "";
    public string Token { get; set; } = "";

    /// <summary>Connects from 127.0.0.<paramref name="source"/> to the server on loopback.</summary>
    public static async Task<LoadConnection> OpenAsync(int source, int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0." + source), 0));
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
        return new LoadConnection(socket);
    }

    public ValueTask SendAsync(ReadOnlyMemory<byte> frame) => _stream.WriteAsync(frame);

    public ValueTask SendAsync(WireMessage message) => SendAsync(FrameWriter.ToAsciiBytes(FrameWriter.ToObjectFrame(message)));

    /// <summary>Reads exactly <paramref name="count"/> bytes (the echo's answer).</summary>
    public async Task ReceiveBytesAsync(int count)
    {
        while (count > 0)
        {
            int read = await _stream.ReadAsync(_buffer.AsMemory(0, Math.Min(count, _buffer.Length)));
            if (read == 0)
                throw new IOException("The peer closed the connection.");
            count -= read;
        }
    }

    /// <summary>The next frame the server sent.</summary>
    public async Task<string> ReceiveFrameAsync()
    {
        // One read can complete several frames or none: extra frames stay queued for later calls,
        // and an empty queue leads to another read.
        while (_frames.Count == 0)
        {
            int read = await _stream.ReadAsync(_buffer);
            if (read == 0)
                throw new IOException("The server closed the connection.");
            foreach (string frame in _splitter.Feed(_buffer.AsSpan(0, read)))
                _frames.Enqueue(frame);
        }
        return _frames.Dequeue();
    }

    public void Dispose() => _stream.Dispose();
}
