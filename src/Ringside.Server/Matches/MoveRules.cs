namespace Ringside.Server.Matches;

/// <summary>
/// What the server checks of a move, one rule per kind, each giving the reason for a refusal or null. Cheap checks
/// only: whose turn and phase it is, that a card was drawn by its player, and the per-turn placing limits.
/// </summary>
static class MoveRules
{
    /// <summary>The opening hand at any time; later one draw in the own turn, plus the deck button's single extra draw per battle.</summary>
    public static string? Draw(Room room, Seat seat, int openingHand)
    {
        if (room.Stage is not (RoomStage.Opening or RoomStage.Playing))
            return "the battle has not started";
        if (seat.OpeningDraws < openingHand && !seat.DeckEmpty)
            return null;
        if (room.Current != seat)
            return "it is not this player's turn";
        if (seat.DrawsThisTurn > 0 && seat.ExtraDrawUsed)
            return "the player already drew this turn";
        return null;
    }

    public static string? Place(Room room, Seat seat, int cardUserId)
    {
        if (TurnProblem(room, seat, Room.PlacingPhase) is { } problem)
            return problem;
        int index = seat.Hand.FindIndex(c => c.CardUserId == cardUserId);
        if (index < 0)
            return $"card {cardUserId} is not in the player's hand";
        if (seat.Hand[index].IsWrestler ? seat.WrestlerPlayed : seat.MovePlayed)
            return seat.Hand[index].IsWrestler ? "a wrestler card was already played this turn" : "a move or manager card was already played this turn";
        return null;
    }

    /// <summary>The attacker must be a wrestler the player placed; the target one the opponent placed, or -1 for the opponent.</summary>
    public static string? Attack(Room room, Seat seat, int attacker, int target)
    {
        if (TurnProblem(room, seat, Room.AttackPhase) is { } problem)
            return problem;
        if (room.TurnNumber == 0)
            return "nobody attacks in the first turn";
        if (!seat.Wrestlers.Contains(attacker))
            return $"card {attacker} is not a wrestler of this player on the table";
        if (target != -1 && !room.OpponentOf(seat).Wrestlers.Contains(target))
            return $"card {target} is not a wrestler of the opponent on the table";
        return null;
    }

    public static string? EndPhase(Room room, Seat seat) =>
        room.Stage != RoomStage.Playing ? "the battle has not started"
        : room.Current != seat ? "it is not this player's turn"
        : null;

    static string? TurnProblem(Room room, Seat seat, int phase) =>
        EndPhase(room, seat) ?? (room.Phase != phase ? $"it is phase {room.Phase}, not {phase}" : null);
}
