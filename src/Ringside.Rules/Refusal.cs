namespace Ringside.Rules;

/// <summary>Why the rules refused an action; <see cref="None"/> when they took it.</summary>
public enum Refusal
{
    None,
    NotStarted,
    Started,
    Over,
    NotYourTurn,
    WrongPhase,
    AlreadyDrew,
    DeckEmpty,
    NotInDeck,
    NotInHand,
    SecondWrestler,
    SecondMove,
    NoSpace,
    NoWrestlerToTake,
    WrongWrestler,
    FirstTurn,
    AttackerNotOnTable,
    NoAttackLeft,
    TargetNotOnTable,
    DirectAttackWithDefenders,
}
