/*
 * Tests when a side may draw, whether a seeded battle repeats itself, and whether an action
 * survives being parsed and printed. Battles start from Deck and advance through Table.To or
 * ComputerPlayer.PlayTurn. In the seeded battle both the opening hands and the computer's turns
 * take their chances from one SeededDice, so the order of its calls matters.
 */
namespace Ringside.Rules.Tests;

public sealed class BattleTests
{
    /// <summary>
    /// Wrestler i has attack 30 + i and defence 20 + i, so the first is 31/21. Move IDs start at
    /// 50, so 50 or more wrestlers would collide with them.
    /// </summary>
    static CardState[] Deck(int wrestlers, int moves) =>
        [.. Enumerable.Range(1, wrestlers).Select(i => Table.Wrestler(i, 30 + i, 20 + i)), .. Enumerable.Range(50, moves).Select(i => Table.Move(i, 4, 25))];

    [Fact]
    public void TheOpeningHandIsDrawnAtAnyTimeThenOneCardATurnAndOnceABattleASecond()
    {
        var b = BattleState.Create(Deck(10, 0), Deck(10, 0));
        for (int i = 1; i <= BattleState.OpeningHand; i++)
            Assert.Equal(Refusal.None, b.Draw(1, i));
        Assert.Equal(Refusal.NotStarted, b.Draw(1, 6));
        b.Start(0);
        Assert.Equal(Refusal.NotYourTurn, b.Draw(1, 6));

        var drawn = new List<Refusal>();
        for (int turn = 0; turn < 2; turn++)
        {
            Table.To(b, 1, BattleState.DrawPhase);
            // The passes ask for cards 6, 7, 8 and then 9, 10, 11. Card 11 is not in the ten-card
            // deck, yet AlreadyDrew is expected, so the draw limit must be checked before the
            // deck.
            drawn.AddRange([b.Draw(1, 6 + 3 * turn), b.Draw(1, 7 + 3 * turn), b.Draw(1, 8 + 3 * turn)]);
        }

        Assert.Equal([Refusal.None, Refusal.None, Refusal.AlreadyDrew, Refusal.None, Refusal.AlreadyDrew, Refusal.AlreadyDrew], drawn);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameBattleAndACopyPlaysOnAlone()
    {
        static (int Winner, int Turns, int Lifepoints) Play(BattleState b, long seed)
        {
            var dice = new SeededDice(seed);
            for (int i = 0; i < BattleState.OpeningHand; i++)
                for (int side = 0; side < 2; side++)
                    b.DrawAt(side, dice.Range(0, b.Sides[side].DeckCount));
            b.Start(1);
            bool due0 = false, due1 = false;
            // The turn cap ends the loop for a battle nobody wins, which then fails the Over check
            // below.
            while (!b.Over && b.TurnIndex < 400)
            {
                if (b.Current == 0)
                    ComputerPlayer.PlayTurn(b, 0, 1, ref due0, dice);
                else
                    ComputerPlayer.PlayTurn(b, 1, 1, ref due1, dice);
            }
            return (b.Winner, b.TurnIndex, b.Sides[0].Lifepoints + b.Sides[1].Lifepoints);
        }
        var fresh = BattleState.Create(Deck(20, 10), Deck(20, 10));
        // Copied before the first game, because Play changes the battle it is given.
        var copy = fresh.Copy();

        var first = Play(fresh, 42);
        var again = Play(copy, 42);

        Assert.True(fresh.Over);
        Assert.Equal(first, again);
        Assert.NotEqual(BattleState.NoWinner, first.Winner);
    }

    [Theory]
    [InlineData("d 0 12")]
    [InlineData("p 1 12 3")]
    [InlineData("a 0 12 -1")]
    [InlineData("n 1")]
    [InlineData("s 0")]
    public void AnActionReadsBackFromItsRecordForm(string text) => Assert.Equal(text, BattleAction.Parse(text).ToString());

    [Theory]
    [InlineData("")]
    [InlineData("x 0")]
    [InlineData("p 0 12")]
    [InlineData("a 0 twelve -1")]
    public void TextThatIsNoActionIsRefused(string text) => Assert.Throws<FormatException>(() => BattleAction.Parse(text));
}
