using System.Data.Common;

namespace Ringside.Server.Storage;

/// <summary>A friend request waiting for its recipient.</summary>
public sealed record FriendRequestRow(long RequestId, string FromPlayer, string ToPlayer, string FromName);

/// <summary>A friend of a player, in the order the friendships were made, with the reference of their picture.</summary>
[Orleans.GenerateSerializer, Orleans.Immutable]
public sealed record FriendRow([property: Orleans.Id(0)] string PlayerId, [property: Orleans.Id(1)] string Name, [property: Orleans.Id(2)] string Picture);

/// <summary>Friend requests, friendships and the daily gifts between friends.</summary>
public sealed class FriendStore(Database database)
{
    /// <summary>Where the friends lists are kept: in this process, or in a cluster's player grains.</summary>
    public IFriendLists Lists { get; init; } = new KeptFriendLists(database);

    /// <summary>False when the same request is already waiting.</summary>
    public async Task<bool> AddRequestAsync(string fromPlayer, string toPlayer) =>
        await database.ExecuteAsync(
            "INSERT INTO friend_requests (from_player, to_player, created_at) VALUES (@from, @to, @now) ON CONFLICT (from_player, to_player) DO NOTHING",
            ("@from", fromPlayer), ("@to", toPlayer), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())) == 1;

    /// <summary>The requests of the sender still waiting that were sent since <paramref name="since"/>, and all those waiting for the recipient.</summary>
    public async Task<(long SentLately, long Waiting)> RequestCountsAsync(string fromPlayer, string toPlayer, long since) =>
        (await database.QueryAsync(
            """
            SELECT (SELECT COUNT(*) FROM friend_requests WHERE from_player = @from AND created_at >= @since),
                   (SELECT COUNT(*) FROM friend_requests WHERE to_player = @to)
            """,
            r => (Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)),
            ("@from", fromPlayer), ("@since", since), ("@to", toPlayer))).Single();

    public Task<List<FriendRequestRow>> RequestsToAsync(string toPlayer) =>
        database.QueryAsync(
            """
            SELECT r.request_id, r.from_player, r.to_player, p.name FROM friend_requests r
            JOIN players p ON p.player_id = r.from_player
            WHERE r.to_player = @to ORDER BY r.request_id
            """,
            r => new FriendRequestRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)),
            ("@to", toPlayer));

    /// <summary>
    /// Accepts the request with this ID if it was sent by <paramref name="fromPlayer"/> to <paramref name="toPlayer"/>:
    /// both become friends of each other and the request is gone. False when there is no such request.
    /// </summary>
    public async Task<bool> AcceptAsync(long requestId, string fromPlayer, string toPlayer)
    {
        bool accepted = await database.InTransactionAsync(async (connection, transaction) =>
        {
            int removed = await Database.ExecuteAsync(connection, transaction,
                "DELETE FROM friend_requests WHERE request_id = @id AND from_player = @from AND to_player = @to",
                ("@id", requestId), ("@from", fromPlayer), ("@to", toPlayer));
            if (removed == 0)
                return false;
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            foreach (var (a, b) in new[] { (fromPlayer, toPlayer), (toPlayer, fromPlayer) })
                await Database.ExecuteAsync(connection, transaction,
                    "INSERT INTO friendships (player_id, friend_id, created_at) VALUES (@a, @b, @now) ON CONFLICT (player_id, friend_id) DO NOTHING",
                    ("@a", a), ("@b", b), ("@now", now));
            // A request the other way round is answered by this friendship too.
            await Database.ExecuteAsync(connection, transaction,
                "DELETE FROM friend_requests WHERE from_player = @to AND to_player = @from", ("@from", fromPlayer), ("@to", toPlayer));
            return true;
        });
        // Once committed, so a list read again meanwhile cannot be kept without the friendship.
        if (accepted)
            await Task.WhenAll(Lists.ForgetAsync(fromPlayer), Lists.ForgetAsync(toPlayer));
        return accepted;
    }

    /// <summary>A player's friends with their names, kept in memory until a friendship or a name changes.</summary>
    public Task<List<FriendRow>> FriendsOfAsync(string playerId) => Lists.FriendsOfAsync(playerId);

    /// <summary>A player's friends with their names and picture references, as the database holds them.</summary>
    public static Task<List<FriendRow>> ReadFriendsAsync(Database database, string playerId) =>
        database.QueryAsync(
            """
            SELECT f.friend_id, p.name, p.image FROM friendships f JOIN players p ON p.player_id = f.friend_id
            WHERE f.player_id = @id ORDER BY f.created_at, f.friend_id
            """,
            r => new FriendRow(r.GetString(0), r.GetString(1), Ringside.Protocol.PictureText.Reference(r.GetString(2))),
            ("@id", playerId));

    /// <summary>The player's friendships changed: their list is read again at the next ask.</summary>
    public Task ForgetAsync(string playerId) => Lists.ForgetAsync(playerId);

    /// <summary>The player's name or picture changed: the lists that show them are read again.</summary>
    public Task PlayerShownChangedAsync(string playerId) => Lists.ShownChangedAsync(playerId);

    /// <summary>Asked at every invitation to battle, so it is answered from the friends list kept in memory.</summary>
    public async Task<bool> AreFriendsAsync(string playerId, string otherId) =>
        (await FriendsOfAsync(playerId)).Exists(f => f.PlayerId == otherId);

    /// <summary>
    /// Notes today's gift from one player to another and puts it in the recipient's inbox, inside the caller's
    /// transaction. Nothing changes when this gift was already given today, or the recipient had its most gifts
    /// of the day.
    /// </summary>
    public static async Task<GiftOutcome> GiveGiftAsync(DbConnection connection, DbTransaction transaction, string fromPlayer, string toPlayer,
        string day, string gift, int mostPerDay)
    {
        var received = await Database.QueryAsync(connection, transaction,
            "SELECT COUNT(*) FROM gifts_sent WHERE to_player = @to AND day = @day",
            r => Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), ("@to", toPlayer), ("@day", day));
        if (received[0] >= mostPerDay)
            return GiftOutcome.RecipientFull;
        int recorded = await Database.ExecuteAsync(connection, transaction,
            "INSERT INTO gifts_sent (from_player, to_player, day) VALUES (@from, @to, @day) ON CONFLICT (from_player, to_player, day) DO NOTHING",
            ("@from", fromPlayer), ("@to", toPlayer), ("@day", day));
        if (recorded == 0)
            return GiftOutcome.AlreadyToday;
        await PlayerStore.AppendToInboxAsync(connection, transaction, toPlayer, gift);
        return GiftOutcome.Given;
    }
}

/// <summary>How giving a gift ended.</summary>
public enum GiftOutcome
{
    Given,
    AlreadyToday,
    RecipientFull,
}
