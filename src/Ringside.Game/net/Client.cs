using System.Net;
using System.Net.Sockets;
using System.Text;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Net;

/// <summary>
/// The one connection to the game server: TCP for every request and most answers, UDP besides. Background
/// threads receive and queue messages on <see cref="serverRequestsQueue"/>; the main thread writes requests
/// and drains the queue (<see cref="QueueHelper"/>).
/// </summary>
public static partial class Client
{
    /// <summary>Bytes of one TCP read.</summary>
    public const int ReceiveBufferSize = 102400;

    /// <summary>Guards every use of <see cref="serverRequestsQueue"/>, including its replacement.</summary>
    public static readonly object queueLock = new();

    /// <summary>The current TCP connection; replaced by every connection attempt.</summary>
    public static volatile TcpClient? socketConnection;
    public static Thread? clientReceiveThread;
    public static Thread? clientUDPReceiveThread;
    public static string serverIP = "127.0.0.1";
    public static int serverTCPPort = 4466;
    /// <summary>Local UDP port to bind; raised by one after each failed attempt.</summary>
    public static int udpPort = 4467;
    public static int serverUDPPort = 4467;
    /// <summary>Local test switch: TCP goes to "localhost" and the UDP target becomes 0.0.0.0.</summary>
    public static bool isLocal;
    /// <summary>Set by the receive thread once connected and greeted; cleared when its loop fails.</summary>
    public static volatile bool initializedTCP;
    public static volatile bool initializedUDP;
    public static UdpClient? udp;
    public static IPEndPoint? RemoteIPEndPoint;
    public static IPEndPoint RemoteIPEndPointRec = new(IPAddress.Any, 0);
    /// <summary>Received messages waiting for the main thread; use only under <see cref="queueLock"/>.</summary>
    public static Queue<WireMessage> serverRequestsQueue = new();

    /// <summary>Takes the server address and ports; call before <see cref="Init"/>.</summary>
    public static void Configure(ClientSettings settings)
    {
        serverIP = settings.ServerAddress;
        serverTCPPort = settings.TcpPort;
        serverUDPPort = settings.ServerUdpPort;
        udpPort = settings.LocalUdpPort;
    }

    /// <summary>
    /// Empties the queue, starts the TCP connection and the UDP socket and checks the connection every second
    /// for the rest of the process. Call on the main thread once the player's identity is known.
    /// </summary>
    public static void Init()
    {
        lock (queueLock)
            serverRequestsQueue = new Queue<WireMessage>();
        LoadSessionToken();
        ConnectToTcpServer();
        InitUDP();
        StaticGeneralManager.SuperInvoke(ReconnectChecker, 1, true);
    }

    /// <summary>Starts a connection attempt on a new receive thread unless a connection is up.</summary>
    public static void ConnectToTcpServer()
    {
        if (initializedTCP)
            return;
        try
        {
            // Published before the thread runs, so the reconnect check can always close a pending attempt.
            var connection = new TcpClient();
            socketConnection = connection;
            clientReceiveThread = new Thread(() => ListenForData(connection)) { IsBackground = true, Name = "Ringside TCP receive" };
            clientReceiveThread.Start();
        }
        catch (Exception e)
        {
            Log.Warning("On client connect exception " + e);
        }
    }

    /// <summary>Run every second: a connection that is not up is closed, which ends its thread, and a new attempt starts.</summary>
    public static void ReconnectChecker()
    {
        var current = socketConnection;
        if (current is { Connected: true })
            return;
        try
        {
            current?.Close();
            ConnectToTcpServer();
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't abort clientReceiveThread or re-connect TCP. \n Exception: " + e.Message);
        }
    }

    static bool IsCurrent(TcpClient connection) => ReferenceEquals(socketConnection, connection);

    static void ListenForData(TcpClient connection)
    {
        try
        {
            connection.ConnectAsync(isLocal ? "localhost" : serverIP, serverTCPPort).GetAwaiter().GetResult();
            Greet(connection);
        }
        catch (Exception e)
        {
            Log.Warning("Socket exception: " + e.Message);
            GlobalVar.Set("canplayonline", false);
            return;
        }
        if (!IsCurrent(connection))
        {
            // Replaced while connecting: a newer attempt owns the flags.
            connection.Close();
            return;
        }

        var buffer = new byte[ReceiveBufferSize];
        var repair = new CarryOverRepair(LogProtocol);
        initializedTCP = true;
        try
        {
            while (initializedTCP && IsCurrent(connection))
            {
                var stream = connection.GetStream();
                int read;
                while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
                    HandleRead(repair, Encoding.ASCII.GetString(buffer, 0, read));
                // The server closed the connection; releasing the stream closes ours.
                stream.Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Warning("Exception in listen to data TCP function. \n Exception: " + e.Message);
            if (IsCurrent(connection))
                initializedTCP = false;
            GlobalVar.Set("canplayonline", false);
        }
    }

    static void HandleRead(CarryOverRepair repair, string text)
    {
        try
        {
            foreach (var message in repair.Handle(text))
                Enqueue(message);
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't parse server response. \nException is: " + e.Message + ", Server response is: " + text);
        }
    }

    static void Enqueue(WireMessage message)
    {
        lock (queueLock)
            serverRequestsQueue.Enqueue(message);
    }

    static void LogProtocol(ProtocolLogLevel level, string text) => Log.Write(level switch
    {
        ProtocolLogLevel.Warning => LogLevel.Warning,
        ProtocolLogLevel.Error => LogLevel.Error,
        _ => LogLevel.Info,
    }, text);

    /// <summary>Back to the state before the first Init, closing what is open (tests).</summary>
    internal static void ResetForTests()
    {
        socketConnection?.Close();
        socketConnection = null;
        initializedTCP = false;
        udp?.Close();
        udp = null;
        initializedUDP = false;
        _greeted = null;
        _outbox.Clear();
        Configure(new ClientSettings());
        isLocal = false;
        lock (queueLock)
            serverRequestsQueue = new Queue<WireMessage>();
    }
}
