using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Protocol;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// Looking on at a friend's running battle: the server sends the battle so far, then every public move a few seconds
/// behind the players; the table shows them as a replay does, both hands as card backs. The chat is read, not written,
/// and LEAVE goes back to the menu at any time.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The friend whose battle to watch, set by the friends view just before it loads the battle scene; taken as the scene starts.</summary>
    public static ref (string Id, string Name)? friendToWatch => ref S.friendToWatch;

    /// <summary>Watching somebody else's running battle, rather than a replay of one's own.</summary>
    public bool spectating;

    /// <summary>The onlooker's controls (who is watched, LEAVE), set by the scene.</summary>
    public Node spectatorControls = null!;
    public TextNode spectatorTitle = null!;
    /// <summary>How many watch the battle, for its players and onlookers alike.</summary>
    public TextNode spectatorsText = null!;

    (string Id, string Name) _friend;

    // The server lets each second's moves go to onlookers together; they are shown a beat apart, as they were played.
    readonly Queue<(BattleAction Move, CardState? Shown)> _liveMoves = new();
    int? _liveEnd;
    float _liveWait;
    const float LiveBeat = 0.3f;
    // Further behind than this, moves are shown at once to catch up.
    const int MostBehind = 8;

    void TakeFriendToWatch()
    {
        if (friendToWatch is not { } friend)
            return;
        friendToWatch = null;
        _friend = friend;
        spectating = true;
    }

    void SpectateSetUp()
    {
        HidePicture(playerPicture);
        HidePicture(opponentPicture);
        latency.ActiveSelf = false;
        skipButton.ActiveSelf = false;
        pauseButton.ActiveSelf = false;
        chatInput.ActiveSelf = false;
        chatSendButton.ActiveSelf = false;
        // An onlooker has no seat to send an emote from.
        emoteButton.ActiveSelf = false;
        spectatorControls.ActiveSelf = true;
        spectatorTitle.Localized("watch.watching", RichText.Escape(_friend.Name));
        // Neither deck is the onlooker's own.
        if (world.FindDescendant("PlayerDeckCaption") is TextNode deckCaption)
            deckCaption.Localized("watch.deck");
        ShowBackground(WatchedOnline);
        StaticGeneralManager.PlayMusic(SoundBank.BattleMusic, false);
        ShowInfo("watch.waiting");
        Client.SendMessageTCP(Client.R_WATCHBATTLE(_friend.Id));
    }

    /// <summary>The kind of a watched online battle, which chooses its backdrop.</summary>
    public const string WatchedOnline = "online";

    /// <summary>"watchresult": anything but "watching" means there is nothing to watch, and the onlooker is told why.</summary>
    void WatchAnswered(string result)
    {
        if (result == "watching" || battleOver)
            return;
        battleOver = true;
        string entry = result is "full" or "notfriend" ? "watch.refused." + result : "watch.refused.notplaying";
        StaticGeneralManager.SetupMessage(LocalizedText.Text("watch.refused.title"), LocalizedText.Text(entry), LeaveWatching, LeaveWatching)
            .ShowMessage(MessageScript.FadeSpeed);
    }

    /// <summary>"watchstart": the battle so far, played at once onto the table; the moves after it come one by one.</summary>
    void WatchStarted(WireMessage m)
    {
        try
        {
            var record = WatchRecord.Parse(key => m.TryGetValue(key, out var value) ? value : null);
            Watched = new WatchedBattle(record, WatchedOnline, m.TryGetValue("name0", out var host) ? host : "", m.TryGetValue("name1", out var guest) ? guest : "");
        }
        catch (FormatException e)
        {
            Log.Warning("Couldn't read the watched battle. \n Exception: " + e.Message);
            return;
        }
        playerNameText.Text = RichText.Escape(Watched.Name0);
        opponentNameText.Text = RichText.Escape(Watched.Name1);
        ShowWatchStart();
        foreach (var move in Watched.Record.Moves)
            ShowMove(move);
    }

    /// <summary>"watchmove": one public move of the running battle, with the placed card's face for a placement.</summary>
    void WatchMoved(BattleAction move, Card? shown)
    {
        if (Watched != null)
            _liveMoves.Enqueue((move, shown == null ? null : StateOf(shown)));
    }

    /// <summary>"watchend": the room ended the battle; a battle given up by leaving ends here, after its last moves, with its winner.</summary>
    void WatchEnded(int winner)
    {
        if (Watched != null)
            _liveEnd = winner;
    }

    /// <summary>An emote of the watched battle, by the panel of its sender's side: the host's is the lower one.</summary>
    void WatchEmoted(string emote, int side) => ShowEmote(emote, local: side == 0);

    /// <summary>Each frame of an onlooker: the next move that arrived, a beat after the one before.</summary>
    void PlayLiveMoves()
    {
        _liveWait -= GameTime.DeltaTime;
        while (_liveMoves.Count > 0 && !battleOver && (_liveWait <= 0 || _liveMoves.Count > MostBehind))
        {
            var (move, shown) = _liveMoves.Dequeue();
            ShowMove(move, shown);
            _liveWait = move.Kind == ActionKind.Draw ? LiveBeat / 2 : LiveBeat;
        }
        if (_liveMoves.Count == 0 && _liveEnd is { } winner && !battleOver)
            ShowWatchEnd(winner);
    }

    /// <summary>"watchaway": a watched player dropped; the onlooker sees the countdown the other player sees, under the away player's name.</summary>
    void WatchedPlayerAway(int side, int seconds)
    {
        if (Watched == null || battleOver)
            return;
        ShowInfo("watch.away", side == 0 ? Watched.Name0 : Watched.Name1, seconds);
    }

    /// <summary>"watchback": the player is back and the battle goes on.</summary>
    void WatchedPlayerBack()
    {
        if (Watched != null && !battleOver)
            HideInfo();
    }

    /// <summary>"spectators": how many watch now, shown to the players and to the onlookers.</summary>
    public void ShowSpectators(int count)
    {
        spectatorsText.ActiveSelf = count > 0;
        spectatorsText.Localized("watch.count", count);
    }

    /// <summary>LEAVE: the server stops sending the battle, and the menu comes back.</summary>
    public void LeaveWatching()
    {
        Client.SendMessageTCP(Client.R_STOPWATCHING());
        SceneManager.LoadSceneAsync(GameApp.MainScene);
    }
}
