/*
 * Builds what frames the menu, the top bar and the options bar, and the main stage with its four
 * play tiles. Small helpers (WalletPill, BadgeButton, Tile, SeasonPanel) create the repeated
 * pieces, and the builders keep on MainManager the nodes whose text or visibility changes later.
 * Positions are fixed numbers on a 1280 wide screen, so neighbouring pieces depend on each other's
 * widths. Taps go straight to manager methods or to GoToStage with the stage to open.
 */
using Ringside.Game.Battle;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

public static partial class MainScene
{
    /// <summary>
    /// The pieces are packed from left to right: coins end at 826, diamonds run from 838 to 1004,
    /// inbox from 1014 to 1102, friends from 1110 to 1210 and help from 1220 to 1272. Widening one
    /// means shifting those after it.
    /// </summary>
    static void BuildTopBar(Node root, MainManager m)
    {
        var theme = Theme.Current;
        // Drawn once into a picture and reused: the bar changes only when the wallet or a badge does.
        var bar = root.Add(new ImageNode("TopBar") { Color = BarColor, CacheContent = true }.At(0, 0, 1280, 76));
        m.backButton = bar.Add(Wired(Ui.TextButton("BackButton", "", theme.ButtonSecondary, 22).Localized("bar.back").At(16, 12, 118, 52), m, m.GoBack));
        var logo = bar.Add(Ui.Heading("Logo", "RINGSIDE", 48, theme.Accent, TextAlign.Start).At(150, 8, 230, 60));
        logo.Shadow = true;

        var connecting = bar.Add(Ui.Panel("ConnectingIndicator", new Rgba(0, 0, 0, 0.45f), 18).At(390, 20, 250, 36));
        connecting.Add(new ImageNode("ConnectingDot") { Color = theme.ButtonPrimary, CornerRadius = 6 }.At(14, 12, 12, 12));
        m.connectingText = connecting.Add(Ui.Label("ConnectingText", "", 15, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("bar.connecting").At(34, 0, 212, 36));
        m.connectingText.ShrinkToFit = true;
        // The whole pill is kept as well as its text, so the indicator can be hidden as one while
        // its wording changes separately.
        m.connectingIndicator = connecting;

        m.coinsText = WalletPill(bar, "Coins", "C", CoinColor, 660);
        m.diamondsText = WalletPill(bar, "Diamonds", "D", DiamondColor, 838);
        (m.inboxButton, m.inboxBadge, m.inboxCountText) = BadgeButton(bar, m, "InboxButton", "bar.inbox", 1014, 88, m.ShowInbox);
        (m.friendsButton, m.friendsBadge, m.friendsCountText) = BadgeButton(bar, m, "FriendsButton", "bar.friends", 1110, 100, m.ShowFriends);
        var help = bar.Add(Wired(Ui.TextButton("HelpButton", "?", theme.ButtonSecondary, 26).At(1220, 12, 52, 52), m, m.Help));
        // Half of the 52 unit side, which makes the square button round.
        help.CornerRadius = 26;
    }

    /// <summary>
    /// Returns just the amount label, since the icon and frame stay as built. The amount shows 0
    /// until the manager writes a value.
    /// </summary>
    static TextNode WalletPill(Node bar, string name, string symbol, Rgba color, float x)
    {
        var pill = bar.Add(Ui.Panel(name + "Pill", new Rgba(0, 0, 0, 0.5f), 24).At(x, 14, 166, 48));
        pill.OutlineWidth = 2;
        pill.OutlineColor = color.WithAlpha(0.6f);
        var icon = pill.Add(new ImageNode(name + "Icon") { Color = color, CornerRadius = 17, GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.35f) }.At(7, 7, 34, 34));
        icon.Add(Ui.Label(name + "Symbol", symbol, 18, new Rgba(0.1f, 0.08f, 0.02f), bold: true).Stretched());
        var text = pill.Add(Ui.Label(name + "Text", "0", 22, bold: true, align: TextAlign.End).At(46, 0, 104, 48));
        // Large amounts must fit 104 units, so the text shrinks on one line and does not wrap
        // inside the pill.
        text.Wrap = false;
        text.ShrinkToFit = true;
        return text;
    }

    static (Button, Node, TextNode) BadgeButton(Node bar, MainManager m, string name, string entry, float x, float w, Action action)
    {
        var theme = Theme.Current;
        var button = bar.Add(Wired(Ui.TextButton(name, "", theme.ButtonSecondary, 17).Localized(entry).At(x, 14, w, 48), m, action));
        // Inactive at first, so no badge appears before there is a count to show. It overhangs the
        // button's top right corner: at a width of 88 it spans 70 to 96, 8 units past the edge.
        // Not being a raycast target, it leaves taps to the button.
        var badge = button.Add(new ImageNode(name + "Badge") { Color = theme.ButtonPrimary, CornerRadius = 13, RaycastTarget = false, ActiveSelf = false }.At(w - 18, -8, 26, 26));
        badge.OutlineWidth = 2;
        badge.OutlineColor = Rgba.White;
        var count = badge.Add(Ui.Label(name + "Count", "0", 14, bold: true).Stretched());
        return (button, badge, count);
    }

    static void BuildOptionsBar(Node root, MainManager m)
    {
        var theme = Theme.Current;
        // The stage lambdas in the table read properties such as m.DeckStage on tap, not now, so
        // this bar can be built before those stages are assigned.
        var bar = root.Add(new ImageNode("OptionsBar") { Color = BarColor }.At(0, 640, 1280, 80));
        (string Name, string Entry, Action Action)[] buttons =
        [
            ("LockerRoomButton", "bar.lockerroom", () => m.GoToStage(m.DeckStage)),
            ("StoreButton", "bar.store", () => m.GoToStage(m.StoreStage)),
            ("DailyPrizeButton", "bar.dailyprize", () => m.ShowDailyLoginPrizes(true)),
            ("ObjectivesButton", "bar.objectives", m.ShowDailyObjectives),
            ("LeaderboardButton", "bar.leaderboard", m.ShowLeaderboard),
            ("SettingsButton", "bar.settings", () => m.GoToStage(m.OptionsStage)),
        ];
        // Table order is screen order. Six buttons of 196 at a step of 206 run from 24 to 1250, so
        // a seventh would not fit without narrower buttons.
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, entry, action) = buttons[i];
            // Colour goes by position: the first two entries, locker room and store, get the
            // primary colour. Reordering the table changes which buttons stand out.
            var color = i < 2 ? theme.ButtonPrimary : theme.ButtonSecondary;
            bar.Add(Wired(Ui.TextButton(name, "", color, 20).Localized(entry).At(24 + i * 206, 14, 196, 52), m, action));
        }
        m.optionsBar = bar;
    }

    /// <summary>
    /// Fills the stage with four tiles in columns 0 to 3. Three open a stage and show a cost; the
    /// multiplayer tile has no cost pill and uses that room for the season panel and two buttons of
    /// its own.
    /// </summary>
    static void BuildMainStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        m.playerNameText = stage.Add(Ui.Label("PlayerNameText", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).At(40, 12, 800, 32));
        stage.Add(Wired(Ui.TextButton("MyProfileButton", "", theme.ButtonSecondary, 16).Localized("home.myprofile").At(1090, 6, 160, 40), m, m.ShowLocalUserProfile));
        var style = CardStyle.Current;
        var cards = m.layout.TileCards;
        float scale = m.layout.CardScales["tile"];
        Tile(m, stage, "LadderTile", 0, "home.ladder", withCost: true,
            style.TypeColor(0), cards["ladder"], scale, () => m.GoToStage(m.RTCStage));
        Tile(m, stage, "QuillonTile", 1, "home.quillon", withCost: true,
            style.TypeColor(4), cards["quillon"], scale, () => m.GoToStage(m.SpecialEventStage));
        Tile(m, stage, "IronPactTile", 2, "home.ironpact", withCost: true,
            style.TypeColor(6), cards["ironpact"], scale, () => m.GoToStage(m.KesterEventStage));
        // The tile itself and its random opponent button start the same matchmaking, so a tap on
        // the tile outside its buttons also begins a search.
        var multi = Tile(m, stage, "MultiplayerButton", 3, "home.multiplayer", withCost: false,
            style.TypeColor(2), cards["multiplayer"], m.layout.CardScales["multiplayer"], m.StartMatchmakingPN);
        m.multiplayerButton = multi;
        SeasonPanel(m, multi);
        // Starts at 356, one unit below the deck line of a compact tile (329 plus 26). Moving that
        // line in Tile means moving both buttons here.
        m.randomOpponentButton = multi.Add(Wired(Ui.TextButton("RandomOpponentButton", "", theme.ButtonPrimary, 18).Localized("home.randomopponent").At(18, 356, 254, 46), m, m.StartMatchmakingPN));
        m.playFriendButton = multi.Add(Wired(Ui.TextButton("PlayFriendButton", "", theme.ButtonSecondary, 18).Localized("home.playfriend").At(18, 410, 254, 46), m, m.PlayAFriend));
    }

    // The ranked season under the tile's subtitle: the player's tier badge, tier and rating, the season and its days left.
    static void SeasonPanel(MainManager m, Node tile)
    {
        var theme = Theme.Current;
        var panel = tile.Add(Ui.Panel("SeasonPanel", new Rgba(0, 0, 0, 0.4f), 14).At(14, 112, 262, 66));
        // The panel and emblem are not raycast targets, so a tap on them can still count as a tap
        // on the tile.
        panel.RaycastTarget = false;
        m.seasonTierEmblem = panel.Add(new ImageNode("SeasonTierEmblem") { RaycastTarget = false }.At(6, 5, 56, 56));
        m.seasonRatingText = panel.Add(Ui.Label("SeasonRatingText", "", 21, theme.Accent, bold: true, align: TextAlign.Start).At(70, 6, 186, 30));
        m.seasonText = panel.Add(Ui.Label("SeasonText", "", 14, Rgba.White, bold: true, align: TextAlign.Start).At(70, 34, 186, 26));
        // Both texts have 186 units beside the emblem, so a long tier or season name shrinks and
        // does not wrap into the other line.
        foreach (var text in new[] { m.seasonRatingText, m.seasonText })
        {
            text.Wrap = false;
            text.ShrinkToFit = true;
        }
    }

    /// <summary>One play tile of the main stage: its colour, a fan of cards, its cost; its texts are the entries under <paramref name="entry"/>.</summary>
    static Button Tile(MainManager m, Node stage, string name, int column, string entry, bool withCost,
        Rgba color, int[] cards, float scale, Action action)
    {
        // Columns step by 310 with tiles 290 wide, so column 3 ends at 1250 and mirrors the left
        // margin of 30.
        var tile = stage.Add(Wired(new Button(name) { Color = Rgba.Lerp(color, Rgba.Black, 0.15f), GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.75f), CornerRadius = 22 }
            .At(30 + column * 310, 52, 290, 476), m, action));
        tile.OutlineWidth = 3;
        tile.OutlineColor = Rgba.Lerp(color, Rgba.White, 0.35f);
        var t = tile.Add(Ui.Heading("TileTitle", "", 36, Rgba.White).Localized(entry + ".title").At(14, 16, 262, 44));
        t.Shadow = true;
        t.Wrap = false;
        t.ShrinkToFit = true;
        tile.Add(Ui.Label("TileSubtitle", "", 17, new Rgba(1, 1, 1, 0.82f)).Localized(entry + ".subtitle").At(18, 60, 254, 56));
        // Having no cost marks the multiplayer tile, the one call that passes false; the fan, the
        // deck line and the pill below all depend on this flag.
        bool compact = !withCost;
        // The compact tile holds the season panel above its fan, so its fan and deck line sit lower.
        var fan = tile.Add(new Node("TileCards").Centered(0, 0, ax: 0.5f, ay: 0f, dy: compact ? 246 : 262));
        Fan(m, fan, cards, scale, compact ? 70 : 62);
        var deck = tile.Add(Ui.Label("TileDeck", "", 15, new Rgba(1, 1, 1, 0.9f), bold: true).At(18, compact ? 329 : 378, 254, 26));
        deck.Wrap = false;
        deck.ShrinkToFit = true;
        // Every tile adds its label here, so the active deck can be written to all four at once.
        // Building the main stage again would append four more.
        m.activeDeckLabels.Add(deck);
        if (!compact)
        {
            var pill = tile.Add(Ui.Panel("CostPill", new Rgba(0, 0, 0, 0.45f), 18).At(40, 418, 210, 38));
            pill.Add(Ui.Label("CostText", "", 16, Theme.Current.Accent, bold: true).Localized(entry + ".cost").Stretched());
        }
        return tile;
    }
}
