using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

/// <summary>The battle played only by pressing, moving and releasing at points of the screen.</summary>
public sealed class PointerBattleTests : IDisposable
{
    readonly BattleHarness _b = new BattleHarness().AtLocalPlacing();
    HeadlessGame Game => _b.Game;
    GameManager Gm => _b.Gm;
    static int Wrestler => BattleHarness.FirstOfType(CardType.Red);

    public void Dispose() => _b.Dispose();

    /// <summary>Drags a wrestler of the given attack from the hand to the table and lets it land.</summary>
    Node PlaceByDrag(int attack)
    {
        var card = _b.Draw(Wrestler, local: true, c => c._curAttack = attack);
        Game.RunSeconds(1);
        Game.DragFromTo(HeadlessGame.CenterOf(card), HeadlessGame.CenterOf(Gm.playerRow));
        Assert.Contains(card, Gm.playerCardsOnField);
        Game.RunSeconds(1);
        return card;
    }

    static Vector2 FistOf(Node card) => HeadlessGame.CenterOf(card.FindDescendant("Fist") ?? throw new InvalidOperationException("no fist on " + card.Path));

    [Fact]
    public void AWrestlerDraggedToTheTableAttacksByItsFistAndTheLifepointsFall()
    {
        var defender = _b.OnTable(Wrestler, local: false, defense: 20);
        var attacker = PlaceByDrag(attack: 50);
        int hpShown = int.Parse(Gm.opponentHPText.PlainText);

        Game.ClickAt(HeadlessGame.CenterOf(Gm.skipButton));
        Assert.Equal(GameManager.AttackPhase, Gm.curPhase);

        Game.ClickAt(FistOf(attacker));
        Assert.False(Gm.fullCardView.ActiveSelf);
        Assert.Same(attacker, GlobalVar.Get<Node?>("attackercard", null));
        Game.ClickAt(HeadlessGame.CenterOf(defender));
        Game.RunSeconds(2);

        Assert.True(defender.IsDestroyed);
        Assert.Equal(hpShown - 30, int.Parse(Gm.opponentHPText.PlainText));
    }

    [Fact]
    public void ATapOnAPlacedWrestlerOutsideTheAttackPhaseShowsItAndStartsNoDrag()
    {
        var placed = PlaceByDrag(attack: 50);
        Game.ClickAt(HeadlessGame.CenterOf(placed));
        Game.RunSeconds(0.5f);
        Assert.True(Gm.fullCardView.ActiveSelf);
        Assert.False(GlobalVar.Get("dragging", false));
        Assert.Contains(placed, Gm.playerCardsOnField);
    }
}
