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

    /// <summary>Draws one card into a hand; the online opponent's draws bring their card. True when a card was drawn.</summary>
    public bool DrawCardFromDeck(bool localPlayer, Card? CardToDraw)
    {
        if (localPlayer && !localTurn && !Online)
            return false;
        var deck = localPlayer ? (Node)playerDeck : opponentDeck;
        var hand = localPlayer ? playerHand : opponentHand;
        int remaining = localPlayer ? remainingCardsPlayer : remainingCardsOpponent;
        if (remaining < 1 && (!Online || localPlayer))
            return false;
        Card card;
        if (localPlayer)
        {
            if (playerCards.Count == 0)
                return false;
            int index = GameRandom.Range(0, playerCards.Count);
            card = playerCards[index];
            playerCards.RemoveAt(index);
        }
        else if (!Online)
        {
            if (opponentCards.Count == 0)
                return false;
            int index = GameRandom.Range(0, opponentCards.Count);
            card = opponentCards[index];
            opponentCards.RemoveAt(index);
        }
        else
        {
            if (CardToDraw == null)
                return false;
            card = CardToDraw;
        }

        var cardObject = cardTemplate.Instantiate<Button>(hand);
        cardObject.DisabledTint = UnclickableTint;
        cardObject.Rotation = 0;
        cardObject.WorldPosition = deck.WorldPosition;
        cardObject.Scale = new Vector2(0.5f);
        cardObject.OnClick.AddListener(() => ShowFullCardView(cardObject));
        if (localPlayer)
        {
            cardObject.AddBehaviour(new BattleCard());
            if (Online)
                SendDrawCard(card);
        }
        else
        {
            var back = cardBackTemplate.Instantiate(cardObject);
            back.Name = CardBackName;
        }
        ViewOf(cardObject).Init(card);
        RefreshPlayerDeckRemainingCards(localPlayer);
        OrganizeCardsInHand(localPlayer);
        StaticGeneralManager.PlaySound(SoundBank.Card, false);
        return true;
    }

    /// <summary>The local deck's button: draw instead of waiting, then go on to the next phase.</summary>
    public void DrawCardFromDeckThroughUI()
    {
        if (!localTurn)
            return;
        if (!DrawCardFromDeck(true, null))
            StaticGeneralManager.ShowInfo("NO CARDS", "YOU RAN OUT OF CARDS");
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
        var slot = cardObject.Parent;
        var row = slot?.Parent;
        return slot != null && (row == playerRow || row == opponentRow) ? SlotsOf(row).ToList().IndexOf(slot) : -1;
    }

    /// <summary>
    /// Places a hand card: a wrestler into the first free slot, a move or manager card onto one of the side's
    /// wrestlers (nearest the pointer for the local player, <paramref name="slot"/> for the opponent).
    /// A refused placement leaves the card in the hand with a dialog for the local player.
    /// </summary>
    public void PlaceCardOnField(Node cardToPlace, bool localPlayer, int slot)
    {
        if (localPlayer && !localTurn && !Online)
            return;
        var row = RowOf(localPlayer);
        var slots = SlotsOf(row);
        var card = CardOf(cardToPlace);
        bool wrestler = CardType.IsWrestler(card._cardType);
        Node? target = null;
        if (!wrestler)
        {
            if (localPlayer && moveCardPlayed)
            {
                StaticGeneralManager.ShowInfo("LIMIT EXCEEDED", "YOU ALREADY PLAYED A MOVE/MANAGER CARD THIS TURN. YOU CAN EITHER PLAY A WRESTLER CARD, OR SKIP TO ATTACK PHASE");
                return;
            }
            target = ChooseMoveTarget(slots, localPlayer, slot);
            if (target == null)
            {
                if (localPlayer)
                    StaticGeneralManager.ShowInfo("NO CARDS", "THERE ARE NO WRESTLER CARDS ON FIELD TO APPLY THIS MOVE CARD ON");
                return;
            }
        }
        else
        {
            if (wrestlerCardPlayed)
            {
                StaticGeneralManager.ShowInfo("LIMIT EXCEEDED", "YOU ALREADY PLAYED A WRESTLER CARD THIS TURN. YOU CAN EITHER PLAY A MOVE CARD, OR SKIP TO ATTACK PHASE");
                return;
            }
            target = slots.FirstOrDefault(s => WrestlerIn(s) == null);
            if (target == null)
            {
                if (localPlayer)
                    StaticGeneralManager.ShowInfo("NO SPACE", "THERE IS NO SPACE TO PLACE ANOTHER CARD");
                return;
            }
        }

        if (!wrestler)
        {
            var w = WrestlerIn(target)!;
            var wCard = CardOf(w);
            if (localPlayer && !MoveCards.AllowedOn(card.cardID, wCard.cardID))
            {
                StaticGeneralManager.ShowInfo("WRONG CARD", "THIS MOVE CARD CAN'T BE USED ON THIS WRESTLER");
                return;
            }
            moveCardPlayed = true;
            w.Pulse(1);
            cardToPlace.Pulse(1);
            ApplyMoveEffect(card, w, wCard);
            ViewOf(w).RefreshAttackAndDefenseUI();
            StaticGeneralManager.SuperInvoke(() =>
            {
                if (!cardToPlace.IsDestroyed)
                    cardToPlace.StartFade(5, fadeIn: false, destroyAtEnd: true);
            }, 0.5f, false);
            StaticGeneralManager.PlaySound(SoundBank.Sparkle, false);
        }
        else
        {
            if (localPlayer)
            {
                if (cardToPlace.GetBehaviour<BattleCard>() is { } input)
                    input.LeaveHand();
                cardToPlace.SetPivot(new Vector2(0.5f));
                playerCardsOnField.Add(cardToPlace);
                wrestlerCardPlayed = true;
            }
            else
            {
                opponentCardsOnField.Add(cardToPlace);
                if (cardToPlace is Button b)
                {
                    b.OnClick.RemoveAllListeners();
                    b.OnClick.AddListener(() => SelectAttackTarget(cardToPlace));
                }
            }
            var overlays = cardToPlace.Add(new Node(AttackOverlaysName));
            overlays.Stretch();
        }

        var from = localPlayer ? Input.PointerPosition : opponentHand.WorldPosition;
        cardToPlace.SetParent(target);
        cardToPlace.WorldPosition = from;
        cardToPlace.MoveTo(Vector2.Zero, MotionExtensions.KeepScale, cardPlaceOnFieldSpeed, local: true);
        if (!wrestler)
            cardToPlace.SetAsLastSibling();
        OrganizeCardsInHand(localPlayer);
        cardToPlace.Scale = HandScale;
        StaticGeneralManager.PlaySound(SoundBank.Kick, false);
        ShakeCamera();
        if (!localPlayer)
            cardToPlace.Child(CardBackName)?.Destroy();
        if (localPlayer && Online)
            SendPlaceCard(card, SlotsOf(row).ToList().IndexOf(target));
    }

    Node? ChooseMoveTarget(IReadOnlyList<Node> slots, bool localPlayer, int slot)
    {
        try
        {
            if (slot == -1 || localPlayer)
            {
                Node? best = null;
                float bestScore = float.MaxValue;
                foreach (var s in slots)
                {
                    float score = localTurn ? Vector2.Distance(s.WorldPosition, Input.PointerPosition) : GameRandom.Range(0, 1000);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = s;
                    }
                }
                if (best != null && WrestlerIn(best) != null)
                    return best;
                return slots.LastOrDefault(s => WrestlerIn(s) != null);
            }
            return WrestlerIn(slots[slot]) != null ? slots[slot] : null;
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't play move card." + e.Message);
            return null;
        }
    }

    /// <summary>The played card's effect by the battle rules; an extra attack and a swap are kept in their lists until used or undone.</summary>
    void ApplyMoveEffect(Card played, Node w, Card wCard)
    {
        var effect = new CardState { CardId = wCard.cardID, CurAttack = wCard._curAttack, CurDefense = wCard._curDefense };
        MoveCards.Apply(played.cardID, played._abilityValue, ref effect);
        if (effect.ExtraAttacks > 0)
            GlobalVar.Get("brakkcards", new List<Node>()).Add(w);
        if (effect.Swapped)
        {
            GlobalVar.Get("odellcards", new List<Node>()).Add(w);
            SwapCardAttackAndDefense(w);
            return;
        }
        (wCard._curAttack, wCard._curDefense) = (effect.CurAttack, effect.CurDefense);
    }

    public void SwapCardAttackAndDefense(Node cardToSwap)
    {
        try
        {
            var card = CardOf(cardToSwap);
            Log.Info("Swapping attack and defense of " + card._cardName);
            (card._curAttack, card._curDefense) = (card._curDefense, card._curAttack);
            ViewOf(cardToSwap).RefreshAttackAndDefenseUI();
        }
        catch (Exception e)
        {
            Log.Warning("Shouldn't reach here!! Error with SwapCards odell function. \n Exception: " + e.Message);
        }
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
        return new Vector2(first + i * dx, localPlayer ? cardInHandYCollapsed : cardInHandYCollapsed + opponentHandOffsetY);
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
