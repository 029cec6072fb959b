/*
 * Accepts TCP clients until cancelled and logs each frame they send without answering it. RunAsync
 * starts one ServeAsync task per client and does not await it, so a slow client does not hold up
 * the next accept. ServeAsync reads bytes, has the splitter cut them into frames, parses each for
 * its type and writes a line to the console.
 */
using System.Net;
using System.Net.Sockets;
using Ringside.Protocol;

namespace Ringside.Server;

/// <summary>Accepts game connections and reads their frames; requests it does not serve are logged and ignored.</summary>
public sealed class FrameListener
{
    readonly ServerSettings _settings;

    public FrameListener(ServerSettings settings) => _settings = settings;

    public async Task RunAsync(CancellationToken stop)
    {
        var listener = new TcpListener(_settings.Bind, _settings.Port);
        listener.Start();
        // Read after Start, so a configured port of 0 shows as the one the system chose.
        Console.WriteLine($"Ringside server listening on {listener.LocalEndpoint}");
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop);
                _ = ServeAsync(client, stop);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            listener.Stop();
        }
    }

    static async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        // Taken up front because the log line in the catch still needs it once the connection has
        // failed.
        var peer = client.Client.RemoteEndPoint as IPEndPoint;
        using (client)
        {
            // One splitter serves the whole connection, since a read can end in the middle of a
            // frame.
            var splitter = new FrameSplitter();
            var buffer = new byte[16 * 1024];
            var stream = client.GetStream();
            try
            {
                int n;
                while ((n = await stream.ReadAsync(buffer, stop)) > 0)
                {
                    foreach (var frame in splitter.Feed(buffer.AsSpan(0, n)))
                    {
                        var type = FrameParser.TryParseEither(frame, out var message, out var error) ? message.Type : null;
                        Console.WriteLine(type == null
                            ? $"{peer}: unreadable frame ignored ({error})"
                            : $"{peer}: request \"{type}\" is not served; ignored");
                    }
                }
            }
            catch (Exception e) when (e is IOException or FrameTooLargeException or OperationCanceledException)
            {
                Console.WriteLine($"{peer}: connection closed ({e.Message})");
            }
        }
    }
}
