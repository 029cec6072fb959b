using Orleans;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Requests;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>This process as a front of the cluster: its ID and the mailbox other members reach its connections through.</summary>
public sealed class ClusterFront(IGrainFactory grains, IFrontInbox inbox)
{
    public Guid Id { get; } = Guid.NewGuid();
    public IGrainFactory Grains { get; } = grains;
    /// <summary>The mailbox as other members reach it.</summary>
    public IFrontInbox Inbox { get; } = grains.CreateObjectReference<IFrontInbox>(inbox);

    public Held At(PlayerConnection connection) => new(Id, Inbox, connection.Number);

    public IMatchGrain Matches => Grains.GetGrain<IMatchGrain>(0);

    public IPlayerGrain Player(string playerId) => Grains.GetGrain<IPlayerGrain>(playerId);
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
        // Disposed: the server stopped, and wrote what was left as it did.
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or ObjectDisposedException)
        {
            log.Warning($"writing the account of player {playerId}, who left, failed: {e.Message}; it is tried again");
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

    public async Task<bool> PostAsync(string playerId, WireMessage message)
    {
        if (await here.PostAsync(playerId, message))
            return true;
        if (await front.Player(playerId).Where() is not { } held)
            return false;
        await held.Inbox.Deliver(held.Connection, 0, -1, FrameWriter.ToArrayFrameBytes(message));
        return true;
    }

    /// <summary>
    /// Tells the matchmaker and every player's grain again where this front's connections are, after a member left
    /// with some of them.
    /// </summary>
    public Task AnnounceAllAsync()
    {
        var held = here.All.ToList();
        return Task.WhenAll(held.Select(connection => front.Player(connection.PlayerId!).Announce(front.At(connection)))
            .Append(front.Matches.Announce(front.Id, front.Inbox, held.Select(c => c.Number).ToArray())));
    }
}

/// <summary>The matchmaker on a front: every request goes to the cluster's one matchmaker, a refusal comes back as its reason.</summary>
public sealed class ClusterMatches(ClusterFront front) : IMatchRegistry
{
    // Long enough for the cluster to declare a member dead and the matchmaker to start again elsewhere.
    static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(15);
    static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(200);

    public async Task JoinQueueAsync(Seat seat, double rating) =>
        Refused(await Retried(m => m.JoinQueue(front.At(seat.Connection), Info(seat), rating)));

    public async Task<string> InviteAsync(Seat host, string friendId)
    {
        var (roomId, refusal) = await Retried(m => m.Invite(front.At(host.Connection), Info(host), friendId));
        Refused(refusal);
        return roomId!;
    }

    public async Task AcceptInviteAsync(Seat guest, string roomId) =>
        Refused(await Retried(m => m.AcceptInvite(front.At(guest.Connection), Info(guest), roomId)));

    public async Task DeclineInviteAsync(PlayerConnection connection, string roomId, string declinerName) =>
        Refused(await Retried(m => m.DeclineInvite(front.At(connection), connection.PlayerId!, roomId, declinerName)));

    public Task LeaveAsync(PlayerConnection connection) => Retried(m => m.Leave(front.At(connection), connection.PlayerId!));

    public Task DropAsync(PlayerConnection connection) =>
        connection.PlayerId is { } id ? Retried(m => m.Drop(front.At(connection), id)) : Task.CompletedTask;

    public Task LoadedAsync(PlayerConnection connection) => Retried(m => m.Loaded(front.At(connection), connection.PlayerId!));

    public async Task MoveAsync(PlayerConnection connection, WireMessage request) =>
        Refused(await Retried(m => m.Move(front.At(connection), connection.PlayerId!, MessagePairs.Of(request))));

    public Task WonAsync(PlayerConnection connection, WireMessage claim) => MoveAsync(connection, claim);

    public Task SetBlockedAsync(string playerId, IReadOnlySet<string> blocked) => Retried(m => m.SetBlocked(playerId, [.. blocked]));

    // A call that reached a member that died, or none in time, is made again: the matchmaker it reaches next was
    // rebuilt from storage, where every move that was answered is kept.
    async Task<T> Retried<T>(Func<IMatchGrain, Task<T>> call)
    {
        var until = DateTime.UtcNow + RetryFor;
        while (true)
        {
            try
            {
                return await call(front.Matches);
            }
            catch (Exception e) when (e is Orleans.Runtime.OrleansException or TimeoutException && DateTime.UtcNow < until)
            {
                await Task.Delay(RetryEvery);
            }
        }
    }

    Task<bool> Retried(Func<IMatchGrain, Task> call) => Retried(async m =>
    {
        await call(m);
        return true;
    });

    static SeatInfo Info(Seat seat) => new(seat.PlayerId, seat.Name, seat.Image, Rules.BattleDecks.Write(seat.Deck), [.. seat.Blocked]);

    static void Refused(string? reason)
    {
        if (reason != null)
            throw new RefusedRequestException(reason);
    }
}
