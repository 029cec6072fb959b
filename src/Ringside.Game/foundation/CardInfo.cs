namespace Ringside.Game.Foundation;

/// <summary>One entry of the card catalogue, read from the "cards" resource by these member names.</summary>
public sealed class CardInfo
{
    public int cardID;
    public int cardType;
    /// <summary>A wrestler's base attack, or a move card's ability value.</summary>
    public int cardAttack;
    public int cardDefense;
    public string cardName = "";
    /// <summary>Ability text of move and manager cards; "###" stands for the value.</summary>
    public string cardAbility = "";
}

/// <summary>The card type codes.</summary>
public static class CardType
{
    public const int Red = 0, Green = 1, Blue = 2, Champion = 3, Monster = 4, Move = 5, Manager = 6;

    /// <summary>The battle treats every card that is neither a move nor a manager card as a wrestler.</summary>
    public static bool IsWrestler(int type) => type != Move && type != Manager;
}
