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

/// <summary>A room as stored: enough to rebuild it by playing its moves again.</summary>
sealed record StoredRoom(long Seed, string? InvitedId, RoomStage Stage, StoredSeat Host, StoredSeat? Guest, string Moves)
{
    public IEnumerable<BattleAction> ReadMoves() => Moves.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(BattleAction.Parse);

    public static string WriteMoves(IReadOnlyList<BattleAction> moves) => string.Join(';', moves.Select(m => m.ToString()));
}

/// <summary>Frames for one connection, numbered by the keeper, to go out once what they tell of is stored.</summary>
readonly record struct Outgoing(Guid Front, long Connection, long Sequence, byte[] Frames);

/// <summary>
/// The cluster's rooms in the database, written behind the matchmaker: each call's changed rooms and the frames that
/// tell of them are queued together, and one writer stores what queued in one transaction, then sends those frames.
/// So no player hears of a move that a member's death could lose, and the matchmaker never waits for the disk.
/// </summary>
sealed class KeptRooms(Database database, string cluster, ServerLog log, Action<List<Outgoing>> send)
{
    readonly Channel<(List<(string Id, string? State)> Changes, List<Outgoing> Frames)> _queue =
        Channel.CreateUnbounded<(List<(string, string?)>, List<Outgoing>)>(new UnboundedChannelOptions { SingleReader = true });

    public async Task<List<(string Id, StoredRoom Room)>> LoadAsync() =>
        await database.QueryAsync("SELECT room_id, state FROM cluster_rooms WHERE cluster = @c",
            r => (r.GetString(0), JsonSerializer.Deserialize<StoredRoom>(r.GetString(1))!), ("@c", cluster));

    /// <summary>Queues changed rooms (a null state: the room is gone) and the frames to send once they are stored.</summary>
    public void Queue(List<(string Id, string? State)> changes, List<Outgoing> frames) => _queue.Writer.TryWrite((changes, frames));

    public void Complete() => _queue.Writer.TryComplete();

    /// <summary>Stores and sends what is queued until <see cref="Complete"/>; a write that fails is tried again, its frames held.</summary>
    public async Task RunAsync()
    {
        while (await _queue.Reader.WaitToReadAsync())
        {
            var changes = new Dictionary<string, string?>(StringComparer.Ordinal);
            var frames = new List<Outgoing>();
            while (_queue.Reader.TryRead(out var queued))
            {
                foreach (var (id, state) in queued.Changes)
                    changes[id] = state;
                frames.AddRange(queued.Frames);
            }
            var wait = TimeSpan.FromMilliseconds(50);
            while (changes.Count > 0 && !await TryStoreAsync(changes))
            {
                await Task.Delay(wait);
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(2).Ticks));
            }
            send(frames);
        }
    }

    async Task<bool> TryStoreAsync(Dictionary<string, string?> changes)
    {
        try
        {
            await database.InTransactionAsync(async (connection, transaction) =>
            {
                long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                foreach (var (id, state) in changes)
                {
                    if (state == null)
                        await Database.ExecuteAsync(connection, transaction, "DELETE FROM cluster_rooms WHERE room_id = @id", ("@id", id));
                    else
                        await Database.ExecuteAsync(connection, transaction,
                            "INSERT INTO cluster_rooms (room_id, cluster, state, updated_at) VALUES (@id, @c, @s, @now) " +
                            "ON CONFLICT (room_id) DO UPDATE SET state = excluded.state, updated_at = excluded.updated_at",
                            ("@id", id), ("@c", cluster), ("@s", state), ("@now", now));
                }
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
