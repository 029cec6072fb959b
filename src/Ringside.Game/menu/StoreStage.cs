/*
 * Builds the store stage and connects its buttons to the MainManager, which handles the purchases
 * and the redeeming. BuildStoreStage first copies the store's prices and IDs from the layout to
 * the manager, because the offer builders read them from there. It then makes the tabs and their
 * contents as two lists that run in step, fills each content by its fixed index and selects the
 * first tab. Offer draws the common panel for packs, special cards and coins, and PackVisual draws
 * the sealed pack for both the store and the inbox.
 */
using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The store stage: four tabs (packs, special cards, coins, the inbox) and the redeem field.
public static partial class MainScene
{
    /// <summary>
    /// The order matters: BuildStoreStage picks contents 0 to 3 and the coins tab by position, so
    /// moving a tab here means changing those indexes. Name goes into the node names, Entry is the
    /// text key.
    /// </summary>
    static readonly (string Name, string Entry)[] StoreTabs =
        [("Packs", "store.tab.packs"), ("SpecialCards", "store.tab.specials"), ("Coins", "store.tab.coins"), ("Inbox", "store.tab.inbox")];
    const float TabTop = 100;
    /// <summary>
    /// The tabs end at 152 (100 plus a height of 52), which leaves 18 above the content.
    /// </summary>
    const float ContentTop = 170;

    static void BuildStoreStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        var store = m.layout.Store;
        m.packPrices = store.packPrices;
        m.specialCardIDs = store.specialCardIDs;
        m.specialPrices = store.specialPrices;
        m.coinPrices = store.coinPrices;
        m.coinPackValues = store.coinPackValues;
        m.tabSelectedColor = theme.ButtonPrimary;
        m.tabNotSelectedColor = theme.ButtonSecondary;
        Header(stage, "store.title", "store.subtitle");
        for (int i = 0; i < StoreTabs.Length; i++)
        {
            var (name, entry) = StoreTabs[i];
            // Tabs start at 40, 254, 468 and 682, each 202 wide with a gap of 12.
            var tab = stage.Add(Ui.TextButton("StoreTab" + name, "", theme.ButtonSecondary, 20).Localized(entry).At(40 + i * 214, TabTop, 202, 52));
            tab.GradientBottom = null;
            tab.OnClick.AddListener(m.Click);
            // The variable is declared inside the loop, so each listener keeps its own tab.
            tab.OnClick.AddListener(() => m.SelectStoreTab(tab));
            m.storeTabImages.Add(tab);
            // Added in the same pass as the tab, so a tab and its content share one index.
            // Contents start inactive.
            m.storeTabContents.Add(stage.Add(new Node("StoreContent" + name) { ActiveSelf = false }.At(0, ContentTop, 1280, 466)));
        }
        m.coinsTab = m.storeTabImages[2];
        BuildRedeem(m, stage);
        BuildPackOffers(m, m.storeTabContents[0]);
        BuildSpecialOffers(m, m.storeTabContents[1]);
        BuildCoinOffers(m, m.storeTabContents[2]);
        BuildInboxList(m, m.storeTabContents[3]);
        // Comes last, when both lists are complete and the contents are filled.
        m.SelectStoreTab(m.storeTabImages[0]);
    }

    static void BuildRedeem(MainManager m, Node stage)
    {
        m.redeemField = stage.Add(new InputField("RedeemField") { CharacterLimit = 32, FontSize = 20 }.LocalizedPlaceholder("store.redeem.placeholder").At(910, 34, 230, 48));
        // The field is read from the manager at the tap, not when the button is built.
        m.redeemButton = stage.Add(Wired(Ui.TextButton("RedeemButton", "", new Rgba(0.18f, 0.61f, 0.29f), 18).Localized("store.redeem").At(1148, 34, 108, 48), m,
            () => m.RedeemCode(m.redeemField)));
    }

    /// <summary>An offer panel with a title, what it gives, a price line and a BUY button.</summary>
    static ImageNode Offer(MainManager m, Node parent, string name, float x, float w, string title, string detail, (string Entry, int Amount) price, Rgba color, Action buy)
    {
        var theme = Theme.Current;
        // The panel's top 262 units stay free for the picture, which the caller adds; the texts
        // and the button fill the rest, down to 426 of 440.
        var panel = parent.Add(new ImageNode(name) { Color = Rgba.Lerp(color, Rgba.Black, 0.55f), GradientBottom = new Rgba(0.05f, 0.05f, 0.08f, 0.95f), CornerRadius = 20 }.At(x, 0, w, 440));
        panel.OutlineWidth = 3;
        panel.OutlineColor = Rgba.Lerp(color, Rgba.White, 0.2f);
        var t = panel.Add(Ui.Label("OfferTitle", title, 22, Rgba.White, bold: true).At(10, 262, w - 20, 32));
        // Together with the wrapping switched off, this keeps a long card name on one line by
        // making its text smaller.
        t.ShrinkToFit = true;
        t.Wrap = false;
        panel.Add(Ui.Label("OfferDetail", detail, 15, theme.TextMuted).At(12, 294, w - 24, 44));
        panel.Add(Ui.Label("OfferPrice", "", 22, theme.Accent, bold: true).Localized(price.Entry, price.Amount).At(10, 338, w - 20, 32));
        // Half the width less 80 centres the 160 wide button: at a width of 290 it starts at 65.
        panel.Add(Wired(Ui.TextButton("BuyButton", "", theme.ButtonPrimary, 22).Localized("store.buy").At(w / 2 - 80, 378, 160, 48), m, buy));
        return panel;
    }

    static void BuildPackOffers(MainManager m, Node content)
    {
        // Offers types 0 to 3 only, so the layout's packs and the prices each need at least four
        // entries. The panels start at 40, 342, 644 and 946 and end at 1236.
        for (int type = 0; type < 4; type++)
        {
            // A for loop has one variable for all its passes; without this copy each BUY button
            // would ask for pack 4 once the loop is over.
            int packID = type;
            var look = m.layout.Packs[type];
            var offer = Offer(m, content, "PackOffer" + type, 40 + type * 302, 290, "", "",
                ("store.price.coins", m.packPrices[type]), look.Color, () => m.ConfirmBuyPack(packID));
            // Offer got empty texts because these come from text keys. The children are found by
            // name, so the names must match those given in Offer.
            offer.Child("OfferTitle")!.Localized(look.Caption);
            offer.Child("OfferDetail")!.Localized(look.Contents);
            offer.Add(PackVisual("PackPicture", look, 150, 220).At(70, 24, 150, 220));
        }
    }

    static void BuildSpecialOffers(MainManager m, Node content)
    {
        var style = CardStyle.Current;
        // The IDs set the number of offers, and specialPrices must have a price at each of their
        // indexes. Five panels end at 1238 of 1280; a sixth would start at 1250 and run off the
        // stage.
        for (int i = 0; i < m.specialCardIDs.Count; i++)
        {
            int offerIndex = i;
            // Made from the ID to get the card's name and type for the panel; the picture is a
            // separate view built from the same ID.
            var card = new Ringside.Game.Foundation.Card(m.specialCardIDs[i]);
            var offer = Offer(m, content, "SpecialOffer" + i, 40 + i * 242, 230, card._cardName, "",
                ("store.price.diamonds", m.specialPrices[i]), style.TypeColor(card._cardType), () => m.ConfirmBuySpecial(offerIndex));
            offer.Child("OfferDetail")!.Localized("store.special.detail", CardTexts.TypeName(card._cardType));
            var view = ShowCardView(m, offer, m.specialCardIDs[i], 0.86f);
            // With a zero anchor the position counts from the panel's top left corner, and 115 is
            // half the panel's width of 230.
            view.Anchor = Vector2.Zero;
            view.Position = new Vector2(115, 134);
            m.specials.Add(view);
        }
    }

    static void BuildCoinOffers(MainManager m, Node content)
    {
        // Needs a value in coinPackValues for each price. Three panels run from 100 to 1180, even
        // on both sides; a fourth would pass the right edge.
        for (int i = 0; i < m.coinPrices.Count; i++)
        {
            int offerIndex = i;
            var offer = Offer(m, content, "CoinOffer" + i, 100 + i * 370, 340, "", "",
                ("store.price.diamonds", m.coinPrices[i]), CoinColor, () => m.ConfirmBuyCoins(offerIndex));
            offer.Child("OfferTitle")!.Localized("store.coins.amount", m.coinPackValues[i]);
            offer.Child("OfferDetail")!.Localized("store.coins.detail");
            // One coin more on the pile for each bigger offer.
            for (int c = 0; c <= i + 1; c++)
            {
                // Offer i shows i + 2 coins, each 46 further right and 10 higher than the one
                // before, centred on 170, the panel's middle. The first offer's two coins start at
                // x 87 and 133, y 60 and 50.
                var coin = offer.Add(new ImageNode("Coin") { Color = CoinColor, GradientBottom = Rgba.Lerp(CoinColor, Rgba.Black, 0.4f), CornerRadius = 60, RaycastTarget = false }
                    .At(110 + (c - (i + 1) / 2f) * 46, 60 - c * 10, 120, 120));
                coin.OutlineWidth = 4;
                coin.OutlineColor = Rgba.Lerp(CoinColor, Rgba.White, 0.4f);
                coin.Add(Ui.Label("CoinSymbol", "C", 54, new Rgba(0.35f, 0.25f, 0.02f), bold: true).Stretched());
            }
        }
    }

    static void BuildInboxList(MainManager m, Node content)
    {
        var theme = Theme.Current;
        content.Add(new ImageNode("InboxBack") { Color = new Rgba(0, 0, 0, 0.3f), CornerRadius = 16, RaycastTarget = false }.At(24, 0, 1232, 440));
        var list = content.Add(new ScrollList("InboxList") { Vertical = false, Horizontal = true }.At(24, 0, 1232, 440));
        list.Content.Layout = new StackLayout { Vertical = false, Spacing = 16, PaddingLeft = 20, PaddingTop = 40 };
        // The width starts at 0 because the list has no entries yet; the height matches the
        // list's.
        list.Content.Size = new Vector2(0, 440);
        list.Content.AddBehaviour(new ScrollContentAdjuster());
        m.packsContent = list.Content;
        m.inboxEmptyText = content.Add(Ui.Label("InboxEmptyText", "", 26, theme.TextMuted, bold: true).Localized("store.inbox.empty").At(100, 120, 1080, 200));
        // One template per pack type, so the index in m.packs is the type. They are not added to
        // the list here.
        for (int type = 0; type < m.layout.Packs.Count; type++)
            m.packs.Add(InboxEntry(m.layout.Packs[type]));
    }

    /// <summary>The template of one inbox entry: the pack, its caption and a line under it.</summary>
    static Button InboxEntry(PackLook look)
    {
        // A clear button as large as the whole entry, so a tap on the caption or between the parts
        // counts too.
        var entry = new Button("InboxEntry") { Color = Rgba.Clear }.At(0, 0, 200, 360);
        entry.Add(PackVisual("EntryPack", look, 180, 264).At(10, 0, 180, 264));
        entry.Add(Ui.Label("EntryCaption", "", 18, Theme.Current.Accent, bold: true).Localized("store.inbox.open").At(0, 272, 200, 28));
        entry.Add(Ui.Label("EntryDetail", "", 14, Theme.Current.TextMuted).Localized(look.Contents).At(0, 300, 200, 50));
        // Taps should land on the entry and not on a picture inside it. The loop runs after the
        // children are added, since it reaches only those already there.
        foreach (var d in entry.Descendants().OfType<ImageNode>())
            d.RaycastTarget = false;
        return entry;
    }

    /// <summary>A sealed pack: a foil body in the type's colour, a crimped band at the top and bottom, its caption.</summary>
    static ImageNode PackVisual(string name, PackLook look, float w, float h)
    {
        // Heights, offsets and font sizes below are shares of h, so one drawing fits both the
        // store's 150 by 220 and the inbox's 180 by 264. At 220 the logo starts at 44 and the
        // caption at 92.4.
        var body = new ImageNode(name) { Color = Rgba.Lerp(look.Color, Rgba.White, 0.15f), GradientBottom = Rgba.Lerp(look.Color, Rgba.Black, 0.6f), CornerRadius = 14, RaycastTarget = false };
        body.OutlineWidth = 3;
        body.OutlineColor = Rgba.Lerp(look.Color, Rgba.White, 0.5f);
        body.Add(new ImageNode("TopBand") { Color = new Rgba(0, 0, 0, 0.3f), CornerRadius = 6, RaycastTarget = false }.At(8, 8, w - 16, h * 0.08f));
        // Starts at nine tenths of the height and ends at 0.97, so a thin strip of foil shows
        // below it.
        body.Add(new ImageNode("BottomBand") { Color = new Rgba(0, 0, 0, 0.3f), CornerRadius = 6, RaycastTarget = false }.At(8, h * 0.9f, w - 16, h * 0.07f));
        var logo = body.Add(Ui.Label("PackLogo", "RINGSIDE", h * 0.09f, Theme.Current.Accent, bold: true).At(0, h * 0.2f, w, h * 0.14f));
        logo.Shadow = true;
        var caption = body.Add(Ui.Label("PackName", "", h * 0.085f, Rgba.White, bold: true).Localized(look.Caption).At(8, h * 0.42f, w - 16, h * 0.3f));
        caption.Shadow = true;
        return body;
    }
}
