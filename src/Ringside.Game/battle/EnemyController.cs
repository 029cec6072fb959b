using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// The computer opponent of offline battles. It plays the rules' computer turn (<see cref="ComputerTurn"/>) as one
/// frame task with fixed pauses on game time, each action taken through the same operations as the player's.
/// </summary>
public sealed class EnemyController : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public EnemyController? instance;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public static ref EnemyController? instance => ref S.instance;

    public int difficultyIndex;
    public bool playingTurn;
    /// <summary>The every-second-turn beat of the move cards below hard (<see cref="ComputerTurn.MoveDue"/>).</summary>
    bool moveDue;

    const int Side = GameManager.OpponentSide;

    static GameManager Game => GameManager.Current ?? throw new InvalidOperationException("No battle is running.");

    protected internal override void Awake()
    {
        instance = this;
        difficultyIndex = MatchSetup.Current.Difficulty;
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

    /// <summary>
    /// The rules' computer turn, paced: each action is taken through the same operations as the player's, then the
    /// table is given a beat (a second; an attack a second and a half) before the next is chosen, except after the
    /// pass that ends the turn.
    /// </summary>
    IEnumerator PlayTurnIE()
    {
        var game = Game;
        playingTurn = true;
        var turn = new ComputerTurn(Side, difficultyIndex, moveDue);
        foreach (var action in turn.Actions(game.Battle, game.Dice))
        {
            moveDue = turn.MoveDue;
            bool endsTurn = action is { Kind: ActionKind.NextPhase } && game.Battle.Phase == BattleState.AttackPhase;
            float beat = Take(game, action);
            if (!endsTurn && beat > 0)
                yield return new WaitForSeconds(beat);
        }
        playingTurn = false;
    }

    /// <summary>Takes one of the turn's actions on the table (null: a choice that found nothing); the beat that follows it.</summary>
    static float Take(GameManager game, BattleAction? chosen)
    {
        if (chosen is not { } action)
            return 1f;
        var battle = game.Battle;
        switch (action.Kind)
        {
            case ActionKind.Draw:
                if (!game.DrawChosenCard(false, action.Card))
                    Log.Warning("Exception happened in Draw phase. " + battle.MayDraw(Side));
                return 0f;
            case ActionKind.Place:
                if (game.ViewOfPlace(battle.Find(battle.HandOf(Side), action.Card)) is { } card)
                    game.PlaceCardOnField(card, false, action.Other);
                return 1f;
            case ActionKind.Attack:
                // A refused attack is logged by the attack itself.
                game.AttackCard(game.ViewOfPlace(battle.Find(battle.TableOf(Side), action.Card)),
                    action.Other < 0 ? null : game.ViewOfPlace(battle.Find(battle.TableOf(BattleState.Other(Side)), action.Other)));
                return 1.5f;
            default:
                game.NextPhase();
                return 1f;
        }
    }

    /// <summary>None for a direct attack; at hard, the weakest defender (the last of equals); else a random one.</summary>
    public Node? ChooseTarget(GameManager game) => game.ViewOfPlace(ComputerPlayer.ChooseTarget(game.Battle, Side, difficultyIndex, Game.Dice));
}
