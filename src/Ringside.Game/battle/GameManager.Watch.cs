using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// A battle to show rather than play: its record as the watcher saw it, the names of both sides (side 0 below), and
/// its kind, which chooses the backdrop ("online", "rtc", "specialevent", "specialevent2").
/// </summary>
public sealed record WatchedBattle(WatchRecord Record, string Kind, string Name0, string Name1);

/// <summary>
/// Watching a battle: the table is the same view, driven from a record's moves instead of from input, the computer or
/// the server's battle messages. Each move goes through the rules first (<see cref="WatchRecord.Apply"/>) and then
/// shows as it does in a battle, with its animations and sounds; hands the watcher did not see stay card backs, and
/// nothing is sent, credited or kept.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Set by the screen that opens a replay just before it loads the battle scene; the scene takes it as it starts.</summary>
    public static ref WatchedBattle? battleToWatch => ref S.battleToWatch;

    /// <summary>The battle shown, when this scene watches rather than plays.</summary>
    public WatchedBattle? Watched { get; private set; }

    /// <summary>The table only shows: a replay, or somebody else's battle looked on at.</summary>
    public bool Watching => Watched != null || spectating;

    /// <summary>The replay's controls, set by the scene.</summary>
    public ReplayDirector replayDirector = null!;

    void TakeBattleToWatch()
    {
        Watched = battleToWatch;
        battleToWatch = null;
        TakeFriendToWatch();
    }

    void WatchSetUp()
    {
        var watched = Watched!;
        HidePicture(playerPicture);
        HidePicture(opponentPicture);
        latency.ActiveSelf = false;
        timer.ActiveSelf = false;
        chatButton.ActiveSelf = false;
        emoteButton.ActiveSelf = false;
        muteButton.ActiveSelf = false;
        skipButton.ActiveSelf = false;
        pauseButton.ActiveSelf = false;
        playerNameText.Text = RichText.Escape(watched.Name0);
        opponentNameText.Text = RichText.Escape(watched.Name1);
        ShowBackground(watched.Kind == "rtc" ? "ladder" : watched.Kind);
        StaticGeneralManager.PlayMusic(SoundBank.BattleMusic, true);
        ShowWatchStart();
        replayDirector.Begin();
    }

    /// <summary>The table as the watched battle began: full decks, empty hands and tables.</summary>
    public void ShowWatchStart()
    {
        battleOver = false;
        HideInfo();
        var start = Watched!.Record.Start();
        ShowBattle(start, start.Sides[OpponentSide].DeckCount);
    }

    /// <summary>
    /// One move of the watched battle, by the rules and then on the table; <paramref name="shown"/> is the face of a
    /// card placed from a hidden hand when the move itself brought it. A move the rules refuse changes nothing.
    /// </summary>
    public Refusal ShowMove(BattleAction move, CardState? shown = null)
    {
        if ((uint)move.Side >= BattleState.SideCount)
            return Refusal.NotYourTurn;
        var refusal = move.Kind switch
        {
            ActionKind.Draw => ShowDraw(move),
            ActionKind.Place => ShowPlace(move, shown),
            ActionKind.Attack => ShowAttack(move),
            ActionKind.NextPhase => ShowNextPhase(move.Side),
            _ => ShowStart(move.Side),
        };
        if (refusal != Refusal.None)
            Log.Warning("The watched battle's move " + move + " was refused: " + refusal);
        return refusal;
    }

    Refusal ShowStart(int side)
    {
        var refusal = Battle.Start(side);
        if (refusal == Refusal.None)
            ShowTurnAndPhase();
        return refusal;
    }

    Refusal ShowDraw(in BattleAction move)
    {
        int side = move.Side;
        var refusal = WatchRecord.Apply(Battle, move, Watched!.Record.SideOf(side));
        if (refusal != Refusal.None)
            return refusal;
        bool local = side == LocalSide;
        ref var drawn = ref Battle.Cards[Battle.HandOf(side)[^1]];
        MakeHandCard(local, CardOf(drawn), drawn.IsHidden);
        RefreshPlayerDeckRemainingCards(local);
        OrganizeCardsInHand(local);
        StaticGeneralManager.PlaySound(SoundBank.Card, false);
        return Refusal.None;
    }

    Refusal ShowPlace(in BattleAction move, CardState? shown)
    {
        int side = move.Side;
        bool local = side == LocalSide;
        Node? cardObject;
        if (Battle.Find(Battle.HandOf(side), move.Card) >= 0)
            cardObject = _views[side].GetValueOrDefault(move.Card);
        else if (WatchRecord.FaceOf(Watched!.Record.SideOf(side), move.Card, shown) is { } face && WatchRecord.HasHidden(Battle, side))
            cardObject = UnveilInHand(side, CardOf(face));
        else
            return Refusal.NotInHand;
        if (cardObject == null)
            return Refusal.NotInHand;
        PlaceCardOnField(cardObject, local, move.Other);
        return Battle.Find(Battle.HandOf(side), move.Card) >= 0 ? Refusal.NotInHand : Refusal.None;
    }

    Refusal ShowAttack(in BattleAction move)
    {
        int attacker = Battle.Find(Battle.TableOf(move.Side), move.Card);
        int target = move.Other == -1 ? -1 : Battle.Find(Battle.TableOf(BattleState.Other(move.Side)), move.Other);
        if (attacker < 0 || (move.Other != -1 && target < 0))
            return attacker < 0 ? Refusal.AttackerNotOnTable : Refusal.TargetNotOnTable;
        return AttackCard(ViewOfPlace(attacker), target < 0 ? null : ViewOfPlace(target)) == 0 && Battle.Cards[attacker].Markers > 0
            ? Refusal.NoAttackLeft
            : Refusal.None;
    }

    Refusal ShowNextPhase(int side)
    {
        bool passes = Battle.Phase >= AttackPhase;
        var unswapped = GlobalVar.Get("odellcards", new List<Node>()).ToList();
        var refusal = Battle.NextPhase(side);
        if (refusal != Refusal.None)
            return refusal;
        if (passes)
            ShowTurnPassed(unswapped);
        else if (curPhase == AttackPhase)
            ShowAttackOverlayOnCards(GetActiveCardsOnField());
        ShowTurnAndPhase();
        return Refusal.None;
    }

    /// <summary>
    /// The watched battle is over: by the rules, or (a battle given up by leaving) at its last move with the winner
    /// the record names. Said over the table; the side 0 watcher's own win gets the victory flash.
    /// </summary>
    public void ShowWatchEnd(int winner)
    {
        battleOver = true;
        if (winner == BattleState.NoWinner)
            ShowInfo("watch.end.nowinner");
        else if (spectating)
            ShowInfo("watch.end.wins", RichText.Escape(winner == LocalSide ? Watched!.Name0 : Watched!.Name1));
        else
            ShowInfo(winner == LocalSide ? "watch.end.won" : "watch.end.lost");
        if (winner == LocalSide && !spectating)
            WinEffect();
    }
}
