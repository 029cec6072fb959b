using System.Text.Json;
using System.Threading.Channels;
using Ringside.Rules;
using Ringside.Server.Matches;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// A seat as stored: the player, the deck as written, the connection it was last reached on, whom the player blocked
/// (null in a room stored before seats kept it), and whether its battle has loaded.
/// </summary>
sealed record StoredSeat(string PlayerId, string Name, string Image, string Deck, Guid Front, long Connection, string[]? Blocked = null, bool Loaded = false);

/// <summary>A room as stored, but for its moves (kept beside it): enough to rebuild it by playing them again.</summary>
sealed record StoredRoom(long Seed, string? InvitedId, RoomStage Stage, StoredSeat Host, StoredSeat? Guest)
{
    public static IEnumerable<BattleAction> ReadMoves(string moves) => moves.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(BattleAction.Parse);

    public static string WriteMoves(IReadOnlyList<BattleAction> moves) => string.Join(';', moves.Select(m => m.ToString()));
}

/// <summary>
/// What changed of a room: its seats and stage (<see cref="Header"/>, JSON of a <see cref="StoredRoom"/>) when they
/// did, its moves with the numbers of its connections' last moves (<see cref="MoveLedger"/>); or that it is gone.
/// </summary>
readonly record struct RoomChange(string Id, string? Header, string? Moves, bool Gone, string Numbers = "");

/// <summary>Frames for one connection, numbered by the keeper, to go out once what they tell of is stored.</summary>
readonly record struct Outgoing(Guid Front, long Connection, long Sequence, byte[] Frames);

/// <summary>
/// The cluster's rooms in the database, written behind the grains of this member that keep them: each call's changed
/// rooms and the frames that tell of them are queued together, and one writer stores what queued from every grain in
/// one transaction of a few statements, then hands each grain's frames back to it to send. So no player hears of a
/// move that a member's death could lose, and no grain waits for the disk.
/// </summary>
sealed class KeptRooms(Database database, string cluster, ServerLog log)
{
    readonly Channel<Queued> _queue = Channel.CreateUnbounded<Queued>(new UnboundedChannelOptions { SingleReader = true });

    readonly record struct Queued(List<RoomChange> Changes, List<Outgoing> Frames, List<Action> Notices, Action<List<Outgoing>> Send, TaskCompletionSource Stored);

    /// <summary>Every stored row of the cluster: its ID, the room, its moves.</summary>
    internal async Task<List<(string Row, StoredRoom Room, string Moves)>> LoadAsync() =>
        await database.QueryAsync("SELECT room_id, state, moves FROM cluster_rooms WHERE cluster = @c",
            r => (r.GetString(0), JsonSerializer.Deserialize<StoredRoom>(r.GetString(1))!, r.GetString(2)), ("@c", cluster));

    /// <summary>
    /// The stored row of this ID, or none: the room, its moves, the numbers of its connections' last moves, and
    /// whether its last keeper left it cleanly (<see cref="LeftCleanlyAsync"/>).
    /// </summary>
    internal async Task<(StoredRoom Room, string Moves, string Numbers, bool Cleanly)?> LoadAsync(string row)
    {
        var rows = await database.QueryAsync("SELECT state, moves, numbers, left_cleanly FROM cluster_rooms WHERE cluster = @c AND room_id = @id",
            r => (JsonSerializer.Deserialize<StoredRoom>(r.GetString(0))!, r.GetString(1), r.GetString(2), r.GetInt64(3) != 0), ("@c", cluster), ("@id", row));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>The room's keeper lets go of it with everything it said stored and sent; a later write clears the mark.</summary>
    internal Task LeftCleanlyAsync(string row) =>
        database.ExecuteAsync("UPDATE cluster_rooms SET left_cleanly = 1 WHERE cluster = @c AND room_id = @id", ("@c", cluster), ("@id", row));

    /// <summary>
    /// Queues changed rooms, the frames that <paramref name="send"/> sends once they are stored, and what to tell
    /// after the frames; the task completes once they are stored and sent.
    /// </summary>
    internal Task Queue(List<RoomChange> changes, List<Outgoing> frames, List<Action> notices, Action<List<Outgoing>> send)
    {
        var stored = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(new Queued(changes, frames, notices, send, stored)))
            stored.SetResult();
        return stored.Task;
    }

    public void Complete() => _queue.Writer.TryComplete();

    /// <summary>Stores and sends what is queued until <see cref="Complete"/>; a write that fails is tried again, its frames held.</summary>
    public async Task RunAsync()
    {
        var batch = new List<Queued>();
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            var changes = new Dictionary<string, RoomChange>(StringComparer.Ordinal);
            while (_queue.Reader.TryRead(out var queued))
            {
                batch.Add(queued);
                // The latest of each room wins; seats written earlier in the batch are written with its moves.
                foreach (var change in queued.Changes)
                    changes[change.Id] = changes.TryGetValue(change.Id, out var earlier) && change.Header == null && !change.Gone
                        ? change with { Header = earlier.Header }
                        : change;
            }
            var wait = TimeSpan.FromMilliseconds(50);
            while (changes.Count > 0 && !await TryStoreAsync(changes.Values.ToList()))
            {
                await Task.Delay(wait);
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(2).Ticks));
            }
            foreach (var queued in batch)
                if (queued.Frames.Count > 0)
                    queued.Send(queued.Frames);
            foreach (var queued in batch)
            {
                queued.Notices.ForEach(tell => tell());
                queued.Stored.SetResult();
            }
        }
    }

    // Three statements at most, however many rooms changed: the new seats with their moves, the moves alone, the rooms gone.
    async Task<bool> TryStoreAsync(List<RoomChange> changes)
    {
        var whole = changes.Where(c => !c.Gone && c.Header != null).ToList();
        var moves = changes.Where(c => !c.Gone && c.Header == null).ToList();
        var gone = changes.Where(c => c.Gone).ToList();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        try
        {
            await database.InTransactionAsync(async (connection, transaction) =>
            {
                // What is stored here must outlive a member's death, not the database server's: the commit need not
                // wait for the disk, which would hold every answer of a battle for a flush.
                await Database.ExecuteAsync(connection, transaction, "SET LOCAL synchronous_commit TO OFF");
                if (whole.Count > 0)
                    await Database.ExecuteAsync(connection, transaction,
                        "INSERT INTO cluster_rooms (room_id, cluster, state, moves, numbers, updated_at) VALUES " +
                        string.Join(", ", whole.Select((_, i) => $"(@i{i}, @c, @s{i}, @m{i}, @n{i}, @now)")) +
                        " ON CONFLICT (room_id) DO UPDATE SET state = excluded.state, moves = excluded.moves, numbers = excluded.numbers, left_cleanly = 0, updated_at = excluded.updated_at",
                        [("@c", cluster), ("@now", now), .. whole.SelectMany((c, i) => new (string, object?)[] { ($"@i{i}", c.Id), ($"@s{i}", c.Header), ($"@m{i}", c.Moves), ($"@n{i}", c.Numbers) })]);
                if (moves.Count > 0)
                    await Database.ExecuteAsync(connection, transaction,
                        "UPDATE cluster_rooms AS r SET moves = v.moves, numbers = v.numbers, left_cleanly = 0, updated_at = @now FROM (VALUES " +
                        string.Join(", ", moves.Select((_, i) => $"(@i{i}, @m{i}, @n{i})")) + ") AS v(room_id, moves, numbers) WHERE r.room_id = v.room_id",
                        [("@now", now), .. moves.SelectMany((c, i) => new (string, object?)[] { ($"@i{i}", c.Id), ($"@m{i}", c.Moves), ($"@n{i}", c.Numbers) })]);
                if (gone.Count > 0)
                    await Database.ExecuteAsync(connection, transaction,
                        "DELETE FROM cluster_rooms WHERE room_id IN (" + string.Join(", ", gone.Select((_, i) => $"@g{i}")) + ")",
                        gone.Select((c, i) => ($"@g{i}", (object?)c.Id)).ToArray());
                return changes.Count;
            });
            return true;
        }
        catch (System.Data.Common.DbException e)
        {
            log.Warning($"Couldn't store {changes.Count} room(s) of the cluster; trying again. \n Exception: {e.Message}");
            return false;
        }
    }
}
