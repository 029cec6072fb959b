using System.Net;
using System.Net.Sockets;
using Ringside.Server.Rules;
using Ringside.Server.Storage;
using static Ringside.Server.Tests.MatchMoves;

namespace Ringside.Server.Tests;

/// <summary>A fact that needs PostgreSQL: skipped where RINGSIDE_TEST_POSTGRES is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!Backends.HavePostgres)
            Skip = Backends.PostgresVariable + " is not set";
    }
}

/// <summary>
/// Server processes on this machine joined as one cluster over a schema of their own, under a cluster name of their
/// own; players connect to different members.
/// </summary>
sealed class Cluster : IAsyncDisposable
{
    readonly string _name = "test-" + Guid.NewGuid().ToString("N");
    readonly Func<Task> _drop;
    readonly List<ServerProcess> _members = new();

    Cluster(string postgres, Func<Task> drop, Database database)
    {
        Postgres = postgres;
        _drop = drop;
        Database = database;
    }

    public string Postgres { get; }

    /// <summary>The cluster's database, as the test reads and prepares it.</summary>
    public Database Database { get; }

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static async Task<Cluster> CreateAsync()
    {
        var (postgres, drop) = await Backends.CreateSchemaAsync();
        return new Cluster(postgres, drop, await Database.OpenPostgresAsync(postgres));
    }

    /// <summary>Starts the members at once, each on its own free ports, and waits until each takes players.</summary>
    public async Task<ServerProcess[]> StartAsync(int count)
    {
        var started = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => ServerProcess.StartAsync(_name,
            ["--postgres", Postgres, "--cluster", _name, "--silo-port", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--max-connections-per-address", "1000", "--max-new-accounts-per-address", "1000"])));
        _members.AddRange(started);
        return started;
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>An account made in the database, its battle deck the given cards; the token to sign in with.</summary>
    public async Task<string> AccountAsync(string playerId, params (int UserId, int CardId, int Level)[] deck)
    {
        string token = SessionTokens.Issue();
        var start = StarterAccount.Create(TestServer.Catalogue);
        if (deck.Length > 0)
            start = start with { Cards = string.Join("_", deck.Select(d => $"{d.CardId}${d.Level}$1${d.UserId}")), DeckCards = string.Join("$", deck.Select(d => d.UserId)) };
        Assert.True(await new PlayerStore(Database).CreateAsync(playerId, SessionTokens.Hash(token), start));
        return token;
    }

    /// <summary>The player signed in on the member, its first account request answered.</summary>
    public static async Task<TestClient> SignInAsync(ServerProcess member, string playerId, string token)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, member.Port).WaitAsync(Patience);
        var client = new TestClient(tcp) { PlayerId = playerId, Token = token, Name = playerId };
        await client.SendAsync("type", "hello", "id", playerId, "token", token);
        await client.SyncAsync();
        return client;
    }

    /// <summary>A new player on the member, whose account the member makes.</summary>
    public static async Task<TestClient> JoinAsync(ServerProcess member, string playerId)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, member.Port).WaitAsync(Patience);
        var client = new TestClient(tcp);
        await client.GreetAsNewAsync(playerId);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        int n = 0;
        foreach (var member in _members)
        {
            await member.DisposeAsync();
            File.WriteAllLines($"/tmp/cluster-debug-{n++}.log", member.Log);
        }
        await Database.DisposeAsync();
        await _drop();
    }
}

public sealed class ClusterTests
{
    // Champions only, so whatever is dealt one direct hit ends the battle.
    static readonly (int, int, int)[] Champions = Enumerable.Range(1, 8).Select(id => (id, ChampionCardId, 5)).ToArray();

    [PostgresFact]
    public async Task PlayersOnTwoMembersMeetAtRandomAndPlayABattleToItsEndInOrderWithTheResultRecordedOnce()
    {
        await using var cluster = await Cluster.CreateAsync();
        var members = await cluster.StartAsync(2);
        string tokenA = await cluster.AccountAsync("Player_A", Champions), tokenB = await cluster.AccountAsync("Player_B", Champions);
        using var a = await Cluster.SignInAsync(members[0], "Player_A", tokenA);
        using var b = await Cluster.SignInAsync(members[1], "Player_B", tokenB);

        var (first, second) = await StartBattleAsync(a, b, testDecks: false);
        await DrawInTurnAsync(first, second);
        await AdvanceAsync(first, second);
        int champion = first.Take(wrestler: true);
        await first.PlaceAsync(champion);
        await second.ExpectAsync("placecard");
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, second);
        for (int i = 0; i < 3; i++)
            await AdvanceAsync(second, first);
        for (int i = 0; i < 2; i++)
            await AdvanceAsync(first, second);
        await first.AttackAsync(champion, -1);

        await second.ExpectAsync("attackcard");
        Assert.Equal("0", (await second.ExpectAsync("battleend"))["won"]);
        Assert.Equal("1", (await first.ExpectAsync("battleend"))["won"]);
        var recorded = Assert.Single(await new BattleStore(cluster.Database).AllAsync());
        Assert.Equal(first.PlayerId, recorded.WinnerId);
        Assert.True(Guid.TryParse(recorded.RoomId, out _), recorded.RoomId);
        Assert.Equal(first.PlayerId, BattleStore.Replay(recorded, TestServer.Catalogue));
        // Each is credited by the member that holds the player's account.
        var (won, lost) = (await first.ExpectAsync("accountchange"), await second.ExpectAsync("accountchange"));
        Assert.Equal(("battleend", "200"), (won["request"], won["coinswon"]));
        Assert.Equal(("battleend", "50"), (lost["request"], lost["coinswon"]));
    }
}
