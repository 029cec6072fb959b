using System.Collections;
using Ringside.Game.Account;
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

    public MenuOverlay friends = null!;
    public ScrollList friendsContent = null!;
    public ScrollList friendsPVPContent = null!;
    public ScrollList requestsContent = null!;
    public InputField friendIDInputField = null!;
    public TextNode ownUsernameText = null!;
    public Node friendsEmptyText = null!, friendsPVPEmptyText = null!, requestsEmptyText = null!;

    // The names of the friends listed, by ID, for the server's answers that name only the ID.
    readonly Dictionary<string, string> _friendNames = new(StringComparer.Ordinal);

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
            };
            target.FriendRequestAnswered = FriendRequestAnswered;
            target.GiftAnswered = GiftAnswered;
            target.LoadLeaderboard = LoadLeaderboard;
            target.LoadOwnRank = LoadOwnRank;
        }
        StartTask(Repeat(AskForFriendRequests, FriendRequestsEvery, FriendRequestsEvery));
    }

    static void AskForFriendRequests()
    {
        if (Client.IsConnected)
            Client.SendMessageTCP(Client.R_GETFRIENDREQUESTS());
    }

    /// <summary>Opens the friends view and asks the server for the newest lists.</summary>
    public void ShowFriends()
    {
        ownUsernameText.Text = "YOUR USERNAME: <color=yellow>" + RichText.Escape(StaticGeneralManager.GetUsername()) + "</color>";
        if (!friends.Show(this))
            return;
        if (!Client.IsConnected)
            return;
        Client.SendMessageTCP(Client.R_GETFRIENDS());
        Client.SendMessageTCP(Client.R_GETFRIENDREQUESTS());
    }

    public void HideFriends() => friends.Hide(this);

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
            gift.FillInfo(friend.Name, friend.Id);
            SetupFriendElementAsGift(gift);
            var pvp = FriendElement.Build(friendsPVPContent.Content, friend.Id);
            pvp.FillInfo(friend.Name, friend.Id);
            SetupFriendElementAsPVP(pvp);
        }
        friendsEmptyText.ActiveSelf = friendsPVPEmptyText.ActiveSelf = entries.Count == 0;
    }

    /// <summary>The request list from a friend requests text; the badge counts its entries.</summary>
    public void LoadFriendRequests(string friendRequests)
    {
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
        foreach (var child in list.Content.Children.ToList())
            child.Destroy();
    }

    public void SetupFriendElementAsGift(FriendElement friend)
    {
        Caption(friend, "GIFT");
        friend.button.OnClick.AddListener(Click);
        friend.button.OnClick.AddListener(() => Confirm("GIFT",
            "ARE YOU SURE YOU WANT TO SEND <color=yellow>200</color> COINS TO <color=red>" + RichText.Escape(friend.friendName) + "</color> ?",
            () => User.SendGiftToFriend(friend.friendID, friend.friendName)));
    }

    public void SetupFriendElementAsFriendRequest(FriendElement friend)
    {
        Caption(friend, "ACCEPT");
        friend.button.Color = new Rgba(0.18f, 0.61f, 0.29f);
        friend.button.OnClick.AddListener(Click);
        friend.button.OnClick.AddListener(() => Confirm("ACCEPT FRIEND REQUEST",
            "ARE YOU SURE YOU WANT TO ACCEPT <color=red>" + RichText.Escape(friend.friendName) + "</color>'S FRIEND REQUEST?",
            () => AcceptFriendRequest(friend)));
        friendRequestsCount++;
    }

    public void SetupFriendElementAsPVP(FriendElement friend)
    {
        Caption(friend, "INVITE");
        friend.button.Color = Theme.Current.ButtonSecondary;
        friend.button.OnClick.AddListener(Click);
        friend.button.OnClick.AddListener(() => Confirm("PLAY A FRIEND",
            "ARE YOU SURE YOU WANT TO PLAY AGAINST <color=red>" + RichText.Escape(friend.friendName) + "</color>?",
            () => InviteFromList(friend)));
    }

    static void Caption(FriendElement friend, string caption) => friend.button.Label!.Text = caption;

    static void Confirm(string title, string content, Action yes) =>
        StaticGeneralManager.SetupMessage(title, content, () => yes(), null, null).ShowMessage(MessageScript.FadeSpeed);

    void AcceptFriendRequest(FriendElement friend)
    {
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo("CONNECTION ERROR", "COULDN'T ACCEPT FRIEND REQUEST \n PLEASE CHECK YOUR INTERNET CONNECTION");
            return;
        }
        Client.SendMessageTCP(Client.R_ACCEPTFRIENDREQUEST(friend.requestID, friend.friendID));
        // The new friend joins the lists once the server has the friendship.
        Client.SendMessageTCP(Client.R_GETFRIENDS());
        StaticGeneralManager.ShowInfo("REQUEST ACCEPTED", "FRIEND REQUEST ACCEPTED");
        friend.Node.Destroy();
    }

    void InviteFromList(FriendElement friend)
    {
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo("CONNECTION ERROR", "COULDN'T INVITE PLAYER TO MATCH \n PLEASE CHECK YOUR INTERNET CONNECTION");
            return;
        }
        HideFriends();
        InvitePlayerToMatch(friend.friendID, friend.friendName);
    }

    /// <summary>Sends a request to the username typed; the server's answer says whether it went.</summary>
    public void SendFriendRequest()
    {
        string target = friendIDInputField.Text;
        if (target.Trim().Length == 0)
        {
            StaticGeneralManager.ShowInfo("ERROR", "PLEASE ENTER YOUR FRIEND'S ID THEN PRESS SEND REQUEST");
            return;
        }
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo("REQUEST NOT SENT", "COULDN'T SEND FRIEND REQUEST \n PLEASE CHECK YOUR INTERNET CONNECTION");
            return;
        }
        Client.SendMessageTCP(Client.R_SENDFRIENDREQUEST(target));
    }

    /// <summary>The server's word on a friend request; only one that went counts for the daily objective.</summary>
    public void FriendRequestAnswered(string targetName, string result)
    {
        string name = "<color=red>" + RichText.Escape(targetName) + "</color>";
        if (result == "sent")
        {
            friendIDInputField.Text = "";
            StaticGeneralManager.ShowInfo("REQUEST SENT", "FRIEND REQUEST SENT");
            StaticGeneralManager.IncreaseObjective(6, 1);
            return;
        }
        StaticGeneralManager.ShowInfo("REQUEST NOT SENT", result switch
        {
            "self" => "THAT IS YOUR OWN USERNAME \n SEND IT TO A FRIEND INSTEAD",
            "friend" => name + " IS ALREADY YOUR FRIEND",
            "waiting" => "YOUR REQUEST TO " + name + " IS ALREADY WAITING FOR AN ANSWER",
            "incoming" => name + " ALREADY SENT YOU A REQUEST \n ACCEPT IT IN YOUR FRIEND REQUESTS",
            _ => "NO PLAYER HAS THE USERNAME " + name + " \n PLEASE CHECK IT AND TRY AGAIN",
        });
    }

    void GiftAnswered(string friendID, string result) =>
        User.GiftAnswered(friendID, _friendNames.GetValueOrDefault(friendID, friendID), result);

    public void CopyIDToClipboard()
    {
        Clipboard.SetText(StaticGeneralManager.GetUsername());
        StaticGeneralManager.ShowInfo("USERNAME COPIED", "USERNAME COPIED TO CLIPBOARD");
    }

    /// <summary>PLAY A FRIEND: a friend is invited from the friends view's match list.</summary>
    public void PlayAFriend() => ShowFriends();
}
