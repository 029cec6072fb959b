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
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public readonly List<Outgoing> _outbox = new();
        public volatile string _sessionToken = "";
        public volatile TcpClient? _greeted;
        public readonly object queueLock = new();
        public volatile TcpClient? socketConnection;
        public Thread? clientReceiveThread;
        public Thread? clientUDPReceiveThread;
        public string serverIP = "127.0.0.1";
        public int serverTCPPort = 4466;
        public int udpPort = 4467;
        public int serverUDPPort = 4467;
        public bool isLocal;
        public volatile bool initializedTCP;
        public volatile bool initializedUDP;
        public UdpClient? udp;
        public IPEndPoint? RemoteIPEndPoint;
        public IPEndPoint RemoteIPEndPointRec = new(IPAddress.Any, 0);
        public Queue<WireMessage> serverRequestsQueue = new();
        public readonly object _loopLock = new();
        public CancellationTokenSource? _stopLoop;
        public volatile bool _refused;
        public volatile bool _urgentReconnect;
        public long _lastHeard = Environment.TickCount64;
        public Action? Connected;
    }

    static WorldState S => World.Current.Part<WorldState>();

    /// <summary>Bytes of one TCP read.</summary>
    public const int ReceiveBufferSize = 102400;

    /// <summary>Longest wait for one connection attempt.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Guards every use of <see cref="serverRequestsQueue"/>, including its replacement.</summary>
    public static object queueLock => S.queueLock;

    /// <summary>The current TCP connection; replaced by every connection attempt.</summary>
    public static TcpClient? socketConnection { get => S.socketConnection; set => S.socketConnection = value; }
    /// <summary>The connection loop: connects, reads until the connection ends, waits, connects again.</summary>
    public static ref Thread? clientReceiveThread => ref S.clientReceiveThread;
    public static ref Thread? clientUDPReceiveThread => ref S.clientUDPReceiveThread;
    public static ref string serverIP => ref S.serverIP;
    public static ref int serverTCPPort => ref S.serverTCPPort;
    /// <summary>Local UDP port to bind; raised by one after each failed attempt.</summary>
    public static ref int udpPort => ref S.udpPort;
    public static ref int serverUDPPort => ref S.serverUDPPort;
    /// <summary>Local test switch: TCP goes to "localhost" and the UDP target becomes 0.0.0.0.</summary>
    public static ref bool isLocal => ref S.isLocal;
    /// <summary>Set by the receive thread once connected and greeted; cleared when its loop fails.</summary>
    public static bool initializedTCP { get => S.initializedTCP; set => S.initializedTCP = value; }
    public static bool initializedUDP { get => S.initializedUDP; set => S.initializedUDP = value; }
    public static ref UdpClient? udp => ref S.udp;
    public static ref IPEndPoint? RemoteIPEndPoint => ref S.RemoteIPEndPoint;
    public static ref IPEndPoint RemoteIPEndPointRec => ref S.RemoteIPEndPointRec;
    /// <summary>Received messages waiting for the main thread; use only under <see cref="queueLock"/>.</summary>
    public static ref Queue<WireMessage> serverRequestsQueue => ref S.serverRequestsQueue;

    // The running loop's stop; the loop disposes it when it ends, so it is only cancelled under this lock and
    // only while it is still here: Stop never meets a disposed one, nor disposes one a thread it gave up on still uses.
    static object _loopLock => S._loopLock;
    static ref CancellationTokenSource? _stopLoop => ref S._stopLoop;
    static bool _refused { get => S._refused; set => S._refused = value; }

    /// <summary>A refusal ended the connection loop: the game plays on offline and no longer tries to connect.</summary>
    public static bool StoppedConnecting => _refused;
    static bool _urgentReconnect { get => S._urgentReconnect; set => S._urgentReconnect = value; }
    static ref long _lastHeard => ref S._lastHeard;

    /// <summary>
    /// Set while something waits on the connection that will not wait long (an online battle, which the server holds
    /// for a minute after a drop): a lost connection is then tried again every couple of seconds at most.
    /// </summary>
    public static bool UrgentReconnect { get => _urgentReconnect; set => _urgentReconnect = value; }

    /// <summary>
    /// Called on the main thread each time a connection is up and greeted, after the requests that waited for it
    /// went out. The account uses it to take the server's copy again after a lost connection.
    /// </summary>
    public static ref Action? Connected => ref S.Connected;

    /// <summary>Takes the server address and ports; call before <see cref="Init"/>.</summary>
    public static void Configure(ClientSettings settings)
    {
        serverIP = settings.ServerAddress;
        serverTCPPort = settings.TcpPort;
        serverUDPPort = settings.ServerUdpPort;
        udpPort = settings.LocalUdpPort;
    }

    /// <summary>
    /// Empties the queue and starts the connection loop, which keeps the TCP connection up for the rest of the
    /// process, and the UDP socket. Call on the main thread once the player's identity is known.
    /// </summary>
    public static void Init()
    {
        lock (queueLock)
            serverRequestsQueue = new Queue<WireMessage>();
        LoadSessionToken();
        ConnectToTcpServer();
        InitUDP();
    }

    /// <summary>Starts the connection loop on its thread unless it runs already.</summary>
    public static void ConnectToTcpServer()
    {
        if (clientReceiveThread is { IsAlive: true })
            return;
        try
        {
            var stop = new CancellationTokenSource();
            lock (_loopLock)
                _stopLoop = stop;
            _refused = false;
            clientReceiveThread = new Thread(() => ConnectionLoop(stop)) { IsBackground = true, Name = "Ringside TCP receive" };
            clientReceiveThread.Start();
        }
        catch (Exception e) when (e is ThreadStartException or OutOfMemoryException)
        {
            Log.Warning("On client connect exception " + e);
        }
    }

    /// <summary>
    /// One connection after another for the life of the process, on real time: a failed attempt or a lost
    /// connection waits <see cref="ReconnectBackoff"/> before the next. Nothing that goes wrong ends the thread.
    /// </summary>
    static void ConnectionLoop(CancellationTokenSource stop)
    {
        try
        {
            var backoff = new ReconnectBackoff();
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    if (ListenForData(stop))
                        backoff.Reset();
                }
                catch (Exception e)
                {
                    // Whatever it was, the game goes on offline and the loop tries again.
                    Log.Error("The connection to the server failed unexpectedly. \n Exception: " + e);
                    initializedTCP = false;
                    GlobalVar.Set("canplayonline", false);
                }
                if (stop.Token.WaitHandle.WaitOne(backoff.Next(UrgentReconnect)))
                    return;
            }
        }
        finally
        {
            lock (_loopLock)
                if (_stopLoop == stop)
                    _stopLoop = null;
            stop.Dispose();
        }
    }

    static bool IsCurrent(TcpClient connection) => ReferenceEquals(socketConnection, connection);

    /// <summary>One connection: connects, greets, reads until it ends. True when it was up.</summary>
    static bool ListenForData(CancellationTokenSource stop)
    {
        // A socket whose connection attempt failed cannot try again, so every attempt has its own.
        using var connection = new TcpClient();
        socketConnection = connection;
        try
        {
            using var attempt = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            attempt.CancelAfter(ConnectTimeout);
            connection.ConnectAsync(isLocal ? "localhost" : serverIP, serverTCPPort, attempt.Token).AsTask().GetAwaiter().GetResult();
            Greet(connection);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning("Socket exception: " + e.Message);
            GlobalVar.Set("canplayonline", false);
            return false;
        }

        var buffer = new byte[ReceiveBufferSize];
        var repair = new CarryOverRepair(LogProtocol);
        Heard();
        initializedTCP = true;
        // Requests that waited for the connection go out now, from the main thread, then whoever follows the connection hears of it.
        MainThread.Post(() =>
        {
            FlushOutbox();
            Connected?.Invoke();
        });
        try
        {
            while (initializedTCP && IsCurrent(connection) && !stop.IsCancellationRequested)
            {
                var stream = connection.GetStream();
                int read;
                while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    Heard();
                    HandleRead(repair, Encoding.ASCII.GetString(buffer, 0, read), stop);
                }
                // The server closed the connection; releasing the stream closes ours.
                stream.Dispose();
            }
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning("Exception in listen to data TCP function. \n Exception: " + e.Message);
        }
        initializedTCP = false;
        GlobalVar.Set("canplayonline", false);
        return true;
    }

    static void Heard() => Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);

    /// <summary>How long since the server last sent anything on the current connection (or since it connected).</summary>
    public static TimeSpan SinceHeard => TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref _lastHeard));

    /// <summary>
    /// Gives up the current connection as dead (a peer gone without a word leaves it open for minutes); the loop
    /// then connects again as after any lost connection.
    /// </summary>
    public static void DropConnection(string why)
    {
        Log.Warning(why + "; the connection is given up and made again.");
        socketConnection?.Close();
    }

    static void HandleRead(CarryOverRepair repair, string text, CancellationTokenSource loop)
    {
        try
        {
            foreach (var message in repair.Handle(text))
            {
                EndLoopOnRefusal(message, loop);
                Enqueue(message);
            }
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't parse server response. \nException is: " + e.Message + ", Server response is: " + text);
        }
    }

    /// <summary>The refusal's kind when the server gave this player's session to another connection.</summary>
    public const string SignedInElsewhere = "signedinelsewhere";

    /// <summary>The refusal's kind when a moderator banned the account.</summary>
    public const string Banned = "banned";

    // Another window or machine plays this account now. Connecting again would take the session back from it,
    // and it back again, so the loop ends here, on the receive thread, before it could try. A banned account
    // would only be refused again at every try.
    static void EndLoopOnRefusal(WireMessage message, CancellationTokenSource loop)
    {
        if (message.Type == ToGame.SessionRefused.Name && message.TryGetValue(ToGame.SessionRefused.Kind, out var kind) && kind is SignedInElsewhere or Banned)
        {
            _refused = true;
            // This loop's own, not disposed before its thread ends; a newer loop is not this one's to end.
            loop.Cancel();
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

    /// <summary>Ends the connection loop and closes both sockets (exit, tests).</summary>
    public static void Stop()
    {
        lock (_loopLock)
        {
            _stopLoop?.Cancel();
            _stopLoop = null;
        }
        socketConnection?.Close();
        clientReceiveThread?.Join(ConnectTimeout);
        clientReceiveThread = null;
        udp?.Close();
        udp = null;
        clientUDPReceiveThread?.Join(ConnectTimeout);
        clientUDPReceiveThread = null;
    }

    /// <summary>Back to the state before the first Init, closing what is open (tests).</summary>
    internal static void ResetForTests()
    {
        Stop();
        socketConnection = null;
        initializedTCP = false;
        initializedUDP = false;
        _greeted = null;
        _urgentReconnect = false;
        Connected = null;
        _outbox.Clear();
        Configure(new ClientSettings());
        isLocal = false;
        lock (queueLock)
            serverRequestsQueue = new Queue<WireMessage>();
    }
}
