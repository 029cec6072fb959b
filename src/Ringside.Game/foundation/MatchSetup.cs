using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

/// <summary>How an online match found its opponent.</summary>
public enum Pairing
{
    /// <summary>Not an online match, or not paired yet.</summary>
    None,
    /// <summary>RANDOM OPPONENT: the server's queue.</summary>
    Random,
    /// <summary>A friend's invitation, sent or accepted.</summary>
    Friend,
}

/// <summary>
/// What the next battle is, in one object: the kind of match, its difficulty, the opponent, whether it is played
/// online and how it was paired, and the seed a battle against the computer was started with. The menu (or a start
/// flag) sets it and the battle scene reads it. Each world has its own (<see cref="Current"/>); a part changed alone
/// keeps the rest (<c>Current = Current with { ... }</c>).
/// </summary>
public sealed record MatchSetup
{
    /// <summary>The kinds of match, as the rules and the server name them.</summary>
    public const string Ladder = "rtc", ScoreEvent = "specialevent", SixOpponentEvent = "specialevent2", Tutorial = "tutorial", OnlineMatch = "multi";

    /// <summary>The kind: <see cref="Ladder"/>, <see cref="ScoreEvent"/>, <see cref="SixOpponentEvent"/>, <see cref="Tutorial"/> or <see cref="OnlineMatch"/>.</summary>
    public string Kind { get; init; } = ScoreEvent;
    /// <summary>The ladder's level or the score event's difficulty (0 to 3).</summary>
    public int Difficulty { get; init; }
    /// <summary>The ladder's opponent (0 to 23) or the six-opponent event's (0 to 5).</summary>
    public int Opponent { get; init; }
    /// <summary>Played against another player through the server.</summary>
    public bool Online { get; init; }
    public Pairing Pairing { get; init; }
    /// <summary>The online opponent's player ID, once the server names it.</summary>
    public string OpponentId { get; init; } = "";
    /// <summary>
    /// The seed the menu started a battle against the computer with, and whether a ticket paid for it; the battle
    /// takes it once (null: the battle starts and pays for its own).
    /// </summary>
    public (long Seed, bool Ticketed)? Seed { get; init; }

    public bool RandomOpponent => Pairing == Pairing.Random;
    public bool FriendMatch => Pairing == Pairing.Friend;

    sealed class Slot
    {
        public MatchSetup Value = new();
    }

    /// <summary>The current world's set-up.</summary>
    public static MatchSetup Current
    {
        get => World.Current.Part<Slot>().Value;
        set => World.Current.Part<Slot>().Value = value;
    }
}
