/*
 * Works the deck editor of a headless menu and checks each action at up to three levels: the decks
 * and cards held by User, what the rows and labels show, and the changes waiting for the server.
 * xUnit creates the class anew for each test, so the constructor opens a fresh locker room and
 * Dispose closes it. No server is given to the harness, so changes stay in User.PendingChanges,
 * where their order can be read. Decks are counted from 0 in code and from 1 on screen: DeckTab1
 * is the tab of "DECK 2".
 */
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>The locker room's named decks, deck codes and card search, pressed and typed at screen positions as a player does.</summary>
public sealed class LockerDecksTests : IDisposable
{
    /// <summary>
    /// Runs before the constructor's body, so the deck editor's tutorial is already marked as done
    /// when the locker room is first opened.
    /// </summary>
    readonly MenuHarness _menu = new(prepare: () =>
    {
        MenuStart.Settled();
        PreferenceStore.SetInt("deckeditortutorialdone", 1);
    });

    public LockerDecksTests()
    {
        _menu.Game.RunSeconds(0.3f);
        _menu.TapAndSettle("LockerRoomButton");
    }

    public void Dispose() => _menu.Dispose();

    HeadlessGame Game => _menu.Game;

    /// <summary>
    /// The types stand in the order of the queue, so a test can compare the whole list and notice
    /// an extra, lost or misplaced request.
    /// </summary>
    List<string> Waiting => User.PendingChanges.Select(p => p.Type).ToList();

    /// <summary>
    /// Waits a fixed half second, unlike TapAndSettle, which waits for a change of stage; the
    /// buttons used here act within the locker room.
    /// </summary>
    void TapAndWait(string name)
    {
        Game.Tap(name);
        Game.RunSeconds(0.5f);
    }

    /// <summary>
    /// The tap gives the field the focus that typing needs. Nothing is submitted, and for an empty
    /// text only the tap remains.
    /// </summary>
    void TypeInto(string field, string text)
    {
        Game.Tap(field);
        Game.TypeText(text);
    }

    [Fact]
    public void ANewDeckIsFilledSwitchedAwayFromAndBackRenamedAndDeleted()
    {
        var m = _menu.M;
        // Sorted, because the tests compare which cards a deck holds and not the order they lie
        // in.
        var first = User.deckCards.Select(c => c.cardUserID).Order().ToList();

        TapAndWait("NewDeckTab");

        // The pair is the number of decks and the index of the active one: the new deck is added
        // at the end and becomes active at once, still empty.
        Assert.Equal((2, 1), (User.Decks.Decks.Count, User.Decks.Active));
        Assert.Empty(m.deckRow.Cards);
        Assert.True(m.deckHint.ActiveSelf);
        Assert.Equal("DECK: DECK 2 (0 CARDS)", m.activeDeckLabels[0].PlainText);
        var card = m.inventoryRow.Cards[0];
        // Dropping the card on the deck list is what puts it into the active deck, which must then
        // hold that card alone.
        Game.Drag(m.inventoryRow.WidgetOf(card)!, HeadlessGame.CenterOf(m.deckList), steps: 12, holdSeconds: 0.35f);
        Assert.Equal([card.cardUserID], User.deckCards.Select(c => c.cardUserID));

        TapAndWait("DeckTab0");
        Assert.Equal(first, User.deckCards.Select(c => c.cardUserID).Order());
        Assert.Equal(first, m.deckRow.Cards.Select(c => c.cardUserID).Order());
        TapAndWait("DeckTab1");
        Assert.Equal([card.cardUserID], m.deckRow.Cards.Select(c => c.cardUserID));

        TapAndWait("DeckOptionsButton");
        // The semicolon is dropped and the rest kept, so "Beatdown;!" becomes "Beatdown!". A
        // semicolon parts one deck from the next in the decks text that the server sends, so it
        // cannot be part of a name.
        TypeInto("DeckNameField", "Beatdown;!");
        TapAndWait("RenameDeckButton");
        Assert.Equal("Beatdown!", User.Decks.ActiveDeck.Name);
        // Kept as typed; shown upper case beside the game's own texts.
        Assert.Equal("BEATDOWN!", Game.Find<Button>("DeckTab1").Label!.PlainText);
        Assert.Equal("DECK: BEATDOWN! (1 CARDS)", m.activeDeckLabels[0].PlainText);
        Assert.Equal("THE DECK IS NOW CALLED BEATDOWN!.", Game.TextOf("DeckOptionsStatus"));

        TapAndWait("DeleteDeckButton");
        Assert.Equal("DELETE THE DECK BEATDOWN!? ITS CARDS STAY IN YOUR COLLECTION.", MenuHarness.Newest.Content);
        _menu.Answer("YesButton");
        // With the active deck gone, deck 0 becomes active again with its old cards, and the card
        // from the deleted deck is still owned.
        Assert.Equal((1, 0), (User.Decks.Decks.Count, User.Decks.Active));
        Assert.Equal(first, User.deckCards.Select(c => c.cardUserID).Order());
        Assert.NotNull(User.FindOwnedCard(card.cardUserID));
        TapAndWait("DeleteDeckButton");
        Assert.Equal("YOUR LAST DECK CANNOT BE DELETED.", Game.TextOf("DeckOptionsStatus"));

        // Offline, every step waits for the server in order; the deck moves of one deck are sent once.
        Assert.Equal(["savedeck", "choosedeck", "setdeck", "choosedeck", "choosedeck", "savedeck", "deletedeck"], Waiting);
    }

    [Fact]
    public void CopyMakesTheActiveDeckAgainUpToFiveDecks()
    {
        var cards = User.deckCards.Select(c => c.cardUserID).Order().ToList();
        TapAndWait("DeckOptionsButton");
        // The count i is what the player should have after the press: with i = 2 there are two
        // decks and index 1 is active, so each copy becomes the active deck and the next press
        // copies that copy.
        for (int i = 2; i <= 5; i++)
        {
            TapAndWait("CopyDeckButton");
            Assert.Equal((i, i - 1), (User.Decks.Decks.Count, User.Decks.Active));
            Assert.Equal(cards, User.deckCards.Select(c => c.cardUserID).Order());
        }
        // The first deck has no stored name, yet its copy is named after the shown "DECK 1". From
        // the third deck on the name stops growing, so several decks can share one name and must
        // be told apart by index.
        Assert.Equal(["", "DECK 1 COPY", "DECK 1 COPY COPY", "DECK 1 COPY COPY", "DECK 1 COPY COPY"], User.Decks.Decks.Select(d => d.Name));
        // With five decks the tab for a new one is gone, but the copy button can still be pressed,
        // so it has to refuse with a dialog.
        Assert.Null(Game.TryFind("NewDeckTab"));

        TapAndWait("CopyDeckButton");

        Assert.Equal(("NO ROOM", "YOU ALREADY KEEP 5 DECKS, THE MOST THERE IS ROOM FOR. DELETE ONE FIRST."), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        Assert.Equal(5, User.Decks.Decks.Count);
    }

    [Fact]
    public void ExportCopiesTheCodeAndImportMakesADeckOfTheOwnedCardsListingTheMissing()
    {
        TapAndWait("DeckOptionsButton");
        TapAndWait("ExportDeckButton");
        string code = Clipboard.GetText();
        // The second argument accepts every card id, so the code is read without regard to which
        // cards exist.
        var (problem, cards) = DeckCode.Read(code, _ => true);
        Assert.Equal(DeckCodeProblem.None, problem);
        // The code holds pairs of id and count, which Repeat spreads out again. Only the expected
        // side is sorted, so this also demands that the code lists its ids in ascending order.
        Assert.Equal(User.deckCards.Select(c => c.cardID).Order(), cards.SelectMany(c => Enumerable.Repeat(c.CardId, c.Count)));
        Assert.Contains(code, Game.TextOf("DeckOptionsStatus"), StringComparison.Ordinal);

        // One owned card twice (one copy owned), and a card the player does not have.
        var owned = User.ownedCards.First(o => User.ownedCards.Count(c => c.cardID == o.cardID) == 1 && o._cardType != CardType.Manager);
        var lacking = StaticGeneralManager.cardsList.First(c => User.ownedCards.TrueForAll(o => o.cardID != c.cardID) && c.cardType != CardType.Manager);
        // The spaces and the line break around the code must not matter. Of its three cards one is
        // owned, so one goes into the deck and two are listed as missing: the second copy and the
        // lacking card.
        Clipboard.SetText("  " + DeckCode.Write([owned.cardID, owned.cardID, lacking.cardID]) + "\n");
        TapAndWait("PasteDeckCodeButton");
        TapAndWait("ImportDeckButton");

        Assert.Equal((2, 1), (User.Decks.Decks.Count, User.Decks.Active));
        Assert.Equal([owned.cardUserID], User.deckCards.Select(c => c.cardUserID));
        // The missing are listed in the code's order, which is the catalogue's.
        var missing = new[] { owned, new Card(lacking.cardID) }.OrderBy(c => c.cardID)
            .Select(c => c._cardName + " (" + Ringside.Game.Services.CardTexts.TypeName(c._cardType) + ")");
        Assert.Equal("1 CARDS PUT INTO A NEW DECK, DECK 2. YOU DO NOT OWN: " + string.Join(", ", missing), Game.TextOf("DeckOptionsStatus"));
        Assert.Equal("DECK 2", Game.Find<Button>("DeckTab1").Label!.PlainText);
    }

    [Fact]
    public void ACodePastedIntoTheFieldWithTheKeyboardImports()
    {
        string code = User.ActiveDeckCode();
        TapAndWait("DeckOptionsButton");
        Game.Tap("DeckCodeField");
        // What the window sends for Ctrl+V.
        Input.QueuePaste("\n" + code + "\r\n");
        Game.RunFrames(1);
        Assert.Equal(code, Game.Find<InputField>("DeckCodeField").Text);
        // Enter in the field does the import, without a press on ImportDeckButton. The line breaks
        // around the pasted code were already gone from the field by then.
        Game.PressKey(Key.Enter);
        Game.RunSeconds(0.3f);

        Assert.Equal((2, 1), (User.Decks.Decks.Count, User.Decks.Active));
        Assert.StartsWith("20 CARDS PUT INTO A NEW DECK, DECK 2. YOU OWN THEM ALL.", Game.TextOf("DeckOptionsStatus"), StringComparison.Ordinal);
    }

    [Fact]
    public void ADeckWithoutANameIsNamedInThePlayersLanguageAfterAChangeOfLanguage()
    {
        // The deck has no stored name, so its label must be made from its number and the language
        // each time it is shown; a name fixed in English would stay English here.
        _menu.M.SetLanguage(Ringside.Game.Services.Localization.Arabic);
        Game.RunFrames(2);

        Assert.Equal("المجموعة 1", Game.Find<Button>("DeckTab0").Label!.PlainText);
        Assert.Equal("المجموعة: المجموعة 1 (20 بطاقة)", _menu.M.activeDeckLabels[0].PlainText);
    }

    [Fact]
    public void TheServersDecksReplaceTheDevicesAndTheTabsShowThem()
    {
        var ids = User.deckCards.Select(c => c.cardUserID).Order().ToList();
        // Built as the server would send it: decks are parted by semicolons, each as name, colon
        // and card ids joined with "$". The first name is empty, activedeck counts from 0, and
        // deckcards repeats the cards of the active deck, here the first two ids.
        var answer = new Ringside.Protocol.WireMessage
        {
            { "type", "accountchange" }, { "request", "choosedeck" }, { "requestid", "x" }, { "outcome", "done" }, { "reason", "" },
            { "repeated", "0" }, { "coins", "0" }, { "crystals", "0" }, { "level", "1" }, { "xp", "0" }, { "rtcprogress", "0" },
            { "event2progress", "0_0_0_0_0_0" }, { "inbox", "" }, { "cards", User.GetCardsString() }, { "deckcards", string.Join("$", ids.Take(2)) },
            { "decks", ":" + string.Join("$", ids) + ";Two:" + string.Join("$", ids.Take(2)) }, { "activedeck", "1" },
        };

        // Handed straight to the message handler, so no connection is needed and the frames
        // afterwards only let the screen catch up.
        Ringside.Game.Net.QueueHelper.ProcessServerMessage(answer);
        Game.RunFrames(2);

        Assert.Equal((2, 1), (User.Decks.Decks.Count, User.Decks.Active));
        Assert.Equal(ids.Take(2), User.deckCards.Select(c => c.cardUserID).Order());
        Assert.Equal(ids, User.Decks.Decks[0].Cards.Order());
        Assert.Equal("TWO", Game.Find<Button>("DeckTab1").Label!.PlainText);
        Assert.Equal(2, _menu.M.deckRow.Cards.Count);
    }

    /// <summary>
    /// The rows differ in how far the text resembles a code: nothing at all, no code prefix, a
    /// prefix with another version digit, and the right prefix with contents that do not check out.
    /// Each has its own message, and none may add a deck or queue a request.
    /// </summary>
    [Theory]
    [InlineData("", "PASTE A DECK CODE INTO THE FIELD FIRST.")]
    [InlineData("hello there", "THIS IS NOT A RINGSIDE DECK CODE.")]
    [InlineData("RSD2-AAEB", "THIS DECK CODE IS FROM ANOTHER VERSION OF THE GAME.")]
    [InlineData("RSD1-AAEBAQIBAwEE", "THIS DECK CODE IS DAMAGED. CHECK THAT IT WAS COPIED WHOLE.")]
    public void AWrongCodeIsSaidSoAndMakesNoDeck(string code, string said)
    {
        TapAndWait("DeckOptionsButton");
        TypeInto("DeckCodeField", code);
        TapAndWait("ImportDeckButton");

        Assert.Equal(said, Game.TextOf("DeckOptionsStatus"));
        Assert.Single(User.Decks.Decks);
        Assert.Empty(Waiting);
    }

    [Fact]
    public void TheInventoryFollowsTheNameAsItIsTypedAndTheRangesOfTheFilter()
    {
        var m = _menu.M;
        // The index wraps round the catalogue, giving a large inventory in which cards repeat once
        // the catalogue is used up, so that the filters have something to narrow.
        for (int i = 0; i < 200; i++)
            User.AddCardToPlayerOwnedCards(new Card(StaticGeneralManager.cardsList[i % StaticGeneralManager.cardsList.Count].cardID), true);
        User.RefreshCardsInPreferenceStore();
        m.RefreshDeckAndInventory();
        Game.RunFrames(1);
        // Taken before any filter is set; the counts on screen are later measured against it.
        int all = m.inventoryRow.Cards.Count;
        string name = m.inventoryRow.Cards[all / 2]._cardName;

        Game.Tap("CardSearchField");
        var shown = new List<int>();
        foreach (char c in name.ToLowerInvariant())
        {
            Game.TypeText(c.ToString());
            shown.Add(m.inventoryRow.Cards.Count);
            // The count was added just before, so shown.Count is the number of letters typed so
            // far and name[..shown.Count] is the text now in the field. Typing in lower case shows
            // that case does not matter.
            Assert.All(m.inventoryRow.Cards, card => Assert.Contains(name[..shown.Count], card._cardName, StringComparison.OrdinalIgnoreCase));
        }
        Assert.True(shown[0] < all && shown[^1] >= 1, string.Join(",", shown));
        // A longer search text can only match the same cards or fewer, so the counts must already
        // be in descending order; equal neighbours are allowed.
        Assert.Equal(shown.OrderDescending(), shown);
        Assert.Equal($"INVENTORY ({shown[^1]} OF {all})", m.inventoryCountText.PlainText);
        // The letters are added to the full name already in the field, which leaves a text that no
        // card name contains.
        Game.TypeText("zzz");
        Assert.Empty(m.inventoryRow.Cards);
        Assert.True(m.inventoryHint.ActiveSelf);
        TapAndWait("ClearSearchButton");
        Assert.Equal(all, m.inventoryRow.Cards.Count);

        TapAndWait("Button1DeckEditor");
        // The letter is refused by the field, so "4x0" becomes "40". The list follows the ranges
        // while they are typed, before the apply button is pressed.
        TypeInto("AttackFromField", "4x0");
        TypeInto("AttackToField", "60");
        TypeInto("LevelToField", "1");
        Assert.Equal("40", Game.Find<InputField>("AttackFromField").Text);
        Assert.NotEmpty(m.inventoryRow.Cards);
        // Both ends of the range count as inside, and an attack range leaves only wrestlers, since
        // other kinds of card drop out of the list.
        Assert.All(m.inventoryRow.Cards, c => Assert.True(CardType.IsWrestler(c._cardType) && c._attack is >= 40 and <= 60 && c.cardLevel == 1));
        Assert.Equal($"SHOWING {m.inventoryRow.Cards.Count} OF {all} CARDS", Game.TextOf("SearchMatchesText"));
        // Tapping the button of a card type hides that type, and this stays in force after the
        // filters are applied.
        Game.Tap("Filter" + CardType.Red);
        Assert.DoesNotContain(m.inventoryRow.Cards, c => c._cardType == CardType.Red);
        TapAndWait("ApplyFiltersButton");
        Assert.DoesNotContain(m.inventoryRow.Cards, c => c._cardType == CardType.Red || c._attack < 40);
    }
}
