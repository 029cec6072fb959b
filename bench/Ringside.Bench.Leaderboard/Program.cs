using System.Diagnostics;
using System.Globalization;
using Ringside.Server.Cluster;
using Ringside.Server.Storage;

// What the leaderboard's two queries cost with many scored players, on SQLite and (when RINGSIDE_TEST_POSTGRES
// names a database) PostgreSQL: the top of the list and one player's own place, each against the cheapest query
// the same database answers (one player's score by primary key) and against a count that has to scan.
int players = ArgInt("--players", 100_000);
int rounds = ArgInt("--rounds", 300);

string sqlitePath = Path.Combine(Path.GetTempPath(), "ringside-bench-leaderboard-" + Guid.NewGuid().ToString("N") + ".db");
try
{
    await using (var sqlite = await Database.OpenSqliteAsync(sqlitePath))
        await MeasureAsync("sqlite", sqlite);
    if (Environment.GetEnvironmentVariable("RINGSIDE_TEST_POSTGRES") is { Length: > 0 } pg)
    {
        await using var postgres = await Database.OpenPostgresAsync(pg);
        await postgres.ExecuteAsync("DELETE FROM players WHERE player_id LIKE 'Bench\\_%'");
        await MeasureAsync("postgres", postgres);
        await postgres.ExecuteAsync("DELETE FROM players WHERE player_id LIKE 'Bench\\_%'");
    }
    else
    {
        Console.WriteLine("postgres: skipped (RINGSIDE_TEST_POSTGRES is not set)");
    }
}
finally
{
    foreach (string file in new[] { sqlitePath, sqlitePath + "-wal", sqlitePath + "-shm" })
        File.Delete(file);
}
return 0;

async Task MeasureAsync(string name, Database database)
{
    await FillAsync(database);
    var store = new PlayerStore(database);
    // PostgreSQL also serves a cluster: a member started here keeps the leaderboard grain that every front asks.
    await using var member = database.Dialect == SqlDialect.Postgres ? await StartMemberAsync(database) : null;
    var order = member?.Grains.GetGrain<ILeaderboardGrain>(0);
    var random = new Random(7);
    string Someone() => "Bench_" + random.Next(1, players + 1).ToString(CultureInfo.InvariantCulture);

    // The first place asked for reads the whole order once; every later one is a search in memory.
    double load = await TimeAsync(() => store.RankAsync(Someone()));
    double activation = order == null ? 0 : await TimeAsync(() => order.RankOf(Someone()));
    // Warm-up: the first calls pay for connections and plans.
    for (int i = 0; i < 20; i++)
    {
        await store.TopScoresAsync(50);
        await store.RankAsync(Someone());
        if (order != null)
        {
            await order.Top(50);
            await order.RankOf(Someone());
        }
    }

    double bare = 0, top = 0, rank = 0, scan = 0, grainTop = 0, grainRank = 0;
    for (int round = 0; round < rounds; round++)
    {
        // Interleaved, so load elsewhere on the machine falls on every query alike.
        string id = Someone();
        bare += await TimeAsync(() => database.QueryAsync("SELECT score FROM players WHERE player_id = @id", r => r.GetInt64(0), ("@id", id)));
        top += await TimeAsync(() => store.TopScoresAsync(50));
        rank += await TimeAsync(() => store.RankAsync(id));
        if (order != null)
        {
            grainTop += await TimeAsync(() => order.Top(50));
            grainRank += await TimeAsync(() => order.RankOf(id));
        }
        if (round % 10 == 0)
            scan += 10 * await TimeAsync(() => database.QueryAsync("SELECT COUNT(*) FROM players WHERE score + 0 > @s", r => r.GetValue(0), ("@s", 50_000L)));
    }
    var own = await store.RankAsync("Bench_" + (players / 2).ToString(CultureInfo.InvariantCulture));
    Console.WriteLine($"{name}: {players} scored players, {rounds} rounds; a player in the middle is #{own?.Rank}");
    Console.WriteLine($"{name}: primary-key lookup (baseline) {Micro(bare)} us");
    Console.WriteLine($"{name}: top 50                       {Micro(top)} us  ratio {top / bare:F2}");
    Console.WriteLine($"{name}: own place                    {Micro(rank)} us  ratio {rank / bare:F2}  (the order read once at first: {load:F0} ms)");
    Console.WriteLine($"{name}: a count that scans (for scale) {Micro(scan)} us  ratio {scan / bare:F2}");
    if (order != null)
    {
        Console.WriteLine($"{name}: cluster grain top 50          {Micro(grainTop)} us  ratio {grainTop / bare:F2}");
        Console.WriteLine($"{name}: cluster grain own place       {Micro(grainRank)} us  ratio {grainRank / bare:F2}  (its activation read the order: {activation:F0} ms)");
    }
    foreach (var line in await PlanAsync(database))
        Console.WriteLine($"{name}: plan: {line}");
}

async Task FillAsync(Database database)
{
    // Scores spread over 0..99999 with many ties, times and IDs in no particular order.
    string rows = database.Dialect == SqlDialect.Sqlite
        ? "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count) "
        : "";
    string source = database.Dialect == SqlDialect.Sqlite ? "n" : "generate_series(1, @count) AS g(i)";
    await database.ExecuteAsync(
        rows +
        $"""
        INSERT INTO players (player_id, token_hash, name, coins, crystals, level, xp, rtc_progress, event2_progress, inbox,
                             cards, deck_cards, profile, image, score, score_updated_at, new_account, created_at)
        SELECT 'Bench_' || i, '', 'Bench player ' || i, 0, 0, 1, 0, 0, '', '', '', '', '', '', (i * 7919) % 100000, (i * 104729) % 1000003, 0, 0
        FROM {source}
        """,
        ("@count", (long)players));
    await database.ExecuteAsync(database.Dialect == SqlDialect.Sqlite ? "ANALYZE" : "ANALYZE players");
}

async Task<List<string>> PlanAsync(Database database)
{
    const string Top = "SELECT player_id, name, image, score FROM players WHERE score IS NOT NULL ORDER BY score DESC, score_updated_at ASC, player_id ASC LIMIT 50";
    var lines = new List<string>();
    string explain = database.Dialect == SqlDialect.Sqlite ? "EXPLAIN QUERY PLAN " + Top : "EXPLAIN " + Top;
    int detail = database.Dialect == SqlDialect.Sqlite ? 3 : 0;
    lines.AddRange(await database.QueryAsync(explain, r => r.GetValue(detail)?.ToString() ?? ""));
    return lines;
}

// One member of a cluster of its own name over the bench's database, on a free silo port.
static async Task<ClusterNode> StartMemberAsync(Database database)
{
    var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    listener.Start();
    int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    listener.Stop();
    var settings = new Ringside.Server.ServerSettings { Cluster = "bench-" + Guid.NewGuid().ToString("N"), SiloPort = port };
    return await ClusterNode.StartAsync(settings, database, Ringside.Server.Rules.CardCatalogue.LoadDefault(), new Ringside.Server.ServerLog(_ => { }));
}

static async Task<double> TimeAsync(Func<Task> query)
{
    long start = Stopwatch.GetTimestamp();
    await query();
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

string Micro(double totalMs) => (totalMs * 1000 / rounds).ToString("F0", CultureInfo.InvariantCulture);

int ArgInt(string flag, int fallback) =>
    args.SkipWhile(a => a != flag).Skip(1).FirstOrDefault() is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
