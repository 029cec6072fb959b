/*
 * Gives a player without cards the starter collection and checks its make-up, its deck, and that
 * both survive a reload from the preference store. The field initializer creates the game before
 * the constructor body runs, so StaticGeneralManager.Init loads the catalogue into an existing
 * game. GiveStarterCollection then fills User's static lists, which the tests read directly or as
 * the strings meant for the server.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Account;

/// <summary>The first collection, taken from the shipped catalogue as the server takes it.</summary>
public sealed class StarterCollectionTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    public StarterCollectionTests() => StaticGeneralManager.Init();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ANewPlayerGetsALegalDeckOfTheStarterCollectionWhateverTheGeneratorSays(int seed)
    {
        // Both seeds must lead to the same fixed strings below, so a pick or shuffle that drew on
        // the generator would fail here.
        GameRandom.Use(new Random(seed));
        Assert.True(User.GiveStarterCollection());
        var byType = User.ownedCards.GroupBy(c => c._cardType).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<int, int> { [CardType.Red] = 2, [CardType.Green] = 10, [CardType.Blue] = 8, [CardType.Move] = 4, [CardType.Manager] = 1 }, byType);
        Assert.Equal(25, User.ownedCards.Select(c => c.cardID).Distinct().Count());
        // Per-player IDs run from 0 in collection order; the deck string further down refers to
        // cards by them.
        Assert.Equal(Enumerable.Range(0, 25), User.ownedCards.Select(c => c.cardUserID));
        // A move card tied to some wrestlers would sit dead in a starter hand.
        Assert.DoesNotContain(User.ownedCards, c => StaticGeneralManager.wrestlerSpecificMoveCards.ContainsKey(c.cardID));

        Assert.Equal(20, User.deckCards.Count);
        Assert.Single(User.deckCards, c => c._cardType == CardType.Manager);
        Assert.All(User.deckCards, c => Assert.Contains(c, User.ownedCards));
        Assert.Equal(5, User.inventoryCards.Count);
        // The same for every player, the one the server gives a new account: its cards and deck order.
        Assert.Equal("11$1$1$0_20$1$1$1_0$1$1$2", string.Join("_", User.GetCardsString().Split('_').Take(3)));
        // The deck names 20 of the 25 per-player IDs; 9, 10, 11, 18 and 19 are left out and make
        // up the five inventory cards.
        Assert.Equal("0$1$2$3$4$5$6$7$8$12$13$14$15$16$17$20$21$22$23$24", User.GetDeckString());
    }

    [Fact]
    public void TheCollectionIsStoredAndComesBackAfterARestart()
    {
        User.GiveStarterCollection();
        var cards = User.GetCardsString();
        var deck = User.GetDeckString();
        // Clears what User holds in memory, so the load has to rebuild cards and deck from the
        // store for the strings to match.
        User.ResetForTests();
        User.LoadPlayerOwnedCards();
        Assert.Equal((cards, deck), (User.GetCardsString(), User.GetDeckString()));
        Assert.StartsWith("[{\"cardID\":", PreferenceStore.GetString("deckcards", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void APlayerWhoOwnsCardsGetsNothing()
    {
        // One owned card is enough to refuse the gift, and the refusal leaves the deck empty too.
        User.AddCardToPlayerOwnedCards(new Card(0), false);
        Assert.False(User.GiveStarterCollection());
        Assert.Single(User.ownedCards);
        Assert.Empty(User.deckCards);
    }
}
