using Orleans;
using Orleans.Concurrency;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// A front's mailbox: what the cluster sends to the connections this process holds. Frames of a room carry the
/// room keeper's activation and a number per connection, because messages between silos may overtake each other.
/// </summary>
public interface IFrontInbox : IGrainObserver
{
    /// <summary>
    /// Frames for one connection from one grain: <paramref name="source"/> names it (the matchmaker's
    /// <see cref="Guid.Empty"/>, else the room's ID). <paramref name="sequence"/> numbers them from 0 within that grain's
    /// activation, <paramref name="keeper"/> (when it began, in ticks: a later activation's frames replace an earlier
    /// one's); -1 when their order against other frames does not matter.
    /// </summary>
    [OneWay]
    Task Deliver(long connection, Guid source, long keeper, long sequence, byte[] frames);

    /// <summary>What one grain stored in one commit for this front's connections: <see cref="Deliver"/> for each, in one call.</summary>
    [OneWay]
    Task DeliverAll(Guid source, long keeper, long[] connections, long[] sequences, byte[][] frames);

    /// <summary>
    /// The player signed in elsewhere: the connection, if still here, is sent the farewell and closed, and what this
    /// front changed of the account is written and let go of, so the front that holds the player now reads it whole.
    /// </summary>
    Task Close(long connection, string playerId, string[] farewell, string reason);

    /// <summary>The player's inbox in the database got <paramref name="element"/> (a friend's gift): the account kept here and the game follow.</summary>
    [OneWay]
    Task InboxArrived(string playerId, string element);

    /// <summary>An online battle of the player began: its objectives count it.</summary>
    [OneWay]
    Task BattleBegun(string playerId, bool friendMatch);

    /// <summary>An online battle of the player ended by the rules: its coins are credited.</summary>
    [OneWay]
    Task BattleEnded(string playerId, string roomId, long seed, bool won, bool friendMatch);
}

/// <summary>A message as grains pass it: its keys and values, in turn.</summary>
public static class MessagePairs
{
    public static string[] Of(Ringside.Protocol.WireMessage message) => message.SelectMany(e => new[] { e.Key, e.Value }).ToArray();

    public static Ringside.Protocol.WireMessage Message(string[] pairs)
    {
        var message = new Ringside.Protocol.WireMessage(pairs.Length / 2);
        for (int i = 0; i + 1 < pairs.Length; i += 2)
            message.Add(pairs[i], pairs[i + 1]);
        return message;
    }
}

/// <summary>One connection in the cluster: the front that holds it and its number there.</summary>
[GenerateSerializer, Immutable]
public sealed record Held([property: Id(0)] Guid Front, [property: Id(1)] IFrontInbox Inbox, [property: Id(2)] long Connection);

/// <summary>
/// A player sitting down, as a front sends it: the stored name, picture reference and battle deck (as written text),
/// and the players it blocked.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record SeatInfo([property: Id(0)] string PlayerId, [property: Id(1)] string Name, [property: Id(2)] string Image, [property: Id(3)] string Deck,
    [property: Id(4)] string[] Blocked);

/// <summary>Which front holds a player's connection.</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>This is the player's connection now; returns the one it replaces, or null.</summary>
    Task<Held?> Bind(Held connection);

    /// <summary>A front tells again of a connection it holds (after a member left and took this grain with it); a newer one stays.</summary>
    Task Announce(Held connection);

    /// <summary>Forgets the connection unless a newer one took its place.</summary>
    Task Unbind(Guid front, long connection);

    Task<Held?> Where();

    /// <summary>The player's friends, kept here until a friendship or a friend's name changes or the player goes.</summary>
    Task<FriendRow[]> Friends();

    Task ForgetFriends();
}

/// <summary>
/// The queue and the invitations of the cluster, and who sits in which battle: each battle has a room grain of its own
/// (<see cref="IRoomGrain"/>). Each call names the connection it comes from; a refusal comes back as its reason (null
/// when the request was carried out).
/// </summary>
// Activated on the member of the first front that calls, so a cluster's first member keeps it until it leaves.
public interface IMatchGrain : IGrainWithIntegerKey
{
    Task<string?> JoinQueue(Held at, SeatInfo seat, double rating);

    /// <summary>Returns the room's ID, or a refusal.</summary>
    Task<(string? RoomId, string? Refusal)> Invite(Held at, SeatInfo host, string friendId);

    Task<string?> AcceptInvite(Held at, SeatInfo guest, string roomId);

    Task<string?> DeclineInvite(Held at, string playerId, string roomId, string declinerName);

    /// <summary>Leaves the queue, the invitation, or the battle the player sits in.</summary>
    Task Leave(Held at, string playerId);

    Task Drop(Held at, string playerId);

    /// <summary>A "playerloaded" of a player in no battle.</summary>
    Task Loaded(Held at, string playerId);

    /// <summary>A move of a player in no battle: refused, as the matchmaker refuses it.</summary>
    Task<string?> Move(Held at, string playerId, string[] request);

    /// <summary>A front says it is there and how it is reached; its frames that waited for it go out.</summary>
    Task Announce(Guid front, IFrontInbox inbox, long[] connections);

    /// <summary>The battle the player sits in, or null.</summary>
    Task<Guid?> RoomOf(string playerId);

    /// <summary>The room's battle is over: its players sit in it no more.</summary>
    Task RoomEnded(Guid room, string[] players);

    /// <summary>Which of these players sit in a battle.</summary>
    Task<string[]> Seated(string[] playerIds);

    /// <summary>The player blocked or unblocked someone: a seat it holds follows.</summary>
    Task SetBlocked(string playerId, string[] blocked);
}

/// <summary>
/// One battle: today's room and rules, kept for connections the fronts hold, stored as it changes and rebuilt from
/// storage wherever it is activated next. Keyed by the room's ID.
/// </summary>
public interface IRoomGrain : IGrainWithGuidKey
{
    /// <summary>The two players sit down and the battle begins (the matchmaker paired them).</summary>
    Task Begin(Held hostAt, SeatInfo host, Held guestAt, SeatInfo guest, bool friendMatch);

    /// <summary>
    /// A move or a "won": the request's keys and values, in turn. <paramref name="number"/> counts the connection's
    /// moves up from 1; a move tried again under the number of the last one is answered with that one's outcome and
    /// not made twice.
    /// </summary>
    Task<string?> Move(Held at, string playerId, long number, string[] request);

    Task Loaded(Held at, string playerId);

    /// <summary>The player leaves the battle; from any connection when <paramref name="at"/> is null.</summary>
    Task Leave(Held? at, string playerId);

    Task Drop(Held at, string playerId);

    /// <summary>
    /// A front says which of its connections sit here; a rebuilt seat whose connection it no longer holds is taken
    /// for dropped, one it still holds is sent the table.
    /// </summary>
    Task Announce(Guid front, IFrontInbox inbox, long[] connections);

    Task SetBlocked(string playerId, string[] blocked);

    /// <summary>The connection looks on from now (<see cref="Matches.IBattleWatch.AttachAsync"/>); what became of it.</summary>
    Task<Matches.WatchOutcome> Watch(Held at, string spectatorId, string playerId);

    Task StopWatching(string spectatorId);
}
