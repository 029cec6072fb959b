/*
 * Checks the shipped card catalogue against the card IDs that rules, opponents and prizes rely on,
 * and checks that Init refuses broken catalogue texts. The constructor loads the shipped catalogue
 * for each test; the last test then replaces it with a faulty text and calls Init again. A failure
 * in the first group usually means that a card was changed or renumbered without the code or lists
 * that name its ID.
 */
using Ringside.Game.Foundation;
using Ringside.Testing;

namespace Ringside.Game.Tests.Foundation;

/// <summary>The shipped catalogue and its pictures, and the start-up refusal of broken catalogues.</summary>
public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// No catalogue text is supplied here, so Init reads the shipped one.
    /// </summary>
    public CatalogueTests()
    {
        HeadlessGame.FreshWorld();
        StaticGeneralManager.Init();
    }

    public void Dispose() => HeadlessGame.FreshWorld();

    /// <summary>
    /// Each row pairs a card ID with the types allowed for it; the array leaves room for more than
    /// one.
    /// </summary>
    public static TheoryData<int, int[]> RoleTypes => new()
    {
        // Cards whose rules need a manager card.
        { 62, [CardType.Manager] }, { 66, [CardType.Manager] }, { 70, [CardType.Manager] }, { 93, [CardType.Manager] },
        // Cards that level like move cards or are played only on some wrestlers.
        { 4, [CardType.Move] }, { 35, [CardType.Move] }, { 47, [CardType.Move] }, { 67, [CardType.Move] }, { 68, [CardType.Move] },
        { 71, [CardType.Move] }, { 73, [CardType.Move] }, { 110, [CardType.Move] }, { 118, [CardType.Move] }, { 121, [CardType.Move] }, { 122, [CardType.Move] },
    };

    [Theory]
    [MemberData(nameof(RoleTypes))]
    public void CardsWithARuleHaveTheTypeTheRuleNeeds(int id, int[] types) =>
        Assert.Contains(StaticGeneralManager.FindCardInfo(id)!.cardType, types);

    [Fact]
    public void EveryOpponentPartnerPrizeAndRestrictedTargetIsAWrestler()
    {
        // The literal IDs are written out by hand and must follow changes made elsewhere, while
        // the two spread lists are read from the game's own tables.
        int[] wrestlers =
        [
            124, 61, 49, 1, 22, 28, 77, 80, 3, 17, 25, 30, 40, 55, 75, 81, 15, 69, 76, 6, 74,
            19, 16, 0, 64, 72, 56, 34, 63, 7, 20, 5, 50, 12, 2, 48, 109, 119,
            .. Ringside.Rules.ComputerDecks.ScoreEventWrestlers,
            .. StaticGeneralManager.wrestlersListForMoveCards.SelectMany(l => l),
        ];
        // Collects the offending IDs instead of stopping at the first, so a failure lists them.
        var notWrestlers = wrestlers.Where(id => !CardType.IsWrestler(StaticGeneralManager.FindCardInfo(id)!.cardType)).ToList();
        Assert.Empty(notWrestlers);
    }

    /// <summary>
    /// Name and type are checked together because names repeat: VANCE HOLLOW is card 49 in blue, 22
    /// in red and 77 as champion.
    /// </summary>
    [Theory]
    [InlineData(2, "STORM FRONT", CardType.Green)]
    [InlineData(56, "QUENTIN", CardType.Blue)]
    [InlineData(48, "DEVON STRAKE", CardType.Blue)]
    [InlineData(109, "HIGH VOLTAGE", CardType.Red)]
    [InlineData(49, "VANCE HOLLOW", CardType.Blue)]
    [InlineData(1, "CASPIAN ROOK", CardType.Blue)]
    [InlineData(22, "VANCE HOLLOW", CardType.Red)]
    [InlineData(28, "CASPIAN ROOK", CardType.Red)]
    [InlineData(77, "VANCE HOLLOW", CardType.Champion)]
    [InlineData(80, "CASPIAN ROOK", CardType.Champion)]
    public void PrizeCardsCarryTheirAnnouncedNames(int id, string name, int type)
    {
        var info = StaticGeneralManager.FindCardInfo(id)!;
        Assert.Equal((name, type), (info.cardName, info.cardType));
    }

    [Fact]
    public void MoveCardsCarryOneValuePlaceholderAndEveryCardHasAPicture()
    {
        Assert.True(StaticGeneralManager.cardsList.Count >= 125);
        var moves = StaticGeneralManager.cardsList.Where(c => c.cardType == CardType.Move).ToList();
        // Splitting at the placeholder gives one part more than there are placeholders. "+###
        // ATTACK" becomes "+" and " ATTACK", and skipping the first leaves exactly one. A second
        // placeholder would keep its old number when the value changes.
        Assert.All(moves, m => Assert.Single(m.cardAbility.Split("###").Skip(1)));
        var pictures = StaticGeneralManager.LoadCardPictures();
        // The sequences are compared in order, so a missing, extra or misplaced picture fails.
        Assert.Equal(StaticGeneralManager.cardsList.Select(c => c.cardID.ToString()), pictures.Select(p => p.Name));
    }

    /// <summary>
    /// The rows go from text that does not parse, through a wrong root and faulty fields, to faults
    /// in the set of IDs.
    /// </summary>
    [Theory]
    [InlineData("{", "is not valid JSON")]
    [InlineData("{\"cardID\":0}", "must be a JSON array")]
    [InlineData("[{\"cardID\":0,\"cardType\":0,\"cardAttack\":1,\"cardDefense\":1,\"cardName\":\"A\"}]", "entry 0 needs a text \"cardAbility\"")]
    [InlineData("[{\"cardID\":\"zero\",\"cardType\":0,\"cardAttack\":1,\"cardDefense\":1,\"cardName\":\"A\",\"cardAbility\":\"\"}]", "entry 0 needs a whole number \"cardID\"")]
    [InlineData("[{\"cardID\":1,\"cardType\":0,\"cardAttack\":1,\"cardDefense\":1,\"cardName\":\"A\",\"cardAbility\":\"\"}]", "card ID 0 is missing")]
    [InlineData("[{\"cardID\":0,\"cardType\":0,\"cardAttack\":1,\"cardDefense\":1,\"cardName\":\"A\",\"cardAbility\":\"\"},{\"cardID\":0,\"cardType\":0,\"cardAttack\":1,\"cardDefense\":1,\"cardName\":\"A\",\"cardAbility\":\"\"}]", "card ID 0 more than once")]
    public void BrokenCatalogueStopsTheStartWithOneMessageNamingFileAndFault(string text, string fault)
    {
        // The constructor's Init has succeeded by now, so the reset must also undo that for Init
        // to read the new text.
        StaticGeneralManager.ResetForTests(text);
        var e = Assert.Throws<CatalogueException>(StaticGeneralManager.Init);
        Assert.Contains("cards.json", e.Message);
        Assert.Contains(fault, e.Message);
        // A failed load must not leave the catalogue marked as ready.
        Assert.False(StaticGeneralManager.initialized);
    }
}
