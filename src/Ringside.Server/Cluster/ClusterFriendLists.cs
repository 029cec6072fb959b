using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>Friends lists in the cluster: each player's kept in the player's grain, the same one for every front.</summary>
public sealed class ClusterFriendLists(ClusterFront front, Database database) : IFriendLists
{
    public async Task<List<FriendRow>> FriendsOfAsync(string playerId) => [.. await front.Player(playerId).Friends()];

    public Task ForgetAsync(string playerId) => front.Player(playerId).ForgetFriends();

    // Friendships go both ways: the lists that show the player are their friends' own.
    public async Task ShownChangedAsync(string playerId)
    {
        var friends = await database.QueryAsync("SELECT friend_id FROM friendships WHERE player_id = @id", r => r.GetString(0), ("@id", playerId));
        await Task.WhenAll(friends.Select(ForgetAsync));
    }

    // The list is the grain's, which goes when the player leaves the cluster.
    public void Released(string playerId)
    {
    }
}

/// <summary>
/// Arrivals on a front: the account of a player held on another front is that front's to write, so it is told there;
/// a copy read here is let go of, so it is read again as the database has it.
/// </summary>
public sealed class ClusterInboxArrivals(InboxArrivals here, OnlinePlayers online, PlayerStore players, ClusterFront front) : IInboxArrivals
{
    public async Task ArrivedAsync(string playerId, string element)
    {
        if (online.IsHere(playerId))
        {
            await here.ArrivedAsync(playerId, element);
            return;
        }
        players.LetGo(playerId);
        if (await front.Player(playerId).Where() is { } held)
            await held.Inbox.InboxArrived(playerId, element);
    }
}
