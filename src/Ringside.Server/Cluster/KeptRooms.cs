using System.Text.Json;
using System.Threading.Channels;
using Ringside.Rules;
using Ringside.Server.Matches;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// A seat as stored: the player, the deck as written, the connection it was last reached on, and whom the player blocked
/// (null in a room stored before seats kept it).
/// </summary>
sealed record StoredSeat(string PlayerId, string Name, string Image, string Deck, Guid Front, long Connection, string[]? Blocked = null);

/// <summary>A room as stored, but for its moves (kept beside it): enough to rebuild it by playing them again.</summary>
sealed record StoredRoom(long Seed, string? InvitedId, RoomStage Stage, StoredSeat Host, StoredSeat? Guest)
{
    public static IEnumerable<BattleAction> ReadMoves(string moves) => moves.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(BattleAction.Parse);

    public static string WriteMoves(IReadOnlyList<BattleAction> moves) => string.Join(';', moves.Select(m => m.ToString()));
}

/// <summary>
/// What changed of a room: its seats and stage (<see cref="Header"/>, JSON of a <see cref="StoredRoom"/>) when they
/// did, its moves; or that it is gone.
/// </summary>
readonly record struct RoomChange(string Id, string? Header, string? Moves, bool Gone);

/// <summary>Frames for one connection, numbered by the keeper, to go out once what they tell of is stored.</summary>
readonly record struct Outgoing(Guid Front, long Connection, long Sequence, byte[] Frames);

/// <summary>
/// The cluster's rooms in the database, written behind the matchmaker: each call's changed rooms and the frames that
/// tell of them are queued together, and one writer stores what queued in one transaction of a few statements, then
/// sends those frames. So no player hears of a move that a member's death could lose, and the matchmaker never
/// waits for the disk.
/// </summary>
sealed class KeptRooms(Database database, string cluster, ServerLog log, Action<List<Outgoing>> send)
{
    readonly Channel<(List<RoomChange> Changes, List<Outgoing> Frames, List<Action> Notices)> _queue =
        Channel.CreateUnbounded<(List<RoomChange>, List<Outgoing>, List<Action>)>(new UnboundedChannelOptions { SingleReader = true });

    public async Task<List<(string Id, StoredRoom Room, string Moves)>> LoadAsync() =>
        await database.QueryAsync("SELECT room_id, state, moves FROM cluster_rooms WHERE cluster = @c",
            r => (r.GetString(0), JsonSerializer.Deserialize<StoredRoom>(r.GetString(1))!, r.GetString(2)), ("@c", cluster));

    /// <summary>Queues changed rooms, the frames to send once they are stored, and what to tell after the frames.</summary>
    public void Queue(List<RoomChange> changes, List<Outgoing> frames, List<Action> notices) => _queue.Writer.TryWrite((changes, frames, notices));

    public void Complete() => _queue.Writer.TryComplete();

    /// <summary>Stores and sends what is queued until <see cref="Complete"/>; a write that fails is tried again, its frames held.</summary>
    public async Task RunAsync()
    {
        while (await _queue.Reader.WaitToReadAsync())
        {
            var changes = new Dictionary<string, RoomChange>(StringComparer.Ordinal);
            var frames = new List<Outgoing>();
            var notices = new List<Action>();
            while (_queue.Reader.TryRead(out var queued))
            {
                notices.AddRange(queued.Notices);
                // The latest of each room wins; seats written earlier in the batch are written with its moves.
                foreach (var change in queued.Changes)
                    changes[change.Id] = changes.TryGetValue(change.Id, out var earlier) && change.Header == null && !change.Gone
                        ? change with { Header = earlier.Header }
                        : change;
                frames.AddRange(queued.Frames);
            }
            var wait = TimeSpan.FromMilliseconds(50);
            while (changes.Count > 0 && !await TryStoreAsync(changes.Values.ToList()))
            {
                await Task.Delay(wait);
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(2).Ticks));
            }
            send(frames);
            notices.ForEach(tell => tell());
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
                        "INSERT INTO cluster_rooms (room_id, cluster, state, moves, updated_at) VALUES " +
                        string.Join(", ", whole.Select((_, i) => $"(@i{i}, @c, @s{i}, @m{i}, @now)")) +
                        " ON CONFLICT (room_id) DO UPDATE SET state = excluded.state, moves = excluded.moves, updated_at = excluded.updated_at",
                        [("@c", cluster), ("@now", now), .. whole.SelectMany((c, i) => new (string, object?)[] { ($"@i{i}", c.Id), ($"@s{i}", c.Header), ($"@m{i}", c.Moves) })]);
                if (moves.Count > 0)
                    await Database.ExecuteAsync(connection, transaction,
                        "UPDATE cluster_rooms AS r SET moves = v.moves, updated_at = @now FROM (VALUES " +
                        string.Join(", ", moves.Select((_, i) => $"(@i{i}, @m{i})")) + ") AS v(room_id, moves) WHERE r.room_id = v.room_id",
                        [("@now", now), .. moves.SelectMany((c, i) => new (string, object?)[] { ($"@i{i}", c.Id), ($"@m{i}", c.Moves) })]);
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
