using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>
/// Beside the full card view: what kind of card it is and what that kind does, its ability, and for a wrestler
/// of the player's on the table whether it may attack now and, if not, why.
/// </summary>
public sealed class CardInfoPanel
{
    public const string Name = "CardInfo";

    public required Node panel;
    public required TextNode kind;
    public required TextNode about;
    public required TextNode attack;

    public static CardInfoPanel Build(Node parent, Rgba back)
    {
        var theme = Theme.Current;
        var panel = parent.Add(Ui.Panel(Name, back, 18).At(800, 200, 440, 320));
        panel.RaycastTarget = false;
        var kind = panel.Add(Ui.Heading("CardInfoKind", "", 34, theme.Accent, TextAlign.Start).At(24, 18, 392, 44));
        var about = panel.Add(Ui.Label("CardInfoAbout", "", 20, theme.Text, align: TextAlign.Start).At(24, 70, 392, 160));
        about.VAlign = TextAlign.Start;
        var attack = panel.Add(Ui.Label("CardInfoAttack", "", 20, theme.Accent, bold: true, align: TextAlign.Start).At(24, 240, 392, 64));
        attack.VAlign = TextAlign.Start;
        return new CardInfoPanel { panel = panel, kind = kind, about = about, attack = attack };
    }

    /// <summary>Explains a card; <paramref name="attackEntry"/> is the text entry of its attack state, or null where it has none.</summary>
    public void Show(Card card, string? attackEntry)
    {
        int type = card.GetCardType();
        kind.Localized("card.kind." + type);
        kind.Color = CardStyle.Current.AccentColor(type);
        // A move or manager says what it does in its own words; a wrestler's kind is what sets it apart.
        if (CardType.IsWrestler(type))
            about.Localized("card.about." + type);
        else
            about.Localized("card.about.ability", CardTexts.Ability(card), LocalizedText.Term("card.about." + type));
        attack.ActiveSelf = attackEntry != null;
        if (attackEntry != null)
            attack.Localized(attackEntry);
    }
}
