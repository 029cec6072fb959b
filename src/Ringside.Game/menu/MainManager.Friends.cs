using System.Collections;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The friends view: friends to gift and to invite, requests to accept, and requests to send by username.
public sealed partial class MainManager
{
    /// <summary>How often the friend requests are asked for while connected, so the badge shows new ones.</summary>
    public const float FriendRequestsEvery = 10f;

    /// <summary>
    /// The nodes here start as null and must be assigned before the view is shown or a server
    /// answer is loaded.
    /// </summary>
    public MenuOverlay friends = null!;
    public ScrollList friendsContent = null!;
    public ScrollList friendsPVPContent = null!;
    public ScrollList requestsContent = null!;
    /// <summary>
    /// Holds a username, not an ID, despite its name: SendFriendRequest sends its text as the
    /// request's target.
    /// </summary>
    public InputField friendIDInputField = null!;
    public TextNode ownUsernameText = null!;
    public Node friendsEmptyText = null!, friendsPVPEmptyText = null!, requestsEmptyText = null!;

    // The names of the friends listed, by ID, for the server's answers that name only the ID.
    readonly Dictionary<string, string> _friendNames = new(StringComparer.Ordinal);

    /// <summary>
    /// These three read straight through to the overlay, so there is no second copy of its state to
    /// keep in step.
    /// </summary>
    public FadingGroup friendsView => friends.view;
    public bool showingFriends => friends.showing;
    public bool shownFriends => friends.shown;

    /// <summary>Hooks the friends' server messages into the menu's target and keeps the request badge current.</summary>
    void StartFriends()
    {
        if (QueueHelper.menu is { } target)
        {
            target.LoadFriendRequests = LoadFriendRequests;
            target.LoadFriends = LoadFriends;
            target.RefreshAfterServerData = friendsText =>
            {
                RefreshUserMoney();
                LoadFriends(friendsText);
                ShowAdoptedCards();
            };
            target.FriendRequestAnswered = FriendRequestAnswered;
            target.GiftAnswered = GiftAnswered;
            target.LoadLeaderboard = LoadLeaderboard;
            target.LoadOwnRank = LoadOwnRank;
            target.LoadRankedBoard = LoadRankedBoard;
            target.InboxChanged = RefreshPacks;
            target.ShowWatchable = ShowWatchable;
        }
        StartTask(Repeat(AskForFriendRequests, FriendRequestsEvery, FriendRequestsEvery));
    }

    static void AskForFriendRequests()
    {
        // The connection is tested on each run, so the repeating task can go on through a lost
        // connection and resume asking afterwards.
        if (Client.IsConnected)
            Client.SendMessageTCP(Client.R_GETFRIENDREQUESTS());
    }

    /// <summary>Opens the friends view and asks the server for the newest lists.</summary>
    public void ShowFriends()
    {
        ownUsernameText.Localized("friends.username", StaticGeneralManager.GetUsername());
        // When Show returns false nothing is asked of the server.
        if (!friends.Show(this))
            return;
        // Offline, the view still opens and keeps the rows of the last load.
        if (!Client.IsConnected)
            return;
        Client.SendMessageTCP(Client.R_GETFRIENDS());
        Client.SendMessageTCP(Client.R_GETFRIENDREQUESTS());
    }

    public void HideFriends() => friends.Hide(this);

    /// <summary>
    /// The friends whose running battle can be watched ("$"-joined IDs): their entry of the match list says WATCH
    /// instead of inviting them, since they are busy; the others invite again.
    /// </summary>
    public void ShowWatchable(string ids)
    {
        var playing = ids.Split('$', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        foreach (var friend in friendsPVPContent.Content.Children.Select(c => c.GetBehaviour<FriendElement>()).OfType<FriendElement>())
        {
            friend.button.OnClick.RemoveAllListeners();
            if (playing.Contains(friend.friendID))
                SetupFriendElementAsWatch(friend);
            else
                SetupFriendElementAsPVP(friend);
        }
    }

    void SetupFriendElementAsWatch(FriendElement friend)
    {
        friend.button.Localized("friends.watch");
        friend.button.Color = Theme.Current.ButtonPrimary;
        friend.button.OnClick.AddListener(Click);
        friend.button.OnClick.AddListener(() => WatchFriend(friend));
    }

    /// <summary>WATCH: the battle scene opens as an onlooker of the friend's battle, which it asks the server for.</summary>
    void WatchFriend(FriendElement friend)
    {
        HideFriends();
        GameManager.friendToWatch = (friend.friendID, friend.friendName);
        MatchSetup.Current = MatchSetup.Current with { Online = false };
        SceneManager.LoadSceneAsync(GameApp.BattleScene);
    }

    /// <summary>The gift and match lists from a friends text, in its order.</summary>
    public void LoadFriends(string friendsText)
    {
        var entries = SocialLists.Friends(friendsText);
        Clear(friendsContent);
        Clear(friendsPVPContent);
        _friendNames.Clear();
        foreach (var friend in entries)
        {
            _friendNames[friend.Id] = friend.Name;
            var gift = FriendElement.Build(friendsContent.Content, friend.Id);
            gift.FillInfo(friend.Name, friend.Id, friend.Image);
            SetupFriendElementAsGift(gift);
            var pvp = FriendElement.Build(friendsPVPContent.Content, friend.Id);
            pvp.FillInfo(friend.Name, friend.Id, friend.Image);
            SetupFriendElementAsPVP(pvp);
        }
        friendsEmptyText.ActiveSelf = friendsPVPEmptyText.ActiveSelf = entries.Count == 0;
        if (entries.Count > 0 && Client.IsConnected)
            Client.SendMessageTCP(Client.R_GETWATCHABLE());
    }

    /// <summary>The request list from a friend requests text; the badge counts its entries.</summary>
    public void LoadFriendRequests(string friendRequests)
    {
        // Must be zeroed before the loop, since SetupFriendElementAsFriendRequest adds one per
        // row: three requests take it from 0 to 3, and a reload without the reset would give 6.
        friendRequestsCount = 0;
        Clear(requestsContent);
        foreach (var request in SocialLists.FriendRequests(friendRequests))
        {
            var entry = FriendElement.Build(requestsContent.Content, request.SenderId);
            entry.FillInfo(request.SenderName, request.SenderId);
            entry.requestID = request.RequestId;
            SetupFriendElementAsFriendRequest(entry);
        }
        requestsEmptyText.ActiveSelf = friendRequestsCount == 0;
        if (friendRequestsCount > 0)
            Log.Info("Finished loading requests.");
    }

    static void Clear(ScrollList list)
    {
        // Walks a copy, so destroying a child cannot disturb the loop if that changes the list of
        // children.
        foreach (var child in list.Content.Children.ToList())
            child.Destroy();
    }

    public void SetupFriendElementAsGift(FriendElement friend)
    {
        friend.button.Localized("friends.gift");
        friend.button.OnClick.AddListener(Click);
        // The name and ID are read from the row when the button or Yes is pressed, not now, so
        // later changes to the row count.
        friend.button.OnClick.AddListener(() => Confirm(LocalizedText.Text("friends.gift"), LocalizedText.Text("friends.gift.confirm", friend.friendName),
            () => User.SendGiftToFriend(friend.friendID, friend.friendName)));
    }

    public void SetupFriendElementAsFriendRequest(FriendElement friend)
    {
        friend.button.Localized("friends.accept");
        friend.button.Color = new Rgba(0.18f, 0.61f, 0.29f);
        friend.button.OnClick.AddListener(Click);
        friend.button.OnClick.AddListener(() => Confirm(LocalizedText.Text("friends.accept.title"), LocalizedText.Text("friends.accept.confirm", friend.friendName),
            () => AcceptFriendRequest(friend)));
        // Has a side effect beyond the button: call it once per row, or the badge and the empty
        // text go wrong.
        friendRequestsCount++;
    }

    public void SetupFriendElementAsPVP(FriendElement friend)
    {
        friend.button.Localized("friends.invite");
        friend.button.Color = Theme.Current.ButtonSecondary;
        friend.button.OnClick.AddListener(Click);
        friend.button.OnClick.AddListener(() => Confirm(LocalizedText.Text("friends.invite.title"), LocalizedText.Text("friends.invite.confirm", friend.friendName),
            () => InviteFromList(friend)));
    }

    /// <summary>
    /// The lambda is needed because an Action does not convert to the dialog's own callback type.
    /// </summary>
    static void Confirm(string title, string content, Action yes) =>
        StaticGeneralManager.SetupMessage(title, content, () => yes(), null, null).ShowMessage(MessageScript.FadeSpeed);

    void AcceptFriendRequest(FriendElement friend)
    {
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.error.title"), LocalizedText.Text("friends.accept.offline"));
            return;
        }
        Client.SendMessageTCP(Client.R_ACCEPTFRIENDREQUEST(friend.requestID, friend.friendID));
        // The new friend joins the lists once the server has the friendship.
        Client.SendMessageTCP(Client.R_GETFRIENDS());
        StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.accepted.title"), LocalizedText.Text("friends.accepted"));
        // The row goes at once, without waiting for the server's answer; the next
        // LoadFriendRequests rebuilds the list from the server's text.
        friend.Node.Destroy();
    }

    void InviteFromList(FriendElement friend)
    {
        // Checked before hiding, so a failed invite leaves the player in the friends view.
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.error.title"), LocalizedText.Text("friends.invite.offline"));
            return;
        }
        HideFriends();
        InvitePlayerToMatch(friend.friendID, friend.friendName);
    }

    /// <summary>Sends a request to the username typed; the server's answer says whether it went.</summary>
    public void SendFriendRequest()
    {
        string target = friendIDInputField.Text;
        // Spaces alone count as empty; this is tested before the connection, so an empty name gets
        // its own message even offline.
        if (target.Trim().Length == 0)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.empty.title"), LocalizedText.Text("friends.empty"));
            return;
        }
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.notsent.title"), LocalizedText.Text("friends.notsent.offline"));
            return;
        }
        Client.SendMessageTCP(Client.R_SENDFRIENDREQUEST(target));
    }

    /// <summary>The server's word on a friend request; only one that went counts for the daily objective.</summary>
    public void FriendRequestAnswered(string targetName, string result)
    {
        if (result == "sent")
        {
            friendIDInputField.Text = "";
            StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.sent.title"), LocalizedText.Text("friends.sent"));
            StaticGeneralManager.IncreaseObjective(6, 1);
            return;
        }
        string reason = result switch
        {
            "self" or "friend" or "waiting" or "incoming" or "toomany" or "full" => result,
            _ => "unknown",
        };
        StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.notsent.title"), LocalizedText.Text("friends.notsent." + reason, targetName));
    }

    /// <summary>
    /// Falls back to the ID itself when the friend is not in the last loaded list.
    /// </summary>
    void GiftAnswered(string friendID, string result) =>
        User.GiftAnswered(friendID, _friendNames.GetValueOrDefault(friendID, friendID), result);

    public void CopyIDToClipboard()
    {
        // Copies the username, which is what another player types to send a request.
        Clipboard.SetText(StaticGeneralManager.GetUsername());
        StaticGeneralManager.ShowInfo(LocalizedText.Text("friends.copied.title"), LocalizedText.Text("friends.copied"));
    }

    /// <summary>PLAY A FRIEND: a friend is invited from the friends view's match list.</summary>
    public void PlayAFriend() => ShowFriends();
}
