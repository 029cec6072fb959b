using Ringside.Rules;

namespace Ringside.Server.Matches;

/// <summary>
/// One player in matchmaking: waiting in the queue, hosting an invitation, or in a room. Name, picture and deck are
/// the bound player's stored ones, never the frame's. Its room link is kept under the matchmaker's lock.
/// </summary>
public sealed class Seat(PlayerConnection connection, string playerId, string name, string image, CardState[] deck)
{
    /// <summary>The player's connection; a player who comes back after a drop brings a new one.</summary>
    public PlayerConnection Connection { get; internal set; } = connection;
    public string PlayerId { get; } = playerId;
    public string Name { get; } = name;
    /// <summary>The reference of the player's picture (<see cref="Ringside.Protocol.PictureText.Reference"/>); the opponent asks for the picture by it.</summary>
    public string Image { get; } = image;
    /// <summary>The battle deck as the server has it, in stored order; the room deals it shuffled from its seed.</summary>
    public CardState[] Deck { get; } = deck;

    /// <summary>
    /// The players this player blocked: their chat and emotes do not reach this seat, and the random queue keeps them
    /// apart while someone else waits. Replaced whole when the player blocks or unblocks someone meanwhile.
    /// </summary>
    public IReadOnlySet<string> Blocked { get => _blocked; set => _blocked = value; }

    volatile IReadOnlySet<string> _blocked = new HashSet<string>();

    /// <summary>Whether either of the two players blocked the other.</summary>
    public bool EitherBlocks(Seat other) => Blocked.Contains(other.PlayerId) || other.Blocked.Contains(PlayerId);

    internal Room? Room { get; set; }
    internal bool Loaded { get; set; }
    /// <summary>The seat's side in the room's battle: 0 for the host, 1 for the guest.</summary>
    internal int Side { get; set; }
    /// <summary>Clock ticks the room still waits for this player after its connection dropped; 0 while the player is there.</summary>
    internal int AwayTicks { get; set; }
    internal bool Away => AwayTicks > 0;
}
