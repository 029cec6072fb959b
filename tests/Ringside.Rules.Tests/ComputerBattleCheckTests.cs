namespace Ringside.Rules.Tests;

public sealed class ComputerBattleCheckTests
{
    static readonly int[] MoveIds = [4, 35, 67];

    static CardState Fresh(int id) => MoveIds.Contains(id)
        ? CardState.Of(id, 0, CardState.Move, 0, 0, 20)
        : CardState.Of(id, 0, CardState.Red, 40, 30, 0);

    static readonly ComputerDecks Decks = new(Fresh, MoveIds);

    static CardState[] PlayerDeck() => [.. Enumerable.Range(1, 20).Select(i => Table.Wrestler(i, 400, 300))];

    /// <summary>
    /// A ladder battle as a device plays it: the battle's dice build the computer's deck and choose every draw and
    /// every computer move; the player's own choices come from elsewhere.
    /// </summary>
    static (List<BattleAction> Moves, int Winner) Play(long seed, int difficulty, CardState[] playerDeck)
    {
        var dice = new SeededDice(seed);
        var computer = Decks.LadderOpponent(3, difficulty, dice);
        var choices = new SeededDice(seed + 1);
        return DeviceBattle.Play(playerDeck, 150, computer, dice, choices);
    }

    static string? Check(long seed, int difficulty, CardState[] playerDeck, IReadOnlyList<BattleAction> moves, int lifepoints = 150)
    {
        var dice = new SeededDice(seed);
        return ComputerBattleCheck.Replay(playerDeck, lifepoints, Decks.LadderOpponent(3, difficulty, dice), moves, dice);
    }

    [Theory]
    [InlineData(1L, 0)]
    [InlineData(77L, 1)]
    [InlineData(-5L, 2)]
    public void AWinPlayedByTheRulesReplaysToAWin(long seed, int difficulty)
    {
        var (moves, winner) = Play(seed, difficulty, PlayerDeck());

        Assert.Equal(ComputerBattleCheck.PlayerSide, winner);
        Assert.Null(Check(seed, difficulty, PlayerDeck(), moves));
    }

    [Fact]
    public void ALostBattleDoesNotReplayToAWin()
    {
        var weak = Enumerable.Range(1, 20).Select(i => Table.Wrestler(i, 1, 1)).ToArray();
        var (moves, winner) = Play(3, 2, weak);

        Assert.Equal(ComputerBattleCheck.ComputerSide, winner);
        Assert.Equal("the battle does not end in the player's win", Check(3, 2, weak, moves));
    }

    public static TheoryData<string, Func<List<BattleAction>, List<BattleAction>>> Forgeries => new()
    {
        // The player's opening draws swapped for others of the deck.
        { "the dice draw card", m => m.Select(a => a.Kind == ActionKind.Draw && a.Side == 0 ? a with { Card = a.Card % 20 + 1 } : a).ToList() },
        // The computer only passes: its placements and attacks left out.
        { "but the computer played", m => m.Where(a => a.Side == 0 || a.Kind is ActionKind.Draw or ActionKind.NextPhase or ActionKind.Start).ToList() },
        // The record stops before the winning attack.
        { "does not end in the player's win", m => m.Take(m.Count - 1).ToList() },
        // One more attack after the end.
        { "comes after the battle's end", m => [.. m, m[^1]] },
        // The player begins instead of the computer.
        { "is not the computer beginning", m => m.Select(a => a.Kind == ActionKind.Start ? a with { Side = 0 } : a).ToList() },
        // A computer move claimed outside its turn.
        { "outside its turn", m => m.Select(a => a.Kind == ActionKind.Attack && a.Side == 0 ? a with { Side = 1 } : a).ToList() },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void AForgedRecordIsRefusedWithItsReason(string reason, Func<List<BattleAction>, List<BattleAction>> forge)
    {
        var (moves, _) = Play(11, 1, PlayerDeck());

        Assert.Contains(reason, Check(11, 1, PlayerDeck(), forge(moves)));
    }

    [Fact]
    public void ARecordReplayedWithAnotherSeedIsRefused()
    {
        var (moves, _) = Play(11, 1, PlayerDeck());

        Assert.NotNull(Check(12, 1, PlayerDeck(), moves));
    }

    [Fact]
    public void TheSameSeedBuildsTheSameComputerDeckAndEachCardHasItsOwnId()
    {
        var a = Decks.SixOpponent(2, 7, new SeededDice(9));
        var b = Decks.SixOpponent(2, 7, new SeededDice(9));

        Assert.Equal(a.Deck, b.Deck);
        Assert.Equal(2, a.Difficulty);
        Assert.Equal(250, a.Lifepoints);
        Assert.Equal(a.Deck.Length, a.Deck.Select(c => c.UserId).Distinct().Count());
        Assert.Null(Decks.For("rtc", 24, 0, 0, new SeededDice(1)));
        Assert.Null(Decks.For("specialevent", 0, 4, 0, new SeededDice(1)));
    }
}
