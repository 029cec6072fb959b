using System.Globalization;
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

/// <summary>
/// One card: in the catalogue lists, the collection, a deck, a pack or on the table. Member names are
/// those of the stored JSON form, so a saved collection reads back member by member.
/// </summary>
public sealed class Card
{
    const string ValueOpen = "<color=red>";
    const string ValueClose = "</color>";

    public int cardID;
    public int cardUserID;
    public int cardLevel;
    public int cardSubLevel;
    public int cardTurns;
    public int _attack;
    public int _defense;
    public int _curAttack;
    public int _curDefense;
    public int _cardType;
    public int _abilityValue;
    public string _ability = "";
    public string _cardName = "";

    /// <summary>A blank card (all members zero), as the JSON reader makes before filling it.</summary>
    public Card() { }

    public Card(int cardIDtoFind) => InitializeCard(cardIDtoFind);

    /// <summary>Fills the card from its catalogue entry; an unknown ID leaves a blank card and a warning.</summary>
    public void InitializeCard(int cardIDtoFind)
    {
        var info = StaticGeneralManager.FindCardInfo(cardIDtoFind);
        if (info == null)
        {
            Log.Warning("Card info not found! for card ID " + cardIDtoFind);
            return;
        }
        cardID = cardIDtoFind;
        switch (info.cardType)
        {
            case CardType.Manager:
                SetAbilityString(info.cardAbility);
                break;
            case CardType.Move:
                SetAbilityValue(info.cardAttack);
                SetAbilityString(info.cardAbility);
                break;
            default:
                _attack = _curAttack = info.cardAttack;
                _defense = _curDefense = info.cardDefense;
                break;
        }
        _cardType = info.cardType;
        _cardName = info.cardName;
        cardLevel = 1;
        cardSubLevel = 1;
    }

    public Card Clone() => (Card)MemberwiseClone();

    public string GetCardName() => _cardName;
    public void SetCardName(string name) => _cardName = name;
    public int GetCardType() => _cardType;
    public int GetAttack() => _attack;
    public int GetDefense() => _defense;
    public int GetCurAttack() => _curAttack;
    public int GetCurDefense() => _curDefense;
    public int GetAbilityValue() => _abilityValue;
    public void SetCurAttack(int v) => _curAttack = v;
    public void SetCurDefense(int v) => _curDefense = v;

    /// <summary>Sets the base and the current attack.</summary>
    public void SetAttack(int v) => _attack = _curAttack = v;

    /// <summary>Sets the base and the current defence.</summary>
    public void SetDefense(int v) => _defense = _curDefense = v;

    /// <summary>Stores the text with every "###" replaced by the value in red.</summary>
    public void SetAbilityString(string ability) =>
        _ability = (ability ?? "").Replace("###", ValueOpen + _abilityValue.ToString(CultureInfo.InvariantCulture) + ValueClose);

    /// <summary>Sets the value and rewrites the number already in the text; a text without the markup stays as it was.</summary>
    public void SetAbilityValue(int abilityValue)
    {
        _abilityValue = abilityValue;
        TryUpdateAbilityString();
    }

    /// <summary>Rewrites the first red value of the text with the current value.</summary>
    /// <exception cref="InvalidOperationException">The text has no red value markup.</exception>
    public void UpdateAbilityString()
    {
        int open = _ability.IndexOf(ValueOpen, StringComparison.Ordinal);
        int close = _ability.IndexOf(ValueClose, StringComparison.Ordinal);
        int start = open + ValueOpen.Length;
        if (open < 0 || close < start)
            throw new InvalidOperationException("The ability text has no value to update.");
        _ability = _ability[..start] + _abilityValue.ToString(CultureInfo.InvariantCulture) + _ability[close..];
    }

    bool TryUpdateAbilityString()
    {
        try
        {
            UpdateAbilityString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The ability text; a move card's number is refreshed from its value first.</summary>
    public string GetAbility()
    {
        if (_cardType == CardType.Move && !TryUpdateAbilityString())
            Log.Warning("Couldn't update ability string. It's ok.");
        return _ability;
    }
}
