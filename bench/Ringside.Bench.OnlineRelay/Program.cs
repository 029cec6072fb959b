using System.Diagnostics;
using System.Globalization;
using System.Net;
using Ringside.Bench.OnlineRelay;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

// Pairs on loopback: a bare frame relay, the same relay carrying battles, and the game server's battle rooms, all
// set up at once and taking turns in short rounds, so the ratios of one run compare like with like. With --paced,
// many battles at a player's pace instead (see PacedRun).
int Option(string flag, int fallback) =>
    args.SkipWhile(a => a != flag).Skip(1).FirstOrDefault() is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
string? TextOption(string flag) => args.SkipWhile(a => a != flag).Skip(1).FirstOrDefault();
if (args.FirstOrDefault() == "players")
{
    var options = new PacedOptions(Option("--pairs", 5000), Option("--pace", 250), Option("--warm-up", 10), Option("--seconds", 20));
    await PacedPlayers.RunAsync(options, IPEndPoint.Parse(TextOption("--connect")!), TextOption("--tokens"));
    return;
}
if (args.Contains("--cluster"))
{
    // Battles between friends on one process and on two cluster members, then a member's death (see ClusterRun).
    await ClusterRun.RunAsync(new Load(Option("--pairs", 200), Option("--frames-per-turn", 20), Option("--window", 4), 150), Option("--seconds", 10),
        Option("--rounds", 10), TextOption("--postgres") ?? throw new ArgumentException("--cluster needs --postgres"), Option("--failover-pairs", 200));
    return;
}
if (args.Contains("--paced"))
{
    await PacedRun.RunAsync(new PacedOptions(Option("--pairs", 5000), Option("--pace", 250), Option("--warm-up", 10), Option("--seconds", 20)), TextOption("--postgres"),
        args.Contains("--allocations"));
    return;
}
var load = new Load(Option("--pairs", 500), Option("--frames-per-turn", 20), Option("--window", 4), 150);
int seconds = Option("--seconds", 10);
int rounds = Option("--rounds", 10);
Console.WriteLine($"{load.Pairs} pairs, {load.FramesPerTurn} frames a turn on the bare relay, {load.Window} in flight per pair, " +
    $"{load.FrameBytes}-byte timed frames, {seconds} s measured each in {rounds} rounds");
string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
Console.WriteLine($"load average at the start: {LoadAverage()}");
var catalogue = CardCatalogue.LoadDefault();
using var stop = new CancellationTokenSource();
var wires = new List<Wire>();

async Task<(Wire, Wire)> PairAsync(IPEndPoint server)
{
    var a = await Connect.ToAsync(server);
    var b = await Connect.ToAsync(server);
    wires.AddRange([a, b]);
    return (a, b);
}

// The bare relay, as fast as a relay gets: each pair takes turns sending a burst of frames.
await using var bareRelay = new BareRelay();
var bare = new Run("bare relay", load.Pairs);
for (int i = 0; i < load.Pairs; i++)
{
    var (a, b) = await PairAsync(bareRelay.EndPoint);
    var pair = new BarePair(a, b, load, bare.Tally, bare.Turnstile);
    pair.Listen(stop.Token);
    bare.Players.Add(pair.PlayAsync);
}

// The same relay carrying the battles the game server's players play, with the same waits, and no rules.
await using var shapedRelay = new BareRelay();
var shaped = new Run("shaped bare relay", load.Pairs);
var starter = StarterAccount.Create(catalogue);
var starterDeck = BattleDecks.Read(catalogue, starter.Cards, starter.DeckCards);
var shapedPairs = new List<BattlePair>();
for (int i = 0; i < load.Pairs; i++)
{
    var (a, b) = await PairAsync(shapedRelay.EndPoint);
    var pair = BattlePair.Shaped(a, b, load, shaped.Tally, shaped.Turnstile, starterDeck);
    pair.Listen(stop.Token);
    shaped.Players.Add(pair.PlayAsync);
    shapedPairs.Add(pair);
}

// The game server, on a SQLite file of its own or, with --postgres, in a schema of its own made for the run.
string? postgres = TextOption("--postgres");
await using (var benchDatabase = postgres == null ? await BenchDatabase.SqliteAsync() : await BenchDatabase.PostgresAsync(postgres))
{
    var database = benchDatabase.Database;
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
    await using var server = BenchServer.Start(database, catalogue);
    var game = new Run("game server", load.Pairs);
    var gamePairs = new List<BattlePair>();
    for (int i = 0; i < load.Pairs; i++)
    {
        var (a, b) = await PairAsync(server.TcpEndPoint);
        string idA = $"Bench_{i}_a", idB = $"Bench_{i}_b";
        var pair = BattlePair.Judged(a, b, idA, idB, load, game.Tally, game.Turnstile);
        await pair.SetUpAsync(tokens[idA], tokens[idB], catalogue, stop.Token);
        game.Players.Add(pair.PlayAsync);
        gamePairs.Add(pair);
    }

    Run[] runs = [bare, shaped, game];
    var playing = runs.SelectMany(r => r.Players).Select(p => p(stop.Token)).ToList();
    foreach (var run in runs)
        await run.PlayAsync(TimeSpan.FromSeconds(2), counted: false);
    int held = 0;
    var round = TimeSpan.FromSeconds((double)seconds / rounds);
    for (int r = 0; r < rounds; r++)
    {
        foreach (var run in runs)
            await run.PlayAsync(round, counted: true, during: run == game ? () => held = Math.Max(held, server.Matches.Counts().Rooms) : null);
    }
    await stop.CancelAsync();
    foreach (var run in runs)
        run.Turnstile.Open();
    await Task.WhenAll(playing);

    long recorded = (await new BattleStore(database).AllAsync()).Count;
    var (bareFps, bareP99) = bare.Result();
    var (shapedFps, shapedP99) = shaped.Result();
    var (gameFps, gameP99) = game.Result();
    Console.WriteLine($"bare relay: {bareFps:F0} frames/s, p99 {bareP99:F2} ms, {bare.Cores:F1} cores busy");
    Console.WriteLine($"shaped bare relay: {shapedFps:F0} battle messages/s, p99 {shapedP99:F2} ms, {shaped.Cores:F1} cores busy, {shapedPairs.Sum(p => p.Finished)} battles played to their end");
    Console.WriteLine($"game server: {gameFps:F0} battle messages/s, p99 {gameP99:F2} ms, {game.Cores:F1} cores busy, {held} battles held at once, {gamePairs.Sum(p => p.Finished)} played to their end");
    // A battle's end reaches its players only once its record is stored, so the end rate is the recorder's rate.
    Console.WriteLine($"battle records ({(postgres == null ? "SQLite" : "PostgreSQL")}): {recorded} stored, {gamePairs.Sum(p => p.Finished)} ends seen by the pairs; " +
        $"battles ended per pair and second, game/shaped: {gamePairs.Sum(p => p.Finished) / (double)shapedPairs.Sum(p => p.Finished):F2}");
    var alone = await RecorderAlone.MeasureAsync(database, tokens.Keys.ToList(), starterDeck);
    Console.WriteLine($"the recorder alone: {alone:F0} records stored a second, {alone / (gamePairs.Sum(p => p.Finished) / game.Seconds):F1}x the battles the game run ended a second");
    Console.WriteLine($"ratio frames/s game/bare: {gameFps / bareFps:F2} (target >= 0.60)");
    Console.WriteLine($"ratio p99 game/bare: {gameP99 / bareP99:F2} (target <= 2.00)");
    Console.WriteLine($"the battle's shape, shaped/bare: {shapedFps / bareFps:F2} frames/s, {shapedP99 / bareP99:F2} p99");
    Console.WriteLine($"the rules and the room, game/shaped: {gameFps / shapedFps:F2} frames/s, {gameP99 / shapedP99:F2} p99");
    Console.WriteLine($"load average at the end: {LoadAverage()}");
    wires.ForEach(w => w.Dispose());
}

/// <summary>One of the measured runs: its pairs, what they relayed, and the time it was counted.</summary>
sealed class Run(string name, int pairs)
{
    readonly Stopwatch _counted = new();
    readonly Stopwatch _open = new();
    TimeSpan _cpu;

    public string Name { get; } = name;
    public Tally Tally { get; } = new();
    public Turnstile Turnstile { get; } = new(pairs);
    public List<Func<CancellationToken, Task>> Players { get; } = [];

    /// <summary>Opens the run for <paramref name="time"/>, counting what it relays if asked, and waits until every pair has stopped.</summary>
    public async Task PlayAsync(TimeSpan time, bool counted, Action? during = null)
    {
        Turnstile.Open();
        _open.Start();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        if (counted)
        {
            Tally.Counting = true;
            _counted.Start();
        }
        await Task.Delay(time / 2);
        during?.Invoke();
        await Task.Delay(time / 2);
        if (counted)
        {
            Tally.Counting = false;
            _counted.Stop();
            _cpu += Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        }
        await Turnstile.CloseAsync();
        _open.Stop();
    }

    public (double PerSecond, double P99) Result() => (Tally.Frames / _counted.Elapsed.TotalSeconds, Tally.P99());

    /// <summary>How long the run was open, counted or not.</summary>
    public double Seconds => _open.Elapsed.TotalSeconds;

    /// <summary>The cores the whole process kept busy while the run was counted: its pairs and whatever serves them.</summary>
    public double Cores => _cpu / _counted.Elapsed;
}
