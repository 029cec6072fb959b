using System.Collections.Concurrent;
using System.Text.Json;
using Orleans;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Requests;

namespace Ringside.Server.Cluster;

/// <summary>
/// The cluster's matchmaker: the same queue, invitations and rooms as one process keeps, played for connections
/// held by the fronts. Each connection has a stand-in here whose bytes go to its front, numbered so the front puts
/// them back in order. Every room is stored as it changes, and the frames that tell of a change go out only once
/// it is stored (<see cref="KeptRooms"/>); a new activation, on whichever member, rebuilds the rooms from there.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
public sealed class MatchGrain : Grain, IMatchGrain
{
    // Seats whose front has not said within this long after a rebuild that it still holds their connection are
    // taken for dropped, and wait for their player's return as any dropped seat does.
    static readonly TimeSpan ConfirmWithin = TimeSpan.FromSeconds(5);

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
    // What was last stored of each room, to store only what changed.
    readonly Dictionary<string, string> _stored = new(StringComparer.Ordinal);
    List<Outgoing> _outbox = new();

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
                        _ = inbox.BattleBegun(player, friendMatch);
            },
            BattleAnnounced = battle =>
            {
                foreach (string player in new[] { battle.WinnerId, battle.LoserId })
                    if (InboxOf(player) is { } inbox)
                        _ = inbox.BattleEnded(player, battle.RoomId, battle.Seed, player == battle.WinnerId, battle.FriendMatch);
            },
        };
    }

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var rooms = await _kept.LoadAsync();
        foreach (var (id, stored) in rooms)
            Rebuild(id, stored);
        _rebuiltAt = DateTime.UtcNow;
        _node.Log.Info($"the cluster's matchmaker is kept here now, with {rooms.Count} room(s) rebuilt from storage");
        _writer = Task.Run(_kept.RunAsync, CancellationToken.None);
        // The rooms' clock; it keeps the matchmaker active while nobody calls.
        this.RegisterGrainTimer(() =>
        {
            _matches.Tick();
            if (_unconfirmed.Count > 0 && DateTime.UtcNow - _rebuiltAt > ConfirmWithin)
                DropUnconfirmed(_ => true);
            Seal(_matches.RoomsNow(), everyRoom: true);
            return Task.CompletedTask;
        }, new GrainTimerCreationOptions(_node.Pacing.Tick, _node.Pacing.Tick) { KeepAlive = true });
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _kept.Complete();
        await _writer;
    }

    public Task Announce(Guid front, IFrontInbox inbox, long[] connections)
    {
        Heard(front, inbox);
        var held = connections.ToHashSet();
        DropUnconfirmed(key => key.Front == front && !held.Contains(key.Connection));
        _unconfirmed.RemoveWhere(key => key.Front == front);
        Seal([], everyRoom: false);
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
            _kept.Queue([], waited);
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
        var changes = new List<(string Id, string? State)>();
        var present = everyRoom ? new HashSet<string>(StringComparer.Ordinal) : null;
        foreach (var room in rooms)
        {
            present?.Add(room.Id);
            if (room.Stage == RoomStage.Ended)
            {
                if (_stored.Remove(room.Id))
                    changes.Add((room.Id, null));
                continue;
            }
            string signature = Signature(room);
            if (_stored.TryGetValue(room.Id, out var last) && last == signature)
                continue;
            _stored[room.Id] = signature;
            changes.Add((room.Id, JsonSerializer.Serialize(Stored(room))));
        }
        if (present != null)
            foreach (string id in _stored.Keys.Where(id => !present.Contains(id)).ToList())
            {
                _stored.Remove(id);
                changes.Add((id, null));
            }
        if (changes.Count == 0 && _outbox.Count == 0)
            return;
        _kept.Queue(changes, _outbox);
        _outbox = new List<Outgoing>();
    }

    // What changes when a room needs storing again: its stage, its moves, and where its seats are reached.
    string Signature(Room room) => $"{room.Stage}|{room.Moves.Count}|{KeyOf(room.Host)}|{(room.Guest == null ? "" : KeyOf(room.Guest))}";

    string KeyOf(Seat seat) => _keys.TryGetValue(seat.Connection, out var key) ? $"{key.Front}/{key.Connection}" : "";

    StoredRoom Stored(Room room) =>
        new(room.Seed, room.InvitedId, room.Stage, StoredSeatOf(room.Host), room.Guest == null ? null : StoredSeatOf(room.Guest), StoredRoom.WriteMoves(room.Moves));

    StoredSeat StoredSeatOf(Seat seat)
    {
        var (front, connection) = _keys.GetValueOrDefault(seat.Connection);
        return new StoredSeat(seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.Write(seat.Deck), front, connection, [.. seat.Blocked]);
    }

    void Rebuild(string id, StoredRoom stored)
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
        room.Restore(stored.Guest == null ? null : SeatOf(stored.Guest), stored.Stage, stored.ReadMoves());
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
