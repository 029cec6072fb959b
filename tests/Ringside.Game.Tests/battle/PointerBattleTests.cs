/*
 * The tests play through the same input path as a player: they compute screen points from nodes
 * and click or drag there, and they call the battle directly only to set up cards. PlaceByDrag
 * brings a wrestler to the table, and FistOf finds the handle that starts its attack. Time has to
 * run between steps, because a point is taken from where a node is at that moment and a moving
 * card would be missed.
 */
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

    /// <summary>
    /// The fist exists only on a wrestler that can attack, so a missing one is reported with the
    /// card's path instead of as a null reference.
    /// </summary>
    static Vector2 FistOf(Node card) => HeadlessGame.CenterOf(card.FindDescendant("Fist") ?? throw new InvalidOperationException("no fist on " + card.Path));

    [Fact]
    public void AWrestlerDraggedToTheTableAttacksByItsFistAndTheLifepointsFall()
    {
        // Attack 50 against defence 20 leaves 30, which goes through to the opponent's lifepoints.
        var defender = _b.OnTable(Wrestler, local: false, defense: 20);
        var attacker = PlaceByDrag(attack: 50);
        // Read from the displayed text, not from the battle's state, so the final check also
        // proves that the display was updated.
        int hpShown = int.Parse(Gm.opponentHPText.PlainText);

        Game.ClickAt(HeadlessGame.CenterOf(Gm.skipButton));
        Assert.Equal(GameManager.AttackPhase, Gm.curPhase);

        // The fist sits on the card, so this click must select the attacker without also opening
        // the full view, as a tap on the card would.
        Game.ClickAt(FistOf(attacker));
        Assert.False(Gm.fullCardView.ActiveSelf);
        Assert.Same(attacker, GlobalVar.Get<Node?>("attackercard", null));
        Game.ClickAt(HeadlessGame.CenterOf(defender));
        // Leaves time for the blow, the removal of the defender and the change of the shown
        // lifepoints.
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

    [Fact]
    public void TheChatButtonStandsClearOfAFullHandAndAClickOnItOpensTheChat()
    {
        // Online battles show the button; a hand of eight is as wide as hands get.
        Gm.chatButton.ActiveSelf = true;
        // Destroyed nodes can still be among the children for a while, so they are left out when
        // counting to eight.
        while (Gm.playerHand.Children.Count(c => !c.IsDestroyed) < 8)
            _b.Draw(Wrestler, local: true);
        Game.RunSeconds(1);

        var chat = Bounds(Gm.chatButton);
        foreach (var card in Gm.playerHand.Children.Where(c => !c.IsDestroyed))
            Assert.False(Overlap(chat, Bounds(card)), $"{card.Path} covers the chat button");
        Game.ClickAt(HeadlessGame.CenterOf(Gm.chatButton));
        Assert.True(Gm.chatPanel.ActiveSelf);
    }

    /// <summary>The node's rectangle on the drawing surface (the box around its corners, for a turned card).</summary>
    static (Vector2 Min, Vector2 Max) Bounds(Node node)
    {
        var (min, max) = node.LocalRect;
        // A turned card's lowest and highest corners are not known beforehand, so all four are
        // transformed and the smallest and largest coordinates taken.
        var corners = new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) }
            .Select(c => Vector2.Transform(c, node.WorldMatrix)).ToList();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: 0 to 10 and 10
    /// to 20 are clear of each other.
    /// </summary>
    static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
