using Ringside.Protocol;
using Ringside.Server.Storage;

namespace Ringside.Server;

/// <summary>
/// An element a player's inbox in the database already got (a friend's gift) reaches the account kept in memory,
/// so its next write keeps it, and the player's game when online, which is sent the whole inbox.
/// </summary>
public interface IInboxArrivals
{
    Task ArrivedAsync(string playerId, string element);
}

/// <summary>Arrivals in one process, which keeps every online player's account.</summary>
public sealed class InboxArrivals(PlayerStore players, OnlinePlayers online) : IInboxArrivals
{
    public async Task ArrivedAsync(string playerId, string element)
    {
        players.AppendedToInbox(playerId, element);
        if (!online.IsHere(playerId))
            return;
        var account = await players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        await online.PostAsync(playerId, new WireMessage { { WireMessage.TypeKey, ToGame.Inbox.Name }, { ToGame.Inbox.Inbox, account.Inbox } });
    }
}
