/*
 * Runs each request at once on the caller's thread, so a refusal is thrown by the call itself, not
 * carried in the task. Only a move or a "won" may return a task still running, which completes
 * once the battle it ended is recorded and announced.
 */
using Ringside.Protocol;

namespace Ringside.Server.Matches;

// The request handlers' view of the matchmaker when one process keeps every room.
public sealed partial class Matchmaker : IMatchRegistry
{
    public Task JoinQueueAsync(Seat seat, double rating)
    {
        JoinQueue(seat, rating);
        return Task.CompletedTask;
    }

    public Task<string> InviteAsync(Seat host, string friendId) => Task.FromResult(Invite(host, friendId));

    public Task AcceptInviteAsync(Seat guest, string roomId)
    {
        AcceptInvite(guest, roomId);
        return Task.CompletedTask;
    }

    public Task DeclineInviteAsync(PlayerConnection connection, string roomId, string declinerName)
    {
        // A refused decline throws before the post, so the host hears nothing; otherwise its room
        // is already gone when it is told.
        DeclineInvite(Requests.Fields.Player(connection), roomId).Post(new WireMessage { { WireMessage.TypeKey, ToGame.InviteDeclined.Name }, { ToGame.InviteDeclined.FriendName, declinerName } });
        return Task.CompletedTask;
    }

    public Task LeaveAsync(PlayerConnection connection)
    {
        Leave(connection);
        return Task.CompletedTask;
    }

    public Task DropAsync(PlayerConnection connection)
    {
        Drop(connection);
        return Task.CompletedTask;
    }

    public Task LoadedAsync(PlayerConnection connection)
    {
        Loaded(connection);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The type is looked up before InRoom runs, so an unknown move throws without a "moverefused"
    /// answer.
    /// </summary>
    public Task MoveAsync(PlayerConnection connection, WireMessage request) => InRoom(connection, request, RoomMoves.Of(request.Type));

    public Task WonAsync(PlayerConnection connection, WireMessage claim) => Won(connection, claim);

    public Task SetBlockedAsync(string playerId, IReadOnlySet<string> blocked)
    {
        // Without a seat nothing is kept.
        SetBlocked(playerId, blocked);
        return Task.CompletedTask;
    }
}
