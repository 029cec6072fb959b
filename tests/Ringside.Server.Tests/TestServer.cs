using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Tests;

/// <summary>The real server on 127.0.0.1 with system-chosen ports, over a test database, with its log kept.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    public static readonly CardCatalogue Catalogue = CardCatalogue.LoadDefault();

    readonly ConcurrentQueue<string> _log = new();
    readonly List<(string Text, TaskCompletionSource Seen)> _watches = new();
    GameServer _server;

    readonly Ringside.Server.Matches.MatchPacing? _pacing;
    readonly TimeProvider? _time;

    TestServer(TestDatabase database, ServerLimits limits, Ringside.Server.Matches.MatchPacing? pacing, TimeProvider? time)
    {
        Database = database;
        Limits = limits;
        _pacing = pacing;
        _time = time;
        _server = NewServer();
    }

    public TestDatabase Database { get; }
    public ServerLimits Limits { get; }
    public IReadOnlyCollection<string> Log => _log;
    public int TcpPort => _server.TcpEndPoint.Port;
    public Ringside.Server.Matches.Matchmaker Matches => _server.Matches;
    public IEnumerable<string> RequestTypes => _server.RequestTypes;
    public SeasonKeeper Seasons => _server.Seasons;

    // Every test player connects from 127.0.0.1, so the limits per address are raised where a test does not set them.
    // Test players send no "iamalive", so the silence limit is long too.
    public static readonly ServerLimits Roomy = new() { MaxConnectionsPerAddress = 1000, NewAccountsPerAddress = 1000, SilenceLimit = TimeSpan.FromMinutes(5) };

    /// <summary>A server on a fresh database; <paramref name="time"/> is its clock (the queue's search windows, the seasons' UTC clock).</summary>
    public static async Task<TestServer> StartAsync(string backend = Backends.Sqlite, ServerLimits? limits = null, Ringside.Server.Matches.MatchPacing? pacing = null,
        TimeProvider? time = null)
    {
        var server = new TestServer(await Backends.CreateAsync(backend), limits ?? Roomy, pacing, time);
        server._server.Start();
        return server;
    }

    // Rooms deal from seeds 10, 11, 12... so a test's battles are dealt the same way every run; seed 10 deals both
    // players of the test deck wrestlers and move cards early, and lets the host begin.
    long _lastSeed = 9;

    GameServer NewServer()
    {
        var server = new GameServer(new ServerSettings { Bind = IPAddress.Loopback, Port = 0, UdpPort = 0 }, Database.Database, Catalogue,
            new ServerLog(Write), Limits, _pacing, _time);
        server.Matches.RoomSeeds = () => Interlocked.Increment(ref _lastSeed);
        return server;
    }

    void Write(string line)
    {
        _log.Enqueue(line);
        lock (_watches)
            foreach (var (text, seen) in _watches)
                if (line.Contains(text, StringComparison.Ordinal))
                    seen.TrySetResult();
    }

    /// <summary>Waits, up to the patience, for a log line containing <paramref name="text"/>.</summary>
    public Task WaitForLogAsync(string text)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_watches)
            _watches.Add((text, seen));
        if (_log.Any(l => l.Contains(text, StringComparison.Ordinal)))
            seen.TrySetResult();
        return seen.Task.WaitAsync(Patience);
    }

    /// <summary>Waits, up to the patience, until the server no longer reaches the player (a closed socket is noticed
    /// by its receive loop, not at once).</summary>
    public async Task WaitUntilOfflineAsync(string playerId)
    {
        using var deadline = new CancellationTokenSource(Patience);
        while (_server.IsOnline(playerId))
            await Task.Delay(10, deadline.Token);
    }

    /// <summary>Changes a player's stored account as a server change would (a test's way to give coins, cards or packs).</summary>
    public Task SetAccountAsync(string playerId, Func<Storage.PlayerRecord, Storage.PlayerRecord> change) =>
        _server.Players.PerformAsync(playerId, "test-" + Guid.NewGuid().ToString("N"),
            (account, _, _) => Task.FromResult(Storage.AccountChange.Done(change(account))));

    /// <summary>Sets a player's objectives of the day (kind, target), with no progress.</summary>
    public Task SetObjectivesAsync(string playerId, params (int Kind, int Target)[] objectives) =>
        _server.Players.PerformAsync(playerId, "test-" + Guid.NewGuid().ToString("N"), async (account, db, transaction) =>
        {
            var today = await _server.Players.DailyAsync(db, transaction, playerId);
            await Storage.PlayerStore.SetDailyAsync(db, transaction, playerId,
                today with { Objectives = [.. objectives.Select(o => new Rules.ObjectiveState(o.Kind, 0, o.Target, false))] });
            return Storage.AccountChange.Done(account);
        });

    /// <summary>Sets a player's leaderboard score, as judged score-event wins would.</summary>
    public Task SetScoreAsync(string playerId, long score) => _server.Players.SetScoreAsync(playerId, score);

    /// <summary>The wins and losses the server counts for the player's profile.</summary>
    public Task<(long Wins, long Losses)> ResultsAsync(string playerId) => _server.Players.ResultsAsync(playerId);

    public bool Logged(string text) => _log.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Stops the server and starts a new one on the same database, opened again.</summary>
    public async Task RestartAsync(string backend)
    {
        await _server.DisposeAsync();
        await Database.ReopenAsync(backend);
        _server = NewServer();
        _server.Start();
    }

    /// <summary>A raw connection that has not greeted the server yet.</summary>
    public async Task<TestClient> ConnectRawAsync(int? receiveBufferBytes = null)
    {
        var tcp = new TcpClient();
        if (receiveBufferBytes is { } bytes)
            tcp.ReceiveBufferSize = bytes;
        await tcp.ConnectAsync(_server.TcpEndPoint).WaitAsync(Patience);
        return new TestClient(tcp);
    }

    /// <summary>A new player's connection: greeted, its token issued, its name sent with a first account request.</summary>
    public async Task<TestClient> JoinAsync(string playerId, string? name = null, int? receiveBufferBytes = null)
    {
        var client = await ConnectRawAsync(receiveBufferBytes);
        client.Server = this;
        await client.GreetAsNewAsync(playerId, name);
        return client;
    }

    /// <summary>Another connection of a known player, presenting its token.</summary>
    public Task<TestClient> ReconnectAsync(TestClient earlier) => ReconnectAsync(earlier.PlayerId, earlier.Token, earlier.Name);

    /// <summary>A connection of a known player, presenting its token.</summary>
    public async Task<TestClient> ReconnectAsync(string playerId, string token, string name)
    {
        var client = await ConnectRawAsync();
        await client.SendAsync("type", "hello", "id", playerId, "token", token);
        client.PlayerId = playerId;
        client.Server = this;
        client.Name = name;
        client.Token = token;
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        await Database.DisposeAsync();
    }
}

/// <summary>A test's side of one connection: writes the client's object frames, reads the server's array frames.</summary>
public sealed class TestClient(TcpClient tcp) : IDisposable
{
    readonly NetworkStream _stream = tcp.GetStream();
    readonly FrameSplitter _splitter = new(16 * 1024 * 1024);
    readonly Queue<string> _frames = new();
    // Messages read past by a sync, handed out again by the next receives.
    readonly Queue<WireMessage> _held = new();
    readonly byte[] _buffer = new byte[64 * 1024];

    public string PlayerId { get; set; } = "";
    /// <summary>The server this player joined, to set up its account.</summary>
    public TestServer? Server { get; set; }
    public string Name { get; set; } = "";
    public string Token { get; set; } = "";
    /// <summary>The cards the server dealt this player in its battle, in the order dealt, less the ones taken to be placed.</summary>
    public List<Ringside.Rules.CardState> Hand { get; } = new();
    /// <summary>Every card the server dealt this player, in the order dealt.</summary>
    public List<Ringside.Rules.CardState> Dealt { get; } = new();

    public Task SendAsync(params string[] pairs)
    {
        var message = new WireMessage();
        for (int i = 0; i < pairs.Length; i += 2)
            message.Add(pairs[i], pairs[i + 1]);
        return SendRawAsync(FrameWriter.ToObjectFrame(message));
    }

    public async Task SendRawAsync(string text) => await _stream.WriteAsync(FrameWriter.ToAsciiBytes(text));

    /// <summary>Greets the server as a new player: its token issued, its name sent with a first account request.</summary>
    public async Task GreetAsNewAsync(string playerId, string? name = null)
    {
        await SendAsync("type", "hello", "id", playerId, "token", "");
        var issued = await ReceiveAsync();
        Assert.Equal("sessiontoken", issued.Type);
        PlayerId = playerId;
        Name = name ?? playerId + "Name";
        Token = issued["token"];
        Assert.Equal("getdata", (await GetDataAsync()).Type);
    }

    /// <summary>The next message from the server; fails when none comes within the patience or the server closes.</summary>
    public async Task<WireMessage> ReceiveAsync()
    {
        if (_held.Count > 0)
            return _held.Dequeue();
        using var limit = new CancellationTokenSource(TestServer.Patience);
        while (_frames.Count == 0)
        {
            int read = await _stream.ReadAsync(_buffer, limit.Token);
            if (read == 0)
                throw new IOException("The server closed the connection.");
            foreach (string frame in _splitter.Feed(_buffer.AsSpan(0, read)))
                _frames.Enqueue(frame);
        }
        return FrameParser.ParseArray(_frames.Dequeue());
    }

    /// <summary>
    /// The next message that is not a "timer" tick or a waiting player's "searching" window (nor of the type
    /// <paramref name="skipping"/> names); fails unless it is of <paramref name="type"/>.
    /// </summary>
    public async Task<WireMessage> ExpectAsync(string type, string? skipping = null)
    {
        WireMessage message;
        do
            message = await ReceiveAsync();
        while ((message.Type is "timer" or "searching" && type != message.Type) || (skipping != null && message.Type == skipping));
        Assert.True(message.Type == type, $"{PlayerId} expected \"{type}\" but got \"{message.Type}\"");
        return message;
    }

    /// <summary>True when the server closes the connection before sending anything more.</summary>
    public async Task<bool> ClosedByServerAsync()
    {
        using var limit = new CancellationTokenSource(TestServer.Patience);
        try
        {
            return await _stream.ReadAsync(_buffer, limit.Token) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>True when the connection ends (closed or reset by the server) within the patience, whatever was still on its way.</summary>
    public async Task<bool> EndsAsync()
    {
        using var limit = new CancellationTokenSource(TestServer.Patience);
        try
        {
            while (await _stream.ReadAsync(_buffer, limit.Token) > 0)
            {
            }
            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>The server's account answer for this player; other messages read meanwhile are kept for later.</summary>
    public async Task<WireMessage> GetDataAsync()
    {
        await SendAsync("type", "getdata", "id", PlayerId, "name", Name);
        var passed = new List<WireMessage>();
        WireMessage message;
        while ((message = await ReceiveAsync()).Type != "getdata")
            passed.Add(message);
        var rest = _held.ToList();
        _held.Clear();
        foreach (var m in passed.Concat(rest))
            _held.Enqueue(m);
        return message;
    }

    /// <summary>Sends an economy request with its request ID and the given keys; the server's "accountchange" answer.</summary>
    public async Task<WireMessage> ChangeAsync(string type, string requestId, params string[] pairs)
    {
        await SendAsync(["type", type, "requestid", requestId, .. pairs]);
        return await ExpectAsync("accountchange");
    }

    /// <summary>Waits until the server has handled everything sent so far on this connection; other messages read meanwhile are kept.</summary>
    public Task SyncAsync() => GetDataAsync();

    public void Dispose() => tcp.Dispose();
}
