/*
 * Plays attacks on small battles built by Table and checks the refusal, the cards and the life
 * points that follow. A test places wrestlers, steps the phases with Table.To, then calls Attack
 * with the side, the attacker's user ID and the target's, or -1 to hit the opposing side directly.
 * Side 0 opens and may not attack on its first turn, so its attacks come on a later one.
 */
namespace Ringside.Rules.Tests;

public sealed class AttackTests
{
    /// <summary>
    /// Against defence 60, attack 50 leaves 60 - 50 = 10 on the card, attack 60 knocks it out with
    /// nothing over, and attack 75 takes the excess 15 off the side: 150 - 15 = 135.
    /// </summary>
    [Theory]
    [InlineData(50, 60, -10, false, 10, 150)]
    [InlineData(60, 60, 0, true, 0, 150)]
    [InlineData(75, 60, 15, true, 0, 135)]
    public void AnAttackWearsTheDefenceDownOrKnocksTheCardOutAndTheExcessHitsItsSide(int attack, int defense, int damage, bool defeated,
        int defenseLeft, int lifepoints)
    {
        var b = Table.Started([Table.Wrestler(1, attack, 10)], [Table.Wrestler(1, 10, defense)]);
        Assert.Equal(Refusal.None, b.Place(0, 1, -1));
        Table.To(b, 1, Table.Placing);
        Assert.Equal(Refusal.None, b.Place(1, 1, -1));
        Table.To(b, 0, Table.Attacking);

        Assert.Equal(Refusal.None, b.Attack(0, 1, 1));

        Assert.Equal(new AttackOutcome(damage, defeated, lifepoints == 150 ? 0 : 150 - lifepoints), b.LastAttack);
        Assert.Equal(lifepoints, b.Sides[1].Lifepoints);
        Assert.Equal(defeated ? 0 : 1, b.Sides[1].TableCount);
        if (!defeated)
            Assert.Equal(defenseLeft, Table.Card(b, 1, 1).CurDefense);
    }

    [Fact]
    public void ADirectAttackAtZeroLifepointsEndsTheBattleForTheAttacker()
    {
        var b = Table.Started([Table.Wrestler(1, 200, 10)], [Table.Wrestler(1, 10, 10)]);
        b.Place(0, 1, -1);
        Table.To(b, 0, Table.Attacking);
        Assert.Equal(Refusal.FirstTurn, b.Attack(0, 1, -1));
        // To steps at least once, so from this attack phase it goes round through side 1's turn to
        // side 0's next one.
        Table.To(b, 0, Table.Attacking);

        Assert.Equal(Refusal.None, b.Attack(0, 1, -1));

        Assert.Equal((true, 0, 0), (b.Over, b.Winner, b.Sides[1].Lifepoints));
        Assert.Equal(Refusal.Over, b.NextPhase(0));
    }

    public enum Wrong { OutOfTurn, AttackerInHand, TargetInHand, TargetDefeated, SecondAttack, DirectPastDefenders }

    [Theory]
    [InlineData(Wrong.OutOfTurn, Refusal.NotYourTurn)]
    [InlineData(Wrong.AttackerInHand, Refusal.AttackerNotOnTable)]
    [InlineData(Wrong.TargetInHand, Refusal.TargetNotOnTable)]
    [InlineData(Wrong.TargetDefeated, Refusal.TargetNotOnTable)]
    [InlineData(Wrong.SecondAttack, Refusal.NoAttackLeft)]
    [InlineData(Wrong.DirectPastDefenders, Refusal.DirectAttackWithDefenders)]
    public void AnAttackAgainstTheRulesChangesNothing(Wrong attack, Refusal expected)
    {
        // Side 0: a strong 1 and a weak 2 on the table, 3 in the hand; side 1: 1 (knocked out by 0's 1) and 2 on the table, 4 in the hand.
        var b = Table.Started([Table.Wrestler(1, 90, 90), Table.Wrestler(2, 5, 5), Table.Wrestler(3, 5, 5)],
            [Table.Wrestler(1, 10, 10), Table.Wrestler(2, 10, 100), Table.Wrestler(4, 10, 100)]);
        // A side may place one wrestler a turn, so four placements need four turns, with the sides
        // alternating.
        foreach (var (side, card) in new[] { (0, 1), (1, 1), (0, 2), (1, 2) })
        {
            if (b.Current != side)
                Table.To(b, side, Table.Placing);
            Assert.Equal(Refusal.None, b.Place(side, card, -1));
        }
        Table.To(b, 0, Table.Attacking);
        Assert.Equal(Refusal.None, b.Attack(0, 1, 1));
        // Card 1 has spent its attack on the knock-out above, so card 2 attacks in the cases where
        // the target is at fault. The direct attack fails because side 1's card 2 still stands.
        var (by, attacker, target) = attack switch
        {
            Wrong.OutOfTurn => (1, 2, 1),
            Wrong.AttackerInHand => (0, 3, 2),
            Wrong.TargetInHand => (0, 2, 4),
            Wrong.TargetDefeated => (0, 2, 1),
            Wrong.SecondAttack => (0, 1, 2),
            _ => (0, 2, -1),
        };
        var before = b.Copy();

        Assert.Equal(expected, b.Attack(by, attacker, target));

        Assert.Equal(before.Sides, b.Sides);
        Assert.Equal(before.Cards, b.Cards);
    }
}
