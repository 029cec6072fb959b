namespace Ringside.Rules;

/// <summary>The numbers of one side that are not its cards.</summary>
public struct SideState
{
    public int Lifepoints;
    /// <summary>Cards the side has in the battle, wherever they are now: its places run from side x stride to this count.</summary>
    public int CardCount;
    public int DeckCount;
    public int HandCount;
    public int TableCount;
    public int OpeningDraws;
    public int DrawsThisTurn;
    /// <summary>The deck button's one extra draw in a turn, once a battle.</summary>
    public bool ExtraDrawUsed;
    public bool WrestlerPlayed;
    public bool MovePlayed;
    /// <summary>A player's side: wrestler-specific move cards go only on their wrestlers. The computer is not held to it.</summary>
    public bool Strict;
}

/// <summary>
/// One battle as the rules see it: both decks, hands and tables, lifepoints, whose turn and which phase, and the
/// per-turn limits. Every action checks its rule and either changes the state or returns why not; nothing here
/// draws, waits or talks to a network, so the game, the server and a benchmark run the same battle. The state is
/// plain arrays of values: <see cref="CopyTo"/> is a few array copies, and a state is reused with <see cref="Reset"/>.
/// </summary>
public sealed class BattleState
{
    public const int SideCount = 2, SlotCount = 5, OpeningHand = 5, StartingLifepoints = 150, NoWinner = -1;
    public const int DrawPhase = 0, PlacingPhase = 1, AttackPhase = 2;

    /// <summary>Every card of the battle; side s owns places s x <see cref="Stride"/> onwards.</summary>
    public CardState[] Cards { get; private set; } = [];
    /// <summary>Card places by side: deck, hand (in drawing order) and table (in placing order).</summary>
    public int[] Decks { get; private set; } = [];
    public int[] Hands { get; private set; } = [];
    public int[] Tables { get; } = new int[SideCount * SlotCount];
    public SideState[] Sides { get; } = new SideState[SideCount];
    public int Stride { get; private set; }

    public bool Started { get; private set; }
    public bool Over { get; private set; }
    public int Winner { get; private set; } = NoWinner;
    /// <summary>The side to act.</summary>
    public int Current { get; private set; }
    public int Phase { get; private set; }
    /// <summary>Turn switches so far: the first turn is 0.</summary>
    public int TurnIndex { get; private set; }

    /// <summary>The last successful attack: its damage figure, whether the target fell, and the lifepoints it took.</summary>
    public AttackOutcome LastAttack { get; private set; }

    /// <summary>
    /// When set, every action the rules take is added here in order (a draw names the card drawn), so a battle
    /// played on a device can be sent and played again elsewhere. Refused actions are not added.
    /// </summary>
    public List<BattleAction>? Record { get; set; }

    public static BattleState Create(ReadOnlySpan<CardState> deck0, ReadOnlySpan<CardState> deck1, int lifepoints0 = StartingLifepoints,
        int lifepoints1 = StartingLifepoints, bool strict0 = true, bool strict1 = true)
    {
        var state = new BattleState();
        state.Reset(deck0, deck1, lifepoints0, lifepoints1, strict0, strict1);
        return state;
    }

    /// <summary>Starts over with these decks; reuses the arrays when they are big enough.</summary>
    public void Reset(ReadOnlySpan<CardState> deck0, ReadOnlySpan<CardState> deck1, int lifepoints0 = StartingLifepoints,
        int lifepoints1 = StartingLifepoints, bool strict0 = true, bool strict1 = true)
    {
        int stride = Math.Max(Math.Max(deck0.Length, deck1.Length), 1);
        if (stride > Stride)
        {
            Stride = stride;
            Cards = new CardState[SideCount * stride];
            Decks = new int[SideCount * stride];
            Hands = new int[SideCount * stride];
        }
        Fill(0, deck0, lifepoints0, strict0);
        Fill(1, deck1, lifepoints1, strict1);
        Started = Over = false;
        Winner = NoWinner;
        Current = Phase = TurnIndex = 0;
        LastAttack = default;
    }

    void Fill(int side, ReadOnlySpan<CardState> deck, int lifepoints, bool strict)
    {
        int start = side * Stride;
        for (int i = 0; i < deck.Length; i++)
        {
            Cards[start + i] = deck[i];
            Cards[start + i].Slot = -1;
            Decks[start + i] = start + i;
        }
        Sides[side] = new SideState { Lifepoints = lifepoints, CardCount = deck.Length, DeckCount = deck.Length, Strict = strict };
    }

    /// <summary>Room for one more card of the side: the places of both sides spread out when the side's are all taken.</summary>
    void MakeRoom(int side)
    {
        if (Sides[side].CardCount < Stride)
            return;
        int stride = Stride * 2;
        var cards = new CardState[SideCount * stride];
        var decks = new int[SideCount * stride];
        var hands = new int[SideCount * stride];
        for (int s = 0; s < SideCount; s++)
        {
            Array.Copy(Cards, s * Stride, cards, s * stride, Sides[s].CardCount);
            int shift = s * (stride - Stride);
            for (int i = 0; i < Sides[s].DeckCount; i++)
                decks[s * stride + i] = Decks[s * Stride + i] + shift;
            for (int i = 0; i < Sides[s].HandCount; i++)
                hands[s * stride + i] = Hands[s * Stride + i] + shift;
            for (int i = 0; i < Sides[s].TableCount; i++)
                Tables[s * SlotCount + i] += shift;
        }
        (Stride, Cards, Decks, Hands) = (stride, cards, decks, hands);
    }

    int AddCard(int side, in CardState card)
    {
        MakeRoom(side);
        int place = side * Stride + Sides[side].CardCount++;
        Cards[place] = card;
        Cards[place].Slot = -1;
        return place;
    }

    /// <summary>
    /// A card that enters the side's hand on another judge's word: the online opponent's draw, whose deck only the
    /// server holds. No draw rule is checked; the card's per-player ID must be new to the side.
    /// </summary>
    internal int Reveal(int side, in CardState card)
    {
        int place = AddCard(side, card);
        Hands[side * Stride + Sides[side].HandCount++] = place;
        return place;
    }

    /// <summary>
    /// Cards of the side known only to be there, each with a hidden ID of its own: into the hand (the online
    /// opponent's draws) or into the deck (the cards a server deals from).
    /// </summary>
    internal void AddHidden(int side, int count, bool toHand)
    {
        int id = CardState.FirstHiddenUserId;
        for (int p = side * Stride, end = p + Sides[side].CardCount; p < end; p++)
            if (Cards[p].IsHidden && Cards[p].UserId <= id)
                id = Cards[p].UserId - 1;
        for (int i = 0; i < count; i++)
        {
            int place = AddCard(side, CardState.Hidden(id - i));
            if (toHand)
                Hands[side * Stride + Sides[side].HandCount++] = place;
            else
                Decks[side * Stride + Sides[side].DeckCount++] = place;
        }
    }

    /// <summary>
    /// The judge names a card of the side's hand: its first hidden card becomes this one, keeping its place in the
    /// hand; with none hidden, the card joins the hand. Returns its place.
    /// </summary>
    internal int Unveil(int side, in CardState card)
    {
        foreach (int p in HandOf(side))
        {
            if (!Cards[p].IsHidden)
                continue;
            Cards[p] = card;
            Cards[p].Slot = -1;
            return p;
        }
        return Reveal(side, card);
    }

    /// <summary>
    /// A wrestler put on the side's table as it stands in another copy of the battle (a game rebuilding its table
    /// from its server's word): in its <see cref="CardState.Slot"/>, with its numbers and attacks left.
    /// </summary>
    /// <exception cref="ArgumentException">The slot is outside the table or taken.</exception>
    internal int PutOnTable(int side, in CardState card)
    {
        if ((uint)card.Slot >= SlotCount || WrestlerInSlot(side, card.Slot) >= 0)
            throw new ArgumentException($"Slot {card.Slot} of side {side} is not free.", nameof(card));
        int place = AddCard(side, card);
        Cards[place].Slot = card.Slot;
        Tables[side * SlotCount + Sides[side].TableCount++] = place;
        return place;
    }

    /// <summary>The side's undrawn deck becomes these cards; its hand and table stay.</summary>
    internal void ReplaceDeck(int side, ReadOnlySpan<CardState> deck)
    {
        Sides[side].DeckCount = 0;
        foreach (var card in deck)
        {
            int place = AddCard(side, card);
            Decks[side * Stride + Sides[side].DeckCount++] = place;
        }
    }

    /// <summary>
    /// Takes a change another judge made, as it is (see <see cref="BattleChange"/>): the one way a game following its
    /// server changes the battle outside its rules. Returns the card's place for a card that enters a hand, else -1.
    /// </summary>
    public int Restore(BattleChange change)
    {
        switch (change)
        {
            case BattleChange.Hurt c:
                Hurt(c.Side, c.Amount);
                return -1;
            case BattleChange.Turn c:
                SetTurn(c.Current, c.Phase, c.TurnIndex);
                return -1;
            case BattleChange.KnockOut c:
                KnockOut(c.Side, c.Place);
                return -1;
            case BattleChange.Reveal c:
                return Reveal(c.Side, c.Card);
            case BattleChange.AddHidden c:
                AddHidden(c.Side, c.Count, c.ToHand);
                return -1;
            case BattleChange.Unveil c:
                return Unveil(c.Side, c.Card);
            case BattleChange.ReplaceDeck c:
                ReplaceDeck(c.Side, c.Deck);
                return -1;
            default:
                throw new ArgumentException($"{change} is not a change this battle knows.", nameof(change));
        }
    }

    /// <summary>Makes <paramref name="other"/> an exact copy of this battle.</summary>
    public void CopyTo(BattleState other)
    {
        if (other.Stride != Stride)
        {
            other.Stride = Stride;
            other.Cards = new CardState[Cards.Length];
            other.Decks = new int[Decks.Length];
            other.Hands = new int[Hands.Length];
        }
        Cards.CopyTo(other.Cards, 0);
        Decks.CopyTo(other.Decks, 0);
        Hands.CopyTo(other.Hands, 0);
        Tables.CopyTo(other.Tables, 0);
        Sides.CopyTo(other.Sides, 0);
        (other.Started, other.Over, other.Winner, other.Current, other.Phase, other.TurnIndex, other.LastAttack) =
            (Started, Over, Winner, Current, Phase, TurnIndex, LastAttack);
    }

    public BattleState Copy()
    {
        var copy = new BattleState();
        CopyTo(copy);
        return copy;
    }

    // ----- reading -----

    public ref CardState Card(int place) => ref Cards[place];

    public ReadOnlySpan<int> DeckOf(int side) => Decks.AsSpan(side * Stride, Sides[side].DeckCount);

    public ReadOnlySpan<int> HandOf(int side) => Hands.AsSpan(side * Stride, Sides[side].HandCount);

    public ReadOnlySpan<int> TableOf(int side) => Tables.AsSpan(side * SlotCount, Sides[side].TableCount);

    /// <summary>The place of the side's card with this per-player ID wherever it is (deck, hand or table), or -1.</summary>
    public int FindCard(int side, int userId)
    {
        int p = Find(HandOf(side), userId);
        if (p < 0)
            p = Find(TableOf(side), userId);
        return p >= 0 ? p : Find(DeckOf(side), userId);
    }

    /// <summary>The place of the side's card with this per-player ID in a list, or -1.</summary>
    public int Find(ReadOnlySpan<int> places, int userId)
    {
        foreach (int p in places)
            if (Cards[p].UserId == userId)
                return p;
        return -1;
    }

    /// <summary>The place of the wrestler in a slot of the side's table, or -1.</summary>
    public int WrestlerInSlot(int side, int slot)
    {
        foreach (int p in TableOf(side))
            if (Cards[p].Slot == slot)
                return p;
        return -1;
    }

    public static int Other(int side) => 1 - side;

    // ----- actions -----

    /// <summary>The first turn begins: <paramref name="first"/> acts, in the draw phase.</summary>
    public Refusal Start(int first)
    {
        if (Started)
            return Refusal.Started;
        Started = true;
        Current = first;
        Phase = DrawPhase;
        TurnIndex = 0;
        Record?.Add(new BattleAction(ActionKind.Start, first));
        return Refusal.None;
    }

    public Refusal Apply(in BattleAction action) => action.Kind switch
    {
        ActionKind.Draw => Draw(action.Side, action.Card),
        ActionKind.Place => Place(action.Side, action.Card, action.Other),
        ActionKind.Attack => Attack(action.Side, action.Card, action.Other),
        ActionKind.Start => Start(action.Side),
        _ => NextPhase(action.Side),
    };

    /// <summary>
    /// Whether the side may draw now: its opening hand at any time, later in its own turn, one card a turn and once
    /// a battle a second one (the deck button).
    /// </summary>
    public Refusal MayDraw(int side)
    {
        ref var s = ref Sides[side];
        if (Over)
            return Refusal.Over;
        if (s.DeckCount == 0)
            return Refusal.DeckEmpty;
        if (s.OpeningDraws < OpeningHand)
            return Refusal.None;
        if (!Started)
            return Refusal.NotStarted;
        if (Current != side)
            return Refusal.NotYourTurn;
        return s.DrawsThisTurn > 0 && s.ExtraDrawUsed ? Refusal.AlreadyDrew : Refusal.None;
    }

    /// <summary>Draws the named card of the side's deck.</summary>
    public Refusal Draw(int side, int userId)
    {
        if (MayDraw(side) is not Refusal.None and var refused)
            return refused;
        int index = DeckOf(side).IndexOf(Find(DeckOf(side), userId));
        return index < 0 ? Refusal.NotInDeck : DrawAt(side, index);
    }

    /// <summary>Draws the card at a position of the side's deck (a random draw picks the position).</summary>
    public Refusal DrawAt(int side, int index)
    {
        if (MayDraw(side) is not Refusal.None and var refused)
            return refused;
        ref var s = ref Sides[side];
        if ((uint)index >= (uint)s.DeckCount)
            return Refusal.NotInDeck;
        int start = side * Stride;
        int place = Decks[start + index];
        RemoveAt(Decks, start, ref s.DeckCount, index);
        Hands[start + s.HandCount++] = place;
        if (s.OpeningDraws < OpeningHand)
            s.OpeningDraws++;
        else if (s.DrawsThisTurn++ > 0)
            s.ExtraDrawUsed = true;
        Record?.Add(new BattleAction(ActionKind.Draw, side, Cards[place].UserId));
        return Refusal.None;
    }

    /// <summary>
    /// Places a hand card: a wrestler in the first free slot, a move or manager card onto the side's wrestler in
    /// <paramref name="slot"/>, where it takes effect and is gone.
    /// </summary>
    public Refusal Place(int side, int userId, int slot)
    {
        if (MayPlace(side, userId, slot) is not Refusal.None and var refused)
            return refused;
        int place = Find(HandOf(side), userId);
        ref var s = ref Sides[side];
        ref var card = ref Cards[place];
        if (card.IsWrestler)
        {
            int free = FirstFreeSlot(side);
            RemoveFromHand(side, place);
            card.Slot = free;
            card.Turns = 0;
            card.Markers = 0;
            Tables[side * SlotCount + s.TableCount++] = place;
            s.WrestlerPlayed = true;
            Record?.Add(new BattleAction(ActionKind.Place, side, userId, slot));
            return Refusal.None;
        }
        int target = WrestlerInSlot(side, slot);
        RemoveFromHand(side, place);
        s.MovePlayed = true;
        MoveCards.Apply(card.CardId, card.AbilityValue, ref Cards[target]);
        Record?.Add(new BattleAction(ActionKind.Place, side, userId, slot));
        return Refusal.None;
    }

    /// <summary>
    /// One attack with one of the attacker's attacks this phase: on a card it wears the defence down or knocks the
    /// card out, the excess hitting its side; with <paramref name="targetUserId"/> -1 (only when that side has no
    /// wrestler) the whole attack hits the side. The result is in <see cref="LastAttack"/>.
    /// </summary>
    public Refusal Attack(int side, int attackerUserId, int targetUserId)
    {
        if (MayAttack(side, attackerUserId, targetUserId) is not Refusal.None and var refused)
            return refused;
        ref var a = ref Cards[Find(TableOf(side), attackerUserId)];
        int defending = Other(side);
        int target = targetUserId == -1 ? -1 : Find(TableOf(defending), targetUserId);
        a.Markers--;
        Record?.Add(new BattleAction(ActionKind.Attack, side, attackerUserId, targetUserId));
        if (target < 0)
        {
            LastAttack = new AttackOutcome(a.CurAttack, false, a.CurAttack);
            Hurt(defending, a.CurAttack);
            return Refusal.None;
        }
        ref var d = ref Cards[target];
        int damage = a.CurAttack - d.CurDefense;
        if (a.ExtraAttacks > 0)
            a.ExtraAttacks--;
        if (damage < 0)
        {
            d.CurDefense -= a.CurAttack;
            LastAttack = new AttackOutcome(damage, false, 0);
            return Refusal.None;
        }
        RemoveFromTable(defending, target);
        LastAttack = new AttackOutcome(damage, true, damage);
        Hurt(defending, damage);
        return Refusal.None;
    }

    /// <summary>The side to act moves on a phase; after the attack phase the turn passes.</summary>
    public Refusal NextPhase(int side)
    {
        if (MayPassPhase(side) is not Refusal.None and var refused)
            return refused;
        Record?.Add(new BattleAction(ActionKind.NextPhase, side));
        if (Phase < AttackPhase)
        {
            Phase++;
            if (Phase == AttackPhase)
                GiveAttacks(side);
            return Refusal.None;
        }
        PassTurn();
        return Refusal.None;
    }

    // ----- legality -----

    /// <summary>Whether <see cref="Place"/> would take the card now, and if not why.</summary>
    public Refusal MayPlace(int side, int userId, int slot)
    {
        if (TurnProblem(side, PlacingPhase) is not Refusal.None and var refused)
            return refused;
        int place = Find(HandOf(side), userId);
        if (place < 0)
            return Refusal.NotInHand;
        ref readonly var s = ref Sides[side];
        ref readonly var card = ref Cards[place];
        if (card.IsWrestler)
            return s.WrestlerPlayed ? Refusal.SecondWrestler : FirstFreeSlot(side) < 0 ? Refusal.NoSpace : Refusal.None;
        if (s.MovePlayed)
            return Refusal.SecondMove;
        int target = WrestlerInSlot(side, slot);
        if (target < 0)
            return Refusal.NoWrestlerToTake;
        return s.Strict && !MoveCards.AllowedOn(card.CardId, Cards[target].CardId) ? Refusal.WrongWrestler : Refusal.None;
    }

    /// <summary>Whether <see cref="Attack"/> would take the attack now, and if not why.</summary>
    public Refusal MayAttack(int side, int attackerUserId, int targetUserId)
    {
        // The first turn's rule comes before the phase: a player trying to attack then is told why.
        var problem = TurnProblem(side, AttackPhase);
        if (problem is Refusal.None or Refusal.WrongPhase && TurnIndex == 0)
            return Refusal.FirstTurn;
        if (problem != Refusal.None)
            return problem;
        int attacker = Find(TableOf(side), attackerUserId);
        if (attacker < 0)
            return Refusal.AttackerNotOnTable;
        if (Cards[attacker].Markers <= 0)
            return Refusal.NoAttackLeft;
        int defending = Other(side);
        if (targetUserId == -1)
            return Sides[defending].TableCount > 0 ? Refusal.DirectAttackWithDefenders : Refusal.None;
        return Find(TableOf(defending), targetUserId) < 0 ? Refusal.TargetNotOnTable : Refusal.None;
    }

    /// <summary>Whether <see cref="NextPhase"/> would move the side on now, and if not why.</summary>
    public Refusal MayPassPhase(int side) =>
        !Started ? Refusal.NotStarted
        : Over ? Refusal.Over
        : Current != side ? Refusal.NotYourTurn
        : Refusal.None;

    /// <summary>Whether <see cref="Apply"/> would take the action now, and if not why; nothing changes.</summary>
    public Refusal Check(in BattleAction action) => action.Kind switch
    {
        ActionKind.Draw => MayDraw(action.Side) is not Refusal.None and var refused ? refused
            : Find(DeckOf(action.Side), action.Card) < 0 ? Refusal.NotInDeck : Refusal.None,
        ActionKind.Place => MayPlace(action.Side, action.Card, action.Other),
        ActionKind.Attack => MayAttack(action.Side, action.Card, action.Other),
        ActionKind.Start => Started ? Refusal.Started : Refusal.None,
        _ => MayPassPhase(action.Side),
    };

    /// <summary>
    /// Every action the side may take now, each one <see cref="Apply"/> takes: a draw of each card of its deck (the
    /// dice choose which, so all are listed), each hand card placed (a wrestler in the first free slot, a move or
    /// manager card onto each wrestler that may take it), each attack of each wrestler with one left on each
    /// defender (or on the lifepoints when there is none), and the next phase. The start is no side's action.
    /// </summary>
    public List<BattleAction> LegalActions(int side)
    {
        var legal = new List<BattleAction>();
        void Add(BattleAction action)
        {
            if (Check(action) == Refusal.None)
                legal.Add(action);
        }
        foreach (int p in DeckOf(side))
            Add(new BattleAction(ActionKind.Draw, side, Cards[p].UserId));
        foreach (int p in HandOf(side))
        {
            if (Cards[p].IsWrestler)
            {
                Add(new BattleAction(ActionKind.Place, side, Cards[p].UserId, -1));
                continue;
            }
            foreach (int w in TableOf(side))
                Add(new BattleAction(ActionKind.Place, side, Cards[p].UserId, Cards[w].Slot));
        }
        var defenders = TableOf(Other(side));
        foreach (int a in TableOf(side))
        {
            if (defenders.Length == 0)
                Add(new BattleAction(ActionKind.Attack, side, Cards[a].UserId, -1));
            foreach (int d in defenders)
                Add(new BattleAction(ActionKind.Attack, side, Cards[a].UserId, Cards[d].UserId));
        }
        Add(new BattleAction(ActionKind.NextPhase, side));
        return legal;
    }

    /// <summary>A side loses lifepoints; at 0 the battle is over and the other side has won.</summary>
    internal void Hurt(int side, int amount)
    {
        ref var s = ref Sides[side];
        s.Lifepoints -= amount;
        if (s.Lifepoints > 0)
            return;
        s.Lifepoints = 0;
        if (Over)
            return;
        Over = true;
        Winner = Other(side);
    }

    /// <summary>How many attacks a wrestler gets in its attack phase: none in the turn it was placed, except in the first two turns of the battle.</summary>
    public static int AttacksFor(int turns, int extraAttacks, int turnIndex) =>
        turns <= 0 && turnIndex > 1 ? 0 : extraAttacks > 0 ? 2 : 1;

    /// <summary>The side's wrestlers get the attacks of a fresh attack phase (entering the phase does this).</summary>
    public void GiveAttacks(int side)
    {
        foreach (int p in TableOf(side))
            GiveAttacksTo(p);
    }

    public void GiveAttacksTo(int place) =>
        Cards[place].Markers = Cards[place].Slot < 0 ? 0 : AttacksFor(Cards[place].Turns, Cards[place].ExtraAttacks, TurnIndex);

    /// <summary>
    /// The turn and phase as another judge says, without the bookkeeping of getting there: a game that follows its
    /// server, or sets a battle up for a test.
    /// </summary>
    internal void SetTurn(int current, int phase, int turnIndex)
    {
        Started = true;
        (Current, Phase, TurnIndex) = (current, phase, turnIndex);
    }

    /// <summary>A wrestler leaves the side's table, beaten outside an attack of this battle.</summary>
    internal void KnockOut(int side, int place)
    {
        if (TableOf(side).IndexOf(place) >= 0)
            RemoveFromTable(side, place);
    }

    /// <summary>
    /// The turn passes now, whatever the phase: the side whose turn ends gets a turn on the table for its
    /// wrestlers, the per-turn limits and attacks are cleared and swaps undone. The attack phase's next phase does
    /// this; a game following its server's turn change calls it directly.
    /// </summary>
    public void SwitchTurn()
    {
        // Recorded as the attack phase's next phase, which is what it is in a battle played by the rules.
        if (Phase == AttackPhase)
            Record?.Add(new BattleAction(ActionKind.NextPhase, Current));
        PassTurn();
    }

    void PassTurn()
    {
        TurnIndex++;
        foreach (int p in TableOf(Current))
            Cards[p].Turns++;
        for (int side = 0; side < SideCount; side++)
        {
            ref var s = ref Sides[side];
            s.WrestlerPlayed = s.MovePlayed = false;
            s.DrawsThisTurn = 0;
            foreach (int p in TableOf(side))
            {
                ref var c = ref Cards[p];
                c.Markers = 0;
                if (c.Swapped)
                {
                    c.Swapped = false;
                    MoveCards.Swap(ref c);
                }
            }
        }
        Current = Other(Current);
        Phase = DrawPhase;
    }

    Refusal TurnProblem(int side, int phase) =>
        !Started ? Refusal.NotStarted
        : Over ? Refusal.Over
        : Current != side ? Refusal.NotYourTurn
        : Phase != phase ? Refusal.WrongPhase
        : Refusal.None;

    int FirstFreeSlot(int side)
    {
        for (int slot = 0; slot < SlotCount; slot++)
            if (WrestlerInSlot(side, slot) < 0)
                return slot;
        return -1;
    }

    void RemoveFromHand(int side, int place)
    {
        ref var s = ref Sides[side];
        int start = side * Stride;
        RemoveAt(Hands, start, ref s.HandCount, Hands.AsSpan(start, s.HandCount).IndexOf(place));
    }

    void RemoveFromTable(int side, int place)
    {
        ref var s = ref Sides[side];
        int start = side * SlotCount;
        RemoveAt(Tables, start, ref s.TableCount, Tables.AsSpan(start, s.TableCount).IndexOf(place));
        Cards[place].Slot = -1;
        Cards[place].Markers = 0;
    }

    /// <summary>Takes entry <paramref name="index"/> out of a side's run of places, the ones after it closing up in order.</summary>
    static void RemoveAt(int[] places, int start, ref int count, int index)
    {
        Array.Copy(places, start + index + 1, places, start + index, count - index - 1);
        count--;
    }
}

/// <summary>What one attack did: the damage figure (negative when the defender held), whether the defender fell, the lifepoints taken.</summary>
public readonly record struct AttackOutcome(int Damage, bool Defeated, int Lifepoints);
