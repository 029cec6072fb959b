/*
 * Drives the deck editor screen through a headless game with real presses, drags, taps and wheel
 * turns, then checks what follows. xUnit builds a new instance per test, so the constructor starts
 * a fresh menu and opens the locker room before the test body runs, and Dispose ends it. A test
 * usually acts on a widget and then compares the two rows in _menu.M with the static account in
 * User, and at times with PreferenceStore or the newest message. When a test changes User
 * directly, it calls RefreshDeckAndInventory before it reads the rows. A card out of view may have
 * no widget, so tests scroll to it and run frames before touching it.
 */
using Ringside.Game.Services;
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

/// <summary>The locker room, pressed, dragged and tapped at screen positions as a player does.</summary>
public sealed class DeckEditorTests : IDisposable
{
    /// <summary>
    /// The stored state is written by the prepare callback, before the locker room is opened.
    /// Settled comes first so that the tutorial flag is set on top of the state it leaves.
    /// </summary>
    readonly MenuHarness _menu = new(prepare: () =>
    {
        MenuStart.Settled();
        PreferenceStore.SetInt("deckeditortutorialdone", 1);
    });

    /// <summary>
    /// Game time has to pass before the tap so that the menu is up and LockerRoomButton can be
    /// found. Test bodies rely on the editor being open when they begin.
    /// </summary>
    public DeckEditorTests()
    {
        _menu.Game.RunSeconds(0.3f);
        _menu.TapAndSettle("LockerRoomButton");
    }

    public void Dispose() => _menu.Dispose();

    HeadlessGame Game => _menu.Game;

    /// <summary>
    /// Looks up the card at the index in the row's current order, then asks the row for the widget
    /// that shows it. The index must be valid and the card in view, since WidgetOf can give null
    /// and the result is used unchecked. After a drag, sale or refresh the same index may mean
    /// another card.
    /// </summary>
    Node Widget(DeckEditorRowKind kind, int index)
    {
        var row = kind == DeckEditorRowKind.Deck ? _menu.M.deckRow : _menu.M.inventoryRow;
        return row.WidgetOf(row.Cards[index])!;
    }

    enum DeckEditorRowKind { Deck, Inventory }

    /// <summary>Holds the card past the drag delay, moves it to <paramref name="to"/> and lets go.</summary>
    void DragTo(Node widget, Vector2 to) => Game.Drag(widget, to, steps: 12, holdSeconds: 0.35f);

    /// <summary>
    /// Computed on every read from where the list is now. The shift is purely horizontal, so the
    /// point keeps the list's vertical centre and still falls on the row.
    /// </summary>
    Vector2 DeckRowPoint => HeadlessGame.CenterOf(_menu.M.deckList) + new Vector2(-300, 0);
    Vector2 InventoryRowPoint => HeadlessGame.CenterOf(_menu.M.inventoryList);

    [Fact]
    public void BothListsAreOrderedByName()
    {
        // Names alone are compared, by ordinal character value, so two cards with the same name
        // may stand in either order.
        foreach (var row in new[] { _menu.M.deckRow, _menu.M.inventoryRow })
            Assert.Equal(row.Cards.Select(c => c._cardName).Order(StringComparer.Ordinal), row.Cards.Select(c => c._cardName));
    }

    [Fact]
    public void DraggingAnInventoryCardToTheDeckPutsItThereAndBackAgain()
    {
        var card = _menu.M.inventoryRow.Cards[0];
        int deck = User.deckCards.Count;

        // The first inventory card is in view without scrolling, so its widget can be fetched
        // directly.
        DragTo(Widget(DeckEditorRowKind.Inventory, 0), DeckRowPoint);

        Assert.Contains(User.deckCards, c => c.cardUserID == card.cardUserID);
        Assert.Equal(deck + 1, User.deckCards.Count);
        Assert.Contains(_menu.M.deckRow.Cards, c => c.cardUserID == card.cardUserID);
        // An empty message queue shows the move was not refused, and the closed editor shows that
        // the press was taken as a drag and not as a tap on the card.
        Assert.Empty(StaticGeneralManager.messages);
        Assert.False(_menu.M.editorIsShown);
        // The deck must also have reached the preference store, or the change would be lost at the
        // next start.
        Assert.Contains(StoredJson.ReadList<Card>(PreferenceStore.GetString("deckcards", "[]")), c => c.cardUserID == card.cardUserID);

        var inDeck = _menu.M.deckRow.Cards.FindIndex(c => c.cardUserID == card.cardUserID);
        // Turns an index into a scroll position from 0 to 1: index 4 of 9 cards gives 4 / 8 = 0.5.
        // Math.Max keeps the divisor at 1 when the row holds a single card, which then gives 0.
        _menu.M.deckList.NormalizedPosition = new Vector2(inDeck / (float)Math.Max(1, _menu.M.deckRow.Cards.Count - 1), 1);
        // The row needs frames after the scroll to build the widget that the next line fetches.
        Game.RunFrames(2);
        DragTo(_menu.M.deckRow.WidgetOf(_menu.M.deckRow.Cards[inDeck])!, InventoryRowPoint);

        Assert.Equal(deck, User.deckCards.Count);
        Assert.DoesNotContain(User.deckCards, c => c.cardUserID == card.cardUserID);
    }

    /// <summary>
    /// Feeds the pointer by hand instead of using DragTo, because a message has to arrive between
    /// two moves. If handling the answer rebuilt the rows and dropped the held widget, the card
    /// would not reach the deck.
    /// </summary>
    [Fact]
    public void AServerAnswerDuringADragLeavesTheDragToFinish()
    {
        var card = _menu.M.inventoryRow.Cards[0];
        var from = HeadlessGame.CenterOf(Widget(DeckEditorRowKind.Inventory, 0));
        Input.QueuePointerDown(from);
        // Holds for the same 0.35 seconds as DragTo, past the drag delay. Moving sooner would not
        // pick the card up.
        Game.RunSeconds(0.35f);
        // Six of twelve steps, ending at 6 / 12, half way to the deck. The later loop goes on from
        // 7 / 12, so the pointer makes no jump.
        for (int i = 1; i <= 6; i++)
        {
            Input.QueuePointerMove(Vector2.Lerp(from, DeckRowPoint, i / 12f));
            Game.RunFrames(1);
        }
        // Proves that the drag is under way when the message comes; without this the test could
        // pass without covering the case.
        Assert.True(GlobalVar.Get("dragging", false));
        // The answer to an earlier change, holding the account as it is, arrives mid-drag.
        Ringside.Game.Net.QueueHelper.ProcessServerMessage(new Ringside.Protocol.WireMessage
        {
            { "type", "accountchange" }, { "request", "setdeck" }, { "requestid", "earlier" }, { "outcome", "done" }, { "reason", "" },
            { "repeated", "0" }, { "coins", "0" }, { "crystals", "0" }, { "level", "1" }, { "xp", "0" }, { "rtcprogress", "0" },
            { "event2progress", "0_0_0_0_0_0" }, { "inbox", "" }, { "cards", User.GetCardsString() }, { "deckcards", User.GetDeckString() },
        });
        for (int i = 7; i <= 12; i++)
        {
            Input.QueuePointerMove(Vector2.Lerp(from, DeckRowPoint, i / 12f));
            Game.RunFrames(1);
        }
        Input.QueuePointerUp(DeckRowPoint);
        Game.RunFrames(3);

        Assert.Contains(User.deckCards, c => c.cardUserID == card.cardUserID);
        // The flag must be cleared on release even though the answer came in between.
        Assert.False(GlobalVar.Get("dragging", false));
        Assert.Contains(_menu.M.deckRow.Cards, c => c.cardUserID == card.cardUserID);
    }

    [Fact]
    public void ASecondManagerIsRefusedAndBothListsStayAsTheyWere()
    {
        // The starter deck holds a manager; give the inventory another.
        var manager = StaticGeneralManager.managerCards.First(c => !User.deckCards.Exists(d => d.cardID == c.cardID));
        User.AddCardToPlayerOwnedCards(new Card(manager.cardID), false);
        // Makes sure of the precondition: if the deck has no manager, one is added under the fixed
        // id 999. The refusal depends on a manager being there already.
        if (!User.deckCards.Exists(c => c._cardType == CardType.Manager))
            User.AddCardToPlayerDeck(new Card(StaticGeneralManager.managerCards[0].cardID) { cardUserID = 999 }, true);
        _menu.M.RefreshDeckAndInventory();
        Game.RunFrames(1);
        // ToList copies the ids now. A bare Select would be evaluated at the assertion, after the
        // drag, and could then compare the row with itself.
        var deckBefore = _menu.M.deckRow.Cards.Select(c => c.cardUserID).ToList();
        var inventoryBefore = _menu.M.inventoryRow.Cards.Select(c => c.cardUserID).ToList();
        int index = _menu.M.inventoryRow.Cards.FindIndex(c => c.cardID == manager.cardID);
        _menu.M.inventoryList.NormalizedPosition = new Vector2(index / (float)Math.Max(1, inventoryBefore.Count - 1), 1);
        Game.RunFrames(2);

        DragTo(Widget(DeckEditorRowKind.Inventory, index), DeckRowPoint);

        Assert.Equal(("NOT ALLOWED", "CANNOT ADD MANAGER CARD TO DECK BECAUSE THERE'S ALREADY A MANAGER CARD IN YOUR DECK"),
            (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        Assert.Equal(deckBefore, _menu.M.deckRow.Cards.Select(c => c.cardUserID));
        Assert.Equal(inventoryBefore, _menu.M.inventoryRow.Cards.Select(c => c.cardUserID));
        // Both sides are sorted because the row is ordered by name and User.deckCards need not be.
        // What counts is that the same ids are there.
        Assert.Equal(deckBefore.Order(), User.deckCards.Select(c => c.cardUserID).Order());
    }

    /// <summary>
    /// Button2 switches quick sell on, and in that mode Button1 sells the marked cards; outside it,
    /// Button1 opens the filters. The first press comes with nothing marked, to get the hint
    /// instead of a question.
    /// </summary>
    [Fact]
    public void QuickSellMarksByTapAndSellsTheMarkedCardsForTheirTotal()
    {
        var m = _menu.M;
        Game.Tap("Button2DeckEditor");
        Game.Tap("Button1DeckEditor");
        Assert.Equal("NO CARDS SELECTED \n TAP ON A CARD TO SELECT IT", MenuHarness.Newest.Content);
        _menu.Answer("OkButton");

        var first = m.inventoryRow.Cards[0];
        var second = m.inventoryRow.Cards[1];
        Game.Tap(Widget(DeckEditorRowKind.Inventory, 0));
        Game.Tap(Widget(DeckEditorRowKind.Inventory, 1));
        // The second card is tapped three times in all: marked, unmarked, marked again. It
        // therefore ends up in cardsToSell once, after the first card.
        Game.Tap(Widget(DeckEditorRowKind.Inventory, 1));
        Game.Tap(Widget(DeckEditorRowKind.Inventory, 1));
        Assert.Equal([first, second], m.cardsToSell);
        Assert.NotNull(Widget(DeckEditorRowKind.Inventory, 0).Child(Ringside.Game.Menu.MainManager.SellMarkName));
        int coins = User.coins;
        // Prices and coins are read before the sale, as the cards leave the account with it.
        int total = User.GetCardSellPrice(first) + User.GetCardSellPrice(second);

        Game.Tap("Button1DeckEditor");
        Assert.Equal("ARE YOU SURE YOU WANT TO SELL <color=red>2</color> CARDS FOR <color=yellow>" + total + "</color> ?", MenuHarness.Newest.Content);
        _menu.Answer("YesButton");

        Assert.Equal(coins + total, User.coins);
        Assert.Null(User.FindOwnedCard(first.cardUserID));
        Assert.Null(User.FindOwnedCard(second.cardUserID));
        // The sale clears the marks but leaves quick sell on, so the player can go on marking.
        Assert.True(m.quickSellMode);
        Assert.Empty(m.cardsToSell);
    }

    [Fact]
    public void ALevelUpShowsOnTheCardInItsRowAtOnce()
    {
        // Needs a wrestler below level 5, because at level 5 the same button offers a fusion
        // instead. With no such card the index would be -1 and the next line would throw.
        int index = _menu.M.deckRow.Cards.FindIndex(c => CardType.IsWrestler(c._cardType) && c.cardLevel < 5);
        var widget = Widget(DeckEditorRowKind.Deck, index);
        var card = _menu.M.deckRow.Cards[index];
        var face = widget.GetBehaviour<CardUIHandler>()!;
        // Kept as a number, since the level-up may change this very card object.
        int level = card.cardLevel;
        User.DepositCoins(100000);
        Game.Tap(widget);
        Game.RunSeconds(0.5f);

        Game.Tap(_menu.M.LevelUpButton);
        _menu.Answer("YesButton");
        // Answers messages until the queue is empty, so the test does not depend on how many
        // follow a level-up.
        while (StaticGeneralManager.messages.Count > 0)
            _menu.Answer("OkButton");

        var raised = User.FindOwnedCard(card.cardUserID)!;
        Assert.Equal(level + 1, raised.cardLevel);
        // The widget is looked up again, as the row may show the card in another one by now. No
        // refresh is called here, so the new values must have reached the row through the level-up
        // itself.
        var shown = _menu.M.deckRow.WidgetOf(raised)!.GetBehaviour<CardUIHandler>()!;
        Assert.Equal((raised.cardLevel.ToString(), raised._attack.ToString(), raised._defense.ToString()),
            (shown.cardLevelWrestlerText.PlainText, shown.cardAttackText.PlainText, shown.cardDefenseText.PlainText));
    }

    [Fact]
    public void TheMouseWheelScrollsEitherRowSideways()
    {
        // Thirty more cards make the inventory wider than its view; a row that fits has nowhere to
        // scroll.
        for (int i = 0; i < 30; i++)
            User.AddCardToPlayerOwnedCards(new Card(StaticGeneralManager.cardsList[i].cardID), false);
        _menu.M.RefreshDeckAndInventory();
        Game.RunFrames(1);
        foreach (var list in new[] { _menu.M.deckList, _menu.M.inventoryList })
        {
            var at = HeadlessGame.CenterOf(list);
            float before = list.Content.Position.X;

            // Towards the player: on to the cards further right; away: back to the start.
            Game.WheelAt(at, -2);
            Assert.True(list.Content.Position.X < before, list.Name + " should scroll on");
            // Five notches back outweigh the two forward, so the row must stop at its start. That
            // is why the position is expected to match exactly.
            Game.WheelAt(at, 5);
            Assert.Equal(before, list.Content.Position.X);
        }
    }

    [Fact]
    public void ACardDraggedIntoTheDeckLandsWhereItWasDropped()
    {
        // The name that sorts last belongs at the far end of the deck, out of view from its start.
        var card = _menu.M.inventoryRow.Cards.MaxBy(c => c._cardName, StringComparer.Ordinal)!;
        int index = _menu.M.inventoryRow.Cards.IndexOf(card);
        _menu.M.inventoryList.NormalizedPosition = new Vector2(index / (float)Math.Max(1, _menu.M.inventoryRow.Cards.Count - 1), 1);
        Game.RunFrames(2);
        // The deck has to stand at its start, so that the new card's place is out of view and the
        // row must scroll to show it under the drop point.
        Assert.Equal(0, _menu.M.deckList.NormalizedPosition.X);
        // Near the row's right end, where the last card can be brought.
        var drop = HeadlessGame.CenterOf(_menu.M.deckList) + new Vector2(_menu.M.deckList.RectSize.X / 2 - 100, 0);

        DragTo(_menu.M.inventoryRow.WidgetOf(card)!, drop);
        Game.RunFrames(2);

        Assert.Contains(User.deckCards, c => c.cardUserID == card.cardUserID);
        var widget = _menu.M.deckRow.WidgetOf(_menu.M.deckRow.Cards.Single(c => c.cardUserID == card.cardUserID));
        Assert.NotNull(widget);
        // Two things must hold on screen: the card's span covers the drop's X, and the whole card
        // lies between the list's edges.
        var (min, max) = HeadlessGame.ScreenRect(widget);
        var (listMin, listMax) = HeadlessGame.ScreenRect(_menu.M.deckList);
        Assert.InRange(drop.X, min.X, max.X);
        Assert.True(min.X >= listMin.X && max.X <= listMax.X, "the card should be wholly in view");
    }

    [Fact]
    public void TheEditorSellsTheCardAfterAskingWithItsPrice()
    {
        var card = _menu.M.inventoryRow.Cards[0];
        Game.Tap(Widget(DeckEditorRowKind.Inventory, 0));
        Game.RunSeconds(0.5f);
        // Coins are noted before the sale. The price can still be worked out afterwards from the
        // card object held here, even though the account no longer owns it.
        int coins = User.coins;
        Game.Tap("SellButton");
        Assert.Equal("ARE YOU SURE YOU SELL <color=red>" + card._cardName + "</color> FOR <color=yellow>" + User.GetCardSellPrice(card) + "</color> COINS?",
            MenuHarness.Newest.Content);
        _menu.Answer("YesButton");
        Assert.Equal(coins + User.GetCardSellPrice(card), User.coins);
        Assert.Null(User.FindOwnedCard(card.cardUserID));
    }

    [Fact]
    public void TwoEqualLevelFiveCardsFuseAfterAskingAndTheFusionIsShown()
    {
        // Both copies share one card id and level 5, which makes them fit to fuse. The fixed user
        // ids 900 and 901 let the test tell which copy stays.
        var red = StaticGeneralManager.redCards[0].cardID;
        foreach (var id in new[] { 900, 901 })
        {
            var card = new Card(red) { cardUserID = id, cardLevel = 5 };
            User.AddCardToPlayerOwnedCards(card, true);
        }
        User.RefreshCardsInPreferenceStore();
        _menu.M.RefreshDeckAndInventory();
        int index = _menu.M.inventoryRow.Cards.FindIndex(c => c.cardUserID == 900);
        _menu.M.inventoryList.NormalizedPosition = new Vector2(index / (float)Math.Max(1, _menu.M.inventoryRow.Cards.Count - 1), 1);
        Game.RunFrames(2);
        Game.Tap(Widget(DeckEditorRowKind.Inventory, index));
        Game.RunSeconds(0.5f);
        // At level 5 the level-up button carries the fusion instead.
        Assert.Equal("FUSE", _menu.M.LevelUpButton.Label!.PlainText);

        Game.Tap(_menu.M.LevelUpButton);
        Assert.Equal(("FUSE", "ARE YOU SURE YOU WANT TO FUSE " + new Card(red)._cardName + "?"), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        _menu.Answer("YesButton");

        var fused = User.FindOwnedCard(900)!;
        // The opened copy, 900, survives at level 1 with sub-level 2, and its partner 901 is used
        // up.
        Assert.Equal((1, 2), (fused.cardLevel, fused.cardSubLevel));
        Assert.Null(User.FindOwnedCard(901));
        Assert.Equal("FUSION LEVEL 2", Game.TextOf("EditorFusionText"));
        Assert.NotNull(Game.TryFind("FusionScreen"));
        // The fusion screen has to go away by itself within four seconds; nothing is tapped to
        // close it.
        Game.RunSeconds(4f);
        Assert.Null(Game.TryFind("FusionScreen"));
    }

    [Fact]
    public void FilteringLeavesOnlyTheChosenTypesInTheInventoryAndTheWholeDeck()
    {
        var m = _menu.M;
        int deck = m.deckRow.Cards.Count;
        Game.Tap("Button1DeckEditor");
        Game.RunSeconds(0.5f);
        // Types run from 0 to 6 and their filters start out chosen, so tapping the six others
        // clears them and leaves Green.
        for (int t = 0; t < 7; t++)
            if (t != CardType.Green)
                Game.Tap("Filter" + t);
        Game.Tap("ApplyFiltersButton");
        Game.RunSeconds(0.5f);
        Assert.All(m.inventoryRow.Cards, c => Assert.Equal(CardType.Green, c._cardType));
        Assert.Equal(deck, m.deckRow.Cards.Count);
    }

    [Fact]
    public void AFewHundredCardsBuildWidgetsOnlyForTheCardsInView()
    {
        // The modulo starts again at the first card when the list runs out, so 400 cards can be
        // added however short it is.
        for (int i = 0; i < 400; i++)
            User.AddCardToPlayerOwnedCards(new Card(StaticGeneralManager.cardsList[i % StaticGeneralManager.cardsList.Count].cardID), true);
        User.RefreshCardsInPreferenceStore();
        _menu.M.RefreshDeckAndInventory();
        Game.RunFrames(1);
        // Inactive children are left out of the count. At most 14 active widgets for more than 400
        // cards shows that the number follows the view and not the inventory.
        Assert.InRange(_menu.M.inventoryList.Content.Children.Count(c => c.ActiveSelf), 1, 14);
        _menu.M.inventoryList.NormalizedPosition = new Vector2(1, 1);
        Game.RunFrames(2);
        // At the far end the last card must have received a widget, so widgets follow the scroll
        // position.
        Assert.NotNull(_menu.M.inventoryRow.WidgetOf(_menu.M.inventoryRow.Cards[^1]));
    }
}
