namespace Ringside.Rules.Tests;

/// <summary>The named decks' text form read back, including text that is not quite it, and the steps' edge cases.</summary>
public sealed class SavedDecksTests
{
    public static TheoryData<string, int, string, string, int> Texts => new()
    {
        // Text, active number, the active deck's cards kept on their own; then the text with every deck's cards, and the active number read.
        { "", 0, "1$2", ":1$2", 0 },
        { "", 3, "1$2", ":1$2", 0 },
        { "A:1;B:", 1, "7$8", "A:1;B:7$8", 1 },
        // The active deck's cards are the ones kept on their own, whatever the text says of them.
        { "A:1;B:5", 1, "7", "A:1;B:7", 1 },
        { "A:1$x$2;junk;B:3", 0, "1$2", "A:1$2;B:3", 0 },
        { "A:1;B:2;C:3;D:4;E:5;F:6", 4, "5", "A:1;B:2;C:3;D:4;E:5", 4 },
        { "A:1;B:2", 9, "1", "A:1;B:2", 0 },
        { "Bad#name!:1", 0, "1", "Badname!:1", 0 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheTextFormReadsBackWithTheActiveDecksCards(string text, int active, string activeCards, string read, int readActive)
    {
        var decks = SavedDecks.Read(text, active, SavedDecks.ReadIds(activeCards));

        Assert.Equal((read, readActive), (decks.Write(withActiveCards: true), decks.Active));
        Assert.Equal(decks.Write(withActiveCards: true), SavedDecks.Read(decks.Write(withActiveCards: false), decks.Active, decks.ActiveDeck.Cards).Write(withActiveCards: true));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(1, 2, 1)]
    public void DeletingADeckKeepsTheActiveOneOrMakesTheFirstActive(int deleted, int active, int after)
    {
        var decks = SavedDecks.Read("A:1;B:2;C:3", active, [active + 1]);

        Assert.Null(decks.Delete(deleted));

        Assert.Equal(after, decks.Active);
        Assert.Equal(2, decks.Decks.Count);
    }

    [Fact]
    public void ACardGoneFromTheCollectionLeavesEveryDeck()
    {
        var decks = SavedDecks.Read("A:;B:1$2$3;C:3", 0, [3, 4]);

        decks.RemoveCards(id => id == 3);

        Assert.Equal("A:4;B:1$2;C:", decks.Write(withActiveCards: true));
    }
}
