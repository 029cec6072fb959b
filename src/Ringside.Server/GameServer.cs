using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Requests;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server;

/// <summary>
/// The game server: accepts TCP clients, reads each one's frames in its own loop and answers through the request
/// table; a UDP socket is bound beside it. A connection that breaks a limit is refused alone; the others go on.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    readonly ServerSettings _settings;
    readonly ServerLimits _limits;
    readonly ServerLog _log;
    readonly RequestTable _requests;
    readonly OnlinePlayers _online = new();
    // What the requests work with, the rooms and the players' presence among it.
    readonly Requests.RequestContext _context;
    // A cluster's front: the mailbox of this process's connections, and their presence in the cluster.
    readonly Cluster.FrontInbox? _inbox;
    readonly Cluster.ClusterPresence? _clusterPresence;
    readonly Cluster.ClusterNode? _cluster;
    long _lastConnection;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<PlayerConnection, Task> _connections = new();
    readonly IAddressBudget _addresses;
    // Connections refused at the door have no connection log of their own; they share this one.
    readonly ConnectionLog _refusals;
    // Connections held now, counted apart from the table above so the door needs no lock to count them.
    int _open;
    static readonly byte[] ServerFullFrame = FrameWriter.ToArrayFrameBytes(new WireMessage
    {
        { WireMessage.TypeKey, ToGame.SessionRefused.Name }, { ToGame.SessionRefused.Reason, "the server is full" }, { ToGame.SessionRefused.Kind, SessionRefusal.ServerFull },
    });
    TcpListener? _listener;
    UdpClient? _udp;
    Task _acceptLoop = Task.CompletedTask;
    Task _udpLoop = Task.CompletedTask;
    Task _clockLoop = Task.CompletedTask;
    Task _announceLoop = Task.CompletedTask;
    Task _silenceLoop = Task.CompletedTask;
    Task _writer = Task.CompletedTask;
    Task _pictureSweep = Task.CompletedTask;
    Task _battleWriter = Task.CompletedTask;
    Task _seasonLoop = Task.CompletedTask;
    readonly PlayerStore _players;
    readonly BattleRecorder _battles;
    readonly ModerationStore _moderation;
    Task _banWatch = Task.CompletedTask;

    public GameServer(ServerSettings settings, Database database, CardCatalogue catalogue, ServerLog log, ServerLimits? limits = null,
        MatchPacing? pacing = null, TimeProvider? time = null, Cluster.ClusterNode? cluster = null)
    {
        _settings = settings;
        _limits = limits ?? new ServerLimits();
        _log = log;
        _refusals = new ConnectionLog(log);
        Matches = new Matchmaker(pacing ?? new MatchPacing(), log, time);
        var battleStore = new BattleStore(database);
        _battles = new BattleRecorder(battleStore, log, _limits.MaxQueuedBattles);
        _players = new PlayerStore(database, log)
        {
            InUse = _online.IsHere,
            Clock = time ?? TimeProvider.System,
        };
        IPresence presence = _online;
        IMatchRegistry matches = Matches;
        ILeaderboard leaderboard = _players;
        IBattleWatch watch = Matches;
        _cluster = cluster;
        var localInboxes = new InboxArrivals(_players, _online);
        IInboxArrivals inboxes = localInboxes;
        IFriendLists? friendLists = null;
        var addresses = new AddressLimits(_limits);
        _addresses = addresses;
        IGuessBudget guesses = new GuessLimits(_limits);
        if (cluster != null)
        {
            _inbox = new Cluster.FrontInbox(new OnlineBattleRewards(_players, _online, log), _players, localInboxes);
            var front = new Cluster.ClusterFront(cluster.Grains, _inbox);
            presence = _clusterPresence = new Cluster.ClusterPresence(_online, front, _players, log);
            matches = new Cluster.ClusterMatches(front);
            leaderboard = new Cluster.ClusterLeaderboard(front, log);
            watch = new Cluster.ClusterWatch(front, _online);
            inboxes = new Cluster.ClusterInboxArrivals(localInboxes, _online, _players, front);
            friendLists = new Cluster.ClusterFriendLists(front, database);
            var budgets = new Cluster.ClusterBudgets(addresses, front, cluster.Silo, log);
            _addresses = budgets;
            guesses = budgets;
            cluster.Recorder = _battles;
        }
        var friends = friendLists == null ? new FriendStore(database) : new FriendStore(database) { Lists = friendLists };
        var blocks = new BlockStore(database, friends) { KeepsLists = cluster == null };
        _players.Released = id =>
        {
            friends.Lists.Released(id);
            blocks.Forget(id);
        };
        var rewards = new OnlineBattleRewards(_players, presence, log);
        Matches.BattleFinished = _battles.RecordAsync;
        Matches.BattleAnnounced = rewards.Credit;
        Matches.BattleBegun = (host, guest, friendMatch) => rewards.CountBegun(friendMatch, host, guest);
        var seasonResults = new SeasonStore(database);
        Seasons = new SeasonKeeper(seasonResults, _players, _online, settings.Seasons, log, _limits.MaxInboxChars, time);
        if (_clusterPresence != null)
            Seasons.HeldElsewhere = _clusterPresence.IsElsewhereAsync;
        _moderation = new ModerationStore(database);
        _context = new Requests.RequestContext(
            _players, friends, new CodeStore(database), catalogue, StoreOffers.LoadDefault(), _limits, log, matches, presence, _addresses,
            guesses, new RatingStore(database), Seasons, seasonResults, battleStore, watch)
        {
            Leaderboard = leaderboard,
            Inboxes = inboxes,
            Blocks = blocks,
            Reports = new ReportStore(database),
            Moderation = _moderation,
        };
        _requests = new RequestTable(_context);
    }

    /// <summary>The players' accounts (tests set up an account through it).</summary>
    internal PlayerStore Players => _players;

    /// <summary>The queue and the rooms.</summary>
    public Matchmaker Matches { get; }

    /// <summary>The request types this server serves.</summary>
    public IEnumerable<string> RequestTypes => _requests.Types;

    /// <summary>Ranked seasons: their ends, prizes and the season message.</summary>
    public SeasonKeeper Seasons { get; }

    /// <summary>Whether the player has a connection the server can reach them on.</summary>
    public bool IsOnline(string playerId) => _online.Find(playerId) != null;

    /// <summary>Where TCP clients connect; known once started (a port of 0 in the settings becomes the one the system chose).</summary>
    public IPEndPoint TcpEndPoint => (IPEndPoint)(_listener ?? throw new InvalidOperationException("The server has not started.")).LocalEndpoint;

    public IPEndPoint UdpEndPoint => (IPEndPoint)(_udp ?? throw new InvalidOperationException("The server has not started.")).Client.LocalEndPoint!;

    /// <summary>Binds both ports and starts serving in the background.</summary>
    /// <exception cref="SocketException">A port cannot be bound.</exception>
    public void Start()
    {
        _listener = new TcpListener(_settings.Bind, _settings.Port);
        _listener.Start();
        _udp = new UdpClient(new IPEndPoint(_settings.Bind, _settings.UdpPort));
        _log.Info($"Ringside server listening on TCP {TcpEndPoint} and UDP {UdpEndPoint}");
        _acceptLoop = AcceptLoopAsync(_listener);
        _udpLoop = UdpLoopAsync(_udp);
        _clockLoop = ClockLoopAsync();
        _announceLoop = _clusterPresence == null ? Task.CompletedTask : AnnounceLoopAsync(_clusterPresence, _cluster!);
        _silenceLoop = SilenceLoopAsync();
        _writer = _players.RunWriterAsync(_stop.Token);
        _pictureSweep = Task.Run(ShrinkPicturesAsync);
        _battleWriter = Task.Run(_battles.RunAsync);
        _seasonLoop = Task.Run(SeasonLoopAsync);
        _banWatch = Task.Run(WatchBansAsync);
    }

    // At start (a season that ended while the server was down) and then on the season clock's beat.
    async Task SeasonLoopAsync()
    {
        using var beat = new PeriodicTimer(Seasons.CheckEvery);
        try
        {
            do
            {
                try
                {
                    await Seasons.CheckAsync();
                }
                catch (System.Data.Common.DbException e)
                {
                    _log.Warning($"checking the season's end failed: {e.Message}");
                }
            }
            while (await beat.WaitForNextTickAsync(_stop.Token));
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Bans are made by the moderation commands, another process: the server looks for new ones and closes the
    // banned players' connections, a battle given up first so the opponent wins at once.
    async Task WatchBansAsync()
    {
        try
        {
            // From the first ban on: one made while the server started is not missed, and no connection is open yet
            // for the older ones.
            long last = 0;
            using var clock = new PeriodicTimer(_limits.BanCheckEvery);
            while (await clock.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    foreach (var ban in await _moderation.MadeAfterAsync(last))
                    {
                        last = ban.BanId;
                        if (ban.EndsAt is { } end && end <= DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())
                            continue;
                        if (_online.Find(ban.PlayerId) is { } connection)
                        {
                            _log.Info($"player {ban.PlayerId} is banned: {ban.Reason}");
                            Matches.Leave(connection);
                            connection.EndWith(SessionRefusal.BannedMessage(ban), $"player {ban.PlayerId} is banned");
                        }
                    }
                }
                catch (System.Data.Common.DbException e)
                {
                    _log.Warning($"looking for new bans failed: {e.Message}");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Pictures kept by an earlier server were its PNG of up to 1024 pixels a side, with no byte cap.
    async Task ShrinkPicturesAsync()
    {
        var earlier = _limits with { MaxPictureSide = 1024, MaxPictureChars = int.MaxValue };
        try
        {
            int shrunk = await _players.ShrinkPicturesAsync((_limits.MaxPictureBytes + 2) / 3 * 4, image => PictureCheck.Reencode(image, earlier, out _));
            if (shrunk > 0)
                _log.Info($"encoded {shrunk} stored picture(s) again within {_limits.MaxPictureBytes} bytes");
        }
        catch (System.Data.Common.DbException e)
        {
            _log.Warning($"encoding the stored pictures again failed: {e.Message}");
        }
    }

    // One clock for every room: the phase timers, the "timer" messages and the load deadlines.
    async Task ClockLoopAsync()
    {
        using var clock = new PeriodicTimer(Matches.Pacing.Tick);
        try
        {
            while (await clock.WaitForNextTickAsync(_stop.Token))
                Matches.Tick();
        }
        catch (OperationCanceledException)
        {
        }
    }

    // A member that leaves the cluster takes the grains it kept with it, some players' presence and battles among
    // them: every front tells again where its players are every second, so a lost presence comes back within a few
    // seconds; for a while after the membership changed it tells each battle's room too, which starts a room that
    // went with its member again on a survivor.
    async Task AnnounceLoopAsync(Cluster.ClusterPresence presence, Cluster.ClusterNode cluster)
    {
        var roomsFor = TimeSpan.FromSeconds(20);
        using var clock = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            bool reached = false;
            long membership = cluster.MembershipVersion;
            var roomsUntil = DateTime.UtcNow + roomsFor;
            while (await clock.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    if (cluster.MembershipVersion is var now && now != membership)
                        (membership, roomsUntil) = (now, DateTime.UtcNow + roomsFor);
                    await presence.AnnounceAllAsync(rooms: DateTime.UtcNow < roomsUntil);
                    if (!reached)
                        _log.Info("this front reaches the cluster's matchmaker");
                    reached = true;
                }
                catch (Exception e) when (e is TimeoutException or Orleans.Runtime.OrleansException)
                {
                    _log.Warning($"telling the cluster where this front's players are failed: {e.Message}");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task AcceptLoopAsync(TcpListener listener)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(_stop.Token);
                var address = (client.Client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
                if (!await _addresses.TryOpenAsync(address))
                {
                    _refusals.Warning($"{address}: refused a connection: the address already has {_limits.MaxConnectionsPerAddress} open");
                    client.Client.Close(0);
                    client.Dispose();
                    continue;
                }
                if (Interlocked.Increment(ref _open) > _limits.MaxConnections)
                {
                    Interlocked.Decrement(ref _open);
                    _addresses.Closed(address);
                    _refusals.Warning($"{address}: refused a connection: the server holds its most, {_limits.MaxConnections}");
                    RefuseFull(client);
                    continue;
                }
                // Battle frames are small and answered at once; waiting to coalesce them would delay every relay.
                client.NoDelay = true;
                var connection = NewConnection(client, address);
                _connections[connection] = ServeAsync(client, connection);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    // Told why before it is closed, so the game waits and tries again instead of taking it for a broken server.
    static void RefuseFull(TcpClient client)
    {
        try
        {
            client.Client.Blocking = false;
            client.Client.Send(ServerFullFrame);
            client.Client.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    PlayerConnection NewConnection(TcpClient client, IPAddress address)
    {
        string peer = client.Client.RemoteEndPoint?.ToString() ?? "unknown peer";
        var socket = client.Client;
        // No linger: a reader that stopped reading must not keep its unsent bytes in the kernel either.
        var connection = new PlayerConnection(client.GetStream(), peer, address, () => socket.Close(0), _limits.MaxQueuedBytes,
            new RateLimit(_limits.BurstFrames, _limits.FramesPerSecond), new ConnectionLog(_log))
        {
            Number = Interlocked.Increment(ref _lastConnection),
            // Both ways: the read loop sees the end at once and ends the session, and the peer gets what was sent.
            ShutDown = () =>
            {
                try
                {
                    socket.Shutdown(SocketShutdown.Both);
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException)
                {
                }
            },
            HasUnread = () =>
            {
                try
                {
                    return socket.Available > 0;
                }
                catch (ObjectDisposedException)
                {
                    return false;
                }
            },
        };
        _inbox?.Add(connection);
        return connection;
    }

    // No flow of the game uses UDP yet; datagrams are read so they never pile up, and dropped.
    async Task UdpLoopAsync(UdpClient udp)
    {
        try
        {
            while (true)
                await udp.ReceiveAsync(_stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    // A connection that goes quiet (a half-open peer, or one that trickles a frame it never ends) is closed.
    async Task SilenceLoopAsync()
    {
        using var clock = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Min(1000, _limits.SilenceLimit.TotalMilliseconds / 4)));
        try
        {
            while (await clock.WaitForNextTickAsync(_stop.Token))
            {
                long now = Environment.TickCount64;
                foreach (var connection in _connections.Keys)
                    if (now - connection.LastHeard > _limits.SilenceLimit.TotalMilliseconds && !connection.HasUnread())
                        connection.Abort($"nothing heard for {_limits.SilenceLimit.TotalSeconds:0} s");
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task ServeAsync(TcpClient client, PlayerConnection connection)
    {
        await Task.Yield();
        int ended = 0;
        // Once, as soon as the peer is known to be gone: the address gets its place back and the opponent is told.
        void End()
        {
            if (Interlocked.Exchange(ref ended, 1) != 0)
                return;
            _connections.TryRemove(connection, out _);
            Interlocked.Decrement(ref _open);
            _addresses.Closed(connection.Address);
            _ = DropAsync(connection);
        }
        // The connection closes last, so whatever its end logs or tells others comes before the peer sees it closed.
        using (client)
        {
            try
            {
                await new ConnectionReader(client.Client, connection, _limits, HandleFrameAsync, End).RunAsync(_stop.Token);
            }
            catch (FrameTooLargeException e)
            {
                _log.Warning($"{connection.Who}: {e.Message} The connection is closed.");
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                _log.Info($"{connection.Who}: connection closed ({e.Message})");
            }
            finally
            {
                End();
                connection.Close();
                connection.Log.Summarise(connection.Who);
            }
        }
    }

    // The seat is kept or given up before the player's presence goes, so the room still knows where to find them.
    async Task DropAsync(PlayerConnection connection)
    {
        try
        {
            await _context.Matches.DropAsync(connection);
        }
        catch (Exception e) when (e is RefusedRequestException or InvalidOperationException or TimeoutException or Orleans.Runtime.OrleansException)
        {
            _log.Warning($"{connection.Who}: leaving the seat of a dropped connection failed: {e.Message}");
        }
        _context.Online.Unbind(connection);
        _inbox?.Remove(connection);
    }

    async Task HandleFrameAsync(PlayerConnection connection, ReadOnlyMemory<byte> frame)
    {
        var request = connection.Incoming;
        if (!FrameParser.TryParseEither(frame.Span, request, out var error))
        {
            connection.Log.Warning($"{connection.Who}: unreadable frame ignored ({ServerLog.Value(error, 120)})");
            return;
        }
        try
        {
            await _requests.DispatchAsync(connection, request);
        }
        // A cluster member that does not answer in time, or left, fails the request alone.
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or Orleans.Runtime.OrleansException)
        {
            _log.Warning($"{connection.Who}: request \"{ServerLog.Value(request.Type)}\" failed: {e.Message}");
            // A player whose request failed is told, or the game would wait for an answer that never comes.
            connection.Post(RequestFailed(request));
        }
    }

    static WireMessage RequestFailed(WireMessage request) => new()
    {
        { WireMessage.TypeKey, ToGame.RequestFailed.Name },
        { ToGame.RequestFailed.Request, request.Type ?? "" },
        { ToGame.RequestFailed.RequestId, request.TryGetValue("requestid", out var id) && AccountChanges.IsRequestId(id) ? id : "" },
        { ToGame.RequestFailed.Reason, "the server could not serve it just now" },
    };

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener?.Stop();
        _udp?.Close();
        foreach (var connection in _connections.Keys)
            connection.Abort("the server stops");
        await Task.WhenAll(_connections.Values.Append(_acceptLoop).Append(_udpLoop).Append(_clockLoop).Append(_announceLoop).Append(_silenceLoop).Append(_pictureSweep).Append(_seasonLoop)
            .Append(_banWatch));
        // Last, so what the requests still running changed is written too.
        _battles.Complete();
        await _battleWriter;
        await _writer;
        _players.Dispose();
        Seasons.Dispose();
        _stop.Dispose();
    }
}
