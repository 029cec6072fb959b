using Orleans;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Requests;

namespace Ringside.Server.Cluster;

/// <summary>
/// The cluster's matchmaker: the same queue, invitations and rooms as one process keeps, played for connections
/// held by the fronts. Each connection has a stand-in here whose bytes go to its front, numbered so the front
/// puts them back in order; they leave once the call that made them is done.
/// </summary>
public sealed class MatchGrain : Grain, IMatchGrain
{
    readonly ClusterNode _node;
    readonly Matchmaker _matches;
    // Numbers this activation's frames apart from an earlier one's, whose numbering the fronts then forget.
    readonly Guid _activation = Guid.NewGuid();
    readonly Dictionary<(Guid Front, long Connection), PlayerConnection> _standIns = new();
    // Where each player was last heard from, to credit a battle on the front that keeps the player's account.
    readonly Dictionary<string, Held> _lastHeld = new(StringComparer.Ordinal);
    readonly List<(Held To, long Sequence, byte[] Frames)> _outbox = new();

    public MatchGrain(ClusterNode node)
    {
        _node = node;
        _matches = new Matchmaker(node.Pacing, node.Log)
        {
            RoomIds = () => Guid.NewGuid().ToString(),
            BattleFinished = battle => node.Recorder?.RecordAsync(battle) ?? Task.CompletedTask,
            BattleBegun = (host, guest, friendMatch) =>
            {
                foreach (string player in new[] { host, guest })
                    if (_lastHeld.TryGetValue(player, out var held))
                        _ = held.Inbox.BattleBegun(player, friendMatch);
            },
            BattleAnnounced = battle =>
            {
                foreach (string player in new[] { battle.WinnerId, battle.LoserId })
                    if (_lastHeld.TryGetValue(player, out var held))
                        _ = held.Inbox.BattleEnded(player, battle.RoomId, battle.Seed, player == battle.WinnerId, battle.FriendMatch);
            },
        };
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // The rooms' clock; it keeps the matchmaker active while nobody calls.
        this.RegisterGrainTimer(() =>
        {
            _matches.Tick();
            Flush();
            return Task.CompletedTask;
        }, new GrainTimerCreationOptions(_node.Pacing.Tick, _node.Pacing.Tick) { KeepAlive = true });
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

    public Task<string?> DeclineInvite(Held at, string playerId, string roomId, string declinerName) =>
        Run(at, playerId, () => _matches.DeclineInviteAsync(StandIn(at, playerId), roomId, declinerName));

    public Task Leave(Held at, string playerId) => Run(at, playerId, () => _matches.LeaveAsync(StandIn(at, playerId)));

    public async Task Drop(Held at, string playerId)
    {
        await Run(at, playerId, () => _matches.DropAsync(StandIn(at, playerId)));
        // A seat kept for the player's return still holds the stand-in; the next connection brings its own.
        _standIns.Remove((at.Front, at.Connection));
    }

    public Task Loaded(Held at, string playerId) => Run(at, playerId, () => _matches.LoadedAsync(StandIn(at, playerId)));

    public Task<string?> Move(Held at, string playerId, string[] request)
    {
        var move = MessagePairs.Message(request);
        var connection = StandIn(at, playerId);
        return Run(at, playerId, () => move.Type == "won" ? _matches.WonAsync(connection, move) : _matches.MoveAsync(connection, move));
    }

    async Task<string?> Run(Held at, string playerId, Func<Task> work)
    {
        _lastHeld[playerId] = at;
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
            Flush();
        }
    }

    Seat SeatOf(Held at, SeatInfo seat) =>
        new(StandIn(at, seat.PlayerId), seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.ReadWritten(_node.Catalogue, seat.Deck));

    PlayerConnection StandIn(Held at, string playerId)
    {
        if (_standIns.TryGetValue((at.Front, at.Connection), out var known))
            return known;
        var relay = new RelayStream(this, at);
        var standIn = new PlayerConnection(relay, $"{playerId} on front {at.Front}", System.Net.IPAddress.None, () => { }, int.MaxValue,
            new RateLimit(int.MaxValue, double.MaxValue), new ConnectionLog(_node.Log))
        {
            PlayerId = playerId,
        };
        _standIns[(at.Front, at.Connection)] = standIn;
        return standIn;
    }

    void Flush()
    {
        foreach (var (to, sequence, frames) in _outbox)
            _ = to.Inbox.Deliver(to.Connection, _activation, sequence, frames);
        _outbox.Clear();
    }

    /// <summary>A stand-in's bytes: each write, one or more whole frames, is numbered and waits in the outbox.</summary>
    sealed class RelayStream(MatchGrain grain, Held to) : Stream
    {
        long _next;

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }

        public override void Write(ReadOnlySpan<byte> buffer) => grain._outbox.Add((to, _next++, buffer.ToArray()));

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
