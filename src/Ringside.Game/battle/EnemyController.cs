using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// The computer opponent of offline battles. It plays a whole turn as one frame task with fixed pauses on
/// game time: each choice is the rules' computer player's, made on the battle's state, and taken through the
/// same operations as the player's.
/// </summary>
public sealed class EnemyController : Behaviour
{
    public static EnemyController? instance;

    public int difficultyIndex;
    public bool playingTurn;

    const int Side = GameManager.OpponentSide;

    static GameManager Game => GameManager.Current ?? throw new InvalidOperationException("No battle is running.");

    protected internal override void Awake()
    {
        instance = this;
        difficultyIndex = GlobalVar.Get("difficultyindex", 0);
        GlobalVar.Set("playmovecardthisturn", false);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void PlayTurn()
    {
        if (!playingTurn)
            StartTask(PlayTurnIE());
    }

    public Node? ChooseRandomWrestlerCardFromHand() => Game.ViewOfPlace(ComputerPlayer.ChooseWrestler(Game.Battle, Side, Game.Dice));

    public Node? ChooseRandomMoveCardFromHand() => Game.ViewOfPlace(ComputerPlayer.ChooseMove(Game.Battle, Side, Game.Dice));

    public int GetRandomIndexOfSlotFilledWithWrestler() => ComputerPlayer.ChooseSlotWithWrestler(Game.Battle, Side, Game.Dice);

    IEnumerator PlayTurnIE()
    {
        var game = Game;
        playingTurn = true;
        if (game.Battle.Sides[Side].DeckCount > 0 && !game.DrawCardFromDeck(false, null))
            Log.Warning("Exception happened in Draw phase. " + game.Battle.MayDraw(Side));
        game.NextPhase();
        yield return new WaitForSeconds(1f);

        if (ComputerPlayer.PlacesWrestler(game.Battle, Side))
        {
            var wrestler = ChooseRandomWrestlerCardFromHand();
            if (wrestler != null)
                game.PlaceCardOnField(wrestler, false, -1);
            yield return new WaitForSeconds(1f);

            bool moveDue = GlobalVar.Get("playmovecardthisturn", false);
            if (ComputerPlayer.PlaysMoveThisTurn(difficultyIndex, moveDue))
            {
                var move = ChooseRandomMoveCardFromHand();
                if (move != null && game.Battle.Sides[Side].TableCount > 0)
                    game.PlaceCardOnField(move, false, GetRandomIndexOfSlotFilledWithWrestler());
                GlobalVar.Set("playmovecardthisturn", false);
                yield return new WaitForSeconds(1f);
            }
            else
            {
                GlobalVar.Set("playmovecardthisturn", true);
            }
        }

        game.NextPhase();
        yield return new WaitForSeconds(1f);
        if (game.turnIndex <= 0)
        {
            game.NextPhase();
            playingTurn = false;
            yield break;
        }

        // Known by ID, since the table may change between the attacks.
        var order = new int[ComputerPlayer.AttackCount(game.Battle, Side)];
        ComputerPlayer.AttackOrder(game.Battle, Side, order);
        var attackers = order.Select(p => game.Battle.Cards[p].UserId).ToList();
        foreach (int id in attackers)
        {
            int place = game.Battle.Find(game.Battle.TableOf(Side), id);
            // The battle's end halts the computer; a wrestler knocked out meanwhile has nothing left to do.
            if (game.Battle.Over || place < 0 || game.Battle.Cards[place].Turns <= 0)
                continue;
            // A refused attack is logged by the attack itself.
            game.AttackCard(game.ViewOfPlace(place), ChooseTarget(game));
            yield return new WaitForSeconds(1.5f);
        }
        game.NextPhase();
        playingTurn = false;
    }

    /// <summary>None for a direct attack; at hard, the weakest defender (the last of equals); else a random one.</summary>
    public Node? ChooseTarget(GameManager game) => game.ViewOfPlace(ComputerPlayer.ChooseTarget(game.Battle, Side, difficultyIndex, Game.Dice));
}
