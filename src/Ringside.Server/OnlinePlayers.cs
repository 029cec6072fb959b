using System.Collections.Concurrent;

namespace Ringside.Server;

/// <summary>The connection each signed-in player is reached on; the newest one when a player connects twice.</summary>
public sealed class OnlinePlayers
{
    readonly ConcurrentDictionary<string, PlayerConnection> _byPlayer = new(StringComparer.Ordinal);

    public void Bind(PlayerConnection connection) => _byPlayer[connection.PlayerId!] = connection;

    /// <summary>Forgets the connection unless a newer one of its player took its place.</summary>
    public void Unbind(PlayerConnection connection)
    {
        if (connection.PlayerId is { } id)
            _byPlayer.TryRemove(new KeyValuePair<string, PlayerConnection>(id, connection));
    }

    public PlayerConnection? Find(string playerId) => _byPlayer.GetValueOrDefault(playerId);
}
