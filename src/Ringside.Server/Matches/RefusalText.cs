/*
 * Maps each refusal that BattleState.Apply returns to one sentence, which Room.Judge throws as the
 * message of a RefusedRequestException; it keeps no state and only reads the battle.
 */
using Ringside.Rules;

namespace Ringside.Server.Matches;

/// <summary>The log's reason for a move the battle rules refused.</summary>
static class RefusalText
{
    /// <summary>
    /// The meaning of other depends on the move: a slot for Place, the target's card ID for Attack,
    /// so an attack by card 12 on 30 refused with TargetNotOnTable names card 30. The battle is
    /// read only for WrongPhase, where wantedPhase must come from the caller, since an omitted
    /// number prints as 0. A refusal without an arm here yields its enum name instead of throwing.
    /// </summary>
    public static string Of(Refusal refusal, BattleState battle, int card = 0, int other = 0, int wantedPhase = 0) => refusal switch
    {
        Refusal.NotStarted => "the battle has not started",
        Refusal.Started => "the battle has already started",
        Refusal.Over => "the battle is over",
        Refusal.NotYourTurn => "it is not this player's turn",
        Refusal.WrongPhase => $"it is phase {battle.Phase}, not {wantedPhase}",
        Refusal.AlreadyDrew => "the player already drew this turn",
        Refusal.DeckEmpty => "the player's deck is empty",
        Refusal.NotInDeck => $"card {card} is not in the player's deck",
        Refusal.NotInHand => $"card {card} is not in the player's hand",
        Refusal.SecondWrestler => "a wrestler card was already played this turn",
        Refusal.SecondMove => "a move or manager card was already played this turn",
        Refusal.NoSpace => "the player's table has no free slot",
        Refusal.NoWrestlerToTake => $"slot {other} holds no wrestler of the player",
        Refusal.WrongWrestler => $"card {card} cannot be played on that wrestler",
        Refusal.FirstTurn => "nobody attacks in the first turn",
        Refusal.AttackerNotOnTable => $"card {card} is not a wrestler of this player on the table",
        Refusal.NoAttackLeft => $"card {card} has no attack left this phase",
        Refusal.TargetNotOnTable => $"card {other} is not a wrestler of the opponent on the table",
        Refusal.DirectAttackWithDefenders => "the opponent has wrestlers to attack first",
        _ => refusal.ToString(),
    };
}
