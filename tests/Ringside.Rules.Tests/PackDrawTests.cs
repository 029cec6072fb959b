namespace Ringside.Rules.Tests;

/// <summary>Pack contents and draw odds, over groups big enough that redraws of duplicates barely move a share.</summary>
public sealed class PackDrawTests
{
    // Catalogue IDs by group: managers 1-100 (62 and 93 among them), moves 101-200, champions 201-300, reds 301-400,
    // greens 401-500, blues 501-600.
    static readonly CardGroups Groups = new(Ids(1), Ids(101), Ids(201), Ids(301), Ids(401), Ids(501));

    static int[] Ids(int first) => Enumerable.Range(first, 100).ToArray();

    static string GroupOf(int cardId) => ((cardId - 1) / 100) switch
    {
        0 => "manager",
        1 => "move",
        2 => "champion",
        3 => "red",
        4 => "green",
        _ => "blue",
    };

    /// <summary>Answers the queued numbers in turn, then seeded ones (so redraws of a repeated card end).</summary>
    sealed class Scripted(params int[] values) : IDice
    {
        readonly Queue<int> _values = new(values);
        readonly SeededDice _after = new(1);
        public int Range(int minInclusive, int maxExclusive) => _values.Count > 0 ? _values.Dequeue() : _after.Range(minInclusive, maxExclusive);
    }

    public static TheoryData<int, string[], double[]> Odds => new()
    {
        // Shares of the four draws after the first card, by group.
        { PackDraws.BasicPack, ["champion", "red", "green", "blue"], [0.03, 0.06, 0.46, 0.45] },
        { PackDraws.MainEventPack, ["champion", "red", "green", "blue", "move"], [0.03, 0.06, 0.32, 0.30, 0.29] },
        { PackDraws.ChampionsPack, ["champion", "red", "green", "blue"], [0.04, 0.04, 0.49, 0.43] },
    };

    [Theory]
    [MemberData(nameof(Odds))]
    public void TheDrawsAfterTheFirstCardFollowThePacksOdds(int pack, string[] groups, double[] shares)
    {
        var dice = new SeededDice(7);
        var drawn = Enumerable.Range(0, 10000).SelectMany(_ => PackDraws.Draw(pack, Groups, dice).Skip(1)).ToList();
        // Three standard deviations of 40000 draws is under 0.8 points; the closest wrong band is 1 point away.
        Assert.Equal(groups.Order(), drawn.Select(c => GroupOf(c.CardId)).Distinct().Order());
        for (int g = 0; g < groups.Length; g++)
            Assert.InRange(drawn.Count(c => GroupOf(c.CardId) == groups[g]) / (double)drawn.Count, shares[g] - 0.008, shares[g] + 0.008);
    }

    [Fact]
    public void APowerUpSlotIsAManagerCardFifteenTimesInAHundred()
    {
        var dice = new SeededDice(3);
        var slots = Enumerable.Range(0, 30000).SelectMany(_ => PackDraws.Draw(PackDraws.PowerUpPack, Groups, dice)).ToList();
        // 90000 slots: three standard deviations are 0.36 points, so 14 % or 16 % (a band one off) falls outside.
        Assert.InRange(slots.Count(c => GroupOf(c.CardId) == "manager") / (double)slots.Count, 0.145, 0.155);
    }

    [Theory]
    [InlineData(nameof(PackDraws.BasicPackGroup), new[] { 2, 3, 8, 9, 54, 55 }, "champion red red green green blue")]
    [InlineData(nameof(PackDraws.MainEventPackGroup), new[] { 40, 41, 70, 71 }, "green blue blue move")]
    [InlineData(nameof(PackDraws.ChampionsPackGroup), new[] { 3, 4, 7, 8, 50, 51 }, "champion red red blue blue green")]
    public void TheBandsMeetWhereTheOddsSay(string band, int[] rolls, string expected)
    {
        var groupOf = typeof(PackDraws).GetMethod(band)!;
        Assert.Equal(expected, string.Join(" ", rolls.Select(r => groupOf.Invoke(null, [r])!.ToString()!.ToLowerInvariant())));
    }

    [Theory]
    [InlineData(70, 1)]
    [InlineData(71, 2)]
    [InlineData(90, 2)]
    [InlineData(91, 3)]
    [InlineData(99, 3)]
    public void AMoveCardRollsForBonusLevels(int roll, int level)
    {
        Assert.Equal(level, PackDraws.MoveBonusLevel(roll));
        // A basic pack's first card is a move card with that roll: pick index 0, then the bonus roll.
        Assert.Equal(level, PackDraws.Draw(PackDraws.BasicPack, Groups, new Scripted(0, roll))[0].Level);
    }

    [Theory]
    [InlineData(PackDraws.PowerUpPack, 3, null)]
    [InlineData(PackDraws.BasicPack, 5, "move")]
    [InlineData(PackDraws.MainEventPack, 5, "red")]
    [InlineData(PackDraws.ChampionsPack, 5, "champion")]
    public void APackHoldsDifferentCardsAndItsGuaranteedFirstCard(int pack, int size, string? first)
    {
        var dice = new SeededDice(11);
        for (int i = 0; i < 300; i++)
        {
            var cards = PackDraws.Draw(pack, Groups, dice);
            Assert.Equal(size, cards.Select(c => c.CardId).Distinct().Count());
            Assert.Equal(size, cards.Count);
            if (first != null)
                Assert.Equal(first, GroupOf(cards[0].CardId));
            else
                Assert.All(cards, c => Assert.True(GroupOf(c.CardId) is "move" or "manager" && c.CardId is not 62 and not 93));
            // Only move cards come with bonus levels.
            Assert.All(cards, c => Assert.True(c.Level == 1 || GroupOf(c.CardId) == "move"));
        }
    }

    [Fact]
    public void ADrawThatRepeatsACardOfThePackIsDrawnAgain()
    {
        // A basic pack: move card 101 (bonus roll 0), then green 401 (roll 9, index 0) twice, then green 402.
        var cards = PackDraws.Draw(PackDraws.BasicPack, Groups, new Scripted(0, 0, 9, 0, 9, 0, 9, 1, 9, 2, 9, 3));
        Assert.Equal([101, 401, 402, 403, 404], cards.Select(c => c.CardId));
    }
}
