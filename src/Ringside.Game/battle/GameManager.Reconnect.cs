using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// An online battle outlives a dropped connection. The client's loop reconnects by itself; meanwhile the table says
/// so and takes no moves, and the battle's first request on the new connection asks the server for the battle, which
/// comes back as the server's rules have it and the table is rebuilt from. The other player sees a countdown.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>How long the game waits for its battle to come back before giving it up; the server holds it a minute.</summary>
    public const float GiveUpSeconds = 75;

    /// <summary>
    /// From a lost connection until the server's battle arrives. Moves made meanwhile are not sent: the battle that
    /// comes back is the server's, without them.
    /// </summary>
    public bool reconnecting;

    /// <summary>The seconds the server still waits for the opponent while the opponent is away; 0 while it is here.</summary>
    public int opponentAwaySeconds;

    FrameTask? _giveUp;

    /// <summary>
    /// While a battle runs the server speaks every second (the phase timer, or the countdown of an opponent who is
    /// away); this long without a word, the connection is taken for dead even though it still looks open.
    /// </summary>
    public const double ServerSilenceSeconds = 10;

    /// <summary>Each frame of an online battle: a connection that went down, or went silent, starts the way back.</summary>
    void WatchConnection()
    {
        if (battleOver || reconnecting)
            return;
        if (Client.IsConnected && Battle.Started && Client.SinceHeard.TotalSeconds > ServerSilenceSeconds)
            Client.DropConnection($"Nothing heard from the server for {ServerSilenceSeconds:0} s mid-battle");
        if (Client.IsConnected)
            return;
        reconnecting = true;
        Log.Info("The connection to the server was lost mid-battle; reconnecting.");
        Node.GetBehaviour<AutoPlayer>()?.Interrupt();
        DisableHandCards();
        skipButton.Interactable = false;
        ShowInfo("battle.reconnecting");
        // Queued behind whatever waits already, so the battle the server answers with has those moves in it.
        Client.SendMessageTCP(Client.R_PLAYERLOADED());
        _giveUp = StartTask(GiveUpLater());
    }

    IEnumerator GiveUpLater()
    {
        yield return new WaitForSeconds(GiveUpSeconds);
        if (reconnecting)
            EndAway();
    }

    /// <summary>The battle ended while this game was away from it: nothing is credited, as when the opponent leaves.</summary>
    void EndAway()
    {
        if (battleOver)
            return;
        battleOver = true;
        _giveUp?.Stop();
        HideInfo();
        StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.lost.title"), LocalizedText.Text("battle.lost"), GoBackToMenu, GoBackToMenu)
            .ShowMessage(MessageScript.FadeSpeed);
        HoldTableStill();
    }

    /// <summary>The server waits <paramref name="seconds"/> more for the opponent to come back.</summary>
    public void OpponentReconnecting(int seconds)
    {
        if (battleOver)
            return;
        opponentAwaySeconds = seconds;
        if (!reconnecting)
            ShowInfo("battle.opponentreconnecting", seconds);
    }

    public void OpponentBack()
    {
        opponentAwaySeconds = 0;
        if (!reconnecting && !battleOver)
            HideInfo();
    }

    void ShowInfo(string entry, params object[] values)
    {
        infoPanel.ActiveSelf = true;
        infoPanel.Alpha = 1;
        infoText.Localized(entry, values);
    }

    void HideInfo() => infoPanel.ActiveSelf = false;

    /// <summary>
    /// The table becomes the server's battle: both hands, both tables with their numbers and attacks, lifepoints,
    /// decks, turn, phase and timer. The local player then plays on from there: a draw phase of its own draws (unless
    /// it drew already) and moves on, as the server's phase messages would have had it do.
    /// </summary>
    public void RestoreBattle(BattleSnapshot snapshot)
    {
        if (battleOver)
            return;
        _giveUp?.Stop();
        reconnecting = false;
        HideInfo();
        // A set-up still waiting for the go, which was lost with the connection, goes on: the battle runs.
        GlobalVar.Set("matchgo", true);
        AdoptServerTable(snapshot);
        if (!Battle.Started)
        {
            // The opening hand: the draws the server did not get are made now.
            while (DrawCardFromDeck(true, null))
            {
            }
            DisableHandCards();
            return;
        }
        // The table shows the turn, the phase and the attacks left; what entering a draw phase of its own does is done here.
        if (localTurn && curPhase == DrawPhase)
        {
            if (snapshot.DrawsThisTurn == 0)
                DrawCardFromDeck(true, null);
            NextPhase();
        }
    }

    /// <summary>The table becomes the server's, as it stands, with nothing played on from it.</summary>
    void AdoptServerTable(BattleSnapshot snapshot)
    {
        GlobalVar.Set<Node?>("attackercard", null);
        ShowBattle(snapshot.ToBattle(LocalSide), snapshot.OpponentDeckCount);
        LayOutHandsAtOnce();
        UpdateTimer(snapshot.TimeLeft, snapshot.TimeMax);
        Log.Info($"The battle was rebuilt from the server's: turn {Battle.TurnIndex}, phase {Battle.Phase}, local turn {localTurn}.");
    }

    /// <summary>
    /// The server refused a move this table had already made (it lost a race with the phase timer, say): the table
    /// goes back to the server's, and the player sees the rule's dialog where it has one. Moves sent after the
    /// refused one are still on their way, so nothing is played on from here.
    /// </summary>
    public void MoveRefused(string move, string refusal, string reason, BattleSnapshot? table)
    {
        Log.Warning("The server refused the move \"" + move + "\": " + reason);
        if (battleOver || reconnecting || table == null)
            return;
        AdoptServerTable(table);
        if (Enum.TryParse<Refusal>(refusal, out var rule))
            ExplainRefusal(rule);
    }

    /// <summary>The rebuilt hands stand where they stood rather than being dealt again from the decks.</summary>
    void LayOutHandsAtOnce()
    {
        foreach (bool local in new[] { true, false })
        {
            var cards = (local ? playerHand : opponentHand).Children.Where(c => !c.IsDestroyed && c.GetBehaviour<CardUIHandler>() != null).ToList();
            for (int i = 0; i < cards.Count; i++)
            {
                // A deal already under way ends where the card now stands.
                cards[i].Motion.MoveDone = true;
                cards[i].Position = HandPosition(i, cards.Count, local);
                cards[i].Scale = new System.Numerics.Vector2(HandFan.CardScale(local));
            }
        }
    }
}
