using Ringside.Rules;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

/// <summary>An offline battle in the headless host, with helpers to put chosen cards on the table.</summary>
public sealed class BattleHarness : IDisposable
{
    public BattleHarness(string mode = "rtc", int opponent = 0, int difficulty = 0, bool autoPlay = false, int seed = 7, Action? beforeFirstFrame = null,
        bool developmentKeys = false)
    {
        Game = new HeadlessGame(GameApp.BattleScene, seed,
            configure: o => o with
            {
                Battle = new BattleRequest(mode, opponent, difficulty),
                AutoPlay = autoPlay,
                StarterDeck = true,
                DevelopmentKeys = developmentKeys,
            },
            beforeFirstFrame: beforeFirstFrame);
    }

    public HeadlessGame Game { get; }
    public GameManager Gm => GameManager.Current ?? throw new InvalidOperationException("No battle.");

    /// <summary>Runs until the local player may place cards in its first turn (the computer moved first).</summary>
    public BattleHarness AtLocalPlacing()
    {
        Game.RunUntil(() => GameManager.Current is { localTurn: true, curPhase: GameManager.PlacingPhase, turnIndex: >= 1 } g
            && EnemyController.instance is { playingTurn: false }, 20, "the local placing phase");
        return this;
    }

    /// <summary>Draws a chosen card into a hand.</summary>
    public Node Draw(int cardID, bool local, Action<Card>? tweak = null)
    {
        var card = new Card(cardID);
        tweak?.Invoke(card);
        Assert.True(Gm.DrawCardFromDeck(local, card));
        return (local ? Gm.playerHand : Gm.opponentHand).Children[^1];
    }

    /// <summary>Draws and places a chosen wrestler in a placing phase of its side, ignoring the one-per-turn limit.</summary>
    public Node OnTable(int cardID, bool local, int attack = -1, int defense = -1)
    {
        var obj = Draw(cardID, local, card =>
        {
            if (attack >= 0)
                card._curAttack = attack;
            if (defense >= 0)
                card._curDefense = defense;
        });
        var (turn, phase) = (Gm.localTurn, Gm.curPhase);
        TurnOf(local);
        Gm.Battle.Sides[local ? GameManager.LocalSide : GameManager.OpponentSide].WrestlerPlayed = false;
        Gm.PlaceCardOnField(obj, local, -1);
        (Gm.localTurn, Gm.curPhase) = (turn, phase);
        Game.RunFrames(2);
        return obj;
    }

    /// <summary>Puts the battle in the placing phase of a side, so that side may place cards.</summary>
    public void TurnOf(bool local)
    {
        Gm.localTurn = local;
        Gm.curPhase = GameManager.PlacingPhase;
    }

    /// <summary>Takes a card off the table, as a knock-out would, without the blow.</summary>
    public void OffTable(Node card)
    {
        int place = Gm.PlaceOf(card);
        Gm.Battle.Restore(new BattleChange.KnockOut(place / Gm.Battle.Stride, place));
        card.Destroy();
    }

    public static int FirstOfType(int type) => StaticGeneralManager.cardsList.First(c => c.cardType == type && !IsSpecial(c.cardID)).cardID;

    static bool IsSpecial(int id) => id is 62 or 66 or 70 or 93 || StaticGeneralManager.wrestlerSpecificMoveCards.ContainsKey(id);

    public void Dispose() => Game.Dispose();
}
