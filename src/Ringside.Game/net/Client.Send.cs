using System.Net.Sockets;
using Ringside.Game.Platform;

namespace Ringside.Game.Net;

public static partial class Client
{
    /// <summary>A request waiting to be written: a finished frame, or one built when it goes out (<see cref="Kind"/> set).</summary>
    internal readonly record struct Outgoing(string? Frame, string? Kind, Func<string>? Build);

    // Requests not yet written, oldest first; main thread only.
    static List<Outgoing> _outbox => S._outbox;

    /// <summary>True once the current connection is up and has been greeted, so requests may be written.</summary>
    public static bool IsConnected => socketConnection is { Connected: true } connection && ReferenceEquals(_greeted, connection);

    /// <summary>
    /// Writes a frame (built by an R_ builder) on the main thread: at once while connected, otherwise once the
    /// next connection is up, however long that takes. Frames are written in the order they were requested.
    /// </summary>
    public static void SendMessageTCP(string msgToSend)
    {
        _outbox.Add(new Outgoing(msgToSend, null, null));
        if (IsConnected)
            FlushOutbox();
    }

    /// <summary>
    /// Sends the request that <paramref name="build"/> makes, built when it is written, so it carries the newest
    /// values: at the start of the next frame while connected, otherwise once the next connection is up.
    /// While one request of a <paramref name="kind"/> waits, asking again adds nothing: the waiting one will
    /// carry the newest values.
    /// </summary>
    public static void SendWhenConnected(string kind, Func<string> build)
    {
        if (!_outbox.Exists(o => o.Kind == kind))
            _outbox.Add(new Outgoing(null, kind, build));
        if (IsConnected)
            MainThread.Post(FlushOutbox);
    }

    /// <summary>How many requests wait for the connection.</summary>
    public static int WaitingRequests => _outbox.Count;

    /// <summary>Writes every waiting request, oldest first, while the connection is up; main thread.</summary>
    static void FlushOutbox()
    {
        int written = 0;
        while (written < _outbox.Count && IsConnected)
        {
            var next = _outbox[written++];
            WriteFrame(next.Frame ?? next.Build!());
        }
        _outbox.RemoveRange(0, written);
    }

    static void WriteFrame(string frame)
    {
        try
        {
            var stream = socketConnection?.GetStream();
            if (stream is not { CanWrite: true })
                return;
            stream.Write(Protocol.FrameWriter.ToAsciiBytes(frame));
        }
        catch (Exception e) when (e is SocketException or IOException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Warning("Socket exception: " + e.Message);
        }
    }
}
