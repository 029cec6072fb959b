/*
 * Levels up and sells a card through User, then checks the coins, the owned cards, the stored text
 * and the newest dialog. Each test puts one card in the collection with OwnOne, acts on it, and
 * reads the outcome from static state or through LastMessage. xUnit builds the class anew for each
 * test, so that shared state gets a fresh HeadlessGame before it and a Dispose after it.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Account;

/// <summary>The editor's paid actions, in the menu where their messages show.</summary>
public sealed class EditorActionTests : IDisposable
{
    // KID COMET, a green wrestler at 30/40 in the shipped catalogue.
    const int KidComet = 0;

    readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    static Card OwnOne(int level = 1)
    {
        User.ownedCards = [new Card(KidComet) { cardLevel = level }];
        User.RefreshCardsInPreferenceStore();
        return User.ownedCards[0];
    }

    static (string title, string content) LastMessage()
    {
        var m = StaticGeneralManager.messages[^1];
        return (m.Title, m.Content);
    }

    [Fact]
    public void APaidLevelUpShowsAtOnceAndWaitsForTheServer()
    {
        var card = OwnOne();
        User.coins = 300;
        // A clone goes in, so the level-up has to find the owned card itself; raising the argument
        // alone would leave the collection at level 1. The price is 250, which leaves 50 of 300
        // coins, and 30/40 grows by a tenth to 33/44.
        User.LevelUpCard(card.Clone());
        var owned = User.ownedCards[0];
        Assert.Equal((50, 2, 33, 44), (User.coins, owned.cardLevel, owned._attack, owned._defense));
        Assert.Same(owned, GlobalVar.Get<Card?>("editorcard", null));
        Assert.Contains("\"cardLevel\":2", PreferenceStore.GetString("playercards", ""));
        // No server here: the level-up shows and is settled by the server's answer on the next connection.
        Assert.Equal("WAITING FOR THE SERVER", LastMessage().title);
        var waiting = Assert.Single(User.PendingChanges);
        Assert.Equal("levelupcard", waiting.Type);
        Assert.Contains("carduserid", waiting.Frame, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelUpWithoutEnoughCoinsChangesNothing()
    {
        var card = OwnOne(level: 3);
        User.coins = 749;
        User.LevelUpCard(card);
        Assert.Equal((749, 3), (User.coins, User.ownedCards[0].cardLevel));
        Assert.Equal(("NOT ENOUGH COINS", "YOU DON'T HAVE ENOUGH COINS TO LEVEL UP THIS CARD"), LastMessage());
    }

    [Fact]
    public void ALevelUpOfACardNoLongerOwnedCostsNothing()
    {
        var card = OwnOne();
        User.SellCard(card);
        // Read after the sale, so that what the sale paid is not taken for a change made by the
        // level-up.
        int coins = User.coins;
        User.LevelUpCard(card);
        Assert.Equal(coins, User.coins);
        Assert.DoesNotContain(StaticGeneralManager.messages, m => m.Title == "SUCCESS");
    }

    [Fact]
    public void SellingACardThatIsNotOwnedTellsThePlayer()
    {
        OwnOne();
        // The same catalogue card as the owned one but with per-player ID 4, so a match on cardID
        // alone would sell the wrong copy.
        User.SellCard(new Card(KidComet) { cardUserID = 4 });
        Assert.Equal(0, User.coins);
        Assert.Single(User.ownedCards);
        Assert.Equal(("ERROR", "COULDN'T SELL CARD"), LastMessage());
    }
}
