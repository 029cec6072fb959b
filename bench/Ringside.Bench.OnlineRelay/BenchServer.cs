using System.Net;
using Ringside.Server;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Bench.OnlineRelay;

/// <summary>The game server the relay runs measure, started on a free loopback port.</summary>
static class BenchServer
{
    // The per-connection rate limit guards against floods, the per-address limits against one machine taking the
    // server, the silence limit against the dead; the bench measures the relay from one address, and its pairs
    // wait in silence while the other runs take their rounds, so they are lifted.
    static ServerLimits Limits => new()
    {
        SilenceLimit = TimeSpan.FromHours(1),
        FramesPerSecond = 1e9,
        BurstFrames = 1_000_000_000,
        MaxConnectionsPerAddress = 1_000_000,
        NewAccountsPerAddress = 1_000_000,
    };

    /// <summary>The server alone, or as a front of the cluster <paramref name="cluster"/> joins.</summary>
    public static GameServer Start(Database database, CardCatalogue catalogue, Ringside.Server.Cluster.ClusterNode? cluster = null)
    {
        var server = new GameServer(new ServerSettings { Bind = IPAddress.Loopback, Port = 0, UdpPort = 0 }, database,
            catalogue, new ServerLog(_ => { }), Limits, cluster: cluster);
        server.Start();
        return server;
    }
}
