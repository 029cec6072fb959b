using System.Collections.Concurrent;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// The connections this front holds, by number, and what the cluster sends them. A room's frames may arrive out
/// of order; each connection takes them by their numbers, holding back those that came early.
/// </summary>
public sealed class FrontInbox(OnlineBattleRewards rewards, PlayerStore players, InboxArrivals inboxes) : IFrontInbox
{
    readonly ConcurrentDictionary<long, Arrivals> _connections = new();

    sealed class Arrivals(PlayerConnection connection)
    {
        public PlayerConnection Connection { get; } = connection;
        public long Keeper;
        public long Next;
        public readonly SortedDictionary<long, byte[]> Early = new();
    }

    public void Add(PlayerConnection connection) => _connections[connection.Number] = new Arrivals(connection);

    public void Remove(PlayerConnection connection) => _connections.TryRemove(connection.Number, out _);

    public Task Deliver(long connection, long keeper, long sequence, byte[] frames)
    {
        if (!_connections.TryGetValue(connection, out var arrivals))
            return Task.CompletedTask;
        if (sequence < 0)
        {
            arrivals.Connection.PostFrames(frames);
            return Task.CompletedTask;
        }
        lock (arrivals)
        {
            // A new keeper (the matchmaker moved to another member) numbers from 0 again; a late frame of an
            // earlier one is dropped, its room rebuilt by the new keeper.
            if (keeper < arrivals.Keeper)
                return Task.CompletedTask;
            if (keeper > arrivals.Keeper)
            {
                arrivals.Keeper = keeper;
                arrivals.Next = 0;
                arrivals.Early.Clear();
            }
            if (sequence != arrivals.Next)
            {
                if (sequence > arrivals.Next)
                    arrivals.Early[sequence] = frames;
                return Task.CompletedTask;
            }
            arrivals.Connection.PostFrames(frames);
            arrivals.Next++;
            while (arrivals.Early.Remove(arrivals.Next, out var early))
            {
                arrivals.Connection.PostFrames(early);
                arrivals.Next++;
            }
        }
        return Task.CompletedTask;
    }

    public Task Close(long connection, string playerId, string[] farewell, string reason)
    {
        if (_connections.TryGetValue(connection, out var arrivals))
        {
            // Frames it already read change nothing from here on.
            arrivals.Connection.Retire();
            arrivals.Connection.EndWith(MessagePairs.Message(farewell), reason);
        }
        return players.LetGoAsync(playerId);
    }

    public Task InboxArrived(string playerId, string element) => inboxes.ArrivedAsync(playerId, element);

    public Task BattleBegun(string playerId, bool friendMatch)
    {
        rewards.CountBegun(friendMatch, playerId);
        return Task.CompletedTask;
    }

    public Task BattleEnded(string playerId, string roomId, long seed, bool won, bool friendMatch)
    {
        rewards.CreditPlayer(playerId, roomId, seed, won, friendMatch);
        return Task.CompletedTask;
    }
}
