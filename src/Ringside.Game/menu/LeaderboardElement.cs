using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>One leaderboard row: place, picture (which opens the profile), name and score.</summary>
public sealed class LeaderboardElement : Behaviour
{
    public const float Width = 700, Height = 64;

    public string userID = "", userName = "";
    public ImageNode userImage = null!;
    /// <summary>The ranked tier's badge of a RANKED row; null in the event's list.</summary>
    public ImageNode? tierEmblem;
    public TextNode userNameText = null!, userScoreText = null!, rankText = null!;
    public Button profileButton = null!;
    public int userScoreValue;

    public void FillInfo(string UserName, string UserID, string UserScore, string UserImage)
    {
        userName = UserName;
        userID = UserID;
        userNameText.Text = RichText.Escape(UserName);
        userScoreText.Text = RichText.Escape(UserScore);
        // The list names the picture by its reference; the picture itself comes once, by the player's ID.
        StaticGeneralManager.LoadSpriteFromServerIntoImage(UserID, userImage, UserImage);
        userScoreValue = int.TryParse(UserScore, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    public void ShowProfile(Button profileButton) => ProfileRequest.Ask(userID, profileButton);

    /// <summary>
    /// A row in <paramref name="list"/>; <paramref name="own"/> marks the signed-in player's, and a
    /// <paramref name="tier"/> puts that ranked tier's badge before the score.
    /// </summary>
    public static LeaderboardElement Build(Node list, string name, long rank, bool own, int? tier = null)
    {
        var theme = Theme.Current;
        var row = list.Add(Ui.Panel(name, own ? theme.Accent.WithAlpha(0.35f) : new Rgba(0, 0, 0, 0.35f), 14).At(0, 0, Width, Height));
        if (own)
        {
            row.OutlineWidth = 2;
            row.OutlineColor = theme.Accent;
        }
        var element = new LeaderboardElement();
        element.rankText = row.Add(Ui.Label("RankText", rank > 0 ? "#" + rank.ToString(CultureInfo.InvariantCulture) : "-", 22, rank is > 0 and <= 3 ? theme.Accent : theme.TextMuted, bold: true).At(8, 0, 80, Height));
        element.profileButton = row.Add(new Button("ProfileButton") { Color = new Rgba(0, 0, 0, 0.4f), CornerRadius = 10 }.At(96, 6, 52, 52));
        element.userImage = element.profileButton.Add(new ImageNode("UserImage") { CornerRadius = 8, RaycastTarget = false }.Stretched(3));
        element.profileButton.OnClick.AddListener(() => element.ShowProfile(element.profileButton));
        var userName = row.Add(Ui.Label("UserNameText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(164, 0, tier == null ? 360 : 310, Height));
        userName.Wrap = false;
        userName.ShrinkToFit = true;
        element.userNameText = userName;
        var score = row.Add(Ui.Label("UserScoreText", "", 24, theme.Accent, bold: true, align: TextAlign.End).At(530, 0, 150, Height));
        score.Wrap = false;
        score.ShrinkToFit = true;
        element.userScoreText = score;
        if (tier is { } t)
            element.tierEmblem = row.Add(new ImageNode("TierEmblem") { Picture = Artwork.TierEmblem(t), RaycastTarget = false }.At(482, 8, 48, 48));
        row.AddBehaviour(element);
        return element;
    }
}
