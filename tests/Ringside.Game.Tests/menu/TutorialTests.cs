/*
 * Drives the coach's tutorial and the manager's story through the real menu, as a player would:
 * wait for a text, tap a button, look at the screen. A test first writes preferences through the
 * harness's prepare callback, and these decide where the menu begins: at the first text, after the
 * practice bout, or with the character screen. Progress is read from the text on screen and from
 * the "done" preferences. Two tests load the main scene again to check that a finished or skipped
 * dialogue stays away.
 */
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Tests.Menu;

public sealed class TutorialTests
{
    /// <summary>
    /// Stamps the daily check with the current game time and leaves nothing to collect, so the
    /// tests begin with the daily prize already dealt with.
    /// </summary>
    static void PrizeCollected()
    {
        PreferenceStore.SetString("lastdailycheck", GameClock.ToTickText(GameClock.Now));
        PreferenceStore.SetInt("dailycollectable", 0);
    }

    /// <summary>
    /// Looks the node up again on each call, so it still works after the battle has replaced the
    /// menu and the menu has come back.
    /// </summary>
    static TextNode Text(MenuHarness menu) => (TextNode)menu.Game.Find("TutorialScreen").Find("TutorialText")!;

    /// <summary>
    /// Compares with the whole localized text, which is on screen only once typing has finished. A
    /// press on Next before that would complete the text instead of moving on.
    /// </summary>
    static void WaitForText(MenuHarness menu, int phase) =>
        menu.Game.RunUntil(() => Text(menu).Text == LocalizedText.Text(menu.M.layout.TutorialTexts[phase]), 15, "tutorial text " + phase);

    static void Next(MenuHarness menu) => menu.Game.Tap(menu.Game.Find("TutorialScreen").Find("NextButton")!);

    [Fact]
    public void ThePracticeBoutStartsAfterTheFifthTextAndTheSecondPartFollowsIt()
    {
        using var menu = new MenuHarness(prepare: PrizeCollected);
        // Phases 0 to 4 are the five texts before the bout; the fifth press starts the battle.
        for (int phase = 0; phase < 5; phase++)
        {
            WaitForText(menu, phase);
            Next(menu);
        }
        menu.Game.RunUntil(() => GameManager.Current != null, 2, "the tutorial battle");
        Assert.Equal("tutorial", MatchSetup.Current.Kind);
        Assert.Equal(GameManager.TutorialDifficulty, MatchSetup.Current.Difficulty);

        menu.Game.RunUntil(() => GameManager.Current is { turnIndex: >= 1 }, 20, "the first turns");
        // Both sides still have their full 150 after the first turns.
        Assert.Equal((150, 150), (GameManager.Current!.playerHP, GameManager.Current.opponentHP));
        // 1000 is far above the 150 left, so one hit ends the bout.
        GameManager.Current!.DamageOpponent(1000);
        menu.Game.RunUntil(() => StaticGeneralManager.messages.Any(d => d.Title == "YOU WIN"), 10, "the win");
        var win = StaticGeneralManager.messages.First(d => d.Title == "YOU WIN");
        // The dialog fades in, so the tap waits until it is fully opaque.
        menu.Game.RunUntil(() => win.canvasGroup.Alpha >= 1, 2);
        menu.Game.Tap(win.OkButton);
        menu.Game.RunUntil(() => MainManager.Current != null, 5, "the menu");
        // The menu that comes back carries on at text 6, not at text 0.
        WaitForText(menu, 6);
    }

    [Fact]
    public void TheCoachWaitsWhileAnotherStageIsOpenAndSpeaksAgainAtHome()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            PrizeCollected();
            // Marks the deck editor's own tutorial as done before the locker room opens the deck
            // stage.
            PreferenceStore.SetInt("deckeditortutorialdone", 1);
        });
        WaitForText(menu, 0);

        menu.TapAndSettle("LockerRoomButton");
        Assert.Equal(menu.M.DeckStage, menu.M.activeStage);
        Assert.False(menu.Game.Find("TutorialScreen").ActiveInHierarchy);
        menu.TapAndSettle("BackButton");
        Assert.True(menu.Game.Find("TutorialScreen").ActiveInHierarchy);
    }

    [Fact]
    public void ANextPressWhileTypingOnlyCompletesTheText()
    {
        using var menu = new MenuHarness(prepare: PrizeCollected);
        // Short enough to leave the first text half typed. Had it been complete, the press would
        // have moved on and the phase below would not be 0.
        menu.Game.RunSeconds(0.2f);
        Next(menu);
        Assert.Equal(LocalizedText.Text(menu.M.layout.TutorialTexts[0]), Text(menu).Text);
        Assert.Equal(0, TutorialHandler.instance!.curPhase);
        // The handler's texts are the ones typed, not the entries they come from.
        Assert.Equal(Text(menu).Text, TutorialHandler.instance.tutorialTexts[0]);
    }

    [Fact]
    public void AfterThePracticeBoutThePressPastTheLastTextEndsTheTutorial()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            PrizeCollected();
            // With the bout marked as done, the coach starts at text 6 and the first five are not
            // shown.
            PreferenceStore.SetInt("tutorialmatchdone", 1);
        });
        // Eight texts, 6 to 13. The press on text 13 has no successor to show, so it writes
        // "tutorialdone" and hides the screen.
        for (int phase = 6; phase <= 13; phase++)
        {
            WaitForText(menu, phase);
            Next(menu);
        }
        Assert.Equal(1, PreferenceStore.GetInt("tutorialdone", 0));
        Assert.False(menu.Game.Find("TutorialScreen").ActiveSelf);
    }

    [Fact]
    public void SkippingEndsTheTutorialForGood()
    {
        using var menu = new MenuHarness(prepare: PrizeCollected);
        menu.Game.RunFrames(2);
        menu.Game.Tap(menu.Game.Find("TutorialScreen").Find("SkipTutorialButton")!);
        Assert.Equal("SKIP TUTORIAL", MenuHarness.Newest.Title);
        menu.Answer("YesButton");
        Assert.Equal(1, PreferenceStore.GetInt("tutorialdone", 0));
        // After a skip the node can no longer be found, whereas finishing the last text leaves it
        // in place but inactive.
        Assert.Null(menu.Game.TryFind("TutorialScreen"));
        // Builds the menu again from the stored preference, which shows that the skip outlives the
        // scene.
        SceneManager.LoadScene(GameApp.MainScene);
        menu.Game.RunFrames(2);
        Assert.Null(menu.Game.TryFind("TutorialScreen"));
    }

    [Fact]
    public void SkippingTheManagersStoryAsksAboutTheStory()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            PrizeCollected();
            // A finished tutorial brings up the character screen, whose skip button has the same
            // name but asks its own question.
            PreferenceStore.SetInt("tutorialdone", 1);
        });
        menu.Game.RunFrames(2);
        var screen = menu.Game.Find("CharacterScreen");
        menu.Game.Tap(screen.Find("SkipTutorialButton")!);
        Assert.Equal(("SKIP THE STORY", "ARE YOU SURE YOU WANT TO SKIP THE MANAGER'S STORY?"), (MenuHarness.Newest.Title, MenuHarness.Newest.Content));
        menu.Answer("YesButton");
        Assert.Null(menu.Game.TryFind("CharacterScreen"));
    }

    [Fact]
    public void TheGeneralManagerSpeaksOnceTheTutorialIsDoneAndNeverAgainAfterHisLastLine()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            PrizeCollected();
            PreferenceStore.SetInt("tutorialdone", 1);
        });
        var screen = menu.Game.Find("CharacterScreen");
        Assert.True(screen.ActiveSelf);
        var text = (TextNode)screen.Find("TutorialText")!;
        // Each line must be fully typed before its tap; the tap on the last line closes the screen
        // and stores the flag.
        foreach (var line in menu.M.layout.CharacterTexts)
        {
            menu.Game.RunUntil(() => text.Text == LocalizedText.Text(line), 15, "the character's line");
            menu.Game.Tap(screen.Find("NextButton")!);
        }
        Assert.False(screen.ActiveSelf);
        Assert.Equal(1, PreferenceStore.GetInt("brakkdialoguedone", 0));
        SceneManager.LoadScene(GameApp.MainScene);
        menu.Game.RunFrames(2);
        Assert.Null(menu.Game.TryFind("CharacterScreen"));
    }
}
