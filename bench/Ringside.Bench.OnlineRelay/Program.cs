using System.Globalization;
using System.Net;
using Ringside.Bench.OnlineRelay;
using Ringside.Server;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

// Pairs on loopback: a bare frame relay, the same relay carrying battles, and the game server's battle rooms,
// measured in the same run.
int Option(string flag, int fallback) =>
    args.SkipWhile(a => a != flag).Skip(1).FirstOrDefault() is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
var load = new Load(Option("--pairs", 500), Option("--frames-per-turn", 20), Option("--window", 4), 150);
int seconds = Option("--seconds", 10);
Console.WriteLine($"{load.Pairs} pairs, {load.FramesPerTurn} frames a turn on the bare relay, {load.Window} in flight per pair, {load.FrameBytes}-byte timed frames, {seconds} s measured each");
string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
Console.WriteLine($"load average at the start: {LoadAverage()}");
var catalogue = CardCatalogue.LoadDefault();

async Task<(double Fps, double P99)> MeasureAsync(Tally tally, IEnumerable<Func<CancellationToken, Task>> players, CancellationTokenSource stop)
{
    var running = players.Select(p => p(stop.Token)).ToList();
    await Task.Delay(TimeSpan.FromSeconds(2));
    tally.Counting = true;
    long start = tally.Frames;
    var clock = System.Diagnostics.Stopwatch.StartNew();
    await Task.Delay(TimeSpan.FromSeconds(seconds));
    double fps = (tally.Frames - start) / clock.Elapsed.TotalSeconds;
    tally.Counting = false;
    await stop.CancelAsync();
    await Task.WhenAll(running);
    return (fps, tally.P99());
}

// The bare relay, as fast as a relay gets: each pair takes turns sending a burst of frames.
(double Fps, double P99) bare;
await using (var relay = new BareRelay())
{
    var tally = new Tally();
    using var stop = new CancellationTokenSource();
    var pairs = new List<BarePair>();
    var wires = new List<Wire>();
    for (int i = 0; i < load.Pairs; i++)
    {
        var a = await Connect.ToAsync(relay.EndPoint);
        var b = await Connect.ToAsync(relay.EndPoint);
        wires.AddRange([a, b]);
        var pair = new BarePair(a, b, load, tally);
        pair.Listen(stop.Token);
        pairs.Add(pair);
    }
    bare = await MeasureAsync(tally, pairs.Select(p => (Func<CancellationToken, Task>)p.PlayAsync), stop);
    wires.ForEach(w => w.Dispose());
}
Console.WriteLine($"bare relay: {bare.Fps:F0} frames/s, p99 {bare.P99:F2} ms");

// The same relay carrying the battles the game server's players play, with the same waits, and no rules.
(double Fps, double P99) shaped;
await using (var relay = new BareRelay())
{
    var starter = StarterAccount.Create(catalogue);
    var deck = BattleDecks.Read(catalogue, starter.Cards, starter.DeckCards);
    var tally = new Tally();
    using var stop = new CancellationTokenSource();
    var pairs = new List<BattlePair>();
    var wires = new List<Wire>();
    for (int i = 0; i < load.Pairs; i++)
    {
        var a = await Connect.ToAsync(relay.EndPoint);
        var b = await Connect.ToAsync(relay.EndPoint);
        wires.AddRange([a, b]);
        var pair = BattlePair.Shaped(a, b, load, tally, deck);
        await pair.SetUpShapedAsync(stop.Token);
        pairs.Add(pair);
    }
    shaped = await MeasureAsync(tally, pairs.Select(p => (Func<CancellationToken, Task>)p.PlayAsync), stop);
    Console.WriteLine($"shaped bare relay: {shaped.Fps:F0} battle messages/s, p99 {shaped.P99:F2} ms, {pairs.Sum(p => p.Finished)} battles played to their end");
    wires.ForEach(w => w.Dispose());
}

// The game server.
string db = Path.Combine(Path.GetTempPath(), "ringside-bench-" + Guid.NewGuid().ToString("N") + ".db");
try
{
    await using var database = await Database.OpenSqliteAsync(db);
    // Each pair is two friends with the starter collection, so the host can invite the other to battle after battle.
    var players = new PlayerStore(database);
    var friends = new FriendStore(database);
    var tokens = new Dictionary<string, string>();
    for (int i = 0; i < load.Pairs; i++)
    {
        string idA = $"Bench_{i}_a", idB = $"Bench_{i}_b";
        foreach (var id in new[] { idA, idB })
        {
            tokens[id] = SessionTokens.Issue();
            await players.CreateAsync(id, SessionTokens.Hash(tokens[id]), StarterAccount.Create(catalogue));
        }
        await friends.AddRequestAsync(idA, idB);
        await friends.AcceptAsync((await friends.RequestsToAsync(idB)).Single().RequestId, idA, idB);
    }
    // The per-connection rate limit guards against floods, the per-address limits against one machine taking the
    // server, the silence limit against the dead; the bench measures the relay from one address, and its pairs
    // wait in silence while the others are set up, so they are lifted.
    var limits = new ServerLimits
    {
        SilenceLimit = TimeSpan.FromHours(1),
        FramesPerSecond = 1e9,
        BurstFrames = 1_000_000_000,
        MaxConnectionsPerAddress = 1_000_000,
        NewAccountsPerAddress = 1_000_000,
    };
    await using var server = new GameServer(new ServerSettings { Bind = IPAddress.Loopback, Port = 0, UdpPort = 0 }, database,
        catalogue, new ServerLog(_ => { }), limits);
    server.Start();
    var tally = new Tally();
    using var stop = new CancellationTokenSource();
    var pairs = new List<BattlePair>();
    var wires = new List<Wire>();
    for (int i = 0; i < load.Pairs; i++)
    {
        var a = await Connect.ToAsync(server.TcpEndPoint);
        var b = await Connect.ToAsync(server.TcpEndPoint);
        wires.AddRange([a, b]);
        string idA = $"Bench_{i}_a", idB = $"Bench_{i}_b";
        var pair = BattlePair.Judged(a, b, idA, idB, load, tally);
        await pair.SetUpAsync(tokens[idA], tokens[idB], catalogue, stop.Token);
        pairs.Add(pair);
    }
    int held = server.Matches.Counts().Rooms;
    var game = await MeasureAsync(tally, pairs.Select(p => (Func<CancellationToken, Task>)p.PlayAsync), stop);
    Console.WriteLine($"game server: {game.Fps:F0} battle messages/s, p99 {game.P99:F2} ms, {held} battles held at once, {pairs.Sum(p => p.Finished)} played to their end");
    Console.WriteLine($"ratio frames/s game/bare: {game.Fps / bare.Fps:F2} (target >= 0.60)");
    Console.WriteLine($"ratio p99 game/bare: {game.P99 / bare.P99:F2} (target <= 2.00)");
    Console.WriteLine($"the battle's shape, shaped/bare: {shaped.Fps / bare.Fps:F2} frames/s, {shaped.P99 / bare.P99:F2} p99");
    Console.WriteLine($"the rules and the room, game/shaped: {game.Fps / shaped.Fps:F2} frames/s, {game.P99 / shaped.P99:F2} p99");
    Console.WriteLine($"load average at the end: {LoadAverage()}");
    wires.ForEach(w => w.Dispose());
}
finally
{
    foreach (string file in new[] { db, db + "-wal", db + "-shm" })
        File.Delete(file);
}
