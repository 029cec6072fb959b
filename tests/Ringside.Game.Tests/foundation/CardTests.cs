/*
 * Builds cards from a six-entry catalogue and checks their ability text, their numbers and how
 * Init sorts them into lists by type. The constructor loads that catalogue before each test and
 * Dispose clears the world afterwards, because the card lists are static and would otherwise carry
 * over. Tests refer to entries by cardID, so a changed entry changes the expected values below.
 */
using Ringside.Game.Foundation;
using Ringside.Testing;

namespace Ringside.Game.Tests.Foundation;

public sealed class CardTests : IDisposable
{
    /// <summary>
    /// Types 0, 5 and 6 end up in the wrestler, move and manager lists; type 9 belongs to none.
    /// Entry 3 has two placeholders and entry 5 has none, for the edge cases of the ability text.
    /// Keep the IDs unique and starting at 0, or Init refuses the catalogue.
    /// </summary>
    const string Catalogue = """
    [
      {"cardID":0,"cardType":0,"cardAttack":50,"cardDefense":30,"cardName":"RED ONE","cardAbility":""},
      {"cardID":1,"cardType":5,"cardAttack":5,"cardDefense":0,"cardName":"CHOP","cardAbility":"+### ATTACK TO A WRESTLER"},
      {"cardID":2,"cardType":6,"cardAttack":0,"cardDefense":0,"cardName":"BOSS","cardAbility":"GIVES ### FANS"},
      {"cardID":3,"cardType":5,"cardAttack":7,"cardDefense":0,"cardName":"DOUBLE","cardAbility":"### NOW, ### LATER"},
      {"cardID":4,"cardType":9,"cardAttack":1,"cardDefense":1,"cardName":"ODD","cardAbility":""},
      {"cardID":5,"cardType":5,"cardAttack":3,"cardDefense":0,"cardName":"PLAIN","cardAbility":"NO VALUE HERE"}
    ]
    """;

    public CardTests()
    {
        // The order matters: the world is cleared first, then the catalogue text is set, and only
        // then does Init read it.
        HeadlessGame.FreshWorld();
        StaticGeneralManager.ResetForTests(Catalogue);
        StaticGeneralManager.Init();
    }

    public void Dispose() => HeadlessGame.FreshWorld();

    [Fact]
    public void MoveCardValueIsWrittenInRedAndUpdatedInPlace()
    {
        var card = new Card(1);
        // The value comes from the entry's cardAttack, 5.
        Assert.Equal(5, card._abilityValue);
        Assert.Equal("+<color=red>5</color> ATTACK TO A WRESTLER", card.GetAbility());
        // By now the placeholder is gone, so the update has to replace the number inside the
        // colour tags.
        card.SetAbilityValue(10);
        Assert.Equal("+<color=red>10</color> ATTACK TO A WRESTLER", card.GetAbility());
    }

    [Fact]
    public void ManagerPlaceholderShowsARedZero() =>
        Assert.Equal("GIVES <color=red>0</color> FANS", new Card(2).GetAbility());

    [Fact]
    public void TwoPlaceholdersAreBothFilledButOnlyTheFirstIsUpdated()
    {
        var card = new Card(3);
        Assert.Equal("<color=red>7</color> NOW, <color=red>7</color> LATER", card._ability);
        // Both placeholders were filled from cardAttack 7; the 9 replaces only the first coloured
        // number.
        card.SetAbilityValue(9);
        Assert.Equal("<color=red>9</color> NOW, <color=red>7</color> LATER", card._ability);
    }

    [Fact]
    public void MoveTextWithoutValueStaysAndGetAbilityWarns()
    {
        var logs = new List<string>();
        using var sink = Ringside.Game.Platform.Log.AddSink((_, m) => logs.Add(m));
        var card = new Card(5);
        // The text holds no coloured number to replace, so it stays as it is and a log line
        // reports that.
        card.SetAbilityValue(12);
        Assert.Equal("NO VALUE HERE", card.GetAbility());
        Assert.Contains("Couldn't update ability string. It's ok.", logs);
    }

    [Fact]
    public void UnknownIdLeavesABlankCardAndAWarning()
    {
        var logs = new List<string>();
        using var sink = Ringside.Game.Platform.Log.AddSink((_, m) => logs.Add(m));
        var card = new Card(77);
        // An unknown ID does not throw. The levels stay 0, whereas a card found in the catalogue
        // starts at level 1 and sublevel 1.
        Assert.Equal((0, 0, 0, ""), (card.cardID, card.cardLevel, card.cardSubLevel, card._cardName));
        Assert.Contains("Card info not found! for card ID 77", logs);
    }

    [Fact]
    public void WrestlerGetsStatsAndFreshLevels()
    {
        var card = new Card(0);
        Assert.Equal((50, 50, 30, 30, 1, 1, 0, 0), (card._attack, card._curAttack, card._defense, card._curDefense, card.cardLevel, card.cardSubLevel, card.cardUserID, card.cardTurns));
    }

    [Fact]
    public void SetAttackMovesBaseAndCurrentButSetCurAttackOnlyCurrent()
    {
        var card = new Card(0);
        card.SetCurAttack(95);
        // The current attack is 95 beforehand, so reading 80 afterwards shows that SetAttack
        // overwrites it too.
        card.SetAttack(80);
        Assert.Equal((80, 80), (card._attack, card._curAttack));
        card.SetCurAttack(95);
        Assert.Equal((80, 95), (card._attack, card._curAttack));
    }

    [Fact]
    public void CloneIsIndependentOfTheCatalogueCard()
    {
        var original = StaticGeneralManager.redCards[0];
        var copy = original.Clone();
        copy.SetCurAttack(999);
        Assert.Equal(50, original._curAttack);
    }

    [Fact]
    public void InitSortsCardsByTypeOnceAndSkipsUnknownTypes()
    {
        // The constructor has already called Init. If this second call sorted again, redCards
        // would hold two cards.
        StaticGeneralManager.Init();
        Assert.Single(StaticGeneralManager.redCards);
        Assert.Equal(3, StaticGeneralManager.moveCards.Count);
        Assert.Single(StaticGeneralManager.managerCards);
        // The entry of type 9 is still in the full list; it is left out of the lists by type only.
        Assert.Equal(6, StaticGeneralManager.cardsList.Count);
        // This table does not come from the catalogue text, which has none of these IDs.
        Assert.Equal(new[] { 60, 61, 96, 104 }, StaticGeneralManager.wrestlerSpecificMoveCards[71]);
        Assert.Same(StaticGeneralManager.cardsList, GlobalVar.Get<List<CardInfo>?>("cardslist", null));
    }
}
