using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>
/// Plays the local side the way the computer plays its own, through the player's own operations, so a
/// whole battle runs unattended (demos, soak runs and tests).
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public float pause = 0.6f;
    bool _busy;

    static GameManager? Game => GameManager.Current;

    protected internal override void Update()
    {
        CloseInstructions();
        var game = Game;
        if (game == null || _busy || game.battleOver || !game.localTurn || game.curPhase != GameManager.PlacingPhase || game.turnIndex < 0)
            return;
        _busy = true;
        StartTask(PlayTurn(game));
    }

    /// <summary>The tutorial's instruction dialogs would wait for a player who is not there.</summary>
    static void CloseInstructions()
    {
        // Backwards, since hiding a dialog takes it off the list; every frame, so no copy of the list.
        var open = StaticGeneralManager.messages;
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i].Title == "INSTRUCTION" && open[i].canvasGroup.Alpha >= 1f)
                open[i].HideMessage(MessageScript.FadeSpeed);
    }

    IEnumerator PlayTurn(GameManager game)
    {
        yield return new WaitForSeconds(pause);
        if (game.playerCardsOnField.Count <= 4 && RandomHandCard(game, c => CardType.IsWrestler(c._cardType)) is { } wrestler)
            game.PlaceCardOnField(wrestler, true, -1);
        yield return new WaitForSeconds(pause);
        // Only moves that fit any wrestler: the automatic player has no pointer to aim with.
        if (game.playerCardsOnField.Count > 0 &&
            RandomHandCard(game, c => !CardType.IsWrestler(c._cardType) && !StaticGeneralManager.wrestlerSpecificMoveCards.ContainsKey(c.cardID)) is { } move)
        {
            game.PlaceCardOnField(move, true, -1);
            yield return new WaitForSeconds(pause);
        }
        game.NextPhase();
        yield return new WaitForSeconds(pause);
        // Online the first turn of the battle may not attack; trying would only raise the refusal dialog.
        foreach (var attacker in game.turnIndex > 0 ? game.playerCardsOnField.ToList() : [])
        {
            while (!game.battleOver && !attacker.IsDestroyed && MarkerCount(attacker) > 0)
            {
                int before = MarkerCount(attacker);
                game.SelectAttackerCard(attacker);
                // A beat with the attacker chosen, so its aim line and the glowing targets show as a player sees them.
                yield return new WaitForSeconds(pause);
                if (game.battleOver || attacker.IsDestroyed)
                    break;
                if (game.opponentCardsOnField.Count == 0)
                    game.DirectAttackOnOpponent();
                else
                    game.SelectAttackTarget(game.opponentCardsOnField.GetRandomListElement());
                yield return new WaitForSeconds(pause);
                if (!attacker.IsDestroyed && MarkerCount(attacker) >= before)
                    break;
            }
        }
        if (!game.battleOver && game.localTurn && game.curPhase == GameManager.AttackPhase)
            game.NextPhase();
        _busy = false;
    }

    static int MarkerCount(Node card) =>
        card.Child(GameManager.AttackOverlaysName)?.Children.Count(m => !m.IsDestroyed) ?? 0;

    static Node? RandomHandCard(GameManager game, Func<Card, bool> wanted)
    {
        var cards = game.playerHand.Children.Where(n => !n.IsDestroyed && n.GetBehaviour<CardUIHandler>() is { } v && wanted(v.card)).ToList();
        return cards.Count == 0 ? null : cards.GetRandomListElement();
    }
}
