namespace Ringside.Server.Matches;

// Onlookers of this process's own rooms. An onlooker watches one room at a time; an ended room goes on releasing what
// it owes its onlookers (the last seconds of the battle, a few ticks late) before it lets them go.
public sealed partial class Matchmaker : IBattleWatch
{
    readonly Dictionary<string, Spectator> _spectators = new(StringComparer.Ordinal);
    readonly List<Room> _draining = new();

    public Task<WatchOutcome> AttachAsync(string playerId, Spectator spectator)
    {
        lock (_gate)
        {
            DetachLocked(spectator.PlayerId, null);
            if (playerId == spectator.PlayerId || !_seats.TryGetValue(playerId, out var seat) || seat.Room is not { } room)
                return Task.FromResult(WatchOutcome.NotPlaying);
            WatchOutcome outcome;
            lock (room)
                outcome = room.Stage == RoomStage.Ended ? WatchOutcome.NotPlaying : room.AddSpectator(spectator);
            if (outcome == WatchOutcome.Watching)
            {
                _spectators[spectator.PlayerId] = spectator;
                log.Info($"room {room.Id}: {spectator.PlayerId} watches ({room.Spectators.Count} watching)");
            }
            return Task.FromResult(outcome);
        }
    }

    public Task DetachAsync(string spectatorId)
    {
        lock (_gate)
            DetachLocked(spectatorId, null);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<string>> PlayingAsync(IEnumerable<string> playerIds)
    {
        var playing = playerIds.Where(id => _seats.TryGetValue(id, out var seat) && seat.Room is { Stage: RoomStage.Opening or RoomStage.Playing }).ToList();
        return Task.FromResult<IReadOnlyList<string>>(playing);
    }

    /// <summary>Whether ended rooms still owe their onlookers the last seconds of their battles.</summary>
    internal bool Draining
    {
        get
        {
            lock (_gate)
                return _draining.Count > 0;
        }
    }

    /// <summary>The onlooker stops watching; with a connection given, only when it watches through that one.</summary>
    void DetachLocked(string spectatorId, PlayerConnection? connection)
    {
        if (!_spectators.TryGetValue(spectatorId, out var spectator) || (connection != null && spectator.Connection != connection))
            return;
        _spectators.Remove(spectatorId);
        if (spectator.Room is { } room)
        {
            lock (room)
                room.RemoveSpectator(spectator);
            log.Info($"room {room.Id}: {spectatorId} stopped watching");
        }
    }

    // Under the lock: an ended room with onlookers is kept to drain.
    void KeepDrainingLocked(Room room)
    {
        if (room.Watched && !_draining.Contains(room))
            _draining.Add(room);
    }

    // One clock step of every ended room that still owes its onlookers.
    void DrainEnded()
    {
        Room[] draining;
        lock (_gate)
        {
            if (_draining.Count == 0)
                return;
            draining = _draining.ToArray();
        }
        foreach (var room in draining)
        {
            Spectator[] watching;
            bool more;
            lock (room)
            {
                watching = room.Spectators.ToArray();
                more = room.Drain();
            }
            if (more)
                continue;
            lock (_gate)
            {
                _draining.Remove(room);
                foreach (var spectator in watching)
                    if (_spectators.TryGetValue(spectator.PlayerId, out var known) && known == spectator)
                        _spectators.Remove(spectator.PlayerId);
            }
        }
    }
}
