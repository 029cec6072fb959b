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
    readonly Task _roomWriter;

    ClusterNode(IHost host, string name, Database database, CardCatalogue catalogue, MatchPacing pacing, ServerLimits limits, ServerLog log)
    {
        _host = host;
        Name = name;
        Database = database;
        Catalogue = catalogue;
        Pacing = pacing;
        Limits = limits;
        Log = log;
        Rooms = new KeptRooms(database, name, log);
        _roomWriter = Task.Run(Rooms.RunAsync);
    }

    /// <summary>Where the grains of this member store their rooms, one transaction for whatever queued meanwhile.</summary>
    internal KeptRooms Rooms { get; }

    /// <summary>
    /// Counts the changes of the cluster's membership this member has seen: a member that joined, left or died moves
    /// it on (and may have taken grains with it).
    /// </summary>
    public long MembershipVersion => _host.Services.GetRequiredService<Orleans.Runtime.IClusterMembershipService>().CurrentSnapshot.Version.Value;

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
            // A member for players only hosts no room; Orleans then places rooms on the others.
            if (!settings.KeepsRooms)
                silo.Services.PostConfigure<GrainTypeOptions>(o => o.Classes.Remove(typeof(RoomGrain)));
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
        Rooms.Complete();
        await _roomWriter;
        _host.Dispose();
    }
}
