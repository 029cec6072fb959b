namespace Ringside.Server.Storage;

/// <summary>Whom each player blocked. A block also ends the two players' friendship and the requests between them.</summary>
public sealed class BlockStore(Database database, FriendStore friends)
{
    static readonly IReadOnlySet<string> Nobody = new HashSet<string>();

    // Whom each player in blocked, read once per stay rather than at every battle's seat; see KeepsLists.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlySet<string>> _blockedBy = new(StringComparer.Ordinal);
    // Counts blocks and unblocks, so a list read while one was made is not kept.
    long _changes;

    /// <summary>Whether the lists are kept in memory: only where no other process blocks (a server alone, not a cluster's front).</summary>
    public bool KeepsLists { get; init; }

    /// <summary>
    /// <paramref name="playerId"/> blocks <paramref name="blockedId"/>, in one transaction with the end of their
    /// friendship both ways and of the friend requests waiting between them: a friend's list must not go on
    /// offering to invite or gift someone who is blocked.
    /// </summary>
    public async Task BlockAsync(string playerId, string blockedId)
    {
        await database.InTransactionAsync(async (connection, transaction) =>
        {
            await Database.ExecuteAsync(connection, transaction,
                "INSERT INTO blocks (player_id, blocked_id, created_at) VALUES (@a, @b, @now) ON CONFLICT (player_id, blocked_id) DO NOTHING",
                ("@a", playerId), ("@b", blockedId), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            await Database.ExecuteAsync(connection, transaction,
                "DELETE FROM friendships WHERE (player_id = @a AND friend_id = @b) OR (player_id = @b AND friend_id = @a)",
                ("@a", playerId), ("@b", blockedId));
            return await Database.ExecuteAsync(connection, transaction,
                "DELETE FROM friend_requests WHERE (from_player = @a AND to_player = @b) OR (from_player = @b AND to_player = @a)",
                ("@a", playerId), ("@b", blockedId));
        });
        Changed(playerId);
        await Task.WhenAll(friends.ForgetAsync(playerId), friends.ForgetAsync(blockedId));
    }

    public async Task UnblockAsync(string playerId, string blockedId)
    {
        await database.ExecuteAsync("DELETE FROM blocks WHERE player_id = @a AND blocked_id = @b", ("@a", playerId), ("@b", blockedId));
        Changed(playerId);
    }

    /// <summary>The players <paramref name="playerId"/> blocked.</summary>
    public async Task<IReadOnlySet<string>> BlockedByAsync(string playerId)
    {
        if (_blockedBy.TryGetValue(playerId, out var kept))
            return kept;
        long changes = Interlocked.Read(ref _changes);
        var blocked = await database.QueryAsync("SELECT blocked_id FROM blocks WHERE player_id = @id", r => r.GetString(0), ("@id", playerId));
        IReadOnlySet<string> set = blocked.Count == 0 ? Nobody : blocked.ToHashSet(StringComparer.Ordinal);
        if (KeepsLists && Interlocked.Read(ref _changes) == changes)
            _blockedBy[playerId] = set;
        return set;
    }

    /// <summary>Forgets the player's list, kept in memory while the player is in.</summary>
    public void Forget(string playerId) => _blockedBy.TryRemove(playerId, out _);

    void Changed(string playerId)
    {
        Interlocked.Increment(ref _changes);
        Forget(playerId);
    }

    /// <summary>Whether <paramref name="playerId"/> blocked <paramref name="otherId"/>.</summary>
    public async Task<bool> BlocksAsync(string playerId, string otherId) =>
        (await database.QueryAsync("SELECT 1 FROM blocks WHERE player_id = @a AND blocked_id = @b", r => 1, ("@a", playerId), ("@b", otherId))).Count > 0;
}
