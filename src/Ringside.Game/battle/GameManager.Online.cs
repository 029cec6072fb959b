using Ringside.Rules;
using System.Collections;
using System.Net.NetworkInformation;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>What the battle says to the server and what it does with the server's battle messages.</summary>
public sealed partial class GameManager
{
    Ping? _ping;

    IEnumerator OnlineSetUp()
    {
        StaticGeneralManager.PlayMusic(SoundBank.BattleMusic, false);
        // The server holds the deck and deals it in its own order: here it is only as many cards as the deck holds.
        HideDeck(DeckForBattle().Count);
        latency.ActiveSelf = true;
        timer.ActiveSelf = true;
        chatButton.ActiveSelf = true;
        LatencyChecker();
        playerPicture.ActiveSelf = true;
        opponentPicture.ActiveSelf = true;
        OpensProfile(opponentPicture, () => MatchSetup.Current.OpponentId);
        OpensProfile(playerPicture, () => GlobalVar.Get("userid", ""));
        if (opponentName.Length > 0)
            opponentNameText.Text = RichText.Escape(opponentName);
        ShowBackground("online");
        ShowInfo("online.waiting");
        Client.UrgentReconnect = true;
        Client.SendMessageTCP(Client.R_PLAYERLOADED());
        yield return new WaitUntil(() => GlobalVar.Get("matchgo", false));
        ShowPlayerPicture(playerPicture, GlobalVar.Get("userimage", ""));
        Client.SendMessageTCP(Client.R_GETOPPONENTPP());
        if (!reconnecting)
            HideInfo();
        for (int i = 0; i < initialNumberOfCards; i++)
        {
            StaticGeneralManager.SuperInvoke(() =>
            {
                // Away, the deal waits: the battle that comes back brings the rest of the opening hand.
                if (!IsAlive || reconnecting)
                    return;
                DrawCardFromDeck(true, null);
                DisableHandCards();
            }, initialCardDrawInterval * i, false);
        }
    }

    /// <summary>
    /// A player's picture opens that player's profile, which the server sends: a click, then the button rests for
    /// 3 seconds, so waiting for the answer does not ask again.
    /// </summary>
    void OpensProfile(Button picture, Func<string> playerId) =>
        picture.OnClick.AddListener(() =>
        {
            Click();
            picture.Interactable = false;
            StaticGeneralManager.SuperInvoke(() =>
            {
                if (!picture.IsDestroyed)
                    picture.Interactable = true;
            }, ProfileButtonRest, false);
            StaticGeneralManager.RequestProfileOfUser(playerId());
        });

    const float ProfileButtonRest = 3f;

    /// <summary>A player's picture in place of the initial on the life panel.</summary>
    static void ShowPlayerPicture(Button picture, string base64)
    {
        StaticGeneralManager.FillImageFromString(base64, picture);
        RevealPicture(picture);
    }

    /// <summary>The opponent's picture, named by its reference: asked of the server unless this run holds it already.</summary>
    static void ShowOpponentPicture(Button picture, string reference)
    {
        StaticGeneralManager.LoadSpriteFromServerIntoImage(MatchSetup.Current.OpponentId, picture, reference);
        RevealPicture(picture);
    }

    static void RevealPicture(Button picture)
    {
        picture.Color = Rgba.White;
        if (picture.Find("Initial") is { } initial)
            initial.ActiveSelf = false;
    }

    void RequestNextPhase() => SendMove(Client.R_REQUESTNEXTPHASE());

    void SendDrawCard() => SendMove(Client.R_DRAWCARD());

    void SendPlaceCard(Card card, int slot)
    {
        SendMove(Client.R_PLACECARD(card.cardUserID, slot));
        User.cardUsages[card.cardID] = User.cardUsages.GetValueOrDefault(card.cardID) + 1;
        User.SaveCardUsages();
    }

    void SendAttackCard(Card attacker, Card? target) =>
        SendMove(Client.R_ATTACKCARD(attacker.cardUserID, target?.cardUserID ?? -1));

    // A move made while the connection is down is not sent; the battle that comes back from the server undoes it.
    void SendMove(string frame)
    {
        if (!reconnecting)
            Client.SendMessageTCP(frame);
    }

    void SendWon() => Client.SendMessageTCP(Client.R_WON());

    void CancelMatchmaking() => Client.SendMessageTCP(Client.R_CANCELMATCHMAKING());

    public void EnsureAlive()
    {
        try
        {
            if (Client.IsConnected)
                Client.SendMessageTCP(Client.R_IAMALIVE());
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't send IAMALIVE. \n Exception: " + e.Message);
        }
    }

    /// <summary>One echo probe to the server at a time; its round trip is shown, then another a second later.</summary>
    public void LatencyChecker()
    {
        if (_ping != null)
            return;
        _ping = new Ping();
        Probe();
    }

    async void Probe()
    {
        if (_ping == null)
            return;
        long ms;
        try
        {
            var reply = await _ping.SendPingAsync(Client.serverIP, 1000);
            ms = reply.Status == IPStatus.Success ? reply.RoundtripTime : 999;
        }
        // An async void probe that throws ends the process, so every way a ping can fail counts as no answer.
        catch (Exception e) when (e is PingException or InvalidOperationException or System.Net.Sockets.SocketException
            or ArgumentException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            ms = 999;
        }
        // The probe finishes on a pool thread; the game is touched only from the main thread.
        MainThread.Post(() =>
        {
            if (!IsAlive)
                return;
            GlobalVar.Set("latency", (int)ms);
            UpdateLatency();
            StaticGeneralManager.SuperInvoke(() => { if (IsAlive) Probe(); }, 1f, false);
        });
    }

    // ----- the server's battle messages -----

    /// <summary>Hands the message pump this battle's operations for the server's battle messages.</summary>
    /// <summary>The request name of the server's own credit of an online battle's coins.</summary>
    public const string OnlineBattleCredit = "battleend";

    // True once the server's credit of this battle was adopted: the end dialog then shows the coins without adding them again.
    bool _serverPaid;

    void RegisterWithMessagePump()
    {
        // The server pays as its rules end the battle; on a busy machine its answer may be here before this side's end.
        User.ChangeAnswered[OnlineBattleCredit] = _ => _serverPaid = true;
        QueueHelper.battle = new BattleMessageTarget
        {
            ShowOpponentPicture = reference => ShowOpponentPicture(opponentPicture, reference),
            CardDealt = CardDealt,
            OpponentDrewCard = OpponentDrewCard,
            FindOpponentFieldCard = id => CardObjects(opponentCardsOnField).FirstOrDefault(c => c.cardUserID == id),
            FindLocalFieldCard = id => CardObjects(playerCardsOnField).FirstOrDefault(c => c.cardUserID == id),
            PlaceOpponentCardOnField = PlaceOpponentCard,
            AttackCard = (attacker, target) => AttackCard(
                attacker == null ? null : ObjectOf(opponentCardsOnField, attacker),
                target == null ? null : ObjectOf(playerCardsOnField, target)),
            SetLocalTurn = FollowServerTurn,
            ApplyPhase = ApplyPhase,
            SwitchTurn = SwitchTurn,
            UpdateTimer = UpdateTimer,
            AddChatMessage = AddChatMessage,
            ShowEmote = ShowEmote,
            OpponentDC = OpponentDC,
            BattleEnd = BattleEnd,
            OpponentReconnecting = OpponentReconnecting,
            OpponentBack = OpponentBack,
            RestoreBattle = RestoreBattle,
            MoveRefused = MoveRefused,
            Spectators = ShowSpectators,
            WatchAnswered = WatchAnswered,
            WatchStarted = WatchStarted,
            WatchMoved = WatchMoved,
            WatchEnded = WatchEnded,
            WatchEmoted = WatchEmoted,
            WatchedPlayerAway = WatchedPlayerAway,
            WatchedPlayerBack = WatchedPlayerBack,
        };
    }

    /// <summary>
    /// The server's rules ended the battle. The same attack normally ended it here already; if this side saw it
    /// otherwise, the server's word settles it, so this battle still reaches its end dialog.
    /// </summary>
    public void BattleEnd(bool localWon)
    {
        if (battleOver)
            return;
        if (localWon)
            DamageOpponent(Math.Max(opponentHP, 1));
        else
            DamageLocalPlayer(Math.Max(playerHP, 1));
    }

    /// <summary>The local side's deck becomes this many cards the server has yet to name.</summary>
    void HideDeck(int count)
    {
        Battle.Restore(new BattleChange.ReplaceDeck(LocalSide, []));
        Battle.Restore(new BattleChange.AddHidden(LocalSide, count, ToHand: false));
    }

    /// <summary>
    /// The server named the card of the local player's draw: it takes the place the draw held in the hand, and the
    /// deck shows the server's count.
    /// </summary>
    public void CardDealt(Card card, int deckRemaining)
    {
        Battle.Restore(new BattleChange.Unveil(LocalSide, StateOf(card)));
        var cardObject = MakeHandCard(true, card);
        cardObject.Interactable = localTurn && curPhase == PlacingPhase;
        if (Battle.Sides[LocalSide].DeckCount != deckRemaining)
            HideDeck(deckRemaining);
        RefreshPlayerDeckRemainingCards(true);
        OrganizeCardsInHand(true);
        StaticGeneralManager.PlaySound(SoundBank.Card, false);
    }

    /// <summary>The opponent drew: a card back joins its hand, and its deck shows the server's count.</summary>
    public void OpponentDrewCard(int deckRemaining)
    {
        remainingCardsOpponent = deckRemaining;
        Battle.Restore(new BattleChange.AddHidden(OpponentSide, 1, ToHand: true));
        var hand = Battle.HandOf(OpponentSide);
        MakeHandCard(false, new Card { cardUserID = Battle.Cards[hand[^1]].UserId });
        RefreshPlayerDeckRemainingCards(false);
        OrganizeCardsInHand(false);
        StaticGeneralManager.PlaySound(SoundBank.Card, false);
        Log.Info("The opponent drew a card; " + deckRemaining + " left in its deck.");
    }

    /// <summary>
    /// The opponent placed a card the server now shows: one of the card backs in its hand turns into it and is
    /// placed by the rules, in the slot the server names for a move card.
    /// </summary>
    public void PlaceOpponentCard(Card card, int slot) => PlaceCardOnField(UnveilInHand(OpponentSide, card), false, slot);

    /// <summary>One of the card backs in a side's hand turns into the card now shown, by the rules' and on the table.</summary>
    Node UnveilInHand(int side, Card card)
    {
        int hidden = -1;
        foreach (int p in Battle.HandOf(side))
        {
            if (Battle.Cards[p].IsHidden)
            {
                hidden = p;
                break;
            }
        }
        if (hidden >= 0 && _views[side].Remove(Battle.Cards[hidden].UserId, out var back))
        {
            _cards[side].Remove(Battle.Cards[hidden].UserId);
            Battle.Restore(new BattleChange.Unveil(side, StateOf(card)));
            ViewOf(back).Init(card);
            Register(side, card, back);
            return back;
        }
        // A hand that lost count of its backs still shows the card placed.
        Battle.Restore(new BattleChange.Unveil(side, StateOf(card)));
        return MakeHandCard(side == LocalSide, card);
    }

    void UnregisterFromMessagePump()
    {
        if (QueueHelper.battle != null && instance == this)
        {
            QueueHelper.battle = null;
            Client.UrgentReconnect = false;
        }
    }

    static IEnumerable<Card> CardObjects(IEnumerable<Node> objects) =>
        objects.Where(o => !o.IsDestroyed && o.GetBehaviour<CardUIHandler>() != null).Select(CardOf);

    static Node? ObjectOf(IEnumerable<Node> objects, Card card) =>
        objects.FirstOrDefault(o => !o.IsDestroyed && o.GetBehaviour<CardUIHandler>()?.card == card);
}
