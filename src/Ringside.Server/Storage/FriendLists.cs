using System.Collections.Concurrent;

namespace Ringside.Server.Storage;

/// <summary>
/// Friends lists kept in memory, asked at every invitation and gift. One process keeps them itself
/// (<see cref="KeptFriendLists"/>); a cluster keeps each player's list in the player's grain, so a friendship made
/// through one front is not missed by a list kept on another.
/// </summary>
public interface IFriendLists
{
    /// <summary>The player's friends; read from the database when no list is kept.</summary>
    Task<List<FriendRow>> FriendsOfAsync(string playerId);

    /// <summary>The player's friendships changed: their list is read again at the next ask.</summary>
    Task ForgetAsync(string playerId);

    /// <summary>The player's name or picture changed: every list that shows them is read again.</summary>
    Task ShownChangedAsync(string playerId);

    /// <summary>The player's account left this process's memory.</summary>
    void Released(string playerId);
}

/// <summary>The lists one process keeps: each player's, until a friendship or a name changes or the player goes.</summary>
public sealed class KeptFriendLists(Database database) : IFriendLists
{
    readonly ConcurrentDictionary<string, List<FriendRow>> _friendsOf = new(StringComparer.Ordinal);

    public async Task<List<FriendRow>> FriendsOfAsync(string playerId)
    {
        if (_friendsOf.TryGetValue(playerId, out var kept))
            return kept;
        var friends = await FriendStore.ReadFriendsAsync(database, playerId);
        _friendsOf[playerId] = friends;
        return friends;
    }

    public Task ForgetAsync(string playerId)
    {
        _friendsOf.TryRemove(playerId, out _);
        return Task.CompletedTask;
    }

    // Whose lists show a player is not kept: all are read again.
    public Task ShownChangedAsync(string playerId)
    {
        _friendsOf.Clear();
        return Task.CompletedTask;
    }

    public void Released(string playerId) => _friendsOf.TryRemove(playerId, out _);
}
