/*
 * Drives the menu without a window, from the splash screen to a menu in use, and checks what a
 * player would see and what gets stored. Each test owns its game through a using, moves time on
 * with RunFrames, RunSeconds or RunUntil, and only then reads scene nodes, User or
 * PreferenceStore. State that the menu's start has to find already in place goes into the
 * harness's prepare callback; state set later is seen by the running menu or by the next scene
 * load. Most tests prepare with MenuStart.Settled, while the fresh-install test leaves it out to
 * meet the first-run screens.
 */
using Ringside.Game.Battle;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class MenuStartTests
{
    /// <summary>
    /// The harness boots straight into the splash here, and the preloader's test flag is already
    /// true before a frame has run. With that flag a single frame has to be enough to reach the
    /// menu.
    /// </summary>
    [Fact]
    public void TheSplashIsSkippedWhenAskedTo()
    {
        using var game = new HeadlessGame(GameApp.SplashScene);
        Assert.True(game.Root.GetBehaviour<PreloaderManager>()!.test);
        game.RunFrames(1);
        Assert.Equal(GameApp.MainScene, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// No frame runs in this test. BuildPendingScene alone has to carry the game through the splash
    /// and leave a menu whose start has already happened, so code that runs before the first frame
    /// can rely on MainManager.Current.
    /// </summary>
    [Fact]
    public void ASkippedSplashBuiltAheadOfTheFirstFrameGivesWayToAStartedMenu()
    {
        // With boot: false the test calls GameApp.Boot itself and can choose SkipSplash, while the
        // data folder still belongs to the harness.
        using var game = new HeadlessGame(boot: false);
        GameApp.Boot(new GameOptions { DataDir = game.DataDir, StartScene = GameApp.SplashScene, SkipSplash = true });
        Engine.BuildPendingScene();
        Assert.Equal(GameApp.MainScene, SceneManager.ActiveSceneName);
        Assert.NotNull(MainManager.Current);
        // Started already: its start sets the stage it shows first.
        Assert.Same(MainManager.Current!.MainStage, MainManager.Current.activeStage);
    }

    [Fact]
    public void SplashSequenceTakesAboutFiveSecondsBeforeTheMenu()
    {
        using var game = new HeadlessGame(boot: false);
        GameApp.Boot(new GameOptions { DataDir = game.DataDir, StartScene = GameApp.SplashScene, SkipSplash = false });
        // The checkpoints add up: at about 0.6 seconds the first phase is fully visible, at about
        // 3.6 the second one is and the splash is still active, and the menu must follow within
        // 2.5 more, so by about 6.1 seconds.
        game.RunFrames(1);
        game.RunSeconds(0.6f);
        Assert.Equal(1f, game.Find<FadingGroup>("Phase1").Alpha);
        game.RunSeconds(3f);
        Assert.Equal(GameApp.SplashScene, SceneManager.ActiveSceneName);
        Assert.True(game.Find<FadingGroup>("Phase2").Alpha > 0.9f);
        // RunUntil stops as soon as the condition holds, so 2.5 is only an upper limit. The lower
        // limit is the check above that the splash is still the active scene.
        game.RunUntil(() => SceneManager.ActiveSceneName == GameApp.MainScene, 2.5f, "the menu");
    }

    [Fact]
    public void AFreshInstallOpensThePrizeViewRefillsBothBarsDrawsObjectivesAndStartsTheTutorial()
    {
        // No MenuStart.Settled and no starter deck: the menu has to treat this as a player's first
        // run.
        using var menu = new MenuHarness(starterDeck: false);
        var game = menu.Game;
        game.RunSeconds(1f);

        Assert.True(menu.M.shownDaily);
        Assert.True(game.Find<Button>("Day1").Interactable);
        // Only day 1 can be collected. The other 27 days must be both unusable and visibly locked,
        // which are two separate checks because the overlay is a child node and not part of
        // Interactable.
        for (int day = 2; day <= 28; day++)
        {
            var button = game.Find<Button>("Day" + day);
            Assert.False(button.Interactable);
            Assert.NotNull(button.Child(MainManager.LockedOverlayName));
        }
        Assert.Equal(8, User.GetEnergyBarsEvent());
        Assert.Equal(10, User.GetEnergyBarsRTC());
        Assert.Equal("10/10", game.TextOf("RTCEnergyText"));
        Assert.Equal("8/8", game.TextOf("IronPactEnergyText"));
        Assert.Equal(3, StaticGeneralManager.dailyObjectives.Count);
        // Three objectives alone would also pass with the same one drawn twice, so the types are
        // counted again without duplicates.
        Assert.Equal(3, StaticGeneralManager.dailyObjectives.Select(o => o.objectiveType).Distinct().Count());

        game.Tap("Day1");
        Assert.Equal(40, User.diamonds);
        Assert.Equal("YOU RECEIVED <color=red>40 DIAMONDS</color>.", MenuHarness.Newest.Content);
        // The first day is stored as 0, which is why the fallback is -1: a fallback of 0 would
        // hide a value that was never written.
        Assert.Equal(0, PreferenceStore.GetInt("lastdailycollect", -1));
        menu.Answer("OkButton");
        // Both flags have to drop before the tutorial is awaited.
        game.RunUntil(() => !menu.M.shownDaily && !menu.M.showingDaily, 2, "the prize view to close");

        var text = game.Find<TextNode>("TutorialScreen/TutorialText");
        // The wait compares the whole text, so a text that is only partly shown does not end it.
        // Ten seconds is the limit, not the expected time.
        game.RunUntil(() => text.Text == LocalizedText.Text(menu.M.layout.TutorialTexts[0]), 10, "the first tutorial text");
        Assert.True(game.Find("TutorialScreen").ActiveInHierarchy);
    }

    [Fact]
    public void TheMainStageShowsAloneWithTheBackButtonOffAndTheOptionsBarOn()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.Game.RunFrames(5);
        var m = menu.M;
        Assert.Same(m.MainStage, m.activeStage);
        Assert.All(m.Stages.Where(s => s != m.MainStage), s => Assert.False(s.ActiveSelf));
        Assert.Equal(1f, m.MainStage.Alpha);
        Assert.False(m.backButton.Interactable);
        Assert.True(m.optionsBar.ActiveSelf);
        // An empty stack of earlier stages goes with the disabled back button: there is no stage
        // to return to.
        Assert.Empty(m.lastStagesStack);
        Assert.Equal("YOUR USERNAME: " + HeadlessGame.PlayerName, menu.Game.TextOf("PlayerNameText"));
    }

    [Fact]
    public void WithoutAConnectionTheOnlineButtonsAreOffAndTheIndicatorShowsWhateverCanPlayOnlineSays()
    {
        // The flag is forced to true after Settled, so the loop below has a change to wait for and
        // the test cannot pass on a value that was false from the beginning.
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            GlobalVar.Set("canplayonline", true);
        });
        // The refused attempt is the client's own thread's news; it may take a moment on a busy machine.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is real time, because the connection attempt does not follow the game's
        // frames. The fallback of true makes a missing flag count as still waiting. If ten seconds
        // pass, the loop just ends and the asserts below decide.
        while (GlobalVar.Get("canplayonline", true) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            menu.Game.RunFrames(1);
            Thread.Sleep(1);
        }
        // The flag may have changed during the last frame, so a few more let the menu carry it
        // over to its buttons and indicator.
        menu.Game.RunFrames(3);
        var m = menu.M;
        Assert.True(m.connectingIndicator.ActiveSelf);
        Assert.All(new[] { m.inboxButton, m.friendsButton, m.randomOpponentButton, m.playFriendButton, m.multiplayerButton },
            b => Assert.False(b.Interactable));
    }

    [Fact]
    public void TheInboxBadgeCountsUnopenedPacks()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var m = menu.M;
        menu.Game.RunFrames(2);
        // At zero packs the badge is hidden altogether instead of showing a 0.
        Assert.False(m.inboxBadge.ActiveSelf);
        User.AddPackToUserOwnedPacks(0, false);
        User.AddPackToUserOwnedPacks(2, false);
        menu.Game.RunFrames(1);
        Assert.True(m.inboxBadge.ActiveSelf);
        Assert.Equal("2", m.inboxCountText.PlainText);
    }

    /// <summary>
    /// The expected amounts are whole wallet totals, so these cases also rely on the settled player
    /// starting with no coins and no diamonds. The last two press the same keys with development
    /// keys off and must leave both at zero.
    /// </summary>
    [Theory]
    [InlineData(Key.C, 10000, 0, true)]
    [InlineData(Key.D, 0, 1000, true)]
    [InlineData(Key.C, 0, 0, false)]
    [InlineData(Key.D, 0, 0, false)]
    public void DeveloperKeysDepositMoneyOnlyWithDevelopmentKeysOn(Key key, int coins, int diamonds, bool developmentKeys)
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled, developmentKeys: developmentKeys);
        menu.Game.RunFrames(2);
        menu.Game.PressKey(key);
        menu.Game.RunSeconds(0.2f);
        Assert.Equal((coins, diamonds), (User.coins, User.diamonds));
        // The label must show the plain number without group separators, so 10000 and not 10,000.
        // It is checked for the D key too, where it has to stay at 0.
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.M.coinsText.PlainText);
    }

    /// <summary>
    /// Three is the threshold: with 2 matches nothing shows and the count stays 2, with 3 the
    /// advertisement shows and the count goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 0)]
    public void TheInterstitialShowsAtAMenuStartAfterThreeOfflineMatches(int matches, bool shown, int after)
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        // Advertisements load while the first menu is up; the next menu start is the one that may show one.
        menu.Game.RunSeconds(2f);
        // The count is set only after the first menu is up, so that start cannot use it up.
        // Loading the main scene again gives the start under test.
        PreferenceStore.SetInt("matchesbeforead", matches);
        SceneManager.LoadScene(GameApp.MainScene);
        menu.Game.RunFrames(3);
        Assert.Equal(shown, AdsPanel.Showing != null);
        Assert.Equal(after, PreferenceStore.GetInt("matchesbeforead", -1));
    }

    [Fact]
    public void AnInterstitialNotLoadedYetIsSkippedAndTheCountStillResets()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            // Five is past the threshold, and it is in place before the very first start, when no
            // advertisement has had time to load. The count drops from 5 to 0 even though the
            // player saw nothing.
            PreferenceStore.SetInt("matchesbeforead", 5);
        });
        menu.Game.RunFrames(2);
        Assert.Null(AdsPanel.Showing);
        Assert.True(menu.Game.Logged(LogLevel.Info, "Ad not loaded yet. Can't show it."));
        Assert.Equal(0, PreferenceStore.GetInt("matchesbeforead", -1));
    }

    [Fact]
    public void SettingsStoreTheChoiceAndLeaveOnlyTheOtherControlUsable()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.TapAndSettle("SettingsButton");
        // Music begins switched on, so the button for the state already chosen is the disabled
        // one. After the tap the two swap roles.
        Assert.False(menu.M.musicOnButton.Interactable);
        menu.Game.Tap("MusicOffButton");
        // The fallback is 1, so a choice that was not stored would read as on and fail here.
        Assert.Equal(0, PreferenceStore.GetInt("music", 1));
        Assert.True(menu.M.musicOnButton.Interactable);
        Assert.False(menu.M.musicOffButton.Interactable);
        Assert.True(menu.M.musicPlayer.mute);
    }

    [Fact]
    public void HelpShowsTheTextOfTheStageShown()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.TapAndSettle("LadderTile");
        menu.Game.Tap("HelpButton");
        Assert.Equal("INFO", MenuHarness.Newest.Title);
        // stageHelps and Stages are matched by position. Inserting or moving a stage without doing
        // the same to its help text would show the wrong help.
        Assert.Equal(menu.M.stageHelps[menu.M.Stages.IndexOf(menu.M.RTCStage)], MenuHarness.Newest.Content);
    }

    [Fact]
    public void NotImplementedYetSaysSoAndARefreshButtonRestsForTwoSeconds()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.M.NotImplementedYet();
        Assert.Equal(("ERROR", "NOT YET IMPLEMENTED"), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));

        // The help button serves as an arbitrary button: RefreshDataAndFriends disables whichever
        // one it is given. The checks at 1.9 and 2.1 seconds enclose the two-second rest from both
        // sides.
        var button = menu.Game.Find<Button>("HelpButton");
        menu.M.RefreshDataAndFriends(button);
        menu.Game.RunSeconds(1.9f);
        Assert.False(button.Interactable);
        menu.Game.RunSeconds(0.2f);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void ALevelReachedInTheMenuShowsTheBannerForFourSecondsThenItFades()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.Game.RunFrames(2);
        // 100 XP takes this player from level 1 to level 2, which the menu has to notice by itself
        // while it is running.
        User.DepositXP(100);
        menu.Game.RunFrames(2);
        // TextOf gives the text without markup, while the node's Text keeps the colour tag, so the
        // wording and the colour are checked separately.
        Assert.Equal("NEW LEVEL: 2", menu.Game.TextOf("LevelValue"));
        Assert.Equal("NEW LEVEL: <COLOR=#33e83c>2</COLOR>", menu.Game.Find<TextNode>("LevelValue").Text);
        // At 3.5 seconds the banner must still exist, and at 4.5 its node must be gone from the
        // scene, not merely transparent.
        menu.Game.RunSeconds(3.5f);
        Assert.NotNull(menu.Game.TryFind("LevelUp"));
        menu.Game.RunSeconds(1f);
        Assert.Null(menu.Game.TryFind("LevelUp"));
    }

    /// <summary>
    /// Each child counts for its height plus the spacing and both paddings: 100 + 10 + 10 + 10 =
    /// 130. Three rows give 390 and four give 520. Counting the paddings once for the whole list
    /// and the spacing only between rows would give 340 for three.
    /// </summary>
    [Fact]
    public void AVerticalListGrowsToItsChildrenWithMarginsCountedPerChild()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        var content = menu.Game.Root.Add(new Node("List").At(0, 0, 300, 0));
        content.Layout = new StackLayout { Spacing = 10, PaddingTop = 10, PaddingBottom = 10 };
        for (int i = 0; i < 3; i++)
            content.Add(new Node("Row").At(0, 0, 300, 100));
        content.AddBehaviour(new ScrollContentAdjuster());
        menu.Game.RunFrames(1);
        Assert.Equal(390, content.Size.Y);
        content.Add(new Node("Row").At(0, 0, 300, 100));
        // The fourth row arrives after the first adjustment, so this checks that the adjuster
        // keeps following its children. The time allowed leaves room for it not to react in the
        // very next frame.
        menu.Game.RunSeconds(0.2f);
        Assert.Equal(520, content.Size.Y);
    }
}
