using Ringside.Game.Services;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// The battle's truth is one <see cref="BattleState"/>: decks, hands, tables, lifepoints, turn, phase, per-turn
/// limits and every card's numbers. The table's card objects are its view, each known by its side and per-player
/// ID; the members below read and write the state.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The local player's side of <see cref="Battle"/>; the opponent (computer or remote player) has the other.</summary>
    public const int LocalSide = 0, OpponentSide = 1;

    /// <summary>The battle as the rules see it. Every draw, placement, attack and phase of either side goes through it.</summary>
    public BattleState Battle { get; private set; } = BattleState.Create([], []);

    // Per side, by per-player ID: the card each state card shows as, and the card object on the table or in a hand.
    readonly Dictionary<int, Card>[] _cards = [new(), new()];
    readonly Dictionary<int, Node>[] _views = [new(), new()];

    public List<Card> playerCards { get => DeckCards(LocalSide); set => SetDeck(LocalSide, value); }
    public List<Card> opponentCards { get => DeckCards(OpponentSide); set => SetDeck(OpponentSide, value); }
    /// <summary>The card objects on each side's table, in the order placed: a view of the state's tables.</summary>
    public IReadOnlyList<Node> playerCardsOnField => TableViews(LocalSide);
    public IReadOnlyList<Node> opponentCardsOnField => TableViews(OpponentSide);

    public int playerHP { get => Battle.Sides[LocalSide].Lifepoints; set => Battle.Sides[LocalSide].Lifepoints = value; }
    public int opponentHP { get => Battle.Sides[OpponentSide].Lifepoints; set => Battle.Sides[OpponentSide].Lifepoints = value; }
    public int remainingCardsPlayer => Battle.Sides[LocalSide].DeckCount;

    /// <summary>Whether the local player is to act; before the first turn it is, as nobody else is.</summary>
    public bool localTurn { get => Battle.Current == LocalSide; set => Battle.Restore(new BattleChange.Turn(value ? LocalSide : OpponentSide, Battle.Phase, Battle.TurnIndex)); }

    public int curPhase { get => Battle.Phase; set => Battle.Restore(new BattleChange.Turn(Battle.Current, value, Battle.TurnIndex)); }

    /// <summary>Turn switches so far: -1 offline before the computer's first turn, 0 online before the server starts the battle.</summary>
    public int turnIndex
    {
        get => Battle.Started ? Battle.TurnIndex : Online ? 0 : -1;
        set => Battle.Restore(new BattleChange.Turn(Battle.Current, Battle.Phase, value));
    }

    public bool wrestlerCardPlayed { get => Battle.Sides[LocalSide].WrestlerPlayed; set => Battle.Sides[LocalSide].WrestlerPlayed = value; }
    public bool moveCardPlayed { get => Battle.Sides[LocalSide].MovePlayed; set => Battle.Sides[LocalSide].MovePlayed = value; }

    static int SideOf(bool localPlayer) => localPlayer ? LocalSide : OpponentSide;

    List<Card> DeckCards(int side)
    {
        var deck = new List<Card>();
        foreach (int p in Battle.DeckOf(side))
            deck.Add(_cards[side][Battle.Cards[p].UserId]);
        return deck;
    }

    List<Node> TableViews(int side)
    {
        var table = new List<Node>();
        foreach (int p in Battle.TableOf(side))
            if (_views[side].TryGetValue(Battle.Cards[p].UserId, out var view))
                table.Add(view);
        return table;
    }

    /// <summary>The side's undrawn deck becomes these cards, each with a per-player ID of its own on that side.</summary>
    void SetDeck(int side, List<Card> deck)
    {
        var taken = new HashSet<int>();
        foreach (int p in Battle.HandOf(side))
            taken.Add(Battle.Cards[p].UserId);
        foreach (int p in Battle.TableOf(side))
            taken.Add(Battle.Cards[p].UserId);
        var states = new CardState[deck.Count];
        for (int i = 0; i < deck.Count; i++)
        {
            MakeIdUnique(deck[i], taken);
            _cards[side][deck[i].cardUserID] = deck[i];
            states[i] = StateOf(deck[i]);
        }
        Battle.Restore(new BattleChange.ReplaceDeck(side, states));
    }

    /// <summary>
    /// Decks built for the computer hold many copies with one ID; the rules tell cards apart by ID, so a repeated
    /// one takes the next free number.
    /// </summary>
    static void MakeIdUnique(Card card, HashSet<int> taken)
    {
        if (!taken.Add(card.cardUserID))
        {
            int id = taken.Max() + 1;
            card.cardUserID = id;
            taken.Add(id);
        }
    }

    /// <summary>A card as the rules hold it, from the numbers it shows.</summary>
    public static CardState StateOf(Card c) => new()
    {
        CardId = c.cardID,
        UserId = c.cardUserID,
        Type = c._cardType,
        Level = c.cardLevel,
        SubLevel = c.cardSubLevel,
        Attack = c._attack,
        Defense = c._defense,
        CurAttack = c._curAttack,
        CurDefense = c._curDefense,
        AbilityValue = c._abilityValue,
        Turns = c.cardTurns,
        Slot = -1,
    };

    /// <summary>The place in the state of a card object of this battle, or -1 (a copy, a card gone).</summary>
    public int PlaceOf(Node cardObject)
    {
        if (cardObject.IsDestroyed || cardObject.GetBehaviour<CardUIHandler>() is not { } view || view.battleSide < 0)
            return -1;
        int side = view.battleSide, id = view.card.cardUserID;
        return _views[side].TryGetValue(id, out var known) && known == cardObject ? Battle.FindCard(side, id) : -1;
    }

    /// <summary>The card object showing a place of the state, or null.</summary>
    public Node? ViewOfPlace(int place)
    {
        if (place < 0)
            return null;
        int side = place / Battle.Stride;
        return _views[side].TryGetValue(Battle.Cards[place].UserId, out var view) && !view.IsDestroyed ? view : null;
    }

    /// <summary>The card object's numbers follow its state card; <paramref name="show"/> puts the current ones on its face.</summary>
    void SyncCard(int place, bool show)
    {
        ref var s = ref Battle.Cards[place];
        int side = place / Battle.Stride;
        if (!_cards[side].TryGetValue(s.UserId, out var card))
            return;
        (card._curAttack, card._curDefense, card.cardTurns) = (s.CurAttack, s.CurDefense, s.Turns);
        if (show && ViewOfPlace(place) is { } view)
            ViewOf(view).RefreshAttackAndDefenseUI();
    }

    /// <summary>Every card on the table takes its numbers from the state, and the extra-attack and swap lists follow it.</summary>
    void SyncTable(bool show)
    {
        var brakk = Brakk;
        var odell = GlobalVar.Get("odellcards", new List<Node>());
        brakk.Clear();
        odell.Clear();
        for (int side = 0; side < BattleState.SideCount; side++)
        {
            foreach (int p in Battle.TableOf(side))
            {
                SyncCard(p, show);
                if (ViewOfPlace(p) is not { } view)
                    continue;
                for (int k = 0; k < Battle.Cards[p].ExtraAttacks; k++)
                    brakk.Add(view);
                if (Battle.Cards[p].Swapped)
                    odell.Add(view);
            }
        }
    }

    void Register(int side, Card card, Node cardObject)
    {
        _cards[side][card.cardUserID] = card;
        _views[side][card.cardUserID] = cardObject;
        ViewOf(cardObject).battleSide = side;
    }

    void Forget(Node cardObject)
    {
        if (cardObject.GetBehaviour<CardUIHandler>() is { battleSide: >= 0 } view &&
            _views[view.battleSide].TryGetValue(view.card.cardUserID, out var known) && known == cardObject)
            _views[view.battleSide].Remove(view.card.cardUserID);
    }

    /// <summary>
    /// The battle becomes <paramref name="state"/> (side 0 the local player), and the table is built anew from it:
    /// both hands (the opponent's face down), both tables at each card's slot with its current numbers and the
    /// attacks it has left, lifepoints, deck counts, turn and phase. For a game that takes its battle from the
    /// server's copy, as after a reconnect; online the opponent's deck count is the server's.
    /// </summary>
    public void ShowBattle(BattleState state, int opponentDeckCount)
    {
        foreach (var views in _views)
        {
            foreach (var view in views.Values)
                view.Destroy();
            views.Clear();
        }
        foreach (var cards in _cards)
            cards.Clear();
        Battle = state;
        for (int side = 0; side < BattleState.SideCount; side++)
        {
            bool local = side == LocalSide;
            foreach (int p in state.DeckOf(side))
                _cards[side][state.Cards[p].UserId] = CardOf(state.Cards[p]);
            foreach (int p in state.HandOf(side))
                MakeHandCard(local, CardOf(state.Cards[p]), state.Cards[p].IsHidden);
            var slots = SlotsOf(RowOf(local));
            foreach (int p in state.TableOf(side))
            {
                var cardObject = MakeHandCard(local, CardOf(state.Cards[p]));
                SetUpTableCard(cardObject, local);
                cardObject.SetParent(slots[state.Cards[p].Slot]);
                cardObject.Position = System.Numerics.Vector2.Zero;
                cardObject.Scale = HandScale;
                cardObject.Child(CardBackName)?.Destroy();
                ShowMarkers(cardObject, state.Cards[p].Markers);
            }
            OrganizeCardsInHand(local);
        }
        SyncTable(show: true);
        remainingCardsOpponent = opponentDeckCount;
        RefreshPlayerDeckRemainingCards(true);
        RefreshPlayerDeckRemainingCards(false);
        DisableHandCards();
        if (curPhase == PlacingPhase && localTurn)
            EnableHandCards();
        ShowTurnAndPhase();
    }

    /// <summary>A card to show for a state card: the catalogue's texts with the state's numbers; a hidden one is blank.</summary>
    static Card CardOf(in CardState s)
    {
        if (s.IsHidden)
            return new Card { cardUserID = s.UserId };
        var card = new Card(s.CardId)
        {
            cardUserID = s.UserId,
            cardLevel = s.Level,
            cardSubLevel = s.SubLevel,
            cardTurns = s.Turns,
            _cardType = s.Type,
            _attack = s.Attack,
            _defense = s.Defense,
            _curAttack = s.CurAttack,
            _curDefense = s.CurDefense,
        };
        card.SetAbilityValue(s.AbilityValue);
        return card;
    }
}
