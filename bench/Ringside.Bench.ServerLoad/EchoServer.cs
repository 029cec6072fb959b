using System.Net;
using System.Net.Sockets;

namespace Ringside.Bench.ServerLoad;

/// <summary>The baseline: a bare TCP echo, each connection's bytes written straight back.</summary>
static class EchoServer
{
    public static async Task RunAsync()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(4096);
        Console.WriteLine($"echo listening on {listener.LocalEndpoint}");
        while (true)
        {
            var client = await listener.AcceptTcpClientAsync();
            _ = EchoAsync(client);
        }
    }

    static async Task EchoAsync(TcpClient client)
    {
        using (client)
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            var buffer = new byte[4096];
            try
            {
                int read;
                while ((read = await stream.ReadAsync(buffer)) > 0)
                    await stream.WriteAsync(buffer.AsMemory(0, read));
            }
            catch (IOException)
            {
            }
        }
    }
}
