using System.Collections.Concurrent;
using System.Globalization;
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Requests;

namespace Ringside.Server.Matches;

/// <summary>
/// The random queue, friend invitations and every room. Seats and rooms are kept behind one lock, and joining is
/// one step under it (take the waiting player or wait oneself), so two players joining at once always meet, nobody
/// is paired twice, and no room is lost. Each player has at most one seat: a new request replaces the old one.
/// The moves of a battle take only their room's own lock, so rooms do not wait for each other; where both locks are
/// held, this one is taken first.
/// </summary>
public sealed partial class Matchmaker(MatchPacing pacing, ServerLog log, TimeProvider? time = null)
{
    readonly TimeProvider _time = time ?? TimeProvider.System;
    readonly long _started = (time ?? TimeProvider.System).GetTimestamp();
    readonly object _gate = new();
    // Winners of battles the rules ended, whose own "won" is still to come; each is taken once.
    readonly HashSet<string> _confirmedWins = new(StringComparer.Ordinal);
    readonly WaitingPlayers _queue = new(pacing);
    // Changed under the lock only, but read without it: every move looks up its player's seat, and one lock for
    // every move of every room would make the rooms wait for each other after all.
    readonly ConcurrentDictionary<string, Seat> _seats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    // Rooms whose battle ended while the lock was held (a player left one), recorded once it is let go.
    readonly List<Room> _unrecorded = new();
    long _lastRoomId;
    // Battle states of ended rooms, for new rooms to play on; under the lock.
    readonly Stack<BattleState> _spareBattles = new();
    const int MaxSpareBattles = 1024;

    public MatchPacing Pacing => pacing;

    /// <summary>Where each new room's seed comes from (who begins, how both decks are dealt); tests give a fixed sequence.</summary>
    public Func<long> RoomSeeds { get; set; } = Random.Shared.NextInt64;

    /// <summary>Names each new room; numbers from 1 unless set (a cluster names its rooms by GUIDs no other room has).</summary>
    public Func<string>? RoomIds { get; init; }

    /// <summary>
    /// Called once for every battle the rules end, outside every lock, to record the result and the battle; its
    /// players are told of the end once the returned task completes.
    /// </summary>
    public Func<FinishedBattle, Task>? BattleFinished { get; set; }

    /// <summary>Called, under the matchmaker's lock and so without waiting, when two players sit down to a battle: host, guest, whether invited.</summary>
    public Action<string, string, bool>? BattleBegun { get; set; }

    /// <summary>Called once for every battle the rules end, after its players were told of the end.</summary>
    public Action<FinishedBattle>? BattleAnnounced { get; set; }

    /// <summary>
    /// Pairs the player with the closest rating the search windows reach (<see cref="WaitingPlayers"/>), or queues the
    /// player, who is told its window ("searching").
    /// </summary>
    public void JoinQueue(Seat seat, double rating)
    {
        lock (_gate)
        {
            LeaveLocked(seat.PlayerId, null);
            _seats[seat.PlayerId] = seat;
            if (_queue.Join(seat, rating, Now) is { } waiting)
                BeginRandomLocked(waiting, seat);
            else
                TellSearching(seat, _queue.WindowOf(seat)!.Value);
        }
        _ = RecordEnded();
    }

    /// <summary>Opens a room for the host and the invited friend; returns its ID for the "gameinvite".</summary>
    public string Invite(Seat host, string friendId)
    {
        string id;
        lock (_gate)
        {
            LeaveLocked(host.PlayerId, null);
            _seats[host.PlayerId] = host;
            var room = OpenRoom(host, friendId);
            log.Info($"room {room.Id}: {host.PlayerId} invites {friendId}");
            id = room.Id;
        }
        _ = RecordEnded();
        return id;
    }

    /// <summary>The invited friend takes the other seat, leaving whatever seat it had.</summary>
    public void AcceptInvite(Seat guest, string roomId)
    {
        // Both players' first messages are written once the lock is let go.
        using var held = PlayerConnection.HoldWrites();
        lock (_gate)
        {
            if (!_rooms.TryGetValue(roomId, out var room) || room.Stage != RoomStage.Inviting)
                throw new RefusedRequestException($"room {ServerLog.Value(roomId)} is not waiting for a player");
            if (room.InvitedId != guest.PlayerId)
                throw new RefusedRequestException($"room {ServerLog.Value(roomId)} did not invite this player");
            LeaveLocked(guest.PlayerId, null);
            if (BeginElsewhere is { } elsewhere)
            {
                // The invitation's room hands its host over, untold, to the battle that begins elsewhere.
                _rooms.Remove(room.Id);
                _seats.TryRemove(KeyValuePair.Create(room.Host.PlayerId, room.Host));
                elsewhere(room.Host, guest, room.Id);
            }
            else
            {
                _seats[guest.PlayerId] = guest;
                room.Begin(guest, SpareBattleLocked());
            }
            BattleBegun?.Invoke(room.Host.PlayerId, guest.PlayerId, true);
        }
        _ = RecordEnded();
    }

    /// <summary>The invited friend declines: the inviting room ends and its host's connection is returned, to be told.</summary>
    public PlayerConnection DeclineInvite(string playerId, string roomId)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(roomId, out var room) || room.Stage != RoomStage.Inviting || room.InvitedId != playerId)
                throw new RefusedRequestException($"room {ServerLog.Value(roomId)} is not waiting for this player");
            log.Info($"room {room.Id}: {playerId} declined the invitation");
            LeaveLocked(room.Host.PlayerId, null);
            return room.Host.Connection;
        }
    }

    /// <summary>
    /// Leaves the queue or the room the connection's player is in; nothing when it has none. A connection that
    /// was replaced by a newer one of the same player leaves nothing of the newer one; a new connection may leave
    /// the seat of one that dropped.
    /// </summary>
    public void Leave(PlayerConnection connection)
    {
        if (connection.PlayerId is not { } playerId)
            return;
        lock (_gate)
        {
            DetachLocked(playerId, connection);
            LeaveLocked(playerId, connection);
        }
        _ = RecordEnded();
    }

    /// <summary>
    /// The connection dropped (closed, reset or silent) rather than left: a player in a running battle keeps the seat
    /// for a while to come back to (<see cref="MatchPacing.ReconnectTicks"/>); anywhere else the player leaves.
    /// </summary>
    public void Drop(PlayerConnection connection)
    {
        if (connection.PlayerId is not { } playerId)
            return;
        lock (_gate)
        {
            _queue.Forget(playerId);
            DetachLocked(playerId, connection);
            if (!_seats.TryGetValue(playerId, out var seat) || seat.Connection != connection)
                return;
            if (seat.Room is { } room)
            {
                lock (room)
                    if (room.Stage != RoomStage.Ended && room.KeepFor(seat))
                        return;
            }
            LeaveLocked(playerId, connection);
        }
        _ = RecordEnded();
    }

    /// <summary>
    /// A player seated in a running battle on another connection (one that dropped, or that the server has not seen
    /// drop yet) takes the seat on this one and is sent the battle. False when the player has no such seat.
    /// </summary>
    bool TakeBack(PlayerConnection connection)
    {
        if (connection.PlayerId is not { } playerId)
            return false;
        lock (_gate)
        {
            if (!_seats.TryGetValue(playerId, out var seat) || seat.Connection == connection || seat.Room is not { } room)
                return false;
            lock (room)
            {
                if (room.Stage is not (RoomStage.Opening or RoomStage.Playing))
                    return false;
                room.Return(seat, connection);
                return true;
            }
        }
    }

    /// <summary>
    /// Runs a move of the connection's player in its room; refused when the player is in none. A refusal is
    /// answered: "moverefused" with the reason, and with the table as the server has it to the connection that holds
    /// the seat, so its game can put its own table back. A move that ends the battle completes once the battle is
    /// recorded and its players told.
    /// </summary>
    public Task InRoom(PlayerConnection connection, WireMessage request, Action<Room, Seat, WireMessage> move)
    {
        if (Find(connection) is not var (room, seat))
        {
            const string NoRoom = "the player is in no room";
            connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.MoveRefused.Name }, { ToGame.MoveRefused.Move, request.Type ?? "" }, { ToGame.MoveRefused.Refusal, "" }, { ToGame.MoveRefused.Reason, NoRoom } });
            throw new RefusedRequestException(NoRoom);
        }
        // Written once the room's lock is let go, each player's messages of the move in one write.
        using var held = PlayerConnection.HoldWrites();
        var ended = Task.CompletedTask;
        try
        {
            lock (room)
            {
                try
                {
                    // The room may have ended between finding it and taking its lock, or the player come back on a new connection.
                    if (room.Stage == RoomStage.Ended)
                        throw new RefusedRequestException("the room has ended");
                    if (seat.Connection != connection)
                        throw new RefusedRequestException("the player plays on a newer connection");
                    move(room, seat, request);
                }
                catch (RefusedRequestException e) when (seat.Connection == connection)
                {
                    room.AnswerRefusal(seat, request.Type ?? "", e.Message, (e as RefusedMoveException)?.Refusal ?? Ringside.Rules.Refusal.None);
                    throw;
                }
            }
        }
        finally
        {
            ended = ForgetIfEnded(room);
        }
        return ended;
    }

    /// <summary>
    /// "playerloaded": the battle scene is up. A battle that lost its connection says it again on the new one and is
    /// given the battle back (<see cref="TakeBack"/>); a player whose room is gone (it left, took too long to load or
    /// to come back) is told at once rather than left waiting.
    /// </summary>
    public void Loaded(PlayerConnection connection)
    {
        if (Find(connection) is var (room, seat))
        {
            lock (room)
            {
                if (room.Stage != RoomStage.Ended)
                {
                    room.Loaded(seat);
                    return;
                }
            }
        }
        if (!TakeBack(connection))
            connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.OpponentDisconnected.Name } });
    }

    /// <summary>
    /// A player's "won": accepted once after the rules ended its battle with that player as winner (the result is
    /// already recorded); refused, with the reason, in every other case.
    /// </summary>
    public Task Won(PlayerConnection connection, WireMessage claim)
    {
        lock (_gate)
        {
            if (connection.PlayerId is { } id && _confirmedWins.Remove(id))
                return Task.CompletedTask;
        }
        return InRoom(connection, claim, static (room, seat, _) => room.Won(seat));
    }

    /// <summary>One step of every room's clock, and of the queue's search windows.</summary>
    public void Tick()
    {
        List<Room> rooms;
        lock (_gate)
        {
            WidenLocked();
            rooms = _rooms.Values.ToList();
        }
        foreach (var room in rooms)
        {
            // What a tick tells the players goes out once the room is forgotten if it ended, so a player told the
            // room is over finds none; and a tick's messages reach each player in one write.
            using var hold = PlayerConnection.HoldWrites();
            lock (room)
                room.Tick();
            // The clock never ends a battle by the rules, so there is no record to wait for.
            _ = ForgetIfEnded(room);
        }
        DrainEnded();
    }

    /// <summary>The player blocked or unblocked someone: a seat it holds (waiting or in a room) follows at once.</summary>
    public void SetBlocked(string playerId, IReadOnlySet<string> blocked)
    {
        if (_seats.TryGetValue(playerId, out var seat))
            seat.Blocked = blocked;
    }

    /// <summary>What the matchmaker holds, for tests and the bench.</summary>
    public (int Waiting, int Rooms, int Seated) Counts()
    {
        lock (_gate)
            return (_queue.Count, _rooms.Count, _seats.Count);
    }

    /// <summary>The player's room and the other player in it, or null (tests).</summary>
    internal (string RoomId, string? OpponentId, RoomStage Stage)? Describe(string playerId)
    {
        lock (_gate)
        {
            if (!_seats.TryGetValue(playerId, out var seat) || seat.Room is not { } room)
                return null;
            return (room.Id, room.Guest == null ? null : room.OpponentOf(seat).PlayerId, room.Stage);
        }
    }

    TimeSpan Now => _time.GetElapsedTime(_started);

    // Waiting players are told each wider window, and those it reaches meet.
    void WidenLocked()
    {
        var widened = new List<(Seat Seat, int Window)>();
        var paired = new List<(Seat Host, Seat Guest)>();
        _queue.Widen(Now, widened, paired);
        foreach (var (host, guest) in paired)
            BeginRandomLocked(host, guest);
        foreach (var (seat, window) in widened)
            TellSearching(seat, window);
    }

    void BeginRandomLocked(Seat host, Seat guest)
    {
        if (BeginElsewhere is { } elsewhere)
        {
            foreach (var seat in new[] { host, guest })
                _seats.TryRemove(KeyValuePair.Create(seat.PlayerId, seat));
            elsewhere(host, guest, null);
        }
        else
            OpenRoom(host).Begin(guest, SpareBattleLocked());
        BattleBegun?.Invoke(host.PlayerId, guest.PlayerId, false);
    }

    static void TellSearching(Seat seat, int window) =>
        seat.Connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.Searching.Name }, { ToGame.Searching.Window, window.ToString(CultureInfo.InvariantCulture) } });

    Room OpenRoom(Seat host, string? invitedId = null)
    {
        string id = RoomIds?.Invoke() ?? (++_lastRoomId).ToString(CultureInfo.InvariantCulture);
        var room = new Room(id, host, pacing, log, RoomSeeds()) { InvitedId = invitedId };
        _rooms[id] = room;
        return room;
    }

    (Room, Seat)? Find(PlayerConnection connection) =>
        connection.PlayerId is { } id && _seats.TryGetValue(id, out var seat) && seat.Connection == connection && seat.Room is { } room
            ? (room, seat)
            : null;

    // A seat whose connection dropped may be left from the player's new one too (a quit while coming back).
    void LeaveLocked(string playerId, PlayerConnection? connection)
    {
        if (!_seats.TryGetValue(playerId, out var seat) || (connection != null && seat.Connection != connection && !seat.Away))
            return;
        _seats.TryRemove(playerId, out _);
        _queue.Remove(seat);
        if (seat.Room is { } room)
        {
            lock (room)
                if (room.Stage != RoomStage.Ended)
                    room.Abandon(seat);
            SettleLocked(room);
        }
    }

    // The first to see a room ended settles it; the task is the recording of what ended, and the telling.
    Task ForgetIfEnded(Room room)
    {
        if (room.Stage != RoomStage.Ended)
            return Task.CompletedTask;
        lock (_gate)
            SettleLocked(room);
        return RecordEnded();
    }

    // An ended room's result is taken once: its winner's own "won" is expected, and its record waits for the lock to go.
    void SettleLocked(Room room)
    {
        if (room.Stage != RoomStage.Ended)
            return;
        if (_rooms.ContainsKey(room.Id) && room.Finished is { } finished)
        {
            _confirmedWins.Add(finished.WinnerId);
            _unrecorded.Add(room);
        }
        Forget(room);
    }

    // Outside every lock, as BattleFinished asks. A caller that ends no battle by the rules has nobody to tell of
    // the end, and may leave the recording running.
    Task RecordEnded()
    {
        Room[] batch;
        lock (_gate)
        {
            if (_unrecorded.Count == 0)
                return Task.CompletedTask;
            batch = _unrecorded.ToArray();
            _unrecorded.Clear();
        }
        return batch.Length == 1 ? RecordAndAnnounceAsync(batch[0]) : Task.WhenAll(batch.Select(RecordAndAnnounceAsync));
    }

    async Task RecordAndAnnounceAsync(Room room)
    {
        var finished = room.Finished!;
        if (BattleFinished is { } record)
            await record(finished);
        room.AnnounceEnd();
        BattleAnnounced?.Invoke(finished);
    }

    BattleState? SpareBattleLocked() => _spareBattles.TryPop(out var battle) ? battle : null;

    // An ended room gives up its seats, so its players may join again.
    void Forget(Room room)
    {
        if (room.Stage != RoomStage.Ended || !_rooms.Remove(room.Id))
            return;
        // Nothing reads an ended room's battle, so a new room plays on it: a battle's state lives as long as the
        // battle, and made anew for each it would be copied by every collection it lived through.
        if (room.Battle is { } battle && _spareBattles.Count < MaxSpareBattles)
            _spareBattles.Push(battle);
        KeepDrainingLocked(room);
        foreach (var seat in new[] { room.Host, room.Guest })
            if (seat != null)
                _seats.TryRemove(KeyValuePair.Create(seat.PlayerId, seat));
    }
}
