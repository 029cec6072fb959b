using Ringside.Protocol;

namespace Ringside.Server;

/// <summary>
/// Where each signed-in player is reached. One process holds every connection itself (<see cref="OnlinePlayers"/>);
/// a cluster's front holds only its own and asks the cluster for the others.
/// </summary>
public interface IPresence
{
    /// <summary>
    /// Makes this the player's connection. The one it replaces, wherever it is held, is sent
    /// <paramref name="farewell"/> and closed, with <paramref name="reason"/> logged.
    /// </summary>
    Task BindAsync(PlayerConnection connection, WireMessage farewell, string reason);

    /// <summary>Forgets the connection unless a newer one of its player took its place.</summary>
    void Unbind(PlayerConnection connection);

    /// <summary>Whether this process holds the player's connection (its account is then kept in memory here).</summary>
    bool IsHere(string playerId);

    /// <summary>Sends the message to the player's connection, wherever it is held; false when the player is not online.</summary>
    Task<bool> PostAsync(string playerId, WireMessage message);
}
