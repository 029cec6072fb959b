using Ringside.Rules;
using System.Collections;
using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

public sealed partial class GameManager
{
    public const string CardBackName = "cardBackImage";
    public const string AttackOverlaysName = "attackOverlays";
    static readonly Rgba UnclickableTint = new(0.7f, 0.7f, 0.7f, 1f);
    static readonly Vector2 HandScale = new(0.8f);

    FrameTask? _fullViewFade;
    FrameTask? _shake;

    /// <summary>
    /// Draws one card into a hand, by the rules: a random card of the side's deck, or the card the caller names.
    /// Online the local player's draw asks the server, which deals the card (<see cref="CardDealt"/>); the opponent's
    /// draws come face down from the server (<see cref="OpponentDrewCard"/>). True when a card was drawn.
    /// </summary>
    public bool DrawCardFromDeck(bool localPlayer, Card? CardToDraw)
    {
        if (localPlayer && !localTurn && !Online)
            return false;
        int side = SideOf(localPlayer);
        if (Online && localPlayer && CardToDraw == null)
            return AskForCard();
        Card card;
        if (CardToDraw != null)
        {
            card = CardToDraw;
            var taken = new HashSet<int>(_cards[side].Keys);
            MakeIdUnique(card, taken);
            Battle.Restore(new BattleChange.Reveal(side, StateOf(card)));
        }
        else
        {
            if (Online && !localPlayer)
                return false;
            // Asked before the position is chosen, so the dice are rolled only for a draw that happens;
            // the draw at a position in the deck then cannot be refused.
            int count = Battle.Sides[side].DeckCount;
            if (count < 1 || Battle.MayDraw(side) != Refusal.None)
                return false;
            card = TakeFromDeck(side, Dice.Range(0, count));
        }
        ShowDrawn(localPlayer, card);
        return true;
    }

    /// <summary>An offline draw of a card already chosen (the rules' computer turn chose it with the battle's dice).</summary>
    public bool DrawChosenCard(bool localPlayer, int userId)
    {
        int side = SideOf(localPlayer);
        int index = Battle.DeckOf(side).IndexOf(Battle.Find(Battle.DeckOf(side), userId));
        if (Online || index < 0 || Battle.MayDraw(side) != Refusal.None)
            return false;
        ShowDrawn(localPlayer, TakeFromDeck(side, index));
        return true;
    }

    /// <summary>The rules draw the card at a position of the side's deck, which then cannot be refused.</summary>
    Card TakeFromDeck(int side, int index)
    {
        int place = Battle.DeckOf(side)[index];
        Battle.DrawAt(side, index);
        return _cards[side][Battle.Cards[place].UserId];
    }

    void ShowDrawn(bool localPlayer, Card card)
    {
        MakeHandCard(localPlayer, card);
        RefreshPlayerDeckRemainingCards(localPlayer);
        OrganizeCardsInHand(localPlayer);
        StaticGeneralManager.PlaySound(SoundBank.Card, false);
    }

    /// <summary>
    /// An online draw of the local player: the rules take the deck's next card, whose face only the server knows,
    /// into the hand, and the server is asked for it.
    /// </summary>
    bool AskForCard()
    {
        if (Battle.DrawAt(LocalSide, 0) != Refusal.None)
            return false;
        SendDrawCard();
        RefreshPlayerDeckRemainingCards(true);
        return true;
    }

    /// <summary>
    /// A card object in a hand, where the side's deck stands: the local player's takes the hand gestures, the
    /// opponent's shows its back, and so does a <paramref name="faceDown"/> one of either side.
    /// </summary>
    Button MakeHandCard(bool localPlayer, Card card, bool faceDown = false)
    {
        var hand = localPlayer ? playerHand : opponentHand;
        var cardObject = cardTemplate.Instantiate<Button>(hand);
        cardObject.DisabledTint = UnclickableTint;
        cardObject.Rotation = 0;
        cardObject.WorldPosition = (localPlayer ? (Node)playerDeck : opponentDeck).WorldPosition;
        cardObject.Scale = new Vector2(0.5f);
        cardObject.OnClick.AddListener(() => ShowFullCardView(cardObject));
        // A watched hand is never played from; a card its watcher has not seen shows its back, on either side.
        if (localPlayer && !Watching)
            cardObject.AddBehaviour(new BattleCard());
        if (!localPlayer || faceDown)
        {
            var back = cardBackTemplate.Instantiate(cardObject);
            back.Name = CardBackName;
        }
        ViewOf(cardObject).Init(card);
        Register(SideOf(localPlayer), card, cardObject);
        return cardObject;
    }

    /// <summary>A wrestler's card object becomes a table card: out of the hand gestures, or (the opponent's) a target to click.</summary>
    void SetUpTableCard(Node cardObject, bool localPlayer)
    {
        if (localPlayer)
        {
            if (cardObject.GetBehaviour<BattleCard>() is { } input)
                input.LeaveHand();
            cardObject.SetPivot(new Vector2(0.5f));
        }
        else if (cardObject is Button b && !Watching)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => SelectAttackTarget(cardObject));
        }
        cardObject.Add(new Node(AttackOverlaysName)).Stretch();
    }

    /// <summary>The local deck's button: draw instead of waiting, then go on to the next phase.</summary>
    public void DrawCardFromDeckThroughUI()
    {
        if (!localTurn || Watching)
            return;
        if (!DrawCardFromDeck(true, null))
            ExplainRefusal(Refusal.DeckEmpty);
        if (localTurn)
        {
            playerDeck.Interactable = false;
            NextPhase();
        }
    }

    Node RowOf(bool localPlayer) => localPlayer ? playerRow : opponentRow;

    static IReadOnlyList<Node> SlotsOf(Node row) => row.Children.Where(c => c.Name.StartsWith("Slot", StringComparison.Ordinal)).ToList();

    /// <summary>The wrestler card object in a slot, or null when the slot is empty.</summary>
    public static Node? WrestlerIn(Node slot) =>
        slot.Children.FirstOrDefault(c => !c.IsDestroyed && c.GetBehaviour<CardUIHandler>() is { } v && CardType.IsWrestler(v.card._cardType));

    /// <summary>Number of the slot holding a card object on the table, or -1.</summary>
    public int SlotIndexOf(Node cardObject)
    {
        int place = PlaceOf(cardObject);
        return place < 0 ? -1 : Battle.Cards[place].Slot;
    }

    /// <summary>
    /// Places a hand card by the rules: a wrestler into the first free slot, a move or manager card onto one of
    /// the side's wrestlers (nearest the pointer for the local player, <paramref name="slot"/> for the opponent).
    /// A refused placement leaves the card in the hand, with a dialog for the local player.
    /// </summary>
    public void PlaceCardOnField(Node cardToPlace, bool localPlayer, int slot)
    {
        if (localPlayer && !localTurn && !Online)
            return;
        int side = SideOf(localPlayer);
        if (PlaceOf(cardToPlace) < 0 || ViewOf(cardToPlace).battleSide != side)
        {
            Log.Warning("Couldn't place the card: it is no card of that side's hand");
            return;
        }
        var row = RowOf(localPlayer);
        var card = CardOf(cardToPlace);
        bool wrestler = CardType.IsWrestler(card._cardType);
        int targetSlot = wrestler ? -1 : ChooseMoveTarget(side, localPlayer, slot);
        var refusal = Battle.Place(side, card.cardUserID, targetSlot);
        if (refusal != Refusal.None)
        {
            if (localPlayer)
                ExplainRefusal(refusal);
            else
                Log.Warning("The opponent's placement of card " + card.cardUserID + " was refused: " + refusal);
            return;
        }
        int placed = Battle.FindCard(side, card.cardUserID);
        int toSlot = wrestler ? Battle.Cards[placed].Slot : targetSlot;
        var target = SlotsOf(row)[toSlot];

        if (!wrestler)
        {
            var w = WrestlerIn(target)!;
            w.Pulse(1);
            cardToPlace.Pulse(1);
            Forget(cardToPlace);
            SyncTable(show: true);
            StaticGeneralManager.SuperInvoke(() =>
            {
                if (!cardToPlace.IsDestroyed)
                    cardToPlace.StartFade(5, fadeIn: false, destroyAtEnd: true);
            }, 0.5f, false);
            StaticGeneralManager.PlaySound(SoundBank.Sparkle, false);
        }
        else
        {
            SetUpTableCard(cardToPlace, localPlayer);
        }

        var from = Watching ? cardToPlace.WorldPosition : localPlayer ? Input.PointerPosition : opponentHand.WorldPosition;
        cardToPlace.SetParent(target);
        cardToPlace.WorldPosition = from;
        cardToPlace.MoveTo(Vector2.Zero, MotionExtensions.KeepScale, cardPlaceOnFieldSpeed, local: true);
        if (!wrestler)
            cardToPlace.SetAsLastSibling();
        OrganizeCardsInHand(localPlayer);
        cardToPlace.Scale = HandScale;
        StaticGeneralManager.PlaySound(SoundBank.Kick, false);
        ShakeCamera();
        cardToPlace.Child(CardBackName)?.Destroy();
        if (localPlayer && Online)
            SendPlaceCard(card, toSlot);
    }

    /// <summary>The dialog a refused move of the local player shows, where the rule has one; otherwise a log line.</summary>
    static void ExplainRefusal(Refusal refusal)
    {
        var (title, text) = refusal switch
        {
            Refusal.DeckEmpty => (LocalizedText.Text("battle.nocards.title"), LocalizedText.Text("battle.nocards.deck")),
            Refusal.FirstTurn => (LocalizedText.Text("battle.firstturn.title"), LocalizedText.Text("battle.firstturn")),
            Refusal.SecondMove => (LocalizedText.Text("battle.limit.title"), LocalizedText.Text("battle.limit.move")),
            Refusal.SecondWrestler => (LocalizedText.Text("battle.limit.title"), LocalizedText.Text("battle.limit.wrestler")),
            Refusal.NoWrestlerToTake => (LocalizedText.Text("battle.nocards.title"), LocalizedText.Text("battle.nocards.field")),
            Refusal.NoSpace => (LocalizedText.Text("battle.nospace.title"), LocalizedText.Text("battle.nospace")),
            Refusal.WrongWrestler => (LocalizedText.Text("battle.wrongcard.title"), LocalizedText.Text("battle.wrongcard")),
            _ => ((string?)null, (string?)null),
        };
        if (title != null && text != null)
            StaticGeneralManager.ShowInfo(title, text);
        else
            Log.Warning("Couldn't make the move: " + refusal);
    }

    /// <summary>
    /// The slot of the wrestler a move card goes onto, or -1 when the side has none: the slot nearest the pointer
    /// in a local turn (random otherwise) if a wrestler stands there, else the last slot holding one; the
    /// opponent names its slot.
    /// </summary>
    int ChooseMoveTarget(int side, bool localPlayer, int slot)
    {
        if (slot != -1 && (!localPlayer || Watching))
            return slot;
        var slots = SlotsOf(RowOf(localPlayer));
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < slots.Count; i++)
        {
            float score = localTurn ? Vector2.Distance(slots[i].WorldPosition, Input.PointerPosition) : GameRandom.Range(0, 1000);
            if (score < bestScore)
                (best, bestScore) = (i, score);
        }
        if (best >= 0 && Battle.WrestlerInSlot(side, best) >= 0)
            return best;
        for (int i = slots.Count - 1; i >= 0; i--)
            if (Battle.WrestlerInSlot(side, i) >= 0)
                return i;
        return -1;
    }

    public void SwapCardAttackAndDefense(Node cardToSwap)
    {
        int place = PlaceOf(cardToSwap);
        if (place < 0)
        {
            Log.Warning("Shouldn't reach here!! Error with SwapCards odell function. \n Exception: the card is not on the table");
            return;
        }
        Log.Info("Swapping attack and defense of " + CardOf(cardToSwap)._cardName);
        MoveCards.Swap(ref Battle.Cards[place]);
        SyncCard(place, show: true);
    }

    // ----- the hands -----

    /// <summary>Lays a hand out in a row around its centre, one card after the other.</summary>
    public void OrganizeCardsInHand(bool localPlayer)
    {
        if (localPlayer)
        {
            _playerHandLayout?.Stop();
            _playerHandLayout = StartTask(HandLayout(playerHand, true));
        }
        else
        {
            _opponentHandLayout?.Stop();
            _opponentHandLayout = StartTask(HandLayout(opponentHand, false));
        }
    }

    /// <summary>Where card <paramref name="i"/> of <paramref name="n"/> sits in its hand.</summary>
    public Vector2 HandPosition(int i, int n, bool localPlayer)
    {
        float dx = cardInHandDistanceX;
        float first = -(n / 2) * dx;
        return new Vector2(first + i * dx, localPlayer ? cardInHandYCollapsed : cardInHandYCollapsed + OpponentHandOffsetY);
    }

    IEnumerator HandLayout(Node hand, bool localPlayer)
    {
        var cards = hand.Children.Where(c => !c.IsDestroyed && c.GetBehaviour<CardUIHandler>() != null).ToList();
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].IsDestroyed || cards[i].Parent != hand)
                continue;
            var move = cards[i].MoveTo(HandPosition(i, cards.Count, localPlayer), new Vector2(HandFan.CardScale(localPlayer)), cardMoveSpeed, local: true);
            yield return move;
        }
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].IsDestroyed || cards[i].Parent != hand)
                continue;
            cards[i].Position = HandPosition(i, cards.Count, localPlayer);
            cards[i].Scale = new Vector2(HandFan.CardScale(localPlayer));
            if (!localPlayer && cards[i].Child(CardBackName) is { } back)
                back.Scale = Vector2.One;
        }
    }

    // ----- full view and camera -----

    public void ShowFullCardView(Node cardObjectToShow)
    {
        fullCardHolder.DestroyChildren();
        fullCardView.ActiveSelf = true;
        _fullViewFade = fullCardView.StartFade(cardFullViewFadeSpeed, fadeIn: true, destroyAtEnd: false);
        var copy = cardObjectToShow.Instantiate<Button>(fullCardHolder);
        copy.WorldPosition = cardObjectToShow.WorldPosition;
        copy.Rotation = 0;
        copy.Opacity = 1;
        if (copy.GetBehaviour<FullViewGrow>() == null)
            copy.AddBehaviour(new FullViewGrow());
        GlobalVar.Set<Node?>("cardbeingfullyshown", copy);
        copy.MoveTo(Vector2.Zero, MotionExtensions.KeepScale, cardFullViewSpeed, local: true);
        if (copy.GetBehaviour<BattleCard>() is { } input)
            copy.RemoveBehaviour(input);
        copy.OnClick.RemoveAllListeners();
        copy.OnClick.AddListener(HideFullCardView);
        copy.Interactable = true;
        copy.Child(AttackOverlaysName)?.Destroy();
        cardInfo.Show(CardOf(cardObjectToShow), AttackStateEntry(cardObjectToShow));
    }

    public void HideFullCardView() => StartTask(HideFullView());

    IEnumerator HideFullView()
    {
        _fullViewFade?.Stop();
        yield return fullCardView.StartFade(cardFullViewFadeSpeed, fadeIn: false, destroyAtEnd: false);
        fullCardView.ActiveSelf = false;
    }

    /// <summary>Shakes the table briefly, as a hit lands.</summary>
    public void ShakeCamera()
    {
        _shake?.Stop();
        world.Position = Vector2.Zero;
        _shake = StartTask(Shake());
    }

    IEnumerator Shake()
    {
        const float duration = 0.3f, strength = 9f;
        float t = 0;
        while (t < duration)
        {
            float k = 1 - t / duration;
            world.Position = new Vector2(MathF.Sin(t * 90f) * strength * k, MathF.Cos(t * 70f) * strength * 0.6f * k);
            t += GameTime.DeltaTime;
            yield return null;
        }
        world.Position = Vector2.Zero;
    }
}

/// <summary>The full card view's entrance: the copy grows to a readable size.</summary>
public sealed class FullViewGrow : Behaviour
{
    public float targetScale = 1.55f;
    public float seconds = 0.18f;

    protected internal override void Start() => StartTask(Grow());

    IEnumerator Grow()
    {
        var start = Node.Scale;
        var end = new Vector2(targetScale);
        for (float t = 0; t < seconds; t += GameTime.UnscaledDeltaTime)
        {
            Node.Scale = Vector2.Lerp(start, end, t / seconds);
            yield return null;
        }
        Node.Scale = end;
    }
}
