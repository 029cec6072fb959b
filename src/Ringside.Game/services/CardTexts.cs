using System.Globalization;
using System.Text;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// The words a card shows in the player's language: its kind, and its ability, whose catalogue text (with "###"
/// for the value) names an entry of the language resources. Card names are names and stay as written.
/// </summary>
public static class CardTexts
{
    const string ValuePlace = "###";

    /// <summary>The entry of a kind of card: "RED", "MOVE" and so on.</summary>
    public static string TypeEntry(int type) =>
        type >= CardType.Red && type <= CardType.Manager ? "cardtype." + type.ToString(CultureInfo.InvariantCulture) : "cardtype.other";

    public static Term TypeName(int type) => LocalizedText.Term(TypeEntry(type));

    /// <summary>The entry of a catalogue ability text, made of its words: "+### ATTACK TO A WRESTLER" is "ability.n.attack.to.a.wrestler".</summary>
    public static string AbilityEntry(string catalogueText)
    {
        var entry = new StringBuilder("ability");
        bool gap = true;
        foreach (char c in catalogueText.Replace(ValuePlace, " n ").ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                if (gap)
                    entry.Append('.');
                entry.Append(c);
                gap = false;
            }
            else
            {
                gap = true;
            }
        }
        return entry.ToString();
    }

    /// <summary>Fills the text with the card's ability in the player's language, its value in red where the catalogue has "###".</summary>
    public static void ShowAbility(TextNode text, Card card)
    {
        var info = StaticGeneralManager.FindCardInfo(card.cardID);
        if (info == null || string.IsNullOrEmpty(info.cardAbility))
        {
            text.Text = card.GetAbility();
            return;
        }
        text.Localized(AbilityEntry(info.cardAbility), card.GetAbilityValue());
    }

    /// <summary>The card's ability in the player's language as a value of another entry; its own text when the catalogue has none.</summary>
    public static object Ability(Card card)
    {
        var info = StaticGeneralManager.FindCardInfo(card.cardID);
        return info == null || string.IsNullOrEmpty(info.cardAbility)
            ? card.GetAbility()
            : LocalizedText.Term(AbilityEntry(info.cardAbility), card.GetAbilityValue());
    }
}
