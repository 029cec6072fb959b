using Orleans;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Requests;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// The cluster's matchmaker: the same queue and invitations as one process keeps, played for connections held by
/// the fronts (<see cref="GrainMatches"/>), and who sits in which battle. A battle begins in a room grain of its own
/// (<see cref="RoomGrain"/>); the matchmaker learns from storage, when it starts again, who sits where.
/// </summary>
[Orleans.Placement.PreferLocalPlacement, Orleans.Concurrency.Reentrant]
public sealed class MatchGrain : Grain, IMatchGrain
{
    // Rows of the invitations kept here; a battle's row is its room grain's, named by the room's ID alone.
    const string InvitationRows = "invite-";

    readonly ClusterNode _node;
    readonly GrainMatches _kept;
    // Who sits in which battle; a room grain says when its battle is over.
    readonly Dictionary<string, Guid> _seated = new(StringComparer.Ordinal);
    System.Data.Common.DbConnection? _lease;

    // While members join, the cluster's directory may lose this activation's entry: the others' calls then start a
    // second one, which finds the lease taken and says so in the database. The matchmaker that reads it lets go,
    // and the next call starts it again from storage, where the directory can find it.
    readonly long _activatedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    bool _lettingGo;

    public MatchGrain(ClusterNode node)
    {
        _node = node;
        _kept = new GrainMatches(node, Guid.Empty, InvitationRows, BeginElsewhere);
    }

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        await TakeLeaseAsync();
        var rows = await _node.Rooms.LoadAsync();
        int invitations = 0;
        foreach (var (row, stored, moves) in rows)
        {
            if (_kept.RoomOfRow(row) is { } invitation)
            {
                _kept.Rebuild(invitation, stored, moves);
                invitations++;
            }
            else if (Guid.TryParse(row, out var room))
            {
                foreach (var seat in new[] { stored.Host, stored.Guest })
                    if (seat != null)
                        _seated[seat.PlayerId] = room;
            }
        }
        _kept.Rebuilt();
        _node.Log.Info($"the cluster's matchmaker is kept here now, with {invitations} invitation(s) rebuilt from storage and {_seated.Count} player(s) seated in battles");
        // The queue's clock; it keeps the matchmaker active while nobody calls.
        this.RegisterGrainTimer(async () =>
        {
            _kept.Tick();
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
        await _kept.Written;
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
        _kept.Announce(front, inbox, connections);
        return Task.CompletedTask;
    }

    public async Task<string?> JoinQueue(Held at, SeatInfo seat, double rating)
    {
        await LeaveBattleAsync(seat.PlayerId);
        return await _kept.Run(at, seat.PlayerId, () => _kept.Matches.JoinQueueAsync(_kept.SeatOf(at, seat), rating));
    }

    public async Task<(string? RoomId, string? Refusal)> Invite(Held at, SeatInfo host, string friendId)
    {
        await LeaveBattleAsync(host.PlayerId);
        string? roomId = null;
        string? refusal = await _kept.Run(at, host.PlayerId, async () => roomId = await _kept.Matches.InviteAsync(_kept.SeatOf(at, host), friendId));
        return (roomId, refusal);
    }

    public async Task<string?> AcceptInvite(Held at, SeatInfo guest, string roomId)
    {
        // Only an invitation that can be taken makes the guest leave the battle it sits in; a refused one changes nothing.
        if (_kept.Matches.RoomsNow().Any(r => r.Id == roomId && r.Stage == RoomStage.Inviting && r.InvitedId == guest.PlayerId))
            await LeaveBattleAsync(guest.PlayerId);
        return await _kept.Run(at, guest.PlayerId, () => _kept.Matches.AcceptInviteAsync(_kept.SeatOf(at, guest), roomId));
    }

    public Task<string?> DeclineInvite(Held at, string playerId, string roomId, string declinerName)
    {
        var host = _kept.Matches.RoomsNow().FirstOrDefault(r => r.Id == roomId)?.Host.PlayerId;
        return _kept.Run(at, playerId, () => _kept.Matches.DeclineInviteAsync(_kept.StandIn(at, playerId), roomId, declinerName), host);
    }

    public async Task Leave(Held at, string playerId)
    {
        if (_seated.TryGetValue(playerId, out var room))
            await ClusterCalls.Retried(() => Room(room).Leave(at, playerId));
        await _kept.Run(at, playerId, () => _kept.Matches.LeaveAsync(_kept.StandIn(at, playerId)));
    }

    public async Task Drop(Held at, string playerId)
    {
        if (_seated.TryGetValue(playerId, out var room))
            await ClusterCalls.Retried(() => Room(room).Drop(at, playerId));
        await _kept.Run(at, playerId, () => _kept.Matches.DropAsync(_kept.StandIn(at, playerId)));
        _kept.Forget(at);
    }

    public Task Loaded(Held at, string playerId) => _kept.Run(at, playerId, () => _kept.Matches.LoadedAsync(_kept.StandIn(at, playerId)));

    public Task<string?> Move(Held at, string playerId, string[] request)
    {
        var move = MessagePairs.Message(request);
        var connection = _kept.StandIn(at, playerId);
        return _kept.Run(at, playerId, () => move.Type == ToServer.Won.Name ? _kept.Matches.WonAsync(connection, move) : _kept.Matches.MoveAsync(connection, move));
    }

    public Task<Guid?> RoomOf(string playerId) => Task.FromResult(_seated.TryGetValue(playerId, out var room) ? room : (Guid?)null);

    public Task RoomEnded(Guid room, string[] players)
    {
        foreach (string player in players)
            if (_seated.TryGetValue(player, out var seatedIn) && seatedIn == room)
                _seated.Remove(player);
        return Task.CompletedTask;
    }

    public Task<string[]> Seated(string[] playerIds) => Task.FromResult(playerIds.Where(_seated.ContainsKey).ToArray());

    public async Task SetBlocked(string playerId, string[] blocked)
    {
        await _kept.Matches.SetBlockedAsync(playerId, blocked.ToHashSet(StringComparer.Ordinal));
        if (_seated.TryGetValue(playerId, out var room))
            await ClusterCalls.Retried(() => Room(room).SetBlocked(playerId, blocked));
    }

    IRoomGrain Room(Guid room) => ClusterCalls.Room(GrainFactory, room);

    // A player who sits down anew leaves the battle it sat in, whichever connection it played on.
    async Task LeaveBattleAsync(string playerId)
    {
        if (_seated.Remove(playerId, out var room))
            await ClusterCalls.Retried(() => Room(room).Leave(null, playerId));
    }

    // Under the matchmaker's lock, as the pair is made: the battle begins in a room grain of its own, named by the
    // invitation's ID when there was one.
    void BeginElsewhere(Seat host, Seat guest, string? invitation)
    {
        var room = invitation != null ? Guid.Parse(invitation) : Guid.NewGuid();
        _seated[host.PlayerId] = room;
        _seated[guest.PlayerId] = room;
        var (hostAt, guestAt) = (_kept.HeldOf(host), _kept.HeldOf(guest));
        if (hostAt == null || guestAt == null)
        {
            // A seat rebuilt from storage whose front has not been heard from since cannot be reached to begin with.
            _node.Log.Warning($"room {room}: a player's front is not known here yet; the battle does not begin");
            _seated.Remove(host.PlayerId);
            _seated.Remove(guest.PlayerId);
            return;
        }
        var (hostInfo, guestInfo) = (GrainMatches.InfoOf(host), GrainMatches.InfoOf(guest));
        _ = ClusterCalls.Retried(() => Room(room).Begin(hostAt, hostInfo, guestAt, guestInfo, invitation != null));
    }
}
