/*
 * Feeds cards and state into a BattleState from outside and checks that play can go on from there.
 * Cards come in through Reveal, PutOnTable and Restore instead of draws from a known deck, and the
 * tests then attack or read the sides to see the result. The hand, table and deck spans hold
 * places in Cards, and those may move, so expectations go through Ids to user IDs.
 */
namespace Ringside.Rules.Tests;

/// <summary>A battle that takes cards it never held in a deck: the online opponent's draws, a table rebuilt from a copy.</summary>
public sealed class FollowerTests
{
    [Fact]
    public void CardsRevealedPastTheDecksSizeLeaveEveryOtherCardWhereItWas()
    {
        var b = Table.Started([Table.Wrestler(1, 40, 30), Table.Wrestler(2, 10, 10)], [Table.Wrestler(1, 35, 25), Table.Wrestler(2, 5, 5)]);
        b.Place(0, 1, -1);
        Table.To(b, 1, Table.Placing);
        b.Place(1, 1, -1);

        // Side 1 shows more cards than a side's places hold, so the state spreads out under the cards already on the table.
        for (int id = 10; id < 16; id++)
            b.Reveal(1, Table.Wrestler(id, id, id));

        Assert.Equal([1], Ids(b, b.TableOf(0)));
        Assert.Equal([2], Ids(b, b.HandOf(0)));
        Assert.Equal([1], Ids(b, b.TableOf(1)));
        Assert.Equal([2, 10, 11, 12, 13, 14, 15], Ids(b, b.HandOf(1)));
        Assert.Equal((35, 25, 0), (Table.Card(b, 1, 1).CurAttack, Table.Card(b, 1, 1).CurDefense, Table.Card(b, 1, 1).Slot));

        // And play goes on over the moved places: the revealed card is placed, then side 0's wrestler knocks out side 1's first.
        Table.To(b, 1, Table.Placing);
        Assert.Equal(Refusal.None, b.Place(1, 15, -1));
        Table.To(b, 0, Table.Attacking);
        // The copy must not feel the knockout in b. Damage is attack minus defense: hitting 1
        // costs 40 - 25 = 15 (150 to 135), hitting 15 costs 40 - 15 = 25 (150 to 125).
        var copy = b.Copy();
        Assert.Equal(Refusal.None, b.Attack(0, 1, 1));
        Assert.Equal([15], Ids(b, b.TableOf(1)));
        Assert.Equal(135, b.Sides[1].Lifepoints);
        Assert.Equal(Refusal.None, copy.Attack(0, 1, 15));
        Assert.Equal([1], Ids(copy, copy.TableOf(1)));
        Assert.Equal(125, copy.Sides[1].Lifepoints);
    }

    [Fact]
    public void ATableRebuiltFromACopyKeepsSlotsNumbersAndAttacksLeft()
    {
        var b = Table.Started([Table.Wrestler(1, 40, 30), Table.Wrestler(2, 10, 10)], [Table.Wrestler(1, 35, 25)]);
        b.Place(0, 1, -1);
        Table.To(b, 0, Table.Attacking);
        // To steps at least one phase before it looks, so this second call runs on to side 0's
        // attack phase in its next turn.
        Table.To(b, 0, Table.Attacking);
        ref var w = ref Table.Card(b, 0, 1);

        var rebuilt = BattleState.Create([], []);
        foreach (int p in b.HandOf(0))
            rebuilt.Reveal(0, b.Cards[p]);
        // Slots 0 to 2 stay empty, which shows that PutOnTable keeps the slot a card names; a
        // second card for slot 3 throws.
        foreach (int p in b.TableOf(0))
            rebuilt.PutOnTable(0, b.Cards[p] with { Slot = 3 });
        rebuilt.SetTurn(b.Current, b.Phase, b.TurnIndex);

        ref var r = ref Table.Card(rebuilt, 0, 1);
        Assert.Equal((w.CurAttack, w.Markers, 3), (r.CurAttack, r.Markers, r.Slot));
        // Side 1 has no cards here, so target -1 hits the lifepoints: 150 - 40 = 110.
        Assert.Equal(Refusal.None, rebuilt.Attack(0, 1, -1));
        Assert.Equal(110, rebuilt.Sides[1].Lifepoints);
        Assert.Throws<ArgumentException>(() => rebuilt.PutOnTable(0, Table.Wrestler(7, 1, 1) with { Slot = 3 }));
    }

    [Fact]
    public void TheServersWordTakesEffectThroughTheOneRestoreCall()
    {
        var b = BattleState.Create([Table.Wrestler(1, 40, 30)], []);

        Assert.Equal(-1, b.Restore(new BattleChange.Turn(1, BattleState.PlacingPhase, 3)));
        Assert.Equal((true, 1, BattleState.PlacingPhase, 3), (b.Started, b.Current, b.Phase, b.TurnIndex));

        b.Restore(new BattleChange.AddHidden(1, 2, ToHand: true));
        // Unveil gives one of the two hidden cards a face instead of adding a third, and Restore
        // returns its place.
        int shown = b.Restore(new BattleChange.Unveil(1, Table.Wrestler(9, 20, 20)));
        Assert.Equal(2, b.Sides[1].HandCount);
        Assert.Equal(b.HandOf(1)[0], shown);
        Assert.Equal(9, b.Cards[shown].UserId);

        b.Restore(new BattleChange.ReplaceDeck(0, [Table.Wrestler(5, 1, 1), Table.Wrestler(6, 1, 1)]));
        Assert.Equal([5, 6], Ids(b, b.DeckOf(0)));

        // Ten points more than the side has: lifepoints stop at 0, and side 1 wins.
        b.Restore(new BattleChange.Hurt(0, BattleState.StartingLifepoints + 10));
        Assert.Equal((0, true, 1), (b.Sides[0].Lifepoints, b.Over, b.Winner));
    }

    static int[] Ids(BattleState b, ReadOnlySpan<int> places)
    {
        var ids = new int[places.Length];
        for (int i = 0; i < places.Length; i++)
            ids[i] = b.Cards[places[i]].UserId;
        return ids;
    }
}
