namespace Ringside.Server.Matches;

/// <summary>How the server paces rooms. Every count is in clock ticks, one a second unless tests shorten the tick.</summary>
public sealed record MatchPacing
{
    /// <summary>The room clock's step.</summary>
    public TimeSpan Tick { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Time for one phase of a turn; long enough to read the cards and aim, short enough that a silent opponent does not stall the room.</summary>
    public int PhaseTicks { get; init; } = 40;

    /// <summary>Time from "beginmatch" for both battles to load; a player who has not loaded by then has left.</summary>
    public int LoadTicks { get; init; } = 30;

    /// <summary>Time after "matchgo" for both opening hands to be reported before the first turn starts anyway.</summary>
    public int OpeningTicks { get; init; } = 5;

    /// <summary>
    /// How long a room waits for a player whose connection dropped mid-battle to come back; the phase timer stands
    /// still meanwhile. A minute covers a phone changing networks or a router restarting.
    /// </summary>
    public int ReconnectTicks { get; init; } = 60;

    /// <summary>How far behind the players somebody watching a battle sees it, so a player's friend cannot call out what is coming.</summary>
    public int SpectatorDelayTicks { get; init; } = 3;

    /// <summary>Onlookers one room takes at most.</summary>
    public int MaxSpectators { get; init; } = 10;

    /// <summary>Cards each side draws before the first turn.</summary>
    public int OpeningHand { get; init; } = 5;

    /// <summary>Rating points either way a random opponent may differ by when the search starts.</summary>
    public int SearchWindow { get; init; } = 100;

    /// <summary>Rating points the search window widens by each <see cref="SearchWindowEvery"/> of waiting.</summary>
    public int SearchWindowStep { get; init; } = 50;

    public TimeSpan SearchWindowEvery { get; init; } = TimeSpan.FromSeconds(5);
}
