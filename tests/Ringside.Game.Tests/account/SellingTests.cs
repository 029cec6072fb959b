/*
 * Covers what a card sells for and what a sale changes. The price depends on type, level and
 * sublevel; a sale looks the card up by its number, pays, removes it from collection and deck,
 * saves, and moves a matching daily objective on.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Services;

namespace Ringside.Game.Tests.Account;

public sealed class SellingTests : AccountFixture
{
    /// <summary>
    /// The prices fit a factor of 1.5 for each sublevel step, then 1.1 for each level step, rounded
    /// up each time. A red card starts at 500: 750, 1125, then 1238, 1362, 1499 and 1649.
    /// </summary>
    [Theory]
    [InlineData(Red, 5, 3, 1649)]
    [InlineData(Green, 5, 1, 148)]
    [InlineData(Monster, 5, 3, 3296)]
    [InlineData(Move10, 3, 1, 61)]
    [InlineData(Blue, 1, 1, 250)]
    [InlineData(Champion, 1, 2, 1125)]
    [InlineData(Manager, 1, 1, 200)]
    public void SellPriceGrowsBySublevelThenLevel(int cardID, int level, int subLevel, int price) =>
        Assert.Equal(price, User.GetCardSellPrice(MakeCard(cardID, 0, level, subLevel)));

    [Fact]
    public void ACardOfNoKnownTypeSellsForNothing() =>
        Assert.Equal(0, User.GetCardSellPrice(new Card { _cardType = 9, cardLevel = 5, cardSubLevel = 3 }));

    [Fact]
    public void SellingPaysTakesTheCardOutOfCollectionAndDeckAndCounts()
    {
        Own([MakeCard(Red, 0), MakeCard(Blue, 1), MakeCard(Green, 2)], [1, 2]);
        // The goal is two sales, so one sale leaves the objective at 1 and unfinished.
        StaticGeneralManager.dailyObjectives = [new Objective { objectiveType = Objective.SellCard, maxProgress = 2 }];
        User.SellCard(User.ownedCards[1].Clone());
        Assert.Equal(250, User.coins);
        Assert.Equal([0, 2], User.ownedCards.Select(c => c.cardUserID));
        Assert.Equal([2], User.deckCards.Select(c => c.cardUserID));
        Assert.Equal(1, StaticGeneralManager.dailyObjectives[0].progress);
        // Reading the store again shows that the sale was saved and not just made in memory.
        User.LoadPlayerOwnedCards();
        Assert.Equal([0, 2], User.ownedCards.Select(c => c.cardUserID));
        Assert.Equal([2], User.deckCards.Select(c => c.cardUserID));
    }

    [Fact]
    public void SellingACardOutsideTheDeckLeavesTheDeck()
    {
        Own([MakeCard(Red, 0), MakeCard(Blue, 1)], [1]);
        User.SellCard(User.ownedCards[0]);
        Assert.Equal((500, 1), (User.coins, Assert.Single(User.deckCards).cardUserID));
    }

    [Fact]
    public void SellingTheSameCardTwicePaysOnce()
    {
        Own([MakeCard(Red, 0)]);
        var card = User.ownedCards[0];
        User.SellCard(card);
        // The card object still exists but its number is no longer owned, so the second sale pays
        // nothing and logs a warning.
        User.SellCard(card);
        Assert.Equal(500, User.coins);
        Assert.True(Warned("Couldn't sell card. Exception: "));
    }
}
