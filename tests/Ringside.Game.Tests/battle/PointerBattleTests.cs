using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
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
        // Online battles show the button and the phase timer; a hand of eight is as wide as hands get.
        Gm.chatButton.ActiveSelf = true;
        Gm.timer.ActiveSelf = true;
        while (Gm.playerHand.Children.Count(c => !c.IsDestroyed) < 8)
            _b.Draw(Wrestler, local: true);
        Game.RunSeconds(1);

        var (chat, timer) = (Bounds(Gm.chatButton), Bounds(Gm.timer));
        foreach (var card in Gm.playerHand.Children.Where(c => !c.IsDestroyed).ToList())
        {
            // A card under the pointer rises out of the hand.
            Game.MoveTo(HeadlessGame.CenterOf(card));
            Game.RunSeconds(0.3f);
            Assert.False(Overlap(chat, Bounds(card)), $"{card.Path} covers the chat button");
            Assert.False(Overlap(timer, Bounds(card)), $"{card.Path} covers the phase timer");
        }
        Game.ClickAt(HeadlessGame.CenterOf(Gm.chatButton));
        Assert.True(Gm.chatPanel.ActiveSelf);
    }

    /// <summary>Skips through the computer's turn to the player's next placing phase.</summary>
    void ToNextLocalPlacing()
    {
        int turn = Gm.turnIndex;
        while (Gm.localTurn)
            Game.ClickAt(HeadlessGame.CenterOf(Gm.skipButton));
        Game.RunUntil(() => Gm is { localTurn: true, curPhase: GameManager.PlacingPhase } && Gm.turnIndex > turn
            && EnemyController.instance is { playingTurn: false }, 20, "the player's next placing phase");
        Game.RunSeconds(1);
    }

    /// <summary>
    /// What the coach says of a wrestler placed this turn is what the table does: in the player's first turn it may
    /// attack at once; from the next turn on it waits a turn, and a tap on it in the attack phase says why.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWrestlerPlacedThisTurnAttacksAtOnceOnlyInThePlayersFirstTurn(bool laterTurn)
    {
        if (laterTurn)
            ToNextLocalPlacing();
        var placed = PlaceByDrag(attack: 50);
        Game.ClickAt(HeadlessGame.CenterOf(Gm.skipButton));
        Assert.Equal(GameManager.AttackPhase, Gm.curPhase);
        var fist = placed.FindDescendant("Fist");
        Assert.Equal(!laterTurn, fist is { ActiveInHierarchy: true });
        if (!laterTurn)
            return;
        Game.ClickAt(HeadlessGame.CenterOf(placed));
        Game.RunSeconds(0.5f);
        Assert.True(Gm.fullCardView.ActiveSelf);
        Assert.Equal(LocalizedText.Text("battle.attack.placedthisturn"), Game.TextOf("CardInfoAttack"));
    }

    /// <summary>A tapped card says what kind it is and what that kind or its ability does.</summary>
    [Theory]
    [InlineData(61, "card.kind.1", "card.about.1")]
    [InlineData(4, "card.kind.5", "+25 ATTACK TO A WRESTLER")]
    [InlineData(62, "card.kind.6", "THE WRESTLER GETS A SECOND ATTACK")]
    public void ATappedCardShowsItsKindAndWhatItDoes(int cardID, string kindEntry, string about)
    {
        var card = _b.Draw(cardID, local: true);
        Game.RunSeconds(1);
        Game.ClickAt(HeadlessGame.CenterOf(card));
        Game.RunSeconds(0.5f);
        Assert.True(Gm.fullCardView.ActiveSelf);
        Assert.Equal(LocalizedText.Text(kindEntry), Game.TextOf("CardInfoKind"));
        Assert.Contains(about.StartsWith("card.", StringComparison.Ordinal) ? LocalizedText.Text(about) : about, Game.TextOf("CardInfoAbout"), StringComparison.Ordinal);
        // A card in the hand has no attack to speak of.
        Assert.False(Game.Find("CardInfoAttack").ActiveSelf);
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
