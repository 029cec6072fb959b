using System.Collections.Immutable;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

public sealed partial class GameManager
{
    /// <summary>The six-opponent event's opponents, in order; each is also that opponent's prize.</summary>
    public static readonly ImmutableArray<int> EventOpponents = ComputerDecks.EventOpponents;

    /// <summary>
    /// Copies of the account's deck. A battle draws cards away and wears their numbers down; working on
    /// copies keeps that out of the collection, which is saved whenever a prize card is added mid-battle.
    /// </summary>
    static List<Card> DeckForBattle() => User.deckCards.Select(c => c.Clone()).ToList();

    /// <summary>
    /// Both offline decks by the kind of battle. The computer's deck, and later every draw and every choice of
    /// the computer, come from the battle's dice, so the server can play the battle again from its seed.
    /// </summary>
    void BuildOfflineDecks()
    {
        var kind = MatchSetup.Current.Kind;
        switch (kind)
        {
            case "specialevent":
                ShowBackground("specialevent");
                StaticGeneralManager.PlayMusic(SoundBank.EventMusic, true);
                break;
            case "specialevent2":
                ShowBackground("specialevent2");
                break;
            case "tutorial":
                playerCards = TutorialPlayerDeck();
                playerHP = 150;
                opponentCards = TutorialDeck();
                return;
        }
        playerCards = DeckForBattle();
        _recordOpponent = MatchSetup.Current.Opponent;
        _recordDifficulty = MatchSetup.Current.Difficulty;
        _recordProgress = EventWins(_recordOpponent);
        _computer = OfflineOpponent(kind, _recordOpponent, _recordDifficulty, Dice, _recordProgress);
        if (_computer == null)
        {
            Log.Warning("There is no offline battle of kind " + kind);
            return;
        }
        // The event's difficulty follows the player's wins against that opponent.
        MatchSetup.Current = MatchSetup.Current with { Difficulty = _computer.Difficulty };
        opponentCards = _computer.Deck.Select(s => CardOf(s)).ToList();
    }

    /// <summary>
    /// The computer's side of an offline battle, from the device's catalogue and the event progress (by default the
    /// device's own now; a kept battle's was the one before it).
    /// </summary>
    public static ComputerOpponent? OfflineOpponent(string kind, int opponent, int difficulty, IDice dice, int? progress = null)
    {
        var decks = new ComputerDecks(id => StateOf(new Card(id)), StaticGeneralManager.moveCards.Select(c => c.cardID));
        return decks.For(kind, opponent, difficulty, progress ?? EventWins(opponent), dice);
    }

    /// <summary>The player's wins against a six-opponent event opponent so far.</summary>
    public static int EventWins(int opponent) =>
        ReadEventProgress()[opponent.ToString(System.Globalization.CultureInfo.InvariantCulture)]?.GetValue<int>() ?? 0;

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
