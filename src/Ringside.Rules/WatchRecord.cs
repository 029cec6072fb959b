using System.Globalization;

namespace Ringside.Rules;

/// <summary>One side of a battle as somebody watching it knew that side.</summary>
public sealed record WatchSide
{
    public int Lifepoints { get; init; } = BattleState.StartingLifepoints;
    /// <summary>Held to the wrestler-specific move cards (a player); the computer is not.</summary>
    public bool Strict { get; init; } = true;
    /// <summary>The cards of its deck the watcher saw drawn (the watcher's own), in the order they were drawn.</summary>
    public CardState[] Drawn { get; init; } = [];
    /// <summary>How many cards of its deck the watcher never saw the face of while they were in the deck or the hand.</summary>
    public int Unseen { get; init; }
    /// <summary>Cards drawn face down that the watcher saw only as they were placed, as they were in the hand.</summary>
    public CardState[] Placed { get; init; } = [];
}

/// <summary>
/// A battle as one watcher saw it, to be played again through the rules: the battle's own player (its side made
/// side 0), or somebody looking on, who saw neither hand. A draw the watcher did not see names no card
/// (<see cref="UnseenDraw"/>), and a card placed from a hand the watcher did not see is known only from its
/// placement on, so nothing in it is a card the watcher was not shown.
/// </summary>
public sealed record WatchRecord(WatchSide Side0, WatchSide Side1, IReadOnlyList<BattleAction> Moves, int Winner)
{
    /// <summary>The watcher of a battle who played in neither seat: no side is turned, no hand was seen.</summary>
    public const int Onlooker = -1;

    /// <summary>The card a draw names when the watcher did not see it.</summary>
    public const int UnseenDraw = -1;

    public WatchSide SideOf(int side) => side == 0 ? Side0 : Side1;

    /// <summary>
    /// The battle as <paramref name="viewer"/> (0 or 1, or <see cref="Onlooker"/>) saw it, from both decks in the order
    /// they were dealt and every move: a player's side becomes side 0. <paramref name="winner"/> is the side that won,
    /// or <see cref="BattleState.NoWinner"/>.
    /// </summary>
    public static WatchRecord As(int viewer, ReadOnlySpan<CardState> deck0, ReadOnlySpan<CardState> deck1, int lifepoints0, int lifepoints1,
        bool strict0, bool strict1, IReadOnlyList<BattleAction> moves, int winner)
    {
        var decks = new[] { deck0.ToArray(), deck1.ToArray() };
        var drawn = new[] { new List<CardState>(), new List<CardState>() };
        var placed = new[] { new List<CardState>(), new List<CardState>() };
        bool turned = viewer == 1;
        int Turn(int side) => turned ? BattleState.Other(side) : side;
        var seen = new List<BattleAction>(moves.Count);
        foreach (var move in moves)
        {
            int side = move.Side;
            bool own = side == viewer;
            var shown = move;
            if (move.Kind == ActionKind.Draw)
            {
                if (own && Find(decks[side], move.Card) is { } card)
                    drawn[side].Add(card);
                else
                    shown = move with { Card = UnseenDraw };
            }
            else if (move.Kind == ActionKind.Place && !own && !placed[side].Exists(c => c.UserId == move.Card) && Find(decks[side], move.Card) is { } card)
            {
                placed[side].Add(card);
            }
            seen.Add(shown with { Side = Turn(side) });
        }
        WatchSide Side(int side) => new()
        {
            Lifepoints = side == 0 ? lifepoints0 : lifepoints1,
            Strict = side == 0 ? strict0 : strict1,
            Drawn = [.. drawn[side]],
            Unseen = decks[side].Length - drawn[side].Count,
            Placed = [.. placed[side]],
        };
        int shownWinner = winner == BattleState.NoWinner ? winner : Turn(winner);
        return turned ? new WatchRecord(Side(1), Side(0), seen, shownWinner) : new WatchRecord(Side(0), Side(1), seen, shownWinner);
    }

    static CardState? Find(CardState[] deck, int userId)
    {
        foreach (var card in deck)
            if (card.UserId == userId)
                return card;
        return null;
    }

    /// <summary>The battle before its first move: each deck its seen cards and as many hidden ones as were never seen.</summary>
    public BattleState Start()
    {
        var battle = BattleState.Create(Side0.Drawn, Side1.Drawn, Side0.Lifepoints, Side1.Lifepoints, Side0.Strict, Side1.Strict);
        battle.AddHidden(0, Side0.Unseen, toHand: false);
        battle.AddHidden(1, Side1.Unseen, toHand: false);
        return battle;
    }

    /// <summary>
    /// Applies one move as the watcher saw it: an unseen draw takes a hidden card of the deck, and a card placed from
    /// the hand's hidden cards takes its face from <see cref="WatchSide.Placed"/> (or <paramref name="shown"/>, a card
    /// shown with a live move) first.
    /// </summary>
    public static Refusal Apply(BattleState battle, in BattleAction move, WatchSide side, CardState? shown = null)
    {
        if (move.Kind == ActionKind.Draw && move.Card == UnseenDraw)
        {
            var deck = battle.DeckOf(move.Side);
            for (int i = 0; i < deck.Length; i++)
                if (battle.Cards[deck[i]].IsHidden)
                    return battle.DrawAt(move.Side, i);
            return Refusal.NotInDeck;
        }
        if (move.Kind == ActionKind.Place && battle.Find(battle.HandOf(move.Side), move.Card) < 0)
        {
            if (FaceOf(side, move.Card, shown) is not { } face || !HasHidden(battle, move.Side))
                return Refusal.NotInHand;
            battle.Unveil(move.Side, face);
        }
        return battle.Apply(move);
    }

    /// <summary>The face of a card placed from a hidden hand: the one a live move showed, else the record's; null when neither has it.</summary>
    public static CardState? FaceOf(WatchSide side, int userId, CardState? shown)
    {
        if (shown is { } live && live.UserId == userId)
            return live;
        int known = Array.FindIndex(side.Placed, c => c.UserId == userId);
        return known >= 0 ? side.Placed[known] : null;
    }

    /// <summary>Whether the side's hand holds a card the watcher has not seen.</summary>
    public static bool HasHidden(BattleState battle, int side)
    {
        foreach (int p in battle.HandOf(side))
            if (battle.Cards[p].IsHidden)
                return true;
        return false;
    }

    /// <summary>Every move played from the start; the battle as the last move left it, and the first move the rules refused (-1 for none).</summary>
    public (BattleState Battle, int Refused) PlayAll()
    {
        var battle = Start();
        for (int i = 0; i < Moves.Count; i++)
            if (Apply(battle, Moves[i], SideOf(Moves[i].Side)) != Refusal.None)
                return (battle, i);
        return (battle, -1);
    }

    /// <summary>The text form: per side "lifepoints0", "strict0", "drawn0", "unseen0", "placed0" (cards as <see cref="BattleSnapshot.CardsText"/>), then "moves" and "winner".</summary>
    public IEnumerable<(string Key, string Value)> Fields()
    {
        for (int s = 0; s < BattleState.SideCount; s++)
        {
            var side = SideOf(s);
            string n = Number(s);
            yield return ("lifepoints" + n, Number(side.Lifepoints));
            yield return ("strict" + n, side.Strict ? "1" : "0");
            yield return ("drawn" + n, BattleSnapshot.CardsText(side.Drawn));
            yield return ("unseen" + n, Number(side.Unseen));
            yield return ("placed" + n, BattleSnapshot.CardsText(side.Placed));
        }
        yield return ("moves", string.Join(";", Moves));
        yield return ("winner", Number(Winner));
    }

    /// <exception cref="FormatException">A value is missing or not of its form.</exception>
    public static WatchRecord Parse(Func<string, string?> field)
    {
        string Text(string key) => field(key) ?? throw new FormatException($"it has no \"{key}\"");
        int Int(string key) => int.TryParse(Text(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"\"{key}\" is not a number");
        WatchSide Side(string n) => new()
        {
            Lifepoints = Int("lifepoints" + n),
            Strict = Text("strict" + n) == "1",
            Drawn = BattleSnapshot.ReadCards(Text("drawn" + n)),
            Unseen = Math.Max(0, Int("unseen" + n)),
            Placed = BattleSnapshot.ReadCards(Text("placed" + n)),
        };
        var moves = Text("moves").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(BattleAction.Parse).ToArray();
        if (moves.Any(m => (uint)m.Side >= BattleState.SideCount))
            throw new FormatException("a move names no side of the battle");
        return new WatchRecord(Side("0"), Side("1"), moves, Int("winner"));
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
