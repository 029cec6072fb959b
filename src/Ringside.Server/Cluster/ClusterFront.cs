using System.Collections.Concurrent;
using Orleans;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Requests;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// This process as a front of the cluster: its ID, the mailbox other members reach its connections through, and
/// what it knows of each connection's battle.
/// </summary>
public sealed class ClusterFront(IGrainFactory grains, IFrontInbox inbox)
{
    readonly ConcurrentDictionary<long, Seated> _seated = new();

    /// <summary>A connection's battle (null until asked for or after it sat down anew), its moves so far, and the room it watches.</summary>
    sealed class Seated
    {
        public Guid? Room;
        public long Moves;
        public Guid? Watching;
    }

    public Guid Id { get; } = Guid.NewGuid();
    public IGrainFactory Grains { get; } = grains;
    /// <summary>The mailbox as other members reach it.</summary>
    public IFrontInbox Inbox { get; } = grains.CreateObjectReference<IFrontInbox>(inbox);

    public Held At(PlayerConnection connection) => new(Id, Inbox, connection.Number);

    public IMatchGrain Matches => Grains.GetGrain<IMatchGrain>(0);

    public IPlayerGrain Player(string playerId) => Grains.GetGrain<IPlayerGrain>(playerId);

    public IRoomGrain Room(Guid room) => ClusterCalls.Room(Grains, room);

    Seated Of(PlayerConnection connection) => _seated.GetOrAdd(connection.Number, _ => new Seated());

    /// <summary>
    /// The battle the connection's player sits in, as the matchmaker says, kept once known: a battle keeps its room
    /// until the player sits down anew through this connection (<see cref="SitsDownAnew"/>).
    /// </summary>
    public async Task<Guid?> RoomOfAsync(PlayerConnection connection)
    {
        var seated = Of(connection);
        if (seated.Room is { } known)
            return known;
        return seated.Room = await ClusterCalls.Retried(() => Matches.RoomOf(connection.PlayerId!));
    }

    /// <summary>The player queues, invites or accepts through the connection: its next battle is another room.</summary>
    public void SitsDownAnew(PlayerConnection connection) => Of(connection).Room = null;

    /// <summary>The number of the connection's next move.</summary>
    public long NextMove(PlayerConnection connection) => Interlocked.Increment(ref Of(connection).Moves);

    /// <summary>The room the connection watches from now, or none; returns the one it watched before.</summary>
    public Guid? Watches(PlayerConnection connection, Guid? room)
    {
        var seated = Of(connection);
        var before = seated.Watching;
        seated.Watching = room;
        return before;
    }

    /// <summary>The connection is gone: what was known of its battle goes with it; returns the room it watched.</summary>
    public Guid? Forget(PlayerConnection connection) => _seated.TryRemove(connection.Number, out var seated) ? seated.Watching : null;

    /// <summary>The rooms of these connections' battles, as far as they are known here.</summary>
    public IEnumerable<(Guid Room, long[] Connections)> RoomsOf(IEnumerable<PlayerConnection> connections) =>
        connections.Select(c => (c.Number, Room: _seated.TryGetValue(c.Number, out var s) ? s.Room : null))
            .Where(c => c.Room != null)
            .GroupBy(c => c.Room!.Value, c => c.Number)
            .Select(g => (g.Key, g.ToArray()));
}

/// <summary>
/// Presence on a front: its own connections here, the others' through each player's grain. The front that holds a
/// player's connection is the one that writes the player's account: it writes what it changed before another
/// front takes the player over.
/// </summary>
public sealed class ClusterPresence(OnlinePlayers here, ClusterFront front, PlayerStore players, ServerLog log) : IPresence
{
    public async Task BindAsync(PlayerConnection connection, WireMessage farewell, string reason)
    {
        string playerId = connection.PlayerId!;
        await here.BindAsync(connection, farewell, reason);
        var older = await front.Player(playerId).Bind(front.At(connection));
        if (older?.Front == front.Id)
            return;
        if (older != null)
        {
            try
            {
                await older.Inbox.Close(older.Connection, playerId, MessagePairs.Of(farewell), reason);
            }
            catch (Exception e) when (e is TimeoutException or Orleans.Runtime.OrleansException or System.Data.Common.DbException)
            {
                log.Warning($"the front that held player {playerId} did not say it wrote the account: {e.Message}");
            }
        }
        // Read before the other front wrote what it changed, or while another front held the player.
        players.LetGo(playerId);
    }

    public void Unbind(PlayerConnection connection)
    {
        here.Unbind(connection);
        if (connection.PlayerId is { } id)
            _ = UnbindAsync(id, connection.Number);
    }

    // Written first, so a sign-in elsewhere once the cluster forgot this connection reads what this front changed.
    async Task UnbindAsync(string playerId, long connection)
    {
        try
        {
            await players.WriteChangesAsync();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException)
        {
            log.Warning($"writing the account of player {playerId}, who left, failed: {e.Message}; it is tried again");
        }
        // The server stopped meanwhile, and wrote what was left as it did.
        catch (ObjectDisposedException)
        {
        }
        try
        {
            await front.Player(playerId).Unbind(front.Id, connection);
        }
        catch (Exception e) when (e is TimeoutException or Orleans.Runtime.OrleansException)
        {
            log.Warning($"telling the cluster that player {playerId} left failed: {e.Message}");
        }
    }

    public bool IsHere(string playerId) => here.IsHere(playerId);

    /// <summary>Whether another front holds the player's connection.</summary>
    public async Task<bool> IsElsewhereAsync(string playerId) =>
        !here.IsHere(playerId) && await front.Player(playerId).Where() is { } held && held.Front != front.Id;

    public async Task<bool> PostAsync(string playerId, WireMessage message)
    {
        if (await here.PostAsync(playerId, message))
            return true;
        if (await front.Player(playerId).Where() is not { } held)
            return false;
        await held.Inbox.Deliver(held.Connection, Guid.Empty, 0, -1, FrameWriter.ToArrayFrameBytes(message));
        return true;
    }

    /// <summary>
    /// Tells the matchmaker and every player's grain again where this front's connections are, after a member left
    /// with some of them; with <paramref name="rooms"/>, the rooms of their battles too, which starts each room
    /// again on a survivor when its member died.
    /// </summary>
    public Task AnnounceAllAsync(bool rooms)
    {
        var held = here.All.ToList();
        var calls = held.Select(connection => front.Player(connection.PlayerId!).Announce(front.At(connection)))
            .Append(front.Matches.Announce(front.Id, front.Inbox, held.Select(c => c.Number).ToArray()));
        if (rooms)
            calls = calls.Concat(front.RoomsOf(held).Select(r => front.Room(r.Room).Announce(front.Id, front.Inbox, r.Connections)));
        return Task.WhenAll(calls);
    }
}

/// <summary>
/// The matchmaker on a front: the queue and invitations go to the cluster's one matchmaker, a battle's moves to its
/// room; a refusal comes back as its reason.
/// </summary>
public sealed class ClusterMatches(ClusterFront front) : IMatchRegistry
{
    public async Task JoinQueueAsync(Seat seat, double rating)
    {
        front.SitsDownAnew(seat.Connection);
        Refused(await ClusterCalls.Retried(() => front.Matches.JoinQueue(front.At(seat.Connection), Info(seat), rating)));
    }

    public async Task<string> InviteAsync(Seat host, string friendId)
    {
        front.SitsDownAnew(host.Connection);
        var (roomId, refusal) = await ClusterCalls.Retried(() => front.Matches.Invite(front.At(host.Connection), Info(host), friendId));
        Refused(refusal);
        return roomId!;
    }

    public async Task AcceptInviteAsync(Seat guest, string roomId)
    {
        front.SitsDownAnew(guest.Connection);
        Refused(await ClusterCalls.Retried(() => front.Matches.AcceptInvite(front.At(guest.Connection), Info(guest), roomId)));
    }

    public async Task DeclineInviteAsync(PlayerConnection connection, string roomId, string declinerName) =>
        Refused(await ClusterCalls.Retried(() => front.Matches.DeclineInvite(front.At(connection), connection.PlayerId!, roomId, declinerName)));

    public async Task LeaveAsync(PlayerConnection connection)
    {
        await ClusterCalls.Retried(() => front.Matches.Leave(front.At(connection), connection.PlayerId!));
        front.SitsDownAnew(connection);
    }

    public async Task DropAsync(PlayerConnection connection)
    {
        if (connection.PlayerId is not { } id)
            return;
        await ClusterCalls.Retried(() => front.Matches.Drop(front.At(connection), id));
        if (front.Forget(connection) is { } watched)
            await ClusterCalls.Retried(() => front.Room(watched).StopWatching(id));
    }

    public async Task LoadedAsync(PlayerConnection connection)
    {
        var at = front.At(connection);
        if (await front.RoomOfAsync(connection) is { } room)
            await ClusterCalls.Retried(() => front.Room(room).Loaded(at, connection.PlayerId!));
        else
            await ClusterCalls.Retried(() => front.Matches.Loaded(at, connection.PlayerId!));
    }

    // A move tried again after a member's death keeps its number, so the room makes it once.
    public async Task MoveAsync(PlayerConnection connection, WireMessage request)
    {
        var at = front.At(connection);
        string[] pairs = MessagePairs.Of(request);
        if (await front.RoomOfAsync(connection) is { } room)
        {
            long number = front.NextMove(connection);
            Refused(await ClusterCalls.Retried(() => front.Room(room).Move(at, connection.PlayerId!, number, pairs)));
        }
        else
            Refused(await ClusterCalls.Retried(() => front.Matches.Move(at, connection.PlayerId!, pairs)));
    }

    public Task WonAsync(PlayerConnection connection, WireMessage claim) => MoveAsync(connection, claim);

    public Task SetBlockedAsync(string playerId, IReadOnlySet<string> blocked) => ClusterCalls.Retried(() => front.Matches.SetBlocked(playerId, [.. blocked]));

    static SeatInfo Info(Seat seat) => new(seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.Write(seat.Deck), [.. seat.Blocked]);

    static void Refused(string? reason)
    {
        if (reason != null)
            throw new RefusedRequestException(reason);
    }
}

/// <summary>Watching a battle on a front: the battle's room may be kept anywhere in the cluster, its frames come here.</summary>
public sealed class ClusterWatch(ClusterFront front, OnlinePlayers here) : IBattleWatch
{
    public async Task<WatchOutcome> AttachAsync(string playerId, Spectator spectator)
    {
        if (spectator.Connection is not { } connection)
            return WatchOutcome.NotPlaying;
        await DetachAsync(connection);
        if (playerId == spectator.PlayerId || await ClusterCalls.Retried(() => front.Matches.RoomOf(playerId)) is not { } room)
            return WatchOutcome.NotPlaying;
        var outcome = await ClusterCalls.Retried(() => front.Room(room).Watch(front.At(connection), spectator.PlayerId, playerId));
        if (outcome == WatchOutcome.Watching)
            front.Watches(connection, room);
        return outcome;
    }

    public Task DetachAsync(string spectatorId) => here.Find(spectatorId) is { } connection ? DetachAsync(connection) : Task.CompletedTask;

    public async Task<IReadOnlyList<string>> PlayingAsync(IEnumerable<string> playerIds) =>
        await ClusterCalls.Retried(() => front.Matches.Seated([.. playerIds]));

    async Task DetachAsync(PlayerConnection connection)
    {
        if (front.Watches(connection, null) is { } watched)
            await ClusterCalls.Retried(() => front.Room(watched).StopWatching(connection.PlayerId!));
    }
}
