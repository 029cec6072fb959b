/*
 * Drives the menu through a headless game and checks which stage is active, what the back stack
 * holds, which dialogs are open and which music plays. Each test builds its own MenuHarness, so no
 * stage or stack carries over in the menu object from one test to the next. Moves start either
 * from a tap on a named widget or from a direct GoToStage call. A move takes time, and staging
 * stays true while it runs, so the tests let it settle before they read activeStage or
 * lastStagesStack.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class NavigationTests
{
    [Fact]
    public void TheBackButtonReturnsToTheStageThatWasShownBefore()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var m = menu.M;
        menu.TapAndSettle("LadderTile");
        Assert.Same(m.RTCStage, m.activeStage);
        // The stack holds the stages that were left, oldest first, and not the one on screen, so
        // one move away from the main stage gives exactly one entry.
        Assert.Equal([m.MainStage], m.lastStagesStack);
        Assert.True(m.backButton.Interactable);
        Assert.False(m.optionsBar.ActiveSelf);
        Assert.False(m.MainStage.ActiveSelf);

        menu.TapAndSettle("BackButton");
        Assert.Same(m.MainStage, m.activeStage);
        Assert.Empty(m.lastStagesStack);
        Assert.True(m.optionsBar.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyClosesTheNewestDialogBeforeItLeavesTheStage()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var m = menu.M;
        menu.TapAndSettle("SettingsButton");
        menu.Game.Tap("HelpButton");
        // The help dialog lies over the settings stage, and the first Escape is spent on closing
        // it. Only the second, pressed with no message left, goes back a stage.
        menu.Game.PressKey(Key.Escape);
        menu.Game.RunSeconds(0.5f);
        Assert.Empty(StaticGeneralManager.messages);
        Assert.Same(m.OptionsStage, m.activeStage);
        menu.Game.PressKey(Key.Escape);
        menu.Game.RunUntil(() => !m.staging, 3);
        Assert.Same(m.MainStage, m.activeStage);
    }

    [Fact]
    public void GoingBackWithNothingOpenAndAnEmptyStackDoesNothing()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var m = menu.M;
        menu.Game.PressKey(Key.Escape);
        menu.Game.RunFrames(3);
        // Checking staging as well as the stage also catches a move that has begun but has not yet
        // changed activeStage.
        Assert.False(m.staging);
        Assert.Same(m.MainStage, m.activeStage);
        Assert.Empty(m.lastStagesStack);
    }

    [Fact]
    public void AskingForTheStageShownTakesTheResetPathWithoutAFade()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var m = menu.M;
        menu.TapAndSettle("LadderTile");
        // RTCStage is already active, so the call must be finished when it returns: no frame runs
        // before the asserts. The stack keeps its single entry, so a later back press still leads
        // to the main stage.
        m.GoToStage(m.RTCStage);
        Assert.False(m.staging);
        Assert.Equal(1f, m.RTCStage.Alpha);
        Assert.Equal([m.MainStage], m.lastStagesStack);
        Assert.False(m.MainStage.ActiveSelf);
    }

    [Fact]
    public void ASecondRequestDuringATransitionIsDropped()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var m = menu.M;
        menu.Game.RunFrames(2);
        m.GoToStage(m.RTCStage);
        // No frame runs between the two calls, so the first move is still under way when this one
        // arrives. It is dropped rather than queued: once the move ends, the options stage is
        // inactive and has left no trace in the stack.
        m.GoToStage(m.OptionsStage);
        menu.Game.RunUntil(() => !m.staging, 3);
        Assert.Same(m.RTCStage, m.activeStage);
        Assert.False(m.OptionsStage.ActiveSelf);
        Assert.Equal([m.MainStage], m.lastStagesStack);
    }

    [Fact]
    public void AStackHoldingAStageTwiceIsWalkedBackOneEntryAtATime()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var m = menu.M;
        menu.TapAndSettle("LadderTile");
        // Going forward to a stage that is already in the stack pushes the current one and does
        // not unwind. The stack grows from [Main] to [Main, RTC], and opening the settings then
        // makes it [Main, RTC, Main].
        m.GoToStage(m.MainStage);
        menu.Game.RunUntil(() => !m.staging, 3);
        menu.TapAndSettle("SettingsButton");
        Assert.Equal([m.MainStage, m.RTCStage, m.MainStage], m.lastStagesStack);
        // Each Escape takes the last entry off the stack. Waiting for staging to end matters here,
        // because a request made during a move would be lost and the walk would fall one step
        // behind.
        foreach (var expected in new[] { m.MainStage, m.RTCStage, m.MainStage })
        {
            menu.Game.PressKey(Key.Escape);
            menu.Game.RunUntil(() => !m.staging, 3);
            Assert.Same(expected, m.activeStage);
        }
        Assert.Empty(m.lastStagesStack);
    }

    [Fact]
    public void TheScoreEventHasItsOwnMusicAndShowsTheStoredScore()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("eventscore_quillon", 1750);
        });
        menu.TapAndSettle("QuillonTile");
        Assert.Equal("SCORE: 1750", menu.Game.TextOf("EventScoreText"));
        // The clip is compared by reference, so the event stage must have switched the player to
        // its own track, and going back must switch it to the menu track again.
        Assert.Same(Ringside.Game.Services.SoundBank.EventMusic, menu.M.musicPlayer.clip);
        menu.TapAndSettle("BackButton");
        Assert.Same(Ringside.Game.Services.SoundBank.MenuMusic, menu.M.musicPlayer.clip);
    }

    [Fact]
    public void TheLockerRoomInstructionsShowOnTheFirstVisitOnlyEvenWhenClosedAtOnce()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.TapAndSettle("LockerRoomButton");
        Assert.Equal("INSTRUCTION", MenuHarness.Newest.Title);
        Assert.StartsWith("IN YOUR LOCKER ROOM", MenuHarness.Newest.Content);
        // CloseButton leaves at the first dialog instead of moving on to the next one, yet the
        // second visit must still show nothing. Being marked as seen therefore cannot depend on
        // reading the chain to its end.
        menu.Answer("CloseButton");
        Assert.Empty(StaticGeneralManager.messages);
        menu.TapAndSettle("BackButton");
        menu.TapAndSettle("LockerRoomButton");
        Assert.Empty(StaticGeneralManager.messages);
    }

    [Fact]
    public void TheLockerRoomInstructionsChainFourDialogs()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.TapAndSettle("LockerRoomButton");
        var seen = new List<string>();
        // Each OkButton answer brings up the next dialog, and the fourth leaves none. The distinct
        // count proves that four different texts were shown, not one text four times.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(MenuHarness.Newest.Content);
            menu.Answer("OkButton");
        }
        Assert.Empty(StaticGeneralManager.messages);
        Assert.Equal(4, seen.Distinct().Count());
        Assert.StartsWith("YOU CAN ALSO SELL CARDS", seen[^1]);
    }

    [Fact]
    public void TheLockerRoomShowsTheDeckAndTheSpareCardsAndATapNamesACard()
    {
        // With this preference set, the instruction dialogs stay away and the cards can be tapped
        // directly.
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("deckeditortutorialdone", 1);
        });
        menu.TapAndSettle("LockerRoomButton");
        Assert.Equal("DECK (" + User.deckCards.Count + ")", menu.Game.TextOf("DeckCountText"));
        Assert.Equal("INVENTORY (" + User.inventoryCards.Count + ")", menu.Game.TextOf("InventoryCountText"));
        var first = menu.M.deckRow.WidgetOf(menu.M.deckRow.Cards[0])!;
        menu.Game.Tap(first);
        menu.Game.RunSeconds(0.5f);
        Assert.True(menu.M.editorIsShown);
        Assert.Equal(menu.M.deckRow.Cards[0]._cardName, menu.Game.TextOf("EditorNameText"));
    }

    [Fact]
    public void DraggingACardRowScrollsItAndDoesNotTapACard()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("deckeditortutorialdone", 1);
        });
        menu.TapAndSettle("LockerRoomButton");
        var list = menu.M.deckList;
        var card = menu.M.deckRow.WidgetOf(menu.M.deckRow.Cards[2])!;
        // The press starts on a card and moves 400 units to the left, which must carry the list
        // away from its start, where X is 0.
        menu.Game.Drag(card, Testing.HeadlessGame.CenterOf(card) - new System.Numerics.Vector2(400, 0), holdSeconds: 0.05f);
        Assert.True(list.NormalizedPosition.X > 0f);
        Assert.Empty(StaticGeneralManager.messages);
    }
}
