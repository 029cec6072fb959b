using System.Net;
using System.Net.Sockets;
using Ringside.Server;
using Ringside.Server.Cluster;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Bench.OnlineRelay;

/// <summary>
/// The same battles on one server process and on a cluster of two members in this process, taking turns in short
/// rounds over one PostgreSQL schema: each cluster pair's host is on one member and its guest on the other, so
/// every battle has a player whose moves cross between members. Moves per second and the p99 of a move's answer,
/// cluster against one process.
/// </summary>
static class ClusterRun
{
    public static async Task RunAsync(Load load, int seconds, int rounds, string postgres, int failoverPairs)
    {
        var catalogue = CardCatalogue.LoadDefault();
        await using var benchDatabase = await BenchDatabase.PostgresAsync(postgres);
        var database = benchDatabase.Database;
        var tokens = await FriendPairsAsync(database, catalogue, load.Pairs, "Local");
        foreach (var (id, token) in await FriendPairsAsync(database, catalogue, load.Pairs, "Cluster"))
            tokens[id] = token;

        await using var single = BenchServer.Start(database, catalogue);
        string name = "bench-" + Guid.NewGuid().ToString("N");
        await using var nodeOne = await MemberAsync(name, database, catalogue);
        await using var nodeTwo = await MemberAsync(name, database, catalogue);
        await using var frontOne = BenchServer.Start(database, catalogue, nodeOne);
        await using var frontTwo = BenchServer.Start(database, catalogue, nodeTwo);

        using var stop = new CancellationTokenSource();
        var wires = new List<Wire>();
        async Task<Run> PairsAsync(string label, string prefix, IPEndPoint hostAt, IPEndPoint guestAt)
        {
            var run = new Run(label, load.Pairs);
            for (int i = 0; i < load.Pairs; i++)
            {
                var a = await Connect.ToAsync(hostAt);
                var b = await Connect.ToAsync(guestAt);
                wires.AddRange([a, b]);
                string idA = $"{prefix}_{i}_a", idB = $"{prefix}_{i}_b";
                var pair = BattlePair.Judged(a, b, idA, idB, load, run.Tally, run.Turnstile);
                await pair.SetUpAsync(tokens[idA], tokens[idB], catalogue, stop.Token);
                run.Players.Add(pair.PlayAsync);
            }
            return run;
        }
        var local = await PairsAsync("one process", "Local", single.TcpEndPoint, single.TcpEndPoint);
        var cluster = await PairsAsync("two members", "Cluster", frontOne.TcpEndPoint, frontTwo.TcpEndPoint);

        Run[] runs = [local, cluster];
        var playing = runs.SelectMany(r => r.Players).Select(p => p(stop.Token)).ToList();
        foreach (var run in runs)
            await run.PlayAsync(TimeSpan.FromSeconds(3), counted: false);
        var round = TimeSpan.FromSeconds((double)seconds / rounds);
        for (int r = 0; r < rounds; r++)
            foreach (var run in runs)
                await run.PlayAsync(round, counted: true);
        await stop.CancelAsync();
        foreach (var run in runs)
            run.Turnstile.Open();
        await Task.WhenAll(playing);
        wires.ForEach(w => w.Dispose());

        var (localRate, localP99) = local.Result();
        var (clusterRate, clusterP99) = cluster.Result();
        Console.WriteLine($"one process (PostgreSQL): {localRate:F0} battle messages/s, p99 {localP99:F2} ms, {local.Cores:F1} cores busy");
        Console.WriteLine($"two members, pairs split across them: {clusterRate:F0} battle messages/s, p99 {clusterP99:F2} ms, {cluster.Cores:F1} cores busy");
        Console.WriteLine($"ratio messages/s cluster/one process: {clusterRate / localRate:F2}");
        Console.WriteLine($"ratio p99 cluster/one process: {clusterP99 / localP99:F2} (target <= 2.00)");
        if (failoverPairs > 0)
            await FailoverAsync(benchDatabase, catalogue, failoverPairs, load);
    }

    /// <summary>
    /// Two more members, processes of their own, keep the rooms of pairs playing on two members here that keep
    /// none; the one that keeps the matchmaker is killed (SIGKILL) mid-play, and the time until every pair's battle
    /// moved again is the failover time: its rooms, and the matchmaker, start again on the other.
    /// </summary>
    static async Task FailoverAsync(BenchDatabase benchDatabase, CardCatalogue catalogue, int pairs, Load load)
    {
        var database = benchDatabase.Database;
        var tokens = await FriendPairsAsync(database, catalogue, pairs, "Failover");
        string name = "bench-" + Guid.NewGuid().ToString("N");
        using var keeper = await KeeperAsync(benchDatabase.ConnectionString, name, "the cluster's matchmaker is kept here");
        using var spare = await KeeperAsync(benchDatabase.ConnectionString, name, "this front reaches the cluster's matchmaker");
        await using var nodeOne = await MemberAsync(name, database, catalogue, keepsRooms: false);
        await using var nodeTwo = await MemberAsync(name, database, catalogue, keepsRooms: false);
        await using var frontOne = BenchServer.Start(database, catalogue, nodeOne);
        await using var frontTwo = BenchServer.Start(database, catalogue, nodeTwo);

        using var stop = new CancellationTokenSource();
        var turnstile = new Turnstile(pairs);
        var tallies = new List<Tally>();
        var wires = new List<Wire>();
        var playing = new List<Task<bool>>();
        for (int i = 0; i < pairs; i++)
        {
            var a = await Connect.ToAsync(frontOne.TcpEndPoint);
            var b = await Connect.ToAsync(frontTwo.TcpEndPoint);
            wires.AddRange([a, b]);
            var tally = new Tally();
            tallies.Add(tally);
            string idA = $"Failover_{i}_a", idB = $"Failover_{i}_b";
            var pair = BattlePair.Judged(a, b, idA, idB, load, tally, turnstile);
            await pair.SetUpAsync(tokens[idA], tokens[idB], catalogue, stop.Token);
            playing.Add(PlayOnAsync(pair, stop.Token));
        }
        turnstile.Open();
        await Task.Delay(TimeSpan.FromSeconds(3));
        long killedAt = Wire.Clock.ElapsedTicks;
        keeper.Kill();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // A battle goes on once a move sent after the kill is answered, or its room, rebuilt, sends the table.
        var resumed = new Dictionary<Tally, double>();
        while (resumed.Count < tallies.Count && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            foreach (var tally in tallies.Where(t => !resumed.ContainsKey(t) && (t.NewestSentAt > killedAt || t.TableAt > killedAt)))
                resumed[tally] = waited.Elapsed.TotalSeconds;
            await Task.Delay(10);
        }
        double seconds = resumed.Count == 0 ? 0 : resumed.Values.Max();
        int moved = resumed.Count, within = resumed.Values.Count(s => s <= 5);
        await stop.CancelAsync();
        turnstile.Open();
        int stuck = (await Task.WhenAll(playing)).Count(played => !played);
        wires.ForEach(w => w.Dispose());
        await keeper.WaitForExitAsync();
        spare.Kill();
        await spare.WaitForExitAsync();
        Console.WriteLine($"failover: one of two members keeping {pairs} pairs' rooms, and the matchmaker, was killed; {moved} of {pairs} battles " +
            $"went on, {within} within 5 s, the last after {seconds:F2} s (target <= 5); {stuck} pair(s) then waited in vain for an answer");
    }

    // A member that keeps rooms, as a process of its own, once it logged the line.
    static async Task<System.Diagnostics.Process> KeeperAsync(string postgres, string cluster, string started)
    {
        var keeper = System.Diagnostics.Process.Start(ServerProcess(postgres, cluster))!;
        var up = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        keeper.OutputDataReceived += (_, e) =>
        {
            said.Enqueue(e.Data ?? "");
            if (e.Data?.Contains(started, StringComparison.Ordinal) == true)
                up.TrySetResult();
        };
        keeper.BeginOutputReadLine();
        if (await Task.WhenAny(up.Task, Task.Delay(TimeSpan.FromSeconds(60))) != up.Task)
            throw new TimeoutException("A member keeping rooms did not start:\n" + string.Join('\n', said));
        return keeper;
    }

    // A pair that waits for an answer that never comes stops; false then.
    static async Task<bool> PlayOnAsync(BattlePair pair, CancellationToken stop)
    {
        try
        {
            await pair.PlayAsync(stop);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    // The server program beside the bench, as a member of the cluster on its own free ports.
    static System.Diagnostics.ProcessStartInfo ServerProcess(string postgres, string cluster)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Ringside.Server.dll"), "--bind", "127.0.0.1", "--port", "0", "--udp-port", "0",
            "--postgres", postgres, "--cluster", cluster, "--silo-port", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--max-connections-per-address", "1000000", "--max-new-accounts-per-address", "1000000",
        })
            start.ArgumentList.Add(arg);
        return start;
    }

    // Each pair is two friends with the starter collection, so the host can invite the other to battle after battle.
    static async Task<Dictionary<string, string>> FriendPairsAsync(Database database, CardCatalogue catalogue, int pairs, string prefix)
    {
        var players = new PlayerStore(database);
        var friends = new FriendStore(database);
        var tokens = new Dictionary<string, string>();
        for (int i = 0; i < pairs; i++)
        {
            string idA = $"{prefix}_{i}_a", idB = $"{prefix}_{i}_b";
            foreach (var id in new[] { idA, idB })
            {
                tokens[id] = SessionTokens.Issue();
                await players.CreateAsync(id, SessionTokens.Hash(tokens[id]), StarterAccount.Create(catalogue));
            }
            await friends.AddRequestAsync(idA, idB);
            await friends.AcceptAsync((await friends.RequestsToAsync(idB)).Single().RequestId, idA, idB);
        }
        return tokens;
    }

    static Task<ClusterNode> MemberAsync(string name, Database database, CardCatalogue catalogue, bool keepsRooms = true) =>
        ClusterNode.StartAsync(new ServerSettings
        {
            Cluster = name,
            SiloPort = FreePort(),
            Advertise = IPAddress.Loopback,
            KeepsRooms = keepsRooms,
            // The cluster counts an address's connections and accounts for all its members; the bench's come from one.
            MaxConnectionsPerAddress = 1_000_000,
            MaxNewAccountsPerAddress = 1_000_000,
        }, database, catalogue, new ServerLog(_ => { }));

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
