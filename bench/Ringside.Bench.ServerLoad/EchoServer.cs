using System.Net;
using System.Net.Sockets;

namespace Ringside.Bench.ServerLoad;

/// <summary>
/// The baseline: a bare TCP echo, each connection's bytes written straight back, as fast as a plain echo can be:
/// straight on the socket (no stream wrapper), one buffer per connection, several accept loops.
/// </summary>
static class EchoServer
{
    public static async Task RunAsync()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(4096);
        Console.WriteLine($"echo listening on {listener.LocalEndPoint}");
        await Task.WhenAll(Enumerable.Range(0, Environment.ProcessorCount).Select(_ => AcceptLoopAsync(listener)));
    }

    static async Task AcceptLoopAsync(Socket listener)
    {
        while (true)
        {
            var client = await listener.AcceptAsync();
            client.NoDelay = true;
            _ = EchoAsync(client);
        }
    }

    static async Task EchoAsync(Socket client)
    {
        using (client)
        {
            var buffer = new byte[4096];
            try
            {
                int read;
                while ((read = await client.ReceiveAsync(buffer, SocketFlags.None)) > 0)
                {
                    for (int sent = 0; sent < read;)
                        sent += await client.SendAsync(buffer.AsMemory(sent, read - sent), SocketFlags.None);
                }
            }
            catch (SocketException)
            {
            }
        }
    }
}
