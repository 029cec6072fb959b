/*
 * Runs the locker room: it shows the deck and the inventory as two rows, moves cards between them
 * by dragging, and handles upgrades, fusion, filtering and selling. RefreshDeckAndInventory is the
 * common way back to a correct screen: it reloads the cards, sorts them and refills both rows, and
 * drops, sales and upgrades end in it. UpdateDeckEditor runs each frame and moves a carried card
 * before the rows sync their widgets. The card open in the editor is shared through the global
 * variable "editorcard", and the cards marked for sale through cardsToSell. SetUpDeckRows has to
 * run before anything that touches the rows.
 */
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Menu;

// The locker room: the deck and the inventory side by side, dragging between them, the card editor,
// the filter and quick sell.
public sealed partial class MainManager
{
    /// <summary>
    /// The child name by which a card's sell mark is found again, both to avoid a second mark and
    /// to remove it.
    /// </summary>
    public const string SellMarkName = "sep";

    public ScrollList deckList = null!;
    public ScrollList inventoryList = null!;
    public TextNode deckCountText = null!;
    public TextNode inventoryCountText = null!;
    /// <summary>What an empty deck row, and an inventory row the search leaves empty, say.</summary>
    public TextNode deckHint = null!, inventoryHint = null!;
    /// <summary>
    /// Copied for the row widgets, the editor's large card and the three cards of the fusion
    /// screen.
    /// </summary>
    public Node cardTemplate = null!;
    public DeckEditorRow deckRow = null!;
    public DeckEditorRow inventoryRow = null!;
    public Node sellMarkTemplate = null!;

    // Scroll measurement: tells a tap from a scroll.
    public Node? activeScrollContent;
    public bool calculatingScroll;
    /// <summary>
    /// Total distance scrolled since the press, not the net offset, so moving away and back still
    /// counts as scrolling.
    /// </summary>
    public float scrollAmount;
    public float lastScrollXPos;

    // The press and the drag.
    public DeckEditorCard? activeDeckEditorCard;
    public bool dragging;
    /// <summary>The press that just ended was a drag, so its release is no tap.</summary>
    public bool dragEndedThisPress;
    /// <summary>
    /// The copy under the pointer; the widget in the list is a different node.
    /// </summary>
    public Button? cardBeingDragged;
    Card? _draggedCard;
    // Where both lists stood when the drag began: they hold still while a card is carried.
    Vector2 _deckScroll, _inventoryScroll;

    // The card editor.
    public MenuOverlay cardEditor = null!;
    /// <summary>The editor's panel, which grows out of the tapped card.</summary>
    public Node editorPanel = null!;
    public Node CardEditorPlaceholder = null!;
    public TextNode editorNameText = null!;
    public TextNode editorLevelText = null!;
    public TextNode LevelValue = null!;
    public TextNode attackWord = null!, attackValue = null!, defenseWord = null!, defenseValue = null!, abilityWord = null!, abilityValue = null!;
    public Button LevelUpButton = null!;
    public bool transingEditor => cardEditor.showing;
    public bool editorIsShown => cardEditor.shown;

    // The filter.
    public MenuOverlay FilterView = null!;
    /// <summary>
    /// Indexed by card type number, in the order the filter view adds them.
    /// </summary>
    public List<Toggle> filters = new();
    public bool filterIsShown => FilterView.shown;

    // Quick sell.
    public bool quickSellMode;
    /// <summary>The cards marked for a quick sale, in the order marked.</summary>
    public List<Card> cardsToSell = new();
    public Button Button1DeckEditor = null!;
    public Button Button2DeckEditor = null!;

    /// <summary>
    /// Reloads the collection, orders both lists by card name and shows them, the inventory through the search;
    /// the deck tabs and the play tiles show the decks as they now are.
    /// </summary>
    public void RefreshDeckAndInventory()
    {
        // Comes first, since the sorting below reads the lists it loads.
        User.LoadPlayerOwnedCards();
        User.deckCards = ByName(User.deckCards);
        _inventoryByName = ByName(User.inventoryCards);
        // Clears the gap a drag left, so the dropped card is drawn as a normal card again.
        deckRow.Gap = inventoryRow.Gap = null;
        deckRow.SetCards(User.deckCards);
        ShowInventory();
        // Cards that have left the collection lose their mark, so a later quick sale cannot
        // include them.
        cardsToSell.RemoveAll(c => User.FindOwnedCard(c.cardUserID) == null);
        var decks = User.Decks;
        ShowDeckTabs(decks);
        ShowActiveDeck(decks);
    }

    // The inventory in name order as last loaded, which the search goes through as the player types.
    List<Card> _inventoryByName = new();

    /// <summary>
    /// Filters the list already loaded, without reloading the collection. Where keeps the order, so
    /// the result is still sorted by name.
    /// </summary>
    void ShowInventory()
    {
        inventoryRow.SetCards(_inventoryByName.Where(search.Matches));
        ShowSearchMatches();
    }

    // OrderBy is stable: equal names keep their order.
    static List<Card> ByName(IEnumerable<Card> cards) => cards.OrderBy(c => c._cardName, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Makes one card widget for a row. The press behaviour is told its row, and a tap on the
    /// widget goes to its Tapped method.
    /// </summary>
    Button CreateDeckEditorWidget(DeckEditorRow row)
    {
        var widget = cardTemplate.Instantiate<Button>(row.List.Content);
        widget.Anchor = Vector2.Zero;
        widget.Scale = new Vector2(row.CardScale);
        var press = widget.AddBehaviour(new DeckEditorCard { row = row });
        widget.OnClick.AddListener(press.Tapped);
        return widget;
    }

    /// <summary>Builds both rows over their lists; the scene calls it once.</summary>
    public void SetUpDeckRows(float cardScale)
    {
        // The lambda reads the deckRow field when a widget is wanted, not now. The field is
        // assigned only after the constructor returns, so the constructor must not ask for widgets
        // itself. The same holds for the inventory row.
        deckRow = new DeckEditorRow(deckList, "DeckCard_", cardScale, _ => CreateDeckEditorWidget(deckRow));
        inventoryRow = new DeckEditorRow(inventoryList, "InventoryCard_", cardScale, _ => CreateDeckEditorWidget(inventoryRow));
        // Looks in cardsToSell at each call, so the rows see marks added or cleared later without
        // being told.
        deckRow.IsMarked = inventoryRow.IsMarked = c => cardsToSell.Contains(c);
    }

    /// <summary>
    /// Begins a new measurement from the list's present position; without that, the first frame
    /// would count the distance since the last press. It also clears dragEndedThisPress, so the new
    /// press can count as a tap.
    /// </summary>
    public void StartScrollCalculation()
    {
        scrollAmount = 0;
        lastScrollXPos = activeScrollContent?.Position.X ?? 0;
        calculatingScroll = true;
        dragEndedThisPress = false;
    }

    /// <summary>
    /// Leaves scrollAmount as it is, so the release can still ask how far the list moved.
    /// </summary>
    public void StopScrollCalculation() => calculatingScroll = false;

    public float GetScrollAmount() => scrollAmount;

    /// <summary>Each frame: scroll measurement, the drag, the rows' widgets and the count texts.</summary>
    void UpdateDeckEditor()
    {
        if (calculatingScroll && activeScrollContent != null)
        {
            float x = activeScrollContent.Position.X;
            // Adds up absolute steps: going from 100 to 90 and back to 100 gives 20, not 0.
            scrollAmount += MathF.Abs(lastScrollXPos - x);
            lastScrollXPos = x;
        }
        // Runs before the rows sync, so the card's new place, or the refreshed lists after a drop,
        // show in the same frame.
        if (dragging)
            FollowDrag();
        deckRow.Sync();
        inventoryRow.Sync();
        ShowCounts();
    }

    (int Deck, int Inventory, int Of, bool Searching)? _shownCounts;

    // The rows' counts (the inventory's out of all while a search leaves cards out) and what an empty row means.
    void ShowCounts()
    {
        // Compared with the counts last shown, so the texts are rewritten only on a change; the
        // first call finds null and writes them. During a drag the card leaves one row's list for
        // the other, so the counts follow it before it is dropped.
        var counts = (deckRow.Cards.Count, inventoryRow.Cards.Count, _inventoryByName.Count, search.IsFiltering);
        if (counts == _shownCounts)
            return;
        _shownCounts = counts;
        deckCountText.Localized("locker.deckcount", counts.Item1);
        if (counts.IsFiltering)
            inventoryCountText.Localized("locker.inventorysearch", counts.Item2, counts.Item3);
        else
            inventoryCountText.Localized("locker.inventorycount", counts.Item2);
        // An empty deck row shows its hint in any case, an empty inventory row only while a search
        // is filtering.
        deckHint.ActiveSelf = counts.Item1 == 0;
        inventoryHint.ActiveSelf = counts.Item2 == 0 && counts.IsFiltering;
    }

    /// <summary>The card's widget becomes a gap in its list and a copy follows the pointer.</summary>
    public void StartCardDrag(DeckEditorCard press)
    {
        var widget = (Button)press.Node;
        _draggedCard = widget.GetBehaviour<CardUIHandler>()!.card;
        // Remembered so that FollowDrag can put both lists back here each frame.
        _deckScroll = deckList.NormalizedPosition;
        _inventoryScroll = inventoryList.NormalizedPosition;
        // Placed on the canvas rather than in the list, so it can travel from one list to the
        // other.
        var copy = widget.Instantiate<Button>(canvas);
        // The copy is only a picture, so it must not react to presses as a list card does.
        var copyPress = copy.GetBehaviour<DeckEditorCard>();
        if (copyPress != null)
            copy.RemoveBehaviour(copyPress);
        copy.Name = "CardBeingDragged";
        // The copy is right under the pointer and would otherwise catch its events.
        copy.RaycastTarget = false;
        copy.Anchor = Vector2.Zero;
        copy.Rotation = 0;
        // Uses the world scale because the canvas is a different parent from the list; the extra 8
        // percent makes the card look lifted.
        copy.Scale = widget.WorldScale * 1.08f;
        copy.Position = Input.PointerPosition;
        copy.SetAsLastSibling();
        cardBeingDragged = copy;
        GlobalVar.Set<Node?>("cardbeingdragged", copy);
        // Both rows get the gap, since the card can be in either one while it is carried.
        deckRow.Gap = inventoryRow.Gap = _draggedCard;
        dragging = true;
        GlobalVar.Set("dragging", true);
    }

    /// <summary>
    /// One frame of the drag: hold the lists still, move the copy, put the card into the nearer
    /// row, and finish if the pointer was released.
    /// </summary>
    void FollowDrag()
    {
        var card = _draggedCard!;
        var at = Input.PointerPosition;
        deckList.NormalizedPosition = _deckScroll;
        inventoryList.NormalizedPosition = _inventoryScroll;
        cardBeingDragged!.Position = at;
        // At equal distances the inventory wins.
        var target = inventoryRow.VerticalDistance(at) <= deckRow.VerticalDistance(at) ? inventoryRow : deckRow;
        activeScrollContent = target.List.Content;
        // Taken out of both rows first, so the card is never in two places and does not count
        // itself when the insertion index is worked out.
        deckRow.Cards.Remove(card);
        inventoryRow.Cards.Remove(card);
        target.Cards.Insert(target.InsertionIndex(at), card);
        if (!Input.PointerHeld)
            EndCardDrag();
    }

    /// <summary>The drop: the list the card ended in says what changes; a refused change leaves both lists as they were.</summary>
    void EndCardDrag()
    {
        var card = _draggedCard!;
        // Has to be read before any refresh, which refills the rows and loses where the card was
        // dropped.
        bool intoDeck = deckRow.Cards.Contains(card);
        var droppedAt = Input.PointerPosition;
        cardBeingDragged?.Destroy();
        cardBeingDragged = null;
        GlobalVar.Set<Node?>("cardbeingdragged", null);
        // The drag state is cleared before anything is changed or refreshed, so the next frame no
        // longer follows the card.
        _draggedCard = null;
        dragging = false;
        dragEndedThisPress = true;
        GlobalVar.Set("dragging", false);
        StopScrollCalculation();
        if (intoDeck)
        {
            // A deck holds one manager. The refusal returns before the deck is sent, and the
            // refresh fills the rows from the reloaded collection.
            if (card._cardType == CardType.Manager && User.deckCards.Exists(c => c._cardType == CardType.Manager))
            {
                StaticGeneralManager.ShowInfo(LocalizedText.Text("deck.onemanager.title"), LocalizedText.Text("deck.onemanager"));
                RefreshDeckAndInventory();
                return;
            }
            // A card picked up in the deck and let go there is already in it, and must not be
            // added twice.
            if (!User.deckCards.Exists(c => c.cardUserID == card.cardUserID))
                User.AddCardToPlayerDeck(card, false);
        }
        else
        {
            User.RemoveCardFromPlayerDeck(card);
        }
        User.SendDeckToServer();
        RefreshDeckAndInventory();
        // The rows are ordered by name, so the card may belong far from where it was let go: its row
        // scrolls to bring it under the pointer, where the player is looking.
        var row = intoDeck ? deckRow : inventoryRow;
        // Looked up by ID after the reload. A card that the search hides is not in the inventory
        // row, and then nothing scrolls.
        if (row.Cards.Find(c => c.cardUserID == card.cardUserID) is { } placed)
            row.ScrollToPlace(placed, droppedAt);
    }

    // ----- the card editor -----

    public void ShowEditor(Button cardClicked)
    {
        // A second tap while the editor opens, closes or is open is ignored, so the card in it is
        // not swapped.
        if (transingEditor || editorIsShown)
            return;
        var card = cardClicked.GetBehaviour<CardUIHandler>()!.card;
        // Removes the previous card's copy, so the placeholder holds one card at a time.
        CardEditorPlaceholder.DestroyChildren();
        var copy = cardTemplate.Instantiate<Button>(CardEditorPlaceholder);
        copy.Name = "EditorCard";
        copy.RaycastTarget = false;
        copy.Scale = new Vector2(1.1f);
        GlobalVar.Set<Node?>("cardtoshow", copy);
        // Must be set before RefreshEditorStats, which reads it. Selling and ShowAdoptedCards use
        // it later as well.
        GlobalVar.Set("editorcard", card);
        RefreshEditorStats();
        if (!cardEditor.Show(this))
            return;
        // The editor grows out of the tapped card.
        var home = editorPanel.Position;
        // The resting position was read just above, before the panel is moved onto the card; it is
        // where the animation ends.
        editorPanel.Scale = new Vector2(0.2f);
        editorPanel.WorldPosition = cardClicked.WorldPosition;
        editorPanel.MoveTo(home, Vector2.One, layout.CardEditorShowSpeed, true);
    }

    public void HideEditor() => cardEditor.Hide(this);

    /// <summary>
    /// Fills the editor from "editorcard" and rewires the upgrade button, so it has to be called
    /// again whenever that card or its upgrade state changes. Does nothing when no card is set.
    /// </summary>
    public void RefreshEditorStats()
    {
        var card = GlobalVar.Get<Card?>("editorcard", null);
        if (card == null)
            return;
        CardEditorPlaceholder.Child("EditorCard")?.GetBehaviour<CardUIHandler>()!.Init(card);
        editorNameText.Text = card._cardName;
        editorLevelText.Localized("editor.level", Number(card.cardLevel));
        LevelValue.Localized("editor.fusionlevel", Number(card.cardSubLevel));
        // Wrestlers show attack and defense, other cards their ability, in the same area of the
        // panel.
        bool wrestler = CardType.IsWrestler(card._cardType);
        foreach (var t in new[] { attackWord, attackValue, defenseWord, defenseValue })
            t.ActiveSelf = wrestler;
        abilityWord.ActiveSelf = abilityValue.ActiveSelf = !wrestler;
        attackValue.Text = Number(card._attack);
        defenseValue.Text = Number(card._defense);
        CardTexts.ShowAbility(abilityValue, card);
        var (state, partner) = User.GetCardUpgradeState(card);
        // Without this, the listeners of the card shown before would still be there, and one tap
        // would ask for both cards.
        LevelUpButton.OnClick.RemoveAllListeners();
        // Only these two states have an action; at the highest level, or with no upgrade
        // available, the button just shows the reason.
        LevelUpButton.Interactable = state is User.UpgradeState.LevelUp or User.UpgradeState.Fuse;
        switch (state)
        {
            case User.UpgradeState.MaxLevel:
                LevelUpButton.Localized("editor.maxlevel");
                break;
            case User.UpgradeState.LevelUp:
                LevelUpButton.Localized("editor.levelupfor", Number(User.CoinsToLevelUpCard(card)));
                break;
            case User.UpgradeState.Fuse:
                LevelUpButton.Localized("editor.fuse");
                break;
            default:
                LevelUpButton.Localized("editor.unavailable");
                break;
        }
        // The listeners below capture the card of this refresh. A partner is expected whenever the
        // state is Fuse.
        LevelUpButton.OnClick.AddListener(Click);
        if (state == User.UpgradeState.LevelUp)
            LevelUpButton.OnClick.AddListener(() => ConfirmLevelUp(card));
        else if (state == User.UpgradeState.Fuse)
            LevelUpButton.OnClick.AddListener(() => ConfirmFuse(card, partner!));
    }

    /// <summary>
    /// Asks with the price as it is at the tap; the card is levelled up only in the callback of the
    /// message.
    /// </summary>
    void ConfirmLevelUp(Card card)
    {
        string content = LocalizedText.Text("editor.levelup.ask", card._cardName, Number(User.CoinsToLevelUpCard(card)));
        StaticGeneralManager.SetupMessage(LocalizedText.Text("editor.levelup"), content, () =>
        {
            User.LevelUpCard(card);
            PlaySoundEffect(SoundBank.DrumBass);
            AfterUpgrade();
        }, null, null).ShowMessage(FadeSpeed);
    }

    void ConfirmFuse(Card card, Card partner)
    {
        StaticGeneralManager.SetupMessage(LocalizedText.Text("editor.fuse"), LocalizedText.Text("editor.fuse.ask", card._cardName), () =>
        {
            // Cloned before fusing, so the animation can show the card with the values it had
            // before.
            var before = card.Clone();
            var fused = User.FuseCard(card, partner);
            // A null result means there is nothing to animate; the sound and the refresh still
            // follow.
            if (fused != null)
            {
                Log.Info("new card level: " + fused.cardLevel + " and sublevel: " + fused.cardSubLevel);
                PlayFuseAnimation(before, fused);
            }
            PlaySoundEffect(SoundBank.DrumBass);
            AfterUpgrade();
        }, null, null).ShowMessage(FadeSpeed);
    }

    /// <summary>The two equal cards side by side, then the fused card alone, then the screen fades away.</summary>
    public void PlayFuseAnimation(Card cardToFuse, Card fusedCard)
    {
        var screen = fusionScreenTemplate.Instantiate<FadingGroup>(canvas);
        screen.ActiveSelf = true;
        foreach (var (name, shown) in new[] { ("Card1", cardToFuse), ("Card2", cardToFuse), ("Card3", fusedCard) })
            screen.FindDescendant(name)!.GetBehaviour<CardUIHandler>()!.Init(shown);
        // Filled above but hidden until the swap a second later.
        screen.FindDescendant("Card3")!.ActiveSelf = false;
        // The pair shows for one second, then the result alone for two, until the fade begins at
        // three seconds. Both callbacks check the screen first, because it may have been destroyed
        // while they waited.
        StaticGeneralManager.SuperInvoke(() =>
        {
            if (screen.IsDestroyed)
                return;
            screen.FindDescendant("Card1")!.ActiveSelf = false;
            screen.FindDescendant("Card2")!.ActiveSelf = false;
            screen.FindDescendant("Card3")!.ActiveSelf = true;
        }, 1f, false);
        StaticGeneralManager.SuperInvoke(() =>
        {
            if (!screen.IsDestroyed)
                screen.StartFade(5, fadeIn: false, destroyAtEnd: true);
        }, 3f, false);
    }

    public Node fusionScreenTemplate = null!;

    /// <summary>
    /// Sets what happens when the server answers the locker's requests, by request type. Levelling
    /// up also reports success, but only for a live answer; the other types speak up only when
    /// refused.
    /// </summary>
    void RegisterLockerAnswers()
    {
        User.ChangeAnswered["levelupcard"] = answer =>
        {
            if (!answer.Done)
                User.ShowRefusal(answer, "not enough coins", LocalizedText.Text("store.nocoins.title"), LocalizedText.Text("editor.nocoins"));
            else if (answer.Live)
                User.TryShowInfo(LocalizedText.Text("editor.success.title"), LocalizedText.Text("editor.leveledup"));
        };
        foreach (string type in new[] { "fusecard", "sellcards", "setdeck" })
            User.ChangeAnswered[type] = answer =>
            {
                if (!answer.Done)
                    User.ShowRefusal();
            };
    }

    /// <summary>The server's account replaced the cards: the open editor shows the owned card it was showing, as the server has it.</summary>
    void ShowAdoptedCards()
    {
        // Away from the locker room the rows are left alone and only the active deck's display is
        // renewed.
        if (activeStage == DeckStage)
            RefreshDeckAndInventory();
        else
            ShowActiveDeck(User.Decks);
        if (editorIsShown && GlobalVar.Get<Card?>("editorcard", null) is { } shown)
        {
            // Looked up by ID, since the adopted account may hold another object for the same
            // card. If the card is no longer owned, the editor closes.
            if (User.FindOwnedCard(shown.cardUserID) is { } owned)
            {
                GlobalVar.Set("editorcard", owned);
                RefreshEditorStats();
            }
            else
            {
                HideEditor();
            }
        }
    }

    /// <summary>The account changed the card: the editor and the lists show it anew.</summary>
    void AfterUpgrade()
    {
        RefreshEditorStats();
        // Reads the search again, refreshes both rows and also hides the filter.
        ApplyFilters();
    }

    /// <summary>
    /// The card is captured when the question is asked, so the sale concerns the card named in the
    /// message even if "editorcard" changes meanwhile.
    /// </summary>
    public void ConfirmSellCard()
    {
        var card = GlobalVar.Get<Card?>("editorcard", null);
        if (card == null)
            return;
        string content = LocalizedText.Text("editor.sell.ask", card._cardName, Number(User.GetCardSellPrice(card)));
        StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.confirm.title"), content, () =>
        {
            User.SellCard(card);
            HideEditor();
            RefreshDeckAndInventory();
            PlaySoundEffect(SoundBank.Sparkle);
        }, null, null).ShowMessage(FadeSpeed);
    }

    // ----- the filter -----

    public void ShowFilter() => FilterView.Show(this);

    public void HideFilter() => FilterView.Hide(this);

    /// <summary>
    /// The search is read first, because the refresh filters the inventory with it.
    /// </summary>
    public void ApplyFilters()
    {
        ReadSearch();
        RefreshDeckAndInventory();
        HideFilter();
    }

    // ----- quick sell -----

    public void SwitchToQuickSellMode()
    {
        quickSellMode = true;
        SetModeButtons("locker.sell", ConfirmSellSelectedCards, "locker.cancel", SwitchToNormalDeckMode);
    }

    /// <summary>
    /// Also the way to cancel a quick sale: the marked cards are forgotten and their marks removed.
    /// The scene calls it once while building, to give the buttons their first captions.
    /// </summary>
    public void SwitchToNormalDeckMode()
    {
        quickSellMode = false;
        SetModeButtons("locker.filter", ShowFilter, "locker.quicksell", SwitchToQuickSellMode);
        cardsToSell.Clear();
        foreach (var widget in deckRow.Widgets.Concat(inventoryRow.Widgets))
            RemoveSellEffectFromCard(widget);
    }

    /// <summary>
    /// Clears the old listeners first; otherwise a button would still run the action of the mode
    /// just left.
    /// </summary>
    void SetModeButtons(string entry1, Action action1, string entry2, Action action2)
    {
        foreach (var (button, entry, action) in new[] { (Button1DeckEditor, entry1, action1), (Button2DeckEditor, entry2, action2) })
        {
            button.Localized(entry);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(Click);
            button.OnClick.AddListener(action);
        }
    }

    public void ToggleCardToSell(Button cardObjectToToggle)
    {
        var card = cardObjectToToggle.GetBehaviour<CardUIHandler>()!.card;
        // Remove returns true only if the card was marked, so this one call both tests for the
        // mark and takes it back.
        if (cardsToSell.Remove(card))
        {
            RemoveSellEffectFromCard(cardObjectToToggle);
            return;
        }
        cardsToSell.Add(card);
        PutSellEffectOnCard(cardObjectToToggle);
    }

    public void PutSellEffectOnCard(Node cardToMark)
    {
        // Keeps a second call from stacking another mark on the same card.
        if (cardToMark.Child(SellMarkName) != null)
            return;
        var mark = sellMarkTemplate.Instantiate(cardToMark);
        // The template has a different name, so without this the mark would not be found again and
        // could not be removed.
        mark.Name = SellMarkName;
    }

    public static void RemoveSellEffectFromCard(Node cardToClear) => cardToClear.Child(SellMarkName)?.Destroy();

    public void ConfirmSellSelectedCards()
    {
        // With nothing marked there is nothing to ask, so a notice takes the place of the sale
        // question.
        if (cardsToSell.Count == 0)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("online.offline.title"), LocalizedText.Text("deck.noneselected"));
            return;
        }
        int total = cardsToSell.Sum(User.GetCardSellPrice);
        string content = LocalizedText.Text("deck.sellmany.ask", Number(cardsToSell.Count), Number(total));
        StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.confirm.title"), content, SellSelectedCards, null, null).ShowMessage(FadeSpeed);
    }

    /// <summary>Sells the marked cards in one request; the screen stays in quick-sell mode.</summary>
    void SellSelectedCards()
    {
        // Passes a copy, because the list itself is emptied on the next line.
        User.SellCards(cardsToSell.ToList());
        // Emptied before the refresh, so the rows no longer find any card marked.
        cardsToSell.Clear();
        RefreshDeckAndInventory();
        PlaySoundEffect(SoundBank.Sparkle);
    }
}
