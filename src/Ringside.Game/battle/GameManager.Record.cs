using Ringside.Game.Account;
using Ringside.Game.Foundation;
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
    int _recordLifepoints;

    /// <summary>The battle's dice offline; the game's shared generator online and in the tutorial.</summary>
    public IDice Dice => _dice ?? GameRandom.Dice;

    void TakeSeed()
    {
        (_seed, _ticketed) = User.TakeStartedBattle(GlobalVar.Get("gamemode", "specialevent"), GlobalVar.Get("difficultyindex", 0));
        _dice = new SeededDice(_seed);
    }

    void StartRecord()
    {
        _recordDeck = [.. playerCards.Select(c => c.cardUserID)];
        _recordLifepoints = playerHP;
        Battle.Record = new List<BattleAction>();
    }

    /// <summary>True when the win was sent to the server to be credited; the dialog then says it waits for it.</summary>
    bool SendRecord(string kind)
    {
        if (_computer == null || Battle.Record == null)
            return false;
        int opponent = GlobalVar.Get(kind == ComputerDecks.SixOpponentEvent ? "ironpactopponent" : "rtcopponent", 0);
        int progress = kind == ComputerDecks.SixOpponentEvent ? EventWins(opponent) : 0;
        User.SendBattleRecord(new ComputerBattleRecord(kind, opponent, GlobalVar.Get("difficultyindex", 0), progress, _seed, _ticketed,
            _recordLifepoints, _recordDeck, Battle.Record));
        return true;
    }
}
