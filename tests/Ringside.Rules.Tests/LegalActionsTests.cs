namespace Ringside.Rules.Tests;

public sealed class LegalActionsTests
{
    // Specific moves (35 only on wrestler card 5) and strict sides, so a listed placement can depend on its target.
    static CardState[] Deck(int first) =>
    [
        .. Enumerable.Range(first, 12).Select(i => Table.Wrestler(i, 20 + i % 7 * 10, 15 + i % 5 * 10, cardId: i % 3 == 0 ? 5 : 100)),
        .. Enumerable.Range(first + 12, 8).Select(i => Table.Move(i, i % 2 == 0 ? 35 : MoveCards.BothPlus30, 20)),
    ];

    /// <summary>
    /// Every action the side could name now: each deck card drawn, each hand card placed (a move on every slot and
    /// none; a wrestler takes the first free slot whatever it names, so once), each table card on every defender
    /// and the lifepoints.
    /// </summary>
    static List<BattleAction> Candidates(BattleState b, int side)
    {
        var all = new List<BattleAction>();
        foreach (int p in b.DeckOf(side))
            all.Add(new BattleAction(ActionKind.Draw, side, b.Cards[p].UserId));
        foreach (int p in b.HandOf(side))
            for (int slot = -1; slot < (b.Cards[p].IsWrestler ? 0 : BattleState.SlotCount); slot++)
                all.Add(new BattleAction(ActionKind.Place, side, b.Cards[p].UserId, slot));
        foreach (int a in b.TableOf(side))
        {
            all.Add(new BattleAction(ActionKind.Attack, side, b.Cards[a].UserId, -1));
            foreach (int d in b.TableOf(BattleState.Other(side)))
                all.Add(new BattleAction(ActionKind.Attack, side, b.Cards[a].UserId, b.Cards[d].UserId));
        }
        all.Add(new BattleAction(ActionKind.NextPhase, side));
        return all;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 1)]
    [InlineData(42, 2)]
    [InlineData(99, 3)]
    public void TheListedActionsAreTheOnesTheRulesTakeAndTheComputerTakesOnlyThose(long seed, int difficulty)
    {
        // The computer does not aim its move cards, so its side plays without the wrestler-specific rule, as in the
        // game; the other side keeps it, so the listed placements there depend on their targets.
        var b = BattleState.Create(Deck(1), Deck(101), strict0: true, strict1: false);
        var dice = new SeededDice(seed);
        for (int i = 0; i < BattleState.OpeningHand; i++)
            for (int side = 0; side < 2; side++)
                b.DrawAt(side, dice.Range(0, b.Sides[side].DeckCount));
        b.Start(1);
        var due = new bool[2];
        var checkedStates = 0;
        while (!b.Over && b.TurnIndex < 200)
        {
            int side = b.Current;
            var turn = new ComputerTurn(side, difficulty, due[side]);
            foreach (var action in turn.Actions(b, dice))
            {
                foreach (var s in new[] { 0, 1 })
                {
                    var legal = b.LegalActions(s).ToHashSet();
                    foreach (var candidate in Candidates(b, s))
                    {
                        var taken = b.Copy().Apply(candidate) == Refusal.None;
                        Assert.True(taken == legal.Contains(candidate), $"{candidate} is {(taken ? "taken" : "refused")} but {(taken ? "not " : "")}listed");
                    }
                    Assert.Subset(Candidates(b, s).ToHashSet(), legal);
                }
                checkedStates++;
                if (action is not { } a)
                    continue;
                if (!b.Sides[side].Strict)
                    Assert.True(b.LegalActions(side).Contains(a), $"the computer chose {a}: {b.Check(a)}");
                Assert.Equal(b.Check(a), b.Apply(a));
            }
            due[side] = turn.MoveDue;
        }
        Assert.True(b.Over);
        Assert.True(checkedStates > 20, $"only {checkedStates} states");
    }

    [Fact]
    public void BeforeTheStartOnlyTheOpeningDrawsAreLegalOutsideItsTurnNothingAndAfterTheEndNothing()
    {
        var b = BattleState.Create(Deck(1), Deck(101));
        Assert.All(b.LegalActions(0), a => Assert.Equal(ActionKind.Draw, a.Kind));
        Assert.Equal(b.Sides[0].DeckCount, b.LegalActions(0).Count);

        for (int i = 0; i < BattleState.OpeningHand; i++)
            for (int side = 0; side < 2; side++)
                b.DrawAt(side, 0);
        b.Start(0);
        Assert.NotEmpty(b.LegalActions(0));
        Assert.Empty(b.LegalActions(1));
        b.Hurt(1, BattleState.StartingLifepoints);
        Assert.Empty(b.LegalActions(0));
        Assert.Empty(b.LegalActions(1));
    }
}
