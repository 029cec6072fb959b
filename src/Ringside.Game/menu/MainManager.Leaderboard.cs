using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Menu;

// The leaderboard panel, in two tabs: the score event's best players, or the ranked season's best ratings with
// their tier badges; the signed-in player's own place below either.
public sealed partial class MainManager
{
    public MenuOverlay leaderboard = null!;
    public ScrollList leaderboardContent = null!;
    public Node loadingObject = null!, containerObject = null!, ownRankHolder = null!;
    public TextNode ownRankEmptyText = null!, leaderboardSubtitle = null!, leaderboardEmptyText = null!;
    public Button eventTabButton = null!, rankedTabButton = null!;
    /// <summary>Whether the RANKED tab is shown; the event's otherwise.</summary>
    public bool rankedTab;

    public FadingGroup leaderboardObject => leaderboard.view;

    public void ShowLeaderboard()
    {
        ShowLeaderboardUI();
        RefreshLeaderboard(null);
    }

    public void ShowLeaderboardUI() => leaderboard.Show(this);

    public void HideLeaderboard() => leaderboard.Hide(this);

    /// <summary>Asks for the list and the player's own place; a given button rests for 2 s.</summary>
    public void RefreshLeaderboard(Button? refreshButton)
    {
        if (refreshButton != null)
        {
            refreshButton.Interactable = false;
            StaticGeneralManager.SuperInvoke(() =>
            {
                if (!refreshButton.IsDestroyed)
                    refreshButton.Interactable = true;
            }, 2f, false);
        }
        loadingObject.ActiveSelf = true;
        containerObject.ActiveSelf = false;
        if (rankedTab)
        {
            Client.SendMessageTCP(Client.R_GETRANKEDBOARD());
            return;
        }
        Client.SendMessageTCP(Client.R_GETLEADERBOARD());
        Client.SendMessageTCP(Client.R_GETOWNRANK());
    }

    /// <summary>Switches between the event's and the ranked season's list and asks for the one shown.</summary>
    public void ShowLeaderboardTab(bool ranked)
    {
        if (ranked == rankedTab)
            return;
        rankedTab = ranked;
        ShowTabSelected();
        ClearLeaderboard();
        RefreshLeaderboard(null);
    }

    /// <summary>The chosen tab lit, the subtitle and the empty own place saying what this list counts.</summary>
    public void ShowTabSelected()
    {
        var theme = Theme.Current;
        eventTabButton.Color = rankedTab ? theme.ButtonSecondary : theme.ButtonPrimary;
        rankedTabButton.Color = rankedTab ? theme.ButtonPrimary : theme.ButtonSecondary;
        ownRankEmptyText.Localized(rankedTab ? "leaderboard.noranked" : "leaderboard.noscore");
        if (!rankedTab)
            leaderboardSubtitle.Localized("leaderboard.subtitle");
        else if (User.season is { } standing)
            leaderboardSubtitle.Localized("leaderboard.ranked.subtitle", standing.Line);
        else
            leaderboardSubtitle.Localized("ranked.waiting");
    }

    // The other tab's rows and own place go at once, so none is shown under this tab's title.
    void ClearLeaderboard()
    {
        foreach (var child in leaderboardContent.Content.Children.Concat(ownRankHolder.Children).ToList())
            child.Destroy();
        ownRankEmptyText.ActiveSelf = false;
    }

    /// <summary>The rows of a leaderboard text, highest score first; equal scores keep the text's order.</summary>
    public void LoadLeaderboard(string leaderboardText)
    {
        // An answer for the other tab, come late, is not this list.
        if (!rankedTab)
            ShowRows(leaderboardText, ranked: false);
    }

    /// <summary>The player's own row under the list, wherever their place is; "0" means no score yet.</summary>
    public void LoadOwnRank(string rank, string score)
    {
        if (!rankedTab)
            ShowOwnRow(rank, score, ranked: false);
    }

    /// <summary>The ranked season's best ratings, each with its tier badge, and the player's own place ("0": not placed yet).</summary>
    public void LoadRankedBoard(string leaderboardText, string place, string rating)
    {
        if (!rankedTab)
            return;
        ShowRows(leaderboardText, ranked: true);
        ShowOwnRow(place, rating, ranked: true);
    }

    void ShowRows(string leaderboardText, bool ranked)
    {
        foreach (var child in leaderboardContent.Content.Children.ToList())
            child.Destroy();
        loadingObject.ActiveSelf = false;
        containerObject.ActiveSelf = true;
        string ownID = GlobalVar.Get("userid", "");
        var rows = SocialLists.Ordered(SocialLists.Leaderboard(leaderboardText));
        // An empty list says so, rather than leaving a blank panel that reads as still loading.
        leaderboardEmptyText.ActiveSelf = rows.Count == 0;
        leaderboardEmptyText.Localized(ranked ? "leaderboard.ranked.empty" : "leaderboard.empty");
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var row = LeaderboardElement.Build(leaderboardContent.Content, "Row" + (i + 1).ToString(CultureInfo.InvariantCulture), i + 1,
                own: r.Id == ownID && ownID.Length > 0, ranked ? RankTiers.Of(r.ScoreValue) : null);
            row.FillInfo(r.Name, r.Id, r.ScoreText, r.Image);
        }
    }

    void ShowOwnRow(string rank, string score, bool ranked)
    {
        foreach (var child in ownRankHolder.Children.ToList())
            child.Destroy();
        long place = long.TryParse(rank, NumberStyles.None, CultureInfo.InvariantCulture, out long p) ? p : 0;
        ownRankEmptyText.ActiveSelf = place == 0;
        if (place == 0)
            return;
        int? tier = ranked ? RankTiers.Of(int.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : 0) : null;
        var row = LeaderboardElement.Build(ownRankHolder, "OwnRow", place, own: true, tier);
        row.FillInfo(StaticGeneralManager.GetUsername(), GlobalVar.Get("userid", ""), score, Ringside.Protocol.PictureText.Reference(StaticGeneralManager.GetStoredUserImage()));
    }

    /// <summary>The signed-in player's own profile, with the change of picture.</summary>
    public void ShowLocalUserProfile()
    {
        Account.User.LoadPlayerProfileInfo();
        StaticGeneralManager.PrepareProfile(Account.User.profileInfo, true)?.ShowProfileView(true);
    }
}
