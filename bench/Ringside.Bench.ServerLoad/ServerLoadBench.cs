using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Ringside.Protocol;

namespace Ringside.Bench.ServerLoad;

/// <summary>
/// The phases of one run: echo baseline with its memory per connection, idle connections on a fresh game server,
/// "getdata", update requests, how long the database takes to hold the last updates, then greeted idle connections.
/// </summary>
sealed class ServerLoadBench(BenchOptions options)
{
    const int EchoFrameBytes = 150;

    // Each change of the account (the deck the player picks, of starter cards, in turn one of two), followed by
    // "getdata" in the same write (as the game writes the requests that waited for a connection): the server
    // answers a connection's requests in order, and performs a change in the database before it answers it.
    static readonly string[] Decks = ["0$1$2$3$4", "4$3$2$1$0"];

    static byte[] Change(string playerId, int turn) =>
        Bytes(Message("setdeck", ("requestid", playerId + "-" + turn.ToString(CultureInfo.InvariantCulture)), ("deckcards", Decks[turn % Decks.Length])));

    public async Task RunAsync()
    {
        Console.WriteLine($"{options.Connections} active connections over {options.Sources} source addresses, {options.Seconds} s per phase");
        var (echoBefore, echoMemory) = await MeasureEchoAsync();
        Report("echo before (150-byte frames)", echoBefore, echoBefore);
        ReportMemory("echo", echoMemory, echoMemory);

        string folder = Path.Combine(Path.GetTempPath(), "ringside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Idle connections on a fresh server, which holds nothing of earlier work; the phases after run on another.
            double idleBeforeGreeting;
            using (var fresh = StartServer(Path.Combine(folder, "idle.db")))
                idleBeforeGreeting = await IdlePerConnectionAsync(fresh, c => Task.CompletedTask);
            string database = Path.Combine(folder, "bench.db");
            using var server = StartServer(database);
            await SettleAsync();
            long started = server.ResidentBytes();
            var getData = new Dictionary<LoadConnection, byte[]>();
            var turn = new Dictionary<LoadConnection, int>();
            async Task GetDataTrip(LoadConnection c)
            {
                await c.SendAsync(getData[c]);
                await c.ReceiveFrameAsync();
            }
            async Task UpdateTrip(LoadConnection c)
            {
                await c.SendAsync(Change(c.PlayerId, turn[c]++).Concat(getData[c]).ToArray());
                // The change's own answer, then the account's.
                await c.ReceiveFrameAsync();
                await c.ReceiveFrameAsync();
            }
            async Task<List<LoadConnection>> JoinPlayersAsync(int count, string prefix)
            {
                var joined = await JoinAsync(server.Port, count, prefix);
                foreach (var p in joined)
                    (getData[p], turn[p]) = (GetDataBytes(p.PlayerId), 0);
                return joined;
            }
            var warm = await JoinPlayersAsync(WarmUpConnections, "warm_");
            await MeasureAsync(warm, GetDataTrip, 1, TimeSpan.Zero);
            await MeasureAsync(warm, UpdateTrip, 1, TimeSpan.Zero);
            foreach (var w in warm)
                w.Dispose();
            await SettleAsync();
            long beforePlayers = server.ResidentBytes();
            var players = await JoinPlayersAsync(options.Connections, "bench_");
            // The load on a shared machine drifts, so the game server's phases sit between two echo runs and are
            // compared with their mean; the echo's connections are closed meanwhile.

            var getDataResult = await MeasureAsync(players, GetDataTrip);
            Report("getdata", getDataResult, echoBefore);

            var updateResult = await MeasureAsync(players, UpdateTrip);
            Report("update + getdata", updateResult, echoBefore);
            long afterActive = server.ResidentBytes();
            await MeasureStoredAsync(players, database);

            foreach (var p in players)
                p.Dispose();
            var (echoAfter, _) = await MeasureEchoAsync();
            var echo = new Result((echoBefore.PerSecond + echoAfter.PerSecond) / 2, Math.Max(echoBefore.P99Milliseconds, echoAfter.P99Milliseconds));
            Report("echo after", echoAfter, echoAfter);
            Report("getdata against the mean echo", getDataResult, echo);
            Report("update + getdata against the mean echo", updateResult, echo);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  that is {2 * updateResult.PerSecond:F0} requests/s, ratio to the echo's round trips {2 * updateResult.PerSecond / echo.PerSecond:F2}"));
            // The idle connections greet as the players, whose own connections are closed by now.
            double idleGreeted = await IdlePerConnectionAsync(server, c =>
            {
                var player = players[c.Index % players.Count];
                return c.Connection.SendAsync(Message("hello", ("id", player.PlayerId), ("token", player.Token))).AsTask();
            });
            ReportMemory("game server", new Memory(idleBeforeGreeting, (afterActive - started) / (double)options.Connections,
                (afterActive - beforePlayers) / (double)options.Connections), echoMemory);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  idle greeted, each bound to an account: {idleGreeted / 1024:F2} KB per connection, ratio to the echo's idle {idleGreeted / echoMemory.Idle:F2}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static ChildProcess StartServer(string database) =>
        StartServer(database, "--max-frames-per-second", "100000",
            "--max-connections-per-address", "1000000", "--max-new-accounts-per-address", "1000000");

    /// <summary>A fresh game server on its own port with its SQLite file at <paramref name="database"/>.</summary>
    internal static ChildProcess StartServer(string database, params string[] limits) =>
        ChildProcess.Start("Ringside.Server", ["--bind", "127.0.0.1", "--port", "0", "--udp-port", "0", "--db", database, .. limits]);

    // The echo runs with the runtime's default compilation (tiered, with profile-guided optimisation) and the
    // collector the game server has; the load side keeps its own settings.
    static ChildProcess StartEcho() =>
        ChildProcess.Start("Ringside.Bench.ServerLoad", ["echo-server"], ("DOTNET_TieredCompilation", "1"), ("DOTNET_gcServer", "0"));

    /// <summary>The echo's round trips, and its memory per connection idle and active, each on a fresh process.</summary>
    async Task<(Result, Memory)> MeasureEchoAsync()
    {
        double idle;
        using (var fresh = StartEcho())
            idle = await IdlePerConnectionAsync(fresh, _ => Task.CompletedTask);
        using var echo = StartEcho();
        await SettleAsync();
        long started = echo.ResidentBytes();
        byte[] frame = EchoFrame();
        async Task RoundTrip(LoadConnection c)
        {
            await c.SendAsync(frame);
            await c.ReceiveBytesAsync(frame.Length);
        }
        var warm = await OpenAsync(echo.Port, WarmUpConnections, options.Sources);
        await MeasureAsync(warm, RoundTrip, 1, TimeSpan.Zero);
        foreach (var w in warm)
            w.Dispose();
        await SettleAsync();
        long before = echo.ResidentBytes();
        var connections = await OpenAsync(echo.Port, options.Connections, options.Sources);
        var result = await MeasureAsync(connections, RoundTrip);
        long after = echo.ResidentBytes();
        foreach (var c in connections)
            c.Dispose();
        return (result, new Memory(idle, (after - started) / (double)options.Connections, (after - before) / (double)options.Connections));
    }

    /// <summary>
    /// Each player sends its profile once more, with a count in it no earlier update had, and the database file is
    /// read until every one is there: how long the server takes to store what it answered for from memory.
    /// </summary>
    async Task MeasureStoredAsync(List<LoadConnection> players, string database)
    {
        const string Marker = "424242";
        await Task.WhenAll(players.Select(async c =>
        {
            string profile = string.Join(ProfileSeparator, c.PlayerId, c.PlayerId, "7", Marker, "0", "5", "None", "120");
            await c.SendAsync(Bytes(Message("updateprofileonserver", ("playerid", c.PlayerId), ("profile", profile))).Concat(GetDataBytes(c.PlayerId)).ToArray());
            await c.ReceiveFrameAsync();
        }));
        var answered = Stopwatch.StartNew();
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly }.ToString());
        await connection.OpenAsync();
        await using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players WHERE profile LIKE @marker";
        count.Parameters.AddWithValue("@marker", "%" + ProfileSeparator + Marker + ProfileSeparator + "%");
        long stored = 0;
        while (answered.Elapsed < TimeSpan.FromSeconds(60) && (stored = (long)(await count.ExecuteScalarAsync())!) < players.Count)
            await Task.Delay(5);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stored: the last update of {stored} of {players.Count} players was in the database {answered.Elapsed.TotalMilliseconds:F0} ms after its answer, " +
            $"{stored / answered.Elapsed.TotalSeconds:F0} accounts written per second"));
    }

    const string ProfileSeparator = "$psep$";

    /// <summary>A frame of the game's form padded to exactly 150 bytes.</summary>
    static byte[] EchoFrame()
    {
        string bare = FrameWriter.ToObjectFrame(Message("getdata", ("id", "bench_0"), ("name", "")));
        string padded = FrameWriter.ToObjectFrame(Message("getdata", ("id", "bench_0"), ("name", new string('x', EchoFrameBytes - bare.Length))));
        return Encoding.ASCII.GetBytes(padded);
    }

    async Task<List<LoadConnection>> JoinAsync(int port, int count, string prefix)
    {
        var connections = await OpenAsync(port, count, options.Sources);
        await Task.WhenAll(connections.Select(async (c, i) =>
        {
            c.PlayerId = prefix + i.ToString(CultureInfo.InvariantCulture);
            await c.SendAsync(Message("hello", ("id", c.PlayerId), ("token", "")));
            c.Token = FrameParser.ParseArray(await c.ReceiveFrameAsync())["token"];
            await c.SendAsync(GetDataBytes(c.PlayerId));
            await c.ReceiveFrameAsync();
        }));
        return connections;
    }

    /// <summary>
    /// Opens the idle connections, each first doing what <paramref name="greet"/> does, and returns the server's
    /// memory per connection in bytes; the connections are closed again.
    /// </summary>
    async Task<double> IdlePerConnectionAsync(ChildProcess server, Func<(LoadConnection Connection, int Index), Task> greet)
    {
        await SettleAsync();
        long before = server.ResidentBytes();
        var idle = await OpenAsync(server.Port, options.Idle, options.Sources);
        await Task.WhenAll(idle.Select((c, i) => greet((c, i))));
        await SettleAsync();
        long after = server.ResidentBytes();
        foreach (var c in idle)
            c.Dispose();
        return (after - before) / (double)options.Idle;
    }

    void ReportMemory(string what, Memory memory, Memory echo) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} memory: {memory.Idle / 1024:F2} KB per idle connection ({options.Idle}, fresh process, nothing sent), ratio to echo {memory.Idle / echo.Idle:F2}; " +
            $"{memory.Active / 1024:F2} KB per active connection ({options.Connections}, from the fresh process), ratio to echo {memory.Active / echo.Active:F2}; " +
            $"{memory.ActiveWarm / 1024:F2} KB after {WarmUpConnections} connections warmed it up, ratio to echo {memory.ActiveWarm / echo.ActiveWarm:F2} (targets <= 2.00)"));

    /// <summary>
    /// Memory per connection in bytes: idle, and while answering round trips, counted from the fresh process and from
    /// after the warm-up (what a connection adds, without the process's one-time costs: its code compiled, its pools).
    /// </summary>
    readonly record struct Memory(double Idle, double Active, double ActiveWarm);

    // Connections that go through the round trips once before active memory is read the second time.
    const int WarmUpConnections = 50;

    // Greetings are handled and freed memory given back before the resident size is read.
    internal static Task SettleAsync() => Task.Delay(TimeSpan.FromSeconds(3));

    internal static async Task<List<LoadConnection>> OpenAsync(int port, int count, int sources)
    {
        var connections = new LoadConnection[count];
        // A few hundred connects at a time keep the listen backlog from overflowing.
        for (int start = 0; start < count; start += 500)
        {
            int end = Math.Min(count, start + 500);
            await Task.WhenAll(Enumerable.Range(start, end - start).Select(async i => connections[i] = await LoadConnection.OpenAsync(1 + i % sources, port)));
        }
        return connections.ToList();
    }

    /// <summary>Every connection repeats its round trip for a warm-up second and then the measured seconds.</summary>
    Task<Result> MeasureAsync(List<LoadConnection> connections, Func<LoadConnection, Task> roundTrip) =>
        MeasureAsync(connections, roundTrip, options.Seconds, TimeSpan.Zero);

    /// <summary>As above, for <paramref name="seconds"/>, each connection waiting <paramref name="pause"/> (untimed) between round trips.</summary>
    internal static async Task<Result> MeasureAsync(List<LoadConnection> connections, Func<LoadConnection, Task> roundTrip, int seconds, TimeSpan pause)
    {
        var clock = Stopwatch.StartNew();
        long warmUpEnd = Stopwatch.Frequency;
        long end = warmUpEnd + Stopwatch.Frequency * seconds;
        var latencies = await Task.WhenAll(connections.Select(async c =>
        {
            var mine = new List<long>();
            while (clock.ElapsedTicks < end)
            {
                long started = clock.ElapsedTicks;
                await roundTrip(c);
                if (started >= warmUpEnd)
                    mine.Add(clock.ElapsedTicks - started);
                if (pause > TimeSpan.Zero)
                    await Task.Delay(pause);
            }
            return mine;
        }));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double p99 = all.Length == 0 ? 0 : all[(int)Math.Min(all.Length - 1, Math.Ceiling(all.Length * 0.99) - 1)] * 1000.0 / Stopwatch.Frequency;
        return new Result(all.Length / (double)seconds, p99);
    }

    static void Report(string what, Result result, Result echo) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {result.PerSecond:F0} round trips/s, p99 {result.P99Milliseconds:F2} ms, ratio to echo {result.PerSecond / echo.PerSecond:F2}"));

    internal static byte[] GetDataBytes(string playerId) => Bytes(Message("getdata", ("id", playerId), ("name", playerId)));

    internal static byte[] Bytes(WireMessage message) => FrameWriter.ToAsciiBytes(FrameWriter.ToObjectFrame(message));

    internal static WireMessage Message(string type, params (string Key, string Value)[] entries)
    {
        var message = new WireMessage { { "type", type } };
        foreach (var (key, value) in entries)
            message.Add(key, value);
        return message;
    }

    internal readonly record struct Result(double PerSecond, double P99Milliseconds);
}
