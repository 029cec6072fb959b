using System.Collections.Concurrent;
using Ringside.Protocol;

namespace Ringside.Server;

/// <summary>
/// The one connection each signed-in player is reached on. A player's token speaks on one connection at a time:
/// binding a newer one hands back the older, which the caller ends.
/// </summary>
public sealed class OnlinePlayers : IPresence
{
    readonly ConcurrentDictionary<string, PlayerConnection> _byPlayer = new(StringComparer.Ordinal);

    /// <summary>Makes this the player's connection; returns the one it replaces (already retired), or null.</summary>
    public PlayerConnection? Bind(PlayerConnection connection)
    {
        PlayerConnection? older = null;
        _byPlayer.AddOrUpdate(connection.PlayerId!, connection, (_, existing) =>
        {
            older = existing;
            return connection;
        });
        if (older == null || older == connection)
            return null;
        // Frames it already read are refused from here on, so it changes nothing after the newer one took over.
        older.Retire();
        return older;
    }

    /// <summary>Forgets the connection unless a newer one of its player took its place.</summary>
    public void Unbind(PlayerConnection connection)
    {
        if (connection.PlayerId is { } id)
            _byPlayer.TryRemove(new KeyValuePair<string, PlayerConnection>(id, connection));
    }

    public PlayerConnection? Find(string playerId) => _byPlayer.GetValueOrDefault(playerId);

    public Task BindAsync(PlayerConnection connection, WireMessage farewell, string reason)
    {
        Bind(connection)?.EndWith(farewell, reason);
        return Task.CompletedTask;
    }

    public bool IsHere(string playerId) => _byPlayer.ContainsKey(playerId);

    /// <summary>Every connection bound now.</summary>
    public ICollection<PlayerConnection> All => _byPlayer.Values;

    public Task<bool> PostAsync(string playerId, WireMessage message)
    {
        var connection = Find(playerId);
        connection?.Post(message);
        return Task.FromResult(connection != null);
    }
}
