using Ringside.Protocol;

namespace Ringside.Server.Matches;

/// <summary>
/// The queue, the invitations and the rooms as the request handlers reach them. One process keeps them itself
/// (<see cref="Matchmaker"/>); a cluster's front hands each request to the one place in the cluster that keeps them.
/// A refusal throws <see cref="Requests.RefusedRequestException"/> with its reason.
/// </summary>
public interface IMatchRegistry
{
    /// <summary>Pairs the player or queues it (<see cref="Matchmaker.JoinQueue"/>).</summary>
    Task JoinQueueAsync(Seat seat, double rating);

    /// <summary>Opens a room for the host and the invited friend; returns its ID.</summary>
    Task<string> InviteAsync(Seat host, string friendId);

    Task AcceptInviteAsync(Seat guest, string roomId);

    /// <summary>The invited friend says no: the room ends and its host is told who declined.</summary>
    Task DeclineInviteAsync(PlayerConnection connection, string roomId, string declinerName);

    /// <summary>Leaves the queue or the room the connection's player is in.</summary>
    Task LeaveAsync(PlayerConnection connection);

    /// <summary>The connection dropped: a player in a running battle keeps the seat for a while (<see cref="Matchmaker.Drop"/>).</summary>
    Task DropAsync(PlayerConnection connection);

    /// <summary>"playerloaded" (<see cref="Matchmaker.Loaded"/>).</summary>
    Task LoadedAsync(PlayerConnection connection);

    /// <summary>A move of the connection's player in its room, named by the request's type (<see cref="RoomMoves"/>).</summary>
    Task MoveAsync(PlayerConnection connection, WireMessage request);

    /// <summary>A player's "won" (<see cref="Matchmaker.Won"/>).</summary>
    Task WonAsync(PlayerConnection connection, WireMessage claim);

    /// <summary>The player blocked or unblocked someone: a seat it holds follows (<see cref="Matchmaker.SetBlocked"/>).</summary>
    Task SetBlockedAsync(string playerId, IReadOnlySet<string> blocked);
}

/// <summary>The moves a player makes in a room, by request type; the same wherever the room is kept.</summary>
public static class RoomMoves
{
    // Static lambdas given the request, so a move makes no closure.
    static readonly Dictionary<string, Action<Room, Seat, WireMessage>> s_moves = new(StringComparer.Ordinal)
    {
        [ToServer.GetOpponentPicture.Name] = static (room, seat, _) => room.SendOpponentPicture(seat),
        [ToServer.RequestNextPhase.Name] = static (room, seat, _) => room.RequestNextPhase(seat),
        // The server deals the next card; whatever card the request names is not asked about.
        [ToServer.DrawCard.Name] = static (room, seat, _) => room.Draw(seat),
        [ToServer.PlaceCard.Name] = static (room, seat, move) => room.Place(seat, move),
        [ToServer.AttackCard.Name] = static (room, seat, move) => room.Attack(seat, move),
        [ToServer.ChatMessage.Name] = static (room, seat, line) => room.Chat(seat, Requests.Fields.Text(line, ToServer.ChatMessage.MessageContent)),
        [ToServer.Emote.Name] = static (room, seat, move) => room.Emote(seat, Requests.Fields.Text(move, ToServer.Emote.Emote)),
    };

    public static Action<Room, Seat, WireMessage> Of(string? type) =>
        type != null && s_moves.TryGetValue(type, out var move) ? move : throw new Requests.RefusedRequestException($"\"{type}\" is no move");
}
