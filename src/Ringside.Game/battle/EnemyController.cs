using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>
/// The computer opponent of offline battles. It plays a whole turn as one frame task with fixed pauses on
/// game time, through the same operations as the player.
/// </summary>
public sealed class EnemyController : Behaviour
{
    public static EnemyController? instance;

    public int difficultyIndex;
    public bool playingTurn;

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

    public Node? ChooseRandomWrestlerCardFromHand() => RandomFromHand(c => CardType.IsWrestler(c._cardType));

    public Node? ChooseRandomMoveCardFromHand() => RandomFromHand(c => !CardType.IsWrestler(c._cardType));

    Node? RandomFromHand(Func<Card, bool> wanted)
    {
        var candidates = Game.opponentHand.Children.Where(n => !n.IsDestroyed && n.GetBehaviour<CardUIHandler>() is { } v && wanted(v.card)).ToList();
        return candidates.Count == 0 ? null : candidates.GetRandomListElement();
    }

    public int GetRandomIndexOfSlotFilledWithWrestler() => Game.SlotIndexOf(Game.opponentCardsOnField.GetRandomListElement());

    IEnumerator PlayTurnIE()
    {
        var game = Game;
        playingTurn = true;
        try
        {
            if (game.opponentCards.Count > 0)
                game.DrawCardFromDeck(false, null);
        }
        catch (Exception e)
        {
            Log.Warning("Exception happened in Draw phase. " + e.Message);
        }
        game.NextPhase();
        yield return new WaitForSeconds(1f);

        if (game.opponentCardsOnField.Count <= 4)
        {
            var wrestler = ChooseRandomWrestlerCardFromHand();
            if (wrestler != null)
                game.PlaceCardOnField(wrestler, false, -1);
            yield return new WaitForSeconds(1f);

            if (GlobalVar.Get("playmovecardthisturn", false) || difficultyIndex > 1)
            {
                var move = ChooseRandomMoveCardFromHand();
                if (move != null && game.opponentCardsOnField.Count > 0)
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

        var brakk = GlobalVar.Get("brakkcards", new List<Node>());
        var attackers = game.opponentCardsOnField.ToList();
        attackers.AddRange(brakk.Where(game.opponentCardsOnField.Contains));
        foreach (var c in attackers)
        {
            var card = GameManager.CardOf(c);
            if (!CardType.IsWrestler(card._cardType) || card.cardTurns <= 0)
                continue;
            try
            {
                game.AttackCard(c, ChooseTarget(game));
            }
            catch (Exception e)
            {
                Log.Warning("Exception happened in Attack phase. " + e.Message);
            }
            yield return new WaitForSeconds(1.5f);
        }
        game.NextPhase();
        playingTurn = false;
    }

    /// <summary>None for a direct attack; at hard, the weakest defender (the last of equals); else a random one.</summary>
    public Node? ChooseTarget(GameManager game)
    {
        var targets = game.playerCardsOnField;
        if (targets.Count == 0)
            return null;
        if (difficultyIndex < 2)
            return targets.GetRandomListElement();
        Node best = targets[0];
        foreach (var t in targets)
            if (GameManager.CardOf(t)._curDefense <= GameManager.CardOf(best)._curDefense)
                best = t;
        return best;
    }
}
