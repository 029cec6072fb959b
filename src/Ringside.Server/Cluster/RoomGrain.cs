using Orleans;
using Ringside.Protocol;
using Ringside.Server.Matches;

namespace Ringside.Server.Cluster;

/// <summary>
/// One battle of the cluster: today's room and rules in a matchmaker of its own that holds this room alone, with its
/// own one-second clock. Its state and moves are stored before a move is answered (<see cref="GrainMatches"/>), and
/// an activation on any member rebuilds it from there. Rooms land on any member, so their moves spread over the
/// cluster.
/// </summary>
// An ended room lingers a little for a "won" still to come, then goes.
[Orleans.Placement.RandomPlacement, Orleans.Concurrency.Reentrant, CollectionAgeLimit(Minutes = 2)]
public sealed class RoomGrain : Grain, IRoomGrain
{
    readonly ClusterNode _node;
    readonly GrainMatches _kept;
    string _id = "";
    string[] _players = [];
    bool _held;
    bool _endTold;
    IGrainTimer? _clock;
    MoveLedger _ledger = new();

    public RoomGrain(ClusterNode node)
    {
        _node = node;
        _kept = new GrainMatches(node, this.GetPrimaryKey(), "", numbers: () => _ledger.Write());
    }

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _id = this.GetPrimaryKey().ToString();
        if (await _node.Rooms.LoadAsync(_id) is var (stored, moves, numbers, cleanly))
        {
            _ledger = MoveLedger.Read(numbers);
            _kept.Rebuild(_id, stored, moves, cleanly);
            _kept.Rebuilt();
            _held = true;
            _players = [stored.Host.PlayerId, .. stored.Guest == null ? Array.Empty<string>() : [stored.Guest.PlayerId]];
            _node.Log.Info($"room {_id} is kept here now, rebuilt from storage with {StoredRoom.ReadMoves(moves).Count()} move(s)");
            StartClock();
        }
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _clock?.Dispose();
        await _kept.Written;
        // A battle over has no row left to mark.
        if (_held && !_endTold)
        {
            try
            {
                await _node.Rooms.LeftCleanlyAsync(_id);
            }
            catch (System.Data.Common.DbException e)
            {
                _node.Log.Warning($"room {_id}: could not mark it left cleanly; its next keeper sends the players the table. \n Exception: {e.Message}");
            }
        }
    }

    // The room's clock; it keeps the grain active while the battle lasts.
    void StartClock() =>
        _clock ??= this.RegisterGrainTimer(async () =>
        {
            _kept.Tick();
            await AfterEndAsync();
            // Onlookers of an ended battle are still owed its last seconds.
            if (_endTold && !_kept.Matches.Draining)
            {
                _clock?.Dispose();
                _clock = null;
            }
        }, new GrainTimerCreationOptions(_node.Pacing.Tick, _node.Pacing.Tick) { KeepAlive = true });

    public async Task Begin(Held hostAt, SeatInfo host, Held guestAt, SeatInfo guest, bool friendMatch)
    {
        // A begin tried again after it was carried out finds the room there.
        if (_held)
            return;
        _held = true;
        _players = [host.PlayerId, guest.PlayerId];
        await _kept.Run(hostAt, host.PlayerId, () =>
        {
            _kept.Matches.BeginHere(_id, _kept.SeatOf(hostAt, host), _kept.SeatOf(guestAt, guest), friendMatch);
            return Task.CompletedTask;
        });
        StartClock();
    }

    public async Task<string?> Move(Held at, string playerId, long number, string[] request)
    {
        if (_ledger.TryRepeat(at.Front, at.Connection, number, out var earlier))
            return earlier;
        var move = MessagePairs.Message(request);
        var connection = _kept.StandIn(at, playerId);
        // Taken for made until it is known, so the moves stored with it carry its number.
        _ledger.Made(at.Front, at.Connection, number, null);
        string? outcome = await _kept.Run(at, playerId,
            () => move.Type == ToServer.Won.Name ? _kept.Matches.WonAsync(connection, move) : _kept.Matches.MoveAsync(connection, move));
        _ledger.Made(at.Front, at.Connection, number, outcome);
        await AfterEndAsync();
        return outcome;
    }

    public async Task Loaded(Held at, string playerId)
    {
        await _kept.Run(at, playerId, () => _kept.Matches.LoadedAsync(_kept.StandIn(at, playerId)));
        await AfterEndAsync();
    }

    public async Task Leave(Held? at, string playerId)
    {
        if (at != null)
            await _kept.Run(at, playerId, () => _kept.Matches.LeaveAsync(_kept.StandIn(at, playerId)));
        else if (_kept.Matches.RoomOf(playerId) is { } room && _kept.HeldOf(room.Host.PlayerId == playerId ? room.Host : room.Guest!) is { } seated)
            await _kept.Run(seated, playerId, () => _kept.Matches.LeaveAsync(_kept.StandIn(seated, playerId)));
        await AfterEndAsync();
    }

    public async Task Drop(Held at, string playerId)
    {
        await _kept.Run(at, playerId, () => _kept.Matches.DropAsync(_kept.StandIn(at, playerId)));
        _kept.Forget(at);
        await AfterEndAsync();
    }

    public Task Announce(Guid front, IFrontInbox inbox, long[] connections)
    {
        _kept.Announce(front, inbox, connections);
        return Task.CompletedTask;
    }

    public Task SetBlocked(string playerId, string[] blocked) => _kept.Matches.SetBlockedAsync(playerId, blocked.ToHashSet(StringComparer.Ordinal));

    public async Task<WatchOutcome> Watch(Held at, string spectatorId, string playerId)
    {
        var connection = _kept.StandIn(at, spectatorId);
        var outcome = WatchOutcome.NotPlaying;
        await _kept.Run(at, spectatorId, async () => outcome = await _kept.Matches.AttachAsync(playerId, new Spectator(spectatorId, connection.Post, connection)));
        return outcome;
    }

    public Task StopWatching(string spectatorId) => _kept.Matches.DetachAsync(spectatorId);

    // Once the battle is over, the matchmaker is told its players sit in it no more; the grain lingers for a "won"
    // still to come, and goes when idle.
    async Task AfterEndAsync()
    {
        if (!_held || _endTold || _kept.Matches.Counts().Rooms > 0)
            return;
        _endTold = true;
        await ClusterCalls.Retried(() => GrainFactory.GetGrain<IMatchGrain>(0).RoomEnded(this.GetPrimaryKey(), _players));
    }
}
