using System.Net;
using System.Net.Sockets;
using Ringside.Game.Net;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Net;

/// <summary>A loopback stand-in for the game server: accepts the client, reads its object frames, writes raw text.</summary>
public sealed class FakeGameServer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly List<FakeConnection> _connections = new();

    /// <summary>Binds a port the system chose; without <paramref name="listen"/> it refuses connections until <see cref="Listen"/>.</summary>
    public FakeGameServer(bool listen = true)
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        if (listen)
            Listen();
    }

    public int Port { get; }

    /// <summary>Starts taking connections; the port was this server's all along, so nothing else can have taken it.</summary>
    public void Listen() => _socket.Listen();

    public async Task<FakeConnection> AcceptAsync()
    {
        var client = new TcpClient { Client = await _socket.AcceptAsync().WaitAsync(Patience) };
        var connection = new FakeConnection(client);
        lock (_connections)
            _connections.Add(connection);
        return connection;
    }

    public void Dispose()
    {
        _socket.Dispose();
        lock (_connections)
            foreach (var c in _connections)
                c.Dispose();
    }
}

public sealed class FakeConnection : IDisposable
{
    readonly TcpClient _client;
    readonly NetworkStream _stream;
    readonly FrameSplitter _splitter = new();
    readonly Queue<string> _frames = new();
    readonly byte[] _buffer = new byte[8192];

    public FakeConnection(TcpClient client)
    {
        _client = client;
        _stream = client.GetStream();
    }

    /// <summary>The next frame the client wrote, parsed.</summary>
    public async Task<WireMessage> ReadAsync()
    {
        using var limit = new CancellationTokenSource(FakeGameServer.Patience);
        while (_frames.Count == 0)
        {
            int read = await _stream.ReadAsync(_buffer, limit.Token);
            if (read == 0)
                throw new IOException("The client closed the connection.");
            foreach (var frame in _splitter.Feed(_buffer.AsSpan(0, read)))
                _frames.Enqueue(frame);
        }
        return FrameParser.ParseObject(_frames.Dequeue());
    }

    public void Send(string text)
    {
        _stream.Write(FrameWriter.ToAsciiBytes(text));
        _stream.Flush();
    }

    public void Dispose() => _client.Dispose();
}

static class Frames
{
    /// <summary>Pumps the game until the condition holds, for at most <paramref name="limit"/> (the fake server's patience by default).</summary>
    public static void PumpUntil(this HeadlessGame game, Func<bool> condition, string what, TimeSpan? limit = null) =>
        game.PumpUntil(condition, what, limit ?? FakeGameServer.Patience);

    /// <summary>
    /// Takes the client's connection and its greeting, then pumps until the client counts itself connected, which it
    /// does only after writing the greeting: until then a tap that needs the server is told there is none and sends
    /// nothing, so a test that went on at once would wait for a request that never comes.
    /// </summary>
    public static FakeConnection AcceptGreeted(this HeadlessGame game, FakeGameServer server)
    {
        var connection = game.Await(server.AcceptAsync(), "the client to connect");
        Assert.Equal("hello", game.Await(connection.ReadAsync(), "the greeting").Type);
        game.PumpUntil(() => Client.IsConnected, "the client to count itself connected");
        return connection;
    }

    /// <summary>
    /// The client's next request but the account's own traffic on the same connection (its reads, the season's, and its
    /// "update...onserver" uploads), which is passed over; so is the keep-alive the game writes every 5 s of real time
    /// (a test on a busy machine runs that long) unless <paramref name="passKeepAlive"/> is false.
    /// </summary>
    public static WireMessage NextMatchRequest(this HeadlessGame game, FakeConnection connection, bool passKeepAlive = true) =>
        game.NextRequest(connection, request => !IsAccountTraffic(request) && !(passKeepAlive && request.Type == "iamalive"), "a request");

    /// <summary>
    /// The client's next request that <paramref name="wanted"/> takes, passing over the rest. The menu and the battle
    /// keep writing on their own ("iamalive" every few seconds), so the patience is for the whole search, not each
    /// read: a request that never comes fails here instead of being waited for forever.
    /// </summary>
    public static WireMessage NextRequest(this HeadlessGame game, FakeConnection connection, Func<WireMessage, bool> wanted, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < FakeGameServer.Patience)
        {
            var request = game.Await(connection.ReadAsync(), what);
            if (wanted(request))
                return request;
        }
        throw new TimeoutException("Gave up waiting for " + what + ".");
    }

    public static bool IsAccountTraffic(WireMessage request) =>
        request.Type is "getdata" or "getseason" or "getfriendrequests" or "getuserpp" || request.Type?.StartsWith("update", StringComparison.Ordinal) == true;

    /// <summary>Pumps frames until the task ends and returns its result.</summary>
    public static T Await<T>(this HeadlessGame game, Task<T> task, string what)
    {
        game.PumpUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }
}
