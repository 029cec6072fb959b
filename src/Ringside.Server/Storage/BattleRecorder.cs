using System.Threading.Channels;
using Ringside.Server.Matches;

namespace Ringside.Server.Storage;

/// <summary>
/// Records finished battles behind the rooms: a battle's end queues its record, and one writer stores what has
/// queued, many battles to a statement. The embedded database takes one writer at a time and a writer that
/// finds it busy sleeps on its caller's thread, so a battle's last move must not be the one that writes; it
/// waits for its record instead, and its players hear of the end only once the record is stored, so a stop or a
/// crash never loses an end they were told of. The queue is bounded: while it is full, battles that end wait
/// for room, and so do the moves that ended them.
/// </summary>
public sealed class BattleRecorder(BattleStore store, ServerLog log, int maxQueued)
{
    // Bounds one transaction, so a burst of ends does not hold the database for long.
    const int MaxBatch = 256;

    readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(maxQueued) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    readonly record struct Pending(FinishedBattle Battle, TaskCompletionSource Stored);

    /// <summary>
    /// Queues the battle's record and completes once it is stored, or once storing it failed (which is logged).
    /// Waits for room while the queue is full.
    /// </summary>
    public async Task RecordAsync(FinishedBattle battle)
    {
        var stored = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            await _queue.Writer.WriteAsync(new Pending(battle, stored));
        }
        catch (ChannelClosedException)
        {
            log.Warning($"Couldn't record the battle of room {battle.RoomId}: the server is stopping.");
            return;
        }
        await stored.Task;
    }

    /// <summary>Writes queued battles until <see cref="Complete"/> is called and the queue is empty.</summary>
    public async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
                batch.Add(pending);
            try
            {
                await WriteAsync(batch);
            }
            finally
            {
                // Whatever came of the batch, its battles' players are not left waiting for their end.
                foreach (var pending in batch)
                    pending.Stored.TrySetResult();
            }
        }
    }

    /// <summary>Records queued for the writer now; never more than the bound.</summary>
    internal int Queued => _queue.Reader.Count;

    /// <summary>No battle is queued after this; <see cref="RunAsync"/> ends once the queued ones are written.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    async Task WriteAsync(List<Pending> batch)
    {
        try
        {
            await store.RecordAsync(batch.ConvertAll(p => p.Battle));
        }
        catch (System.Data.Common.DbException) when (batch.Count > 1)
        {
            // One bad record must not lose the others: each is tried alone, and only what fails is reported.
            foreach (var pending in batch)
                await WriteAsync([pending]);
            return;
        }
        catch (System.Data.Common.DbException e)
        {
            log.Warning($"Couldn't record the battle of room {batch[0].Battle.RoomId}. \n Exception: {e.Message}");
            return;
        }
        foreach (var pending in batch)
        {
            var battle = pending.Battle;
            log.Info($"recorded a win for {battle.WinnerId} and a loss for {battle.LoserId} (room {battle.RoomId}, {battle.Moves.Count} moves)");
        }
    }
}
