namespace Ringside.Server.Matches;

/// <summary>A card the server has seen a player draw: its per-player ID and its type code.</summary>
readonly record struct SeenCard(int CardUserId, int CardType)
{
    /// <summary>Types 0 to 4 are wrestlers; 5 and 6 are move and manager cards.</summary>
    public bool IsWrestler => CardType is >= 0 and <= 4;
}

/// <summary>
/// One player in matchmaking: waiting in the queue, hosting an invitation, or in a room. Name and picture are the
/// bound player's stored ones, never the frame's. Its room link is kept under the matchmaker's lock, its battle state under the room's.
/// </summary>
public sealed class Seat(PlayerConnection connection, string playerId, string name, string image)
{
    public PlayerConnection Connection { get; } = connection;
    public string PlayerId { get; } = playerId;
    public string Name { get; } = name;
    public string Image { get; } = image;

    internal Room? Room { get; set; }
    internal bool Loaded { get; set; }
    internal int OpeningDraws { get; set; }
    internal bool DeckEmpty { get; set; }
    internal List<SeenCard> Hand { get; } = new();
    internal HashSet<int> Wrestlers { get; } = new();

    // Per turn.
    internal int DrawsThisTurn { get; set; }
    internal bool ExtraDrawUsed { get; set; }
    internal bool WrestlerPlayed { get; set; }
    internal bool MovePlayed { get; set; }

    internal void StartTurn()
    {
        DrawsThisTurn = 0;
        WrestlerPlayed = false;
        MovePlayed = false;
    }
}
