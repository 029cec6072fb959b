using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// The profile view: a player's picture, name, ID, level with its experience bar, wins, losses, cards collected
/// and most used card. For the local player it also changes the picture, from a file dropped onto the window
/// or a path typed into it; for another player it offers BLOCK (or UNBLOCK) and REPORT.
/// </summary>
public sealed class ProfileUIHandler : Behaviour
{
    public const string NodeName = "ProfileView";
    public const float FadeSpeed = 5f;

    public TextNode NameText = null!, LevelText = null!, WinsText = null!, LossesValue = null!,
        CardsCollectedValue = null!, MostUsedCardValue = null!, XPValue = null!, editStatusText = null!, TierText = null!, RatingText = null!,
        SeasonText = null!;
    public ImageNode ProfilePic = null!, ExpFill = null!, TierEmblem = null!;
    public Node RankedObject = null!;
    public Node LoadingObject = null!, InfoObject = null!, editObject = null!, safetyObject = null!;
    public Button closeButton = null!, usePictureButton = null!, battlesButton = null!, blockButton = null!, reportButton = null!;
    public TextNode safetyStatusText = null!;
    public InputField picturePathField = null!;
    public bool shown, showing;
    bool _listening;
    string _playerId = "", _name = "";
    bool _blocked;

    /// <summary>The player the view shows, when it is another's.</summary>
    public string PlayerId => _playerId;

    /// <summary>
    /// The cast requires the handler to sit on a FadingGroup, as Build arranges, and works only
    /// after AddBehaviour has attached it.
    /// </summary>
    FadingGroup View => (FadingGroup)Node;

    /// <summary>The bar fills toward what the level needs to go up, the same need the account levels up by.</summary>
    public static int ExperienceCap(int level) => User.XPNeededForLevel(level);

    public void FillProfileInfo(ProfileInfo profileInfo, bool localPlayer)
    {
        NameText.Text = RichText.Escape(profileInfo.name);
        LevelText.Text = Number(profileInfo.level);
        WinsText.Text = Number(profileInfo.wins);
        LossesValue.Text = Number(profileInfo.losses);
        CardsCollectedValue.Text = Number(profileInfo.cardsCollected);
        // The profile text's word for no card is not shown as is: the player reads it in their language.
        if (profileInfo.mostUsedCard == ProfileInfo.NoMostUsedCard)
            MostUsedCardValue.Localized("profile.nomostused");
        else
            MostUsedCardValue.Text = RichText.Escape(profileInfo.mostUsedCard);
        int cap = ExperienceCap(profileInfo.level);
        XPValue.Text = Number(profileInfo.xp) + "/" + Number(cap);
        ExpFill.FillAmount = Math.Clamp((float)profileInfo.xp / cap, 0f, 1f);
        if (localPlayer)
            ProfilePic.Picture = StaticGeneralManager.LoadSpriteFromString(profileInfo.profilePictureURL);
        else
            StaticGeneralManager.LoadSpriteFromServerIntoImage(profileInfo.playerID, ProfilePic);
        ShowRanked(profileInfo.rating);
        LoadingObject.ActiveSelf = false;
        InfoObject.ActiveSelf = true;
        safetyObject.ActiveSelf = !localPlayer;
        _playerId = profileInfo.playerID;
        _name = profileInfo.name;
    }

    /// <summary>Whether the local player blocked the one shown, as the server says: the button offers the other way.</summary>
    public void SetBlocked(bool blocked)
    {
        _blocked = blocked;
        blockButton.Localized(blocked ? "safety.unblock" : "safety.block");
    }

    /// <summary>The server took a block or an unblock of the shown player: the button follows, and the player is told what it does.</summary>
    public void BlockAnswered(bool blocked)
    {
        SetBlocked(blocked);
        safetyStatusText.Localized(blocked ? "safety.blocked" : "safety.unblocked");
    }

    void ToggleBlock()
    {
        Client.SendMessageTCP(_blocked ? Client.R_UNBLOCKPLAYER(_playerId) : Client.R_BLOCKPLAYER(_playerId));
        safetyStatusText.Localized("safety.sending");
    }

    void Report() => ReportDialog.Show(_playerId, _name, afterBattle: false);

    // The ranked tier and rating under the picture; hidden while the server has not said the rating.
    void ShowRanked(int rating)
    {
        RankedObject.ActiveSelf = rating > 0;
        if (rating <= 0)
            return;
        int tier = Ringside.Rules.RankTiers.Of(rating);
        TierEmblem.Picture = Artwork.TierEmblem(tier);
        TierText.Localized(Ringside.Rules.RankTiers.Entry(tier));
        RatingText.Localized("ranked.rating", rating);
        // The running season is the same for every player: this game's last word on it.
        SeasonText.ActiveSelf = User.season != null;
        if (User.season is { } standing)
            SeasonText.Localized(standing.Line.Entry, standing.Line.Args);
    }

    public void ShowProfileView(bool localProfile)
    {
        if (showing || shown)
            return;
        showing = true;
        editObject.ActiveSelf = localProfile;
        // The player's own battles are watched again from the menu.
        battlesButton.ActiveSelf = localProfile && SceneManager.ActiveSceneName == GameApp.MainScene;
        if (localProfile && !_listening)
        {
            DroppedFiles.Dropped += PictureDropped;
            _listening = true;
        }
        View.ActiveSelf = true;
        StartTask(Fade(fadeIn: true));
    }

    /// <summary>
    /// Works only on a fully shown view: a tap on the close button during the fade-in does nothing.
    /// </summary>
    public void HideProfileView()
    {
        if (!shown || showing)
            return;
        showing = true;
        StartTask(Fade(fadeIn: false));
    }

    /// <summary>
    /// Shared by both directions. Fading out destroys the view at the end, and the flags are
    /// updated only after the fade has been waited for.
    /// </summary>
    System.Collections.IEnumerator Fade(bool fadeIn)
    {
        yield return View.Fade(FadeSpeed, fadeIn, destroyAtEnd: !fadeIn);
        showing = false;
        shown = fadeIn;
    }

    /// <summary>Changes the picture from the typed path; only the menu changes pictures.</summary>
    public void EditPicture()
    {
        if (SceneManager.ActiveSceneName != GameApp.MainScene)
            return;
        // Spaces go first and then the quotes, so a pasted "/home/me/a.png" with quotes and a
        // trailing space becomes the bare path. Spaces inside the quotes are kept.
        ChoosePicture(picturePathField.Text.Trim().Trim('"'));
    }

    /// <summary>
    /// Of several files dropped together only the first is used; the list must hold at least one.
    /// </summary>
    void PictureDropped(IReadOnlyList<string> paths) => ChoosePicture(paths[0]);

    void ChoosePicture(string path)
    {
        if (path.Length == 0)
        {
            editStatusText.Localized("profile.nopath");
            return;
        }
        if (!File.Exists(path))
        {
            editStatusText.Localized("profile.nofile");
            return;
        }
        bool changed = StaticGeneralManager.ChooseProfilePicture(path, ProfilePic);
        editStatusText.Localized(changed ? "profile.changed" : "profile.notpicture");
    }

    /// <summary>
    /// The event is static and would keep this handler alive, and keep calling it, after its view
    /// is gone.
    /// </summary>
    protected internal override void OnDestroy()
    {
        if (_listening)
            DroppedFiles.Dropped -= PictureDropped;
    }

    /// <summary>
    /// The invariant culture keeps the numbers written the same way whatever the regional settings
    /// of the machine.
    /// </summary>
    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The profile view's template, published as "profiletemplate": a closed view, copied under the canvas for each
    /// profile shown, still to be filled and shown.
    /// </summary>
    public static Node BuildTemplate()
    {
        var theme = Theme.Current;
        var view = new FadingGroup(NodeName) { ActiveSelf = false, Alpha = 0, BlocksTaps = true }.Stretched();
        var handler = new ProfileUIHandler();
        view.Add(new ImageNode("ProfileDim") { Color = theme.Dim }.Stretched());
        var panel = view.Add(Ui.Panel("ProfilePanel", theme.Panel, 24).Centered(820, 540));
        panel.OutlineWidth = 3;
        panel.OutlineColor = theme.Accent;
        panel.Add(Ui.Label("ProfileTitle", "", 34, theme.Accent, bold: true).Localized("profile.title").At(60, 16, 700, 46));
        handler.closeButton = panel.Add(Ui.TextButton("ProfileCloseButton", "X", theme.ButtonSecondary, 22).At(762, 14, 44, 44));
        handler.closeButton.CornerRadius = 22;

        handler.LoadingObject = panel.Add(Ui.Label("LoadingObject", "", 28, theme.TextMuted, bold: true).Localized("profile.loading").At(0, 200, 820, 60));
        var info = panel.Add(new Node("InfoObject") { ActiveSelf = false }.At(0, 70, 820, 470));
        handler.InfoObject = info;
        var frame = info.Add(Ui.Panel("PictureFrame", new Rgba(0, 0, 0, 0.4f), 18).At(40, 10, 200, 200));
        frame.OutlineWidth = 3;
        frame.OutlineColor = theme.Accent;
        handler.ProfilePic = frame.Add(new ImageNode("ProfilePic") { CornerRadius = 14 }.Stretched(8));

        var ranked = info.Add(new Node("RankedObject") { ActiveSelf = false }.At(40, 220, 200, 86));
        handler.RankedObject = ranked;
        handler.TierEmblem = ranked.Add(new ImageNode("TierEmblem") { RaycastTarget = false }.At(0, 0, 62, 62));
        handler.TierText = ranked.Add(Ui.Label("TierText", "", 22, theme.Accent, bold: true, align: TextAlign.Start).At(70, 4, 130, 30));
        handler.RatingText = ranked.Add(Ui.Label("RatingText", "", 17, theme.Text, bold: true, align: TextAlign.Start).At(70, 34, 130, 24));
        handler.SeasonText = ranked.Add(Ui.Label("SeasonText", "", 13, theme.TextMuted, bold: true, align: TextAlign.Start).At(0, 64, 200, 20));
        foreach (var text in new[] { handler.TierText, handler.RatingText, handler.SeasonText })
        {
            text.Wrap = false;
            text.ShrinkToFit = true;
        }

        handler.battlesButton = info.Add(Ui.TextButton("RecentBattlesButton", "", theme.ButtonPrimary, 17).Localized("profile.battles").At(40, 310, 200, 42));
        handler.battlesButton.ActiveSelf = false;
        var name = info.Add(Ui.Label("NameText", "", 34, theme.Text, bold: true, align: TextAlign.Start).At(270, 6, 500, 46));
        name.Wrap = false;
        name.ShrinkToFit = true;
        handler.NameText = name;
        // The player ID is the server's key for an account, not a name: players know each other by name.
        info.Add(Ui.Label("LevelLabel", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("profile.level").At(272, 88, 90, 32));
        // Clear of the label's box: in Arabic the label ends at its right edge while the number starts at its left.
        handler.LevelText = info.Add(Ui.Label("LevelText", "", 30, theme.Accent, bold: true, align: TextAlign.Start).At(372, 84, 100, 40));
        info.Add(new ImageNode("ExpBack") { Color = new Rgba(0, 0, 0, 0.6f), CornerRadius = 11 }.At(272, 132, 500, 22));
        handler.ExpFill = info.Add(new ImageNode("ExpFill") { Color = new Rgba(0.17f, 0.47f, 0.94f), CornerRadius = 11, FillMethod = FillMethod.Horizontal, RaycastTarget = false }.At(272, 132, 500, 22));
        handler.XPValue = info.Add(Ui.Label("XPValue", "", 16, theme.Text, bold: true).At(272, 132, 500, 22));

        (string Entry, string Name)[] rows = [("profile.wins", "WinsText"), ("profile.losses", "LossesValue"), ("profile.cards", "CardsCollectedValue"), ("profile.mostused", "MostUsedCardValue")];
        var values = new TextNode[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = info.Add(Ui.Panel("Row" + rows[i].Name, new Rgba(0, 0, 0, 0.3f), 10).At(272, 168 + i * 44, 500, 38));
            row.Add(Ui.Label("RowLabel", "", 17, theme.TextMuted, bold: true, align: TextAlign.Start).Localized(rows[i].Entry).At(14, 0, 220, 38));
            var value = row.Add(Ui.Label(rows[i].Name, "", 19, theme.Text, bold: true, align: TextAlign.End).At(200, 0, 286, 38));
            value.Wrap = false;
            value.ShrinkToFit = true;
            values[i] = value;
        }
        (handler.WinsText, handler.LossesValue, handler.CardsCollectedValue, handler.MostUsedCardValue) = (values[0], values[1], values[2], values[3]);

        var edit = info.Add(new Node("editObject") { ActiveSelf = false }.At(40, 356, 740, 110));
        handler.editObject = edit;
        edit.Add(Ui.Label("EditHint", "", 16, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("profile.edithint").At(0, 0, 740, 26));
        handler.picturePathField = edit.Add(new InputField("PicturePathField") { Placeholder = "/path/to/picture.png", FontSize = 18, CharacterLimit = 260, Color = new Rgba(0, 0, 0, 0.5f), CornerRadius = 10 }.At(0, 30, 520, 44));
        handler.usePictureButton = edit.Add(Ui.TextButton("UsePictureButton", "", theme.ButtonPrimary, 18).Localized("profile.use").At(536, 30, 204, 44));
        handler.editStatusText = edit.Add(Ui.Label("EditStatusText", "", 15, theme.Text, bold: true, align: TextAlign.Start).At(0, 80, 740, 26));

        // Another player's profile: the ways to keep away from them, in the place the own profile's picture editing takes.
        var safety = info.Add(new Node("safetyObject") { ActiveSelf = false }.At(40, 356, 740, 110));
        handler.safetyObject = safety;
        handler.blockButton = safety.Add(Ui.TextButton("BlockButton", "", theme.ButtonSecondary, 20).Localized("safety.block").At(232, 8, 240, 50));
        handler.reportButton = safety.Add(Ui.TextButton("ReportButton", "", theme.ButtonSecondary, 20).Localized("safety.report").At(492, 8, 240, 50));
        handler.safetyStatusText = safety.Add(Ui.Label("SafetyStatusText", "", 15, theme.Text, bold: true, align: TextAlign.Start).At(232, 64, 500, 40));
        view.AddBehaviour(handler);
        return view;
    }

    // Each copy of the template answers its own buttons.
    protected internal override void Awake()
    {
        closeButton.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(HideProfileView);
        usePictureButton.OnClick.RemoveAllListeners();
        usePictureButton.OnClick.AddListener(EditPicture);
        battlesButton.OnClick.RemoveAllListeners();
        battlesButton.OnClick.AddListener(() => StaticGeneralManager.OpenBattleHistory?.Invoke());
        blockButton.OnClick.RemoveAllListeners();
        blockButton.OnClick.AddListener(ToggleBlock);
        reportButton.OnClick.RemoveAllListeners();
        reportButton.OnClick.AddListener(Report);
    }
}
