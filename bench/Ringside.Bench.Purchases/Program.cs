using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ringside.Protocol;
using Ringside.Server;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

// What a purchase costs the game server against a plain account read, both asked over loopback by a player of
// its own, in one run over one SQLite file: a pack bought, a pack opened and its cards sold again (each a database
// transaction written before the answer; selling keeps the collection the same size from round to round) against
// "getdata". Then whether purchases slow another player's reads: that player's reads alone and while other
// players buy, open and sell without pause.
int Option(string flag, int fallback) =>
    args.SkipWhile(a => a != flag).Skip(1).FirstOrDefault() is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
int rounds = Option("--rounds", 400);
int buyers = Option("--buyers", 4);

string db = Path.Combine(Path.GetTempPath(), "ringside-bench-purchases-" + Guid.NewGuid().ToString("N") + ".db");
try
{
    await using var database = await Database.OpenSqliteAsync(db);
    var players = new PlayerStore(database);
    var starter = StarterAccount.Create(CardCatalogue.LoadDefault());
    // Enough coins for every pack the run buys.
    async Task<string> MakeAsync(string id)
    {
        string token = SessionTokens.Issue();
        await players.CreateAsync(id, SessionTokens.Hash(token), starter with { Coins = 1_000_000_000 });
        return token;
    }
    await using var server = new GameServer(new ServerSettings { Bind = IPAddress.Loopback, Port = 0, UdpPort = 0 }, database,
        CardCatalogue.LoadDefault(), new ServerLog(_ => { }), new ServerLimits { MaxConnectionsPerAddress = 1000, FramesPerSecond = 100_000, BurstFrames = 100_000 });
    server.Start();

    using var shopper = await Player.JoinAsync(server.TcpEndPoint, "Bench_shopper", await MakeAsync("Bench_shopper"));
    using var reader = await Player.JoinAsync(server.TcpEndPoint, "Bench_reader", await MakeAsync("Bench_reader"));
    var others = new List<Player>();
    for (int i = 0; i < buyers; i++)
        others.Add(await Player.JoinAsync(server.TcpEndPoint, "Bench_buyer" + i, await MakeAsync("Bench_buyer" + i)));

    // Warm-up: connections, statements and code paths.
    for (int i = 0; i < 30; i++)
    {
        await shopper.ReadAsync();
        await shopper.BuyAndOpenAsync();
    }

    // Interleaved, so load elsewhere on the machine falls on each alike.
    var read = new List<double>();
    var buy = new List<double>();
    var open = new List<double>();
    var sell = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        read.Add(await shopper.ReadAsync());
        var (b, o, s) = await shopper.BuyAndOpenAsync();
        buy.Add(b);
        open.Add(o);
        sell.Add(s);
    }
    Console.WriteLine($"{rounds} rounds on SQLite, load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
    Console.WriteLine($"account read (baseline): median {Median(read):F0} us");
    Console.WriteLine($"pack bought:             median {Median(buy):F0} us  ratio {Median(buy) / Median(read):F2}");
    Console.WriteLine($"pack opened:             median {Median(open):F0} us  ratio {Median(open) / Median(read):F2}");
    Console.WriteLine($"its five cards sold:     median {Median(sell):F0} us  ratio {Median(sell) / Median(read):F2}");

    // Another player's reads, alone and then while the buyers buy, open and sell as fast as the server answers.
    var alone = new List<double>();
    for (int i = 0; i < rounds; i++)
        alone.Add(await reader.ReadAsync());
    using var busy = new CancellationTokenSource();
    var buying = others.Select(p => Task.Run(async () =>
    {
        while (!busy.IsCancellationRequested)
            await p.BuyAndOpenAsync();
    })).ToList();
    var during = new List<double>();
    for (int i = 0; i < rounds; i++)
        during.Add(await reader.ReadAsync());
    busy.Cancel();
    await Task.WhenAll(buying);
    Console.WriteLine($"another player's read alone:                median {Median(alone):F0} us, 99th {Percentile(alone, 0.99):F0} us");
    Console.WriteLine($"the same while {buyers} players buy, open, sell: median {Median(during):F0} us, 99th {Percentile(during, 0.99):F0} us  " +
        $"ratio {Median(during) / Median(alone):F2} (99th {Percentile(during, 0.99) / Percentile(alone, 0.99):F2})");
    foreach (var p in others)
        p.Dispose();
}
finally
{
    foreach (string file in new[] { db, db + "-wal", db + "-shm" })
        File.Delete(file);
}
return 0;

static double Median(List<double> values) => Percentile(values, 0.5);

static double Percentile(List<double> values, double share)
{
    var sorted = values.Order().ToList();
    return sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
}

/// <summary>One player's connection: writes object frames, reads the server's array frames, times each round trip.</summary>
sealed class Player(TcpClient tcp, string id) : IDisposable
{
    readonly NetworkStream _stream = tcp.GetStream();
    readonly FrameSplitter _splitter = new(16 * 1024 * 1024);
    readonly Queue<string> _frames = new();
    readonly byte[] _buffer = new byte[64 * 1024];
    int _requests;

    public static async Task<Player> JoinAsync(IPEndPoint server, string id, string token)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync(server);
        var player = new Player(tcp, id);
        await player.SendAsync(new WireMessage { { "type", "hello" }, { "id", id }, { "token", token } });
        await player.ReadAsync();
        return player;
    }

    /// <summary>One "getdata" round trip, in microseconds.</summary>
    public Task<double> ReadAsync() => TimedAsync(new WireMessage { { "type", "getdata" }, { "id", id }, { "name", id } }, "getdata");

    /// <summary>A basic pack bought, opened, and its cards sold: each round trip in microseconds.</summary>
    public async Task<(double Buy, double Open, double Sell)> BuyAndOpenAsync()
    {
        double buy = await TimedAsync(Change("buypack", ("pack", "1")), "accountchange");
        double open = await TimedAsync(Change("openpack", ("pack", "1")), "accountchange");
        string won = string.Join("$", _last!["woncards"].Split('_').Select(e => e[(e.LastIndexOf('$') + 1)..]));
        double sell = await TimedAsync(Change("sellcards", ("carduserids", won)), "accountchange");
        return (buy, open, sell);
    }

    WireMessage Change(string type, (string Key, string Value) value) =>
        new() { { "type", type }, { "requestid", id + "-" + (++_requests).ToString(CultureInfo.InvariantCulture) }, { value.Key, value.Value } };

    WireMessage? _last;

    async Task<double> TimedAsync(WireMessage request, string answer)
    {
        long start = Stopwatch.GetTimestamp();
        await SendAsync(request);
        WireMessage got;
        do
            got = await ReceiveAsync();
        while (got.Type != answer);
        double took = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        if (answer == "accountchange" && got["outcome"] != "done")
            throw new InvalidOperationException($"{request.Type} was refused: {got["reason"]}");
        _last = got;
        return took;
    }

    Task SendAsync(WireMessage message) => _stream.WriteAsync(FrameWriter.ToObjectFrameBytes(message)).AsTask();

    async Task<WireMessage> ReceiveAsync()
    {
        while (_frames.Count == 0)
        {
            int read = await _stream.ReadAsync(_buffer);
            if (read == 0)
                throw new IOException("The server closed the connection.");
            foreach (string frame in _splitter.Feed(_buffer.AsSpan(0, read)))
                _frames.Enqueue(frame);
        }
        return FrameParser.ParseArray(_frames.Dequeue());
    }

    public void Dispose() => tcp.Dispose();
}
