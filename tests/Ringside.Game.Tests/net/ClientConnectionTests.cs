/*
 * Runs the static Client over real loopback sockets, with FakeGameServer at the other end and an
 * unbooted headless game supplying the frames. A TCP test starts the client on the fake server's
 * port, takes the connection and its greeting, then exchanges frames that end in $eof$. Sockets
 * are served on the client's own threads, but a received message takes effect only when a game
 * frame handles the queue, so the tests pump frames until a result shows. Log lines that begin
 * with "Server: " serve as proof that a message was handled.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Net;

public sealed class ClientConnectionTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    /// <summary>
    /// The user id must be set before the client connects, because the greeting carries it.
    /// QueueHelper is what takes received messages off the queue and acts on them.
    /// </summary>
    public ClientConnectionTests()
    {
        GlobalVar.Set("userid", "Player_test");
        QueueHelper.Create();
    }

    public void Dispose() => _game.Dispose();

    static void Start(int tcpPort)
    {
        // Port 0 lets the system pick a free local UDP port for every test.
        Client.Configure(new ClientSettings { TcpPort = tcpPort, LocalUdpPort = 0 });
        // Init comes after Configure so that the client starts with this test's ports.
        Client.Init();
    }

    /// <summary>
    /// Takes the greeting off the stream, so the caller's next read returns the first real request.
    /// Reconnections greet too, so it serves for those as well.
    /// </summary>
    FakeConnection Connect(FakeGameServer server)
    {
        var connection = _game.Await(server.AcceptAsync(), "the client to connect");
        var hello = _game.Await(connection.ReadAsync(), "the greeting");
        Assert.Equal("hello", hello.Type);
        return connection;
    }

    /// <summary>
    /// Cuts the eight characters of "Server: " from each matching log line, so "Server: a" becomes
    /// "a", and keeps the log's order.
    /// </summary>
    List<string> ServerLines() =>
        _game.Logs.Where(l => l.Message.StartsWith("Server: ", StringComparison.Ordinal)).Select(l => l.Message[8..]).ToList();

    [Fact]
    public void FramesInOneReadAndFramesSplitAcrossReadsAreHandledOnceInArrivalOrder()
    {
        using var server = new FakeGameServer();
        Start(server.Port);
        var connection = Connect(server);

        // Holds two whole frames and the start of a third, cut inside the key "message". The next
        // write ends inside the $eof$ marker, so both the content and the end mark are split.
        connection.Send("""["type","logmessage","message","a"]$eof$["type","logmessage","message","b"]$eof$["type","logmessage","mes""");
        // Gives the client time to read this piece by itself; TCP may otherwise join the writes
        // into one read.
        Thread.Sleep(50);
        connection.Send("""sage","c"]$e""");
        Thread.Sleep(50);
        connection.Send("""of$["type","logmessage","message","d"]$eof$""");

        _game.PumpUntil(() => ServerLines().Count >= 4, "four messages");
        // Extra frames after the fourth message would bring a second handling of any of them to
        // light.
        _game.RunFrames(5);
        Assert.Equal(new[] { "a", "b", "c", "d" }, ServerLines());
        Assert.True(GlobalVar.Get("canplayonline", false));
    }

    [Fact]
    public void AFrameWithoutTypeOrWithAnOddElementCountIsNotQueued()
    {
        using var server = new FakeGameServer();
        Start(server.Port);
        var connection = Connect(server);

        // The first frame has no type and the second has three elements, so a key lacks its value.
        // The good frame comes last: once it is handled, the two before it have had their turn.
        connection.Send("""["message","untyped"]$eof$["type","logmessage","message"]$eof$["type","logmessage","message","last"]$eof$""");

        _game.PumpUntil(() => ServerLines().Count >= 1, "the last message");
        _game.RunFrames(5);
        Assert.Equal(new[] { "last" }, ServerLines());
    }

    [Fact]
    public void AfterTheServerClosesTheClientReconnectsAndPresentsTheTokenItWasIssued()
    {
        using var server = new FakeGameServer();
        Start(server.Port);
        var first = _game.Await(server.AcceptAsync(), "the first connection");
        var hello = _game.Await(first.ReadAsync(), "the first greeting");
        // The id is the "userid" that the constructor set.
        Assert.Equal(("Player_test", ""), (hello["id"], hello["token"]));

        first.Send("""["type","sessiontoken","token","secret-1"]$eof$""");
        // The token must be stored before the connection is closed, or the second greeting could
        // go out without it.
        _game.PumpUntil(() => PreferenceStore.GetString(Client.SessionTokenPreference) == "secret-1", "the token to be kept");
        first.Dispose();

        var second = _game.Await(server.AcceptAsync(), "the reconnection");
        var again = _game.Await(second.ReadAsync(), "the second greeting");
        Assert.Equal(("hello", "secret-1"), (again.Type!, again["token"]));
        Assert.True(_game.Logged(LogLevel.Warning, "Exception in listen to data TCP function."));
    }

    [Fact]
    public void AConnectionGivenUpAsSilentIsMadeAgainAndItsSilenceCountsFromTheLastFrame()
    {
        using var server = new FakeGameServer();
        Start(server.Port);
        var first = Connect(server);
        // The server can read the greeting before the client counts itself connected, so the
        // stopwatch starts only after this wait.
        _game.PumpUntil(() => Client.IsConnected, "the connection");
        var up = System.Diagnostics.Stopwatch.StartNew();
        // Makes the two ways of counting differ. Silence counted from the connection would be
        // about as long as the stopwatch's time, while silence counted from the frame is some 300
        // ms shorter; the check asks for 250 ms.
        Thread.Sleep(300);
        first.Send("""["type","logmessage","message","hi"]$eof$""");
        _game.PumpUntil(() => ServerLines().Count == 1, "the message");
        // Counted from the frame, which came at least 300 ms after the connection was up.
        Assert.True(Client.SinceHeard <= up.Elapsed - TimeSpan.FromMilliseconds(250), $"silent for {Client.SinceHeard}, up for {up.Elapsed}");

        // The reason given here becomes the start of the logged warning. The client then connects
        // again without another Init, and Connect accepts it.
        Client.DropConnection("Nothing heard");

        Connect(server);
        Assert.True(_game.Logged(LogLevel.Warning, "Nothing heard; the connection is given up and made again."));
    }

    [Fact]
    public async Task RequestsMadeWhileNoServerListensAreWrittenInOrderOnceOneDoesAndLaterOnesAtOnce()
    {
        // The port is bound but refuses connections, so the client has its address before the
        // server is open.
        using var server = new FakeGameServer(listen: false);
        Start(server.Port);
        // The number of frame tasks before any request waits; it must be the same afterwards.
        int tasks = FrameScheduler.Count;
        Client.SendMessageTCP(Client.R_IAMALIVE());
        Client.SendMessageTCP(Client.R_GETLEADERBOARD());
        // Makes sure an attempt has failed while both requests were waiting, so the reads below
        // show that they survive a refusal.
        _game.PumpUntil(() => _game.Logged(LogLevel.Warning, "Socket exception: "), "a refused attempt");
        Assert.False(Client.IsConnected);
        // Waiting requests sit in one queue; none keeps a task of its own polling for the connection.
        Assert.Equal(tasks, FrameScheduler.Count);

        server.Listen();
        var connection = Connect(server);
        Assert.Equal("iamalive", _game.Await(connection.ReadAsync(), "the first waiting request").Type);
        Assert.Equal("getleaderboard", _game.Await(connection.ReadAsync(), "the second waiting request").Type);

        Client.SendMessageTCP(Client.R_GETFRIENDREQUESTS());
        // Written inside the call: the server sees it without another frame being run.
        var direct = await connection.ReadAsync().WaitAsync(FakeGameServer.Patience);
        Assert.Equal("getfriendrequests", direct.Type);
    }

    [Fact]
    public void ATakenUdpPortMovesTheSocketToTheNextPortAndDatagramsAreQueued()
    {
        // Holds a system-chosen port on every local address for the whole test, so the client's
        // bind to the same number fails.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        int port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        Client.Configure(new ClientSettings { LocalUdpPort = port });

        Client.InitUDP();

        Assert.True(Client.initializedUDP);
        // Only a higher port is required, not exactly the next one, since that may be taken as
        // well.
        Assert.True(Client.udpPort > port);
        Assert.True(_game.Logged(LogLevel.Error, "Failed to initialize UDP socket on port " + port + " Trying on next port."));

        using var sender = new UdpClient();
        // Over UDP a message is one JSON object per datagram, without the $eof$ marker, yet it
        // ends in the same handling as a TCP frame.
        byte[] datagram = Encoding.ASCII.GetBytes("""{"type":"logmessage","message":"by udp"}""");
        sender.Send(datagram, datagram.Length, new IPEndPoint(IPAddress.Loopback, Client.udpPort));
        _game.PumpUntil(() => ServerLines().Contains("by udp"), "the datagram");
    }

    [Fact]
    public void AServerThatIsAwayIsTriedOnRealTimeWithGrowingWaitsByOneThread()
    {
        using var server = new FakeGameServer(listen: false);
        // At this scale a wait measured on the game clock would pass sixty times too fast.
        GameTime.TimeScale = 60;
        Start(server.Port);
        var loop = Client.clientReceiveThread;
        _game.PumpUntil(() => _game.Logged(LogLevel.Warning, "Socket exception: "), "the first refused attempt");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Long enough in real time for the retry after one second, but too short for a further one
        // when the waits grow.
        while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            _game.RunFrames(1);
            Thread.Sleep(1);
        }
        var attempts = _game.Logs.Where(l => l.Message.StartsWith("Socket exception: ", StringComparison.Ordinal)).ToList();
        // The first and one a second later; a check on the sped-up game clock would try every frame.
        Assert.True(attempts.Count <= 2, string.Join("\n", attempts));
        // Neither the failed attempts nor the later success may replace the receive thread.
        Assert.Same(loop, Client.clientReceiveThread);

        server.Listen();
        Connect(server);
        Assert.Same(loop, Client.clientReceiveThread);
    }

    [Fact]
    public void RepeatedUpdatesWhileOfflineGoOutOnceWithTheNewestValues()
    {
        using var server = new FakeGameServer(listen: false);
        Start(server.Port);
        int count = 0;
        // The fifty updates share the key "sample" and so fill one waiting place; with the
        // keep-alive that makes two. The lambda captures the one variable declared outside the
        // loop, which stands at 51 when the loop ends. The expected "51" therefore shows that the
        // text is built on sending, not on queueing.
        for (count = 1; count <= 50; count++)
            Client.SendWhenConnected("sample", () => Client.MyDictionaryToJson(new Protocol.WireMessage { { "type", "sample" }, { "count", count.ToString(System.Globalization.CultureInfo.InvariantCulture) } }));
        Client.SendMessageTCP(Client.R_IAMALIVE());
        Assert.Equal(2, Client.WaitingRequests);

        server.Listen();
        var connection = Connect(server);
        // The repeated update keeps its place ahead of the request made after it.
        var sample = _game.Await(connection.ReadAsync(), "the repeated update");
        Assert.Equal(("sample", "51"), (sample.Type!, sample["count"]));
        Assert.Equal("iamalive", _game.Await(connection.ReadAsync(), "the request after it").Type);
        Assert.Equal(0, Client.WaitingRequests);
    }

    [Fact]
    public void AUdpSocketClosedAsItsThreadStartsEndsTheThreadQuietly()
    {
        var halfClosed = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var inner = halfClosed.Client;
        // What a close leaves while the thread is on its way in: the socket class without its socket.
        halfClosed.Client = null!;
        inner.Dispose();
        // A socket that was never bound fails its first receive.
        using var unbound = new UdpClient();

        foreach (var socket in new[] { halfClosed, unbound })
        {
            Exception? escaped = null;
            var thread = new Thread(() =>
            {
                try
                {
                    Client.ListenForDataUDP(socket);
                }
                catch (Exception e)
                {
                    escaped = e;
                }
            });
            thread.Start();
            // Join also makes it certain that the thread has finished with "escaped" before it is
            // read.
            Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the receive thread should end once its socket is gone");
            // Nothing reaches the thread's top, where it would end the process.
            Assert.Null(escaped);
        }
        // Only the failed receive is worth a warning; a socket closed before the thread got to it is not.
        Assert.Equal(1, _game.Logs.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Socket exception: ", StringComparison.Ordinal)));
    }
}
