using Ringside.Server.Rules;

namespace Ringside.Server.Tests;

public class BattleDeckTests
{
    // A wrestler (0) and a move card (20) of the catalogue; 9999 is in none.
    [Theory]
    [InlineData("0$1$1$10_20$1$1$11", "11$10", "11 10")]
    [InlineData("0$1$1$10_20$1$1$10", "10", "10:0")]
    [InlineData("x$1$1$10_9999$1$1$11_0$1$1$12_0$1$1", "10$11$12$13", "12")]
    [InlineData("9999$1$1$10_0$2$1$10", "10", "10:0")]
    [InlineData("$0$$1$1$10$7__20$1$1$11", "10$$10$11$", "10 11")]
    [InlineData("0$1$1$10", "", "")]
    public void TheDeckIsTheReadableOwnedCardsOfItsIdsInDeckOrderEachOnce(string cards, string deckCards, string expected)
    {
        var deck = BattleDecks.Read(TestServer.Catalogue, cards, deckCards);

        // A card is shown by its user ID, and by ":" and its card ID where two entries share the user ID.
        string shown = string.Join(" ", deck.Select(c => expected.Contains(':', StringComparison.Ordinal) ? $"{c.UserId}:{c.CardId}" : $"{c.UserId}"));
        Assert.Equal(expected, shown);
    }
}
