/*
 * Covers the first cards a new player receives: 25 different ones, 20 of which form the deck. The
 * tests use the shipped catalogue and a game that is not booted, so nothing but the call to
 * GiveStarterCollection hands out cards. They check the mix of types, the choice of deck, the
 * saved copy and the refusal for a player who already owns something.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Account;

/// <summary>The first collection, drawn from the shipped catalogue.</summary>
public sealed class StarterCollectionTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    /// <summary>
    /// The field above has already set up the headless game by the time this runs, and the
    /// catalogue must be loaded before cards can be drawn.
    /// </summary>
    public StarterCollectionTests() => StaticGeneralManager.Init();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ANewPlayerGetsAFairCollectionAndALegalDeckFromIt(int seed)
    {
        // The seed has to be set before the draw; with it a failing case can be repeated.
        GameRandom.Use(new Random(seed));
        Assert.True(User.GiveStarterCollection());
        var byType = User.ownedCards.GroupBy(c => c._cardType).ToDictionary(g => g.Key, g => g.Count());
        // 8, 7, 5, 4 and 1 add up to the 25 cards checked below.
        Assert.Equal(new Dictionary<int, int> { [CardType.Green] = 8, [CardType.Blue] = 7, [CardType.Red] = 5, [CardType.Move] = 4, [CardType.Manager] = 1 }, byType);
        Assert.Equal(25, User.ownedCards.Select(c => c.cardID).Distinct().Count());
        Assert.Equal(Enumerable.Range(0, 25), User.ownedCards.Select(c => c.cardUserID).Order());
        // A move tied to one wrestler would be of little use to a player who may not have drawn
        // that wrestler.
        Assert.DoesNotContain(User.ownedCards, c => StaticGeneralManager.wrestlerSpecificMoveCards.ContainsKey(c.cardID));

        Assert.Equal(20, User.deckCards.Count);
        Assert.Single(User.deckCards, c => c._cardType == CardType.Manager);
        Assert.All(User.deckCards, c => Assert.Contains(c, User.ownedCards));
        Assert.Equal(5, User.inventoryCards.Count);
        // The deck takes the strongest wrestlers; the ones left over are no stronger.
        int weakestInDeck = User.deckCards.Where(c => CardType.IsWrestler(c._cardType)).Min(c => c._attack + c._defense);
        // Equal strength is allowed, since either of two equal cards may go into the deck.
        Assert.All(User.inventoryCards, c => Assert.True(c._attack + c._defense <= weakestInDeck));
    }

    [Fact]
    public void TheCollectionIsStoredAndComesBackAfterARestart()
    {
        User.GiveStarterCollection();
        var cards = User.GetCardsString();
        var deck = User.GetDeckString();
        // This clears the account in memory but not the store, which is how a restart looks to the
        // loading code.
        User.ResetForTests();
        User.LoadPlayerOwnedCards();
        Assert.Equal((cards, deck), (User.GetCardsString(), User.GetDeckString()));
        Assert.StartsWith("[{\"cardID\":", PreferenceStore.GetString("deckcards", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void APlayerWhoOwnsCardsGetsNothing()
    {
        // A single owned card is enough for a refusal, and no deck is made from it either.
        User.AddCardToPlayerOwnedCards(new Card(0), false);
        Assert.False(User.GiveStarterCollection());
        Assert.Single(User.ownedCards);
        Assert.Empty(User.deckCards);
    }
}
