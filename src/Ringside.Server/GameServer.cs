using System.Buffers;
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
    const int ReadSize = 16 * 1024;

    readonly ServerSettings _settings;
    readonly ServerLimits _limits;
    readonly ServerLog _log;
    readonly RequestTable _requests;
    readonly OnlinePlayers _online = new();
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<TcpClient, Task> _connections = new();
    TcpListener? _listener;
    UdpClient? _udp;
    Task _acceptLoop = Task.CompletedTask;
    Task _udpLoop = Task.CompletedTask;
    Task _clockLoop = Task.CompletedTask;
    Task _writer = Task.CompletedTask;
    readonly PlayerStore _players;

    public GameServer(ServerSettings settings, Database database, CardCatalogue catalogue, ServerLog log, ServerLimits? limits = null,
        MatchPacing? pacing = null)
    {
        _settings = settings;
        _limits = limits ?? new ServerLimits();
        _log = log;
        Matches = new Matchmaker(pacing ?? new MatchPacing(), log);
        _players = new PlayerStore(database);
        _requests = new RequestTable(new RequestContext(
            _players, new FriendStore(database), new CodeStore(database), catalogue, _limits, log, Matches, _online));
    }

    /// <summary>The queue and the rooms.</summary>
    public Matchmaker Matches { get; }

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
        _writer = _players.RunWriterAsync(_stop.Token);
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

    async Task AcceptLoopAsync(TcpListener listener)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(_stop.Token);
                // Battle frames are small and answered at once; waiting to coalesce them would delay every relay.
                client.NoDelay = true;
                _connections[client] = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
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

    async Task ServeAsync(TcpClient client)
    {
        await Task.Yield();
        string peer = client.Client.RemoteEndPoint?.ToString() ?? "unknown peer";
        PlayerConnection? connection = null;
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                connection = new PlayerConnection(stream, peer, new RateLimit(_limits.BurstFrames, _limits.FramesPerSecond));
                var splitter = new FrameSplitter(_limits.MaxFrameBytes);
                var frames = new List<string>();
                while (true)
                {
                    // Waiting for data holds no buffer, so an idle connection costs little memory.
                    await client.Client.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None, _stop.Token);
                    byte[] buffer = ArrayPool<byte>.Shared.Rent(ReadSize);
                    try
                    {
                        int read = await stream.ReadAsync(buffer.AsMemory(0, ReadSize), _stop.Token);
                        if (read == 0)
                            break;
                        frames.Clear();
                        splitter.Feed(buffer.AsSpan(0, read), frames);
                    }
                    catch (FrameTooLargeException e)
                    {
                        _log.Warning($"{connection.Who}: {e.Message} The connection is closed.");
                        return;
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                    }
                    foreach (string frame in frames)
                        await HandleFrameAsync(connection, frame);
                }
                _log.Info($"{connection.Who}: disconnected");
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            _log.Info($"{peer}: connection closed ({e.Message})");
        }
        finally
        {
            _connections.TryRemove(client, out _);
            if (connection != null)
            {
                // A player who drops leaves its queue or room, and its opponent is told.
                Matches.Leave(connection);
                _online.Unbind(connection);
                connection.Close();
            }
        }
    }

    async Task HandleFrameAsync(PlayerConnection connection, string frame)
    {
        var wait = connection.Rate.Take();
        if (wait > TimeSpan.Zero)
        {
            // The connection's own reads pause, so a flood slows only its sender; one line per burst keeps the log small.
            if (connection.ThrottledFrames++ % 100 == 0)
                _log.Warning($"{connection.Who}: sends faster than {_limits.FramesPerSecond} frames a second; {connection.ThrottledFrames} frame(s) held back");
            await Task.Delay(wait, _stop.Token);
        }
        if (!FrameParser.TryParseEither(frame, out var request, out var error))
        {
            _log.Warning($"{connection.Who}: unreadable frame ignored ({error})");
            return;
        }
        try
        {
            await _requests.DispatchAsync(connection, request);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            _log.Warning($"{connection.Who}: request \"{request.Type}\" failed: {e.Message}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener?.Stop();
        _udp?.Close();
        foreach (var client in _connections.Keys)
            client.Close();
        await Task.WhenAll(_connections.Values.Append(_acceptLoop).Append(_udpLoop).Append(_clockLoop));
        // Last, so what the requests still running changed is written too.
        await _writer;
        _stop.Dispose();
    }
}
