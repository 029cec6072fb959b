using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

public sealed partial class GameManager
{
    /// <summary>The six-opponent event's opponents, in order; each is also that opponent's prize.</summary>
    public static readonly int[] EventOpponents = [49, 1, 22, 28, 77, 80];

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

    enum Step { Upgrade, Fuse }

    static readonly Step[] EventUpgradeSequence =
    [
        Step.Upgrade, Step.Upgrade, Step.Upgrade, Step.Upgrade, Step.Fuse,
        Step.Upgrade, Step.Upgrade, Step.Upgrade, Step.Upgrade, Step.Fuse,
        Step.Upgrade, Step.Upgrade, Step.Upgrade,
    ];

    /// <summary>
    /// Copies of the account's deck. A battle draws cards away and wears their numbers down; working on
    /// copies keeps that out of the collection, which is saved whenever a prize card is added mid-battle.
    /// </summary>
    static List<Card> DeckForBattle() => User.deckCards.Select(c => c.Clone()).ToList();

    /// <summary>Both offline decks by the kind of battle.</summary>
    void BuildOfflineDecks()
    {
        var kind = GlobalVar.Get("gamemode", "specialevent");
        int d = GlobalVar.Get("difficultyindex", 0);
        switch (kind)
        {
            case "rtc":
                playerCards = DeckForBattle();
                opponentCards = LadderDeck(StaticGeneralManager.GetRTCWrestlerCardIDFromIndex(GlobalVar.Get("rtcopponent", 0)), d);
                break;
            case "specialevent":
                ShowBackground("specialevent");
                StaticGeneralManager.PlayMusic(SoundBank.EventMusic, true);
                playerCards = DeckForBattle();
                opponentCards = ScoreEventDeck(d);
                break;
            case "specialevent2":
                ShowBackground("specialevent2");
                playerCards = DeckForBattle();
                opponentCards = SixOpponentDeck(GlobalVar.Get("ironpactopponent", 0));
                break;
            case "tutorial":
                playerCards = TutorialPlayerDeck();
                playerHP = 150;
                opponentCards = TutorialDeck();
                break;
        }
    }

    /// <summary>15 copies of the ladder wrestler, 5 of its partner (or itself), upgraded by difficulty, then 10 move cards.</summary>
    public static List<Card> LadderDeck(int w, int difficulty)
    {
        var deck = new List<Card>();
        int partner = LadderPartners.GetValueOrDefault(w, w);
        for (int place = 0; place < 20; place++)
        {
            var card = new Card(place < 15 ? w : partner);
            UpgradeLadderWrestler(card, difficulty);
            deck.Add(card);
        }
        deck.AddRange(MoveCardsFor(partner, difficulty));
        return deck;
    }

    static void UpgradeLadderWrestler(Card card, int difficulty)
    {
        int type = card._cardType;
        var steps = (difficulty, type) switch
        {
            (0, CardType.Red or CardType.Champion) => Upgrades(2),
            (0, CardType.Blue) => Upgrades(1),
            (1, CardType.Red or CardType.Champion) => Upgrades(4),
            (1, CardType.Green) => Upgrades(2),
            (1, CardType.Blue) => Upgrades(3),
            (2, CardType.Red or CardType.Champion) => [.. Upgrades(4), Step.Fuse, Step.Upgrade],
            (2, CardType.Green) => Upgrades(4),
            (2, CardType.Blue) => [.. Upgrades(4), Step.Fuse],
            _ => [],
        };
        Apply(card, steps);
    }

    static Step[] Upgrades(int n) => Enumerable.Repeat(Step.Upgrade, n).ToArray();

    static void Apply(Card card, IEnumerable<Step> steps)
    {
        foreach (var step in steps)
        {
            if (step == Step.Upgrade)
                User.UpgradeCardLevel(card, false);
            else
                User.UpgradeCardSublevel(card, false);
        }
    }

    /// <summary>Ten random move cards that may be played on <paramref name="wrestlerID"/>, upgraded by difficulty.</summary>
    static List<Card> MoveCardsFor(int wrestlerID, int difficulty)
    {
        var moves = new List<Card>();
        for (int i = 0; i < 10; i++)
        {
            Card move;
            do
                move = StaticGeneralManager.moveCards.GetRandomListElement().Clone();
            while (StaticGeneralManager.wrestlerSpecificMoveCards.TryGetValue(move.cardID, out var allowed) && !allowed.Contains(wrestlerID));
            int upgrades = difficulty switch
            {
                3 => 2,
                2 => GameRandom.Percent() >= 50 ? 2 : 1,
                1 => GameRandom.Percent() >= 50 ? 1 : 0,
                _ => 0,
            };
            Apply(move, Upgrades(upgrades));
            moves.Add(move);
        }
        return moves;
    }

    /// <summary>
    /// The score event's challenger by difficulty (easy, medium, hard, monster): the red AXEL BRANNIGAN, his champion
    /// card, then the IRON LEVIATHAN, at level 3 on monster. Each step reads as its name against a new player's
    /// level-1 deck, where the monster card from the first step won every bout.
    /// </summary>
    public static readonly int[] ScoreEventWrestlers = [43, 99, 124, 124];

    static readonly int[] ScoreEventUpgrades = [0, 0, 0, 2];

    /// <summary>20 copies of the difficulty's challenger, then 10 move cards that may be played on it.</summary>
    public static List<Card> ScoreEventDeck(int difficulty)
    {
        if (difficulty < 0 || difficulty >= ScoreEventWrestlers.Length)
            throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "The score event has difficulties 0 to 3.");
        int w = ScoreEventWrestlers[difficulty];
        var deck = new List<Card>();
        for (int i = 0; i < 20; i++)
        {
            var card = new Card(w);
            Apply(card, Upgrades(ScoreEventUpgrades[difficulty]));
            deck.Add(card);
        }
        deck.AddRange(MoveCardsFor(w, difficulty));
        return deck;
    }

    /// <summary>The event opponent's deck; sets the difficulty from the player's progress against it.</summary>
    public static List<Card> SixOpponentDeck(int p)
    {
        if (p < 0 || p >= EventOpponents.Length)
            throw new ArgumentOutOfRangeException(nameof(p), p, "The six-opponent event has opponents 0 to 5.");
        int w = EventOpponents[p];
        var progress = ReadEventProgress();
        int e = progress[p.ToString(System.Globalization.CultureInfo.InvariantCulture)]?.GetValue<int>() ?? 0;
        int g = p / 2;
        bool known = e is >= 0 and <= 11;
        if (known)
            GlobalVar.Set("difficultyindex", e / 3);
        var deck = new List<Card>();
        for (int i = 0; i < 20; i++)
        {
            var card = new Card(w);
            if (known)
                Apply(card, EventUpgradeSequence.Take(Math.Min(e + g, EventUpgradeSequence.Length)));
            deck.Add(card);
        }
        deck.AddRange(MoveCardsFor(w, GlobalVar.Get("difficultyindex", 0)));
        return deck;
    }

    /// <summary>
    /// The practice bout's computer: a first bout, so like the player it has only level-1 wrestlers and no move
    /// cards; a player who places a wrestler each turn and attacks with it, as the coach says, wins it.
    /// </summary>
    public static List<Card> TutorialDeck() => Enumerable.Range(0, 20).Select(_ => new Card(TutorialOpponent)).ToList();

    /// <summary>20 random green wrestlers, each strong enough to knock the practice bout's wrestler out in one blow.</summary>
    static List<Card> TutorialPlayerDeck()
    {
        var opponent = new Card(TutorialOpponent);
        var fit = StaticGeneralManager.greenCards.Where(c => c._attack >= opponent._defense).ToList();
        return Enumerable.Range(0, 20).Select(_ => fit.GetRandomListElement().Clone()).ToList();
    }

    /// <summary>The practice bout's wrestler, a plain green card like the ones the player is dealt.</summary>
    public const int TutorialOpponent = 61;

    /// <summary>The practice bout runs at the easy level: the computer's lifepoints are the 150 the coach speaks of.</summary>
    public const int TutorialDifficulty = 0;
}
