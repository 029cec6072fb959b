/*
 * Covers the compact strings in which the server keeps a collection and a deck. A card is written
 * as cardID$level$sublevel$cardUserID, cards are joined by underscores, and the deck is a list of
 * cardUserIDs. Reading such a string rebuilds the stats from the catalogue, and the second class
 * compares the result with what the shared battle rules build for the same card.
 */
using Ringside.Game.Account;
using Ringside.Game.Platform;

namespace Ringside.Game.Tests.Account;

public sealed class CardStringsTests : AccountFixture
{
    /// <summary>
    /// The deck string holds per-player numbers, not catalogue IDs: the card numbered 1 is
    /// catalogue card 35.
    /// </summary>
    [Fact]
    public void TheCollectionAndDeckBecomeTheServersForms()
    {
        Own([MakeCard(Blue, 0, level: 3), MakeCard(Move10, 1, subLevel: 2), MakeCard(Red, 5)], [0, 1, 5]);
        Assert.Equal("2$3$1$0_35$1$2$1_0$1$1$5", User.GetCardsString());
        Assert.Equal("0$1$5", User.GetDeckString());
    }

    [Fact]
    public void AnEmptyCollectionGivesEmptyForms()
    {
        Assert.Equal(("", ""), (User.GetCardsString(), User.GetDeckString()));
    }

    [Fact]
    public void AServerCardIsRegrownThroughItsFusionsAndLevels()
    {
        // RED 100/80: levels 2-5 at x1.15, a fusion at x1.05, twice, then four more levels.
        User.SetCardsWithString("0$5$3$7", "7");
        // The expected stats come out when each step is rounded up: attack runs 100, 115, 133,
        // 153, 176, fuses to 185, climbs to 325, fuses to 342 and ends at 602.
        var card = Assert.Single(User.ownedCards);
        Assert.Equal((0, 5, 3, 7), (card.cardID, card.cardLevel, card.cardSubLevel, card.cardUserID));
        Assert.Equal((602, 487, 602, 487), (card._attack, card._defense, card._curAttack, card._curDefense));
        Assert.Same(card, Assert.Single(User.deckCards));
        Assert.Equal("0$5$3$7", User.GetCardsString());
        Assert.Contains("\"cardUserID\":7", PreferenceStore.GetString("deckcards", ""));
    }

    [Fact]
    public void AServerMoveCardGainsValueOnlyUpToItsLevelCap()
    {
        // Card 35 starts at 20 and gains 10 in each of two level steps; card 4 starts at 10 and
        // gains 5 in one.
        User.SetCardsWithString("35$3$1$0_4$2$1$1", "");
        Assert.Equal([(40, 3), (15, 2)], User.ownedCards.Select(c => (c._abilityValue, c.cardLevel)));
        Assert.Equal("+<color=red>40</color> ATTACK", User.ownedCards[0].GetAbility());
    }

    [Fact]
    public void UnreadableEntriesAreSkippedAndTheRestIsRebuilt()
    {
        // The bad entries are one with too few fields, one with a text ID, an empty one, an ID
        // past the catalogue's last (68) and a sublevel too large for an int. In the deck, abc is
        // no number, 5 belongs to a card that failed, and the second 6 is a repeat.
        User.SetCardsWithString("1$2_x$1$1$0__2$1$1$4_999$1$1$5_0$1$1$6_3$1$99999999999$8", "4$abc$5$6$6");
        Assert.Equal([(Blue, 4), (Red, 6)], User.ownedCards.Select(c => (c.cardID, c.cardUserID)));
        Assert.Equal([4, 6], User.deckCards.Select(c => c.cardUserID));
        foreach (var entry in new[] { "1$2", "x$1$1$0", "999$1$1$5", "3$1$99999999999$8" })
            Assert.True(Game.Logged(LogLevel.Error, "One card couldn't be set by server. cardValue: " + entry + " \n Exception: "), entry);
    }

    [Fact]
    public void AnEmptyCardsStringEmptiesTheCollectionAndTheDeck()
    {
        Own([MakeCard(Red, 0), MakeCard(Blue, 1)], [0]);
        // The deck string still names card 0, but a deck entry needs an owned card to point to, so
        // the deck ends up empty too.
        User.SetCardsWithString("", "0");
        Assert.Empty(User.ownedCards);
        Assert.Empty(User.deckCards);
        Assert.Equal(("[]", "[]"), (PreferenceStore.GetString("playercards", ""), PreferenceStore.GetString("deckcards", "")));
    }
}

/// <summary>The server judges online battles with the numbers it rebuilds from the same strings; both must agree.</summary>
public sealed class ServerCardNumbersTests : AccountFixture
{
    [Theory]
    [InlineData(Red, 1, 1)]
    [InlineData(Red, 5, 3)]
    [InlineData(Blue, 4, 2)]
    [InlineData(Green, 3, 1)]
    [InlineData(Monster, 5, 1)]
    [InlineData(Move10, 3, 1)]
    [InlineData(Move5, 2, 2)]
    [InlineData(Move20, 3, 1)]
    [InlineData(Manager, 1, 1)]
    public void ACardRebuiltFromTheCardsStringHasTheNumbersTheBattleRulesBuild(int cardID, int level, int subLevel)
    {
        User.SetCardsWithString($"{cardID}${level}${subLevel}$7", "7");
        var card = Assert.Single(User.ownedCards);
        var info = Ringside.Game.Foundation.StaticGeneralManager.FindCardInfo(cardID)!;

        // The rules get the catalogue's base stats, not the grown card, so both sides do the whole
        // growth on their own. A change to a growth factor or to rounding on one side fails here.
        var rules = Ringside.Rules.CardGrowth.Build(cardID, 7, info.cardType, info.cardAttack, info.cardDefense, level, subLevel);

        Assert.Equal((card._curAttack, card._curDefense, card._abilityValue, card.cardLevel, card.cardSubLevel),
            (rules.CurAttack, rules.CurDefense, rules.AbilityValue, rules.Level, rules.SubLevel));
    }
}
