using System.Diagnostics;
using System.Globalization;
using System.Net;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Bench.OnlineRelay;

/// <summary>How big a paced run is.</summary>
sealed record PacedOptions(int Pairs, int PaceMs, int WarmUpSeconds, int Seconds);

/// <summary>
/// Many battles at a player's pace: the bare relay and then the game server are served from this process, one
/// after the other, and played by <see cref="PacedPlayers"/> in a child process, so what this process allocates
/// and pauses for while a run is counted is the relay's or the server's own.
/// </summary>
static class PacedRun
{
    // Set for the game server's run with --allocations.
    static AllocationSampler? Sampler;

    public static async Task RunAsync(PacedOptions options, string? postgres, bool allocations)
    {
        Console.WriteLine($"{options.Pairs} pairs, a move every {options.PaceMs} ms per pair, {options.WarmUpSeconds} s warm-up and {options.Seconds} s measured per run, " +
            $"server GC {System.Runtime.GCSettings.IsServerGC}, latency mode {System.Runtime.GCSettings.LatencyMode}");
        Figures bare;
        await using (var relay = new BareRelay())
            bare = await MeasureAsync(options, relay.EndPoint, null, () => 0);
        Report("bare relay", bare, bare);

        await using var benchDatabase = postgres == null ? await BenchDatabase.SqliteAsync() : await BenchDatabase.PostgresAsync(postgres);
        var database = benchDatabase.Database;
        var catalogue = CardCatalogue.LoadDefault();
        string tokensFile = await CreatePairsAsync(database, catalogue, options.Pairs);
        try
        {
            await using var server = BenchServer.Start(database, catalogue);
            if (allocations)
                Sampler = new AllocationSampler();
            var game = await MeasureAsync(options, server.TcpEndPoint, tokensFile, () => server.Matches.Counts().Rooms);
            Report("game server", game, bare);
            Sampler?.Report(game.Moves);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio p99 game/bare: {game.P99 / bare.P99:F2}; game server p99 {game.P99:F2} ms (goal <= 50 ms), {game.BytesPerMove:F0} bytes allocated per judged move (goal <= 1024), " +
                $"{game.BytesPerMove / bare.BytesPerMove:F1}x the bare relay's per relayed move"));
        }
        finally
        {
            File.Delete(tokensFile);
        }
    }

    // Each pair is two friends with the starter collection, so the host can invite the other to battle after battle.
    static async Task<string> CreatePairsAsync(Database database, CardCatalogue catalogue, int pairs)
    {
        var players = new PlayerStore(database);
        var friends = new FriendStore(database);
        var lines = new string[pairs * 2];
        for (int start = 0; start < pairs; start += 100)
        {
            await Task.WhenAll(Enumerable.Range(start, Math.Min(100, pairs - start)).Select(async i =>
            {
                string idA = $"Bench_{i}_a", idB = $"Bench_{i}_b";
                foreach (var (id, line) in new[] { (idA, 2 * i), (idB, 2 * i + 1) })
                {
                    string token = SessionTokens.Issue();
                    await players.CreateAsync(id, SessionTokens.Hash(token), StarterAccount.Create(catalogue));
                    lines[line] = id + " " + token;
                }
                await friends.AddRequestAsync(idA, idB);
                await friends.AcceptAsync((await friends.RequestsToAsync(idB)).Single().RequestId, idA, idB);
            }));
        }
        string file = Path.GetTempFileName();
        await File.WriteAllLinesAsync(file, lines);
        return file;
    }

    /// <summary>Plays one run against the server at <paramref name="server"/>, sampling this process while it is counted.</summary>
    static async Task<Figures> MeasureAsync(PacedOptions options, IPEndPoint server, string? tokensFile, Func<int> rooms)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])[typeof(PacedRun).Assembly.Location, "players", "--connect", server.ToString(),
            "--pairs", N(options.Pairs), "--pace", N(options.PaceMs), "--warm-up", N(options.WarmUpSeconds), "--seconds", N(options.Seconds)])
            start.ArgumentList.Add(arg);
        // Collector settings tried through the environment are for the server's process; the players keep the bench's.
        foreach (string name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_GC", StringComparison.OrdinalIgnoreCase) ||
            k.Equals("DOTNET_gcServer", StringComparison.OrdinalIgnoreCase) || k.Equals("DOTNET_gcConcurrent", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        // The players collect with the server collector, on every core: on one thread, the garbage of ten thousand
        // sockets paused their clocks 5 to 12 % of the time, and those pauses were timed as the relay's.
        start.Environment["DOTNET_gcServer"] = "1";
        if (tokensFile != null)
        {
            start.ArgumentList.Add("--tokens");
            start.ArgumentList.Add(tokensFile);
        }
        // What the set-up and an earlier run left is collected first, so the collections counted are the run's own.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var players = Process.Start(start)!;
        Sample? before = null, after = null;
        int held = 0;
        string? result = null;
        using var watching = new CancellationTokenSource();
        Task watch = Task.CompletedTask;
        while (await players.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line == "counting")
            {
                Sampler?.Start();
                before = Sample.Now();
                watch = WatchRoomsAsync(rooms, h => held = Math.Max(held, h), watching.Token);
            }
            else if (line == "counted")
            {
                after = Sample.Now();
                Sampler?.Stop();
                await watching.CancelAsync();
                await watch;
            }
            else if (line.StartsWith("result ", StringComparison.Ordinal))
                result = line;
            else
                Console.WriteLine("players: " + line);
        }
        await players.WaitForExitAsync();
        if (before == null || after == null || result == null)
            throw new InvalidOperationException($"The players stopped early (exit code {players.ExitCode}).");
        var values = result["result ".Length..].Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
        return new Figures(before.Value, after.Value, (long)values["moves"], values["p99"], values["p50"], (long)values["finished"], held,
            values["playerspaused"], (int)values["playercollections"]);
    }

    static async Task WatchRoomsAsync(Func<int> rooms, Action<int> seen, CancellationToken stop)
    {
        try
        {
            while (true)
            {
                seen(rooms());
                await Task.Delay(500, stop);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    static void Report(string name, Figures f, Figures bare) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {f.Moves} moves ({f.Moves / f.Seconds:F0}/s), p50 {f.P50:F2} ms, p99 {f.P99:F2} ms, {f.BytesPerMove:F0} bytes allocated per move " +
            $"({f.AllocatedPerSecond / 1048576:F0} MB/s), GC paused {100 * f.PausedShare:F1} % ({f.Collections} collections), {f.Cores:F1} cores busy, " +
            $"{f.Held} battles held at once, {f.Finished} played to their end; the players' own collector paused {100 * f.PlayersPaused:F1} % ({f.PlayerCollections} collections); " +
            $"p99 ratio to the bare relay {f.P99 / bare.P99:F2}"));

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    readonly record struct Sample(long Allocated, TimeSpan Paused, int Collections, TimeSpan Cpu, long Ticks)
    {
        public static Sample Now() => new(GC.GetTotalAllocatedBytes(precise: true), GC.GetTotalPauseDuration(),
            GC.CollectionCount(0), Process.GetCurrentProcess().TotalProcessorTime, Stopwatch.GetTimestamp());
    }

    readonly record struct Figures(Sample Before, Sample After, long Moves, double P99, double P50, long Finished, int Held, double PlayersPaused, int PlayerCollections)
    {
        public double Seconds => (After.Ticks - Before.Ticks) / (double)Stopwatch.Frequency;
        public double BytesPerMove => (After.Allocated - Before.Allocated) / (double)Math.Max(1, Moves);
        public double AllocatedPerSecond => (After.Allocated - Before.Allocated) / Seconds;
        public double PausedShare => (After.Paused - Before.Paused).TotalSeconds / Seconds;
        public int Collections => After.Collections - Before.Collections;
        public double Cores => (After.Cpu - Before.Cpu).TotalSeconds / Seconds;
    }
}
