using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

// The leaderboard panel: the score event's best players, and the signed-in player's own place below them.
public sealed partial class MainManager
{
    public MenuOverlay leaderboard = null!;
    public ScrollList leaderboardContent = null!;
    public Node loadingObject = null!, containerObject = null!, ownRankHolder = null!;
    public TextNode ownRankEmptyText = null!;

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
        Client.SendMessageTCP(Client.R_GETLEADERBOARD());
        Client.SendMessageTCP(Client.R_GETOWNRANK());
    }

    /// <summary>The rows of a leaderboard text, highest score first; equal scores keep the text's order.</summary>
    public void LoadLeaderboard(string leaderboardText)
    {
        foreach (var child in leaderboardContent.Content.Children.ToList())
            child.Destroy();
        loadingObject.ActiveSelf = false;
        containerObject.ActiveSelf = true;
        string ownID = GlobalVar.Get("userid", "");
        var rows = SocialLists.Ordered(SocialLists.Leaderboard(leaderboardText));
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var row = LeaderboardElement.Build(leaderboardContent.Content, "Row" + (i + 1).ToString(CultureInfo.InvariantCulture), i + 1, own: r.Id == ownID && ownID.Length > 0);
            row.FillInfo(r.Name, r.Id, r.ScoreText, r.Image);
        }
    }

    /// <summary>The player's own row under the list, wherever their place is; "0" means no score yet.</summary>
    public void LoadOwnRank(string rank, string score)
    {
        foreach (var child in ownRankHolder.Children.ToList())
            child.Destroy();
        long place = long.TryParse(rank, NumberStyles.None, CultureInfo.InvariantCulture, out long p) ? p : 0;
        ownRankEmptyText.ActiveSelf = place == 0;
        if (place == 0)
            return;
        var row = LeaderboardElement.Build(ownRankHolder, "OwnRow", place, own: true);
        row.FillInfo(StaticGeneralManager.GetUsername(), GlobalVar.Get("userid", ""), score, Ringside.Protocol.PictureText.Reference(StaticGeneralManager.GetStoredUserImage()));
    }

    /// <summary>The signed-in player's own profile, with the change of picture.</summary>
    public void ShowLocalUserProfile()
    {
        Account.User.LoadPlayerProfileInfo();
        StaticGeneralManager.PrepareProfile(Account.User.profileInfo, true)?.ShowProfileView(true);
    }
}
