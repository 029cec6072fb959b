using System.Net;
using System.Net.Sockets;
using System.Text;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Net;

public static partial class Client
{
    /// <summary>
    /// Binds the UDP socket on <see cref="udpPort"/>, moving one port up for each port that is taken, and starts
    /// its receive thread. Does nothing once set up; gives up past port 65535.
    /// </summary>
    public static void InitUDP()
    {
        if (initializedUDP)
            return;
        IPEndPoint target;
        try
        {
            target = new IPEndPoint(isLocal ? IPAddress.Any : ResolveServer(), serverUDPPort);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            // Another port would not help: the server's address itself is unusable.
            Log.Error("Failed to initialize UDP socket on port " + udpPort + ". Exception is: " + e.Message);
            return;
        }
        while (udpPort <= IPEndPoint.MaxPort)
        {
            try
            {
                Log.Info("Initializing UDP socket on port " + udpPort);
                udp = new UdpClient(udpPort);
                RemoteIPEndPoint = target;
                RemoteIPEndPointRec = new IPEndPoint(IPAddress.Any, 0);
                initializedUDP = true;
                var socket = udp;
                clientUDPReceiveThread = new Thread(() => ListenForDataUDP(socket)) { IsBackground = true, Name = "Ringside UDP receive" };
                clientUDPReceiveThread.Start();
                Log.Info("Initialized UDP socket successfully.");
                return;
            }
            catch (Exception e)
            {
                udp?.Close();
                udp = null;
                initializedUDP = false;
                Log.Error("Failed to initialize UDP socket on port " + udpPort + " Trying on next port. Exception is: " + e.Message);
                udpPort++;
            }
        }
    }

    static IPAddress ResolveServer() =>
        IPAddress.TryParse(serverIP, out var address) ? address : Dns.GetHostAddresses(serverIP)[0];

    /// <summary>Sends the text as one datagram to the server; false, with a log line, when that fails.</summary>
    public static bool SendMessageUDP(string messageToSend)
    {
        InitUDP();
        try
        {
            byte[] bytes = FrameWriter.ToAsciiBytes(messageToSend);
            udp!.Send(bytes, bytes.Length, RemoteIPEndPoint);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Error while sending UDP message to server. Exception is: " + e.Message);
            return false;
        }
    }

    /// <summary>Closes the UDP socket, which ends its receive thread; <see cref="initializedUDP"/> stays set.</summary>
    public static void KillUDP()
    {
        udp?.Close();
        udp = null;
    }

    /// <summary>The UDP receive thread: until its socket is closed. Nothing that goes wrong here ends the process.</summary>
    internal static void ListenForDataUDP(UdpClient socket)
    {
        Log.Info("Started listening to UDP server requests ...");
        Log.Info("Listening to UDP on " + RemoteIPEndPointRec.Address);
        // The bare socket, taken once: a UdpClient closed from another thread mid-receive fails with a null
        // reference, while its socket reports the close as the exceptions below.
        var client = socket.Client;
        if (client == null)
            return;
        var buffer = new byte[ushort.MaxValue];
        try
        {
            while (true)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int length = client.ReceiveFrom(buffer, ref from);
                RemoteIPEndPointRec = (IPEndPoint)from;
                HandleDatagram(Encoding.ASCII.GetString(buffer, 0, length));
            }
        }
        catch (Exception e)
        {
            // Closing the socket ends the thread with a socket or disposal error; whatever else goes wrong
            // ends this thread alone, never the process.
            Log.Warning("Socket exception: " + e.Message);
        }
    }

    static void HandleDatagram(string text)
    {
        if (text.Length == 0)
            return;
        try
        {
            if (!FrameParser.TryParseEither(text, out var message, out var error))
            {
                Log.Warning("Couldn't parse server UDP response as dict. Ex is: " + error);
                return;
            }
            if (message.Type != null)
                Enqueue(message);
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't parse server UDP response. Server response is: " + text + ", Exception is: " + e.Message);
        }
    }
}
