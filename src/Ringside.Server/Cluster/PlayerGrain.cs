using Orleans;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// Which front holds a player's connection, and the player's friends list. Kept in memory only: when a member leaves
/// with this grain, the fronts announce their connections again and the list is read again.
/// </summary>
public sealed class PlayerGrain(ClusterNode node) : Grain, IPlayerGrain
{
    Held? _held;
    // Calls are taken one at a time, so a list being read cannot be kept over a forget that came meanwhile.
    FriendRow[]? _friends;

    public Task<Held?> Bind(Held connection)
    {
        var older = _held;
        _held = connection;
        return Task.FromResult(older is { } o && (o.Front, o.Connection) != (connection.Front, connection.Connection) ? older : null);
    }

    public Task Announce(Held connection)
    {
        _held ??= connection;
        return Task.CompletedTask;
    }

    public Task Unbind(Guid front, long connection)
    {
        if (_held is { } held && held.Front == front && held.Connection == connection)
        {
            _held = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public Task<Held?> Where() => Task.FromResult(_held);

    public async Task<FriendRow[]> Friends() => _friends ??= [.. await FriendStore.ReadFriendsAsync(node.Database, this.GetPrimaryKeyString())];

    public Task ForgetFriends()
    {
        _friends = null;
        return Task.CompletedTask;
    }
}
