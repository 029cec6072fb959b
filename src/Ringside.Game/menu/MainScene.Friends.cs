/*
 * Builds the friends overlay and the leaderboard overlay, both inside the frame that OverlayPanel
 * makes. The lists are created without rows; the builders store the lists, their empty-state texts
 * and the changing labels on MainManager, which also receives the button taps. FriendColumn gives
 * the three friend lists one shape, while the leaderboard has a single list and two tabs that
 * choose what it shows.
 */
using System.Numerics;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

public static partial class MainScene
{
    static readonly Rgba ColumnColor = new(0, 0, 0, 0.28f);

    /// <summary>
    /// The three columns are 368 wide and start at 30, 416 and 802, which leaves gaps of 18 and a
    /// margin of 30 on both sides of the 1200 wide panel. Widening one means moving the others.
    /// </summary>
    static void BuildFriendsView(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var (view, panel) = OverlayPanel(root, m, "FriendsView", "friends.title", "friends.subtitle", new Vector2(1200, 630), m.HideFriends);
        m.friends = new MenuOverlay(view);

        // Kept on one line and shrunk when too long, because the copy button starts at 456, only 6
        // units after this label ends.
        m.ownUsernameText = panel.Add(Ui.Label("OwnUsernameText", "", 20, theme.Text, bold: true, align: TextAlign.Start).At(30, 104, 420, 44));
        m.ownUsernameText.Wrap = false;
        m.ownUsernameText.ShrinkToFit = true;
        panel.Add(Wired(Ui.TextButton("CopyUsernameButton", "", theme.ButtonSecondary, 17).Localized("friends.copy").At(456, 104, 196, 44), m, m.CopyIDToClipboard));
        m.friendIDInputField = panel.Add(new InputField("FriendIDInputField")
        {
            FontSize = 19,
            CharacterLimit = 40,
            Color = new Rgba(0, 0, 0, 0.5f),
            CornerRadius = 10,
        }.LocalizedPlaceholder("friends.placeholder").At(676, 104, 300, 44));
        panel.Add(Wired(Ui.TextButton("SendRequestButton", "", theme.ButtonPrimary, 17).Localized("friends.send").At(988, 104, 182, 44), m, m.SendFriendRequest));

        (m.friendsContent, m.friendsEmptyText) = FriendColumn(panel, "GiftList", "friends.gift", 30);
        (m.friendsPVPContent, m.friendsPVPEmptyText) = FriendColumn(panel, "MatchList", "friends.match", 416);
        (m.requestsContent, m.requestsEmptyText) = FriendColumn(panel, "RequestList", "friends.requests", 802);
    }

    // A column's texts are the entries "<entries>.title", ".subtitle" and ".empty".
    static (ScrollList, Node) FriendColumn(Node panel, string name, string entries, float x)
    {
        var theme = Theme.Current;
        var column = panel.Add(Ui.Panel(name + "Column", ColumnColor, 16).At(x, 166, 368, 440));
        column.Add(Ui.Label(name + "Title", "", 22, theme.Accent, bold: true).Localized(entries + ".title").At(8, 6, 352, 30));
        column.Add(Ui.Label(name + "Subtitle", "", 14, theme.TextMuted, bold: true).Localized(entries + ".subtitle").At(8, 34, 352, 20));
        var list = column.Add(new ScrollList(name).At(8, 60, 352, 372));
        list.Content.Layout = new StackLayout { Vertical = true, Spacing = 8 };
        // The width is fixed to that of a row, while the height starts at zero because there are
        // no rows yet.
        list.Content.Size = new Vector2(FriendElement.Width, 0);
        list.Content.AddBehaviour(new ScrollContentAdjuster());
        // Added to the column and not to the list content, so the stack layout does not count it
        // as a row and it can be shown or hidden on its own.
        var emptyText = column.Add(Ui.Label(name + "Empty", "", 17, theme.TextMuted, bold: true).Localized(entries + ".empty").At(16, 120, 336, 120));
        return (list, emptyText);
    }

    static void BuildLeaderboardView(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var (view, panel) = OverlayPanel(root, m, "LeaderboardView", "leaderboard.title", "leaderboard.subtitle", new Vector2(800, 650), m.HideLeaderboard);
        m.leaderboard = new MenuOverlay(view);
        // OverlayPanel returns no reference to its subtitle, so it is found by the name given
        // there. Renaming that node would leave null here despite the null-forgiving mark.
        m.leaderboardSubtitle = (TextNode)panel.Find("OverlaySubtitle")!;
        // Declared before the button exists because the lambda refers to the variable it is being
        // assigned to. The variable is read on tap, when it already holds the finished button.
        Button? refresh = null;
        refresh = panel.Add(Wired(Ui.TextButton("RefreshLeaderboardButton", "", theme.ButtonSecondary, 16).Localized("leaderboard.refresh").At(16, 14, 120, 44), m, () => m.RefreshLeaderboard(refresh)));
        // The flag selects the ranked board: false here for the event tab, true for the next one.
        m.eventTabButton = panel.Add(Wired(Ui.TextButton("EventTabButton", "", theme.ButtonSecondary, 18).Localized("leaderboard.tab.event").At(196, 98, 200, 40), m, () => m.ShowLeaderboardTab(false)));
        m.rankedTabButton = panel.Add(Wired(Ui.TextButton("RankedTabButton", "", theme.ButtonSecondary, 18).Localized("leaderboard.tab.ranked").At(404, 98, 200, 40), m, () => m.ShowLeaderboardTab(true)));
        m.loadingObject = panel.Add(Ui.Label("LoadingObject", "", 26, theme.TextMuted, bold: true).Localized("leaderboard.loading").At(50, 290, 700, 60));
        // Starts inactive while the loading label is active, so a first opening shows the loading
        // text. The list and its empty text are children, so they stay hidden along with it.
        var container = panel.Add(new Node("ContainerObject") { ActiveSelf = false }.At(50, 148, 700, 372));
        m.containerObject = container;
        var list = container.Add(new ScrollList("LeaderboardList").At(0, 0, 700, 372));
        list.Content.Layout = new StackLayout { Vertical = true, Spacing = 6 };
        list.Content.Size = new Vector2(LeaderboardElement.Width, 0);
        list.Content.AddBehaviour(new ScrollContentAdjuster());
        m.leaderboardContent = list;
        m.leaderboardEmptyText = container.Add(Ui.Label("LeaderboardEmpty", "", 20, theme.TextMuted, bold: true).Localized("leaderboard.empty").At(0, 120, 700, 80));
        panel.Add(Ui.Label("OwnRankTitle", "", 16, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("leaderboard.yourplace").At(54, 530, 300, 22));
        // The holder and the "no score" text occupy the same rectangle, as alternatives for the
        // player's own place; showing both would draw one over the other.
        m.ownRankHolder = panel.Add(new Node("OwnRank").At(50, 556, 700, LeaderboardElement.Height));
        m.ownRankEmptyText = panel.Add(Ui.Label("OwnRankEmpty", "", 16, theme.Text, bold: true).Localized("leaderboard.noscore").At(50, 556, 700, LeaderboardElement.Height));
        // Comes last, once both tab buttons and the other leaderboard nodes are stored on the
        // manager.
        m.ShowTabSelected();
    }
}
