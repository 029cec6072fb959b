using System.Collections;
using System.Net.Sockets;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Net;

public static partial class Client
{
    // Frames requested but not yet written, oldest first; main thread only.
    static readonly Queue<string> _outbox = new();

    /// <summary>True once the current connection is up and has been greeted, so requests may be written.</summary>
    public static bool IsConnected => socketConnection is { Connected: true } connection && ReferenceEquals(_greeted, connection);

    /// <summary>
    /// Writes a frame (built by an R_ builder) on the main thread: at once while connected, otherwise once the
    /// next connection is up, however long that takes. Frames are written in the order they were requested.
    /// </summary>
    public static void SendMessageTCP(string msgToSend)
    {
        _outbox.Enqueue(msgToSend);
        TaskRunner.Instance.StartTask(SendMessageTCPIE());
    }

    static IEnumerator SendMessageTCPIE()
    {
        // Checked before the first wait, so a frame requested while connected is written inside the call.
        if (socketConnection == null)
            yield return new WaitUntil(() => socketConnection != null);
        if (!IsConnected)
            yield return new WaitUntil(() => IsConnected);
        // Older frames still waiting go first; later tasks find the outbox already written.
        while (_outbox.Count > 0)
            WriteFrame(_outbox.Dequeue());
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
