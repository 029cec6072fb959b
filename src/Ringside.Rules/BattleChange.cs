namespace Ringside.Rules;

/// <summary>
/// A change another judge of the battle made, taken as it is, without this copy's rules: the game following its
/// server (the opponent's unseen draws, the cards the server names, the damage and the turn it reports). A battle
/// takes one with <see cref="BattleState.Restore"/>.
/// </summary>
public abstract record BattleChange
{
    BattleChange() { }

    /// <summary>The side loses lifepoints; at 0 the battle is over and the other side has won.</summary>
    public sealed record Hurt(int Side, int Amount) : BattleChange;

    /// <summary>The turn and phase as the judge says, without the bookkeeping of getting there; the battle counts as started.</summary>
    public sealed record Turn(int Current, int Phase, int TurnIndex) : BattleChange;

    /// <summary>A wrestler leaves the side's table, beaten outside an attack of this copy.</summary>
    public sealed record KnockOut(int Side, int Place) : BattleChange;

    /// <summary>A card enters the side's hand (the online opponent's draw, whose deck only the server holds); its ID must be new to the side.</summary>
    public sealed record Reveal(int Side, CardState Card) : BattleChange;

    /// <summary>Cards of the side known only to be there, each with a hidden ID of its own, into the hand or the deck.</summary>
    public sealed record AddHidden(int Side, int Count, bool ToHand) : BattleChange;

    /// <summary>The judge names a card of the side's hand: its first hidden card becomes this one, or the card joins the hand.</summary>
    public sealed record Unveil(int Side, CardState Card) : BattleChange;

    /// <summary>The side's undrawn deck becomes these cards; its hand and table stay.</summary>
    public sealed record ReplaceDeck(int Side, CardState[] Deck) : BattleChange;
}
