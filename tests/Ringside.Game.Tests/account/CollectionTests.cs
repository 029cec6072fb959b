/*
 * Covers how the owned cards, the deck, the packs and the usage counts are kept in the preference
 * store and read back. Saving writes JSON text; loading turns it into cards, lets the deck share
 * its objects with the collection and leaves the rest as the inventory. The cases also fix how
 * cards get their per-player number and what remains when the stored text can't be read.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Tests.Account;

public sealed class CollectionTests : AccountFixture
{
    /// <summary>
    /// Two stored cards: CHOP as new with number 0, and RED with number 3 raised once, so 100 and
    /// 80 became 115 and 92. Tests compare this as exact text, so renaming or reordering a stored
    /// member breaks them, as it would break existing saves.
    /// </summary>
    const string ChopAndRed =
        """[{"cardID":4,"cardUserID":0,"cardLevel":1,"cardSubLevel":1,"cardTurns":0,"_attack":0,"_defense":0,"_curAttack":0,"_curDefense":0,"_cardType":5,"_abilityValue":10,"_ability":"+<color=red>10</color> ATTACK","_cardName":"CHOP"},"""
        + """{"cardID":0,"cardUserID":3,"cardLevel":2,"cardSubLevel":1,"cardTurns":0,"_attack":115,"_defense":92,"_curAttack":115,"_curDefense":92,"_cardType":0,"_abilityValue":0,"_ability":"","_cardName":"RED"}]""";

    [Fact]
    public void CardsAreStoredAsCompactJsonWithTheirMembersInOrder()
    {
        var red = MakeCard(Red, 3);
        // MakeCard sets just the level number; the upgrade is what raises the stats to the 115 and
        // 92 in the expected text.
        User.UpgradeCardLevel(red, false);
        Own([MakeCard(Move5, 0), red], [3]);
        Assert.Equal(ChopAndRed, PreferenceStore.GetString("playercards", ""));
        // The deck holds the second card alone: the cut starts at the brace after the comma and
        // keeps the closing bracket, so an opening one is put back in front.
        Assert.Equal("[" + ChopAndRed[(ChopAndRed.IndexOf("},{", StringComparison.Ordinal) + 2)..], PreferenceStore.GetString("deckcards", ""));
    }

    [Fact]
    public void ALoadRestoresEveryMemberAndSharesDeckCardsWithTheCollection()
    {
        PreferenceStore.SetString("playercards", ChopAndRed);
        PreferenceStore.SetString("deckcards", "[" + ChopAndRed[(ChopAndRed.IndexOf("},{", StringComparison.Ordinal) + 2)..]);
        User.LoadPlayerOwnedCards();
        // Writing the loaded cards out again and comparing the text checks all stored members at
        // once.
        Assert.Equal(ChopAndRed, StoredJson.Write(User.ownedCards));
        // Sharing the object matters, because a change to an owned card must also show in the
        // deck.
        Assert.Same(User.ownedCards[1], Assert.Single(User.deckCards));
        Assert.Same(User.ownedCards[0], Assert.Single(User.inventoryCards));
    }

    [Fact]
    public void NullTextsReadAsEmptyAndUnknownMembersAreSkipped()
    {
        PreferenceStore.SetString("playercards", """[{"cardID":9,"cardUserID":4,"_ability":null,"_cardName":null,"extra":{"a":[1]},"cardLevel":2}]""");
        User.LoadPlayerOwnedCards();
        var card = Assert.Single(User.ownedCards);
        Assert.Equal((9, 4, 2, "", ""), (card.cardID, card.cardUserID, card.cardLevel, card._ability, card._cardName));
    }

    /// <summary>
    /// Loading matches deck entries to owned cards by number: the clone repeats number 1 and is
    /// dropped, while number 7 matches nothing owned and stays as a deck card.
    /// </summary>
    [Fact]
    public void ADeckStoredTwiceOrWithASoldCardLoadsOneEntryEachAndKeepsTheUnownedOne()
    {
        Own([MakeCard(Red, 0), MakeCard(Blue, 1), MakeCard(Green, 2)]);
        User.deckCards = [User.ownedCards[1], User.ownedCards[1].Clone(), MakeCard(Champion, 7)];
        User.RefreshCardsInPreferenceStore();
        User.LoadPlayerOwnedCards();
        Assert.Equal([1, 7], User.deckCards.Select(c => c.cardUserID));
        Assert.Same(User.ownedCards[1], User.deckCards[0]);
        Assert.Equal([0, 2], User.inventoryCards.Select(c => c.cardUserID));
    }

    /// <summary>
    /// The stored texts are no JSON, nothing, a null card, a text and a fraction where a whole
    /// number belongs, an object instead of a list, and a list cut short. Each must fail as a
    /// whole, so that the card already in memory survives.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[null]")]
    [InlineData("""[{"cardID":"four"}]""")]
    [InlineData("""[{"cardID":1.5}]""")]
    [InlineData("""{"cardID":1}""")]
    [InlineData("""[{"cardID":1},""")]
    public void AnUnreadableCollectionIsLoggedAndLeavesTheCollectionAsItWas(string stored)
    {
        Own([MakeCard(Red, 0)]);
        PreferenceStore.SetString("playercards", stored);
        User.LoadPlayerOwnedCards();
        Assert.Equal(Red, Assert.Single(User.ownedCards).cardID);
        Assert.True(Warned("WARNING: Conflict happened in Deck and Inventory. "));
    }

    /// <summary>
    /// Numbers held by 0, 1 and 3 leave 2 as the lowest gap; 1, 2 and 3 leave 0; 0, 1 and 2 have no
    /// gap, so the next is 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3 }, 0, 2)]
    [InlineData(new[] { 1, 2, 3 }, 0, 0)]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 0, 1, 2 }, 0, 3)]
    // A new card that already carries the one free number keeps it instead of taking 0 from another card.
    [InlineData(new[] { 0, 1, 2 }, 3, 3)]
    public void ANewCardGetsTheLowestNumberNoOtherCardHolds(int[] ownedIDs, int newCardsOwnID, int expected)
    {
        Own(ownedIDs.Select(id => MakeCard(Green, id)));
        // With false the card is given a number, so the 0 that MakeCard put on it may be replaced.
        // Two cards with one number would be mixed up by the deck, by selling and by removal.
        User.AddCardToPlayerOwnedCards(MakeCard(Blue, newCardsOwnID), false);
        Assert.Equal(expected, User.ownedCards[^1].cardUserID);
        Assert.Equal(User.ownedCards.Count, User.ownedCards.Select(c => c.cardUserID).Distinct().Count());
    }

    [Fact]
    public void ACardFromTheServerKeepsItsNumberAndIsSavedWithoutAReload()
    {
        Own([MakeCard(Green, 0)]);
        var kept = User.ownedCards[0];
        var card = MakeCard(Blue, 9);
        // With true the number 9 stays although 1 is free, since the server's deck string refers
        // to cards by it. The identity checks show that no reload has replaced the objects.
        User.AddCardToPlayerOwnedCards(card, true);
        Assert.Same(kept, User.ownedCards[0]);
        Assert.Same(card, User.ownedCards[1]);
        Assert.Contains("\"cardUserID\":9", PreferenceStore.GetString("playercards", ""));
    }

    [Fact]
    public void RemovingADeckCardMatchesItsNumberAndAMissOnlyWarns()
    {
        Own([MakeCard(Red, 0), MakeCard(Blue, 1)], [0, 1]);
        // A new object with the same number is passed in, so the match can't rest on object
        // identity.
        User.RemoveCardFromPlayerDeck(MakeCard(Red, 0));
        Assert.Equal([1], User.deckCards.Select(c => c.cardUserID));
        Assert.Equal([0], User.inventoryCards.Select(c => c.cardUserID));
        User.RemoveCardFromPlayerDeck(MakeCard(Red, 0));
        Assert.Single(User.deckCards);
        Assert.True(Warned("Didn't remove card from player deck."));
    }

    [Fact]
    public void AddingToTheDeckSavesItAndTheLoadSharesTheOwnedCard()
    {
        Own([MakeCard(Red, 0), MakeCard(Blue, 1)]);
        // The card handed in is a separate object; after the call the deck holds the owned card
        // with the same number instead.
        User.AddCardToPlayerDeck(MakeCard(Blue, 1), false);
        Assert.Same(User.ownedCards[1], Assert.Single(User.deckCards));
        Assert.Contains("\"cardUserID\":1", PreferenceStore.GetString("deckcards", ""));
    }

    [Fact]
    public void PacksAreStoredAsAListOfTypesAndTheFirstOfATypeIsRemoved()
    {
        User.AddPackToUserOwnedPacks(2, false);
        User.AddPackToUserOwnedPacks(0, true);
        User.AddPackToUserOwnedPacks(2, false);
        // From 2, 0, 2 the first 2 goes, which leaves 0, 2; removing the last one would leave 2,
        // 0.
        User.RemovePack(2);
        Assert.Equal("[0,2]", PreferenceStore.GetString("playerpacks", ""));
        // The list in memory is emptied so that the load has to get the packs from the store.
        User.ownedPacks = new();
        User.LoadPlayerOwnedPacks();
        Assert.Equal([0, 2], User.ownedPacks);
    }

    [Fact]
    public void UnreadablePacksAreLoggedAndLeaveNone()
    {
        PreferenceStore.SetString("playerpacks", "[1,");
        // Unlike an unreadable collection, unreadable packs do not leave the old list in place:
        // the 3 set here must be gone.
        User.ownedPacks = [3];
        User.LoadPlayerOwnedPacks();
        Assert.Empty(User.ownedPacks);
        Assert.True(Warned("Couldn't read the player's packs."));
    }

    [Fact]
    public void CardUsagesAreStoredAsAnObjectByCardIDInCountedOrder()
    {
        // 12 is counted before 4, so sorting by ID would change the text. The order matters
        // because it settles ties for the most used card.
        User.cardUsages[12] = 3;
        User.cardUsages[4] = 1;
        User.SaveCardUsages();
        Assert.Equal("""{"12":3,"4":1}""", PreferenceStore.GetString("cardusages", ""));
    }
}
