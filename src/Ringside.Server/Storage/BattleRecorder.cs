using System.Threading.Channels;
using Ringside.Server.Matches;

namespace Ringside.Server.Storage;

/// <summary>
/// Records finished battles behind the rooms: a battle's end only queues its record, and one writer stores what
/// has queued, many battles to a transaction. The embedded database takes one writer at a time and a writer that
/// finds it busy sleeps on its caller's thread, so a battle's last move must not be the one that writes.
/// </summary>
public sealed class BattleRecorder(BattleStore store, ServerLog log)
{
    // Bounds one transaction, so a burst of ends does not hold the database for long.
    const int MaxBatch = 256;

    readonly Channel<FinishedBattle> _queue = Channel.CreateUnbounded<FinishedBattle>(new UnboundedChannelOptions { SingleReader = true });

    /// <summary>Queues the battle's record; never waits.</summary>
    public void Add(FinishedBattle battle)
    {
        if (!_queue.Writer.TryWrite(battle))
            log.Warning($"Couldn't record the battle of room {battle.RoomId}: the server is stopping.");
    }

    /// <summary>Writes queued battles until <see cref="Complete"/> is called and the queue is empty.</summary>
    public async Task RunAsync()
    {
        var batch = new List<FinishedBattle>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var battle))
                batch.Add(battle);
            await WriteAsync(batch);
        }
    }

    /// <summary>No battle is queued after this; <see cref="RunAsync"/> ends once the queued ones are written.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    async Task WriteAsync(List<FinishedBattle> batch)
    {
        try
        {
            await store.RecordAsync(batch);
        }
        catch (System.Data.Common.DbException) when (batch.Count > 1)
        {
            // One bad record must not lose the others: each is tried alone, and only what fails is reported.
            foreach (var battle in batch)
                await WriteAsync([battle]);
            return;
        }
        catch (System.Data.Common.DbException e)
        {
            log.Warning($"Couldn't record the battle of room {batch[0].RoomId}. \n Exception: {e.Message}");
            return;
        }
        foreach (var battle in batch)
            log.Info($"recorded a win for {battle.WinnerId} and a loss for {battle.LoserId} (room {battle.RoomId}, {battle.Moves.Count} moves)");
    }
}
