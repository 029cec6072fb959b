/*
 * Checks that a battle survives the trip through BattleSnapshot's text fields. One side's snapshot
 * is written, read back and turned into a new battle in which that side is side 0, so side numbers
 * are crossed in every comparison with the original. The same moves are then played on both
 * battles and their answers compared. A last test feeds ReadCards malformed text.
 */
namespace Ringside.Rules.Tests;

public sealed class SnapshotTests
{
    /// <summary>Side 1 as it comes back after a drop: its text form read again, made a battle with it as side 0.</summary>
    static BattleState CarriedOn(BattleState b)
    {
        // The fields pass through a dictionary, so Read must find each by its key and not by
        // position; a key that was not written throws.
        var fields = BattleSnapshot.Of(b, 1, 17, 40).Fields().ToDictionary(f => f.Key, f => f.Value);
        return BattleSnapshot.Read(key => fields[key]).ToBattle(0);
    }

    [Fact]
    public void ABattleCarriedOnFromOneSidesSnapshotJudgesTheNextMovesAsTheOriginalDoes()
    {
        CardState[] deck0 = [Table.Wrestler(1, 40, 30), Table.Wrestler(2, 45, 35), Table.Wrestler(3, 50, 40)];
        CardState[] deck1 = [Table.Wrestler(1, 60, 10), Table.Wrestler(2, 20, 90), Table.Move(50, MoveCards.SwapNumbers), Table.Move(51, MoveCards.ExtraAttack), Table.Wrestler(4, 30, 30)];
        var b = Table.Started(deck0, deck1);
        Assert.Equal(Refusal.None, b.Place(0, 1, -1));
        Table.To(b, 1, Table.Placing);
        Assert.Equal(Refusal.None, b.Place(1, 2, -1));
        Assert.Equal(Refusal.None, b.Place(1, 51, 0));
        Table.To(b, 0, Table.Placing);
        Table.To(b, 1, Table.Placing);
        Assert.Equal(Refusal.None, b.Place(1, 1, -1));
        Assert.Equal(Refusal.None, b.Place(1, 50, 0));

        var c = CarriedOn(b);

        Assert.Equal((0, Table.Placing, 3), (c.Current, c.Phase, c.TurnIndex));
        Assert.Equal([4], c.HandOf(0).ToArray().Select(p => c.Cards[p].UserId));
        // The other side's hand and this side's deck are only counts: cards with no face, nor the deck's order.
        Assert.Equal([true, true], c.HandOf(1).ToArray().Select(p => c.Cards[p].IsHidden));
        Assert.Equal((b.Sides[1].DeckCount, true), (c.Sides[0].DeckCount, c.DeckOf(0).ToArray().All(p => c.Cards[p].IsHidden)));
        var (swapped, fresh) = (Table.Card(c, 0, 2), Table.Card(c, 0, 1));
        // Wrestler 2 began as 20/90 and the swap made it 90/20. The extra attack was given a turn
        // earlier, so it must come through as well.
        Assert.Equal((0, 90, 20, true, 1, 1), (swapped.Slot, swapped.CurAttack, swapped.CurDefense, swapped.Swapped, swapped.ExtraAttacks, swapped.Turns));
        Assert.Equal((1, 0), (fresh.Slot, fresh.Turns));
        // Side 1 has already played both kinds of card this turn; without these flags the
        // carried-on battle could judge the next placement differently.
        Assert.Equal((true, true), (c.Sides[0].WrestlerPlayed, c.Sides[0].MovePlayed));

        // The same moves, side 1 of the original being side 0 of the one carried on.
        Func<BattleState, int, Refusal>[] moves =
        [
            (x, s) => x.Place(s, 4, -1),
            (x, s) => x.NextPhase(s),
            (x, s) => x.Attack(s, 1, 1),
            (x, s) => x.Attack(s, 2, -1),
            (x, s) => x.Attack(s, 2, 1),
            (x, s) => x.NextPhase(s),
        ];
        // ToList runs all the moves on b, then all on c. Order matters, since each move builds on
        // the one before, and refusals are compared as well as successes.
        Assert.Equal(moves.Select(m => m(b, 1)).ToList(), moves.Select(m => m(c, 0)).ToList());
        // Only the swapped wrestler's hit on wrestler 1 costs lifepoints: 150 - (90 - 30) = 90.
        Assert.Equal((90, 150), (c.Sides[1].Lifepoints, c.Sides[0].Lifepoints));
        Assert.Equal((b.Sides[0].Lifepoints, b.Sides[1].Lifepoints), (c.Sides[1].Lifepoints, c.Sides[0].Lifepoints));
        Assert.Equal((1, BattleState.DrawPhase, 4), (c.Current, c.Phase, c.TurnIndex));
        // The turn switch undid the swap.
        Assert.Equal((20, 90, false), (Table.Card(c, 0, 2).CurAttack, Table.Card(c, 0, 2).CurDefense, Table.Card(c, 0, 2).Swapped));
    }

    /// <summary>
    /// The first text has 14 values where the others have 15, the second has 2 as its fourteenth,
    /// and the third has a letter among the numbers.
    /// </summary>
    [Theory]
    [InlineData("3$7$1$1$1$35$25$35$25$0$0$0$0$0")]
    [InlineData("3$7$1$1$1$35$25$35$25$0$0$0$0$2$-1")]
    [InlineData("3$7$1$1$1$35$x$35$25$0$0$0$0$0$-1")]
    public void ACardListThatIsNotOneIsRefused(string text) =>
        Assert.Throws<FormatException>(() => BattleSnapshot.ReadCards(text));
}
