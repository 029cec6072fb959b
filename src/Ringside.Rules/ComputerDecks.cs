using System.Collections.Immutable;

namespace Ringside.Rules;

/// <summary>The computer's side of an offline battle: its deck (per-player IDs from 1), how well it plays, its lifepoints.</summary>
public sealed record ComputerOpponent(CardState[] Deck, int Difficulty, int Lifepoints);

/// <summary>
/// The computer's decks of the offline battles, built from the battle's dice: the game builds them to play, and
/// the server builds the same ones from the same seed to check a battle it did not see.
/// </summary>
/// <param name="fresh">A catalogue card at level 1 (its per-player ID is set here).</param>
/// <param name="moveCardIds">Every move card of the catalogue.</param>
public sealed class ComputerDecks(Func<int, CardState> fresh, IEnumerable<int> moveCardIds)
{
    public const string Ladder = "rtc", ScoreEvent = "specialevent", SixOpponentEvent = "specialevent2";

    /// <summary>The six-opponent event's opponents, in order; each is also that opponent's prize.</summary>
    public static readonly ImmutableArray<int> EventOpponents = [49, 1, 22, 28, 77, 80];

    /// <summary>Score points of a score-event win, by difficulty.</summary>
    public static readonly IReadOnlyList<int> EventScores = [100, 250, 500, 1500];

    /// <summary>Ladder wrestlers whose last five deck places go to a partner.</summary>
    public static readonly IReadOnlyDictionary<int, int> LadderPartners = new Dictionary<int, int>
    {
        [3] = 15,
        [17] = 15,
        [22] = 69,
        [25] = 76,
        [28] = 69,
        [30] = 6,
        [40] = 74,
        [55] = 76,
        [75] = 74,
        [81] = 6,
    };

    // U is a level step, F a fusion.
    const string EventUpgradeSequence = "UUUUFUUUUFUUU";

    // Ordered, so a draw from the list means the same card wherever the catalogue came from.
    readonly int[] _moves = moveCardIds.Order().ToArray();

    /// <summary>The opponent of a battle kind; null for a kind or opponent the offline battles do not have.</summary>
    /// <param name="progress">The six-opponent event's wins against that opponent so far.</param>
    public ComputerOpponent? For(string kind, int opponent, int difficulty, int progress, IDice dice) => kind switch
    {
        Ladder when opponent is >= 0 and < LadderRoster.OpponentCount && difficulty is >= 0 and < LadderRoster.DifficultyCount =>
            LadderOpponent(opponent, difficulty, dice),
        ScoreEvent when difficulty >= 0 && difficulty < EventScores.Count => ScoreEventOpponent(difficulty, dice),
        SixOpponentEvent when opponent >= 0 && opponent < EventOpponents.Length => SixOpponent(opponent, progress, dice),
        _ => null,
    };

    /// <summary>15 copies of the ladder wrestler, 5 of its partner (or itself), upgraded by difficulty, then 10 move cards.</summary>
    public ComputerOpponent LadderOpponent(int opponent, int difficulty, IDice dice)
    {
        int w = LadderRoster.Opponents[opponent].Card;
        int partner = LadderPartners.GetValueOrDefault(w, w);
        var deck = new List<CardState>();
        for (int place = 0; place < 20; place++)
        {
            var card = fresh(place < 15 ? w : partner);
            deck.Add(Grown(card, LadderSteps(difficulty, card.Type)));
        }
        deck.AddRange(MovesFor(partner, difficulty, dice));
        return Opponent(deck, difficulty);
    }

    static string LadderSteps(int difficulty, int type) => (difficulty, type) switch
    {
        (0, CardState.Red or CardState.Champion) => "UU",
        (0, CardState.Blue) => "U",
        (1, CardState.Red or CardState.Champion) => "UUUU",
        (1, CardState.Green) => "UU",
        (1, CardState.Blue) => "UUU",
        (2, CardState.Red or CardState.Champion) => "UUUUFU",
        (2, CardState.Green) => "UUUU",
        (2, CardState.Blue) => "UUUUF",
        _ => "",
    };

    /// <summary>
    /// The score event's challenger by difficulty (easy, medium, hard, monster): the red AXEL BRANNIGAN, his champion
    /// card, then the IRON LEVIATHAN, at level 3 on monster. Each step reads as its name against a new player's
    /// level-1 deck, where the monster card from the first step won every bout.
    /// </summary>
    public static readonly ImmutableArray<int> ScoreEventWrestlers = [43, 99, 124, 124];

    static readonly string[] ScoreEventSteps = ["", "", "", "UU"];

    /// <summary>20 copies of the difficulty's challenger, then 10 move cards that may be played on it.</summary>
    public ComputerOpponent ScoreEventOpponent(int difficulty, IDice dice)
    {
        int w = ScoreEventWrestlers[difficulty];
        var deck = new List<CardState>();
        for (int i = 0; i < 20; i++)
            deck.Add(Grown(fresh(w), ScoreEventSteps[difficulty]));
        deck.AddRange(MovesFor(w, difficulty, dice));
        return Opponent(deck, difficulty);
    }

    /// <summary>
    /// The event opponent's deck, stronger with the player's wins against it (<paramref name="progress"/>), which
    /// also set the difficulty: three wins a step.
    /// </summary>
    public ComputerOpponent SixOpponent(int opponent, int progress, IDice dice)
    {
        int w = EventOpponents[opponent];
        bool known = progress is >= 0 and <= 11;
        int difficulty = known ? progress / 3 : 0;
        string steps = known ? EventUpgradeSequence[..Math.Min(progress + opponent / 2, EventUpgradeSequence.Length)] : "";
        var deck = new List<CardState>();
        for (int i = 0; i < 20; i++)
            deck.Add(Grown(fresh(w), steps));
        deck.AddRange(MovesFor(w, difficulty, dice));
        return Opponent(deck, difficulty);
    }

    /// <summary>Ten random move cards that may be played on <paramref name="wrestlerId"/>, upgraded by difficulty.</summary>
    List<CardState> MovesFor(int wrestlerId, int difficulty, IDice dice)
    {
        var moves = new List<CardState>();
        for (int i = 0; i < 10; i++)
        {
            int move;
            do
                move = _moves[dice.Range(0, _moves.Length)];
            while (!MoveCards.AllowedOn(move, wrestlerId));
            int upgrades = difficulty switch
            {
                3 => 2,
                2 => dice.Range(0, 100) >= 50 ? 2 : 1,
                1 => dice.Range(0, 100) >= 50 ? 1 : 0,
                _ => 0,
            };
            moves.Add(Grown(fresh(move), new string('U', upgrades)));
        }
        return moves;
    }

    /// <summary>The card after level steps (U) and fusions (F), in order.</summary>
    public static CardState Grown(CardState card, string steps)
    {
        foreach (char step in steps)
        {
            if (step == 'F')
                CardGrowth.FuseUp(ref card);
            else
                CardGrowth.LevelUp(ref card);
        }
        return card;
    }

    static ComputerOpponent Opponent(List<CardState> deck, int difficulty)
    {
        var cards = deck.ToArray();
        for (int i = 0; i < cards.Length; i++)
            cards[i].UserId = i + 1;
        return new ComputerOpponent(cards, difficulty, difficulty * 50 + BattleState.StartingLifepoints);
    }
}
