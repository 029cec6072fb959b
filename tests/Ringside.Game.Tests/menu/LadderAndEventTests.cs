/*
 * Plays the opponent ladder and the two events from the menu, checking which opponents are open,
 * what a match costs and what is stored. Each test builds its own MenuHarness, whose prepare step
 * writes the stored values before the menu reads them. Tapping an opponent fills
 * MatchSetup.Current and opens a question; Yes then takes the energy and loads the battle scene.
 * The results are read from static state such as User, PreferenceStore and StaticGeneralManager,
 * so the prepare step has to set whatever a test relies on.
 */
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class LadderAndEventTests
{
    /// <summary>
    /// The button is the first child of the "Opponent" node. Indexes run from 0 to 23.
    /// </summary>
    static Button LadderButton(MenuHarness menu, int i) => (Button)menu.Game.Find("Opponent" + i).Children[0];

    /// <summary>
    /// A path that is not found gives null, which fails where the node is used.
    /// </summary>
    static Node Under(MenuHarness menu, string name, string path) => menu.Game.Find(name).Find(path)!;

    static Button RivalButton(MenuHarness menu, int k) => (Button)Under(menu, "Rival" + k, "RivalButton");

    static string RivalText(MenuHarness menu, int k) => ((TextNode)Under(menu, "Rival" + k, "RivalButton/WrestlerBar/ProgressText")).PlainText;

    /// <summary>
    /// The test's own values are written last, so they replace what the two common steps have
    /// stored.
    /// </summary>
    static void Prepare(Action extra)
    {
        MenuStart.Settled();
        MenuHarness.RefilledToday();
        extra();
    }

    [Fact]
    public void ALadderWinCostsEnergyCountsTheMatchAndComesBackWithTheNextOpponentOpen()
    {
        using var menu = new MenuHarness(prepare: () => Prepare(() => { }));
        menu.TapAndSettle("LadderTile");
        Assert.False(LadderButton(menu, 1).Interactable);
        menu.Game.Tap(LadderButton(menu, 0));
        Assert.Equal("CONFIRM", MenuHarness.Newest.Title);
        // The match values are written as soon as the question shows, before Yes is pressed.
        Assert.Equal("rtc", MatchSetup.Current.Kind);
        Assert.Equal(0, MatchSetup.Current.Opponent);
        // The daily objectives may hold none, one or several of this type, so the total is
        // compared with its earlier value plus one for each.
        int playAnyBefore = StaticGeneralManager.dailyObjectives.Where(o => o.objectiveType == Objective.PlayAnyMatch).Sum(o => o.progress);

        menu.Answer("YesButton");
        menu.Game.RunUntil(() => GameManager.Current != null, 2, "the battle");
        // One bar of the full ten is gone.
        Assert.Equal(9, User.GetEnergyBarsRTC());
        // The server takes the same bar from its own bars once it hears of the start.
        Assert.Single(User.PendingChanges, p => p.Type == User.StartBattleRequest);
        Assert.Equal(1, PreferenceStore.GetInt("matchesbeforead", 0));
        Assert.Equal(playAnyBefore + StaticGeneralManager.dailyObjectives.Count(o => o.objectiveType == Objective.PlayAnyMatch),
            StaticGeneralManager.dailyObjectives.Where(o => o.objectiveType == Objective.PlayAnyMatch).Sum(o => o.progress));

        // The damage waits until the first turns have been played, and is large enough to end the
        // battle at once.
        menu.Game.RunUntil(() => GameManager.Current is { turnIndex: >= 1 }, 20, "the first turns");
        GameManager.Current!.DamageOpponent(1000);
        menu.Game.RunUntil(() => StaticGeneralManager.messages.Any(d => d.Title == "YOU WIN"), 10, "the win");
        // The dialog is found by its title because others may be open along with it.
        var win = StaticGeneralManager.messages.First(d => d.Title == "YOU WIN");
        menu.Game.RunUntil(() => win.canvasGroup.Alpha >= 1, 2);
        menu.Game.Tap(win.OkButton);
        // Both checks are needed: the scene's name and a live MainManager, since the stage is
        // tapped right afterwards.
        menu.Game.RunUntil(() => SceneManager.ActiveSceneName == GameApp.MainScene && MainManager.Current != null, 5, "the menu");
        menu.Game.RunFrames(2);
        menu.TapAndSettle("LadderTile");
        Assert.True(LadderButton(menu, 1).Interactable);
        Assert.False(Under(menu, "Opponent1", MainManager.LockBadgeName).ActiveSelf);
    }

    /// <summary>
    /// One card short and exactly enough: 19 is refused, 20 gets the question.
    /// </summary>
    [Theory]
    [InlineData(19, "NOT ENOUGH CARDS")]
    [InlineData(20, null)]
    public void TwentyCardsInTheDeckAreNeededAndAShortDeckIsRefusedBeforeTheQuestionAndCostsNoEnergy(int deckSize, string? refusal)
    {
        using var menu = new MenuHarness(prepare: () => Prepare(() => { }));
        // The deck is cut after the menu is built, so the count has to be taken when the opponent
        // is tapped.
        User.deckCards = User.deckCards.Take(deckSize).ToList();
        menu.TapAndSettle("LadderTile");
        menu.Game.Tap(LadderButton(menu, 0));
        menu.Game.RunSeconds(0.3f);
        if (refusal == null)
        {
            Assert.Equal("ARE YOU SURE YOU WANT TO START THE BATTLE?", MenuHarness.Newest.Content);
            menu.Answer("YesButton");
            menu.Game.RunUntil(() => GameManager.Current != null, 2, "the battle");
            return;
        }
        // The refusal is the only dialog, so the question was never asked, and all ten bars
        // remain.
        Assert.Single(StaticGeneralManager.messages);
        Assert.Equal(refusal, MenuHarness.Newest.Title);
        Assert.Equal("YOUR DECK HOLDS 19 CARDS, AND A BATTLE NEEDS AT LEAST 20. \n ADD 1 MORE IN THE LOCKER ROOM TO START A BATTLE.", MenuHarness.Newest.Content);
        Assert.Equal(10, User.GetEnergyBarsRTC());
        // Closing the refusal takes the player to the deck stage, where the missing card can be
        // added.
        menu.Answer("OkButton");
        menu.Game.RunUntil(() => !menu.M.staging, 3);
        Assert.Same(menu.M.DeckStage, menu.M.activeStage);
    }

    /// <summary>
    /// With 3 bars the match starts and leaves 3 - 3 = 0; with 2 it is refused and both bars stay.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 0)]
    public void TheHardLadderTakesThreeBars(int bars, bool starts, int left)
    {
        using var menu = new MenuHarness(prepare: () => Prepare(() =>
        {
            PreferenceStore.SetInt("energybarsrtc", bars);
            // Opens all 24 hard opponents, so that energy alone decides whether the match starts.
            PreferenceStore.SetString("rtchard", StoredJson.Write(Enumerable.Repeat(true, 24).ToList()));
            // Four minutes ago: not yet worth a bar of catch-up.
            PreferenceStore.SetString("datesincelastenergyrtcincrease", GameClock.ToDateText(MenuHarness.Today.AddMinutes(-4)));
        }));
        menu.TapAndSettle("LadderTile");
        menu.Game.Tap("DifficultyHARD");
        Assert.Same(menu.M.rtcDifficultyButtons[2], menu.M.rtcSelectionMarker.Parent);
        menu.Game.Tap(LadderButton(menu, 5));
        Assert.Equal(2, MatchSetup.Current.Difficulty);
        menu.Answer("YesButton");
        menu.Game.RunFrames(2);
        // Yes is pressed in both cases; the energy check comes after it, so the scene shows which
        // way it went.
        Assert.Equal(starts, SceneManager.ActiveSceneName == GameApp.BattleScene);
        if (!starts)
        {
            Assert.Equal("NO ENERGY", MenuHarness.Newest.Title);
            Assert.Equal("NOT ENOUGH ENERGY. PLEASE BUY MORE ENERGY, OR WAIT FOR IT TO REFILL", MenuHarness.Newest.Content);
        }
        Assert.Equal(left, User.GetEnergyBarsRTC());
    }

    [Fact]
    public void YesPressedTwiceStartsTheMatchOnceAndNoLeavesTheMatchValuesWritten()
    {
        using var menu = new MenuHarness(prepare: () => Prepare(() => { }));
        menu.TapAndSettle("QuillonTile");
        menu.Game.Tap("EventDifficultyHARD");
        var dialog = MenuHarness.Newest;
        menu.Answer("NoButton");
        // Answering No closes the question but leaves the kind and difficulty as the tap wrote
        // them, and all eight event bars are kept.
        Assert.Equal("specialevent", MatchSetup.Current.Kind);
        Assert.Equal(2, MatchSetup.Current.Difficulty);
        Assert.Equal(8, User.GetEnergyBarsEvent());

        menu.Game.Tap("EventDifficultyEASY");
        dialog = MenuHarness.Newest;
        menu.Game.RunUntil(() => dialog.canvasGroup.Alpha >= 1f, 2);
        // Invoked directly instead of tapped, so that both presses land with no frame between
        // them. Only the first may count: 8 - 1 = 7 bars and one match.
        dialog.YesButton.OnClick.Invoke();
        dialog.YesButton.OnClick.Invoke();
        Assert.Equal(7, User.GetEnergyBarsEvent());
        Assert.Equal(1, PreferenceStore.GetInt("matchesbeforead", 0));
    }

    [Fact]
    public void WithNoStoredListsOnlyTheFirstEasyOpponentIsOpen()
    {
        using var menu = new MenuHarness(prepare: () => Prepare(() => { }));
        menu.TapAndSettle("LadderTile");
        Assert.True(LadderButton(menu, 0).Interactable);
        // Opponents 1 to 23 are locked on easy, and on the two harder levels even the first one
        // is.
        Assert.All(Enumerable.Range(1, 23), i => Assert.False(LadderButton(menu, i).Interactable));
        foreach (var difficulty in new[] { "DifficultyMEDIUM", "DifficultyHARD" })
        {
            menu.Game.Tap(difficulty);
            Assert.All(Enumerable.Range(0, 24), i => Assert.False(LadderButton(menu, i).Interactable));
        }
    }

    [Fact]
    public void AShortStoredLadderListLocksWhatItDoesNotCoverInsteadOfStoppingTheStage()
    {
        // The list covers opponents 0 and 1 only. Index 2 lies past its end and must count as
        // locked without an exception.
        using var menu = new MenuHarness(prepare: () => Prepare(() => PreferenceStore.SetString("rtceasy", "[true,true]")));
        menu.TapAndSettle("LadderTile");
        Assert.Same(menu.M.RTCStage, menu.M.activeStage);
        Assert.True(LadderButton(menu, 1).Interactable);
        Assert.False(LadderButton(menu, 2).Interactable);
    }

    [Fact]
    public void AFreshEventShowsOnlyTheFirstRivalOpen()
    {
        using var menu = new MenuHarness(prepare: () => Prepare(() => { }));
        menu.TapAndSettle("IronPactTile");
        Assert.True(RivalButton(menu, 0).Interactable);
        Assert.Equal("0/3 EASY", RivalText(menu, 0));
        // Rivals 1 to 5 stay locked while the first has no wins.
        Assert.All(Enumerable.Range(1, 5), k =>
        {
            Assert.False(RivalButton(menu, k).Interactable);
            Assert.Equal("LOCKED", RivalText(menu, k));
        });
        menu.Game.Tap(RivalButton(menu, 0));
        Assert.Equal("specialevent2", MatchSetup.Current.Kind);
        Assert.Equal(0, MatchSetup.Current.Opponent);
    }

    /// <summary>
    /// Every three wins move a rival up one difficulty, and the remainder fills the bar: 4 wins
    /// give "1/3 MEDIUM", 7 give "1/3 HARD" and 11 give "2/3 MONSTER". At 12 the rival is defeated
    /// and closed. Rival 1 is open when rival 0 has 4 wins, but not when it has 2.
    /// </summary>
    [Theory]
    [InlineData("""{"0":4,"1":0}""", 0, true, 1 / 3f, "1/3 MEDIUM")]
    [InlineData("""{"0":4,"1":0}""", 1, true, 0f, "0/3 EASY")]
    [InlineData("""{"0":2,"1":0}""", 1, false, 0f, "LOCKED")]
    [InlineData("""{"0":12,"1":7}""", 0, false, 1f, "DEFEATED")]
    [InlineData("""{"0":12,"1":7}""", 1, true, 1 / 3f, "1/3 HARD")]
    [InlineData("""{"0":9,"1":11,"2":3}""", 1, true, 2 / 3f, "2/3 MONSTER")]
    public void EventProgressShowsWinsLocksAndBars(string progress, int rival, bool open, float fill, string text)
    {
        using var menu = new MenuHarness(prepare: () => Prepare(() => PreferenceStore.SetString("ironpacteventprogress", progress)));
        menu.Game.RunFrames(2);
        Assert.Equal(open, RivalButton(menu, rival).Interactable);
        // Compared to three decimals, because thirds are not exact in floating point.
        Assert.Equal(fill, ((ImageNode)Under(menu, "Rival" + rival, "RivalButton/WrestlerBar/BarFill")).FillAmount, 3);
        Assert.Equal(text, RivalText(menu, rival));
    }

    [Fact]
    public void AnEntryWithoutItsPredecessorIsLoggedAndTheOthersStillShow()
    {
        // Rival 1 has no entry before it to be judged by. That is logged as a warning, and rival 2
        // is still worked out, with one win before it being too few to open it.
        using var menu = new MenuHarness(prepare: () => Prepare(() => PreferenceStore.SetString("ironpacteventprogress", """{"1":1,"2":0}""")));
        menu.Game.RunFrames(2);
        Assert.True(menu.Game.Logged(LogLevel.Warning, "Couldn't set event2 progress."));
        Assert.False(RivalButton(menu, 2).Interactable);
        Assert.Equal("LOCKED", RivalText(menu, 2));
    }

    /// <summary>
    /// The name changes every three wins, so 5 is MEDIUM and 8 is HARD. The finished count of 12
    /// keeps MONSTER although 12 / 3 = 4 would be past the fourth name, and values outside 0 to 12
    /// fall back to EASY.
    /// </summary>
    [Theory]
    [InlineData(0, "EASY")]
    [InlineData(5, "MEDIUM")]
    [InlineData(8, "HARD")]
    [InlineData(12, "MONSTER")]
    [InlineData(13, "EASY")]
    [InlineData(-1, "EASY")]
    public void DifficultyNamesFollowTheWins(int wins, string name) =>
        Assert.Equal(name, MainManager.GetDifficultyNameByProgressValue(wins));
}
