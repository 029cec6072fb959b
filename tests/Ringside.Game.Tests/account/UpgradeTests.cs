/*
 * Checks how cards gain levels, fuse and are priced, mostly through static methods of User that
 * are called here without a class name. With false as second argument an upgrade works on the card
 * object it is handed. With true it reads the stats of that card but writes the result to the
 * owned card with the same cardUserID. The tests for owned cards therefore fill the collection
 * through Own first and then read User.ownedCards again. The later tests join these steps into the
 * fuse, which also touches the deck, the editor card and the saved collection.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using static Ringside.Game.Account.User;

namespace Ringside.Game.Tests.Account;

public sealed class UpgradeTests : AccountFixture
{
    /// <summary>
    /// Each row gives attack and defence after one step from level 1. Red turns 100 attack into 115
    /// and Green into 110, so the factor depends on the card's type. The assertion compares the
    /// current stats as well as the base ones, because a level step has to raise both.
    /// </summary>
    [Theory]
    // Every catalogue card here starts at attack 100; defence differs.
    [InlineData(Red, 115, 92)]
    [InlineData(Green, 110, 55)]
    [InlineData(Blue, 110, 66)]
    [InlineData(Champion, 115, 92)]
    [InlineData(Monster, 115, 92)]
    public void OneLevelStepGrowsAWrestlerByItsTypesFactorRoundedUp(int cardID, int attack, int defense)
    {
        var card = new Card(cardID);
        UpgradeCardLevel(card, false);
        Assert.Equal((2, attack, defense, attack, defense), (card.cardLevel, card._attack, card._defense, card._curAttack, card._curDefense));
    }

    /// <summary>
    /// Each step multiplies the rounded result of the step before, so rounding adds up: 115 x 1.15
    /// = 132.25 gives 133, and 133 x 1.15 = 152.95 gives 153. The fuse then takes 5 percent on top
    /// of level five: 176 becomes 184.8, so 185, and 141 becomes 148.05, so 149. The level falls
    /// back to 1 but the stats stay.
    /// </summary>
    [Fact]
    public void ARedCardLevelsToFiveAndFusesFromItsLevelFiveStats()
    {
        var card = new Card(Red);
        var steps = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            UpgradeCardLevel(card, false);
            steps.Add((card._attack, card._defense));
        }
        Assert.Equal([(115, 92), (133, 106), (153, 122), (176, 141)], steps);
        Assert.Same(card, UpgradeCardSublevel(card, false));
        Assert.Equal((1, 2, 185, 149), (card.cardLevel, card.cardSubLevel, card._attack, card._defense));
    }

    /// <summary>
    /// The third value repeats the second because the third call finds the card at level 3 already
    /// and changes nothing. PlainMove still climbs to level 3 although its value stays at 15.
    /// </summary>
    [Theory]
    [InlineData(Move10, new[] { 30, 40, 40 })]
    [InlineData(Move5, new[] { 15, 20, 20 })]
    [InlineData(Move20, new[] { 50, 70, 70 })]
    [InlineData(PlainMove, new[] { 15, 15, 15 })]
    public void AMoveCardGainsItsTablesStepUpToLevelThree(int cardID, int[] values)
    {
        var card = new Card(cardID);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            UpgradeCardLevel(card, false);
            seen.Add(card._abilityValue);
        }
        Assert.Equal(values, seen);
        Assert.Equal(3, card.cardLevel);
        // The ability text must be rebuilt with the new value, since GetAbility is what carries
        // the number to the player.
        Assert.Contains("<color=red>" + values[^1] + "</color>", card.GetAbility(), StringComparison.Ordinal);
        Assert.Equal((0, 0), (card._attack, card._defense));
    }

    [Fact]
    public void AManagerCardNeverChanges()
    {
        var card = new Card(Manager);
        UpgradeCardLevel(card, false);
        Assert.Equal((1, 1, "GIVES <color=red>0</color> FANS"), (card.cardLevel, card.cardSubLevel, card._ability));
    }

    [Fact]
    public void AnOwnedUpgradeComputesFromTheGivenCardAndChangesTheOwnedOne()
    {
        Own([MakeCard(Green, 0), MakeCard(Red, 4)]);
        // The clone stands apart from the owned card, so the test can tell which of the two
        // objects an upgrade writes to.
        var shown = User.ownedCards[1].Clone();
        UpgradeCardLevel(shown, true);
        Assert.Equal((1, 100), (shown.cardLevel, shown._attack));
        Assert.Equal((2, 115, 92), (User.ownedCards[1].cardLevel, User.ownedCards[1]._attack, User.ownedCards[1]._defense));
        Assert.Same(User.ownedCards[1], UpgradeCardSublevel(shown, true));
        // The sublevel step starts from the 100 attack of the shown card, giving 105. Had it
        // started from the owned card, by then at 115, the result would be 121.
        Assert.Equal((1, 2, 105), (User.ownedCards[1].cardLevel, User.ownedCards[1].cardSubLevel, User.ownedCards[1]._attack));
    }

    [Fact]
    public void AnOwnedUpgradeOfACardNoLongerOwnedChangesNothingAndWarns()
    {
        Own([MakeCard(Red, 0)]);
        // No owned card has the id 9, so the lookup finds nothing. The upgrade then leaves both
        // cards alone, returns null for the sublevel step and logs a warning instead of throwing.
        var stranger = MakeCard(Red, 9);
        UpgradeCardLevel(stranger, true);
        Assert.Null(UpgradeCardSublevel(stranger, true));
        Assert.Equal((1, 1, 100), (User.ownedCards[0].cardLevel, stranger.cardLevel, stranger._attack));
        Assert.True(Warned("Didn't update card stats in ownedCards. Ignore this if card update was forced, or was for an opponent. \n Exception:"));
    }

    /// <summary>
    /// The price is 250 per level, plus 1000 at sublevel 2 or 2000 at sublevel 3: level 3 at
    /// sublevel 2 costs 750 + 1000 = 1750. Sublevels outside 1 to 3, here 0 and 4, are priced like
    /// sublevel 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 250)]
    [InlineData(1, 4, 1000)]
    [InlineData(2, 1, 1250)]
    [InlineData(2, 3, 1750)]
    [InlineData(3, 2, 2500)]
    [InlineData(3, 4, 3000)]
    [InlineData(0, 2, 500)]
    [InlineData(4, 3, 750)]
    public void LevelUpPricesBySublevelAndLevel(int subLevel, int level, int price) =>
        Assert.Equal(price, CoinsToLevelUpCard(MakeCard(Red, 0, level, subLevel)));

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void OnlyLevelsOneToFourHaveALevelUpPrice(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CoinsToLevelUpCard(MakeCard(Red, 0, level)));

    /// <summary>
    /// A partner needs the same cardID, level and sublevel but another cardUserID. Card 0 thus
    /// passes over itself, card 1 (sublevel 2) and card 2 (level 3) and takes card 3 before card 8.
    /// Card 9 matches card 1 in level and sublevel, yet it is a Blue card and does not count.
    /// </summary>
    public static TheoryData<int, UpgradeState, int?> States => new()
    {
        { 0, UpgradeState.Fuse, 3 },        // level 5, sublevel 1: the first equal card in owned order
        { 1, UpgradeState.Unavailable, null }, // level 5, sublevel 2: its only equal cards are at sublevel 1
        { 2, UpgradeState.LevelUp, null },
        { 4, UpgradeState.MaxLevel, null },
        { 5, UpgradeState.Unavailable, null }, // move card
        { 6, UpgradeState.Unavailable, null }, // manager card
        { 7, UpgradeState.Unavailable, null }, // level 6 from a bad server copy
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheEditorIsOfferedWhatTheCardsLevelAndPartnersAllow(int cardUserID, UpgradeState state, int? partner)
    {
        Own([
            MakeCard(Red, 0, 5, 1), MakeCard(Red, 1, 5, 2), MakeCard(Red, 2, 3, 1), MakeCard(Red, 3, 5, 1),
            MakeCard(Red, 4, 5, 3), MakeCard(Move10, 5, 1, 1), MakeCard(Manager, 6), MakeCard(Red, 7, 6, 1),
            MakeCard(Red, 8, 5, 1), MakeCard(Blue, 9, 5, 2),
        ]);
        var (actual, found) = GetCardUpgradeState(User.FindOwnedCard(cardUserID)!);
        Assert.Equal((state, partner), (actual, found?.cardUserID));
    }

    [Fact]
    public void FusingConsumesThePartnerFromCollectionAndDeckAndSavesTheFusedCard()
    {
        var levelFive = new Card(Red) { cardUserID = 0 };
        for (int i = 0; i < 4; i++)
            UpgradeCardLevel(levelFive, false);
        var partner = levelFive.Clone();
        partner.cardUserID = 1;
        // The second list holds the cardUserIDs in the deck. The partner, id 1, is in it, so the
        // fuse has to remove it from both lists, while the first card keeps its id 0 and its
        // place.
        Own([levelFive, partner, MakeCard(Blue, 2)], [1, 2]);
        var fused = FuseCard(User.FindOwnedCard(0)!, User.FindOwnedCard(1)!);
        Assert.Equal((0, 1, 2, 185, 149), (fused!.cardUserID, fused.cardLevel, fused.cardSubLevel, fused._attack, fused._defense));
        Assert.Equal([0, 2], User.ownedCards.Select(c => c.cardUserID));
        Assert.Equal([2], User.deckCards.Select(c => c.cardUserID));
        Assert.Equal(185, GlobalVar.Get<Card?>("editorcard", null)!._attack);
        Assert.Contains("\"cardSubLevel\":2", PreferenceStore.GetString("playercards", ""));
        Assert.DoesNotContain("\"cardUserID\":1", PreferenceStore.GetString("playercards", ""));
    }

    [Fact]
    public void FusingWithAPartnerOutsideTheDeckOnlyLogs()
    {
        Own([MakeCard(Red, 0, 5), MakeCard(Red, 1, 5)]);
        Assert.NotNull(FuseCard(User.ownedCards[0], User.ownedCards[1]));
        Assert.True(Warned("Didn't remove card from deck after fusing. Probably wasn't in deck. \n Exception: "));
    }

    /// <summary>
    /// The base card has to be found before the partner is used up; otherwise a failed fuse would
    /// cost the player a card.
    /// </summary>
    [Fact]
    public void FusingACardThatIsNotOwnedKeepsThePartner()
    {
        Own([MakeCard(Red, 0, 5), MakeCard(Red, 1, 5)]);
        Assert.Null(FuseCard(MakeCard(Red, 7, 5), User.ownedCards[1]));
        Assert.Equal([0, 1], User.ownedCards.Select(c => c.cardUserID));
    }
}
