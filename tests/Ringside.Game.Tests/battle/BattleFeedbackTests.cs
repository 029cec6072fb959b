using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

public sealed class BattleFeedbackTests : IDisposable
{
    readonly BattleHarness _b = new BattleHarness().AtLocalPlacing();
    HeadlessGame Game => _b.Game;
    GameManager Gm => _b.Gm;
    static int Wrestler => BattleHarness.FirstOfType(CardType.Red);

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// The texts are read from the scene anew on each call, so a result reflects the numbers on
    /// show at that moment.
    /// </summary>
    IEnumerable<string> Risen() => Game.Root.FindDescendant("DamageNumbers")!.Children.OfType<TextNode>().Select(t => t.Text);

    static (Vector2 Min, Vector2 Max) WorldRect(Node n) => HeadlessGame.ScreenRect(n);

    static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) => HeadlessGame.Overlap(a, b);

    /// <summary>
    /// The first blow shows the 50 defence taken, not the 30 left. The second beats 20 defence with
    /// 50 attack, so the knock-out text appears along with -30 for the lifepoints.
    /// </summary>
    [Fact]
    public void ABlowShowsTheDefenceLostOnTheCardAndAKnockOutShowsTheLifepointsLost()
    {
        var attacker = _b.OnTable(Wrestler, local: true, attack: 50);
        var worn = _b.OnTable(Wrestler, local: false, defense: 80);
        var beaten = _b.OnTable(Wrestler, local: false, defense: 20);
        Gm.NextPhase();
        Game.RunFrames(2);
        Gm.AttackCard(attacker, worn);
        Game.RunFrames(2);
        Assert.Contains("-50", Risen());

        // The first blow spent the attacker's marker. Showing the overlay again gives it a new
        // one, without which the second attack would be refused.
        Gm.ShowAttackOverlayOnCards(Gm.playerCardsOnField);
        Gm.AttackCard(attacker, beaten);
        Game.RunSeconds(0.3f);
        Assert.Contains(DamageNumbers.KnockOut, Risen());
        Assert.Contains("-30", Risen());
        Game.RunSeconds(2);
        Assert.Empty(Risen());
    }

    [Theory]
    [InlineData("Opponent", false)]
    [InlineData("Player", false)]
    [InlineData("Opponent", true)]
    [InlineData("Player", true)]
    public void LostLifepointsRiseClearOfTheLifePanelAndOfAWatchersControls(string side, bool watching)
    {
        // An onlooker's or a replay's controls stand in the column between the two life panels.
        Gm.spectating = watching;
        var controls = WorldRect(Game.Find("ReplayControls"));
        if (side == "Opponent")
            Gm.DamageOpponent(40);
        else
            Gm.DamageLocalPlayer(40);
        var panel = WorldRect(Game.Find(side + "Panel"));

        Game.RunFrames(1);
        Assert.Contains("-40", Risen());
        while (Risen().Any())
        {
            foreach (var number in Game.Root.FindDescendant("DamageNumbers")!.Children)
            {
                Assert.False(Overlap(WorldRect(number), panel), "the number covers the " + side + " panel");
                Assert.False(watching && Overlap(WorldRect(number), controls), "the number covers the watcher's controls");
            }
            Game.RunFrames(1);
        }
    }

    /// <summary>
    /// The marker node exists in all three cases and only its active flag differs, so the test
    /// reads ActiveSelf instead of checking for null.
    /// </summary>
    [Fact]
    public void FistsShowOnlyOnTheLocalPlayersCardsInItsTurnsAfterTheFirst()
    {
        var mine = _b.OnTable(Wrestler, local: true);
        var theirs = _b.OnTable(Wrestler, local: false);
        Gm.ShowAttackOverlayOnCards([mine, theirs]);
        Assert.True(mine.FindDescendant(GameManager.MarkerName)!.ActiveSelf);

        Gm.localTurn = false;
        Gm.ShowAttackOverlayOnCards([theirs]);
        Assert.False(theirs.FindDescendant(GameManager.MarkerName)!.ActiveSelf);

        Gm.localTurn = true;
        Gm.turnIndex = 0;
        Gm.ShowAttackOverlayOnCards([mine]);
        Assert.False(mine.FindDescendant(GameManager.MarkerName)!.ActiveSelf);
    }

    [Fact]
    public void AChosenAttackerMakesItsTargetsGlowUntilItsAttackIsSpent()
    {
        var attacker = _b.OnTable(Wrestler, local: true, attack: 10);
        // With 100 defence against 10 attack the target survives, so the glow has to vanish
        // because the attack is spent and not because the card is gone.
        var target = _b.OnTable(Wrestler, local: false, defense: 100);
        Gm.NextPhase();
        Game.RunSeconds(0.5f);
        Game.ClickAt(HeadlessGame.CenterOf(attacker.FindDescendant("Fist")!));
        Game.RunFrames(1);
        Assert.NotNull(target.Child(AttackArrow.TargetGlowName));
        Assert.True(Game.Find("AttackLine").ActiveSelf);

        Game.ClickAt(HeadlessGame.CenterOf(target));
        Game.RunFrames(1);
        Assert.Null(target.Child(AttackArrow.TargetGlowName));
        Assert.False(Game.Find("AttackLine").ActiveSelf);
    }

    [Fact]
    public void TheAimHidesUnderThePauseDialogAndComesBackOnResume()
    {
        var attacker = _b.OnTable(Wrestler, local: true, attack: 10);
        _b.OnTable(Wrestler, local: false, defense: 100);
        Gm.NextPhase();
        Game.RunSeconds(0.5f);
        Game.ClickAt(HeadlessGame.CenterOf(attacker.FindDescendant("Fist")!));
        Game.RunFrames(1);

        Game.PressKey(Key.Escape);
        var pause = Assert.Single(StaticGeneralManager.messages);
        Game.RunSeconds(0.5f);
        Assert.False(Game.Find("AttackLine").ActiveSelf);
        Game.Tap(pause.YesButton);
        Game.RunSeconds(0.5f);
        Assert.True(Game.Find("AttackLine").ActiveSelf);
    }

    [Fact]
    public void TheBannerSaysWhoseTurnItIsEachTimeTheTurnPasses()
    {
        var text = Game.Find<TextNode>("TurnBannerText");
        Gm.NextPhase();
        Gm.NextPhase();
        Game.RunFrames(2);
        Assert.True(Game.Find("TurnBanner").ActiveSelf);
        Assert.Equal("OPPONENT'S TURN", text.Text);
        Game.RunUntil(() => Gm.localTurn, 30, "the local turn");
        Game.RunFrames(2);
        Assert.Equal("YOUR TURN", text.Text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void TheHandFitsItsCardsSideBySideClearOfThePanelsAndTheDecks(int count)
    {
        // The dealt hand is removed first so that exactly count cards remain. The filter on
        // IsDestroyed further down keeps out any old node still listed among the children.
        foreach (var c in Gm.playerHand.Children.ToList())
            c.Destroy();
        for (int i = 0; i < count; i++)
            _b.Draw(Wrestler, local: true);
        Game.RunSeconds(3);

        var cards = Gm.playerHand.Children.Where(c => !c.IsDestroyed).Select(WorldRect).ToList();
        Assert.Equal(count, cards.Count);
        // Cards lie in child order, so comparing each with its right-hand neighbour is enough to
        // show that they stand side by side.
        for (int i = 0; i + 1 < cards.Count; i++)
            Assert.False(Overlap(cards[i], cards[i + 1]), $"cards {i} and {i + 1} overlap");
        // The cards must also stay clear of the player's panel, the deck and each slot of the
        // player's row on the table.
        var keepClear = new[] { "PlayerPanel", "PlayerDeck" }.Select(Game.Find).Concat(Gm.playerRow.Children).Select(WorldRect).ToList();
        Assert.All(cards, c => Assert.DoesNotContain(keepClear, k => Overlap(c, k)));
        Assert.All(cards, c => Assert.True(c.Min.X >= 0 && c.Max.X <= 1280 && c.Min.Y >= 0));
    }

    [Fact]
    public void TheOpponentsHandIsWhollyOnScreen()
    {
        Game.RunSeconds(2);
        // Assert.All passes on an empty collection, so the hand has to be shown to hold cards
        // first.
        Assert.NotEmpty(Gm.opponentHand.Children);
        Assert.All(Gm.opponentHand.Children.Select(WorldRect), r => Assert.True(r.Min.Y >= 0 && r.Min.X >= 0 && r.Max.X <= 1280));
    }

    [Fact]
    public void TheTableStandsStillUnderTheEndDialog()
    {
        Gm.DamageOpponent(1000);
        Game.RunSeconds(0.5f);
        // The counts are taken once the dialog is up. Eight more seconds would be time enough for
        // the computer to draw or pass its turn if the clock still ran.
        int hand = Gm.playerHand.Children.Count, theirs = Gm.opponentHand.Children.Count, turn = Gm.turnIndex;
        Game.RunSeconds(8);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal((hand, theirs, turn), (Gm.playerHand.Children.Count, Gm.opponentHand.Children.Count, Gm.turnIndex));
        Assert.Contains(StaticGeneralManager.messages, d => d.Title == "YOU WIN");
    }

    [Fact]
    public void InstructionsComeOneAtATimeInTheirOrderAndWaitForADragToEnd()
    {
        var instructions = Game.Root.GetBehaviour<TutorialInstructions>()!;
        var card = _b.Draw(Wrestler, local: true);
        Game.RunSeconds(1);
        var at = HeadlessGame.CenterOf(card);
        Game.PressAt(at);
        // Holding the press this long turns it into a drag, which sets the flag that the
        // instruction queue waits on.
        Game.RunSeconds(0.4f);
        Assert.True(GlobalVar.Get("dragging", false));
        instructions.Enqueue("FIRST", "SECOND");
        Game.RunFrames(5);
        Assert.DoesNotContain(StaticGeneralManager.messages, m => m.Title == TutorialInstructions.Title);

        Game.ReleaseAt(at);
        Game.RunFrames(2);
        var shown = StaticGeneralManager.messages.Where(m => m.Title == TutorialInstructions.Title).ToList();
        Assert.Equal(["FIRST"], shown.Select(m => m.Content));

        // The dialog fades in, so the tap waits until it is fully visible. The final check then
        // shows that the first instruction has left before the second stands alone.
        Game.RunUntil(() => shown[0].canvasGroup.Alpha >= 1f, 2, "the first instruction");
        Game.Tap(shown[0].Node.FindDescendant("OkButton")!);
        Game.RunUntil(() => StaticGeneralManager.messages.Any(m => m.Content == "SECOND"), 3, "the second instruction");
        Assert.Single(StaticGeneralManager.messages, m => m.Title == TutorialInstructions.Title);
    }
}
