using System.Collections.Concurrent;
using Ringside.Protocol;
using Ringside.Server.Matches;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// The connections this front holds, by number, and what the cluster sends them. A grain's frames may arrive out
/// of order; each connection takes each grain's by their numbers, holding back those that came early.
/// </summary>
public sealed class FrontInbox(OnlineBattleRewards rewards, PlayerStore players, InboxArrivals inboxes) : IFrontInbox
{
    // A connection hears from a few grains at a time: the matchmaker, its battle's room, a room it watches.
    const int MaxSources = 4;

    readonly ConcurrentDictionary<long, Arrivals> _connections = new();

    sealed class Arrivals(PlayerConnection connection)
    {
        public PlayerConnection Connection { get; } = connection;
        // Each grain's frames by their own numbers, the one heard from longest ago first to go.
        public readonly List<(Guid Source, Numbered Frames)> Sources = new();
    }

    sealed class Numbered
    {
        public long Keeper;
        public long Next;
        public readonly SortedDictionary<long, byte[]> Early = new();
    }

    public void Add(PlayerConnection connection) => _connections[connection.Number] = new Arrivals(connection);

    public void Remove(PlayerConnection connection) => _connections.TryRemove(connection.Number, out _);

    public Task Deliver(long connection, Guid source, long keeper, long sequence, byte[] frames)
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
            var stream = StreamOf(arrivals, source);
            // A new keeper (the grain moved to another member) numbers from 0 again; a late frame of an earlier one
            // is dropped, its room rebuilt by the new keeper.
            if (keeper < stream.Keeper)
                return Task.CompletedTask;
            if (keeper > stream.Keeper)
            {
                stream.Keeper = keeper;
                stream.Next = 0;
                stream.Early.Clear();
            }
            if (sequence != stream.Next)
            {
                if (sequence > stream.Next)
                    stream.Early[sequence] = frames;
                return Task.CompletedTask;
            }
            arrivals.Connection.PostFrames(frames);
            stream.Next++;
            while (stream.Early.Remove(stream.Next, out var early))
            {
                arrivals.Connection.PostFrames(early);
                stream.Next++;
            }
        }
        return Task.CompletedTask;
    }

    public Task DeliverAll(Guid source, long keeper, long[] connections, long[] sequences, byte[][] frames)
    {
        for (int i = 0; i < connections.Length; i++)
            Deliver(connections[i], source, keeper, sequences[i], frames[i]);
        return Task.CompletedTask;
    }

    static Numbered StreamOf(Arrivals arrivals, Guid source)
    {
        int at = arrivals.Sources.FindIndex(s => s.Source == source);
        if (at >= 0)
        {
            var known = arrivals.Sources[at];
            arrivals.Sources.RemoveAt(at);
            arrivals.Sources.Add(known);
            return known.Frames;
        }
        if (arrivals.Sources.Count == MaxSources)
            arrivals.Sources.RemoveAt(0);
        var stream = new Numbered();
        arrivals.Sources.Add((source, stream));
        return stream;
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
