using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Rules;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

/// <summary>The table rebuilt from a battle the server sent back after a lost connection.</summary>
public sealed class RestoreTests
{
    static readonly int Wrestler = BattleHarness.FirstOfType(CardState.Red), Move = BattleHarness.FirstOfType(CardState.Move);

    static CardState OnTable(int userId, int slot, int attack, int defense, int markers) =>
        CardState.Of(Wrestler, userId, CardState.Red, 40, 30, 0) with { Slot = slot, CurAttack = attack, CurDefense = defense, Turns = 2, Markers = markers };

    // The local player's attack phase of turn 5, one of its two wrestlers with an attack left.
    static readonly BattleSnapshot Sent = new()
    {
        Started = true,
        LocalTurn = true,
        Phase = BattleState.AttackPhase,
        TurnIndex = 5,
        TimeLeft = 10,
        TimeMax = 40,
        Lifepoints = 120,
        OpponentLifepoints = 75,
        DeckCount = 3,
        Hand = [CardState.Of(Wrestler, 101, CardState.Red, 40, 30, 0), CardState.Of(Move, 102, CardState.Move, 0, 0, 25)],
        Table = [OnTable(103, 2, 70, 20, 1), OnTable(104, 0, 40, 30, 0)],
        OpponentHandCount = 1,
        OpponentTable = [OnTable(202, 4, 30, 50, 0)],
        OpponentDeckCount = 9,
        DrawsThisTurn = 1,
        WrestlerPlayed = true,
    };

    static Node SlotOf(Node row, int slot) => row.Children.Where(c => c.Name.StartsWith("Slot", StringComparison.Ordinal)).ElementAt(slot);

    [Fact]
    public void TheTableShowsTheServersBattleAndPlaysOnFromIt()
    {
        using var h = new BattleHarness().AtLocalPlacing();
        var gm = h.Gm;
        h.Draw(Wrestler, true);
        // A wrestler that is on the table before and after: its new card object is no knock-out.
        gm.PlaceCardOnField(h.Draw(Wrestler, true, c => c.cardUserID = 103), true, -1);
        h.Game.RunFrames(30);
        int gone = gm.opponentCardsOnField.Count;

        gm.RestoreBattle(Sent);
        h.Game.RunFrames(60);

        // Only the computer's wrestlers, which the sent battle does not have, were knocked out.
        Assert.Equal(gone, h.Game.Root.FindDescendant("DamageNumbers")!.Children.OfType<TextNode>().Count(t => t.Text == DamageNumbers.KnockOut));
        Assert.Null(TableViewTests.Disagreement(gm));

        Assert.Equal([101, 102], gm.playerHand.Children.Where(c => !c.IsDestroyed).Select(c => GameManager.CardOf(c).cardUserID));
        var opponentCard = Assert.Single(gm.opponentHand.Children, c => !c.IsDestroyed);
        Assert.NotNull(opponentCard.Child(GameManager.CardBackName));
        var strong = GameManager.WrestlerIn(SlotOf(gm.playerRow, 2))!;
        var spent = GameManager.WrestlerIn(SlotOf(gm.playerRow, 0))!;
        var defender = GameManager.WrestlerIn(SlotOf(gm.opponentRow, 4))!;
        Assert.Equal((103, "70", "20"), (GameManager.CardOf(strong).cardUserID, GameManager.ViewOf(strong).cardAttackText.Text, GameManager.ViewOf(strong).cardDefenseText.Text));
        Assert.Equal(202, GameManager.CardOf(defender).cardUserID);
        Assert.Null(defender.Child(GameManager.CardBackName));
        Assert.Null(spent.FindDescendant("Fist"));
        // (The opponent's deck counter follows the server's count online only; this table is an offline one.)
        Assert.Equal(("120", "75", "3"), (gm.playerHPText.Text, gm.opponentHPText.Text, gm.playerDeckText.Text));
        Assert.Equal(0.25f, gm.timerFill.FillAmount);
        Assert.Equal(gm.layout.PhaseActiveColor, gm.phaseIndicators[BattleState.AttackPhase].Color);
        Assert.True(gm.skipButton.Interactable);

        // The attack left is taken as a player takes it: the fist, then the target, which falls; the rest hits.
        h.Game.ClickAt(HeadlessGame.CenterOf(strong.FindDescendant("Fist")!));
        h.Game.ClickAt(HeadlessGame.CenterOf(defender));
        h.Game.RunFrames(30);

        Assert.Equal(55, gm.opponentHP);
        Assert.Empty(gm.opponentCardsOnField);
        Assert.Null(strong.FindDescendant("Fist"));
    }

    [Theory]
    [InlineData("WrongPhase", null)]
    [InlineData("SecondWrestler", "LIMIT EXCEEDED")]
    public void APlacementTheServerRefusedGoesBackToTheServersTableWithTheRulesDialog(string refusal, string? dialog)
    {
        using var h = new BattleHarness().AtLocalPlacing();
        var gm = h.Gm;
        gm.PlaceCardOnField(h.Draw(Wrestler, true, c => c.cardUserID = 101), true, -1);
        h.Game.RunFrames(30);
        Assert.Single(gm.playerCardsOnField);

        // The server's table: the card still in the hand, the opponent's hand two cards it has not been shown.
        var table = new BattleSnapshot
        {
            Started = true,
            LocalTurn = true,
            Phase = BattleState.AttackPhase,
            TurnIndex = 1,
            TimeLeft = 20,
            TimeMax = 40,
            Lifepoints = 150,
            OpponentLifepoints = 150,
            DeckCount = 14,
            Hand = [CardState.Of(Wrestler, 101, CardState.Red, 40, 30, 0)],
            OpponentHandCount = 2,
            OpponentDeckCount = 13,
        };
        gm.MoveRefused("placecard", refusal, "the reason", table);
        h.Game.RunFrames(30);

        Assert.Empty(gm.playerCardsOnField);
        Assert.Equal([101], gm.playerHand.Children.Where(c => !c.IsDestroyed).Select(c => GameManager.CardOf(c).cardUserID));
        var backs = gm.opponentHand.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(2, backs.Count);
        Assert.All(backs, b => Assert.NotNull(b.Child(GameManager.CardBackName)));
        Assert.Equal(("14", BattleState.AttackPhase), (gm.playerDeckText.Text, gm.curPhase));
        Assert.Null(TableViewTests.Disagreement(gm));
        Assert.Equal(dialog, StaticGeneralManager.messages.Select(m => m.Title).FirstOrDefault(t => t == "LIMIT EXCEEDED"));
    }
}
