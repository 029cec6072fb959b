using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Ringside.Online.Tests;

/// <summary>
/// Two game processes reach a cluster of two server processes through one address, a balancer that hands each
/// connection to the next member: they land on different members and play a random battle to its end.
/// Needs PostgreSQL (RINGSIDE_TEST_POSTGRES); skipped without it.
/// </summary>
public sealed class ClusterGameTests
{
    const string Driver = "tests/Ringside.OnlineDriver";

    internal static string? Postgres => Environment.GetEnvironmentVariable("RINGSIDE_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    [PostgresFact]
    public async Task TwoGamesThroughOneBalancedAddressLandOnDifferentMembersAndPlayARandomBattleToItsEnd()
    {
        string admin = Postgres!;
        // A schema and a cluster name of the test's own; the schema name is made from a GUID, never from outside input.
        string schema = "ringside_test_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        try
        {
            string postgres = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();
            string cluster = "test-" + Guid.NewGuid().ToString("N");
            await using var one = Member(postgres, cluster);
            int portOne = await PortOfAsync(one);
            await using var two = Member(postgres, cluster);
            int portTwo = await PortOfAsync(two);
            await using var balancer = new RoundRobinBalancer(portOne, portTwo);
            string port = balancer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

            await using var first = Player(port, "Player_one");
            await first.EventAsync("waiting");
            await using var second = Player(port, "Player_two");

            var ends = new[] { await first.EventAsync("end"), await second.EventAsync("end") };
            Assert.Single(ends, e => e.GetProperty("dialog").GetString() == "YOU WIN");
            Assert.Single(ends, e => e.GetProperty("dialog").GetString() == "YOU LOSE");
            // Each game reached a member of its own, and the battle was recorded once.
            Assert.Contains(one.Lines, l => l.Contains("new account Player_one", StringComparison.Ordinal));
            Assert.Contains(two.Lines, l => l.Contains("new account Player_two", StringComparison.Ordinal));
            Assert.Single(one.Lines.Concat(two.Lines), l => l.Contains("recorded a win for", StringComparison.Ordinal));
            await first.TellAsync("leave");
            await second.TellAsync("leave");
            Assert.Equal(0, await first.ExitCodeAsync());
            Assert.Equal(0, await second.ExitCodeAsync());
        }
        finally
        {
            await ExecuteAsync(admin, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    static RunningProcess Member(string postgres, string cluster) =>
        RunningProcess.Start("src/Ringside.Server", "--port", "0", "--udp-port", "0", "--postgres", postgres, "--cluster", cluster,
            "--silo-port", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture));

    static RunningProcess Player(string port, string id) =>
        RunningProcess.Start(Driver, "--port", port, "--id", id, "--name", id.ToUpperInvariant(), "--mode", "random", "--leave-when-told");

    static async Task<int> PortOfAsync(RunningProcess member)
    {
        string line = await member.WaitForLineAsync("listening on TCP");
        return int.Parse(line.Split("TCP ")[1].Split(' ')[0].Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>A fact that needs PostgreSQL: skipped where RINGSIDE_TEST_POSTGRES is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (ClusterGameTests.Postgres == null)
            Skip = "RINGSIDE_TEST_POSTGRES is not set";
    }
}
