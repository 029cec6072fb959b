using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ringside.Protocol;

namespace Ringside.Bench.ServerLoad;

/// <summary>The phases of one run: echo baseline, "getdata", update requests, then idle connections' memory.</summary>
sealed class ServerLoadBench(BenchOptions options)
{
    const int EchoFrameBytes = 150;

    // Each update request of the account, followed by "getdata" in the same write (as the game writes the requests
    // that waited for a connection): the server answers a connection's requests in order, so that answer comes
    // only once the update is stored.
    static readonly Func<string, WireMessage>[] Updates =
    [
        id => Message("updatemoneyonserver", ("playerid", id), ("coins", "1500"), ("crystals", "30")),
        id => Message("updatelevelonserver", ("playerid", id), ("level", "7"), ("xp", "120")),
        id => Message("updatertconserver", ("playerid", id), ("rtc", "26")),
        id => Message("updateevent2onserver", ("playerid", id), ("event2", "1_2_3_0_0_0")),
        id => Message("updateinboxonserver", ("playerid", id), ("inbox", "0_inboxseparator_3")),
        id => Message("updatecardsonserver", ("playerid", id), ("cards", "11$1$1$0_20$1$1$1_0$1$1$2_2$1$1$3_3$1$1$4"), ("deckcards", "0$1$2$3$4")),
    ];

    public async Task RunAsync()
    {
        Console.WriteLine($"{options.Connections} active connections over {options.Sources} source addresses, {options.Seconds} s per phase");
        var echoBefore = await MeasureEchoAsync();
        Report("echo before (150-byte frames)", echoBefore, echoBefore);

        string folder = Path.Combine(Path.GetTempPath(), "ringside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = ChildProcess.Start("Ringside.Server", "--bind", "127.0.0.1", "--port", "0", "--udp-port", "0",
                "--db", Path.Combine(folder, "bench.db"), "--max-frames-per-second", "100000",
                "--max-connections-per-address", "1000000", "--max-new-accounts-per-address", "1000000");
            var players = await JoinAsync(server.Port);
            // The load on a shared machine drifts, so the game server's phases sit between two echo runs and are
            // compared with their mean; the echo's connections are closed meanwhile.

            var getData = players.ToDictionary(p => p, p => GetDataBytes(p.PlayerId));
            var getDataResult = await MeasureAsync(players, async c =>
            {
                await c.SendAsync(getData[c]);
                await c.ReceiveFrameAsync();
            });
            Report("getdata", getDataResult, echoBefore);

            var updates = players.ToDictionary(p => p, p => Updates.Select(u => Bytes(u(p.PlayerId)).Concat(getData[p]).ToArray()).ToArray());
            var turn = players.ToDictionary(p => p, _ => 0);
            var updateResult = await MeasureAsync(players, async c =>
            {
                var mine = updates[c];
                await c.SendAsync(mine[turn[c]++ % mine.Length]);
                await c.ReceiveFrameAsync();
            });
            Report("update + getdata", updateResult, echoBefore);

            foreach (var p in players)
                p.Dispose();
            var echoAfter = await MeasureEchoAsync();
            var echo = new Result((echoBefore.PerSecond + echoAfter.PerSecond) / 2, Math.Max(echoBefore.P99Milliseconds, echoAfter.P99Milliseconds));
            Report("echo after", echoAfter, echoAfter);
            Report("getdata against the mean echo", getDataResult, echo);
            Report("update + getdata against the mean echo", updateResult, echo);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  that is {2 * updateResult.PerSecond:F0} requests/s, ratio to the echo's round trips {2 * updateResult.PerSecond / echo.PerSecond:F2}"));
            // The idle connections greet as the players, whose own connections are closed by now.
            await MeasureIdleAsync(server, players);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    async Task<Result> MeasureEchoAsync()
    {
        // The echo runs with the runtime's default compilation (tiered, with profile-guided optimisation), as the game
        // server does; the load side keeps its own settings.
        using var echo = ChildProcess.Start("Ringside.Bench.ServerLoad", ["echo-server"], ("DOTNET_TieredCompilation", "1"));
        var connections = await OpenAsync(echo.Port, options.Connections, options.Sources);
        byte[] frame = EchoFrame();
        var result = await MeasureAsync(connections, async c =>
        {
            await c.SendAsync(frame);
            await c.ReceiveBytesAsync(frame.Length);
        });
        foreach (var c in connections)
            c.Dispose();
        return result;
    }

    /// <summary>A frame of the game's form padded to exactly 150 bytes.</summary>
    static byte[] EchoFrame()
    {
        string bare = FrameWriter.ToObjectFrame(Message("getdata", ("id", "bench_0"), ("name", "")));
        string padded = FrameWriter.ToObjectFrame(Message("getdata", ("id", "bench_0"), ("name", new string('x', EchoFrameBytes - bare.Length))));
        return Encoding.ASCII.GetBytes(padded);
    }

    async Task<List<LoadConnection>> JoinAsync(int port)
    {
        var connections = await OpenAsync(port, options.Connections, options.Sources);
        await Task.WhenAll(connections.Select(async (c, i) =>
        {
            c.PlayerId = "bench_" + i.ToString(CultureInfo.InvariantCulture);
            await c.SendAsync(Message("hello", ("id", c.PlayerId), ("token", "")));
            c.Token = FrameParser.ParseArray(await c.ReceiveFrameAsync())["token"];
            await c.SendAsync(GetDataBytes(c.PlayerId));
            await c.ReceiveFrameAsync();
        }));
        return connections;
    }

    /// <summary>Opens more connections, each greeting as one of the players, and reports the server's memory per connection.</summary>
    async Task MeasureIdleAsync(ChildProcess server, List<LoadConnection> players)
    {
        await SettleAsync();
        long before = server.ResidentBytes();
        var idle = await OpenAsync(server.Port, options.Idle, options.Sources);
        await Task.WhenAll(idle.Select((c, i) =>
        {
            var player = players[i % players.Count];
            return c.SendAsync(Message("hello", ("id", player.PlayerId), ("token", player.Token))).AsTask();
        }));
        await SettleAsync();
        long after = server.ResidentBytes();
        double perConnection = (after - before) / (double)options.Idle;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle: {options.Idle} connections, server RSS {before / 1048576.0:F1} MB -> {after / 1048576.0:F1} MB, {perConnection / 1024:F2} KB per connection (target < 8 KB)"));
        foreach (var c in idle)
            c.Dispose();
    }

    // Greetings are handled and freed memory given back before the resident size is read.
    static Task SettleAsync() => Task.Delay(TimeSpan.FromSeconds(3));

    static async Task<List<LoadConnection>> OpenAsync(int port, int count, int sources)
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
    async Task<Result> MeasureAsync(List<LoadConnection> connections, Func<LoadConnection, Task> roundTrip)
    {
        var clock = Stopwatch.StartNew();
        long warmUpEnd = Stopwatch.Frequency;
        long end = warmUpEnd + Stopwatch.Frequency * options.Seconds;
        var latencies = await Task.WhenAll(connections.Select(async c =>
        {
            var mine = new List<long>();
            while (clock.ElapsedTicks < end)
            {
                long started = clock.ElapsedTicks;
                await roundTrip(c);
                if (started >= warmUpEnd)
                    mine.Add(clock.ElapsedTicks - started);
            }
            return mine;
        }));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double p99 = all.Length == 0 ? 0 : all[(int)Math.Min(all.Length - 1, Math.Ceiling(all.Length * 0.99) - 1)] * 1000.0 / Stopwatch.Frequency;
        return new Result(all.Length / (double)options.Seconds, p99);
    }

    static void Report(string what, Result result, Result echo) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {result.PerSecond:F0} round trips/s, p99 {result.P99Milliseconds:F2} ms, ratio to echo {result.PerSecond / echo.PerSecond:F2}"));

    static byte[] GetDataBytes(string playerId) => Bytes(Message("getdata", ("id", playerId), ("name", playerId)));

    static byte[] Bytes(WireMessage message) => FrameWriter.ToAsciiBytes(FrameWriter.ToObjectFrame(message));

    static WireMessage Message(string type, params (string Key, string Value)[] entries)
    {
        var message = new WireMessage { { "type", type } };
        foreach (var (key, value) in entries)
            message.Add(key, value);
        return message;
    }

    readonly record struct Result(double PerSecond, double P99Milliseconds);
}
