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
        Table.To(b, 0, Table.Attacking);
        ref var w = ref Table.Card(b, 0, 1);

        var rebuilt = BattleState.Create([], []);
        foreach (int p in b.HandOf(0))
            rebuilt.Reveal(0, b.Cards[p]);
        foreach (int p in b.TableOf(0))
            rebuilt.PutOnTable(0, b.Cards[p] with { Slot = 3 });
        rebuilt.SetTurn(b.Current, b.Phase, b.TurnIndex);

        ref var r = ref Table.Card(rebuilt, 0, 1);
        Assert.Equal((w.CurAttack, w.Markers, 3), (r.CurAttack, r.Markers, r.Slot));
        Assert.Equal(Refusal.None, rebuilt.Attack(0, 1, -1));
        Assert.Equal(110, rebuilt.Sides[1].Lifepoints);
        Assert.Throws<ArgumentException>(() => rebuilt.PutOnTable(0, Table.Wrestler(7, 1, 1) with { Slot = 3 }));
    }

    static int[] Ids(BattleState b, ReadOnlySpan<int> places)
    {
        var ids = new int[places.Length];
        for (int i = 0; i < places.Length; i++)
            ids[i] = b.Cards[places[i]].UserId;
        return ids;
    }
}
