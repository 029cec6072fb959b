using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Menu;

/// <summary>
/// The online waiting room and its operations: random matchmaking, inviting a friend, the invitation dialog,
/// accepting and leaving. Any scene opens it with <see cref="Open"/>; it stays hidden until one of the entry
/// operations shows it, and while it exists it receives the server's matchmaking messages.
/// </summary>
public sealed partial class MatchmakingStage : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public MatchmakingStage? instance;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public const string NodeName = "MatchmakingStage";

    public static ref MatchmakingStage? instance => ref S.instance;

    /// <summary>True while the player waits in random matchmaking.</summary>
    public bool matchmakingPN;
    /// <summary>True while the player waits for a match against a friend (after inviting or accepting).</summary>
    public bool matchmakingPAF;

    MenuMessageTarget? _target;
    // Until an opponent is found the room breathes, so a long wait does not look frozen.
    bool _searching;
    // How the room is shown: by the menu's stage transition, or, when null, alone in another scene by showing
    // and hiding itself.
    Action? _show;
    // How the room is left: its LEAVE button's action.
    Action _leave = null!;

    public static MatchmakingStage? Current => instance is { IsAlive: true } ? instance : null;

    // ----- entry operations -----

    public void StartMatchmakingPN()
    {
        if (!OnlineCheck())
            return;
        Show();
        stateText.Localized("online.waiting");
        opponentName.Localized("online.waiting");
        ShowOwnPlayer();
        StartSearching();
        PrepareMatch();
        matchmakingPN = true;
        Client.SendMessageTCP(Client.R_STARTMATCHMAKING(GlobalVar.Get("userid", "dummyid"), "0", "0", ""));
    }

    public void InvitePlayerToMatch(string targetID, string targetName)
    {
        if (!OnlineCheck())
            return;
        Show();
        ShowOwnPlayer();
        stateText.Localized("online.waitingfor", targetName);
        opponentName.Text = RichText.Escape(targetName);
        StartSearching();
        PrepareMatch();
        matchmakingPAF = true;
        Client.SendMessageTCP(Client.R_STARTMATCHMAKING(GlobalVar.Get("userid", "dummyid"), "0", "1", targetID));
        StaticGeneralManager.LoadSpriteFromServerIntoImage(targetID, opponentPicture);
    }

    public void AcceptGameInvitation(string roomid)
    {
        if (!OnlineCheck())
            return;
        Show();
        stateText.Localized("online.starting");
        PrepareMatch();
        MatchSetup.Current = MatchSetup.Current with { Pairing = Pairing.Friend };
        matchmakingPAF = true;
        Client.SendMessageTCP(Client.R_ACCEPTINVITE(roomid));
    }

    /// <summary>Leaves the waiting room and tells the server; the stage hides.</summary>
    public void StopMatchmaking()
    {
        Log.Info("Leaving matchmaking...");
        stateText.Localized("online.waiting");
        matchmakingPN = false;
        matchmakingPAF = false;
        StopSearching();
        Client.SendMessageTCP(Client.R_CANCELMATCHMAKING());
        if (_show == null)
            Node.ActiveSelf = false;
    }

    // ----- server messages -----

    /// <summary>"opponentinfo": <paramref name="opponentPPURL"/> is the reference of the opponent's picture, fetched once.</summary>
    public void FillOpponentInfo(string opponentName, string opponentID, string opponentPPURL)
    {
        StopSearching();
        stateText.Localized("online.found");
        StaticGeneralManager.LoadSpriteFromServerIntoImage(opponentID, opponentPicture, opponentPPURL);
        this.opponentName.Text = RichText.Escape(opponentName);
        GameManager.opponentName = opponentName;
        MatchSetup.Current = MatchSetup.Current with { OpponentId = opponentID };
    }

    /// <summary>"searching": the random queue's window; a late one, after the opponent was found or the room left, changes nothing.</summary>
    public void ShowSearchWindow(int window)
    {
        if (matchmakingPN && _searching)
            stateText.Localized("online.searching", window.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The friend's invitation: Yes joins the match; No and the close button decline it, and the friend is told.</summary>
    public void ShowInvitation(string friendName, string roomID) =>
        StaticGeneralManager.SetupMessage(LocalizedText.Text("online.invite.title"), LocalizedText.Text("online.invite", RichText.Escape(friendName)),
            () => AcceptGameInvitation(roomID), () => DeclineGameInvitation(roomID), () => DeclineGameInvitation(roomID)).ShowMessage(MessageScript.FadeSpeed);

    public static void DeclineGameInvitation(string roomID) => Client.SendMessageTCP(Client.R_DECLINEINVITE(roomID));

    /// <summary>The invited friend said no: the waiting room is left and the player told.</summary>
    public void InvitationDeclined(string friendName)
    {
        if (!matchmakingPAF)
            return;
        _leave();
        StaticGeneralManager.SetupMessage(LocalizedText.Text("online.declined.title"), LocalizedText.Text("online.declined", RichText.Escape(friendName)),
            (MessageScript.OkCallback?)null, null).ShowMessage(MessageScript.FadeSpeed);
    }

    public void StartPN()
    {
        foreach (int kind in DailyObjectives.RandomMatch)
            StaticGeneralManager.IncreaseObjective(kind, 1);
        MatchSetup.Current = MatchSetup.Current with { Pairing = Pairing.Random };
        SceneManager.LoadScene(GameApp.BattleScene);
    }

    public void StartPAF()
    {
        foreach (int kind in DailyObjectives.FriendMatch)
            StaticGeneralManager.IncreaseObjective(kind, 1);
        MatchSetup.Current = MatchSetup.Current with { Pairing = Pairing.Friend };
        SceneManager.LoadScene(GameApp.BattleScene);
    }

    // ----- helpers -----

    static bool OnlineCheck()
    {
        if (GlobalVar.Get("canplayonline", false))
            return true;
        StaticGeneralManager.SetupMessage(LocalizedText.Text("online.offline.title"), LocalizedText.Text("online.offline"),
            (MessageScript.OkCallback?)null, null).ShowMessage(MessageScript.FadeSpeed);
        return false;
    }

    // A battle that ended earlier left "matchgo" true; without this the next online set-up would not wait for the server.
    static void PrepareMatch()
    {
        GlobalVar.Set("beginmatch", false);
        GlobalVar.Set("matchgo", false);
        MatchSetup.Current = MatchSetup.Current with { Online = true, Kind = MatchSetup.OnlineMatch };
    }

    void StartSearching()
    {
        StaticGeneralManager.FillImageFromString("", opponentPicture);
        _searching = true;
    }

    void StopSearching()
    {
        _searching = false;
        versusText.Scale = Vector2.One;
        opponentPicture.Color = Rgba.White;
    }

    protected internal override void Update()
    {
        if (!_searching)
            return;
        float beat = MathF.Sin((float)GameTime.RealTime * 4f);
        versusText.Scale = new Vector2(1f + 0.08f * beat);
        opponentPicture.Color = new Rgba(1, 1, 1, 0.55f + 0.25f * beat);
    }

    void Show()
    {
        if (_show != null)
        {
            _show();
            return;
        }
        Node.ActiveSelf = true;
        Node.SetAsLastSibling();
    }

    void ShowOwnPlayer()
    {
        StaticGeneralManager.FillImageFromString(GlobalVar.Get("userimage", ""), playerPicture);
        playerName.Text = GlobalVar.Get("username", "testuser");
    }

    protected internal override void Awake()
    {
        instance = this;
        _target = new MenuMessageTarget
        {
            InRandomMatchmaking = () => matchmakingPN,
            InFriendMatchmaking = () => matchmakingPAF,
            StartPN = StartPN,
            StartPAF = StartPAF,
            FillOpponentInfo = FillOpponentInfo,
            ShowSearchWindow = ShowSearchWindow,
            ShowInvitation = ShowInvitation,
            InvitationDeclined = InvitationDeclined,
            LoadLeaderboard = _ => Log.Info("The leaderboard arrived; this menu does not show it."),
            LoadFriendRequests = _ => Log.Info("The friend requests arrived; this menu does not show them."),
        };
        QueueHelper.menu = _target;
    }

    protected internal override void OnDestroy()
    {
        if (QueueHelper.menu == _target)
            QueueHelper.menu = null;
        if (instance == this)
            instance = null;
    }
}
