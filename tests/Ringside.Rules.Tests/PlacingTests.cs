/*
 * Covers what Place does with wrestlers and move cards. A wrestler goes down with slot -1, and the
 * first lands in slot 0, while a move names the slot of the wrestler it acts on. The effect shows
 * in that wrestler's current attack and defence or in Markers, its attacks left. Some effects
 * outlast the turn, so several tests step the phases with Table.To between placing and checking.
 */
namespace Ringside.Rules.Tests;

public sealed class PlacingTests
{
    /// <summary>
    /// The wrestler starts at 40/25. Cards 67 and 4 add the given value, 10 to defence and 15 to
    /// attack. With value 0, card 66 adds 30 to both, 93 adds 50 to attack and 70 swaps the two
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(66, 0, 70, 55)]
    [InlineData(67, 10, 40, 35)]
    [InlineData(93, 0, 90, 25)]
    [InlineData(4, 15, 55, 25)]
    [InlineData(70, 0, 25, 40)]
    public void AMoveCardChangesTheWrestlerItIsPlayedOn(int moveId, int value, int attack, int defense)
    {
        var b = Table.Started([Table.Wrestler(1, 40, 25), Table.Move(50, moveId, value)], [Table.Wrestler(1, 10, 10)]);
        b.Place(0, 1, -1);

        Assert.Equal(Refusal.None, b.Place(0, 50, 0));

        ref var w = ref Table.Card(b, 0, 1);
        Assert.Equal((attack, defense), (w.CurAttack, w.CurDefense));
        Assert.Equal(0, b.Sides[0].HandCount);
    }

    [Fact]
    public void ASwapLastsUntilTheNextTurnSwitch()
    {
        var b = Table.Started([Table.Wrestler(1, 60, 30), Table.Move(50, MoveCards.SwapNumbers)], [Table.Wrestler(1, 10, 10)]);
        b.Place(0, 1, -1);
        b.Place(0, 50, 0);
        Assert.Equal((30, 60), (Table.Card(b, 0, 1).CurAttack, Table.Card(b, 0, 1).CurDefense));

        Table.To(b, 1, BattleState.DrawPhase);

        Assert.Equal((60, 30), (Table.Card(b, 0, 1).CurAttack, Table.Card(b, 0, 1).CurDefense));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AnExtraAttackGivesTwoAttacksUntilOneHitsACard(bool directTwice, int attacksNextPhase)
    {
        var b = Table.Started([Table.Wrestler(1, 10, 90), Table.Move(50, MoveCards.ExtraAttack)], [Table.Wrestler(1, 1, 100)]);
        b.Place(0, 1, -1);
        b.Place(0, 50, 0);
        Table.To(b, 1, Table.Placing);
        // Defence 100 outlasts two attacks of 10, so the second still finds its target. Without
        // this card side 1's table is empty, which is what permits the direct attacks.
        if (!directTwice)
            b.Place(1, 1, -1);
        Table.To(b, 0, Table.Attacking);
        Assert.Equal(2, Table.Card(b, 0, 1).Markers);

        int target = directTwice ? -1 : 1;
        Assert.Equal(Refusal.None, b.Attack(0, 1, target));
        Assert.Equal(Refusal.None, b.Attack(0, 1, target));
        Table.To(b, 0, Table.Attacking);

        // Hitting a card does not cost the second attack of the same phase, but the wrestler is
        // back to 1 in the next. After two direct attacks it still gets 2.
        Assert.Equal(attacksNextPhase, Table.Card(b, 0, 1).Markers);
    }

    public enum Wrong { SecondWrestler, SecondMove, MoveOnEmptySlot, SpecificMoveOnOtherWrestler, NotDrawn }

    [Theory]
    [InlineData(Wrong.SecondWrestler, Refusal.SecondWrestler)]
    [InlineData(Wrong.SecondMove, Refusal.SecondMove)]
    [InlineData(Wrong.MoveOnEmptySlot, Refusal.NoWrestlerToTake)]
    [InlineData(Wrong.SpecificMoveOnOtherWrestler, Refusal.WrongWrestler)]
    [InlineData(Wrong.NotDrawn, Refusal.NotInHand)]
    public void APlacementAgainstTheRulesLeavesTheCardInTheHand(Wrong placement, Refusal expected)
    {
        // Card 35 may only go on wrestlers 5, 36 and 82; the wrestler here is card 37.
        var b = Table.Started([Table.Wrestler(1, 40, 25, cardId: 37), Table.Wrestler(2, 40, 25), Table.Move(50, 4, 5), Table.Move(51, 4, 5),
            Table.Move(52, 35, 10)], [Table.Wrestler(1, 10, 10)]);
        b.Place(0, 1, -1);
        // Card 51 breaks the one-move limit only if another move was played this same turn.
        if (placement == Wrong.SecondMove)
            b.Place(0, 50, 0);
        var (card, slot) = placement switch
        {
            Wrong.SecondWrestler => (2, -1),
            Wrong.SecondMove => (51, 0),
            Wrong.MoveOnEmptySlot => (50, 3),
            Wrong.SpecificMoveOnOtherWrestler => (52, 0),
            _ => (99, 0),
        };
        int hand = b.Sides[0].HandCount;

        Assert.Equal(expected, b.Place(0, card, slot));

        Assert.Equal(hand, b.Sides[0].HandCount);
    }

    [Fact]
    public void TheComputerMayPlayAWrestlerSpecificMoveOnAnyWrestler()
    {
        // Built by hand because Table.Started leaves strict0 at its default, under which the same
        // placement is refused as WrongWrestler. The move then adds its value: 40 + 10 = 50.
        var b = BattleState.Create([Table.Wrestler(1, 40, 25, cardId: 37), Table.Move(52, 35, 10)], [Table.Wrestler(1, 10, 10)], strict0: false);
        b.Draw(0, 1);
        b.Draw(0, 52);
        b.Start(0);
        b.NextPhase(0);
        b.Place(0, 1, -1);

        Assert.Equal(Refusal.None, b.Place(0, 52, 0));
        Assert.Equal(50, Table.Card(b, 0, 1).CurAttack);
    }
}
