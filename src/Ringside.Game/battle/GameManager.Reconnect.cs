using System.Collections;
using System.Numerics;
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

    /// <summary>Each frame of an online battle: a connection that went down starts the way back.</summary>
    void WatchConnection()
    {
        if (battleOver || reconnecting || Client.IsConnected)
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
        GlobalVar.Set<Node?>("attackercard", null);
        ClearCards();
        // Copied into the battle's own state, so whatever holds the state holds the rebuilt one.
        snapshot.ToBattle(LocalSide).CopyTo(Battle);
        remainingCardsOpponent = snapshot.OpponentDeckCount;
        foreach (int p in Battle.DeckOf(LocalSide))
            _cards[LocalSide][Battle.Cards[p].UserId] = CardFrom(Battle.Cards[p]);
        for (int side = 0; side < BattleState.SideCount; side++)
        {
            bool local = side == LocalSide;
            foreach (int p in Battle.HandOf(side))
                NewHandCard(local, CardFrom(Battle.Cards[p]));
            foreach (int p in Battle.TableOf(side))
                SeatOnTable(local, CardFrom(Battle.Cards[p]), Battle.Cards[p].Slot);
        }
        SyncTable(show: true);
        OrganizeCardsInHand(true);
        OrganizeCardsInHand(false);
        RefreshPlayerDeckRemainingCards(true);
        RefreshPlayerDeckRemainingCards(false);
        UpdateTimer(snapshot.TimeLeft, snapshot.TimeMax);
        DisableHandCards();
        Log.Info($"The battle was rebuilt from the server's: turn {Battle.TurnIndex}, phase {Battle.Phase}, local turn {localTurn}.");
        if (!Battle.Started)
        {
            // The opening hand: the draws the server did not get are made now.
            while (DrawCardFromDeck(true, null))
            {
            }
            DisableHandCards();
            return;
        }
        ShowTurnAndPhase();
        // The markers count the attacks left on either side: a relayed attack spends one of the opponent's too.
        if (curPhase == AttackPhase)
        {
            foreach (var c in GetActiveCardsOnField())
                ShowMarkers(c);
        }
        else if (localTurn && curPhase == PlacingPhase)
        {
            EnableHandCards();
        }
        else if (localTurn)
        {
            if (snapshot.DrawsThisTurn == 0)
                DrawCardFromDeck(true, null);
            NextPhase();
        }
    }

    /// <summary>Every card object of both hands and tables goes, and with them what the battle knew of its cards.</summary>
    void ClearCards()
    {
        for (int side = 0; side < BattleState.SideCount; side++)
        {
            foreach (var view in _views[side].Values)
                if (!view.IsDestroyed)
                    view.Destroy();
            _views[side].Clear();
            _cards[side].Clear();
        }
        GlobalVar.Get("odellcards", new List<Node>()).Clear();
        Brakk.Clear();
    }

    /// <summary>A wrestler stands in its slot at once, as it stood when the table was left.</summary>
    void SeatOnTable(bool localPlayer, Card card, int slot)
    {
        var cardObject = NewHandCard(localPlayer, card);
        MakeTableCard(cardObject, localPlayer);
        cardObject.SetParent(SlotsOf(RowOf(localPlayer))[slot]);
        cardObject.Position = Vector2.Zero;
        cardObject.Scale = HandScale;
        cardObject.Child(CardBackName)?.Destroy();
    }

    /// <summary>A card with the numbers the rules hold for it; its name, picture and ability text are the catalogue's.</summary>
    static Card CardFrom(in CardState s)
    {
        var card = new Card(s.CardId) { cardUserID = s.UserId, cardLevel = s.Level, cardSubLevel = s.SubLevel, cardTurns = s.Turns };
        card.SetAttack(s.Attack);
        card.SetDefense(s.Defense);
        card.SetCurAttack(s.CurAttack);
        card.SetCurDefense(s.CurDefense);
        card._cardType = s.Type;
        card.SetAbilityValue(s.AbilityValue);
        return card;
    }
}
