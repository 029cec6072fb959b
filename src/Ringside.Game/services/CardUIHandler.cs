using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Services;

/// <summary>The view of one card object: shows a <see cref="Card"/> by its type, with its picture and frame colour.</summary>
public sealed class CardUIHandler : Behaviour
{
    public Card card = new();
    public TextNode cardAttackText = null!;
    public TextNode cardDefenseText = null!;
    public TextNode cardAbilityText = null!;
    public TextNode cardMoveNameText = null!;
    public TextNode cardLevelWrestlerText = null!;
    public TextNode cardLevelMoveText = null!;
    public ImageNode cardImage = null!;
    public string cardUserIDString = "";
    /// <summary>The battle side whose card this object shows, or -1 outside a battle (the menu's views, copies).</summary>
    public int battleSide = -1;

    // Parts of the face that go with the texts above.
    public ImageNode frame = null!;
    public ImageNode face = null!;
    public ImageNode kindFrame = null!;
    public ImageNode kindBadge = null!;
    public ImageNode typeTag = null!;
    public TextNode typeText = null!;
    public TextNode cardNameText = null!;
    public ImageNode levelBadge = null!;
    public ImageNode attackBadge = null!;
    public ImageNode defenseBadge = null!;

    public void Init(int cardID) => Init(new Card(cardID));

    public void Init(Card cardToLoad)
    {
        card = cardToLoad;
        LoadCardInfo();
    }

    public void LoadCardInfo()
    {
        int type = card._cardType;
        bool wrestler = CardType.IsWrestler(type);
        bool move = type == CardType.Move;
        Show(attackBadge, wrestler);
        Show(defenseBadge, wrestler);
        Show(cardLevelWrestlerText, wrestler);
        Show(cardNameText, wrestler);
        Show(cardAbilityText, !wrestler);
        Show(cardLevelMoveText, move);
        Show(cardMoveNameText, !wrestler);
        Show(levelBadge, wrestler || move);
        if (wrestler)
        {
            cardAttackText.Text = Number(card._attack);
            cardDefenseText.Text = Number(card._defense);
            cardLevelWrestlerText.Text = LevelText();
            cardNameText.Text = card._cardName;
        }
        else
        {
            CardTexts.ShowAbility(cardAbilityText, card);
            cardMoveNameText.Text = card._cardName;
            if (move)
                cardLevelMoveText.Text = LevelText();
        }
        var style = CardStyle.Current;
        frame.Color = style.TypeColor(type);
        frame.GradientBottom = Rgba.Lerp(style.TypeColor(type), Rgba.Black, 0.45f);
        levelBadge.OutlineColor = style.AccentColor(type);
        kindFrame.Picture = Artwork.KindFrame(type);
        kindFrame.ActiveSelf = kindFrame.Picture != null;
        kindBadge.Picture = Artwork.KindEmblem(type);
        kindBadge.ActiveSelf = kindBadge.Picture != null;
        typeText.Localized(CardTexts.TypeEntry(type));
        // A card copied from the template holds no registered text of its own: from here its captions follow a change of language.
        ((TextNode)attackBadge.Child(CardViewFactory.StatCaptionName)!).Localized("card.atk");
        ((TextNode)defenseBadge.Child(CardViewFactory.StatCaptionName)!).Localized("card.def");
        typeText.Color = style.AccentColor(type);
        cardImage.Picture = PictureOf(card.cardID);
        cardUserIDString = Number(card.cardUserID);
    }

    /// <summary>Shows the current attack and defence, which battle changes move.</summary>
    public void RefreshAttackAndDefenseUI()
    {
        cardAttackText.Text = Number(card._curAttack);
        cardDefenseText.Text = Number(card._curDefense);
    }

    public void RefreshLevelUI()
    {
        cardLevelWrestlerText.Text = LevelText();
        cardLevelMoveText.Text = LevelText();
    }

    /// <summary>The level followed by one star per fuse.</summary>
    string LevelText() => Number(card.cardLevel) + new string('*', Math.Max(0, card.cardSubLevel - 1));

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void Show(Node node, bool visible) => node.ActiveSelf = visible;

    static Picture? PictureOf(int cardID)
    {
        var pictures = GlobalVar.Get<List<Picture>?>("cardsprites", null);
        if (pictures != null && cardID >= 0 && cardID < pictures.Count)
            return pictures[cardID];
        Log.Warning("No card picture for card ID " + cardID);
        return null;
    }

    protected override void OnCloned()
    {
        card = new Card();
        battleSide = -1;
    }
}
