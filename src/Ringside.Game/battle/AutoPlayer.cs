using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// Plays the local side unattended (demos, soak runs and tests): its choices are the rules' computer player's,
/// made on the battle's state, and it acts through the player's own operations, as a player's taps would.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public float pause = 0.6f;
    bool _busy;
    FrameTask? _turn;

    const int Side = GameManager.LocalSide;

    static GameManager? Game => GameManager.Current;

    protected internal override void Update()
    {
        CloseInstructions();
        var game = Game;
        if (game == null || _busy || game.Watching || game.battleOver || game.reconnecting || !game.localTurn || game.curPhase != GameManager.PlacingPhase || game.turnIndex < 0)
            return;
        _busy = true;
        _turn = StartTask(PlayTurn(game));
    }

    /// <summary>The table is no longer the one the turn was chosen on (the connection dropped): the turn is given up.</summary>
    public void Interrupt()
    {
        _turn?.Stop();
        _busy = false;
    }

    /// <summary>The tutorial's instruction dialogs would wait for a player who is not there.</summary>
    static void CloseInstructions()
    {
        // Backwards, since hiding a dialog takes it off the list; every frame, so no copy of the list.
        var open = StaticGeneralManager.messages;
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i].Title == TutorialInstructions.Title && open[i].canvasGroup.Alpha >= 1f)
                open[i].HideMessage(MessageScript.FadeSpeed);
    }

    IEnumerator PlayTurn(GameManager game)
    {
        yield return new WaitForSeconds(pause);
        // A turn may be taken up half played (the table was rebuilt after a lost connection): what it played stays played.
        if (ComputerPlayer.PlacesWrestler(game.Battle, Side) && !game.Battle.Sides[Side].WrestlerPlayed && game.ViewOfPlace(ComputerPlayer.ChooseWrestler(game.Battle, Side, GameRandom.Dice)) is { } wrestler)
            game.PlaceCardOnField(wrestler, true, -1);
        yield return new WaitForSeconds(pause);
        // Only moves that fit any wrestler: the automatic player has no pointer to aim with.
        if (game.Battle.Sides[Side].TableCount > 0 && !game.Battle.Sides[Side].MovePlayed && game.ViewOfPlace(ComputerPlayer.ChooseMoveForAnyWrestler(game.Battle, Side, GameRandom.Dice)) is { } move)
        {
            game.PlaceCardOnField(move, true, -1);
            yield return new WaitForSeconds(pause);
        }
        game.NextPhase();
        // Online the attack phase begins when the server's answer comes, which may take longer than a pause; attacking
        // before it, or ending the turn's play, would leave the phase to the server's timer.
        if (game.curPhase == GameManager.PlacingPhase)
            yield return new WaitUntil(() => game.battleOver || game.reconnecting || !game.localTurn || game.curPhase != GameManager.PlacingPhase);
        yield return new WaitForSeconds(pause);
        // Online the first turn of the battle may not attack; trying would only raise the refusal dialog.
        var attackers = new List<int>();
        if (game.turnIndex > 0)
            foreach (int p in game.Battle.TableOf(Side))
                attackers.Add(game.Battle.Cards[p].UserId);
        foreach (int id in attackers)
        {
            while (!game.battleOver && AttacksLeft(game, id) > 0)
            {
                int before = AttacksLeft(game, id);
                var attacker = game.ViewOfPlace(game.Battle.Find(game.Battle.TableOf(Side), id));
                if (attacker == null)
                    break;
                game.SelectAttackerCard(attacker);
                // A beat with the attacker chosen, so its aim line and the glowing targets show as a player sees them.
                yield return new WaitForSeconds(pause);
                if (game.battleOver || AttacksLeft(game, id) == 0)
                    break;
                if (game.Battle.Sides[BattleState.Other(Side)].TableCount == 0)
                    game.DirectAttackOnOpponent();
                else
                    game.SelectAttackTarget(game.ViewOfPlace(ComputerPlayer.ChooseTarget(game.Battle, Side, 0, GameRandom.Dice))!);
                yield return new WaitForSeconds(pause);
                if (AttacksLeft(game, id) >= before)
                    break;
            }
        }
        if (!game.battleOver && game.localTurn && game.curPhase == GameManager.AttackPhase)
            game.NextPhase();
        _busy = false;
    }

    /// <summary>The attacks the rules still allow the local wrestler with this ID in this phase; none once it is off the table.</summary>
    static int AttacksLeft(GameManager game, int userId)
    {
        var battle = game.Battle;
        int place = battle.Find(battle.TableOf(Side), userId);
        return place < 0 ? 0 : battle.Cards[place].Markers;
    }
}
