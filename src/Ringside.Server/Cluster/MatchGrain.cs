using System.Collections.Concurrent;
using System.Text.Json;
using Orleans;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Requests;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// The cluster's matchmaker: the same queue, invitations and rooms as one process keeps, played for connections
/// held by the fronts. Each connection has a stand-in here whose bytes go to its front, numbered so the front puts
/// them back in order. Every room is stored as it changes, and the frames that tell of a change go out only once
/// it is stored (<see cref="KeptRooms"/>); a new activation, on whichever member, rebuilds the rooms from there.
/// </summary>
[Orleans.Placement.PreferLocalPlacement, Orleans.Concurrency.Reentrant]
public sealed class MatchGrain : Grain, IMatchGrain
{
    // Seats whose front has not said within this long after a rebuild that it still holds their connection are
    // taken for dropped, and wait for their player's return as any dropped seat does.
    static readonly TimeSpan ConfirmWithin = TimeSpan.FromSeconds(10);

    readonly ClusterNode _node;
    readonly Matchmaker _matches;
    readonly KeptRooms _kept;
    Task _writer = Task.CompletedTask;
    // Numbers this activation's frames apart from an earlier one's, whose numbering the fronts then forget.
    readonly long _activation = DateTime.UtcNow.Ticks;
    readonly Dictionary<(Guid Front, long Connection), PlayerConnection> _standIns = new();
    readonly Dictionary<PlayerConnection, (Guid Front, long Connection)> _keys = new();
    // Stand-ins rebuilt from storage whose front has not yet said it still holds their connection.
    readonly HashSet<(Guid Front, long Connection)> _unconfirmed = new();
    DateTime _rebuiltAt;
    // Where each front is reached; read by the writer as it sends. Frames for a front not heard from yet wait.
    readonly ConcurrentDictionary<Guid, IFrontInbox> _fronts = new();
    readonly Dictionary<Guid, List<Outgoing>> _waiting = new();
    // Where each player was last heard from, to credit a battle on the front that keeps the player's account.
    readonly Dictionary<string, Guid> _lastFront = new(StringComparer.Ordinal);
    // What was last stored of each room (its seats and stage, and how many moves), to store only what changed.
    readonly Dictionary<string, (string Seats, int Moves)> _stored = new(StringComparer.Ordinal);
    List<Outgoing> _outbox = new();
    // Battles begun and ended since the last seal, told to the players' fronts after the frames that tell of them.
    List<Action> _notices = new();
    System.Data.Common.DbConnection? _lease;

    // While members join, the cluster's directory may lose this activation's entry: the others' calls then start a
    // second one, which finds the lease taken and says so in the database. The matchmaker that reads it lets go,
    // and the next call starts it again from storage, where the directory can find it.
    readonly long _activatedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    bool _lettingGo;

    public MatchGrain(ClusterNode node)
    {
        _node = node;
        _kept = new KeptRooms(node.Database, node.Name, node.Log, Send);
        _matches = new Matchmaker(node.Pacing, node.Log)
        {
            RoomIds = () => Guid.NewGuid().ToString(),
            BattleFinished = battle => node.Recorder?.RecordAsync(battle) ?? Task.CompletedTask,
            BattleBegun = (host, guest, friendMatch) =>
            {
                foreach (string player in new[] { host, guest })
                    if (InboxOf(player) is { } inbox)
                        _notices.Add(() => _ = inbox.BattleBegun(player, friendMatch));
            },
            BattleAnnounced = battle =>
            {
                foreach (string player in new[] { battle.WinnerId, battle.LoserId })
                    if (InboxOf(player) is { } inbox)
                        _notices.Add(() => _ = inbox.BattleEnded(player, battle.RoomId, battle.Seed, player == battle.WinnerId, battle.FriendMatch));
            },
        };
    }

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        await TakeLeaseAsync();
        var rooms = await _kept.LoadAsync();
        foreach (var (id, stored, moves) in rooms)
            Rebuild(id, stored, moves);
        _rebuiltAt = DateTime.UtcNow;
        _node.Log.Info($"the cluster's matchmaker is kept here now, with {rooms.Count} room(s) rebuilt from storage");
        _writer = Task.Run(_kept.RunAsync, CancellationToken.None);
        // The rooms' clock; it keeps the matchmaker active while nobody calls.
        this.RegisterGrainTimer(async () =>
        {
            _matches.Tick();
            if (_unconfirmed.Count > 0 && DateTime.UtcNow - _rebuiltAt > ConfirmWithin)
                DropUnconfirmed(_ => true);
            Seal(_matches.RoomsNow(), everyRoom: true);
            if (!_lettingGo && await UnreachedAsync())
            {
                _node.Log.Warning("another member could not reach the cluster's matchmaker; it lets go here, to start again from storage");
                _lettingGo = true;
                DeactivateOnIdle();
            }
        }, new GrainTimerCreationOptions(_node.Pacing.Tick, _node.Pacing.Tick) { KeepAlive = true });
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _kept.Complete();
        await _writer;
        if (_lease != null)
            await _lease.DisposeAsync();
    }

    // Whether a second activation found the lease taken well after this one began: refusals while members are
    // still joining pass by themselves as the directory settles, so only a lasting loss makes it let go.
    static readonly TimeSpan SettleFor = TimeSpan.FromSeconds(5);

    async Task<bool> UnreachedAsync() =>
        (await _node.Database.QueryAsync("SELECT at FROM cluster_unreached WHERE cluster = @c", r => r.GetInt64(0), ("@c", _node.Name)))
            .Any(at => at > _activatedAt + (long)SettleFor.TotalMilliseconds);

    // While members join, the cluster's directory may let a second member activate the matchmaker too. Only the
    // activation that holds this advisory lock keeps the rooms; another one fails, and its caller tries again until
    // the directory leads it to the first. The lock lives as long as its database session, so it goes with a
    // member that dies.
    async Task TakeLeaseAsync()
    {
        var lease = await _node.Database.OpenConnectionAsync();
        long key = BitConverter.ToInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("matchmaker " + _node.Name)));
        var taken = await Database.QueryAsync(lease, null, "SELECT pg_try_advisory_lock(@key)", r => r.GetBoolean(0), ("@key", key));
        if (!taken[0])
        {
            await lease.DisposeAsync();
            await _node.Database.ExecuteAsync(
                "INSERT INTO cluster_unreached (cluster, at) VALUES (@c, @at) ON CONFLICT (cluster) DO UPDATE SET at = excluded.at",
                ("@c", _node.Name), ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            throw new Orleans.Runtime.OrleansException("another member keeps the cluster's matchmaker");
        }
        _lease = lease;
    }

    public Task Announce(Guid front, IFrontInbox inbox, long[] connections)
    {
        Heard(front, inbox);
        var held = connections.ToHashSet();
        DropUnconfirmed(key => key.Front == front && !held.Contains(key.Connection));
        // A rebuilt seat still held is sent its table: answers that were on their way went with the member that died.
        var rooms = new List<Room>();
        foreach (var key in _unconfirmed.Where(key => key.Front == front).ToList())
        {
            _unconfirmed.Remove(key);
            if (_standIns.TryGetValue(key, out var standIn) && _matches.RoomOf(standIn.PlayerId!) is { } room)
            {
                lock (room)
                    room.SendTable(room.Host.Connection == standIn ? room.Host : room.Guest!);
                rooms.Add(room);
            }
        }
        Seal(rooms, everyRoom: false);
        return Task.CompletedTask;
    }

    public Task<string?> JoinQueue(Held at, SeatInfo seat, double rating) => Run(at, seat.PlayerId, () => _matches.JoinQueueAsync(SeatOf(at, seat), rating));

    public async Task<(string? RoomId, string? Refusal)> Invite(Held at, SeatInfo host, string friendId)
    {
        string? roomId = null;
        string? refusal = await Run(at, host.PlayerId, async () => roomId = await _matches.InviteAsync(SeatOf(at, host), friendId));
        return (roomId, refusal);
    }

    public Task<string?> AcceptInvite(Held at, SeatInfo guest, string roomId) => Run(at, guest.PlayerId, () => _matches.AcceptInviteAsync(SeatOf(at, guest), roomId));

    public Task<string?> DeclineInvite(Held at, string playerId, string roomId, string declinerName)
    {
        var host = _matches.RoomsNow().FirstOrDefault(r => r.Id == roomId)?.Host.PlayerId;
        return Run(at, playerId, () => _matches.DeclineInviteAsync(StandIn(at, playerId), roomId, declinerName), host);
    }

    public Task Leave(Held at, string playerId) => Run(at, playerId, () => _matches.LeaveAsync(StandIn(at, playerId)));

    public async Task Drop(Held at, string playerId)
    {
        await Run(at, playerId, () => _matches.DropAsync(StandIn(at, playerId)));
        // A seat kept for the player's return still holds the stand-in; the next connection brings its own.
        if (_standIns.Remove((at.Front, at.Connection), out var gone))
            _keys.Remove(gone);
    }

    public Task Loaded(Held at, string playerId) => Run(at, playerId, () => _matches.LoadedAsync(StandIn(at, playerId)));

    public Task<string?> Move(Held at, string playerId, string[] request)
    {
        var move = MessagePairs.Message(request);
        var connection = StandIn(at, playerId);
        return Run(at, playerId, () => move.Type == ToServer.Won.Name ? _matches.WonAsync(connection, move) : _matches.MoveAsync(connection, move));
    }

    async Task<string?> Run(Held at, string playerId, Func<Task> work, string? alsoOf = null)
    {
        Heard(at.Front, at.Inbox);
        _lastFront[playerId] = at.Front;
        // The rooms this call may change: the player's before and after, and the other player's it names.
        var touched = new List<Room?> { _matches.RoomOf(playerId), alsoOf == null ? null : _matches.RoomOf(alsoOf) };
        try
        {
            await work();
            return null;
        }
        catch (RefusedRequestException e)
        {
            return e.Message;
        }
        finally
        {
            touched.Add(_matches.RoomOf(playerId));
            Seal(touched.OfType<Room>().Distinct(), everyRoom: false);
        }
    }

    // A front heard from for the first time gets the frames that waited for it.
    void Heard(Guid front, IFrontInbox inbox)
    {
        List<Outgoing>? waited;
        lock (_waiting)
        {
            if (!_fronts.TryAdd(front, inbox))
                return;
            _waiting.Remove(front, out waited);
        }
        if (waited != null)
            _kept.Queue([], waited, []);
    }

    IFrontInbox? InboxOf(string playerId) => _lastFront.TryGetValue(playerId, out var front) ? _fronts.GetValueOrDefault(front) : null;

    // Rebuilt seats whose connections their fronts no longer hold leave as dropped connections do.
    void DropUnconfirmed(Func<(Guid Front, long Connection), bool> gone)
    {
        foreach (var key in _unconfirmed.Where(gone).ToList())
        {
            _unconfirmed.Remove(key);
            if (_standIns.Remove(key, out var standIn))
            {
                _keys.Remove(standIn);
                _ = _matches.DropAsync(standIn);
            }
        }
    }

    // The rooms that changed are queued to be stored, and the frames made since the last seal go with them.
    void Seal(IEnumerable<Room> rooms, bool everyRoom)
    {
        var changes = new List<RoomChange>();
        var present = everyRoom ? new HashSet<string>(StringComparer.Ordinal) : null;
        foreach (var room in rooms)
        {
            present?.Add(room.Id);
            if (room.Stage == RoomStage.Ended)
            {
                if (_stored.Remove(room.Id))
                    changes.Add(new RoomChange(room.Id, null, null, true));
                continue;
            }
            var now = Signature(room);
            bool known = _stored.TryGetValue(room.Id, out var last);
            if (known && last == now)
                continue;
            _stored[room.Id] = now;
            string? header = known && last.Seats == now.Seats ? null : JsonSerializer.Serialize(Stored(room));
            changes.Add(new RoomChange(room.Id, header, StoredRoom.WriteMoves(room.Moves), false));
        }
        if (present != null)
            foreach (string id in _stored.Keys.Where(id => !present.Contains(id)).ToList())
            {
                _stored.Remove(id);
                changes.Add(new RoomChange(id, null, null, true));
            }
        if (changes.Count == 0 && _outbox.Count == 0 && _notices.Count == 0)
            return;
        _kept.Queue(changes, _outbox, _notices);
        _outbox = new List<Outgoing>();
        _notices = new List<Action>();
    }

    // What changes when a room needs storing again: its stage and where its seats are reached, and its moves.
    (string Seats, int Moves) Signature(Room room) =>
        ($"{room.Stage}|{KeyOf(room.Host)}|{(room.Guest == null ? "" : KeyOf(room.Guest))}", room.Moves.Count);

    string KeyOf(Seat seat) => _keys.TryGetValue(seat.Connection, out var key) ? $"{key.Front}/{key.Connection}" : "";

    StoredRoom Stored(Room room) =>
        new(room.Seed, room.InvitedId, room.Stage, StoredSeatOf(room.Host), room.Guest == null ? null : StoredSeatOf(room.Guest));

    StoredSeat StoredSeatOf(Seat seat)
    {
        var (front, connection) = _keys.GetValueOrDefault(seat.Connection);
        return new StoredSeat(seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.Write(seat.Deck), front, connection, [.. seat.Blocked]);
    }

    void Rebuild(string id, StoredRoom stored, string moves)
    {
        Seat SeatOf(StoredSeat s)
        {
            var key = (s.Front, s.Connection);
            _unconfirmed.Add(key);
            _lastFront[s.PlayerId] = s.Front;
            return new Seat(StandIn(key, s.PlayerId), s.PlayerId, s.Name, s.Image, Rules.BattleDecks.ReadWritten(_node.Catalogue, s.Deck))
            {
                Blocked = (s.Blocked ?? []).ToHashSet(StringComparer.Ordinal),
            };
        }
        var room = new Room(id, SeatOf(stored.Host), _node.Pacing, _node.Log, stored.Seed) { InvitedId = stored.InvitedId };
        room.Restore(stored.Guest == null ? null : SeatOf(stored.Guest), stored.Stage, StoredRoom.ReadMoves(moves));
        _matches.Restore(room);
        _stored[id] = Signature(room);
    }

    Seat SeatOf(Held at, SeatInfo seat) =>
        new(StandIn(at, seat.PlayerId), seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.ReadWritten(_node.Catalogue, seat.Deck))
        {
            Blocked = seat.Blocked.ToHashSet(StringComparer.Ordinal),
        };

    public Task SetBlocked(string playerId, string[] blocked) => _matches.SetBlockedAsync(playerId, blocked.ToHashSet(StringComparer.Ordinal));

    PlayerConnection StandIn(Held at, string playerId) => StandIn((at.Front, at.Connection), playerId);

    PlayerConnection StandIn((Guid Front, long Connection) key, string playerId)
    {
        if (_standIns.TryGetValue(key, out var known))
            return known;
        var standIn = new PlayerConnection(new RelayStream(this, key), $"{playerId} on front {key.Front}", System.Net.IPAddress.None, () => { },
            int.MaxValue, new RateLimit(int.MaxValue, double.MaxValue), new ConnectionLog(_node.Log))
        {
            PlayerId = playerId,
        };
        _standIns[key] = standIn;
        _keys[standIn] = key;
        return standIn;
    }

    // On the writer's thread, once the frames' rooms are stored.
    void Send(List<Outgoing> frames)
    {
        lock (_waiting)
        {
            foreach (var frame in frames)
            {
                if (_fronts.TryGetValue(frame.Front, out var inbox))
                {
                    _ = inbox.Deliver(frame.Connection, _activation, frame.Sequence, frame.Frames);
                    continue;
                }
                if (!_waiting.TryGetValue(frame.Front, out var waiting))
                    _waiting[frame.Front] = waiting = new List<Outgoing>();
                waiting.Add(frame);
            }
        }
    }

    /// <summary>A stand-in's bytes: each write, one or more whole frames, is numbered and waits in the outbox.</summary>
    sealed class RelayStream(MatchGrain grain, (Guid Front, long Connection) to) : Stream
    {
        long _next;

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }

        public override void Write(ReadOnlySpan<byte> buffer) => grain._outbox.Add(new Outgoing(to.Front, to.Connection, _next++, buffer.ToArray()));

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
