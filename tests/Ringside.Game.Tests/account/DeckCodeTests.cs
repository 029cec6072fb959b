using Ringside.Game.Account;

namespace Ringside.Game.Tests.Account;

/// <summary>The deck code both ways: decks written and read back whole, and codes that are damaged, foreign or from another version.</summary>
public sealed class DeckCodeTests
{
    static bool Known(int id) => id is >= 0 and <= 300;

    public static TheoryData<int[]> Decks => new()
    {
        { [] },
        { [7] },
        // Copies and order: a code keeps which cards and how many, not their order.
        { [3, 3, 1, 200, 3, 0, 1] },
        // IDs past one byte of the number form.
        { [127, 128, 255, 256, 300, 300] },
        { Enumerable.Range(0, 40).Select(i => i % 23).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Decks))]
    public void ADeckReadsBackAsItsCardsAndCounts(int[] deck)
    {
        string code = DeckCode.Write(deck);

        var (problem, cards) = DeckCode.Read(code, Known);

        Assert.Equal(DeckCodeProblem.None, problem);
        Assert.Equal(deck.GroupBy(id => id).OrderBy(g => g.Key).Select(g => (g.Key, g.Count())), cards);
        Assert.StartsWith("RSD1-", code, StringComparison.Ordinal);
        Assert.All(code[5..], c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
    }

    [Fact]
    public void ATwentyCardDeckIsAShortCode() =>
        Assert.InRange(DeckCode.Write(Enumerable.Range(0, 20).Select(i => 100 + i / 2)).Length, 10, 40);

    static readonly string Good = DeckCode.Write([3, 3, 1, 200, 17]);

    public static TheoryData<string, DeckCodeProblem> Damaged => new()
    {
        { "", DeckCodeProblem.Empty },
        { "   \n", DeckCodeProblem.Empty },
        { "hello there", DeckCodeProblem.Foreign },
        { "AAEBAQIBAwEE", DeckCodeProblem.Foreign },
        { "RSD-AAEB", DeckCodeProblem.Foreign },
        { "RSDx-AAEB", DeckCodeProblem.Foreign },
        { "RSD1" + new string('A', DeckCode.MaxLength), DeckCodeProblem.Foreign },
        { "RSD2" + Good[4..], DeckCodeProblem.OtherVersion },
        { "RSD0" + Good[4..], DeckCodeProblem.OtherVersion },
        // Cut short, a character changed, characters swapped, one added, and no body at all.
        { Good[..^1], DeckCodeProblem.Damaged },
        { Good[..8], DeckCodeProblem.Damaged },
        { Good[..^2] + (Good[^2] == 'A' ? 'B' : 'A') + Good[^1], DeckCodeProblem.Damaged },
        { Good[..6] + Good[7] + Good[6] + Good[8..], DeckCodeProblem.Damaged },
        { Good + "A", DeckCodeProblem.Damaged },
        { "RSD1-", DeckCodeProblem.Damaged },
        { "RSD1-!!!!", DeckCodeProblem.Damaged },
        // A check that holds over a body that does not: a number that never ends, IDs out of order, no copies.
        { WithCheck([0x80]), DeckCodeProblem.Damaged },
        { WithCheck([5, 1, 3, 1]), DeckCodeProblem.Damaged },
        { WithCheck([5, 0]), DeckCodeProblem.Damaged },
        { WithCheck([5]), DeckCodeProblem.Damaged },
        // Whole, but naming a card this catalogue does not have.
        { DeckCode.Write([3, 999]), DeckCodeProblem.UnknownCards },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void AWrongCodeSaysWhatIsWrongAndGivesNoCards(string code, DeckCodeProblem expected)
    {
        var (problem, cards) = DeckCode.Read(code, Known);

        Assert.Equal(expected, problem);
        Assert.Empty(cards);
    }

    [Fact]
    public void SpaceAroundAPastedCodeIsIgnored() =>
        Assert.Equal(DeckCodeProblem.None, DeckCode.Read("\t " + Good + " \r\n", Known).Problem);

    // A version-1 code of any body, with a check that holds.
    static string WithCheck(byte[] body)
    {
        var hashed = new byte[] { DeckCode.Version }.Concat(body).ToArray();
        var bytes = body.Concat(System.Security.Cryptography.SHA256.HashData(hashed)[..DeckCode.CheckBytes]).ToArray();
        return "RSD1-" + Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
