using Ringside.Protocol;

namespace Ringside.Server.Matches;

/// <summary>What became of a request to watch a player's battle.</summary>
public enum WatchOutcome
{
    Watching,
    /// <summary>The player is in no running battle.</summary>
    NotPlaying,
    /// <summary>The battle has as many onlookers as a room takes.</summary>
    Full,
}

/// <summary>
/// Somebody looking on at a running battle: the room hands it only public messages, through <see cref="Deliver"/>,
/// a few seconds behind the players.
/// </summary>
public sealed class Spectator(string playerId, Action<WireMessage> deliver, PlayerConnection? connection = null)
{
    public string PlayerId { get; } = playerId;

    /// <summary>The onlooker's connection to this server, when it has one: it stops watching when that ends.</summary>
    public PlayerConnection? Connection { get; } = connection;

    /// <summary>The room watched; kept under the matchmaker's lock.</summary>
    internal Room? Room { get; set; }

    /// <summary>Its start (the battle so far) has reached it, so the moves after it do too.</summary>
    internal bool Started { get; set; }

    public void Deliver(WireMessage message) => deliver(message);
}

/// <summary>
/// Finds the running battle of a player and attaches or detaches somebody looking on. This server's own rooms are
/// one form (<see cref="Matchmaker"/>); a form that reaches rooms on other fronts can stand in its place.
/// </summary>
public interface IBattleWatch
{
    /// <summary>The onlooker watches the player's running battle from now, leaving whatever it watched before.</summary>
    Task<WatchOutcome> AttachAsync(string playerId, Spectator spectator);

    /// <summary>The onlooker of this player ID stops watching, wherever it watched; nothing when it watched nothing.</summary>
    Task DetachAsync(string spectatorId);

    /// <summary>Which of these players are in a battle that can be watched now.</summary>
    Task<IReadOnlyList<string>> PlayingAsync(IEnumerable<string> playerIds);
}
