using System.Collections.Concurrent;
using System.Text.Json;
using Ringside.Server.Matches;
using Ringside.Server.Requests;

namespace Ringside.Server.Cluster;

/// <summary>
/// A matchmaker played inside a grain for connections the fronts hold. Each connection has a stand-in here whose
/// bytes go to its front, numbered so the front puts them back in order. Every room is stored as it changes, and the
/// frames that tell of a change go out only once it is stored (<see cref="KeptRooms"/>); a new activation, on
/// whichever member, rebuilds its rooms from there by playing their moves again.
/// </summary>
sealed class GrainMatches
{
    // Seats whose front has not said within this long after a rebuild that it still holds their connection are
    // taken for dropped, and wait for their player's return as any dropped seat does.
    static readonly TimeSpan ConfirmWithin = TimeSpan.FromSeconds(10);

    readonly ClusterNode _node;
    readonly Guid _source;
    readonly string _rowPrefix;
    readonly Func<string>? _numbers;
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

    /// <param name="source">Names this grain's frames at the fronts: the matchmaker's <see cref="Guid.Empty"/>, else the room's ID.</param>
    /// <param name="rowPrefix">Put before each room's ID to name its row, so two kinds of grain never write one row.</param>
    /// <param name="beginElsewhere">Where the matchmaker's battles begin, when not in a room of its own.</param>
    /// <param name="numbers">The numbers of the connections' last moves, stored with the moves (a room's <see cref="MoveLedger"/>).</param>
    public GrainMatches(ClusterNode node, Guid source, string rowPrefix, Action<Seat, Seat, string?>? beginElsewhere = null, Func<string>? numbers = null)
    {
        _node = node;
        _numbers = numbers;
        _source = source;
        _rowPrefix = rowPrefix;
        Matches = new Matchmaker(node.Pacing, node.Log)
        {
            RoomIds = () => Guid.NewGuid().ToString(),
            BeginElsewhere = beginElsewhere,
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

    public Matchmaker Matches { get; }

    /// <summary>
    /// Completes once everything queued so far is stored: an activation that goes waits for it, so the next one,
    /// on whichever member, rebuilds from all of it.
    /// </summary>
    public Task Written => _written;

    Task _written = Task.CompletedTask;

    /// <summary>Whether rebuilt seats still wait for their fronts to confirm them.</summary>
    public bool Unconfirmed => _unconfirmed.Count > 0;

    /// <summary>The room IDs of rows that are this grain's (they begin with its prefix).</summary>
    public string? RoomOfRow(string row) => row.StartsWith(_rowPrefix, StringComparison.Ordinal) ? row[_rowPrefix.Length..] : null;

    public string RowOf(string roomId) => _rowPrefix + roomId;

    /// <summary>Rebuilt rooms wait from now for their fronts to confirm their seats.</summary>
    public void Rebuilt() => _rebuiltAt = DateTime.UtcNow;

    /// <summary>A front's connections: rebuilt seats it no longer holds are dropped, the others sent their table.</summary>
    public void Announce(Guid front, IFrontInbox inbox, long[] connections)
    {
        Heard(front, inbox);
        var held = connections.ToHashSet();
        DropUnconfirmed(key => key.Front == front && !held.Contains(key.Connection));
        // A rebuilt seat still held is sent its table: answers that were on their way went with the member that died.
        var rooms = new List<Room>();
        foreach (var key in _unconfirmed.Where(key => key.Front == front).ToList())
        {
            _unconfirmed.Remove(key);
            if (_standIns.TryGetValue(key, out var standIn) && Matches.RoomOf(standIn.PlayerId!) is { } room)
            {
                lock (room)
                    room.SendTable(room.Host.Connection == standIn ? room.Host : room.Guest!);
                rooms.Add(room);
            }
        }
        Seal(rooms, everyRoom: false);
    }

    /// <summary>One step of the clock: the rooms' and the queue's, and the wait for rebuilt seats.</summary>
    public void Tick()
    {
        Matches.Tick();
        if (_unconfirmed.Count > 0 && DateTime.UtcNow - _rebuiltAt > ConfirmWithin)
            DropUnconfirmed(_ => true);
        Seal(Matches.RoomsNow(), everyRoom: true);
    }

    /// <summary>
    /// Carries out a call of the connection's player: the rooms it may change (the player's before and after, and
    /// the other player's it names) are stored, and its frames go out once they are. A refusal is returned.
    /// </summary>
    public async Task<string?> Run(Held at, string playerId, Func<Task> work, string? alsoOf = null)
    {
        Heard(at.Front, at.Inbox);
        _lastFront[playerId] = at.Front;
        var touched = new List<Room?> { Matches.RoomOf(playerId), alsoOf == null ? null : Matches.RoomOf(alsoOf) };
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
            touched.Add(Matches.RoomOf(playerId));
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
            _written = _node.Rooms.Queue([], waited, [], Send);
    }

    /// <summary>Where the player's front is reached, if it was heard from.</summary>
    public IFrontInbox? InboxOf(string playerId) => _lastFront.TryGetValue(playerId, out var front) ? _fronts.GetValueOrDefault(front) : null;

    /// <summary>The connection of a seat as the cluster names it.</summary>
    public Held? HeldOf(Seat seat) =>
        _keys.TryGetValue(seat.Connection, out var key) && _fronts.TryGetValue(key.Front, out var inbox) ? new Held(key.Front, inbox, key.Connection) : null;

    // Rebuilt seats whose connections their fronts no longer hold leave as dropped connections do.
    void DropUnconfirmed(Func<(Guid Front, long Connection), bool> gone)
    {
        foreach (var key in _unconfirmed.Where(gone).ToList())
        {
            _unconfirmed.Remove(key);
            if (_standIns.Remove(key, out var standIn))
            {
                _keys.Remove(standIn);
                _ = Matches.DropAsync(standIn);
            }
        }
    }

    /// <summary>The rooms that changed are queued to be stored, and the frames made since the last seal go with them.</summary>
    public void Seal(IEnumerable<Room> rooms, bool everyRoom)
    {
        var changes = new List<RoomChange>();
        var present = everyRoom ? new HashSet<string>(StringComparer.Ordinal) : null;
        foreach (var room in rooms)
        {
            present?.Add(room.Id);
            if (room.Stage == RoomStage.Ended)
            {
                if (_stored.Remove(room.Id))
                    changes.Add(new RoomChange(RowOf(room.Id), null, null, true));
                continue;
            }
            var now = Signature(room);
            bool known = _stored.TryGetValue(room.Id, out var last);
            if (known && last == now)
                continue;
            _stored[room.Id] = now;
            string? header = known && last.Seats == now.Seats ? null : JsonSerializer.Serialize(Stored(room));
            changes.Add(new RoomChange(RowOf(room.Id), header, StoredRoom.WriteMoves(room.Moves), false, _numbers?.Invoke() ?? ""));
        }
        if (present != null)
            foreach (string id in _stored.Keys.Where(id => !present.Contains(id)).ToList())
            {
                _stored.Remove(id);
                changes.Add(new RoomChange(RowOf(id), null, null, true));
            }
        if (changes.Count == 0 && _outbox.Count == 0 && _notices.Count == 0)
            return;
        _written = _node.Rooms.Queue(changes, _outbox, _notices, Send);
        _outbox = new List<Outgoing>();
        _notices = new List<Action>();
    }

    // What changes when a room needs storing again: its stage, where its seats are reached and whether they loaded,
    // and its moves.
    (string Seats, int Moves) Signature(Room room) =>
        ($"{room.Stage}|{KeyOf(room.Host)}|{(room.Guest == null ? "" : KeyOf(room.Guest))}", room.Moves.Count);

    string KeyOf(Seat seat) => (_keys.TryGetValue(seat.Connection, out var key) ? $"{key.Front}/{key.Connection}" : "") + (seat.Loaded ? "+" : "");

    StoredRoom Stored(Room room) =>
        new(room.Seed, room.InvitedId, room.Stage, StoredSeatOf(room.Host), room.Guest == null ? null : StoredSeatOf(room.Guest));

    StoredSeat StoredSeatOf(Seat seat)
    {
        var (front, connection) = _keys.GetValueOrDefault(seat.Connection);
        return new StoredSeat(seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.Write(seat.Deck), front, connection, [.. seat.Blocked], seat.Loaded);
    }

    /// <summary>
    /// A stored room takes its place again, its moves played again; unless its last keeper left it cleanly, its seats
    /// wait for their fronts to confirm them.
    /// </summary>
    public void Rebuild(string id, StoredRoom stored, string moves, bool cleanly = false)
    {
        Seat SeatOf(StoredSeat s)
        {
            var key = (s.Front, s.Connection);
            if (!cleanly)
                _unconfirmed.Add(key);
            _lastFront[s.PlayerId] = s.Front;
            return new Seat(StandIn(key, s.PlayerId), s.PlayerId, s.Name, s.Image, Rules.BattleDecks.ReadWritten(_node.Catalogue, s.Deck))
            {
                Blocked = (s.Blocked ?? []).ToHashSet(StringComparer.Ordinal),
                Loaded = s.Loaded,
            };
        }
        var room = new Room(id, SeatOf(stored.Host), _node.Pacing, _node.Log, stored.Seed) { InvitedId = stored.InvitedId };
        room.Restore(stored.Guest == null ? null : SeatOf(stored.Guest), stored.Stage, StoredRoom.ReadMoves(moves));
        Matches.Restore(room);
        _stored[id] = Signature(room);
    }

    /// <summary>The seat of a player sitting down through the connection.</summary>
    public Seat SeatOf(Held at, SeatInfo seat)
    {
        Heard(at.Front, at.Inbox);
        _lastFront[seat.PlayerId] = at.Front;
        return new(StandIn(at, seat.PlayerId), seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.ReadWritten(_node.Catalogue, seat.Deck))
        {
            Blocked = seat.Blocked.ToHashSet(StringComparer.Ordinal),
        };
    }

    /// <summary>What a front is sent of a seat here, for it to sit down elsewhere.</summary>
    public static SeatInfo InfoOf(Seat seat) => new(seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.Write(seat.Deck), [.. seat.Blocked]);

    public PlayerConnection StandIn(Held at, string playerId) => StandIn((at.Front, at.Connection), playerId);

    /// <summary>The connection's stand-in goes: a seat kept for the player's return still holds it, the next connection brings its own.</summary>
    public void Forget(Held at)
    {
        if (_standIns.Remove((at.Front, at.Connection), out var gone))
            _keys.Remove(gone);
    }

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

    // On the writer's thread, once the frames' rooms are stored: one call for each front.
    void Send(List<Outgoing> frames)
    {
        lock (_waiting)
        {
            foreach (var toFront in frames.GroupBy(f => f.Front))
            {
                if (_fronts.TryGetValue(toFront.Key, out var inbox))
                {
                    var batch = toFront.ToArray();
                    _ = inbox.DeliverAll(_source, _activation, Array.ConvertAll(batch, f => f.Connection), Array.ConvertAll(batch, f => f.Sequence),
                        Array.ConvertAll(batch, f => f.Frames));
                    continue;
                }
                if (!_waiting.TryGetValue(toFront.Key, out var waiting))
                    _waiting[toFront.Key] = waiting = new List<Outgoing>();
                waiting.AddRange(toFront);
            }
        }
    }

    /// <summary>A stand-in's bytes: each write, one or more whole frames, is numbered and waits in the outbox.</summary>
    sealed class RelayStream(GrainMatches grain, (Guid Front, long Connection) to) : Stream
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
