using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Configuration;
using Orleans.Hosting;
using Ringside.Server.Matches;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// This process as a member of the cluster: its Orleans silo, with membership in the server's PostgreSQL tables,
/// and what the grains it hosts work with.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    readonly IHost _host;

    ClusterNode(IHost host, string name, Database database, CardCatalogue catalogue, MatchPacing pacing, ServerLimits limits, ServerLog log)
    {
        _host = host;
        Name = name;
        Database = database;
        Catalogue = catalogue;
        Pacing = pacing;
        Limits = limits;
        Log = log;
    }

    /// <summary>The cluster's name; its members and rooms are kept apart from other clusters' by it.</summary>
    public string Name { get; }
    public Database Database { get; }
    public CardCatalogue Catalogue { get; }
    public MatchPacing Pacing { get; }
    /// <summary>The limits the grains kept here count addresses and accounts with.</summary>
    public ServerLimits Limits { get; }
    public ServerLog Log { get; }

    /// <summary>Where battles that end in this process's grains are recorded; set by the server once it is made.</summary>
    public BattleRecorder? Recorder { get; set; }

    public IGrainFactory Grains => _host.Services.GetRequiredService<IGrainFactory>();

    /// <summary>This member as the cluster names it.</summary>
    public Orleans.Runtime.SiloAddress Silo => _host.Services.GetRequiredService<Orleans.Runtime.ILocalSiloDetails>().SiloAddress;

    /// <summary>Starts the silo and joins the cluster the settings name.</summary>
    public static async Task<ClusterNode> StartAsync(ServerSettings settings, Database database, CardCatalogue catalogue, ServerLog log)
    {
        ClusterNode? node = null;
        var builder = new HostApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.AddProvider(new OrleansLog(log, LogLevel.Warning));
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = settings.Cluster!;
                o.ServiceId = "ringside";
            });
            silo.Configure<EndpointOptions>(o =>
            {
                o.AdvertisedIPAddress = settings.Advertise;
                o.SiloPort = settings.SiloPort;
                o.SiloListeningEndpoint = new IPEndPoint(settings.Advertise, settings.SiloPort);
                o.GatewayPort = 0;
            });
            // A member that stops answering is declared dead after three missed probes of a second each, so its
            // battles move to a survivor within a few seconds rather than the default's many.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 3;
            });
            // A call to a member that died fails once the cluster declares it dead; the front then tries again.
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(10));
            silo.Services.AddSingleton(new ClusterName(settings.Cluster!));
            silo.Services.AddSingleton(database);
            silo.Services.AddSingleton<IMembershipTable, MembershipTable>();
            silo.Services.AddSingleton(_ => node!);
        });
        var host = builder.Build();
        node = new ClusterNode(host, settings.Cluster!, database, catalogue, settings.Pacing, settings.Limits, log);
        await host.StartAsync();
        log.Info($"joined cluster {settings.Cluster} as silo {settings.Advertise}:{settings.SiloPort}");
        return node;
    }

    public async ValueTask DisposeAsync()
    {
        await _host.StopAsync();
        _host.Dispose();
    }
}
