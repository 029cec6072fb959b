/*
 * Checks the odds, roll boundaries, bonus levels, contents and glow priority of the packs
 * PackScript draws. The draws take their numbers from the generator given to GameRandom.Use, so
 * each drawing test installs one first: a seeded Random for statistics, or a scripted one for
 * exact rolls. The constructor loads the catalogue beforehand, because cards are picked and looked
 * up in StaticGeneralManager's lists. Two theories find their draw method by name, so one body
 * serves several packs.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

/// <summary>Pack contents and draw odds over the game's own catalogue.</summary>
public sealed class PackDrawTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    public PackDrawTests() => StaticGeneralManager.EnsureCatalogue();

    public void Dispose() => _game.Dispose();

    /// <summary>A generator that answers the queued numbers in turn, then 0 (the first entry of any list).</summary>
    sealed class Scripted(params int[] values) : Random
    {
        readonly Queue<int> _values = new(values);
        /// <summary>
        /// The upper bound is ignored and a queued number is returned unchanged, so a test must
        /// queue values that fit the range the draw asks for.
        /// </summary>
        public override int Next(int minValue, int maxValue) => _values.Count > 0 ? _values.Dequeue() : minValue;
    }

    const int C = CardType.Champion, R = CardType.Red, G = CardType.Green, B = CardType.Blue, M = CardType.Move;

    /// <summary>
    /// The shares of a row add up to 1, and their order must match the types array in the test that
    /// uses them.
    /// </summary>
    public static TheoryData<string, double[]> Odds => new()
    {
        // Shares of champion, red, green, blue and move cards per draw.
        { nameof(PackScript.GetRandomCard_BasicPack), [0.03, 0.06, 0.46, 0.45, 0] },
        { nameof(PackScript.GetRandomCard_MainEventPack), [0.03, 0.06, 0.32, 0.30, 0.29] },
        { nameof(PackScript.GetRandomCard_ChampPack), [0.04, 0.04, 0.49, 0.43, 0] },
    };

    [Theory]
    [MemberData(nameof(Odds))]
    public void EachDrawFollowsItsPacksOdds(string draw, double[] shares)
    {
        // The fixed seed gives the same draws on each run, so the test cannot fail by chance.
        GameRandom.Use(new Random(7));
        var method = typeof(PackScript).GetMethod(draw)!;
        const int Draws = 40000;
        // Same order as the share columns. A card of another type would give index -1 and throw,
        // so it cannot go uncounted.
        int[] types = [C, R, G, B, M];
        var counts = new int[types.Length];
        for (int i = 0; i < Draws; i++)
            counts[Array.IndexOf(types, ((Card)method.Invoke(null, null)!)._cardType)]++;
        // Three standard deviations of 40000 draws is under 0.8 points; the closest wrong band is 1 point away.
        for (int t = 0; t < types.Length; t++)
            Assert.InRange(counts[t] / (double)Draws, shares[t] - 0.008, shares[t] + 0.008);
    }

    /// <summary>
    /// The rolls sit on both sides of the band edges. For the basic pack 0 to 2 is champion, 3 to 8
    /// red, 9 to 54 green and 55 to 99 blue, which is 3, 6, 46 and 45 in a hundred. The champion
    /// pack has its blue band, 8 to 50, before the green one.
    /// </summary>
    [Theory]
    [InlineData(nameof(PackScript.GetRandomCard_BasicPack), new[] { 2, 3, 8, 9, 54, 55 }, new[] { C, R, R, G, G, B })]
    [InlineData(nameof(PackScript.GetRandomCard_MainEventPack), new[] { 40, 41, 70, 71 }, new[] { G, B, B, M })]
    [InlineData(nameof(PackScript.GetRandomCard_ChampPack), new[] { 3, 4, 7, 8, 50, 51 }, new[] { C, R, R, B, B, G })]
    public void TheBandsMeetWhereTheOddsSay(string draw, int[] rolls, int[] expected)
    {
        var method = typeof(PackScript).GetMethod(draw)!;
        for (int i = 0; i < rolls.Length; i++)
        {
            // Only the roll for the type is scripted; later requests get their lowest value. A new
            // generator is needed for each roll because the queue is used up.
            GameRandom.Use(new Scripted(rolls[i]));
            Assert.Equal(expected[i], ((Card)method.Invoke(null, null)!)._cardType);
        }
    }

    /// <summary>
    /// Rolls up to 70 leave the card at level 1, 71 to 90 give level 2 and 91 upwards level 3.
    /// </summary>
    [Theory]
    [InlineData(70, 1)]
    [InlineData(71, 2)]
    [InlineData(90, 2)]
    [InlineData(91, 3)]
    [InlineData(99, 3)]
    public void AMoveCardRollsForBonusLevels(int roll, int level)
    {
        GameRandom.Use(new Scripted(roll));
        var card = PackScript.WithMoveBonus(new Card(StaticGeneralManager.moveCards[0].cardID));
        Assert.Equal(level, card.cardLevel);
        // The bonus belongs to the drawn card alone. If it reached the catalogue entry, later
        // cards made from it could start at a raised level.
        Assert.Equal(1, StaticGeneralManager.moveCards[0].cardLevel);
    }

    /// <summary>
    /// A first type of -1 marks a pack without a guaranteed first card; its cards are all checked
    /// against the allowed types instead.
    /// </summary>
    [Theory]
    [InlineData(PackScript.PowerUpPack, 3, -1)]
    [InlineData(PackScript.BasicPack, 5, CardType.Move)]
    [InlineData(PackScript.MainEventPack, 5, CardType.Red)]
    [InlineData(PackScript.ChampionsPack, 5, CardType.Champion)]
    public void APackHoldsDifferentCardsAndItsGuaranteedFirstCard(int type, int size, int firstType)
    {
        GameRandom.Use(new Random(11));
        for (int pack = 0; pack < 300; pack++)
        {
            var cards = PackScript.DrawPack(type);
            // Together with the count below, this rules out duplicates as well as a pack that is
            // too large or too small.
            Assert.Equal(size, cards.Select(c => c.cardID).Distinct().Count());
            Assert.Equal(size, cards.Count);
            if (firstType >= 0)
                Assert.Equal(firstType, cards[0]._cardType);
            else
                Assert.All(cards, c => Assert.True(c._cardType is CardType.Move or CardType.Manager && c.cardID is not 62 and not 93));
        }
    }

    [Fact]
    public void APowerUpSlotIsAManagerCardFifteenTimesInAHundred()
    {
        GameRandom.Use(new Random(3));
        // 10000 packs of three make 30000 cards, of which about 4500 should be managers.
        var cards = Enumerable.Range(0, 10000).SelectMany(_ => PackScript.DrawPack(PackScript.PowerUpPack)).ToList();
        // Redraws of duplicates shift the share a little towards the bigger pool; 12 % or 18 % would be far outside.
        Assert.InRange(cards.Count(c => c._cardType == CardType.Manager) / (double)cards.Count, 0.13, 0.17);
    }

    /// <summary>Answers <paramref name="firstRoll"/> to the first percentage draw and 99 to later ones; list picks count up, so no card repeats.</summary>
    sealed class FirstRoll(int firstRoll) : Random
    {
        bool _rolled;
        int _pick;

        public override int Next(int minValue, int maxValue)
        {
            // A percentage draw is recognised by its bounds, 0 and 100; other ranges count as
            // picks from a list.
            if (minValue == 0 && maxValue == 100)
            {
                // Answering 99 later on makes the remaining slots move cards, so the scripted roll
                // affects the first slot only.
                var roll = _rolled ? 99 : firstRoll;
                _rolled = true;
                return roll;
            }
            // Successive picks step through the range and wrap at its end: for 0 to 5 they are 0,
            // 1, 2, 3, 4, then 0 again.
            return minValue + _pick++ % (maxValue - minValue);
        }
    }

    /// <summary>
    /// 14 and 15 are the two sides of the edge: the fifteen rolls from 0 to 14 give a manager card.
    /// </summary>
    [Theory]
    [InlineData(0, CardType.Manager)]
    [InlineData(14, CardType.Manager)]
    [InlineData(15, CardType.Move)]
    [InlineData(99, CardType.Move)]
    public void APowerUpSlotRollBelowFifteenGivesAManagerCardAndFifteenOrMoreAMoveCard(int roll, int type)
    {
        GameRandom.Use(new FirstRoll(roll));

        // Only the first card is checked, since it is the one the scripted roll decides.
        Assert.Equal(type, PackScript.DrawPack(PackScript.PowerUpPack)[0]._cardType);
    }

    /// <summary>
    /// A lower number is a better group, and place in the pack does not matter: the champion stands
    /// second in its row and still gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { CardType.Green, CardType.Red, CardType.Move }, 2)]
    [InlineData(new[] { CardType.Blue, CardType.Champion, CardType.Red }, 1)]
    [InlineData(new[] { CardType.Manager, CardType.Move }, 5)]
    public void TheGlowFollowsTheBestGroupInThePack(int[] types, int priority)
    {
        // The first catalogue entry of each type stands in for that type; First throws if the
        // catalogue has none.
        var cards = types.Select(t => new Card(StaticGeneralManager.cardsList.First(i => i.cardType == t).cardID));
        Assert.Equal(priority, PackScript.GetHighestPriorityInCardGroup(cards));
    }
}
