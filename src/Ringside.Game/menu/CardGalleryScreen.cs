/*
 * Builds the card gallery and fills it from the catalogue. Build lays out the header and an empty
 * grid, then attaches the screen; attaching runs Awake, which loads the catalogue and adds one
 * tappable card view per entry. A tap goes to ShowCard, which composes the text for the shared
 * message display, and Update lets Escape close the newest message.
 */
using System.Globalization;
using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>
/// The menu scene's first screen: the title and every card of the catalogue in a scrolling grid, drawn by
/// the card view. Tapping a card tells its name and stats.
/// </summary>
public sealed class CardGalleryScreen : Behaviour
{
    const int Columns = 7;
    /// <summary>
    /// Used twice: Build sizes the grid cells with it and Awake scales each view by it, so card and
    /// cell stay matched.
    /// </summary>
    const float CardScale = 0.78f;

    public ScrollList gallery = null!;

    public static void Build(Node root)
    {
        var theme = Theme.Current;
        // Set overwrites, so building the scene again replaces the nodes an earlier build left
        // under these keys.
        GlobalVar.Set<Node?>("canvas", root);
        GlobalVar.Set<Node?>("messagetemplate", DialogTemplate.Build());
        GlobalVar.Set<Node?>("leveluptemplate", LevelUpTemplate.Build());
        root.Add(Ui.Backdrop());
        var header = root.Add(new ImageNode("Header") { Color = new Rgba(0, 0, 0, 0.35f) }.At(0, 0, 1280, 96));
        header.Add(Ui.Label("Title", "RINGSIDE", 52, theme.Accent, bold: true, align: TextAlign.Start).At(40, 14, 500, 70));
        var subtitle = header.Add(Ui.Label("Subtitle", "", 22, theme.TextMuted, align: TextAlign.End).At(640, 30, 600, 40));
        var scroll = root.Add(new ScrollList("Gallery").At(24, 110, 1232, 596));
        var cardSize = CardViewFactory.CardSize * CardScale;
        var cell = cardSize + new Vector2(12);
        // Half the width left over by the seven cells goes on each side, which centres the grid in
        // the list.
        float sideMargin = (scroll.RectSize.X - Columns * cell.X) / 2;
        scroll.Content.Layout = new GridLayout { Columns = Columns, CellSize = cell, PaddingLeft = sideMargin, PaddingRight = sideMargin, PaddingTop = 10, PaddingBottom = 10 };
        // The initializer sets gallery before Awake needs it. The subtitle is filled only after
        // this line, because cardsList is empty until Awake has run Init.
        var screen = root.AddBehaviour(new CardGalleryScreen { gallery = scroll });
        subtitle.Text = "CARD GALLERY  -  " + StaticGeneralManager.cardsList.Count.ToString(CultureInfo.InvariantCulture) + " CARDS";
        _ = screen;
    }

    protected internal override void Awake()
    {
        StaticGeneralManager.Init();
        StaticGeneralManager.LoadCardPictures();
        var template = CardViewFactory.Build();
        foreach (var info in StaticGeneralManager.cardsList)
        {
            var view = template.Instantiate<Button>(gallery.Content);
            view.Name = "Card_" + info.cardID.ToString(CultureInfo.InvariantCulture);
            view.Scale = new Vector2(CardScale);
            var handler = view.GetBehaviour<CardUIHandler>()!;
            handler.Init(info.cardID);
            // The handler is declared inside the loop, so each listener keeps its own; its card is
            // read at the tap.
            view.OnClick.AddListener(() => ShowCard(handler.card));
        }
        // Measured after the loop, since the content height depends on the views already added.
        // The cast relies on Build having set a GridLayout.
        var layout = (GridLayout)gallery.Content.Layout!;
        gallery.Content.Size = new Vector2(gallery.RectSize.X, layout.ContentHeight(gallery.Content));
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
            StaticGeneralManager.HideNewestMessage();
    }

    static void ShowCard(Card card)
    {
        var style = CardStyle.Current;
        var kind = "<color=yellow>" + style.TypeName(card._cardType) + "</color>";
        // Wrestlers show attack and defence; other types show their ability text instead.
        var body = CardType.IsWrestler(card._cardType)
            ? kind + " WRESTLER \n ATTACK <color=red>" + card._attack + "</color>   DEFENCE <color=#2b79efff>" + card._defense + "</color>"
            : kind + " CARD \n" + card.GetAbility();
        StaticGeneralManager.ShowInfo(card._cardName, body);
    }
}
