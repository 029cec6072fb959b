using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// An offline battle against the computer keeps its record: the seed of its dice, which build the computer's deck
/// and choose every draw and every move of the computer, the player's deck and lifepoints, and every action the
/// rules took. A win sends it to the server, which plays it again before it credits anything.
/// </summary>
public sealed partial class GameManager
{
    long _seed;
    bool _ticketed;
    SeededDice? _dice;
    ComputerOpponent? _computer;
    int[] _recordDeck = [];
    CardState[] _recordDeckStates = [];
    int _recordLifepoints, _recordOpponent, _recordDifficulty, _recordProgress;

    /// <summary>The battle's dice offline; the game's shared generator online and in the tutorial.</summary>
    public IDice Dice => _dice ?? GameRandom.Dice;

    void TakeSeed()
    {
        (_seed, _ticketed) = User.TakeStartedBattle(MatchSetup.Current.Kind, MatchSetup.Current.Difficulty);
        _dice = new SeededDice(_seed);
    }

    void StartRecord()
    {
        _recordDeck = [.. playerCards.Select(c => c.cardUserID)];
        _recordDeckStates = [.. playerCards.Select(StateOf)];
        _recordLifepoints = playerHP;
        Battle.Record = new List<BattleAction>();
    }

    /// <summary>The device keeps the finished battle, won or lost, to be watched again from the profile.</summary>
    void KeepRecord(string kind, bool won)
    {
        if (_computer == null || Battle.Record == null)
            return;
        User.KeepBattle(new KeptBattle
        {
            at = new DateTimeOffset(GameClock.Now).ToUnixTimeMilliseconds(),
            kind = kind,
            opponent = _recordOpponent,
            difficulty = _recordDifficulty,
            progress = _recordProgress,
            seed = _seed,
            lifepoints = _recordLifepoints,
            deck = BattleSnapshot.CardsText(_recordDeckStates),
            moves = string.Join(";", Battle.Record),
            won = won,
        });
    }

    /// <summary>A kept battle as its player saw it, the computer's side rebuilt from its seed; null when it no longer builds.</summary>
    public static WatchedBattle? Rebuild(KeptBattle kept)
    {
        try
        {
            var computer = OfflineOpponent(kept.kind, kept.opponent, kept.difficulty, new SeededDice(kept.seed), kept.progress);
            if (computer == null)
                return null;
            var moves = kept.moves.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(BattleAction.Parse).ToArray();
            var record = WatchRecord.As(LocalSide, BattleSnapshot.ReadCards(kept.deck), computer.Deck, kept.lifepoints, computer.Lifepoints,
                true, false, moves, kept.won ? LocalSide : OpponentSide);
            return new WatchedBattle(record, kept.kind, LocalizedText.Text("battle.hud.you"), LocalizedText.Text("battle.hud.opponent"));
        }
        catch (FormatException e)
        {
            Log.Warning("Couldn't read a kept battle. \n Exception: " + e.Message);
            return null;
        }
    }

    /// <summary>True when the win was sent to the server to be credited; the dialog then says it waits for it.</summary>
    bool SendRecord(string kind)
    {
        if (_computer == null || Battle.Record == null)
            return false;
        int opponent = MatchSetup.Current.Opponent;
        int progress = kind == ComputerDecks.SixOpponentEvent ? EventWins(opponent) : 0;
        User.SendBattleRecord(new ComputerBattleRecord(kind, opponent, MatchSetup.Current.Difficulty, progress, _seed, _ticketed,
            _recordLifepoints, _recordDeck, Battle.Record));
        return true;
    }
}
